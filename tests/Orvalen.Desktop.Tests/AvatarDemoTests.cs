using Orvalen.Desktop.Demo;
using Orvalen.Engine;
using Orvalen.StandIn.Assets;

namespace Orvalen.Desktop.Tests;

public class AvatarDemoTests
{
    [WindowFact]
    public void ThreeAvatarsAreComposedFromTheStandInsBundlesUnderTheLoadingOverlay()
    {
        using var window = new DesktopWindow("orvalen-avatars-");
        using var server = new AssetServer();
        SampleMasterData.ServeOn(server, 1, 0);
        StandInBundles.Sample.ServeOn(server.Serve, 1, 0);
        window.Run(TimeSpan.FromSeconds(120), "--avatar-demo", server.BaseAddress, "--frames", "3000", "--screenshot", window.File("overlay.png"));
        var overlay = window.Picture("overlay.png");

        // The capture of the hidden layers: 600 × 600, transparent where no part covers it, opaque on the face.
        var merged = window.Picture(AvatarDemoScene.MergedFile);
        Assert.Equal((600, 600), (merged.Width, merged.Height));
        foreach (var (x, y) in new[] { (2, 2), (597, 2), (2, 597), (597, 597), (60, 300), (540, 300) })
            Assert.Equal(0, merged.GetPixel(x, y).A);
        Assert.Equal(255, merged.GetPixel(300, 400).A);
        Assert.Equal(255, merged.GetPixel(300, 250).A);

        var avatars = window.Picture(AvatarDemoScene.AvatarsFile);
        var faces = new List<Color32>();
        foreach (var x in AvatarDemoScene.AvatarX)
        {
            // The middle of the face: 100 pixels above the picture's centre, scaled by 0.95.
            var skin = avatars.GetPixel((int)(640 + x), 340 + 95);
            Assert.True(skin.R > 150 && skin.R >= skin.G && skin.G >= skin.B, $"face of the avatar at {x}: {skin}");
            faces.Add(skin);
        }
        // The overlay's veil dims what it covers; its character picture (on the left) is one of the avatars.
        foreach (var x in AvatarDemoScene.AvatarX.Skip(1))
        {
            var veiled = overlay.GetPixel((int)(640 + x), 340 + 95);
            Assert.True(veiled.R < avatars.GetPixel((int)(640 + x), 340 + 95).R / 2, $"the overlay does not cover the avatar at {x}: {veiled}");
        }
        Assert.True(faces.Distinct().Count() >= 2, "the fair and the tanned skin look the same");
        var counts = new HashSet<Color32>(avatars.Pixels.ToArray());
        Assert.True(counts.Count > 200, $"only {counts.Count} colours in the avatars");
    }
}
