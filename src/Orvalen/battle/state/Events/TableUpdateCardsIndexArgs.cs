namespace Orvalen.Models;

/// <summary>The new order of the table cards: positions and ids, parallel.</summary>
public sealed class TableUpdateCardsIndexArgs : EventArgs
{
    public TableUpdateCardsIndexArgs(int[] indexSet, int[] idSet)
    {
        IndexSet = indexSet;
        IDSet = idSet;
    }

    public int[] IndexSet { get; }

    public int[] IDSet { get; }
}
