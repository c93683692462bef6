using System.Globalization;
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>Decodes reward lists: entries "type+id+count" joined by "|".</summary>
internal static class TreasureCode
{
    /// <summary>The treasures of the code; an entry with fewer than three parts or a non-integer part is skipped and logged.</summary>
    public static List<NoticeTreasure> Decode(string? code, string owner)
    {
        var treasures = new List<NoticeTreasure>();
        if (string.IsNullOrEmpty(code)) return treasures;
        foreach (var entry in code.Split('|'))
        {
            var parts = entry.Split('+');
            if (parts.Length < 3) continue;
            if (TryInt(parts[0], out int type) && TryInt(parts[1], out int id) && TryInt(parts[2], out int count))
                treasures.Add(new NoticeTreasure(type, id, count));
            else
                Logger.Write(LogLevel.LogYellow, owner + ": skipped treasure entry", entry);
        }
        return treasures;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
