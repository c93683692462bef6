using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// One row of the game result record as the result screen and its gauges read it: the seat ranked at that row,
/// its points, its change of rank points, and its three characters with the experience each gained.
/// </summary>
public sealed class EntrantResult
{
    /// <summary>Integers per row.</summary>
    public const int RowLength = 9;

    /// <summary>Rows a record can hold.</summary>
    public const int MaxRows = 4;

    /// <summary>The longest record: the win type and four rows; integers past it are never read.</summary>
    public const int MaxLength = 1 + RowLength * MaxRows;

#pragma warning disable IDE1006 // kept: the record's field names
    public int entIdx;
    public int point;
    public int exp;
    public int[] charaIds = new int[3];
    public int[] charaExps = new int[3];
#pragma warning restore IDE1006

    /// <summary>
    /// Reads a record (the server's, unchanged) into four rows; rows past its end stay zero. Returns the win type
    /// (0 for an empty record) and how many rows the record reaches, counting a row whose seat index it holds.
    /// </summary>
    public static EntrantResult[] Read(int[] result, out int winType, out int rowsHeld)
    {
        ArgumentNullException.ThrowIfNull(result);
        var rows = new EntrantResult[MaxRows];
        for (var r = 0; r < MaxRows; r++) rows[r] = new EntrantResult();
        if (result.Length > MaxLength)
            Logger.Write(LogLevel.LogYellow, $"BattleResult: a record of {result.Length} integers; only the first {MaxLength} are read");
        var length = Math.Min(result.Length, MaxLength);
        winType = length > 0 ? result[0] : 0;
        rowsHeld = length <= 1 ? 0 : (length - 2) / RowLength + 1;
        for (var k = 1; k < length; k++)
        {
            var row = rows[(k - 1) / RowLength];
            var field = (k - 1) % RowLength;
            var v = result[k];
            switch (field)
            {
                case 0: row.entIdx = v; break;
                case 1: row.point = v; break;
                case 2: row.exp = v; break;
                case <= 5: row.charaIds[field - 3] = v; break;
                default: row.charaExps[field - 6] = v; break;
            }
        }
        return rows;
    }
}
