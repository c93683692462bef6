namespace Orvalen.Engine;

/// <summary>How a material's pixels are composed; picked by shader name.</summary>
public enum Look
{
    /// <summary>Texture × colour.</summary>
    Default,
    /// <summary>Texture premultiplied by its mask (red × alpha of "_MaskTex").</summary>
    MaskPremultiplied,
    /// <summary>As <see cref="MaskPremultiplied"/>, in grey.</summary>
    MaskGrayScale,
    /// <summary>As <see cref="MaskPremultiplied"/>, in faded blue-tinted sepia.</summary>
    MaskOldBlue,
    /// <summary>A cover shown where the mask value reaches "_Range" (alpha test).</summary>
    FadeWipe,
    /// <summary>The distance-field text shader name: accepted, drawn as <see cref="Default"/>.</summary>
    TextDistanceField,
}
