namespace Orvalen.Models;

/// <summary>How many seconds the play phase lasts.</summary>
public sealed class StartPlayPhaseArgs : EventArgs
{
    public StartPlayPhaseArgs(int waitSec)
    {
        WaitSec = waitSec;
    }

    public int WaitSec { get; }
}
