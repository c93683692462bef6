using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are cached and
/// recomputed only after something above them changed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool dirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;

    /// <summary>
    /// Raycast-target graphics (enabled, flagged) on this object and below, active or not: the pointer pass skips a
    /// subtree that has none. Kept up to date by the graphics and by every change of parent.
    /// </summary>
    internal int RaycastTargets;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            Changing();
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Changing();
            localRotation = Engine.Rotation.Normalised(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            Changing();
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set
        {
            Changing();
            localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            Changing();
            var world = Engine.Rotation.Normalised(value);
            localRotation = Parent is null ? world : Engine.Rotation.Normalised(Quaternion.Conjugate(Parent.Rotation) * world);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>The world scale: the product of the scales up the chain (rotation skew is ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>Local space to world space, as a row-vector matrix.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set
        {
            // A zero direction names no rotation: keep the current one.
            if (value.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.FromTo(Vector3.UnitX, value);
        }
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set
        {
            // A zero direction names no rotation: keep the current one.
            if (value.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.FromTo(Vector3.UnitY, value);
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            // A zero direction names no rotation: keep the current one.
            if (value.LengthSquared() > 1e-12f) Rotation = Engine.Rotation.LookRotation(value, Vector3.UnitY);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inverse)
            ? Vector3.Transform(world, inverse)
            : Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>A local vector to world space, scale included, translation not.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene.RootIndex(this) : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        Changing();
        var list = Parent is null ? SceneObject.Scene.RootList : Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Same as <c>SetParent(parent, true)</c>: the world pose stays.</summary>
    public void SetParent(Transform? parent) => SetParent(parent, keepWorldPose: true);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its scene), last among the children.
    /// With <paramref name="keepWorldPose"/> the local values are recomputed so the world pose stays;
    /// without it the local values stay. The subtree joins the parent's scene.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose)
    {
        SceneObject.CheckMutable("SetParent");
        if (parent is not null)
        {
            parent.SceneObject.CheckMutable("SetParent");
            for (var t = parent; t is not null; t = t.Parent)
                if (t == this) throw new InvalidOperationException($"{SceneObject.Path} cannot be parented under its own subtree.");
        }
        if (parent == Parent) return;
        var wasDormant = SceneObject.Dormant;

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorldPose)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        if (Parent is null) SceneObject.Scene.RootList.Remove(this);
        else
        {
            Parent.children.Remove(this);
            Parent.AddRaycastTargets(-RaycastTargets);
        }
        Parent = parent;
        if (parent is null) SceneObject.Scene.RootList.Add(this);
        else
        {
            parent.children.Add(this);
            parent.AddRaycastTargets(RaycastTargets);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene, asRoot: false);
        }

        if (keepWorldPose)
        {
            if (parent is null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(position);
                localRotation = Engine.Rotation.Normalised(Quaternion.Conjugate(parent.Rotation) * rotation);
                var above = parent.LossyScale;
                localScale = new Vector3(Divide(scale.X, above.X), Divide(scale.Y, above.Y), Divide(scale.Z, above.Z));
            }
        }
        MarkDirty(force: true);
        RectTransform.ParentsChanged();
        // Leaving the template store wakes the subtree even though no active flag changed.
        SceneObject.ParentChanged(force: wasDormant != SceneObject.Dormant);
    }

    /// <summary>The child of exactly this name, first in order; "a/b" looks down a path.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    internal List<Transform> ChildList => children;

    /// <summary>Copies local values from another transform (used when copying objects).</summary>
    internal void CopyLocal(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirty(force: true);
    }

    /// <summary>Sets the local values without thread or life checks (the copy of a root placed in the world).</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        MarkDirty(force: true);
    }

    /// <summary>Attaches a freshly made child without the checks and pose work of <see cref="SetParent(Transform?, bool)"/>.</summary>
    internal void AttachFresh(Transform child)
    {
        child.Parent = this;
        children.Add(child);
        AddRaycastTargets(child.RaycastTargets);
        child.MarkDirty(force: true);
        RectTransform.ParentsChanged();
    }

    /// <summary>Adds to the raycast-target count of this object and every one above it.</summary>
    internal void AddRaycastTargets(int delta)
    {
        if (delta == 0) return;
        for (var t = this; t is not null; t = t.Parent) t.RaycastTargets += delta;
    }

    private void Changing()
    {
        var owner = SceneObject;
        owner.Host.CheckThread("Changing a transform");
        if (!owner.Alive && !owner.Host.Objects.TearingDown) throw new ObjectDestroyedException(owner.Name, "Changing a transform");
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // A dirty node's whole subtree is dirty, so marking can stop at the first dirty one.
    private void MarkDirty(bool force = false)
    {
        if (dirty && !force) return;
        dirty = true;
        foreach (var child in children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
            worldMatrix = local;
        }
        else
        {
            Parent.Refresh();
            worldMatrix = local * Parent.worldMatrix;
            worldPosition = new Vector3(worldMatrix.M41, worldMatrix.M42, worldMatrix.M43);
            worldRotation = Engine.Rotation.Normalised(Parent.worldRotation * localRotation);
            worldScale = Parent.worldScale * localScale;
        }
        dirty = false;
    }
}
