namespace Orvalen.Models;

/// <summary>Card ids and their positions, parallel.</summary>
public sealed class CardSetEventArgs : EventArgs
{
    public CardSetEventArgs(int[] idSet, int[] indexSet)
    {
        IDSet = idSet;
        IndexSet = indexSet;
    }

    public int[] IDSet { get; }

    public int[] IndexSet { get; }
}
