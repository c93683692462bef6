namespace Orvalen.Engine;

/// <summary>
/// A 5 × 7 pixel font for placeholder labels, embedded so placeholders need no font files.
/// Lower case is drawn as upper case; anything outside printable ASCII is a box.
/// </summary>
internal static class BitmapFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;
    /// <summary>Horizontal distance between glyph origins (one blank column).</summary>
    public const int Advance = 6;
    /// <summary>Vertical distance between lines (one blank row).</summary>
    public const int LineAdvance = 8;

    // Seven rows per glyph, top row first, as two hex digits each; bit 4 is the leftmost column.
    private static readonly string[] glyphs =
    [
        "00000000000000", "04040404040004", "0A0A0000000000", "0A0A1F0A1F0A0A", // space ! " #
        "040F140E051E04", "18190204081303", "0C12140815120D", "04040000000000", // $ % & '
        "02040808080402", "08040202020408", "0004150E150400", "0004041F040400", // ( ) * +
        "000000000C0408", "0000001F000000", "00000000000C0C", "00010204081000", // , - . /
        "0E11131519110E", "040C040404040E", "0E11010204081F", "1F02040201110E", // 0 1 2 3
        "02060A121F0202", "1F101E0101110E", "0608101E11110E", "1F010204080808", // 4 5 6 7
        "0E11110E11110E", "0E11110F01020C", "000C0C000C0C00", "000C0C000C0408", // 8 9 : ;
        "02040810080402", "00001F001F0000", "08040201020408", "0E110102040004", // < = > ?
        "0E11010D15150E", "0E1111111F1111", "1E11111E11111E", "0E11101010110E", // @ A B C
        "1C12111111121C", "1F10101E10101F", "1F10101E101010", "0E11101711110F", // D E F G
        "1111111F111111", "0E04040404040E", "0702020202120C", "11121418141211", // H I J K
        "1010101010101F", "111B1515111111", "11111915131111", "0E11111111110E", // L M N O
        "1E11111E101010", "0E11111115120D", "1E11111E141211", "0F10100E01011E", // P Q R S
        "1F040404040404", "1111111111110E", "11111111110A04", "1111111515150A", // T U V W
        "11110A040A1111", "1111110A040404", "1F01020408101F", "0E08080808080E", // X Y Z [
        "00100804020100", "0E02020202020E", "040A1100000000", "0000000000001F", // \ ] ^ _
        "08040000000000", "02040408040402", "04040404040404", "08040402040408", // ` { | }
        "00000815020000",                                                       // ~
    ];

    private const string Box = "1F11111111111F";

    private static string GlyphOf(char c)
    {
        if (c is >= 'a' and <= 'z') c = char.ToUpperInvariant(c);
        if (c is >= ' ' and <= '`') return glyphs[c - ' '];
        return c switch { '{' => glyphs[65], '|' => glyphs[66], '}' => glyphs[67], '~' => glyphs[68], _ => Box };
    }

    /// <summary>Whether the glyph of <paramref name="c"/> has its pixel at (column, row from the top) set.</summary>
    public static bool IsSet(char c, int column, int row)
    {
        string g = GlyphOf(c);
        int bits = HexDigit(g[row * 2]) << 4 | HexDigit(g[row * 2 + 1]);
        return (bits >> (GlyphWidth - 1 - column) & 1) != 0;
    }

    private static int HexDigit(char h) => h <= '9' ? h - '0' : h - 'A' + 10;

    public static int TextWidth(int length, int scale) => length <= 0 ? 0 : (length * Advance - 1) * scale;

    /// <summary>Draws one line with its top-left corner at (left, top) in texture pixels (y grows upwards).</summary>
    public static void DrawLine(Texture target, ReadOnlySpan<char> text, int left, int top, int scale, Color32 color)
    {
        Span<Color32> pixels = target.Pixels;
        for (int i = 0; i < text.Length; i++)
        {
            int gx = left + i * Advance * scale;
            for (int row = 0; row < GlyphHeight; row++)
                for (int col = 0; col < GlyphWidth; col++)
                {
                    if (!IsSet(text[i], col, row)) continue;
                    for (int sy = 0; sy < scale; sy++)
                    {
                        int y = top - row * scale - sy;
                        if ((uint)y >= (uint)target.Height) continue;
                        for (int sx = 0; sx < scale; sx++)
                        {
                            int x = gx + col * scale + sx;
                            if ((uint)x < (uint)target.Width) pixels[y * target.Width + x] = color;
                        }
                    }
                }
        }
    }
}
