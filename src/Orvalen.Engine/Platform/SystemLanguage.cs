using System.Globalization;

namespace Orvalen.Engine;

/// <summary>The device's language, from the UI culture; tests and the desktop's options may replace the culture.</summary>
public static class SystemLanguage
{
    private static readonly string[] traditional = ["zh-Hant", "zh-TW", "zh-HK", "zh-MO", "zh-CHT"];
    private static CultureInfo? culture;

    /// <summary>The culture asked; the current UI culture unless set.</summary>
    public static CultureInfo Culture
    {
        get => culture ?? CultureInfo.CurrentUICulture;
        set => culture = value;
    }

    public static bool IsTraditionalChinese() => IsTraditionalChinese(Culture);

    /// <summary>True for zh-Hant, zh-TW, zh-HK, zh-MO and every culture below them.</summary>
    public static bool IsTraditionalChinese(CultureInfo? info)
    {
        for (var c = info; c is not null && !string.IsNullOrEmpty(c.Name); c = c.Parent)
            foreach (var name in traditional)
                if (c.Name.Equals(name, StringComparison.OrdinalIgnoreCase) ||
                    c.Name.StartsWith(name + "-", StringComparison.OrdinalIgnoreCase))
                    return true;
        return false;
    }
}
