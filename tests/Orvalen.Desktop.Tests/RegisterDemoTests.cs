/*
 * Serves sample master data and bundles from an in-process asset server, runs the registration
 * demo against its address and samples the screenshot at positions computed from RegisterScene.
 * Each of the slots must show a skin tone and the right frame colour.
 */
using Orvalen.Desktop.Demo;
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;

namespace Orvalen.Desktop.Tests;

public class RegisterDemoTests
{
    [WindowFact]
    public void TheRegistrationScreenShowsThreeComposedOutfitsWithTheChosenOneFramed()
    {
        using var window = new DesktopWindow("orvalen-register-");
        using var server = new AssetServer();
        // Both sets must be served before Run, which blocks until the program has quit.
        SampleMasterData.ServeOn(server, 1, 0);
        StandInBundles.Sample.ServeOn(server.Serve, 1, 0);
        window.Run(TimeSpan.FromSeconds(120), "--avatar-demo", server.BaseAddress, "--demo", "register", "--frames", "3000",
            "--screenshot", window.File("register.png"));

        var screen = window.Picture("register.png");
        // Slots are placed from the screen's centre (640, 360) with y upwards; this row is three
        // pixels inside the upper edge.
        int top = (int)(360 + RegisterScene.SlotY + RegisterScene.SlotSize.Y / 2) - 3;
        var faces = new List<Color32>();
        for (var i = 0; i < RegisterScene.SlotX.Length; i++)
        {
            int x = (int)(640 + RegisterScene.SlotX[i]);
            // The middle of the face: 100 picture units above its centre, at the slot's scale.
            var skin = screen.GetPixel(x, (int)(360 + RegisterScene.SlotY - 5 + 100 * RegisterScene.PictureScale));
            Assert.True(skin.R > 150 && skin.R >= skin.G && skin.G >= skin.B, $"face of outfit {i}: {skin}");
            faces.Add(skin);
            // The chosen slot's frame is gold; the others are blue-grey.
            var edge = screen.GetPixel(x, top);
            Assert.True(i == 1 ? edge.R > 200 && edge.B < 120 : edge.B > edge.R, $"frame of slot {i}: {edge}");
        }
        // Compares exact face colours; two of them may still match.
        Assert.True(faces.Distinct().Count() >= 2, "the three outfits look alike");
    }
}
