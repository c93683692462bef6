using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Moves its content inside its viewport by dragging or the wheel, clamped at the ends, without inertia.
/// The viewport (a <see cref="RectMask"/>) clips drawing and hits. The vertical position is 1 at the top
/// and 0 at the bottom.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartContent, dragStartPointer;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; the scroll view's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public EngineEvent<Vector2> OnValueChanged { get; private set; } = new();

    private RectTransform? View => Viewport ?? SceneObject.GetComponent<RectTransform>();

    /// <summary>How far the content can move on each axis (content size beyond the viewport, at least 0).</summary>
    private Vector2 Range
    {
        get
        {
            if (Content is null || View is null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, Content.Size - View.Size);
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = Range.Y;
            if (range <= 0 || Content is null || View is null) return 1;
            return 1 - Math.Clamp(ContentOffset().Y / range, 0, 1);
        }
        set
        {
            if (Content is null || View is null) return;
            var offset = ContentOffset();
            offset.Y = (1 - Math.Clamp(value, 0, 1)) * Range.Y;
            SetContentOffset(offset);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            float range = Range.X;
            if (range <= 0 || Content is null) return 0;
            return Math.Clamp(-ContentOffset().X / range, 0, 1);
        }
        set
        {
            if (Content is null || View is null) return;
            var offset = ContentOffset();
            offset.X = -Math.Clamp(value, 0, 1) * Range.X;
            SetContentOffset(offset);
        }
    }

    // The content's top-left corner relative to the viewport's top-left corner, in the viewport's space:
    // x ≤ 0 scrolls right, y ≥ 0 scrolls down.
    private Vector2 ContentOffset()
    {
        var view = View!;
        var c = Content!;
        var vr = view.Rect;
        var cr = c.Rect;
        var local = ToView(c, new Vector2(cr.X, cr.YMax));
        return new Vector2(local.X - vr.X, local.Y - vr.YMax);
    }

    private Vector2 ToView(RectTransform rt, Vector2 point)
    {
        var world = Vector3.Transform(new Vector3(point, 0), rt.Transform.LocalToWorld);
        Matrix4x4.Invert(View!.Transform.LocalToWorld, out var inv);
        var v = Vector3.Transform(world, inv);
        return new Vector2(v.X, v.Y);
    }

    private void SetContentOffset(Vector2 offset)
    {
        var range = Range;
        offset.X = Horizontal ? Math.Clamp(offset.X, -range.X, 0) : ContentOffset().X;
        offset.Y = Vertical ? Math.Clamp(offset.Y, 0, range.Y) : ContentOffset().Y;
        var delta = offset - ContentOffset();
        if (delta == Vector2.Zero) return;
        // Offsets are in the viewport's space; the content moves in its parent's.
        var c = Content!;
        var worldDelta = Vector3.TransformNormal(new Vector3(delta, 0), View!.Transform.LocalToWorld);
        var parent = c.Transform.Parent;
        Vector3 localDelta = worldDelta;
        if (parent is not null && Matrix4x4.Invert(parent.LocalToWorld, out var inv)) localDelta = Vector3.TransformNormal(worldDelta, inv);
        c.Transform.LocalPosition += localDelta;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private bool ViewPoint(PointerEventData e, Vector2 screen, out Vector2 p)
    {
        p = default;
        return View is { } v && EventSystem.ScreenPointToLocalPoint(v, screen, e.EventCamera, out p);
    }

    // Measured from the press, so the content stays under the finger from the first pixel.
    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || View is null || !ViewPoint(e, e.PressPosition, out dragStartPointer)) return;
        dragStartContent = ContentOffset();
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content is null || View is null || !ViewPoint(e, e.Position, out var p)) return;
        SetContentOffset(dragStartContent + (p - dragStartPointer));
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    public void OnScroll(PointerEventData e, float wheel)
    {
        if (Content is null || View is null) return;
        var offset = ContentOffset();
        // Wheel up (positive) shows what is above.
        if (Vertical) offset.Y -= wheel * ScrollSensitivity;
        else if (Horizontal) offset.X += wheel * ScrollSensitivity;
        SetContentOffset(offset);
    }
}
