using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>
/// The client's world on one host: the account, the sessions, the master-data registries, the phrase tables,
/// the pools and the screens that are open. Each class keeps its part in a <see cref="ContextSlot{T}"/> of its
/// own, so this type knows nothing of the layers above it.
/// <para>
/// <see cref="Current"/> is, in this order: the context bound to the calling flow (a session's read thread binds
/// the context of the host that made the session; a test without a host binds its own), the context of the
/// calling thread's host, or the detached context shared by code that runs with neither.
/// </para>
/// </summary>
public sealed class ClientContext
{
    private static readonly AsyncLocal<ClientContext?> bound = new();
    private static readonly ClientContext detached = new(null);

    // The last host this thread asked for and its context: most calls come from one host's main thread.
    [ThreadStatic] private static GameHost? lastHost;
    [ThreadStatic] private static ClientContext? lastContext;

    private readonly Lock gate = new();
    private object?[] cells = new object?[32];

    private ClientContext(GameHost? host)
    {
        Host = host;
    }

    /// <summary>A context of its own, bound to no host (tests, tools).</summary>
    public ClientContext() : this(null)
    {
    }

    /// <summary>The host this context belongs to, if any.</summary>
    public GameHost? Host { get; }

    /// <summary>The context of the calling flow: bound, else the thread's host's, else the detached one.</summary>
    public static ClientContext Current => bound.Value ?? OfThreadHost();

    private static ClientContext OfThreadHost()
    {
        var host = GameHost.CurrentOrNull;
        if (host is null) return detached;
        if (ReferenceEquals(host, lastHost)) return lastContext!;
        var context = For(host);
        lastHost = host;
        lastContext = context;
        return context;
    }

    /// <summary>The context of <paramref name="host"/>, made on first use.</summary>
    public static ClientContext For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.FindService<ClientContext>() ?? host.GetService(static h => new ClientContext(h));
    }

    /// <summary>
    /// Binds the calling flow (and the threads and tasks it starts) to <paramref name="context"/> until the result
    /// is disposed; the previous binding comes back then.
    /// </summary>
    public static IDisposable Bind(ClientContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var previous = bound.Value;
        bound.Value = context;
        return new Binding(previous);
    }

    /// <summary>Runs <paramref name="work"/> bound to this context: the entry of a read thread or a timer.</summary>
    public void Run(Action work)
    {
        using (Bind(this)) work();
    }

    internal T Get<T>(ContextSlot<T> slot)
    {
        var index = slot.Index;
        var c = Volatile.Read(ref cells);
        if (index < c.Length && c[index] is Cell<T> cell) return cell.Value;
        lock (gate)
        {
            if (Find(slot) is { } existing) return existing.Value;
            // Made under the lock, so two threads never make two values for one slot.
            var value = slot.Create(this);
            Store(slot, value);
            return value;
        }
    }

    internal void Set<T>(ContextSlot<T> slot, T value)
    {
        lock (gate) Store(slot, value);
    }

    private Cell<T>? Find<T>(ContextSlot<T> slot) => slot.Index < cells.Length ? cells[slot.Index] as Cell<T> : null;

    // A cell is shared by every copy of the array, so a value set while another thread still reads the
    // previous array is seen there too.
    private void Store<T>(ContextSlot<T> slot, T value)
    {
        if (Find(slot) is { } cell)
        {
            cell.Value = value;
            return;
        }
        var index = slot.Index;
        if (index >= cells.Length)
        {
            var size = cells.Length;
            while (size <= index) size *= 2;
            var grown = new object?[size];
            Array.Copy(cells, grown, cells.Length);
            Volatile.Write(ref cells, grown);
        }
        // Filled before it is published: a reader never sees a cell without its value.
        Volatile.Write(ref cells[index], new Cell<T> { Value = value });
    }

    private sealed class Cell<T>
    {
        // Boxed, so that a value of any size is read whole and fresh on every thread.
        private object? value;

        public T Value
        {
            get => (T)Volatile.Read(ref value)!;
            set => Volatile.Write(ref this.value, value);
        }
    }

    private sealed class Binding(ClientContext? previous) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            bound.Value = previous;
        }
    }
}

/// <summary>
/// One piece of a <see cref="ClientContext"/>: declared once as a static field by the class that owns it, it
/// holds a separate value in every context, made by <c>create</c> the first time a context asks for it.
/// </summary>
public sealed class ContextSlot<T>
{
    private readonly Func<ClientContext, T> create;

    public ContextSlot(Func<ClientContext, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        this.create = create;
        Index = Interlocked.Increment(ref SlotCounter.Next);
    }

    /// <summary>
    /// A slot whose value in a new context is <paramref name="initial"/>: that one value is shared by every context
    /// until one sets its own, so give it only values nobody changes in place (delegates, texts, numbers); a list,
    /// table or other mutable value needs the create overload.
    /// </summary>
    public ContextSlot(T initial) : this(_ => initial)
    {
    }

    internal int Index { get; }

    /// <summary>The value in the calling flow's context.</summary>
    public T Value
    {
        get => ClientContext.Current.Get(this);
        set => ClientContext.Current.Set(this, value);
    }

    /// <summary>The value in <paramref name="context"/>.</summary>
    public T In(ClientContext context) => context.Get(this);

    internal T Create(ClientContext context) => create(context);
}

// The next slot's index, shared by slots of every value type.
internal static class SlotCounter
{
    public static int Next = -1;
}
