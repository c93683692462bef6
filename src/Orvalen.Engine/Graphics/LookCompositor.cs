namespace Orvalen.Engine;

/// <summary>
/// Composes a material's look on the CPU into a premultiplied-alpha texture the backend draws with
/// ordinary premultiplied blending. Results are cached per (texture, rect, mask, look) and rebuilt when
/// either texture's version moves. Main thread only.
/// </summary>
public static class LookCompositor
{
    private const int CacheLimit = 512;

    private readonly record struct Key(Texture Texture, RectInt Rect, Texture? Mask, Look Look);
    private sealed record Entry(int TextureVersion, int MaskVersion, Texture Result);

    private static readonly Dictionary<Key, Entry> cache = [];

    /// <summary>
    /// The old-blue look: the classic sepia matrix with its red and blue rows swapped, which gives the faded
    /// cyan-blue of an old print. Rows are output red, green, blue; columns input red, green, blue.
    /// </summary>
    public static readonly float[,] OldBlueMatrix =
    {
        { 0.272f, 0.534f, 0.131f },
        { 0.349f, 0.686f, 0.168f },
        { 0.393f, 0.769f, 0.189f },
    };

    internal static int CachedCount => cache.Count;

    internal static void ClearCache() => cache.Clear();

    /// <summary>The composed pixels of <paramref name="rect"/> of <paramref name="texture"/> in <paramref name="look"/>.</summary>
    public static Texture Compose(Texture texture, RectInt rect, Texture? mask, Look look)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (look is Look.Default or Look.TextDistanceField) mask = null;
        var key = new Key(texture, rect, mask, look);
        int maskVersion = mask?.Version ?? 0;
        if (cache.TryGetValue(key, out var entry) && entry.TextureVersion == texture.Version && entry.MaskVersion == maskVersion)
            return entry.Result;

        Texture result = ComposeUncached(texture, rect, mask, look);
        if (cache.Count >= CacheLimit) cache.Clear();
        cache[key] = new Entry(texture.Version, maskVersion, result);
        return result;
    }

    public static Texture Compose(Texture texture, Texture? mask, Look look) =>
        Compose(texture, new RectInt(0, 0, texture.Width, texture.Height), mask, look);

    /// <summary>Whether the fade wipe covers a pixel: its mask value reaches the material's "_Range".</summary>
    public static bool FadeCovers(byte maskValue, float range) => maskValue >= AlphaReference(range);

    /// <summary>The 0-255 reference the backend's alpha test compares with (greater or equal passes).</summary>
    public static int AlphaReference(float range) => Math.Clamp((int)MathF.Ceiling(range * 255f - 0.001f), 0, 256);

    internal static Texture ComposeUncached(Texture texture, RectInt rect, Texture? mask, Look look)
    {
        Texture.CheckInside(rect, texture.Width, texture.Height, nameof(rect));
        if (look is Look.Default or Look.TextDistanceField) mask = null;
        var result = new Texture(rect.Width, rect.Height) { Name = texture.Name };
        ReadOnlySpan<Color32> src = texture.Pixels;
        Span<Color32> dst = result.Pixels;
        bool sameSizeMask = mask is not null && mask.Width == texture.Width && mask.Height == texture.Height;
        ReadOnlySpan<Color32> maskPixels = sameSizeMask ? mask!.Pixels : default;

        for (int y = 0; y < rect.Height; y++)
        {
            int ty = rect.Y + y;
            for (int x = 0; x < rect.Width; x++)
            {
                int tx = rect.X + x;
                Color32 c = src[ty * texture.Width + tx];
                int m = 255;
                if (mask is not null)
                {
                    Color32 mc = sameSizeMask
                        ? maskPixels[ty * texture.Width + tx]
                        : mask.GetPixelBilinear((tx + 0.5f) / texture.Width, (ty + 0.5f) / texture.Height).ToColor32();
                    m = (mc.R * mc.A + 127) / 255;
                }
                dst[y * rect.Width + x] = ComposePixel(c, m, look);
            }
        }
        return result;
    }

    private static Color32 ComposePixel(Color32 c, int m, Look look)
    {
        int r = c.R, g = c.G, b = c.B;
        switch (look)
        {
            case Look.MaskGrayScale:
                r = g = b = Math.Min(255, (int)(0.299f * r + 0.587f * g + 0.114f * b + 0.5f));
                break;
            case Look.MaskOldBlue:
                var k = OldBlueMatrix;
                int nr = (int)(k[0, 0] * r + k[0, 1] * g + k[0, 2] * b + 0.5f);
                int ng = (int)(k[1, 0] * r + k[1, 1] * g + k[1, 2] * b + 0.5f);
                int nb = (int)(k[2, 0] * r + k[2, 1] * g + k[2, 2] * b + 0.5f);
                r = Math.Min(255, nr); g = Math.Min(255, ng); b = Math.Min(255, nb);
                break;
            case Look.FadeWipe:
                // The alpha test reads the mask from alpha; shown pixels are the opaque cover colour.
                return new Color32(c.R, c.G, c.B, (byte)m);
        }
        int a = c.A * m / 255;
        return new Color32((byte)((r * a + 127) / 255), (byte)((g * a + 127) / 255), (byte)((b * a + 127) / 255), (byte)a);
    }
}
