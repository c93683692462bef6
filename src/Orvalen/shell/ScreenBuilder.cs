/*
 * Assembles UI controls as trees of scene objects, so callers get a wired control from one call.
 * Canvas makes a parentless root; everything else hangs under a parent Transform through Placed,
 * which Panel, Text and Fill use directly. The interactive controls start from a Panel as their
 * face, add the control component to that same object, then attach child labels or images and hook
 * up the caller's callback. The class keeps no state beyond its shared colours, so calls depend on
 * each other only in that a parent must exist before its children.
 */
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// Builds screen controls from plain shapes and text: canvases, panels, labels, buttons, text fields, sliders
/// and drop-downs, placed in canvas units from their parent's centre.
/// </summary>
internal static class ScreenBuilder
{
    /// <summary>
    /// Used for label text and for the slider handle.
    /// </summary>
    public static readonly Color Ink = Color.White;
    public static readonly Color FieldColor = new(0.08f, 0.09f, 0.14f, 1f);
    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.85f, 1f);
    public static readonly Color QuietButtonColor = new(0.35f, 0.37f, 0.45f, 1f);

    public static SceneObject Canvas(string name, int sortingOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return obj;
    }

    /// <summary>
    /// The new object takes its layer from the parent, so the parent must not be null. With
    /// keepWorldPose off, position and size are read relative to that parent.
    /// </summary>
    public static T Placed<T>(string name, Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var obj = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        obj.Transform.SetParent(parent, keepWorldPose: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        // The RectTransform is already on the object, so a request for that type returns it
        // instead of adding a second one. The detour through object is needed because C# allows no
        // direct cast from RectTransform to T.
        return typeof(T) == typeof(RectTransform) ? (T)(object)rect : obj.AddComponent<T>();
    }

    /// <summary>An image over the whole of its parent.</summary>
    public static Image Fill(string name, Transform parent, Color color)
    {
        var image = Placed<Image>(name, parent, Vector2.Zero, Vector2.Zero);
        var rect = image.SceneObject.GetComponent<RectTransform>()!;
        // With the anchors at opposite corners, the zero size passed above means no difference
        // from the parent's size, not an empty image.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        image.Color = color;
        return image;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = Placed<Image>(name, parent, position, size);
        image.Color = color;
        return image;
    }

    public static Label Text(string name, Transform parent, Vector2 position, Vector2 size, float fontSize, string text = "",
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Placed<Label>(name, parent, position, size);
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Ink;
        // Labels lie over button and field faces; staying out of raycasts leaves the press to the
        // face beneath.
        label.IsRaycastTarget = false;
        label.Text = text;
        return label;
    }

    public static Button Button(string name, Transform parent, Vector2 position, Vector2 size, string caption, Action onClick, Color? color = null)
    {
        // A Color cannot be a default parameter value, so null stands for ButtonColor.
        var face = Panel(name, parent, position, size, color ?? ButtonColor);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        // The caption is half the button's height, capped at 28: a height of 40 gives 20, and from
        // 56 upwards it stays 28.
        Text("Label", face.Transform, Vector2.Zero, size, Math.Min(28, size.Y * 0.5f), caption);
        return button;
    }

    /// <summary>A one-line field with a left-aligned text and a dimmed hint while it is empty.</summary>
    public static InputField Field(string name, Transform parent, Vector2 position, Vector2 size, string hint, Action<string> onChange)
    {
        var face = Panel(name, parent, position, size, FieldColor);
        var field = face.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = face;
        // Centred in the face, this leaves 12 units free left and right and 4 above and below: a
        // 300 by 48 field has a 276 by 40 text area. Text and hint share it, so they line up.
        var inner = size - new Vector2(24, 8);
        field.TextComponent = Text("Text", face.Transform, Vector2.Zero, inner, 26, "", TextAnchor.MiddleLeft);
        var placeholder = Text("Placeholder", face.Transform, Vector2.Zero, inner, 26, hint, TextAnchor.MiddleLeft);
        placeholder.Color = new Color(1f, 1f, 1f, 0.4f);
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(onChange);
        return field;
    }

    public static Slider Slider(string name, Transform parent, Vector2 position, Vector2 size, Action onChange)
    {
        var track = Panel(name, parent, position, size, FieldColor);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        var fill = Panel("Fill", track.Transform, Vector2.Zero, Vector2.Zero, ButtonColor);
        fill.IsRaycastTarget = false;
        var fillRect = fill.SceneObject.GetComponent<RectTransform>()!;
        // Anchors from (0, 0) to (0, 1) with zero size give a strip of the track's full height and
        // no width at its left edge; the left-hand pivot keeps that edge fixed if the strip
        // widens.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        slider.FillRect = fillRect;
        // As wide as the track is high and 12 units taller: a track 20 high gets a 20 by 32
        // handle, standing out 6 units above and below.
        var handle = Panel("Handle", track.Transform, Vector2.Zero, new Vector2(size.Y, size.Y + 12), Ink);
        handle.IsRaycastTarget = false;
        slider.HandleRect = handle.SceneObject.GetComponent<RectTransform>();
        // The new value is dropped, so onChange has to read it from the returned slider.
        slider.OnValueChanged.AddListener(_ => onChange());
        return slider;
    }

    public static Dropdown Dropdown(string name, Transform parent, Vector2 position, Vector2 size, IEnumerable<string> items, Action onChange)
    {
        var face = Panel(name, parent, position, size, FieldColor);
        var dropdown = face.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = face;
        dropdown.CaptionText = Text("Caption", face.Transform, Vector2.Zero, size - new Vector2(24, 4), 26, "", TextAnchor.MiddleLeft);
        dropdown.AddOptions(items);
        // Attached after the options are added, so filling the list cannot call onChange before
        // the caller holds the dropdown.
        dropdown.OnValueChanged.AddListener(_ => onChange());
        return dropdown;
    }

    /// <summary>A flat sprite with a border, for slot backgrounds.</summary>
    public static Sprite Frame(string name, Color fill, Color border, int side = 64, int thickness = 4)
    {
        var texture = new Texture(side, side) { Name = name };
        texture.Fill(fill.ToColor32());
        var edge = border.ToColor32();
        // With side 64 and thickness 4, columns and rows 0 to 3 and 60 to 63 become border,
        // leaving a 56 by 56 middle. A thickness of 0 draws no border, and one of half the side or
        // more covers the fill entirely.
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
                if (x < thickness || y < thickness || x >= side - thickness || y >= side - thickness) texture.SetPixel(x, y, edge);
        texture.Apply();
        return Sprite.Create(texture, name);
    }
}
