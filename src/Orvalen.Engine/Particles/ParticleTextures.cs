namespace Orvalen.Engine;

/// <summary>Generated particle pictures (there is no art).</summary>
public static class ParticleTextures
{
    private static Texture? softDisc;

    /// <summary>A white disc whose alpha falls smoothly to 0 at its rim.</summary>
    public static Texture SoftDisc => softDisc ??= MakeSoftDisc(32);

    private static Texture MakeSoftDisc(int side)
    {
        var texture = new Texture(side, side) { Name = "SoftDisc" };
        var centre = (side - 1) / 2f;
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var r = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (side / 2f);
                var t = Math.Clamp(1 - r, 0, 1);
                var alpha = t * t * (3 - 2 * t);
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(alpha * 255)));
            }
        texture.Apply();
        return texture;
    }
}
