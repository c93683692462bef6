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
    private static readonly Func<object, Color> GetGraphicColor = static o => ((Graphic)o).Color;
    private static readonly Action<object, Color> SetGraphicColor = static (o, c) => ((Graphic)o).Color = c;
    private static readonly Func<object, float> GetGraphicAlpha = static o => ((Graphic)o).Color.A;
    private static readonly Action<object, float> SetGraphicAlpha = static (o, a) => { var g = (Graphic)o; g.Color = g.Color with { A = a }; };

    private static readonly Func<object, Color> GetSpriteColor = static o => ((SpriteRenderer)o).Color;
    private static readonly Action<object, Color> SetSpriteColor = static (o, c) => ((SpriteRenderer)o).Color = c;
    private static readonly Func<object, float> GetSpriteAlpha = static o => ((SpriteRenderer)o).Color.A;
    private static readonly Action<object, float> SetSpriteAlpha = static (o, a) => { var s = (SpriteRenderer)o; s.Color = s.Color with { A = a }; };

    private static readonly Func<object, Color> GetMaterialColor = static o => ((Material)o).Color;
    private static readonly Action<object, Color> SetMaterialColor = static (o, c) => ((Material)o).Color = c;
    private static readonly Func<object, float> GetMaterialAlpha = static o => ((Material)o).Color.A;
    private static readonly Action<object, float> SetMaterialAlpha = static (o, a) => { var m = (Material)o; m.Color = m.Color with { A = a }; };

    private static readonly Func<object, float> GetGroupAlpha = static o => ((CanvasGroup)o).Alpha;
    private static readonly Action<object, float> SetGroupAlpha = static (o, a) => ((CanvasGroup)o).Alpha = a;

    private static readonly Func<object, Vector2> GetSize = static o => ((RectTransform)o).Size;
    private static readonly Action<object, Vector2> SetSize = static (o, v) => ((RectTransform)o).SetSize(v);
    private static readonly Func<object, float> GetWidth = static o => ((RectTransform)o).Width;
    private static readonly Action<object, float> SetWidth = static (o, w) => ((RectTransform)o).Width = w;

    private static readonly Func<object, float> GetPreferredWidth = static o => Math.Max(0, ((LayoutElement)o).PreferredWidth);
    private static readonly Action<object, float> SetPreferredWidth = static (o, w) => ((LayoutElement)o).PreferredWidth = w;

    public static ColorTween ColorTo(this Graphic graphic, Color end, float duration) =>
        Bound(new ColorTween(graphic, GetGraphicColor, SetGraphicColor, end, duration), graphic);

    /// <summary>The alpha only; red, green and blue stay whatever they are at each step.</summary>
    public static FloatTween FadeTo(this Graphic graphic, float alpha, float duration) =>
        Bound(new FloatTween(graphic, GetGraphicAlpha, SetGraphicAlpha, alpha, duration), graphic);

    public static ColorTween ColorTo(this SpriteRenderer renderer, Color end, float duration) =>
        Bound(new ColorTween(renderer, GetSpriteColor, SetSpriteColor, end, duration), renderer);

    public static FloatTween FadeTo(this SpriteRenderer renderer, float alpha, float duration) =>
        Bound(new FloatTween(renderer, GetSpriteAlpha, SetSpriteAlpha, alpha, duration), renderer);

    /// <summary>A material's colour (shared by everything that draws with it).</summary>
    public static ColorTween ColorTo(this Material material, Color end, float duration) =>
        new(material, GetMaterialColor, SetMaterialColor, end, duration);

    public static FloatTween FadeTo(this Material material, float alpha, float duration) =>
        new(material, GetMaterialAlpha, SetMaterialAlpha, alpha, duration);

    public static FloatTween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Bound(new FloatTween(group, GetGroupAlpha, SetGroupAlpha, alpha, duration), group);

    /// <summary>The rect's width and height, whatever its anchors.</summary>
    public static Vector2Tween SizeTo(this RectTransform rect, Vector2 end, float duration) =>
        Bound(new Vector2Tween(rect, GetSize, SetSize, end, duration), rect);

    public static FloatTween WidthTo(this RectTransform rect, float end, float duration) =>
        Bound(new FloatTween(rect, GetWidth, SetWidth, end, duration), rect);

    /// <summary>The preferred width a layout group gives the element (an unset width starts from 0).</summary>
    public static FloatTween PreferredWidthTo(this LayoutElement element, float end, float duration) =>
        Bound(new FloatTween(element, GetPreferredWidth, SetPreferredWidth, end, duration), element);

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
