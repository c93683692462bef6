using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// The screens open on this host, by the reply interfaces they take. Sessions hand a reply to "the open
/// screen that takes it" here and never name a screen type; a closed screen takes nothing.
/// <para>
/// How a screen plugs in: declare the replies it takes as an interface derived from <see cref="IScreenReplies"/>
/// in network/, implement it on the screen's controller, call <see cref="Open"/> when the screen enters (its
/// start hook) and dispose the result when it exits (its destroy hook); a screen controller does both with its base
/// class's <c>OpenOnRouter()</c> from its start, and its <c>Queue</c> feeds its action list. A session then calls
/// <c>ScreenRouter.Current.Deliver&lt;IThatReplies&gt;(nameof(ScReply), s =&gt; s.Reply(...))</c>; when no screen
/// takes it the reply is dropped with a log line. Opened twice, the later screen takes the replies until it closes.
/// Error routing asks the same way with <see cref="Find{T}"/>. A reply the screen takes on the session's thread
/// (thread-safe on the screen's side) goes through <see cref="Call{T}"/> instead.
/// </para>
/// </summary>
public sealed class ScreenRouter
{
    private static readonly ContextSlot<ScreenRouter> slot = new(static _ => new ScreenRouter());

    private readonly Lock gate = new();
    private readonly List<Entry> open = [];

    /// <summary>The router of the calling flow's client context.</summary>
    public static ScreenRouter Current => slot.Value;

    /// <summary>The router of <paramref name="context"/> (a session keeps the one of the context that made it).</summary>
    public static ScreenRouter Of(ClientContext context) => slot.In(context);

    /// <summary>
    /// Registers <paramref name="screen"/> for every reply interface it implements until the result is disposed.
    /// A screen that is an engine component also stops taking replies once it is destroyed.
    /// </summary>
    public IDisposable Open(object screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var entry = new Entry(this, screen);
        lock (gate) open.Add(entry);
        return entry;
    }

    /// <summary>The open screen that was opened last among those that take <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        lock (gate)
        {
            for (var i = open.Count - 1; i >= 0; i--)
                if (open[i].Screen is T found && open[i].IsOpen) return found;
        }
        return null;
    }

    /// <summary>Whether a screen that takes <typeparamref name="T"/> is open.</summary>
    public bool IsOpen<T>() where T : class => Find<T>() is not null;

    /// <summary>
    /// Queues <paramref name="apply"/> on the action list of the open screen that takes <typeparamref name="T"/>;
    /// false, with a log line naming <paramref name="reply"/>, when none is open.
    /// </summary>
    public bool Deliver<T>(string reply, Action<T> apply) where T : class, IScreenReplies
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (Taker<T>(reply) is not { } screen) return false;
        screen.Queue(() => apply(screen));
        return true;
    }

    /// <summary>
    /// Runs <paramref name="apply"/> at once, on the calling thread, with the open screen that takes
    /// <typeparamref name="T"/>: for replies a screen takes off its action list, under its own lock. False, with
    /// a log line naming <paramref name="reply"/>, when none is open.
    /// </summary>
    public bool Call<T>(string reply, Action<T> apply) where T : class, IScreenReplies
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (Taker<T>(reply) is not { } screen) return false;
        apply(screen);
        return true;
    }

    // The open screen that takes the reply, or none, with the drop logged.
    private T? Taker<T>(string reply) where T : class
    {
        var screen = Find<T>();
        if (screen is null) Logger.Write(LogLevel.Log, "ScreenRouter: dropped " + reply + ", no open screen takes " + typeof(T).Name);
        return screen;
    }

    private void Close(Entry entry)
    {
        lock (gate) open.Remove(entry);
    }

    private sealed class Entry(ScreenRouter router, object screen) : IDisposable
    {
        private volatile bool closed;

        public object Screen { get; } = screen;

        public bool IsOpen => !closed && (Screen is not Component component || component.IsAlive());

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            router.Close(this);
        }
    }
}
