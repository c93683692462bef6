using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The deck slots' and quest screens' pictures, as the asset server serves them in one sprite bundle: a round
/// face per sample character ("003" ...) with the shared face material and its circular mask, a quest picture
/// per quest character with its own material and mask (the library's names), and the quest deck slot's frame.
/// </summary>
public static class LobbyPictures
{
    /// <summary>Raise it whenever these pictures change, so stale bundle caches are not reused.</summary>
    public const int Version = 1;

    public const string BundlePath = "sprite/lobby_pictures";
    public const string FaceMaterial = "deck_charafacemat";
    public const string FaceMask = "deck_charafaceAlpha";
    public const string QuestFrame = "UI_common_select_quest";

    /// <summary>The sample characters' face names: their ids in three digits.</summary>
    public static readonly IReadOnlyList<string> Faces = ["003", "011", "015", "021"];

    /// <summary>The quest pictures of the sample library, each with the material base name its entry gives.</summary>
    public static readonly IReadOnlyList<(string Image, string Material)> QuestPictures =
    [
        ("quest_chara_003", "quest_chara_003_mat"),
        ("quest_chara_011", "quest_chara_011_mat"),
        ("quest_chara_015", "quest_chara_015_mat"),
    ];

    private const int FaceSide = 84, QuestSide = 256;
    private static readonly Color32 ink = new(52, 40, 48);
    private static readonly Color32 skin = new(252, 228, 208);
    private static readonly Color32 white = new(255, 255, 255);

    public static byte[] Bundle()
    {
        var writer = new BundleWriter("lobby_pictures");
        foreach (var face in Faces)
        {
            var c = new PixelCanvas(FaceSide, FaceSide);
            Portrait(c, face, FaceSide);
            Add(writer, face, c);
        }
        writer.AddTexture(FaceMask, Disc(FaceSide).EncodeToPng())
            .AddMaterial(FaceMaterial, Masked(FaceMask));
        foreach (var (image, material) in QuestPictures)
        {
            var c = new PixelCanvas(QuestSide, QuestSide);
            c.RoundRect(0, 0, QuestSide, QuestSide, 24, Shade(Tint(image), 0.45f));
            Portrait(c, image, QuestSide);
            Add(writer, image, c);
            var mask = new PixelCanvas(QuestSide, QuestSide);
            mask.RoundRect(0, 0, QuestSide, QuestSide, 24, white);
            writer.AddTexture(material + "Alpha", mask.ToTexture(new RectInt(0, 0, QuestSide, QuestSide), material + "Alpha").EncodeToPng())
                .AddMaterial(material, Masked(material + "Alpha"));
        }
        var frame = new PixelCanvas(64, 64);
        frame.Rect(0, 0, 64, 64, new Color32(214, 170, 60));
        frame.Rect(5, 5, 59, 59, new Color32(60, 46, 30));
        frame.Rect(8, 8, 56, 56, new Color32(44, 52, 72));
        Add(writer, QuestFrame, frame);
        return writer.ToArray();
    }

    private static void Add(BundleWriter writer, string name, PixelCanvas canvas)
    {
        writer.AddTexture(name, canvas.ToTexture(new RectInt(0, 0, canvas.Width, canvas.Height), name).EncodeToPng())
            .AddSprite(name, new SpriteDescription(name, 0, 0, canvas.Width, canvas.Height, new Vector2(0.5f)));
    }

    private static MaterialDescription Masked(string mask) => new(Looks.MaskPremultiplied, Vector4.One)
    {
        Textures = new Dictionary<string, string> { [Material.MaskTextureProperty] = mask },
    };

    // A head and shoulders in the character's own colour on a lighter disc, filling a square of the given side.
    private static void Portrait(PixelCanvas c, string name, int side)
    {
        var own = Tint(name);
        float s = side / 84f;
        c.Circle(42 * s, 42 * s, 42 * s, Shade(own, 1.25f));
        c.Ellipse(42 * s, 6 * s, 30 * s, 22 * s, own);
        c.Circle(42 * s, 44 * s, 20 * s, ink);
        c.Circle(42 * s, 44 * s, 18 * s, skin);
        c.Ellipse(42 * s, 58 * s, 21 * s, 9 * s, Shade(own, 0.7f));
        c.Circle(35 * s, 44 * s, 2.5f * s, ink);
        c.Circle(49 * s, 44 * s, 2.5f * s, ink);
    }

    private static Color32 Tint(string name)
    {
        var colour = Placeholders.ColorOf(name);
        return new Color32((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255));
    }

    private static Color32 Shade(Color32 c, float by) =>
        new((byte)Math.Min(255, c.R * by), (byte)Math.Min(255, c.G * by), (byte)Math.Min(255, c.B * by));

    private static Texture Disc(int side)
    {
        var c = new PixelCanvas(side, side);
        c.Circle(side / 2f, side / 2f, side / 2f, white);
        return c.ToTexture(new RectInt(0, 0, side, side), FaceMask);
    }
}
