using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// A toggle panel over one criterion: index 0 is the all-toggle, index v the toggle of value v. Turning a value on
/// turns the all-toggle off; the all-toggle turns the others off; the last value off turns the all-toggle back on.
/// </summary>
public abstract class ValueFilterPanel : Component
{
    public const int Everything = 0;

#pragma warning disable IDE1006 // kept: the panel's list name
    public List<ValueFilterButton> buttonList = [];
#pragma warning restore IDE1006

    internal DeckEditController? Editor { get; set; }

    protected abstract CardFilter.FilterType Type { get; }

    protected abstract int[] AllValues { get; }

    /// <summary>All values for <see cref="Everything"/>, else the one value, added or removed.</summary>
    public void CriateCriteria(int value, bool on) =>
        Editor?.ChangeCardFilter((int)Type, value == Everything ? AllValues : [value], on);

    public void ChangeState(int value, bool on)
    {
        if (buttonList.Count == 0 || value < 0 || value >= buttonList.Count) return;
        var all = buttonList[Everything];
        if (on && value != Everything)
        {
            if (all.IsOn())
            {
                all.SetInteractable(true);
                all.Off();
            }
            buttonList[value].On();
        }
        else if (on)
        {
            all.SetInteractable(false);
            for (var i = 1; i < buttonList.Count; i++)
                if (buttonList[i].IsOn()) buttonList[i].Off();
            all.On();
        }
        else
        {
            buttonList[value].Off();
            if (!buttonList.Any(b => b.IsOn()))
            {
                all.SetInteractable(false);
                all.On();
            }
        }
    }

    /// <summary>The all-toggle on and not interactable, the others off, as the cleared filter has it.</summary>
    public void ResetToggles()
    {
        for (var i = 0; i < buttonList.Count; i++)
        {
            buttonList[i].ToggleButton?.SetIsOnWithoutNotify(i == Everything);
            buttonList[i].SetInteractable(i != Everything);
        }
    }
}

/// <summary>One toggle of a value panel: its value and its toggle.</summary>
public abstract class ValueFilterButton : Component
{
    public Toggle? ToggleButton;

    internal ValueFilterPanel? Panel { get; set; }

    protected abstract int Value { get; }

    public bool IsOn() => ToggleButton?.IsOn ?? false;

    public void On()
    {
        ToggleButton?.SetIsOnWithoutNotify(true);
        Panel?.CriateCriteria(Value, true);
    }

    public void Off()
    {
        ToggleButton?.SetIsOnWithoutNotify(false);
        Panel?.CriateCriteria(Value, false);
    }

    internal void SetInteractable(bool on) => ToggleButton?.Interactable = on;

    /// <summary>The player changed the toggle: Beep2 when it is now on, then the panel's all-toggle logic.</summary>
    public void OnclickHandler(bool state)
    {
        if (state) MetaScreen.PlaySe(Sound.SE.Beep2);
        Changed(Value, state);
    }

    protected abstract void Changed(int value, bool state);
}

public sealed class PriceFilterPanel : ValueFilterPanel
{
    public static readonly int[] AllPrice = [0, 1, 2, 3, 4, 5, 6, 7, 8];

    protected override CardFilter.FilterType Type => CardFilter.FilterType.Price;

    protected override int[] AllValues => AllPrice;
}

public sealed class PriceFilterButton : ValueFilterButton
{
    public int Price;

    protected override int Value => Price;

    protected override void Changed(int value, bool state) => (Panel as PriceFilterPanel)?.Editor?.PriceFilterChanged(value, state);
}

public sealed class ColorFilterPanel : ValueFilterPanel
{
    public static readonly int[] AllColor = [0, 1, 2, 3, 4, 5];

    protected override CardFilter.FilterType Type => CardFilter.FilterType.Color;

    protected override int[] AllValues => AllColor;
}

public sealed class ColorFilterButton : ValueFilterButton
{
    public int ElementColor;

    protected override int Value => ElementColor;

    protected override void Changed(int value, bool state) => (Panel as ColorFilterPanel)?.Editor?.ColorFilterChanged(value, state);
}

/// <summary>Forwards the chosen initial pattern; one pattern is in force at a time.</summary>
public sealed class InitialFilterPanel : Component
{
    internal DeckEditController? Editor { get; set; }

    public void CriateCriteria(string pattern) => Editor?.ChangeCardFilter((int)CardFilter.FilterType.Initial, pattern);
}

/// <summary>One initial toggle: its pattern over the characters' short names.</summary>
public sealed class InitialFilterButton : Component
{
#pragma warning disable IDE1006 // kept: the toggle's default pattern name
    public string defaultPtn = CardFilter.DefaultMatchPattern;
#pragma warning restore IDE1006
    public string Initial = CardFilter.DefaultMatchPattern;
    public Toggle? ToggleButton;

    internal InitialFilterPanel? Panel { get; set; }

    public void OnclickHandler(bool state)
    {
        if (state) MetaScreen.PlaySe(Sound.SE.Beep2);
        Panel?.Editor?.InitialFilterChanged(state ? Initial : defaultPtn);
    }
}

/// <summary>The name search: its field, which takes no blanks, and the eraser, shown while a search text is in force.</summary>
public sealed class NameFilterPanel : Component
{
    private static readonly ContextSlot<NameFilterPanel?> instance = new((NameFilterPanel?)null);

    public InputField? NameSearchInputField;
    public SceneObject? ElaserButton;

    internal DeckEditController? Editor { get; set; }

    public static NameFilterPanel? Instance => instance.Value;

    protected override void OnCreated() => instance.Value = this;

    protected override void OnDestroyed()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Hooks the field: its characters through the search rule after any hook already there, and its end of edit.</summary>
    public void Hook()
    {
        if (NameSearchInputField is not { } field) return;
        var before = field.OnValidateInput;
        field.OnValidateInput = before is null ? SearchTextValidate : c => before(c) is var k && k != '\0' ? SearchTextValidate(k) : '\0';
        field.OnEndEdit.AddListener(EndEditHandler);
    }

    public static char SearchTextValidate(char c) => InputValidator.Varidate(InputValidator.ValidType.SearchText, c);

    /// <summary>The end of an edit: the search follows the text, and the eraser shows while it is not empty.</summary>
    public void EndEditHandler(string text)
    {
        Editor?.ChangeCardFilter((int)CardFilter.FilterType.Name, text ?? "");
        if (string.IsNullOrEmpty(text)) ElaserButtonInactivate();
        else ElaserButtonActivate();
    }

    public void ElaserButtonActivate() => ElaserButton?.SetActive(true);

    public void ElaserButtonInactivate() => ElaserButton?.SetActive(false);

    /// <summary>The eraser: the text and the name filter go at once; the eraser stays until the next edit ends.</summary>
    public void ElaseText()
    {
        NameSearchInputField?.SetTextWithoutNotify("");
        Editor?.ChangeCardFilter((int)CardFilter.FilterType.Name, "");
    }
}

/// <summary>Swaps the colour panel and the initial panel, which share one place.</summary>
public sealed class FilterChangeButton : Component
{
    public SceneObject? ColorPanel;
    public SceneObject? InitialPanel;

    public void OnclickHandler()
    {
        MetaScreen.PlaySe(Sound.SE.Beep2);
        ColorPanel?.SetActive(!ColorPanel.ActiveSelf);
        InitialPanel?.SetActive(!InitialPanel.ActiveSelf);
    }
}
