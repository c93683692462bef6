namespace Orvalen.Models;

/// <summary>Where a card vanishes, the card and its position there.</summary>
public sealed class VanishCardEventArgs : EventArgs
{
    public VanishCardEventArgs(int dist, int distIndex, int cardId, int cardIndex)
    {
        Dist = dist;
        DistIndex = distIndex;
        CardId = cardId;
        CardIndex = cardIndex;
    }

    public int Dist { get; }

    public int DistIndex { get; }

    public int CardId { get; }

    public int CardIndex { get; }
}
