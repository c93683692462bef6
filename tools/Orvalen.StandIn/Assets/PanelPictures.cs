/*
 * Draws the lobby and library pictures in code and packs them into one bundle's bytes. Bundle
 * paints the fixed reward icons and their shared mask first, then reads the sample library table
 * and adds a face, a large picture and a mask with its material for each row that names an image.
 * Shapes go onto a PixelCanvas, which Add turns into a PNG texture and a sprite of the same name.
 * Materials refer to their masks by texture name, so both sides must use the same string.
 */
using System.Numerics;
using System.Text.Json;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The lobby panels' and library screens' pictures, in one sprite bundle: the reward icons ("UI_item_0" red gem,
/// gems, cards, parts) with the material "UI_itemmat" and its mask "UI_itemAlpha", and for each sample library
/// entry its face (named by the library's deck-picture rule, on the shared face material) and its "_library"
/// picture with the entry's own material and mask.
/// </summary>
public static class PanelPictures
{
    public const int Version = 1;
    public const string BundlePath = "sprite/panel_pictures";
    public const string ItemMaterial = "UI_itemmat";
    public const string ItemMask = "UI_itemAlpha";

    /// <summary>
    /// The icon shapes in Bundle are written in coordinates for a 64 pixel square, so changing
    /// IconSide alone would leave them off centre or cut off.
    /// </summary>
    private const int IconSide = 64, FaceSide = 84, LibraryWidth = 300, LibraryHeight = 420;
    private static readonly Color32 white = new(255, 255, 255);

    // The colour set's entries the library rows name.
    private static readonly Color32[] colours =
    [
        new(158, 158, 158), new(240, 240, 230), new(77, 199, 92), new(74, 140, 242), new(255, 0, 0), new(250, 212, 51),
    ];

    public static byte[] Bundle()
    {
        var writer = new BundleWriter("panel_pictures");
        Icon(writer, "UI_item_0", c => c.Polygon(new Color32(230, 30, 60), new Vector2(32, 60), new Vector2(58, 32), new Vector2(32, 4), new Vector2(6, 32)));
        Icon(writer, "UI_item_gem", c => c.Polygon(new Color32(80, 190, 245), new Vector2(32, 60), new Vector2(58, 32), new Vector2(32, 4), new Vector2(6, 32)));
        Icon(writer, "UI_item_card_a", c => c.RoundRect(14, 4, 50, 60, 5, new Color32(240, 200, 70)));
        Icon(writer, "UI_item_card_b", c => c.RoundRect(14, 4, 50, 60, 5, new Color32(190, 200, 215)));
        Icon(writer, "UI_item_parts", c => c.Circle(32, 32, 26, new Color32(170, 110, 220)));
        var mask = new PixelCanvas(IconSide, IconSide);
        mask.RoundRect(0, 0, IconSide, IconSide, 10, white);
        writer.AddTexture(ItemMask, mask.ToTexture(new RectInt(0, 0, IconSide, IconSide), ItemMask).EncodeToPng())
            .AddMaterial(ItemMaterial, Masked(ItemMask));

        // A row lacking "image", "mat" or "color" makes GetProperty throw, even if its image is
        // empty, because all three are read before the skip. A JSON null in the two texts becomes
        // an empty string.
        using var library = JsonDocument.Parse(SampleMasterData.ReadTable("", "library"));
        foreach (var row in library.RootElement.GetProperty("Array").EnumerateArray())
        {
            var image = row.GetProperty("image").GetString() ?? "";
            var material = row.GetProperty("mat").GetString() ?? "";
            // Clamping keeps an out-of-range number from throwing: with six colours, -1 gives
            // entry 0 and 9 gives entry 5.
            var colour = colours[Math.Clamp(row.GetProperty("color").GetInt32(), 0, colours.Length - 1)];
            if (image.Length == 0) continue;
            var face = new PixelCanvas(FaceSide, FaceSide);
            Person(face, colour, FaceSide, FaceSide);
            // The face's name drops each "ch" from the image name, so "ch012" would give "012",
            // while the large picture below keeps the full name and adds "_library".
            Add(writer, image.Replace("ch", "", StringComparison.Ordinal), face);
            var picture = new PixelCanvas(LibraryWidth, LibraryHeight);
            // The backdrop fills the whole rectangle, corners included, with a lighter floor over
            // the lowest 126 of 420 pixels. The rounded outline exists only in the mask drawn
            // afterwards.
            picture.Rect(0, 0, LibraryWidth, LibraryHeight, Shade(colour, 0.35f));
            picture.Rect(0, 0, LibraryWidth, LibraryHeight * 0.3f, Shade(colour, 0.55f));
            Person(picture, colour, LibraryWidth, LibraryHeight);
            Add(writer, image + "_library", picture);
            var frame = new PixelCanvas(LibraryWidth, LibraryHeight);
            frame.RoundRect(0, 0, LibraryWidth, LibraryHeight, 20, white);
            writer.AddTexture(material + "Alpha", frame.ToTexture(new RectInt(0, 0, LibraryWidth, LibraryHeight), material + "Alpha").EncodeToPng())
                .AddMaterial(material + "mat", Masked(material + "Alpha"));
        }
        return writer.ToArray();
    }

    // A head and shoulders in the character's colour.
    private static void Person(PixelCanvas c, Color32 colour, float width, float height)
    {
        // Radii scale with the shorter side and positions with each side, so the head stays round
        // on both formats: its radius is about 18 on the 84 pixel face and 66 on the 300 × 420
        // picture. Later shapes cover earlier ones, so the eyes must follow the head.
        var unit = Math.Min(width, height);
        c.Ellipse(width / 2, height * 0.2f, unit * 0.36f, unit * 0.24f, colour);
        c.Circle(width / 2, height * 0.58f, unit * 0.22f, new Color32(252, 228, 208));
        c.Ellipse(width / 2, height * 0.7f, unit * 0.24f, unit * 0.12f, Shade(colour, 0.7f));
        c.Circle(width / 2 - unit * 0.08f, height * 0.57f, unit * 0.025f, new Color32(52, 40, 48));
        c.Circle(width / 2 + unit * 0.08f, height * 0.57f, unit * 0.025f, new Color32(52, 40, 48));
    }

    /// <summary>
    /// The factor must stay within 0 to 1 for the products to fit a byte. The cast drops fractions:
    /// 255 × 0.35 is 89.25 and becomes 89.
    /// </summary>
    private static Color32 Shade(Color32 c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), 255);

    private static void Icon(BundleWriter writer, string name, Action<PixelCanvas> draw)
    {
        var c = new PixelCanvas(IconSide, IconSide);
        draw(c);
        Add(writer, name, c);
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
}
