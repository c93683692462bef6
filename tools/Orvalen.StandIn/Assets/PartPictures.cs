using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// Placeholder avatar-part pictures, drawn in one 600 × 600 frame so the parts line up: the body with its
/// head at (300, 400), the face the pile markers cut out around it. A template name such as "hair_a002_p70"
/// gives the kind (hair), the variant (2) and the layer (70); each kind has its own shape and colour so a
/// player can tell a hat from hair at a glance. Light base colours leave room for the parts' tints.
/// </summary>
internal static partial class PartPictures
{
    public const int Frame = 600;

    private static readonly Color32 skin = new(252, 228, 208);
    private static readonly Color32 skinShade = new(236, 200, 178);
    private static readonly Color32 hair = new(244, 212, 140);
    private static readonly Color32 hairShade = new(214, 172, 96);
    private static readonly Color32 ink = new(52, 40, 48);
    private static readonly Color32 white = new(255, 255, 255);

    [GeneratedRegex(@"^(?<kind>[A-Za-z]+)(?:_a(?<variant>\d+))?.*?(?:_p(?<layer>-?\d+))?$")]
    private static partial Regex NamePattern();

    public static (string Kind, int Variant, int Layer) Parse(string name)
    {
        var m = NamePattern().Match(name);
        string kind = m.Success ? m.Groups["kind"].Value.ToLowerInvariant() : name;
        int variant = m.Groups["variant"].Success ? int.Parse(m.Groups["variant"].Value, CultureInfo.InvariantCulture) : 1;
        int layer = m.Groups["layer"].Success ? int.Parse(m.Groups["layer"].Value, CultureInfo.InvariantCulture) : 50;
        return (kind, variant, layer);
    }

    /// <summary>Sorting order: the layer number, except that the body stands behind all clothes and the back hair behind the body.</summary>
    public static int Order(string name)
    {
        var (kind, _, layer) = Parse(name);
        return kind switch
        {
            "body" or "skin" => 10,
            "hair" when layer < 50 => 5,
            _ => layer,
        };
    }

    /// <summary>Draws the template of that name into a 600 × 600 frame.</summary>
    public static void Draw(PixelCanvas c, string name)
    {
        var (kind, variant, layer) = Parse(name);
        switch (kind)
        {
            case "body" or "skin": Body(c); break;
            case "hair" when layer < 50: HairBack(c, variant); break;
            case "hair": HairFront(c, variant); break;
            case "eyes" or "eye": Eyes(c, variant); break;
            case "mouth": Mouth(c, variant); break;
            case "tops" or "top": Top(c, variant); break;
            case "bottoms" or "bottom": Bottoms(c, variant); break;
            case "shoes": Shoes(c, variant); break;
            case "hat": Hat(c, variant); break;
            case "onepiece": Onepiece(c, variant); break;
            case "outer": Outer(c, variant); break;
            case "other": Charm(c, variant); break;
            case "acce" or "accessory": Accessory(c, variant); break;
            default: Badge(c, name); break;
        }
    }

    /// <summary>The side of a talking face's square picture.</summary>
    public const int FaceSide = 128;

    /// <summary>
    /// A talking face for the speech balloon: the character's own colour behind a head with hair, eyes and a smile,
    /// the hair's shade and the eyes' spacing taken from the name so two characters differ.
    /// </summary>
    public static void Face(PixelCanvas c, string name)
    {
        var own = Placeholders.ColorOf(name);
        const float mid = FaceSide / 2f;
        c.Circle(mid, mid, mid, new Color32((byte)(own.R * 255), (byte)(own.G * 255), (byte)(own.B * 255)));
        var seed = Placeholders.Fnv1a(name);
        var locks = Pick((int)(seed % 3) + 1, hairShade, new Color32(150, 96, 60), new Color32(70, 60, 72));
        // Pixels from the bottom left: the fringe above the eyes, the smile below them.
        c.Circle(mid, mid + 6, 40, locks);
        c.Circle(mid, mid - 4, 34, skin);
        c.Ellipse(mid, mid + 24, 36, 16, locks);
        float apart = 12 + seed % 5;
        c.Ellipse(mid - apart, mid - 4, 4, 6, ink);
        c.Ellipse(mid + apart, mid - 4, 4, 6, ink);
        c.Ellipse(mid, mid - 20, 10, 4, new Color32(206, 74, 84));
        c.Ellipse(mid, mid - 18, 10, 3, skin);
    }

    /// <summary>The canvas of a board figure's picture: 1.2 × 1.7 world units at 100 pixels a unit.</summary>
    public const int FigureWidth = 120, FigureHeight = 170;

    /// <summary>
    /// A board figure's picture, standing on the bottom edge: a monster (a name with "monster") is a horned beast, any
    /// other a robed character; each in its own colour with a dark outline. <paramref name="silhouette"/> paints the
    /// shape in white only, for the figure to tint.
    /// </summary>
    public static void Figure(PixelCanvas c, string name, bool silhouette = false)
    {
        var own = Placeholders.ColorOf(name);
        var body = silhouette ? white : new Color32((byte)(own.R * 255), (byte)(own.G * 255), (byte)(own.B * 255));
        var outline = silhouette ? white : ink;
        var shade = silhouette ? white : new Color32((byte)(body.R * 0.6f), (byte)(body.G * 0.6f), (byte)(body.B * 0.6f));
        if (name.Contains("monster", StringComparison.Ordinal))
        {
            foreach (var (colour, grow) in new[] { (outline, 4f), (body, 0f) })
            {
                c.Polygon(colour, P(24 - grow, 96), P(8 - grow, 164 + grow), P(44 + grow, 108));
                c.Polygon(colour, P(96 + grow, 96), P(112 + grow, 164 + grow), P(76 - grow, 108));
                c.Ellipse(60, 62, 52 + grow, 58 + grow, colour);
                c.RoundRect(22 - grow, 0, 46 + grow, 30, 8, colour);
                c.RoundRect(74 - grow, 0, 98 + grow, 30, 8, colour);
            }
            if (silhouette) return;
            c.Ellipse(60, 44, 34, 26, shade);
            foreach (float x in new[] { 40f, 80f })
            {
                c.Circle(x, 84, 11, white);
                c.Circle(x, 82, 5, ink);
            }
            for (int i = 0; i < 4; i++) c.Polygon(white, P(38 + i * 12, 56), P(50 + i * 12, 56), P(44 + i * 12, 44));
            return;
        }
        foreach (var (colour, grow) in new[] { (outline, 4f), (body, 0f) })
        {
            c.Polygon(colour, P(14 - grow, 0), P(106 + grow, 0), P(82 + grow, 112 + grow), P(38 - grow, 112 + grow));
            c.Line(P(40, 100), P(16, 48), 16 + 2 * grow, colour);
            c.Line(P(80, 100), P(104, 48), 16 + 2 * grow, colour);
            c.Circle(60, 136, 28 + grow, colour);
        }
        if (silhouette) return;
        c.Circle(60, 134, 22, skin);
        c.Ellipse(60, 152, 26, 12, shade);
        c.Circle(51, 132, 4, ink);
        c.Circle(69, 132, 4, ink);
        c.Rect(38, 52, 82, 60, shade);
    }

    private static Vector2 P(float x, float y) => new(x, y);

    private static Color32 Pick(int variant, params Color32[] colours) => colours[(Math.Max(variant, 1) - 1) % colours.Length];

    private static void Body(PixelCanvas c)
    {
        c.Line(P(300, 190), P(300, 330), 40, skin);
        c.RoundRect(228, 168, 372, 316, 34, skin);
        c.Line(P(240, 296), P(200, 196), 34, skin);
        c.Line(P(360, 296), P(400, 196), 34, skin);
        c.Circle(196, 186, 20, skin);
        c.Circle(404, 186, 20, skin);
        c.RoundRect(242, 36, 294, 190, 16, skin);
        c.RoundRect(306, 36, 358, 190, 16, skin);
        c.Circle(220, 400, 16, skinShade);
        c.Circle(380, 400, 16, skinShade);
        c.Circle(300, 400, 82, skin);
        c.Ellipse(262, 372, 12, 7, new Color32(250, 190, 180));
        c.Ellipse(338, 372, 12, 7, new Color32(250, 190, 180));
    }

    private static void HairBack(PixelCanvas c, int variant)
    {
        if (variant % 2 == 0)
        {
            c.RoundRect(196, 250, 404, 420, 60, hairShade);
            c.Ellipse(300, 420, 108, 100, hairShade);
        }
        else
        {
            c.Ellipse(300, 418, 96, 94, hairShade);
        }
    }

    private static void HairFront(PixelCanvas c, int variant)
    {
        c.Fill((x, y) => (x - 300) * (x - 300) / (92f * 92) + (y - 410) * (y - 410) / (86f * 86) <= 1 && y >= 430, hair, 200, 420, 400, 500);
        if (variant % 2 == 0)
        {
            // Swept to one side, with a long lock over the shoulder.
            c.Polygon(hair, P(210, 446), P(390, 474), P(344, 434), P(252, 428));
            c.Polygon(hair, P(212, 450), P(236, 448), P(232, 300), P(206, 280));
            c.Polygon(hair, P(388, 450), P(366, 446), P(370, 300), P(396, 280));
        }
        else
        {
            for (int i = 0; i < 5; i++)
            {
                float x = 226 + i * 37;
                c.Polygon(hair, P(x - 4, 450), P(x + 40, 450), P(x + 18, 412));
            }
        }
        c.Arc(300, 410, 74, 8, 55, 125, white with { A = 120 });
    }

    private static void Eyes(PixelCanvas c, int variant)
    {
        foreach (float x in new[] { 268f, 332f })
        {
            if (variant % 2 == 0)
            {
                float tilt = x < 300 ? -1 : 1;
                c.Polygon(white, P(x - 22, 404 - 4 * tilt), P(x, 420), P(x + 22, 404 + 4 * tilt), P(x, 396));
                c.Circle(x, 407, 8, new Color32(60, 120, 70));
                c.Line(P(x - 24, 410 - 6 * tilt), P(x + 24, 418 + 6 * tilt), 5, ink);
            }
            else
            {
                c.Ellipse(x, 408, 16, 19, white);
                c.Circle(x, 405, 11, new Color32(70, 90, 170));
                c.Circle(x, 405, 5, ink);
                c.Circle(x + 4, 411, 3.5f, white);
            }
        }
    }

    private static void Mouth(PixelCanvas c, int variant)
    {
        var red = new Color32(206, 72, 86);
        if (variant % 2 == 0) c.Ellipse(300, 360, 12, 9, red);
        else c.Arc(300, 382, 24, 7, 205, 335, red);
    }

    private static void Top(PixelCanvas c, int variant)
    {
        var cloth = Pick(variant, new Color32(72, 136, 206), new Color32(210, 92, 88), new Color32(96, 170, 110));
        var trim = new Color32(240, 232, 200);
        c.Line(P(238, 300), P(206, 222), 46, cloth);
        c.Line(P(362, 300), P(394, 222), 46, cloth);
        c.RoundRect(222, 160, 378, 322, 30, cloth);
        c.Polygon(trim, P(272, 322), P(328, 322), P(300, 282));
        c.Polygon(skin, P(284, 322), P(316, 322), P(300, 296));
        foreach (float y in new[] { 262f, 232f, 202f }) c.Circle(300, y, 6, trim);
    }

    private static void Bottoms(PixelCanvas c, int variant)
    {
        var cloth = Pick(variant, new Color32(140, 96, 62), new Color32(60, 70, 120), new Color32(90, 90, 90));
        c.RoundRect(236, 56, 298, 182, 10, cloth);
        c.RoundRect(302, 56, 364, 182, 10, cloth);
        c.Rect(232, 150, 368, 184, cloth);
        c.Rect(232, 172, 368, 186, new Color32(70, 46, 34));
        c.RoundRect(288, 170, 312, 188, 4, new Color32(230, 190, 70));
    }

    private static void Shoes(PixelCanvas c, int variant)
    {
        var leather = Pick(variant, new Color32(92, 58, 40), new Color32(40, 40, 48), new Color32(170, 60, 60));
        c.RoundRect(230, 14, 300, 84, 16, leather);
        c.RoundRect(300, 14, 370, 84, 16, leather);
        c.Rect(232, 70, 298, 80, new Color32(200, 160, 100));
        c.Rect(302, 70, 368, 80, new Color32(200, 160, 100));
    }

    private static void Hat(PixelCanvas c, int variant)
    {
        var felt = Pick(variant, new Color32(120, 70, 170), new Color32(50, 60, 80), new Color32(170, 40, 60));
        c.Ellipse(300, 478, 140, 24, felt);
        c.Polygon(felt, P(224, 480), P(376, 480), P(338, 560), P(372, 596), P(310, 572));
        c.Rect(228, 480, 372, 500, new Color32(236, 196, 72));
    }

    // A dress from the shoulders to below the knees, dotted in its even variants.
    private static void Onepiece(PixelCanvas c, int variant)
    {
        var cloth = Pick(variant, new Color32(214, 112, 164), new Color32(86, 124, 204), new Color32(236, 196, 84));
        c.Line(P(238, 300), P(210, 236), 40, cloth);
        c.Line(P(362, 300), P(390, 236), 40, cloth);
        c.RoundRect(222, 150, 378, 322, 30, cloth);
        c.Polygon(cloth, P(226, 180), P(374, 180), P(414, 70), P(186, 70));
        c.Polygon(skin, P(284, 322), P(316, 322), P(300, 296));
        if (variant % 2 == 0)
            foreach (var (x, y) in new[] { (250f, 120f), (300f, 160f), (350f, 120f), (270f, 230f), (330f, 230f), (300f, 95f) })
                c.Circle(x, y, 9, white);
    }

    // A long cloak over the shirt: two front panels, sleeves and a collar.
    private static void Outer(PixelCanvas c, int variant)
    {
        var cloth = Pick(variant, new Color32(128, 84, 52), new Color32(58, 72, 118), new Color32(126, 40, 52));
        c.Line(P(236, 304), P(204, 216), 52, cloth);
        c.Line(P(364, 304), P(396, 216), 52, cloth);
        c.Polygon(cloth, P(218, 326), P(270, 326), P(262, 80), P(196, 80));
        c.Polygon(cloth, P(382, 326), P(330, 326), P(338, 80), P(404, 80));
        c.Rect(224, 312, 376, 330, new Color32(236, 220, 180));
    }

    // A charm on a cord over the chest.
    private static void Charm(PixelCanvas c, int variant)
    {
        var stone = Pick(variant, new Color32(236, 196, 72), new Color32(150, 200, 240), new Color32(200, 90, 200));
        c.Line(P(268, 318), P(300, 262), 4, ink);
        c.Line(P(332, 318), P(300, 262), 4, ink);
        c.Circle(300, 250, 18, stone);
        c.Circle(300, 250, 7, white);
    }

    private static void Accessory(PixelCanvas c, int variant)
    {
        if (variant % 2 == 0)
        {
            Hat(c, 1);
            return;
        }
        // A feather tucked behind the ear.
        var blue = new Color32(70, 150, 230);
        c.Fill((x, y) =>
        {
            var d = Vector2.Transform(P(x - 392, y - 470), Matrix3x2.CreateRotation(-0.5f));
            return d.X * d.X / (18f * 18) + d.Y * d.Y / (62f * 62) <= 1;
        }, blue, 320, 400, 470, 540);
        c.Line(P(372, 420), P(420, 520), 4, white);
    }

    private static void Badge(PixelCanvas c, string name)
    {
        var colour = Placeholders.ColorOf(name);
        var fill = new Color32((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255));
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? 60 : 26, a = MathF.PI / 2 + i * MathF.PI / 5;
            star[i] = P(470 + r * MathF.Cos(a), 520 + r * MathF.Sin(a));
        }
        c.Polygon(fill, star);
    }
}
