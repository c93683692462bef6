using System.Text;
using System.Text.RegularExpressions;

namespace Orvalen.Shell;

/// <summary>
/// The per-character filter of the fields where the player names something: avatar names, deck names, the
/// card search text and invite codes. Pictographs, controls, white space (except in deck names) and the
/// characters the server's text handling treats specially never get in.
/// </summary>
public static partial class InputValidator
{
    public enum ValidType
    {
        AvatarName,
        DeckName,
        SearchText,
        InviteCode,
    }

    private static readonly int[] emojiSingles =
    [
        0x00A9, 0x00AE, 0x203C, 0x2049, 0x2122, 0x2139, 0x2328, 0x23CF, 0x24C2, 0x25B6, 0x25C0, 0x260E, 0x2611, 0x2618,
        0x261D, 0x2620, 0x2626, 0x262A, 0x2640, 0x2642, 0x2660, 0x2663, 0x2668, 0x267B, 0x267F, 0x2699, 0x26C8, 0x26CE,
        0x26CF, 0x26D1, 0x26FD, 0x2702, 0x2705, 0x270F, 0x2712, 0x2714, 0x2716, 0x271D, 0x2721, 0x2728, 0x2744, 0x2747,
        0x274C, 0x274E, 0x2757, 0x27A1, 0x27B0, 0x27BF, 0x2B50, 0x2B55, 0x3030, 0x303D, 0x3297, 0x3299,
    ];

    private static readonly (int From, int To)[] emojiRanges =
    [
        (0x2194, 0x2199), (0x21A9, 0x21AA), (0x231A, 0x231B), (0x23E9, 0x23F3), (0x23F8, 0x23FA), (0x25AA, 0x25AB),
        (0x25FB, 0x25FE), (0x2600, 0x2604), (0x2614, 0x2615), (0x2622, 0x2623), (0x262E, 0x262F), (0x2638, 0x263A),
        (0x2648, 0x2653), (0x2665, 0x2666), (0x2692, 0x2697), (0x269B, 0x269C), (0x26A0, 0x26A1), (0x26AA, 0x26AB),
        (0x26B0, 0x26B1), (0x26BD, 0x26BE), (0x26C4, 0x26C5), (0x26D3, 0x26D4), (0x26E9, 0x26EA), (0x26F0, 0x26F5),
        (0x26F7, 0x26FA), (0x2708, 0x2709), (0x270A, 0x270B), (0x270C, 0x270D), (0x2733, 0x2734), (0x2753, 0x2755),
        (0x2763, 0x2764), (0x2795, 0x2797), (0x2934, 0x2935), (0x2B05, 0x2B07), (0x2B1B, 0x2B1C),
    ];

    /// <summary>Pictographs of the 16-bit range; those beyond it arrive as surrogate halves.</summary>
    public static readonly string EmojiPattern = BuildEmojiPattern();

    // Verbatim, so the regular expression reads the escapes: a literal backslash would escape the bracket after it.
    public const string OtherControlPattern = @"[\u200E\u200F]|[\u202A-\u202E]";

    public const string RegexPattern = @"[\u0022\u0024\u003F\u005C]|[\u002A-\u002F]|[\u007B-\u007D]";

    public const string NumPattern = "[0-9]";

    private static readonly Regex emoji = new(EmojiPattern, RegexOptions.CultureInvariant);

    /// <summary>The hook's answer: <paramref name="c"/> to take it, NUL to drop it.</summary>
    public static char Varidate(ValidType type, char c) => Accepts(type, c) ? c : '\0';

    /// <summary>A hook for a text field's per-character filter.</summary>
    public static Func<char, char> For(ValidType type) => c => Varidate(type, c);

    private static bool Accepts(ValidType type, char c)
    {
        var one = c.ToString();
        if (type == ValidType.InviteCode) return Num().IsMatch(one);
        if (char.IsSurrogate(c) || emoji.IsMatch(one)) return false;
        if (char.IsControl(c) || OtherControl().IsMatch(one)) return false;
        if (type != ValidType.DeckName && char.IsWhiteSpace(c)) return false;
        return !Special().IsMatch(one);
    }

    private static string BuildEmojiPattern()
    {
        var pattern = new StringBuilder("[");
        foreach (var single in emojiSingles) pattern.Append(Escape(single));
        foreach (var (from, to) in emojiRanges) pattern.Append(Escape(from)).Append('-').Append(Escape(to));
        return pattern.Append(']').ToString();
    }

    private static string Escape(int codePoint) => "\\u" + codePoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(OtherControlPattern, RegexOptions.CultureInvariant)]
    private static partial Regex OtherControl();

    [GeneratedRegex(RegexPattern, RegexOptions.CultureInvariant)]
    private static partial Regex Special();

    [GeneratedRegex(NumPattern, RegexOptions.CultureInvariant)]
    private static partial Regex Num();
}
