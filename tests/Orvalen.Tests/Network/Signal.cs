namespace Orvalen.Tests.Network;

/// <summary>
/// Waits on events, never on the clock: the code under test calls <see cref="Pulse"/> from its event (a read
/// handled, a frame received), and <see cref="Until"/> checks its condition again at every pulse. The condition is
/// checked under the same lock the pulse takes, so a change made before its pulse is never missed.
/// <see cref="WireHarness.Patience"/> only keeps a lost event from hanging the run.
/// </summary>
internal sealed class Signal
{
    private readonly object gate = new();

    public void Pulse()
    {
        lock (gate)
            Monitor.PulseAll(gate);
    }

    public void Until(Func<bool> condition, string what)
    {
        lock (gate)
        {
            while (!condition())
                Assert.True(Monitor.Wait(gate, WireHarness.Patience), "no event came while waiting for " + what);
        }
    }
}
