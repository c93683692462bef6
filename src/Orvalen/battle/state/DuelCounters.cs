namespace Orvalen.Models;

/// <summary>Where the duel models find the running duel screen's counters, if any.</summary>
internal static class DuelCounters
{
    private static readonly ContextSlot<Func<IDuelCounters?>> current = new(static _ => static () => null);

    /// <summary>Yields the running duel screen's counters, or null outside the duel screen.</summary>
    internal static Func<IDuelCounters?> Current
    {
        get => current.Value;
        set => current.Value = value ?? (static () => null);
    }
}
