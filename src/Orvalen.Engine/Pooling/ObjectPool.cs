namespace Orvalen.Engine;

/// <summary>
/// Reusable objects, first in first out. <see cref="Take"/> hands out the oldest free object (or a new
/// one) after the take clean-up; <see cref="Return"/> runs the return clean-up and, for scene objects
/// and components, parks the object under an inactive holder, so reparenting it under an active
/// parent later enables it again. Returning a free object again throws; null is ignored. Objects
/// destroyed while free (their scene unloaded) are skipped.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> create;
    private readonly Action<T>? onTake;
    private readonly Action<T>? onReturn;
    private readonly Queue<T> free = new();
    private readonly HashSet<T> freeSet = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Func<T> create, Action<T>? onTake = null, Action<T>? onReturn = null, SceneObject? holder = null)
    {
        this.create = create ?? throw new ArgumentNullException(nameof(create));
        this.onTake = onTake;
        this.onReturn = onReturn;
        Holder = holder;
    }

    /// <summary>Where free scene objects wait; null keeps them where they are.</summary>
    public SceneObject? Holder { get; }

    public int FreeCount => free.Count;

    /// <summary>An inactive, persistent object to hold a pool's free scene objects.</summary>
    public static SceneObject CreateHolder(string name)
    {
        var holder = new SceneObject(name);
        holder.SetActive(false);
        holder.Host.Scenes.MakePersistent(holder);
        return holder;
    }

    public T Take()
    {
        while (free.TryDequeue(out var item))
        {
            freeSet.Remove(item);
            if (IsDead(item)) continue;
            onTake?.Invoke(item);
            return item;
        }
        var made = create();
        onTake?.Invoke(made);
        return made;
    }

    public void Return(T? item)
    {
        if (item is null) return;
        if (!freeSet.Add(item)) throw new InvalidOperationException("The object is already free in this pool.");
        onReturn?.Invoke(item);
        if (Holder.IsAlive() && SceneObjectOf(item) is { } sceneObject && sceneObject.IsAlive())
            sceneObject.Transform.SetParent(Holder!.Transform, keepWorldPose: false);
        free.Enqueue(item);
    }

    private static SceneObject? SceneObjectOf(T item) => item switch
    {
        SceneObject sceneObject => sceneObject,
        Component component => component.SceneObject,
        _ => null,
    };

    private static bool IsDead(T item) => item switch
    {
        SceneObject sceneObject => !sceneObject.IsAlive(),
        Component component => !component.IsAlive(),
        _ => false,
    };
}
