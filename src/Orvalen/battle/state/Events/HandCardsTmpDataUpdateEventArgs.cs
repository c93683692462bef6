namespace Orvalen.Models;

/// <summary>Provisional data per hand card, parallel: id, drop type, battle and gem points.</summary>
public sealed class HandCardsTmpDataUpdateEventArgs : EventArgs
{
    public HandCardsTmpDataUpdateEventArgs(int[] ids, int[] dropTypes, int[] bps, int[] gps)
    {
        cardsId = ids;
        cardsDropType = dropTypes;
        cardsBp = bps;
        cardsGp = gps;
    }

    public int[] cardsId { get; }

    public int[] cardsDropType { get; }

    public int[] cardsBp { get; }

    public int[] cardsGp { get; }
}
