namespace Orvalen.Models;

/// <summary>A gained card, the place it came from and its destination code.</summary>
public sealed class GotCardEventArgs : EventArgs
{
    public GotCardEventArgs(int cardId, int pileType, int pileIndex, int to)
    {
        CardId = cardId;
        PileType = pileType;
        PileIndex = pileIndex;
        To = to;
    }

    public int CardId { get; }

    public int PileType { get; }

    public int PileIndex { get; }

    public int To { get; }
}
