using System.Collections.Concurrent;
using System.Reflection;

namespace Orvalen.Engine;

/// <summary>
/// Drives the component hooks of one host: created/enabled at once, starts in phase 2, per-frame
/// hooks in phase 3, disabled/destroyed hooks and detaching in phase 8.
/// </summary>
internal sealed class ObjectLifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> updates = new();

    private readonly List<Component> updateList = [];
    private readonly List<SceneObject> deadObjects = [];
    private readonly List<Component> deadComponents = [];
    private List<Component> pendingStarts = [];
    private List<Component> startBatch = [];
    // The batch position being started, or -1 outside the start phase.
    private int startCursor = -1;
    private long nextCreationIndex;
    private int suppressed;
    private bool compactUpdates;

    public long NextCreationIndex() => ++nextCreationIndex;

    /// <summary>True while phase 8 runs the last hooks, which may still touch their own dying objects.</summary>
    public bool TearingDown { get; private set; }

    /// <summary>While held, adding components and building trees runs no hooks (copies are wired up first).</summary>
    public Suppression Suppress()
    {
        suppressed++;
        return new Suppression(this);
    }

    /// <summary>Brings one component's hooks up to date with its enabled flag and its object's state.</summary>
    public void Refresh(Component component)
    {
        var owner = component.Owner!;
        if (component.StartParked && component.Alive && component.Enabled && owner.ActiveInHierarchy) Unpark(component);
        if (suppressed > 0 || owner.Dormant || !component.Alive) return;
        if (!component.Created)
        {
            if (!owner.ActiveInHierarchy) return;
            component.Created = true;
            Invoke(component, Hook.Created);
            if (!component.Alive) return;
            QueueStart(component);
        }
        var wanted = component.Enabled && owner.ActiveInHierarchy;
        if (wanted == component.NotifiedEnabled) return;
        component.NotifiedEnabled = wanted;
        Invoke(component, wanted ? Hook.Enabled : Hook.Disabled);
    }

    /// <summary>Recomputes active-in-hierarchy below (and including) the object, parent first, and runs the hooks that changes.</summary>
    public void RefreshHierarchy(SceneObject sceneObject, bool force = false)
    {
        var parent = sceneObject.Transform.Parent;
        var active = sceneObject.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        var changed = active != sceneObject.ActiveInHierarchy;
        if (!changed && !force) return;
        sceneObject.SetActiveInHierarchy(active);
        var components = sceneObject.ComponentList;
        // Indexes, not enumerators: a routine's finally block or a hook may add components.
        if (!active)
            for (var i = 0; i < components.Count; i++) Routine.StopAll(components[i]);
        for (var i = 0; i < components.Count; i++) Refresh(components[i]);
        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RefreshHierarchy(children[i].SceneObject, force);
    }

    public void Kill(SceneObject sceneObject)
    {
        MarkDead(sceneObject);
        deadObjects.Add(sceneObject);
    }

    public void Kill(Component component)
    {
        component.Destroyed = true;
        component.Owner?.ComponentsChanged();
        Routine.StopAll(component);
        deadComponents.Add(component);
        compactUpdates |= component.InUpdateList;
    }

    /// <summary>Phase 2, after the scene operations: starts what is enabled and active, in creation order.</summary>
    public void RunStarts()
    {
        if (pendingStarts.Count == 0) return;
        // Components created by these starts wait for the next frame: they go to a fresh list.
        (startBatch, pendingStarts) = (pendingStarts, startBatch);
        try
        {
            // Indexes: a start may make a parked component ready, and it joins this batch if it comes later.
            for (startCursor = 0; startCursor < startBatch.Count; startCursor++)
            {
                var component = startBatch[startCursor];
                component.StartQueued = false;
                if (!component.Alive) continue;
                if (!component.Enabled || !component.Owner!.ActiveInHierarchy)
                {
                    // Hidden or disabled: walked no more each frame; the refresh that makes it ready queues it again.
                    component.StartParked = true;
                    continue;
                }
                component.Started = true;
                Invoke(component, Hook.Start);
                if (component.Alive && HasUpdate(component.GetType())) InsertForUpdate(component);
            }
        }
        finally
        {
            startCursor = -1;
            startBatch.Clear();
        }
    }

    /// <summary>Phase 3.</summary>
    public void RunUpdates()
    {
        for (var i = 0; i < updateList.Count; i++)
        {
            var component = updateList[i];
            if (component.Alive && component.Enabled && component.Owner!.ActiveInHierarchy) Invoke(component, Hook.Update);
        }
    }

    /// <summary>Phase 8: disabled and destroyed hooks (children first), then the objects leave their parents and scenes.</summary>
    public void RunDestroys()
    {
        TearingDown = true;
        try
        {
            RunDestroyRounds();
        }
        finally
        {
            TearingDown = false;
        }
        if (compactUpdates) CompactUpdates();
    }

    private void RunDestroyRounds()
    {
        for (var round = 0; round < 100 && (deadObjects.Count > 0 || deadComponents.Count > 0); round++)
        {
            var objects = deadObjects.ToArray();
            deadObjects.Clear();
            foreach (var sceneObject in objects)
            {
                TearDown(sceneObject);
                Detach(sceneObject);
            }
            var components = deadComponents.ToArray();
            deadComponents.Clear();
            foreach (var component in components)
            {
                TearDown(component);
                (component as Graphic)?.Uncount(drop: true);
                component.Owner!.ComponentList.Remove(component);
                component.Owner.ComponentsChanged();
            }
        }
    }

    /// <summary>Runs every live, created component's hook of a platform notice, in hierarchy order.</summary>
    public void Broadcast(IEnumerable<Scene> scenes, Hook hook, bool paused = false)
    {
        foreach (var scene in scenes)
            foreach (var root in scene.RootList.ToArray())
                BroadcastTree(root.SceneObject, hook, paused);
    }

    public static bool HasUpdate(Type type) => updates.GetOrAdd(type, static t =>
    {
        var method = t.GetMethod(nameof(Component.OnUpdate), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    });

    private void BroadcastTree(SceneObject sceneObject, Hook hook, bool paused)
    {
        if (!sceneObject.Alive) return;
        foreach (var component in sceneObject.ComponentList.ToArray())
            if (component.Alive && component.Created) Invoke(component, hook, paused);
        foreach (var child in sceneObject.Transform.ChildList.ToArray()) BroadcastTree(child.SceneObject, hook, paused);
    }

    private void MarkDead(SceneObject sceneObject)
    {
        sceneObject.MarkDead();
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            Routine.StopAll(components[i]);
            compactUpdates |= components[i].InUpdateList;
        }
        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) MarkDead(children[i].SceneObject);
    }

    private void TearDown(SceneObject sceneObject)
    {
        foreach (var child in sceneObject.Transform.ChildList.ToArray()) TearDown(child.SceneObject);
        foreach (var component in sceneObject.ComponentList.ToArray()) TearDown(component);
    }

    private void TearDown(Component component)
    {
        if (component.NotifiedEnabled)
        {
            component.NotifiedEnabled = false;
            Invoke(component, Hook.Disabled);
        }
        if (component.Created)
        {
            component.Created = false;
            Invoke(component, Hook.Destroyed);
        }
    }

    private static void Detach(SceneObject sceneObject)
    {
        var parent = sceneObject.Transform.Parent;
        if (parent is null) sceneObject.Scene.RootList.Remove(sceneObject.Transform);
        else
        {
            parent.ChildList.Remove(sceneObject.Transform);
            // Under a dead parent the count goes when that parent's dead subtree leaves its live one. The subtree keeps
            // its parent link: its graphics must not touch the counts above it again.
            if (parent.SceneObject.Alive) parent.AddRaycastTargets(-sceneObject.Transform.RaycastTargets);
            LeaveRaycastCounts(sceneObject);
        }
    }

    private static void LeaveRaycastCounts(SceneObject sceneObject)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++) (components[i] as Graphic)?.Uncount(drop: false);
        var children = sceneObject.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) LeaveRaycastCounts(children[i].SceneObject);
    }

    /// <summary>A parked component became ready: back in creation order, in the running batch when it comes after the one starting.</summary>
    private void Unpark(Component component)
    {
        component.StartParked = false;
        component.StartQueued = true;
        if (startCursor >= 0 && startCursor < startBatch.Count && startBatch[startCursor].CreationIndex < component.CreationIndex)
            InsertByCreation(startBatch, component, after: startCursor);
        else InsertByCreation(pendingStarts, component);
    }

    private void QueueStart(Component component)
    {
        if (component.Started || component.StartQueued) return;
        component.StartQueued = true;
        InsertByCreation(pendingStarts, component);
    }

    private static void InsertByCreation(List<Component> list, Component component, int after = -1)
    {
        var index = list.Count;
        while (index > after + 1 && list[index - 1].CreationIndex > component.CreationIndex) index--;
        list.Insert(index, component);
    }

    private void InsertForUpdate(Component component)
    {
        int low = 0, high = updateList.Count;
        while (low < high)
        {
            var mid = (low + high) / 2;
            var other = updateList[mid];
            var before = other.UpdateOrder < component.UpdateOrder
                || (other.UpdateOrder == component.UpdateOrder && other.CreationIndex < component.CreationIndex);
            if (before) low = mid + 1;
            else high = mid;
        }
        updateList.Insert(low, component);
        component.InUpdateList = true;
    }

    private void CompactUpdates()
    {
        var kept = 0;
        for (var i = 0; i < updateList.Count; i++)
        {
            var component = updateList[i];
            if (component.Alive) updateList[kept++] = component;
            else component.InUpdateList = false;
        }
        updateList.RemoveRange(kept, updateList.Count - kept);
        compactUpdates = false;
    }

    private void Invoke(Component component, Hook hook, bool paused = false)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: component.OnCreated(); break;
                case Hook.Enabled: component.OnEnabled(); break;
                case Hook.Start: component.OnStart(); break;
                case Hook.Update: component.OnUpdate(); break;
                case Hook.Disabled: component.OnDisabled(); break;
                case Hook.Destroyed: component.OnDestroyed(); break;
                case Hook.Pause: component.OnAppPause(paused); break;
                case Hook.Quit: component.OnAppQuit(); break;
            }
        }
        catch (Exception e)
        {
            Logger.Write(LogLevel.LogFatalError, $"{component.Owner!.Path} ({component.GetType().Name}): {hook} hook threw", e);
        }
    }

    internal enum Hook
    {
        Created,
        Enabled,
        Start,
        Update,
        Disabled,
        Destroyed,
        Pause,
        Quit,
    }

    internal readonly struct Suppression(ObjectLifecycle owner) : IDisposable
    {
        public void Dispose() => owner.suppressed--;
    }
}
