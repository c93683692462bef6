namespace Orvalen.Models;

/// <summary>True when the input lock starts, false when it ends.</summary>
public sealed class UntouchableEventArgs : EventArgs
{
    public UntouchableEventArgs(bool untouchable)
    {
        Untouchable = untouchable;
    }

    public bool Untouchable { get; }
}
