using System.Globalization;

namespace Orvalen.Models;

/// <summary>A card (or die, or choice) and its position; the table's burial puts the seat in Index.</summary>
public sealed class CardEventArgs : EventArgs
{
    public CardEventArgs(int id, int index)
    {
        ID = id;
        Index = index;
    }

    public int ID { get; }

    public int Index { get; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"idx:{Index}, id:{ID}");
}
