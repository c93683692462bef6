namespace Orvalen.Models;

/// <summary>Cards dealt onto the table, their places and a boss flag per card (non-zero for a boss).</summary>
public sealed class TableCardSetEventArgs : EventArgs
{
    public TableCardSetEventArgs(int[] idSet, int[] indexSet, int[]? bossFlags)
    {
        IDSet = idSet;
        IndexSet = indexSet;
        // No flags means no boss; without ids either there is nothing to flag.
        BossFlags = bossFlags ?? new int[idSet?.Length ?? 0];
    }

    public int[] IDSet { get; }

    public int[] IndexSet { get; }

    public int[] BossFlags { get; }
}
