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
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchorRef;
    private Transform? _refParent;
    private bool _refKnown;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetKeepingPosition(() => _anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetKeepingPosition(() => _anchorMax = value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetKeepingPosition(() => _pivot = value);
    }

    /// <summary>The size minus the anchors' span of the parent's size (the size itself with joined anchors).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            Version++;
            s_epoch++;
        }
    }

    /// <summary>The pivot's position from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - _anchorRef;
        }
        set
        {
            EnsureReference();
            var p = Transform.LocalPosition;
            var xy = value + _anchorRef;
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
            // Sizes chain up to the canvas; remember the answer until any rect anywhere changes.
            var parent = Transform.Parent;
            if (Fresh()) return _size;
            // A new parent changes the sizes of everything below this object too.
            if (_sizeEpoch != -1 && _sizeParent != parent) s_epoch++;
            _size = RectMath.Size(ParentRect, _anchorMin, _anchorMax, _sizeDelta);
            _sizeEpoch = s_epoch;
            _sizeParent = parent;
            return _size;
        }
    }

    // Bumped by every change that can move a rect's size: any size delta, anchor or pivot, a new or gone rect.
    private static int s_epoch;
    private int _sizeEpoch = -1;
    private Transform? _sizeParent;
    private Vector2 _size;

    /// <summary>The remembered size still holds: no rect changed and no one up the chain has a new parent.</summary>
    private bool Fresh()
    {
        for (var r = this; r is not null; r = r.ParentRectTransform)
            if (r._sizeEpoch != s_epoch || r._sizeParent != r.Transform.Parent) return false;
        return true;
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public Rect Rect => RectMath.LocalRect(Size, _pivot);

    /// <summary>Sets the size on one axis (0 = width, 1 = height) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect.Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - (_anchorMax.X - _anchorMin.X) * parent.X;
        else d.Y = size - (_anchorMax.Y - _anchorMin.Y) * parent.Y;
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
            if (parent != _cachedParent || _cachedParentRect is null || !_cachedParentRect.Alive)
            {
                _cachedParent = parent;
                _cachedParentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }
            return _cachedParentRect;
        }
    }

    private Transform? _cachedParent;
    private RectTransform? _cachedParentRect;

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
        var fresh = RectMath.AnchorReference(ParentRect, _anchorMin, _anchorMax, _pivot);
        if (_refKnown && parent == _refParent && fresh != _anchorRef)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + fresh.X - _anchorRef.X, p.Y + fresh.Y - _anchorRef.Y, p.Z);
        }
        _anchorRef = fresh;
        _refParent = parent;
        _refKnown = true;
    }

    private void EnsureReference()
    {
        if (!_refKnown || _refParent != Transform.Parent) FollowParent();
    }

    private void SetKeepingPosition(Action change)
    {
        var ap = Owner is null ? Vector2.Zero : AnchoredPosition;
        change();
        Version++;
        s_epoch++;
        if (Owner is null) return;
        _anchorRef = RectMath.AnchorReference(ParentRect, _anchorMin, _anchorMax, _pivot);
        _refParent = Transform.Parent;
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
        s_epoch++;
        FollowParent();
    }

    protected internal override void OnDestroyed() => s_epoch++;
}
