namespace Orvalen.Models;

/// <summary>A table pile and the seat that laid a card on it.</summary>
public sealed class AddPileCardArgs : EventArgs
{
    public AddPileCardArgs(int pileIndex, int entrantIndex)
    {
        PileIndex = pileIndex;
        EntrantIndex = entrantIndex;
    }

    public int PileIndex { get; }

    public int EntrantIndex { get; }
}
