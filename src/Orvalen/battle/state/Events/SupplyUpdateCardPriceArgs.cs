/*
 * Carries a slot index and its price to event handlers; both are set once, without a range check.
 */
namespace Orvalen.Models;

/// <summary>A supply slot's new price.</summary>
public sealed class SupplyUpdateCardPriceArgs : EventArgs
{
    public SupplyUpdateCardPriceArgs(int pileIndex, int changedPrice)
    {
        PileIndex = pileIndex;
        ChangedPrice = changedPrice;
    }

    public int PileIndex { get; }

    public int ChangedPrice { get; }
}
