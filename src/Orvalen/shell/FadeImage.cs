using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The shipped cover: a full-screen image whose wipe material shows it where its mask reaches 1 − range,
/// so the mask gives the wipe its shape. At range 0 or below the image is off: it neither draws nor takes touches.
/// </summary>
public sealed class FadeImage : Component, IFade
{
    private float range;

    public float Range
    {
        get => range;
        set
        {
            range = value;
            if (SceneObject.GetComponent<Image>() is not { } image) return;
            image.Material?.SetFloat(Material.RangeProperty, 1f - value);
            image.Enabled = value > 0;
        }
    }

    /// <summary>The wipe's material: a diagonal ramp, so the cover sweeps in from one corner.</summary>
    public static Material WipeMaterial(int side = 64)
    {
        var mask = new Texture(side, side) { Name = "fadeAlpha" };
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var v = (byte)Math.Clamp((int)MathF.Round(255f * (x + (side - 1 - y)) / (2 * (side - 1))), 0, 255);
                mask.SetPixel(x, y, new Color32(v, v, v, v));
            }
        mask.Apply();
        var material = new Material(Looks.FadeWipe, "fademat");
        material.SetTexture(Material.MaskTextureProperty, mask);
        return material;
    }
}
