namespace Orvalen.Engine;

/// <summary>
/// A list of listeners for UI and component events. Listeners bound to a target component survive
/// instantiation (re-pointed at the copy of the target); plain delegates do not. Invoking runs every
/// listener in adding order; one that throws is logged and the rest still run.
/// </summary>
public sealed class EngineEvent : IRemappable
{
    private readonly EventListeners<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>A listener that calls <paramref name="call"/> on <paramref name="target"/>; skipped once the target is dead.</summary>
    public void AddListener<T>(T target, Action<T> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        listeners.AddBound(target, c => call((T)c));
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.Snapshot())
            EventListeners<Action>.Guard(() =>
            {
                if (listener.Bound is not null) listener.Bound(listener.Target!);
                else listener.Plain!();
            });
    }

    object IRemappable.CopyRemapped(Func<object, object> remap)
    {
        var copy = new EngineEvent();
        listeners.CopyBoundInto(copy.listeners, remap);
        return copy;
    }
}

/// <summary>An <see cref="EngineEvent"/> that passes a value (a toggle's state, a slider's value).</summary>
public sealed class EngineEvent<TValue> : IRemappable
{
    private readonly EventListeners<Action<TValue>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<TValue> listener) => listeners.Add(listener);

    public void AddListener<T>(T target, Action<T, TValue> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        listeners.AddBound(target, (c, v) => call((T)c, (TValue)v!));
    }

    public void RemoveListener(Action<TValue> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(TValue value)
    {
        foreach (var listener in listeners.Snapshot())
            EventListeners<Action<TValue>>.Guard(() =>
            {
                if (listener.BoundWithValue is not null) listener.BoundWithValue(listener.Target!, value);
                else listener.Plain!(value);
            });
    }

    object IRemappable.CopyRemapped(Func<object, object> remap)
    {
        var copy = new EngineEvent<TValue>();
        listeners.CopyBoundInto(copy.listeners, remap);
        return copy;
    }
}

/// <summary>The shared listener list behind both event types.</summary>
internal sealed class EventListeners<TPlain> where TPlain : Delegate
{
    private readonly List<Listener> items = [];

    public int Count => items.Count;

    public void Add(TPlain listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        items.Add(new Listener(listener, null, null, null));
    }

    public void AddBound(Component target, Action<Component> call) => items.Add(new Listener(null, target, call, null));

    public void AddBound(Component target, Action<Component, object?> call) => items.Add(new Listener(null, target, null, call));

    public void Remove(TPlain listener)
    {
        var index = items.FindIndex(l => l.Plain is not null && l.Plain.Equals(listener));
        if (index >= 0) items.RemoveAt(index);
    }

    public void Clear() => items.Clear();

    /// <summary>Listeners whose target is gone are left out.</summary>
    public Listener[] Snapshot() => items.Where(l => l.Target is null || l.Target.IsAlive()).ToArray();

    public void CopyBoundInto(EventListeners<TPlain> copy, Func<object, object> remap)
    {
        foreach (var listener in items)
            if (listener.Target is not null)
                copy.items.Add(listener with { Target = (Component)remap(listener.Target) });
    }

    public static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogFatalError, "Event listener threw", e);
        }
    }

    internal sealed record Listener(TPlain? Plain, Component? Target, Action<Component>? Bound, Action<Component, object?>? BoundWithValue);
}
