namespace Orvalen.Models;

/// <summary>An accepted drop: the card, its hand position, where it went and the provisional points.</summary>
public sealed class DropCardSucsessArgs : EventArgs
{
    public DropCardSucsessArgs(int cardID, int handIndex, int distType, int distIndex, int tmpPoint)
    {
        CardID = cardID;
        HandIndex = handIndex;
        DistType = distType;
        DistIndex = distIndex;
        TmpPoint = tmpPoint;
    }

    public int CardID { get; }

    public int HandIndex { get; }

    public int DistType { get; }

    public int DistIndex { get; }

    public int TmpPoint { get; }
}
