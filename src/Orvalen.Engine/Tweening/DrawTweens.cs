using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>
/// Tween shortcuts for what the drawing code shows: colours and alphas of graphics (images, labels, raw
/// images), sprite renderers, materials and canvas groups; rect sizes and widths; preferred widths; and
/// labels' visible characters. Each targets its component (or material) and, for components, is bound to
/// the scene object so it dies with it.
/// </summary>
public static class DrawTweens
{
    private static readonly Func<object, Color> getGraphicColor = static o => ((Graphic)o).Color;
    private static readonly Action<object, Color> setGraphicColor = static (o, c) => ((Graphic)o).Color = c;
    private static readonly Func<object, float> getGraphicAlpha = static o => ((Graphic)o).Color.A;
    private static readonly Action<object, float> setGraphicAlpha = static (o, a) => { var g = (Graphic)o; g.Color = g.Color with { A = a }; };

    private static readonly Func<object, Color> getSpriteColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> setSpriteColor = static (o, c) => ((SpriteRenderer)o).Color = c;
    private static readonly Func<object, float> getSpriteAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> setSpriteAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color with { A = a }; };

    private static readonly Func<object, Color> getMaterialColor = static o => ((Material)o).Color;
    private static readonly Action<object, Color> setMaterialColor = static (o, c) => ((Material)o).Color = c;
    private static readonly Func<object, float> getMaterialAlpha = static o => ((Material)o).Color.A;
    private static readonly Action<object, float> setMaterialAlpha = static (o, a) => { var m = (Material)o; m.Color = m.Color with { A = a }; };

    private static readonly Func<object, float> getGroupAlpha = static o => ((CanvasGroup)o).Alpha;
    private static readonly Action<object, float> setGroupAlpha = static (o, a) => ((CanvasGroup)o).Alpha = a;

    private static readonly Func<object, Vector2> getSize = static o => ((RectTransform)o).Size;
    private static readonly Action<object, Vector2> setSize = static (o, v) => ((RectTransform)o).SetSize(v);
    private static readonly Func<object, float> getWidth = static o => ((RectTransform)o).Width;
    private static readonly Action<object, float> setWidth = static (o, w) => ((RectTransform)o).Width = w;

    private static readonly Func<object, float> getPreferredWidth = static o => Math.Max(0, ((LayoutElement)o).PreferredWidth);
    private static readonly Action<object, float> setPreferredWidth = static (o, w) => ((LayoutElement)o).PreferredWidth = w;

    public static ColorTween ColorTo(this Graphic graphic, Color end, float duration) =>
        Bound(new ColorTween(graphic, getGraphicColor, setGraphicColor, end, duration), graphic);

    /// <summary>The alpha only; red, green and blue stay whatever they are at each step.</summary>
    public static FloatTween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Bound(new FloatTween(graphic, getGraphicAlpha, setGraphicAlpha, alpha, duration), graphic);

    public static ColorTween ColorTo(this SpriteRenderer renderer, Color end, float duration) =>
        Bound(new ColorTween(renderer, getSpriteColor, setSpriteColor, end, duration), renderer);

    public static FloatTween FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        Bound(new FloatTween(renderer, getSpriteAlpha, setSpriteAlpha, alpha, duration), renderer);

    /// <summary>A material's colour (shared by everything that draws with it).</summary>
    public static ColorTween ColorTo(this Material material, Color end, float duration) =>
        new(material, getMaterialColor, setMaterialColor, end, duration);

    public static FloatTween FadeTo(this Material material, float alpha, float duration) =>
        new(material, getMaterialAlpha, setMaterialAlpha, alpha, duration);

    public static FloatTween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Bound(new FloatTween(group, getGroupAlpha, setGroupAlpha, alpha, duration), group);

    /// <summary>The rect's width and height, whatever its anchors.</summary>
    public static Vector2Tween SizeTo(this RectTransform rect, Vector2 end, float duration) =>
        Bound(new Vector2Tween(rect, getSize, setSize, end, duration), rect);

    public static FloatTween WidthTo(this RectTransform rect, float end, float duration) =>
        Bound(new FloatTween(rect, getWidth, setWidth, end, duration), rect);

    /// <summary>The preferred width a layout group gives the element (an unset width starts from 0).</summary>
    public static FloatTween PreferredWidthTo(this LayoutElement element, float end, float duration) =>
        Bound(new FloatTween(element, getPreferredWidth, setPreferredWidth, end, duration), element);

    /// <summary>Reveals (or hides) characters up to <paramref name="end"/>; tags count nothing. A label showing all (−1) starts from its full count.</summary>
    public static IntTween VisibleCharactersTo(this Label label, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(label);
        var tween = new IntTween(
            () => label.VisibleCharacters < 0 ? label.CharacterCount : label.VisibleCharacters,
            v => label.VisibleCharacters = v, end, duration) { Target = label };
        return Bound(tween, label);
    }

    private static T Bound<T>(T tween, Component component) where T : Tween => tween.BindTo(component.SceneObject);
}
