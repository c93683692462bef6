namespace Orvalen.Engine;

/// <summary>
/// A control the pointer can use. Not interactable (itself or through a canvas group above) it is dimmed
/// and ignores the pointer; disabled as a component it neither reacts nor changes its tint.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private bool hovered, pressed;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        // By index on the list itself: the tint asks every frame, and an interface's enumerator would be a new object
        // each time (its calls through the interface cost too).
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    internal bool IsPressed => pressed;

    protected internal override void OnCreated() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnUpdate() => ApplyTint();

    protected internal override void OnDisabled()
    {
        hovered = pressed = false;
    }

    internal void ApplyTint()
    {
        if (Owner is null || !IsActiveAndEnabled || TargetGraphic is null) return;
        var c = Colors;
        TargetGraphic.Tint = !IsInteractable() ? c.Disabled : pressed ? c.Pressed : hovered ? c.Highlighted : c.Normal;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        ApplyTint();
    }
}
