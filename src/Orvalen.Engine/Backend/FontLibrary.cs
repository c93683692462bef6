using System.Text;
using FontStashSharp;

namespace Orvalen.Engine.Backend;

/// <summary>
/// The font systems text is drawn with: DejaVu Sans (regular and bold) with Droid Sans Fallback behind it for
/// Japanese and Traditional Chinese, plus fonts added by name from TTF bytes. Also the measurer layout uses,
/// so layout and drawing agree (kerning is off: layout places every glyph by its advance).
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const string RegularFile = StandardFonts.RegularFile;
    public const string BoldFile = StandardFonts.BoldFile;
    public const string FallbackFile = StandardFonts.FallbackFile;
    public const string BoldFont = "Bold";
    /// <summary>Drawn where no font has a glyph (white square, present in DejaVu Sans).</summary>
    public const int MissingGlyph = 0x25A1;

    private static readonly (string File, string Dir, string Package)[] files =
    [
        (RegularFile, "/usr/share/fonts/truetype/dejavu", "fonts-dejavu-core"),
        (BoldFile, "/usr/share/fonts/truetype/dejavu", "fonts-dejavu-core"),
        (FallbackFile, "/usr/share/fonts/truetype/droid", "fonts-droid-fallback"),
    ];

    private readonly Dictionary<string, FontSystem> systems = new(StringComparer.Ordinal);
    private readonly FontSystem primaryOnly;
    private readonly byte[] fallback;
    private readonly Dictionary<(string Font, int Rune, bool Bold, float Size), float> advances = [];
    private readonly Dictionary<(string Font, float Size), float> lineHeights = [];
    private readonly Dictionary<int, bool> primaryHas = [];

    private FontLibrary(byte[] regular, byte[] bold, byte[] fallback)
    {
        this.fallback = fallback;
        systems[TextSettings.DefaultFont] = Create(regular, fallback);
        systems[BoldFont] = Create(bold, fallback);
        primaryOnly = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true }) { UseKernings = false, DefaultCharacter = null };
        primaryOnly.AddFont(regular);
    }

    /// <summary>
    /// Loads the standard fonts from <paramref name="fontDir"/> (ORVALEN_FONT_DIR when null and set, else the
    /// Debian paths). A missing file stops start-up with its path and the package that provides it.
    /// </summary>
    public static FontLibrary Load(string? fontDir = null)
    {
        fontDir ??= Environment.GetEnvironmentVariable(StandardFonts.FolderVariable);
        var bytes = new byte[files.Length][];
        for (int i = 0; i < files.Length; i++)
        {
            var (file, dir, package) = files[i];
            string path = Path.Combine(string.IsNullOrEmpty(fontDir) ? dir : fontDir, file);
            if (!File.Exists(path))
                throw new FileNotFoundException($"font file {path} is missing; install the Debian package {package} (or set ORVALEN_FONT_DIR)", path);
            bytes[i] = File.ReadAllBytes(path);
        }
        return new FontLibrary(bytes[0], bytes[1], bytes[2]);
    }

    private static FontSystem Create(byte[] primary, byte[]? fallback)
    {
        var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 2048, TextureHeight = 2048 })
        {
            UseKernings = false,
            DefaultCharacter = MissingGlyph,
        };
        fs.AddFont(primary);
        if (fallback is not null) fs.AddFont(fallback);
        return fs;
    }

    /// <summary>Adds a font shipped in a bundle; the fallback font stays behind it.</summary>
    public void AddFont(string name, byte[] ttf)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(ttf);
        if (name is TextSettings.DefaultFont or BoldFont) throw new ArgumentException("the standard fonts cannot be replaced", nameof(name));
        if (FontFileCheck.Problem(ttf) is { } problem) throw new InvalidDataException($"font \"{name}\": {problem}");
        var made = Create(ttf, fallback);
        // Bad bytes only show when a glyph is first asked for: ask now, so a broken font is refused here.
        made.GetFont(16).GetGlyphs("A", default, default);
        if (systems.TryGetValue(name, out var old)) old.Dispose();
        systems[name] = made;
        advances.Clear();
        lineHeights.Clear();
    }

    public bool HasFont(string name) => systems.ContainsKey(name);

    /// <summary>The system for a font name and weight; unknown names use the default font.</summary>
    public FontSystem System(string font, bool bold)
    {
        if (bold && (font is TextSettings.DefaultFont || !systems.ContainsKey(font))) return systems[BoldFont];
        return systems.TryGetValue(font, out var fs) ? fs : systems[TextSettings.DefaultFont];
    }

    public DynamicSpriteFont Get(string font, bool bold, float size) => System(font, bold).GetFont(Math.Max(1f, size));

    /// <summary>
    /// Whether bold must be faked for this character: the bold face is the primary font's, so a glyph that only
    /// the fallback font has is drawn twice, one pixel apart.
    /// </summary>
    public bool NeedsFakeBold(int codepoint)
    {
        if (codepoint < 0x2E80) return false;
        if (!primaryHas.TryGetValue(codepoint, out bool has))
        {
            // Without a default character a glyph the font lacks comes back empty.
            var glyphs = primaryOnly.GetFont(16).GetGlyphs(char.ConvertFromUtf32(codepoint), default, default);
            has = glyphs.Count > 0 && (glyphs[0].XAdvance > 0 || glyphs[0].Bounds.Width > 0);
            primaryHas[codepoint] = has;
        }
        return !has;
    }

    public float Advance(string font, Rune rune, bool bold, float size)
    {
        var key = (font, rune.Value, bold, size);
        if (advances.TryGetValue(key, out float a)) return a;
        var glyphs = Get(font, bold, size).GetGlyphs(rune.ToString(), default, default);
        a = glyphs.Count > 0 ? glyphs[0].XAdvance : 0;
        advances[key] = a;
        return a;
    }

    public float LineHeight(string font, float size)
    {
        if (lineHeights.TryGetValue((font, size), out float h)) return h;
        h = Get(font, false, size).LineHeight;
        lineHeights[(font, size)] = h;
        return h;
    }

    public void Dispose()
    {
        foreach (var fs in systems.Values) fs.Dispose();
        primaryOnly.Dispose();
    }
}
