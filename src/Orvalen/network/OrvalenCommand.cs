namespace Orvalen.Network;

/// <summary>
/// The queue through which work reaches the main thread. Sessions append from socket threads; the owner
/// takes one action at a time on the main thread and runs it after the lock is released.
/// </summary>
/// <remarks>
/// Owners keep one instance for their whole life and abort it in place. Callers append with
/// <c>field += action</c>, which reads the field, appends and writes the field back; if an abort swapped the
/// field for a new object in between, that write-back would put the dropped list back (or lose the new one).
/// Because the object never changes, the write-back is always of the same object and is harmless; the abort
/// swaps only the storage inside, under the same lock as the append, so a racing append lands either in the
/// dropped storage or in the new one.
/// </remarks>
public sealed class OrvalenCommand
{
    private readonly Lock gate = new();
    private Queue<Action?> pending = new();

    /// <summary>Appends <paramref name="action"/> at the end of <paramref name="list"/> and returns the same list.</summary>
    public static OrvalenCommand operator +(OrvalenCommand list, Action? action)
    {
        ArgumentNullException.ThrowIfNull(list);
        lock (list.gate)
            list.pending.Enqueue(action);
        return list;
    }

    /// <summary>Number of pending actions, empty slots included.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return pending.Count;
        }
    }

    /// <summary>A copy of the pending actions, oldest first.</summary>
    public IReadOnlyList<Action?> Commands
    {
        get
        {
            lock (gate)
                return pending.ToArray();
        }
    }

    /// <summary>
    /// Removes the first pending entry and returns it; null when the list is empty or the entry was an empty
    /// slot. Run the result after this returns, outside the lock, so the action may append to this list.
    /// </summary>
    public Action? Take()
    {
        lock (gate)
        {
            return pending.TryDequeue(out var first) ? first : null;
        }
    }

    /// <summary>
    /// Drops every pending action: the list continues with new, empty storage. Returns what was dropped, oldest
    /// first. Safe from any thread.
    /// </summary>
    public IReadOnlyList<Action?> Abort()
    {
        Queue<Action?> dropped;
        lock (gate)
        {
            dropped = pending;
            pending = new();
        }
        return dropped.ToArray();
    }
}
