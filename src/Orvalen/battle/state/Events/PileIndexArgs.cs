/*
 * Carries one pile index to event handlers, read-only and not range-checked.
 */
namespace Orvalen.Models;

/// <summary>A table pile.</summary>
public sealed class PileIndexArgs : EventArgs
{
    public PileIndexArgs(int pileIndex)
    {
        PileIndex = pileIndex;
    }

    public int PileIndex { get; }
}
