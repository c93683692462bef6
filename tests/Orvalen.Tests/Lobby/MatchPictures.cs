using System.Globalization;
using System.Text;
using Orvalen.Engine;
using Orvalen.Lobby;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// Draws the matchmaking screen's shipped pictures: per stage a 480 × 240 view down its table in the stage's own
/// colours (the duel scenery's), and the 64 × 64 spinner, an eight-petal flower.
/// </summary>
internal static class MatchPictures
{
    public const int StageWidth = 480, StageHeight = 240, SpinnerSide = 64;

    // Backdrop, cloth and pillar colours of the duel's scenery for each sample stage picture.
    private static readonly Dictionary<string, (Color32 Sky, Color32 Cloth, Color32 Pillar)> looks = new()
    {
        ["stage_cave"] = (new(117, 107, 143, 255), new(51, 59, 64, 255), new(82, 77, 92, 255)),
        ["stage_workshop"] = (new(219, 133, 56, 255), new(64, 51, 41, 255), new(140, 102, 51, 255)),
        ["stage_forest"] = (new(56, 107, 153, 255), new(31, 56, 51, 255), new(51, 43, 36, 255)),
        ["stage_bloodmoon"] = (new(150, 40, 50, 255), new(45, 30, 35, 255), new(70, 40, 45, 255)),
    };

    public static IEnumerable<string> StageImages => looks.Keys;

    public static Texture Stage(string image)
    {
        var (sky, cloth, pillar) = looks[image];
        var t = new Texture(StageWidth, StageHeight) { Name = image + "_bg" };
        for (var y = 0; y < StageHeight; y++)
        {
            // Row 0 is the bottom: the sky darkens upwards, the table narrows towards the far end at the middle.
            var up = y / (float)StageHeight;
            var row = Shade(sky, 1.1f - up * 0.6f);
            var half = y < StageHeight / 2 ? StageWidth * (0.5f - y / (float)StageHeight * 0.6f) : -1;
            for (var x = 0; x < StageWidth; x++)
            {
                var onTable = half > 0 && Math.Abs(x - StageWidth / 2f) < half;
                t.SetPixel(x, y, onTable ? Shade(cloth, 1.4f - up) : row);
            }
        }
        foreach (var px in new[] { 40, 120, 360, 440 })
            for (var y = 60; y < StageHeight; y++)
                for (var x = px - 10; x < px + 10; x++)
                    t.SetPixel(x, y, Shade(pillar, x < px ? 0.8f : 1.2f));
        t.Apply();
        return t;
    }

    public static Texture Spinner()
    {
        var t = new Texture(SpinnerSide, SpinnerSide) { Name = "match_spinner" };
        var petal = new Color32(240, 120, 150, 255);
        var heart = new Color32(250, 220, 110, 255);
        const float c = SpinnerSide / 2f - 0.5f;
        for (var y = 0; y < SpinnerSide; y++)
            for (var x = 0; x < SpinnerSide; x++)
            {
                float dx = x - c, dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                // Eight petals: the outline swells and narrows round the centre; one petal is lighter so the turn shows.
                var edge = 20 + 10 * MathF.Abs(MathF.Cos(4 * angle));
                var colour = r < 8 ? heart : r < edge ? (angle is > 0 and < MathF.PI / 4 ? Shade(petal, 1.2f) : petal) : new Color32(0, 0, 0, 0);
                t.SetPixel(x, y, colour);
            }
        t.Apply();
        return t;
    }

    /// <summary>Writes every picture under <paramref name="contentRoot"/>, each stage with its sprite list.</summary>
    public static void WriteAll(string contentRoot)
    {
        foreach (var image in StageImages)
        {
            var stem = Path.Combine(contentRoot, MatchController.StagePicturePath, image + "_bg");
            Directory.CreateDirectory(Path.GetDirectoryName(stem)!);
            File.WriteAllBytes(stem + ".png", Stage(image).EncodeToPng());
            File.WriteAllText(stem + ".json", string.Format(CultureInfo.InvariantCulture,
                "[{{\"name\":\"match_{0}\",\"x\":0,\"y\":0,\"width\":{1},\"height\":{2},\"pivot\":[0.5,0.5]}}]\n", image, StageWidth, StageHeight), new UTF8Encoding(false));
        }
        var spinner = Path.Combine(contentRoot, MatchScene.SpinnerPath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(spinner)!);
        File.WriteAllBytes(spinner, Spinner().EncodeToPng());
    }

    private static Color32 Shade(Color32 c, float by) =>
        new((byte)Math.Clamp(c.R * by, 0, 255), (byte)Math.Clamp(c.G * by, 0, 255), (byte)Math.Clamp(c.B * by, 0, 255), c.A);
}
