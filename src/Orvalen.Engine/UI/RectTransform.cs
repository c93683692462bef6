using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// A UI object's rectangle: anchors in its parent's rect, a pivot, an anchored position and a size delta.
/// The object's transform still holds the position: the anchored position is its local position measured
/// from the anchor reference point, so moving the transform (tweens, layout) and setting the anchored
/// position are the same thing. When the parent's rect changes, the layout pass moves the object so its
/// anchored position stays.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchorRef;
    private Transform? refParent;
    private bool refKnown;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetKeepingPosition(() => anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetKeepingPosition(() => anchorMax = value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetKeepingPosition(() => pivot = value);
    }

    /// <summary>The size minus the anchors' span of the parent's size (the size itself with joined anchors).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value) return;
            sizeDelta = value;
            Version++;
            changedAt = Interlocked.Increment(ref clock);
        }
    }

    /// <summary>The pivot's position from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - anchorRef;
        }
        set
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            var xy = value + anchorRef;
            if (p.X == xy.X && p.Y == xy.Y) return;
            Transform.LocalPosition = new Vector3(xy, p.Z);
        }
    }

    /// <summary>Moves with every change of size or anchors; caches compare it.</summary>
    internal int Version { get; private set; }

    /// <summary>The width and height.</summary>
    public Vector2 Size
    {
        get
        {
            // Sizes chain up to the canvas; remember the answer until a rect up the chain changes.
            var parent = Transform.Parent;
            if (Fresh()) return size;
            // A new parent changes the sizes of everything below this object too.
            if (sizeEpoch != -1 && sizeParent != parent) Interlocked.Increment(ref epoch);
            size = RectMath.Size(ParentRect, anchorMin, anchorMax, sizeDelta);
            sizeEpoch = epoch;
            sizeAt = clock;
            sizeParent = parent;
            checkedAt = sizeAt;
            checkedEpoch = sizeEpoch;
            // No rect up the chain changed after now: an upper bound for the rects below that stop here.
            chainChangedAt = sizeAt;
            return size;
        }
    }

    // Bumped by the rare changes that can move any rect's size: a new or gone rect, a new parent. Both
    // counters only grow (other hosts' threads bump them too), so a remembered value never comes back.
    private static int epoch;
    // Counts a rect's own changes of size delta, anchors or pivot: a size holds while no rect up its chain
    // changed after it was worked out, so a bar shrinking every frame leaves every other rect's size alone.
    private static long clock;
    private long changedAt, sizeAt;
    private int sizeEpoch = -1;
    private Transform? sizeParent;
    private Vector2 size;
    // When the chain was last found unchanged: while no rect anywhere changed since, the size is asked for
    // many times a frame (layout, drawing, hits) without walking the chain again. A copied rect brings its
    // original's values, but not its parent.
    private long checkedAt = -1;
    private int checkedEpoch = -1;
    // At that check, no rect up the chain had changed after this; the walk of a rect below stops here.
    private long chainChangedAt;

    private bool CheckedNow(long now, int era) => checkedAt == now && checkedEpoch == era && sizeParent == Transform.Parent;

    /// <summary>The remembered size still holds: no rect up the chain changed since, and none has a new parent.</summary>
    private bool Fresh()
    {
        long now = clock;
        int era = epoch;
        if (CheckedNow(now, era)) return true;
        long newest = 0;
        for (var r = this; r is not null; r = r.ParentRectTransform)
        {
            // A parent checked since the last change answers for the rest of the chain (the layout pass asks
            // parents first).
            if (r != this && r.CheckedNow(now, era))
            {
                newest = Math.Max(newest, r.chainChangedAt);
                break;
            }
            if (r.sizeEpoch != era || r.sizeParent != r.Transform.Parent) return false;
            newest = Math.Max(newest, r.changedAt);
        }
        if (newest > sizeAt) return false;
        checkedAt = now;
        checkedEpoch = era;
        chainChangedAt = newest;
        return true;
    }

    /// <summary>An object moved to another parent: every remembered size is checked again.</summary>
    internal static void ParentsChanged() => Interlocked.Increment(ref epoch);

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public Rect Rect => RectMath.LocalRect(Size, pivot);

    /// <summary>Sets the size on one axis (0 = width, 1 = height) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect.Size;
        var d = sizeDelta;
        if (axis == 0) d.X = size - (anchorMax.X - anchorMin.X) * parent.X;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parent.Y;
        SizeDelta = d;
    }

    public float Width
    {
        get => Size.X;
        set => SetSizeWithCurrentAnchors(0, value);
    }

    public float Height
    {
        get => Size.Y;
        set => SetSizeWithCurrentAnchors(1, value);
    }

    /// <summary>Sets the size whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    public RectTransform? ParentRectTransform
    {
        get
        {
            // Asked for on every rect query up the chain, so the parent's rect component is remembered
            // while the parent stays; a parent without one is looked at again (it may get one later).
            var parent = Transform.Parent;
            if (parent != cachedParent || cachedParentRect is null || !cachedParentRect.Alive)
            {
                cachedParent = parent;
                cachedParentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }
            return cachedParentRect;
        }
    }

    private Transform? cachedParent;
    private RectTransform? cachedParentRect;

    /// <summary>The parent's rect in the parent's space; a parent without a rect counts as a point.</summary>
    internal Rect ParentRect => ParentRectTransform?.Rect ?? default;

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>
    /// Follows the parent's rect: when the anchor reference point moved (the parent was resized, or the
    /// anchors changed), the object moves with it. A new parent just takes the object where it is.
    /// </summary>
    internal void FollowParent()
    {
        var parent = Transform.Parent;
        var fresh = RectMath.AnchorReference(ParentRect, anchorMin, anchorMax, pivot);
        if (refKnown && parent == refParent && fresh != anchorRef)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + fresh.X - anchorRef.X, p.Y + fresh.Y - anchorRef.Y, p.Z);
        }
        anchorRef = fresh;
        refParent = parent;
        refKnown = true;
    }

    private void EnsureReference()
    {
        if (!refKnown || refParent != Transform.Parent) FollowParent();
    }

    private void SetKeepingPosition(Action change)
    {
        var ap = Owner is null ? Vector2.Zero : AnchoredPosition;
        change();
        Version++;
        changedAt = Interlocked.Increment(ref clock);
        if (Owner is null) return;
        anchorRef = RectMath.AnchorReference(ParentRect, anchorMin, anchorMax, pivot);
        refParent = Transform.Parent;
        AnchoredPosition = ap;
    }

    /// <summary>Whether a world point, seen along the normal, falls inside the rect (true shape under rotation and scale).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(world, inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    protected internal override void OnCreated()
    {
        Interlocked.Increment(ref epoch);
        FollowParent();
    }

    protected internal override void OnDestroyed() => Interlocked.Increment(ref epoch);
}
