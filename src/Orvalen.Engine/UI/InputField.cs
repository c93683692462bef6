using System.Numerics;
using System.Text;

namespace Orvalen.Engine;

/// <summary>
/// A one-line text field. Focus comes from a click or <see cref="ActivateInputField"/>; typed and pasted
/// (Ctrl+V) text goes in one UTF-16 unit at a time through <see cref="OnValidateInput"/> (return '\0' to
/// refuse a unit) and stops at <see cref="CharacterLimit"/>. Backspace, Delete, the arrows, Home and End
/// edit; Enter, a click elsewhere or <see cref="DeactivateInputField"/> ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string text = "";
    private int caret;
    private SceneObject? caretObject;

    public Label? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Called for every typed or pasted unit; the result is inserted, '\0' drops it.</summary>
    public Func<char, char>? OnValidateInput { get; set; }

    public EngineEvent<string> OnValueChanged { get; private set; } = new();
    public EngineEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Setting a different text raises <see cref="OnValueChanged"/>; the same text raises nothing.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = TrimTo(value, CharacterLimit);
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    private static string TrimTo(string s, int limit)
    {
        if (limit < s.Length && limit > 0 && char.IsHighSurrogate(s[limit - 1])) limit--;
        return s[..limit];
    }

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var events = EventSystem.Of(Host);
        if (events.Focused is { } other && other != this) other.DeactivateInputField();
        IsFocused = true;
        caret = text.Length;
        events.Focused = this;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        var events = EventSystem.Of(Host);
        if (events.Focused == this) events.Focused = null;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable() && !IsFocused) ActivateInputField();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused) DeactivateInputField();
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        if (TextComponent is not null) TextComponent.SupportRichText = false;
        Refresh();
    }

    /// <summary>This frame's keys and typed text, while focused.</summary>
    internal void ProcessKeys(InputState input)
    {
        if (!IsFocused) return;
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }
        string before = text;
        if (input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret -= n;
        }
        if (input.GetKeyDown(Key.Delete) && caret < text.Length)
        {
            int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
            text = text.Remove(caret, n);
        }
        if (input.GetKeyDown(Key.Left)) caret = Math.Max(0, caret - 1);
        if (input.GetKeyDown(Key.Right)) caret = Math.Min(text.Length, caret + 1);
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = text.Length;
        if (ctrl && input.GetKeyDown(Key.V)) Insert(Clipboard.GetText());
        else if (!ctrl) Insert(input.InputString);
        Refresh();
        if (text != before) OnValueChanged.Invoke(text);
    }

    /// <summary>Inserts at the caret unit by unit through the hook; what passes the limit is dropped.</summary>
    internal void Insert(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return;
        var sb = new StringBuilder(text);
        foreach (char raw in typed)
        {
            if (char.IsControl(raw)) continue;
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            char c = OnValidateInput is null ? raw : OnValidateInput(raw);
            if (c == '\0') continue;
            sb.Insert(caret, c);
            caret++;
        }
        // Never keep half a surrogate pair: a refused or cut-off low unit takes its high unit with it.
        for (int i = 0; i < sb.Length; i++)
        {
            bool lone = char.IsHighSurrogate(sb[i]) ? i + 1 >= sb.Length || !char.IsLowSurrogate(sb[i + 1])
                : char.IsLowSurrogate(sb[i]) && (i == 0 || !char.IsHighSurrogate(sb[i - 1]));
            if (!lone) continue;
            sb.Remove(i, 1);
            if (caret > i) caret--;
            i--;
        }
        text = sb.ToString();
        caret = Math.Clamp(caret, 0, text.Length);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Text = text;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0 && !IsFocused;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent is null || Owner is null) return;
        if (caretObject is null || !caretObject.IsAlive())
        {
            caretObject = new SceneObject("Caret") { Layer = TextComponent.SceneObject.Layer };
            caretObject.Transform.SetParent(TextComponent.Transform, keepWorldPose: false);
            var rt = caretObject.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
            rt.Pivot = new Vector2(0, 0.5f);
            var img = caretObject.AddComponent<Image>();
            img.Color = TextComponent.Color;
            img.IsRaycastTarget = false;
        }
        caretObject.SetActive(IsFocused);
        if (!IsFocused) return;
        var label = TextComponent;
        float x = 0;
        var glyphs = label.Layout.Glyphs;
        var items = label.Parsed.Items;
        int unit = 0;
        foreach (var g in glyphs)
        {
            if (unit >= caret) break;
            x = g.X + g.Width;
            unit += items[g.Item].Rune.Utf16SequenceLength;
        }
        if (caret == 0 && glyphs.Count > 0) x = glyphs[0].X;
        var crt = caretObject.GetComponent<RectTransform>()!;
        crt.SizeDelta = new Vector2(2, label.FontSize * 1.1f);
        crt.AnchoredPosition = new Vector2(x, 0);
    }
}
