namespace Orvalen.Models;

/// <summary>An opened (or won) pile card, its seat and its points.</summary>
public sealed class OpenPileCardArgs : EventArgs
{
    public OpenPileCardArgs(int pileIndex, int cardID, int entrantIndex, int point)
    {
        PileIndex = pileIndex;
        CardID = cardID;
        EntrantIndex = entrantIndex;
        Point = point;
    }

    public int PileIndex { get; }

    public int CardID { get; }

    public int EntrantIndex { get; }

    public int Point { get; }
}
