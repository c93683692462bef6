using System.IO.Compression;
using System.Text;
using Orvalen.Desktop.Demo;
using Orvalen.Engine;
using Orvalen.StandIn.Assets;
using Orvalen.TestSupport;

namespace Orvalen.Desktop.Tests;

public class AvatarDemoTests
{
    /// <summary>A small avatar-part table in the served form: zlib-compressed JSON {Version, Array}.</summary>
    private const string PartTable = """
        {"Version": 1, "Array": [
          {"id": 1, "name": "short hair", "image": "hair_a001_p18+hair_a001_p70", "parts_type": 0, "color": 0},
          {"id": 2, "name": "long hair", "image": "hair_a002_p18+hair_a002_p70", "parts_type": 0, "color": 100150200},
          {"id": 3, "name": "round eyes", "image": "eyes_a001_p40", "parts_type": 1, "color": 0},
          {"id": 4, "name": "sharp eyes", "image": "eyes_a002_p40", "parts_type": 1, "color": 0},
          {"id": 5, "name": "smile", "image": "mouth_a001_p42", "parts_type": 2, "color": 0},
          {"id": 6, "name": "fair", "image": "body_a000_p59", "parts_type": 3, "color": 0},
          {"id": 7, "name": "tanned", "image": "body_a000_p59", "parts_type": 3, "color": 30060090},
          {"id": 8, "name": "shirt", "image": "tops_a001_p30", "parts_type": 10, "color": 0},
          {"id": 9, "name": "trousers", "image": "bottoms_a001_p25", "parts_type": 11, "color": 0},
          {"id": 10, "name": "boots", "image": "shoes_a001_p20", "parts_type": 14, "color": 0},
          {"id": 11, "name": "feather", "image": "acce_a001_p80", "parts_type": 15, "color": 0},
          {"id": 12, "name": "witch hat", "image": "acce_a002_p82", "parts_type": 15, "color": 0}
        ]}
        """;

    private static byte[] Compress(string text)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    [WindowFact]
    public void ThreeAvatarsAreComposedFromTheStandInsBundlesUnderTheLoadingOverlay()
    {
        var dir = Directory.CreateTempSubdirectory("orvalen-avatars-");
        using var server = new LoopbackHttpServer();
        try
        {
            StandInBundles.Generate(StandInBundles.PartsOf(PartTable)).ServeOn((path, bytes) => server.Serve(path, bytes), 1, 0);
            server.Serve("1_00/bin/avatar_part.bin", Compress(PartTable));
            string shot = Path.Combine(dir.FullName, "overlay.png");
            var result = Xvfb.Run(TimeSpan.FromSeconds(120), "--avatar-demo", server.BaseAddress, "--frames", "3000", "--screenshot", shot,
                "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(result is not null, "the demo did not quit within 120 s");
            Assert.True(result.Value.ExitCode == 0, result.Value.Errors);
            Assert.True(File.Exists(shot), "the demo quit before its screenshot: " + result.Value.Output);

            var avatars = Texture.Decode(File.ReadAllBytes(Path.Combine(dir.FullName, AvatarDemoScene.AvatarsFile)));
            var overlay = Texture.Decode(File.ReadAllBytes(shot));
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
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
