/*
 * Pointer presses and drags go through SetFromPointer, which maps the pointer into the slider's
 * own rect and assigns Value. Both that setter and SetValueWithoutNotify end in Set, which stores
 * the value, moves the fill and handle by their anchors, then raises OnValueChanged if asked. An
 * unchanged value stops early, so neither visuals nor listeners run.
 */
using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A value from 0 to 1 set by pressing or dragging along the slider's rect, left to right.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float value;

    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public EngineEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        // Math.Clamp passes NaN through, and NaN never equals itself, so it would slip past the
        // check below.
        value = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
        if (this.value == value) return;
        this.value = value;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void UpdateVisuals()
    {
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(value, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vector2(value, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(value, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(PointerEventData e)
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is null || !IsInteractable()) return;
        if (!EventSystem.ScreenPointToLocalPoint(rt, e.Position, e.EventCamera, out var local)) return;
        var r = rt.Rect;
        // In a 200-wide rect with a centred pivot r.X is -100, so local x 50 gives 150 / 200 =
        // 0.75. Points beyond the ends are clamped in Set.
        if (r.Width > 0) Value = (local.X - r.X) / r.Width;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e);

    public void OnDrag(PointerEventData e) => SetFromPointer(e);
}
