namespace Orvalen.Models;

/// <summary>Where the duel models find the running duel screen's counters, if any.</summary>
internal static class DuelCounters
{
    private static Func<IDuelCounters?> current = static () => null;

    /// <summary>Yields the running duel screen's counters, or null outside the duel screen.</summary>
    internal static Func<IDuelCounters?> Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? (static () => null));
    }
}
