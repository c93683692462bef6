namespace Orvalen.Models;

/// <summary>A firing card power: the timing comes second in the constructor.</summary>
public sealed class PowerOnEventArgs : EventArgs
{
    public PowerOnEventArgs(int id, int timing, int uid)
    {
        ID = id;
        UID = uid;
        Timing = timing;
    }

    public int ID { get; }

    public int UID { get; }

    public int Timing { get; }
}
