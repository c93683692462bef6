namespace Orvalen.Models;

/// <summary>True when the server's computer player took the seat over, false when its player has it back.</summary>
public sealed class ChangePlayerEventArgs(bool isAI) : EventArgs
{
    public readonly bool isAI = isAI;
}
