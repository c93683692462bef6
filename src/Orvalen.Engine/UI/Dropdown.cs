/*
 * Keeps a chosen index into a list of options and shows that option's text in a caption label.
 * Value changes go through Set, which clamps, refreshes the caption and may raise the event. Show
 * builds two separate root canvases, a blocker and a list of row buttons, in screen pixels from
 * the caption's rect; a row click runs Choose, a blocker click runs Hide. The rows are a snapshot,
 * so options changed while the list is open appear at the next Show.
 */
using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// A caption showing the chosen option; a click opens the list above everything else, with a full-screen
/// blocker behind it that closes the list on a click outside. The value always names an option (clamped).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sort orders of the open list, above every screen, fade and alert.</summary>
    public const int BlockerOrder = 29999, ListOrder = 30000;

    private int value;
    private SceneObject? blocker, list;

    /// <summary>
    /// Editing this list directly leaves the caption as it was until RefreshShownValue or a value
    /// change runs.
    /// </summary>
    public List<DropdownOption> Options { get; } = [];
    public Label? CaptionText { get; set; }
    public float ItemHeight { get; set; } = 40;
    public float ItemFontSize { get; set; } = 24;

    public EngineEvent<int> OnValueChanged { get; private set; } = new();

    public bool IsExpanded => list.IsAlive();

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    private void Set(int value, bool notify)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; with none, the value is 0.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (this.value == value)
        {
            // The same index can carry a different text by now, so the caption is refreshed even
            // though no event is raised.
            RefreshShownValue();
            return;
        }
        this.value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>
    /// Resets the value to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t ?? ""));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // Clamped again because Options can shrink without passing through Set.
        if (CaptionText is not null) CaptionText.Text = Options.Count == 0 ? "" : Options[Math.Clamp(value, 0, Options.Count - 1)].Text;
    }

    public void OnPointerClick(PointerEventData e)
    {
        // The event system only looks for an active, enabled handler, so interactability has to be
        // checked here.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list under the caption (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || Owner is null) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var (screenRect, scale) = ScreenRect(rt);

        // One sort order below the list, so the pointer pass meets the rows first and the blocker
        // only outside them.
        blocker = OverlayRoot("Blocker", BlockerOrder);
        var block = Child(blocker, "Blocker");
        var brt = block.GetComponent<RectTransform>()!;
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeDelta = Vector2.Zero;
        // Draws nothing while clear but is still a raycast target, which gives the click a hit
        // from which the button is found.
        block.AddComponent<CatchGraphic>();
        block.AddComponent<Button>().OnClick.AddListener(this, d => d.Hide());

        list = OverlayRoot("Dropdown List", ListOrder);
        var panel = Child(list, "Panel");
        panel.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f);
        var prt = panel.GetComponent<RectTransform>()!;
        // The overlay is laid out in pixels, so caption-canvas units are multiplied by its scale:
        // 40 units at scale 1.5 make 60-pixel rows.
        float itemH = ItemHeight * scale, height = itemH * Options.Count;
        // Y grows upwards and top is the panel's upper edge. A caption from 150 to 190 with a
        // 200-pixel list has no room below (150 - 200 < 0), so top is 390 and the list spans 190
        // to 390.
        float top = screenRect.Y - height >= 0 ? screenRect.Y : screenRect.YMax + height;
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = new Vector2(0, 1);
        prt.SizeDelta = new Vector2(screenRect.Width, height);
        prt.AnchoredPosition = new Vector2(screenRect.X, top);
        for (int i = 0; i < Options.Count; i++)
        {
            var row = Child(panel, "Item " + i);
            var rrt = row.GetComponent<RectTransform>()!;
            rrt.AnchorMin = rrt.AnchorMax = new Vector2(0, 1);
            rrt.Pivot = new Vector2(0, 1);
            rrt.SizeDelta = new Vector2(screenRect.Width, itemH);
            rrt.AnchoredPosition = new Vector2(0, -i * itemH);
            row.AddComponent<Image>().Color = i == value ? new Color(0.8f, 0.88f, 1f) : Color.White;
            // Each row's listener needs its own copy; capturing i would give them all the loop's
            // final value.
            int index = i;
            row.AddComponent<Button>().OnClick.AddListener(this, d => d.Choose(index));
            var text = Child(row, "Text");
            var trt = text.GetComponent<RectTransform>()!;
            trt.AnchorMin = Vector2.Zero;
            trt.AnchorMax = Vector2.One;
            trt.SizeDelta = new Vector2(-16 * scale, 0);
            var label = text.AddComponent<Label>();
            label.Text = Options[i].Text;
            label.FontSize = ItemFontSize * scale;
            label.Color = Color.Black;
            label.Alignment = TextAnchor.MiddleLeft;
            label.IsRaycastTarget = false;
        }
    }

    private void Choose(int index)
    {
        // Closes first, so value listeners already see IsExpanded as false and may open the list
        // again.
        Hide();
        Value = index;
    }

    public void Hide()
    {
        // Either root may already have been destroyed elsewhere, so each is checked; calling this
        // while closed does nothing.
        if (list.IsAlive()) SceneObject.Destroy(list);
        if (blocker.IsAlive()) SceneObject.Destroy(blocker);
        list = blocker = null;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        // The overlay roots are not children of this object, so disabling it would otherwise leave
        // them on screen.
        Hide();
    }

    private SceneObject OverlayRoot(string name, int order)
    {
        var so = new SceneObject(name) { Layer = SceneObject.Layer };
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = order;
        canvas.Place();
        return so;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name) { Layer = parent.Layer };
        so.Transform.SetParent(parent.Transform, keepWorldPose: false);
        so.AddComponent<RectTransform>();
        return so;
    }

    /// <summary>The caption's rect in screen pixels and the pixels per unit of its canvas.</summary>
    private (Rect Rect, float Scale) ScreenRect(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        Canvas? canvas = null;
        // The nearest canvas at or above the dropdown supplies the camera and scale; without one
        // the scale is 1.
        for (var t = Transform; t is not null && canvas is null; t = t.Parent) canvas = t.SceneObject.GetComponent<Canvas>();
        var cam = canvas?.EffectiveMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            // Camera canvases need projecting; otherwise the corners are taken as pixels. The
            // minimum and maximum of all four give a rotated caption its upright bounding box.
            var s = cam?.WorldToScreenPoint(c) ?? c;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return (Rect.MinMax(x0, y0, x1, y1), canvas?.ScaleFactor ?? 1);
    }
}
