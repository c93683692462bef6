namespace Orvalen.Models;

/// <summary>The hand, dropped and gained ids cleared at a turn's end.</summary>
public sealed class ClearHandArgs : EventArgs
{
    public ClearHandArgs(int[] handIds, int[] droppedIds, int[] gotIds)
    {
        HandIds = handIds;
        DroppedIds = droppedIds;
        GotIds = gotIds;
    }

    public int[] HandIds { get; }

    public int[] DroppedIds { get; }

    public int[] GotIds { get; }
}
