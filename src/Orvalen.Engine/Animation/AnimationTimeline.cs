/*
 * Plays keyframed clips on a scene object and its descendants, and calls methods on the object's
 * components at set moments. States are added first, then the transitions that name them, then
 * triggers can be set. While enabled, the timeline is registered with a frame stepper, whose Step
 * call runs TryTransition, Advance (which fires events) and Apply in that order. What changes
 * during playback sits in one Playhead, while the states and transitions hold the definition. Play
 * and Reset enter a state and write its first pose outside the frame step.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Orvalen.Engine;

/// <summary>
/// A state machine of clips built in code. A trigger set by name stays set until a transition takes it or it is
/// cleared; at most one transition is made per frame (in phase 5 after the tweens), so two triggers set in one
/// frame act in two frames. Events fire once each time their moment is passed, in time order, also when one
/// frame passes several. Deactivating the object returns it to its entry state.
/// </summary>
public sealed class AnimationTimeline : Component, IFrameStepped
{
    /// <summary>
    /// Reflection results by component type and event name, shared by all timelines. A null result
    /// is stored as well, so a component without the method is searched once, not at each event.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> receivers = new();

    private readonly List<TimelineState> states = [];
    private readonly List<Transition> transitions = [];
    private readonly PerCopy<Playhead> playhead = new();

    private Playhead Head => playhead.Value ??= new Playhead();

    /// <summary>The state the timeline starts in: the first one added.</summary>
    public TimelineState? EntryState => states.Count > 0 ? states[0] : null;

    /// <summary>
    /// Falls back to the entry state while nothing has been entered, so this can be set although
    /// Head.State is still null.
    /// </summary>
    public TimelineState? CurrentState => Head.State ?? EntryState;

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => Head.Time;

    public TimelineState AddState(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Written as a negated test so that NaN is refused too. A zero length would keep the wrap
        // loop in Advance turning without ever using up the frame's time.
        if (!(length > 0) || !float.IsFinite(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "must be above 0");
        if (states.Exists(s => s.Name == name))
            throw new ArgumentException($"state \"{name}\" exists already", nameof(name));
        var state = new TimelineState(name, length, loop);
        states.Add(state);
        return state;
    }

    /// <summary>From one state to another when the trigger is set, or at the end of the clip when the trigger is null.</summary>
    public void AddTransition(string from, string to, string? trigger = null)
    {
        // Both states must have been added before. TryTransition relies on this check when it
        // looks up the target state without testing for null.
        if (Find(from) is null || Find(to) is null)
        {
            Logger.Alert($"{this}: transition {from} -> {to} names an unknown state; ignored");
            return;
        }
        transitions.Add(new Transition(from, to, trigger));
    }

    public void SetTrigger(string name)
    {
        // A trigger is accepted if any transition uses it, whatever the current state; it then
        // waits until a state is reached that has such a transition. Setting it twice before that
        // counts once.
        if (!transitions.Exists(t => t.Trigger == name))
        {
            Logger.Alert($"{this}: unknown trigger \"{name}\"; ignored");
            return;
        }
        Head.Triggers.Add(name);
    }

    public void ResetTrigger(string name) => Head.Triggers.Remove(name);

    public bool IsTriggerSet(string name) => Head.Triggers.Contains(name);

    /// <summary>Jumps to a state at once, from its start.</summary>
    public void Play(string state)
    {
        if (Find(state) is not { } found)
        {
            Logger.Alert($"{this}: unknown state \"{state}\"; ignored");
            return;
        }
        // The pose changes at once, but events at time 0 wait for the next Step. Triggers already
        // set stay set.
        Enter(found);
        Apply();
    }

    private TimelineState? Find(string name) => states.Find(s => s.Name == name);

    protected internal override void OnEnabled()
    {
        FrameSteppers<AnimationTimeline>.For(Host, FrameSteppers<AnimationTimeline>.TimelineOrder).Add(this);
        Reset();
    }

    protected internal override void OnDisabled()
    {
        FrameSteppers<AnimationTimeline>.For(Host, FrameSteppers<AnimationTimeline>.TimelineOrder).Remove(this);
        // A destroyed object is disabled on its way out; there is no pose to return to then.
        if (Alive)
            Reset();
    }

    protected internal override void OnDestroyed() => FrameSteppers<AnimationTimeline>.For(Host, FrameSteppers<AnimationTimeline>.TimelineOrder).Remove(this);

    private void Reset()
    {
        Head.Triggers.Clear();
        if (EntryState is { } entry)
        {
            Enter(entry);
            Apply();
        }
    }

    private void Enter(TimelineState state)
    {
        var head = Head;
        head.State = state;
        head.Time = 0;
        // Tells the next Advance to count events lying exactly at the start, which its range would
        // otherwise leave out.
        head.Fresh = true;
    }

    /// <summary>One frame: at most one transition, then the clip advances, its events fire and its pose is written.</summary>
    void IFrameStepped.Step(float dt) => Step(dt);

    internal void Step(float dt)
    {
        if (CurrentState is not { } state)
            return;
        var head = Head;
        // Reset enters nothing when the timeline is enabled before its first state is added; the
        // entry state is then entered here.
        if (head.State is null)
            Enter(state);
        TryTransition(state);
        Advance(dt);
        Apply();
    }

    private void TryTransition(TimelineState state)
    {
        var head = Head;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // Remove comes last on purpose: the trigger is used up only by a transition that
            // leaves the current state. If several triggers are set, the transition added first
            // wins.
            if (t.From != state.Name || t.Trigger is null || !head.Triggers.Remove(t.Trigger))
                continue;
            Enter(Find(t.To)!);
            return;
        }
        // Transitions without a trigger need a clip that ends, so a looping state is left only by
        // trigger or Play. With length 1, time 0.9 and a step of 0.2, the time stops at 1 and the
        // next Step makes the transition.
        if (state.Loop || head.Time < state.Length)
            return;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == state.Name && t.Trigger is null)
            {
                Enter(Find(t.To)!);
                return;
            }
        }
    }

    /// <summary>
    /// Moves the time on and fires the events passed. In a loop of length 1 at 0.9, a step of 0.3
    /// first fires events after 0.9 up to 1, then those from 0 up to 0.2, and leaves the time at
    /// 0.2.
    /// </summary>
    private void Advance(float dt)
    {
        var head = Head;
        var state = head.State!;
        var from = head.Time;
        var inclusive = head.Fresh;
        head.Fresh = false;
        var to = from + Math.Max(0, dt);
        while (true)
        {
            var end = state.Loop ? Math.Min(to, state.Length) : to;
            Fire(state, from, end, inclusive);
            if (!state.Loop || to < state.Length)
            {
                head.Time = state.Loop ? to : Math.Min(to, state.Length);
                return;
            }
            // The clip wrapped: events from its start are passed again.
            to -= state.Length;
            from = 0;
            inclusive = true;
            if (to <= 0)
            {
                // Exactly at the wrap: the new pass's moment 0 is still ahead.
                head.Time = 0;
                head.Fresh = true;
                return;
            }
        }
    }

    private void Fire(TimelineState state, float from, float to, bool inclusive)
    {
        var events = state.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // The start is excluded and the end included, so an event at 0.5 fires in the step
            // that ends at 0.5 and not again in the one that starts there.
            if ((e.Time > from || (inclusive && e.Time >= from)) && e.Time <= to)
            {
                Deliver(e);
                if (Head.State != state)
                    return;
            }
        }
    }

    private void Deliver(TimelineEvent e)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var method = receivers.GetOrAdd((component.GetType(), e.Name), static key => FindReceiver(key.Item1, key.Item2));
            if (method is null)
                continue;
            try
            {
                // A receiver with an int parameter gets 0 when the event has no argument; one
                // without parameters never sees the argument.
                method.Invoke(component, method.GetParameters().Length == 0 ? null : [e.Argument ?? 0]);
            }
            catch (TargetInvocationException ex)
            {
                // The receiver's own exception is logged and the loop goes on, so the other
                // components still get the event.
                Logger.Write(LogLevel.LogFatalError, $"{this}: animation event {e.Name} threw", ex.InnerException ?? ex);
            }
        }
    }

    private static MethodInfo? FindReceiver(Type type, string name)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name)
                continue;
            var parameters = method.GetParameters();
            if (parameters.Length == 0 || parameters.Length == 1 && parameters[0].ParameterType == typeof(int))
                return method;
        }
        return null;
    }

    private void Apply()
    {
        var head = Head;
        if (head.State is not { } state)
            return;
        var tracks = state.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            // Evaluate reads the first key without a check, so empty tracks must be skipped here.
            // A missing target only skips its own track.
            if (track.KeyCount == 0 || Target(head, track) is not { } target)
                continue;
            var value = track.Evaluate(head.Time);
            switch (track.Property)
            {
                case TimelineProperty.LocalPosition:
                    target.LocalPosition = value;
                    break;
                case TimelineProperty.LocalEulerAngles:
                    target.LocalEulerAngles = value;
                    break;
                case TimelineProperty.LocalScale:
                    target.LocalScale = value;
                    break;
                case TimelineProperty.CanvasGroupAlpha:
                    if (target.SceneObject.GetComponent<CanvasGroup>() is { } group)
                        group.Alpha = value.X;
                    break;
                case TimelineProperty.Active:
                    // Boolean keys are stored as 1 or 0 in X, so 0.5 separates them.
                    var active = value.X >= 0.5f;
                    // The timeline's own object is left out, since switching it off would disable
                    // this timeline in the middle of its step.
                    if (target.SceneObject.ActiveSelf != active && target != Transform)
                        target.SceneObject.SetActive(active);
                    break;
            }
        }
    }

    private Transform? Target(Playhead head, TimelineTrack track)
    {
        if (track.Path.Length == 0)
            return Transform;
        if (head.Targets.TryGetValue(track.Path, out var cached) && cached.SceneObject.Alive)
            return cached;
        var found = Transform.Find(track.Path);
        // Only hits are stored, so a path with no object yet is searched again at each Apply and
        // starts working once the object appears.
        if (found is not null)
            head.Targets[track.Path] = found;
        return found;
    }

    private sealed record Transition(string From, string To, string? Trigger);

    private sealed class Playhead
    {
        public TimelineState? State;
        public float Time;
        public bool Fresh = true;
        public readonly HashSet<string> Triggers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Transform> Targets = new(StringComparer.Ordinal);
    }
}
