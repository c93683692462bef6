using System.Buffers.Binary;

namespace Orvalen.Engine.Backend;

/// <summary>
/// A structural check of TrueType/OpenType bytes before the rasterizer sees them. The rasterizer reads the font
/// through raw offsets without bounds checks, so a short or damaged file from a bundle could make it read past
/// the buffer instead of failing.
/// </summary>
internal static class FontFileCheck
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;
    private static readonly string[] requiredTables = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <returns>null when the bytes look like a usable font, else why not.</returns>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < HeaderSize)
            return "too short for a font header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version == 0x74746366) // 'ttcf'
            return "font collections are not supported";
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, 'true', 'OTTO'
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || HeaderSize + (long)tables * RecordSize > font.Length)
            return "table directory does not fit the file";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(HeaderSize + i * RecordSize, RecordSize);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length)
                return $"table {tag} lies outside the file";
            found.Add(tag);
        }
        foreach (var tag in requiredTables)
            if (!found.Contains(tag))
                return $"table {tag} is missing";
        if (!found.Contains("glyf") && !found.Contains("CFF "))
            return "no glyph outlines";
        if (found.Contains("glyf") && !found.Contains("loca"))
            return "table loca is missing";
        return null;
    }
}
