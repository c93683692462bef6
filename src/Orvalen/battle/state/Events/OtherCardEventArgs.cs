namespace Orvalen.Models;

/// <summary>A card got by another seat: the acting seat comes first in the constructor.</summary>
public sealed class OtherCardEventArgs : EventArgs
{
    public OtherCardEventArgs(int entrantIdx, int id, int index)
    {
        ID = id;
        Index = index;
        EntrantIdx = entrantIdx;
    }

    public int ID { get; }

    public int Index { get; }

    public int EntrantIdx { get; }
}
