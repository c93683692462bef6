/*
 * Copying takes two passes. CopyTree builds the new objects, clones their components and records
 * each original with its copy in a map; CopyFields then rewrites the clones' reference fields
 * through that map. The second pass waits for the first because a field may point to an object
 * further down the tree. Lifecycle hooks are suppressed during both, and the closing
 * RefreshHierarchy runs them on the wired copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvalen.Engine;

/// <summary>
/// Instantiation: a deep copy of an object with its children, components, local values, active
/// flags, layers and names. Component fields are copied; references to objects, transforms and
/// components inside the copied subtree point to the copies, others stay; lists and arrays are new
/// containers; delegates are dropped, except target-bound listeners of <see cref="EngineEvent"/>,
/// which follow their target. Other objects (assets) are shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent)
    {
        // Throws on the wrong thread or for a destroyed object, before anything has been created.
        original.CheckMutable("Instantiate");
        if (parent is not null) parent.SceneObject.CheckMutable("Instantiate under");
        var host = original.Host;
        // Keyed by identity, so a component type that overrides Equals cannot be mistaken for
        // another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var scene = parent?.SceneObject.Scene ?? host.Scenes.SceneForNewObjects;

        SceneObject root;
        using (host.Objects.Suppress())
        {
            root = CopyTree(original, scene, null, map, pairs);
            // Attaching waits until CopyTree has returned: when the parent lies inside the
            // original, an earlier attach would change a child list while it is being enumerated.
            if (parent is not null)
            {
                // The SceneObject constructor lists every new object as a root and AttachFresh
                // does not undo that, so without this the copy would be both root and child.
                scene.RootList.Remove(root.Transform);
                parent.AttachFresh(root.Transform);
            }
            else root.Transform.SetLocal(original.Transform.Position, original.Transform.Rotation, original.Transform.LossyScale);

            object Remap(object value) => map.TryGetValue(value, out var copy) ? copy : value;
            foreach (var (from, to) in pairs) CopyFields(from, to, Remap);
        }
        // Must follow the using block, since Refresh runs no hooks while suppression is held.
        host.Objects.RefreshHierarchy(root, force: true);
        return root;
    }

    private static SceneObject CopyTree(SceneObject from, Scene scene, SceneObject? parentCopy, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(from.Host, from.Name, scene);
        if (parentCopy is not null)
        {
            scene.RootList.Remove(copy.Transform);
            parentCopy.Transform.AttachFresh(copy.Transform);
        }
        copy.Transform.CopyLocal(from.Transform);
        copy.SetActiveSelfQuietly(from.ActiveSelf);
        // The constructor sets this to true; it stays false until RefreshHierarchy works it out
        // from the flags and parents.
        copy.SetActiveInHierarchy(false);
        copy.SetLayerQuietly(from.Layer);
        map[from] = copy;
        map[from.Transform] = copy.Transform;
        foreach (var component in from.ComponentList)
        {
            // Skipped components get no map entry, so a copied field that refers to one keeps the
            // original reference.
            if (!component.Alive) continue;
            var clone = component.CloneDetached();
            copy.AddComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in from.Transform.ChildList)
            if (child.SceneObject.Alive) CopyTree(child.SceneObject, scene, copy, map, pairs);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Func<object, object> remap)
    {
        foreach (var field in Fields(from.GetType()))
        {
            var value = field.GetValue(from);
            if (value is null) continue;
            var copied = CopyValue(value, remap);
            // Nulls and unchanged references are not written, which relies on the clone already
            // holding the original's field values.
            if (!ReferenceEquals(copied, value)) field.SetValue(to, copied);
        }
    }

    /// <summary>
    /// Recurses into containers: a list of [child, null, outsider] becomes a new list of [child's
    /// copy, null, outsider].
    /// </summary>
    private static object? CopyValue(object value, Func<object, object> remap)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return remap(value);
            case IRemappable remappable:
                return remappable.CopyRemapped(remap);
            case Delegate:
                return null;
            case Array array:
                var copy = (Array)array.Clone();
                // Value-type elements are complete after Clone; references inside structs are not
                // remapped.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, remap), i);
                return copy;
            // Matches List<T> itself only; a subclass or a dictionary falls to the default and is
            // shared with the original.
            case IList list when value.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>):
                var fresh = (IList)Activator.CreateInstance(type, list.Count)!;
                // A dropped delegate is added as null, so count and indexes stay the same.
                foreach (var item in list) fresh.Add(item is null ? null : CopyValue(item, remap));
                return fresh;
            default:
                return value;
        }
    }

    /// <summary>The reference-type instance fields a component type declares (value fields come with the clone).</summary>
    private static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately. Component's own fields are left out.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!field.FieldType.IsValueType) fields.Add(field);
        return [.. fields];
    });
}
