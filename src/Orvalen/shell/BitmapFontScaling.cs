using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// Sizes a text drawn with a bitmap font while a scene is authored: the object is scaled by the text's
/// font size over the font's line height. It never acts while the app runs; scene builders call
/// <see cref="OnValidate"/>.
/// </summary>
public sealed class BitmapFontScaling : Component
{
    public const string MissingFontWarning = "Bitmap font is not found.";

    /// <summary>The line height of a bitmap font by name, or null for a font that is not one.</summary>
    public static Func<string, float?> BitmapFontLineHeight
    {
        get => bitmapFontLineHeight.Value;
        set => bitmapFontLineHeight.Value = value;
    }

    private static readonly ContextSlot<Func<string, float?>> bitmapFontLineHeight = new(static _ => static _ => null);

    public int textSize;

    public float bitmapFontOriginScale;

    public Label? targetText;

    /// <summary>The authoring check: takes the size and line height and scales the object.</summary>
    public void OnValidate()
    {
        targetText ??= SceneObject.GetComponent<Label>();
        float? lineHeight = targetText is null || string.IsNullOrEmpty(targetText.Font) ? null : BitmapFontLineHeight(targetText.Font);
        if (targetText is null || lineHeight is null)
        {
            Logger.Alert(MissingFontWarning);
            return;
        }
        textSize = (int)targetText.FontSize;
        bitmapFontOriginScale = lineHeight.Value;
        float s = 1f;
        if (textSize >= 1 && bitmapFontOriginScale > 0) s = textSize / bitmapFontOriginScale;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
