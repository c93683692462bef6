/*
 * Wraps text in rich-text tags; the named colours go through Coloring, which inserts both colour
 * and text as given, so markup already inside the text stays live.
 */
using System.Globalization;

namespace TextColor.Extensions;

/// <summary>Rich-text wrappers for a colour or bold.</summary>
public static class StringExtensions
{
    public static string Coloring(this string str, string color) =>
        string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, str);

    public static string Red(this string str) => str.Coloring("red");

    public static string Green(this string str) => str.Coloring("green");

    /// <summary>
    /// Wrappers nest: "x".Red().Bold() gives &lt;b&gt;&lt;color=red&gt;x&lt;/color&gt;&lt;/b&gt;.
    /// </summary>
    public static string Bold(this string str) => string.Format(CultureInfo.InvariantCulture, "<b>{0}</b>", str);
}
