/*
 * Builds pictures, masks, materials and icons from just a name or index and a size. The name's
 * hash picks the fill colour, then the border and the label are painted over the fill, so that
 * order matters. Sides are clamped before a texture is made, and a null name counts as empty.
 * Icons are cached and shared, while the other methods build a new object on each call.
 */
using System.Numerics;
using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// Stand-in assets for names that have no art: the same name always gives the same picture, in every
/// process (the colour comes from FNV-1a over the name's UTF-8 bytes). Nothing here throws.
/// </summary>
public static class Placeholders
{
    private const int MaxLabelChars = 256;

    /// <summary>
    /// The xor comes before the multiply, and the product must wrap at 32 bits; changing either
    /// would recolour the placeholders. Null hashes like the empty string.
    /// </summary>
    public static uint Fnv1a(string? text)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return hash;
    }

    /// <summary>A saturated, mid-bright colour picked by the name's hash.</summary>
    public static Color ColorOf(string? name)
    {
        uint h = Fnv1a(name);
        // Separate hash bits feed each part: the low 16 give a hue below 1, the next 8 a
        // saturation of 0.45 to 0.80, and the top 8 a value of 0.55 to 0.90.
        float hue = (h & 0xFFFF) / 65536f;
        float sat = 0.45f + ((h >> 16) & 0xFF) / 255f * 0.35f;
        float val = 0.55f + ((h >> 24) & 0xFF) / 255f * 0.35f;
        return FromHsv(hue, sat, val);
    }

    public static Texture Texture(string? name, int width, int height)
    {
        name ??= "";
        var tex = new Texture(ClampSide(width), ClampSide(height)) { Name = name };
        Color fill = ColorOf(name);
        tex.Fill(fill.ToColor32());
        // The multiplication also takes alpha down to 0.6, so it is set back to 1 to keep the
        // border opaque.
        DrawBorder(tex, (fill * 0.6f).WithAlpha(1).ToColor32());
        DrawLabel(tex, name, fill);
        tex.Apply();
        return tex;
    }

    public static Sprite Sprite(string? name, int width, int height) => Engine.Sprite.Create(Texture(name, width, height), name ?? "");

    /// <summary>An opaque mask: every pixel shows.</summary>
    public static Texture Mask(string? name, int width, int height)
    {
        var tex = new Texture(ClampSide(width), ClampSide(height)) { Name = name ?? "" };
        tex.Fill(new Color32(255, 255, 255, 255));
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Passing "" instead of null matters: the constructor replaces a null name with the shader
    /// name.
    /// </summary>
    public static Material Material(string? name) =>
        new(Looks.MaskPremultiplied, name ?? "") { Color = Color.White };

    /// <summary>
    /// Keyed by index and clamped size, so sizes 4 and 8 share one sprite. Entries are not removed,
    /// and callers receive the shared instance.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Sprite> icons = new();

    /// <summary>An inline icon for an index no atlas holds: a disc with the number. Made once per index and size.</summary>
    public static Sprite Icon(int index, int size = 32) =>
        icons.GetOrAdd((index, Math.Clamp(size, 8, 512)), static k => MakeIcon(k.Item1, k.Item2));

    private static Sprite MakeIcon(int index, int size)
    {
        string label = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var tex = new Texture(size, size) { Name = "icon " + label };
        Color fill = ColorOf("icon " + label);
        Color32 inside = fill.ToColor32(), rim = (fill * 0.6f).WithAlpha(1).ToColor32();
        float r = size / 2f, rimWidth = Math.Max(1f, size / 16f);
        Span<Color32> px = tex.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre to the disc's centre. At size 32 the radius is
                // 16 and the rim 2, so distances above 14 are rim and above 16 transparent.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                px[y * size + x] = d > r ? Color32.Transparent : d > r - rimWidth ? rim : inside;
            }
        DrawLabel(tex, label, fill, inset: (int)(size * 0.15f));
        tex.Apply();
        return Engine.Sprite.Create(tex, tex.Name);
    }

    private static int ClampSide(int side) => Math.Clamp(side, 1, Engine.Texture.MaxSide);

    private static void DrawBorder(Texture tex, Color32 c)
    {
        // One 32nd of the shorter side, at least one pixel: 8 for a 256-pixel side.
        int b = Math.Max(1, Math.Min(tex.Width, tex.Height) / 32);
        Span<Color32> px = tex.Pixels;
        for (int y = 0; y < tex.Height; y++)
            for (int x = 0; x < tex.Width; x++)
                if (x < b || y < b || x >= tex.Width - b || y >= tex.Height - b)
                    px[y * tex.Width + x] = c;
    }

    /// <summary>The name in the largest whole scale that fits, wrapped over lines, cut when even scale 1 is too big.</summary>
    private static void DrawLabel(Texture tex, string name, Color background, int inset = -1)
    {
        if (name.Length == 0) return;
        // A negative inset asks for the default margin, a 16th of the shorter side but at least 2.
        if (inset < 0) inset = Math.Max(2, Math.Min(tex.Width, tex.Height) / 16);
        int innerW = tex.Width - 2 * inset, innerH = tex.Height - 2 * inset;
        // Without room for a single glyph the picture is left unlabelled. Past this check, scale 1
        // always fits at least one character.
        if (innerW < BitmapFont.GlyphWidth || innerH < BitmapFont.GlyphHeight) return;
        string text = name.Length > MaxLabelChars ? name[..MaxLabelChars] : name;

        int scale = 1, perLine = 1, lines = 1;
        // Tries scales from the largest that fits one glyph's height downwards, and stops at the
        // first where the wrapped text fits.
        for (int s = Math.Max(1, innerH / BitmapFont.GlyphHeight); s >= 1; s--)
        {
            // The last glyph needs no blank column, so s is added back: width 24 at scale 2 gives
            // 26 / 12 = 2 characters, which really take 22 pixels.
            perLine = (innerW + s) / (BitmapFont.Advance * s);
            int maxLines = (innerH + s) / (BitmapFont.LineAdvance * s);
            if (perLine < 1 || maxLines < 1) continue;
            lines = (text.Length + perLine - 1) / perLine;
            scale = s;
            if (lines <= maxLines) break;
            // Survives only if no smaller scale fits; the text beyond these lines is then cut.
            lines = maxLines;
        }
        if (perLine < 1) return;

        Color32 ink = background.Luma > 0.5f ? new Color32(25, 25, 25) : new Color32(245, 245, 245);
        int blockH = (lines * BitmapFont.LineAdvance - 1) * scale;
        // Rows count upwards, so this is the block's highest row. Height 32 with a 14-pixel block
        // gives 31 - 9 = 22, leaving 9 rows free on both sides.
        int top = tex.Height - 1 - (tex.Height - blockH) / 2;
        for (int line = 0; line < lines; line++)
        {
            int start = line * perLine;
            if (start >= text.Length) break;
            var chunk = text.AsSpan(start, Math.Min(perLine, text.Length - start));
            int left = (tex.Width - BitmapFont.TextWidth(chunk.Length, scale)) / 2;
            BitmapFont.DrawLine(tex, chunk, left, top - line * BitmapFont.LineAdvance * scale, scale, ink);
        }
    }

    private static Color FromHsv(float h, float s, float v)
    {
        // Splits the hue circle into six sectors: i is the sector and f the position within it.
        // Hue 0.5 gives i = 3 and f = 0, so q equals v and the result is (p, v, v), a cyan.
        float i = MathF.Floor(h * 6), f = h * 6 - i;
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
