/*
 * Clicks and the IsOn setter go through Set, which stores the state, updates the graphic, has the
 * group switch the others off and then raises OnValueChanged. Without switch-off, the group's only
 * lit toggle refuses to go off, except through SetIsOnWithoutNotify.
 */
namespace Orvalen.Engine;

/// <summary>An on/off control; in a group one toggle is on and a click cannot switch it off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while on (a check mark).</summary>
    public Graphic? Graphic { get; set; }

    public EngineEvent<bool> OnValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        if (!value && group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        // Stored before the group is told: NotifyOn switches the others off through this same
        // method, and the old one would still count as the only one on and refuse.
        isOn = value;
        if (Graphic is not null) Graphic.Enabled = value;
        if (value) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        if (Graphic is not null) Graphic.Enabled = isOn;
    }
}
