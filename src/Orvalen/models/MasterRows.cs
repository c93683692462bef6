/*
 * Hands a table's rows in array order to the caller's update, logging and passing over null rows
 * and rows whose update throws an expected data error.
 */
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>Applies a table's rows so that one unreadable row never stops a load halfway.</summary>
internal static class MasterRows
{
    public static void Apply<TRow>(TRow?[]? rows, string registry, Action<TRow> update) where TRow : class
    {
        if (rows == null)
        {
            Logger.Write(LogLevel.LogYellow, registry + ": no rows");
            return;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null)
            {
                Logger.Write(LogLevel.LogYellow, registry + ": skipped empty row", i);
                continue;
            }
            try
            {
                update(row);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
            {
                // Other exception types leave the loop and reach the caller. Nothing is rolled
                // back: a record that Notice.UpdateParam registered before throwing stays in its
                // table.
                Logger.Write(LogLevel.LogYellow, registry + ": skipped row", i, e.Message);
            }
        }
    }
}
