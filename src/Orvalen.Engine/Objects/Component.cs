using System.Collections;

namespace Orvalen.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Engine.SceneObject"/>. Override the hooks you need:
/// <list type="bullet">
/// <item><see cref="OnCreated"/>: once, when the component first sits on an object active in the hierarchy.</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/>: at once, whenever enabled × active-in-hierarchy changes.</item>
/// <item><see cref="OnStart"/>: once, in phase 2 of the first frame in which it is enabled and active.</item>
/// <item><see cref="OnUpdate"/>: every frame in phase 3 once started, by <see cref="UpdateOrder"/> then creation order.</item>
/// <item><see cref="OnDestroyed"/>: in phase 8 after it or its object was destroyed (only if created).</item>
/// <item><see cref="OnAppPause"/>/<see cref="OnAppQuit"/>: in phase 1, when the platform reports it.</item>
/// </list>
/// An exception from a hook is logged with the object's path and the component's type; the frame goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private int updateOrder;

    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException("The component is not on an object yet.");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (Owner is null)
            {
                enabled = value;
                return;
            }
            Owner.Host.CheckThread("Enabling a component");
            if (!Alive) throw new ObjectDestroyedException(Owner.Name, "Enabling a component");
            if (enabled == value) return;
            enabled = value;
            (this as Graphic)?.Recount();
            Owner.Host.Objects.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => Alive && enabled && Owner!.ActiveInHierarchy;

    /// <summary>Lower runs first in phase 3. Read when the component starts.</summary>
    public int UpdateOrder
    {
        get => updateOrder;
        set => updateOrder = value;
    }

    internal SceneObject? Owner { get; private set; }

    internal long CreationIndex { get; private set; }

    internal bool Destroyed { get; set; }

    internal bool Alive => !Destroyed && Owner is { Alive: true };

    internal bool Created { get; set; }

    internal bool NotifiedEnabled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Created and not started, but disabled or inactive: out of the start list until a refresh finds it ready.</summary>
    internal bool StartParked { get; set; }

    internal bool InUpdateList { get; set; }

    internal List<Routine>? Routines { get; set; }

    /// <summary>Runs the routine's first step now; it then resumes as its yields say. See <see cref="Routine"/>.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.Host.Routines.Start(this, routine, parent: null);
    }

    public void StopRoutine(Routine? routine)
    {
        SceneObject.Host.CheckThread("StopRoutine");
        if (routine is not null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        SceneObject.Host.CheckThread("StopAllRoutines");
        Engine.Routine.StopAll(this);
    }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>True when the app goes to the background, false when it returns.</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }

    protected internal virtual void OnAppQuit()
    {
    }

    public override string ToString() => Owner is null ? GetType().Name : $"{Owner.Path} ({GetType().Name})";

    internal void Attach(SceneObject owner, long creationIndex)
    {
        Owner = owner;
        CreationIndex = creationIndex;
    }

    /// <summary>A field-by-field copy with the engine's own state reset, for instantiation.</summary>
    internal Component CloneDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy.Owner = null;
        copy.Destroyed = false;
        copy.Created = false;
        copy.NotifiedEnabled = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.StartParked = false;
        copy.InUpdateList = false;
        copy.Routines = null;
        return copy;
    }
}
