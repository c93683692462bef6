/*
 * Carries four arrays to event handlers, where position i in each describes the same hand card;
 * the constructor neither copies them nor compares their lengths.
 */
namespace Orvalen.Models;

/// <summary>Provisional data per hand card, parallel: id, drop type, battle and gem points.</summary>
public sealed class HandCardsTmpDataUpdateEventArgs : EventArgs
{
    public HandCardsTmpDataUpdateEventArgs(int[] ids, int[] dropTypes, int[] bps, int[] gps)
    {
        // The references are kept as passed, so a later write to a caller's array shows through
        // here; null or unequal lengths are also accepted without an exception.
        cardsId = ids;
        cardsDropType = dropTypes;
        cardsBp = bps;
        cardsGp = gps;
    }

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public int[] cardsId { get; }
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public int[] cardsDropType { get; }
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public int[] cardsBp { get; }
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public int[] cardsGp { get; }
    #pragma warning restore IDE1006
}
