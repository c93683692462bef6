/*
 * Carries a pile index and a hit point value to event handlers, both read-only and stored without
 * clamping.
 */
namespace Orvalen.Models;

/// <summary>A table card's new hit points.</summary>
public sealed class TableUpdateCardHpArgs : EventArgs
{
    public TableUpdateCardHpArgs(int pileIndex, int changedHp)
    {
        PileIndex = pileIndex;
        ChangedHp = changedHp;
    }

    public int PileIndex { get; }

    public int ChangedHp { get; }
}
