/*
 * Keeps the handlers of one frame phase and runs them in ascending order number. Add puts an entry
 * into a freshly sorted array and hands back a registration whose disposal takes it out again. Run
 * walks the array it found at the start, so a handler added meanwhile first runs in the next pass.
 */
namespace Orvalen.Engine;

/// <summary>The handlers registered for one phase, kept sorted by order, then registration.</summary>
internal sealed class PhaseHandlers
{
    private Entry[] entries = [];
    private long registrations;

    public IDisposable Add(Action handler, int order)
    {
        var entry = new Entry(handler, order, ++registrations);
        var next = new List<Entry>(entries) { entry };
        // List.Sort is not stable, so Sequence breaks ties: orders 0, 0, -5 added in that turn run
        // as third, first, second.
        next.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        entries = [.. next];
        return new Registration(this, entry);
    }

    public void Run(FramePhase phase)
    {
        // A handler removed while this runs still sees this frame out: the array is replaced, not changed.
        var current = entries;
        for (var i = 0; i < current.Length; i++)
        {
            // The array taken above still lists an entry removed during this pass; the flag keeps
            // it from running if its turn has not come.
            if (current[i].Removed) continue;
            try
            {
                current[i].Handler();
            }
            catch (Exception e)
            {
                Logger.Write(LogLevel.LogFatalError, $"Frame phase {phase}: handler threw", e);
            }
        }
    }

    private void Remove(Entry entry)
    {
        // The flag reaches a pass already under way, the new array the later ones.
        entry.Removed = true;
        entries = Array.FindAll(entries, e => e != entry);
    }

    private sealed class Entry(Action handler, int order, long sequence)
    {
        public Action Handler { get; } = handler;

        public int Order { get; } = order;

        public long Sequence { get; } = sequence;

        public bool Removed { get; set; }
    }

    private sealed class Registration(PhaseHandlers owner, Entry entry) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            owner.Remove(entry);
        }
    }
}
