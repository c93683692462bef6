using StbImageSharp;

namespace Orvalen.Engine;

/// <summary>
/// CPU pixels in RGBA32, row 0 at the bottom. The GPU copy is refreshed lazily when
/// <see cref="Version"/> moves, which <see cref="Apply"/> does.
/// </summary>
public sealed class Texture : ITexture
{
    public const int MaxSide = 8192;

    private readonly Color32[] pixels;

    public Texture(int width, int height)
    {
        CheckSide(width, nameof(width));
        CheckSide(height, nameof(height));
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    private Texture(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";

    /// <summary>Moves on every <see cref="Apply"/>; caches and the GPU copy compare it.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>All pixels, bottom row first. Writes take effect on the GPU after <see cref="Apply"/>.</summary>
    public Span<Color32> Pixels => pixels;

    internal static void CheckSide(int side, string name)
    {
        if (side is < 1 or > MaxSide)
            throw new ArgumentOutOfRangeException(name, side, $"a texture side must be 1 to {MaxSide} pixels");
    }

    public Color32 GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x));
        if ((uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(y));
        pixels[y * Width + x] = c;
    }

    public void Fill(Color32 c) => pixels.AsSpan().Fill(c);

    public void Apply() => Version++;

    /// <summary>Bilinear sample at texture coordinates (0..1 across the whole texture, clamped at the edges).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = GetPixel(x0, y0).ToColor(), c10 = GetPixel(x0 + 1, y0).ToColor();
        Color c01 = GetPixel(x0, y0 + 1).ToColor(), c11 = GetPixel(x0 + 1, y0 + 1).ToColor();
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    /// <summary>A copy scaled by <paramref name="scale"/>: pixel (x, y) is the bilinear sample at (x / w, y / h).</summary>
    public Texture Resized(float scale)
    {
        int w = Math.Max(1, (int)(Width * scale)), h = Math.Max(1, (int)(Height * scale));
        var result = new Texture(w, h) { Name = Name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                result.pixels[y * w + x] = GetPixelBilinear((float)x / w, (float)y / h).ToColor32();
        return result;
    }

    /// <summary>A new texture holding the given pixel rectangle.</summary>
    public Texture Crop(RectInt rect)
    {
        CheckInside(rect, Width, Height, nameof(rect));
        var result = new Texture(rect.Width, rect.Height) { Name = Name };
        for (int y = 0; y < rect.Height; y++)
            pixels.AsSpan((rect.Y + y) * Width + rect.X, rect.Width).CopyTo(result.pixels.AsSpan(y * rect.Width, rect.Width));
        return result;
    }

    internal static void CheckInside(RectInt rect, int width, int height, string name)
    {
        if (rect.Width < 1 || rect.Height < 1 || rect.X < 0 || rect.Y < 0 || rect.XMax > width || rect.YMax > height)
            throw new ArgumentOutOfRangeException(name, rect, $"outside the {width} x {height} source");
    }

    /// <summary>
    /// Copies a rectangle of the active render target (the window's frame when none is active) to (destX, destY).
    /// Without a render backend nothing was drawn, so the pixels become transparent.
    /// </summary>
    public void ReadPixels(RectInt source, int destX, int destY)
    {
        RenderTexture? target = RenderTexture.Active;
        var (tw, th) = target is null ? (Screen.Width, Screen.Height) : (target.Width, target.Height);
        CheckInside(source, tw, th, nameof(source));
        CheckInside(new RectInt(destX, destY, source.Width, source.Height), Width, Height, nameof(destX));
        Color32[]? read = Graphics.Backend?.ReadPixels(target, source);
        for (int y = 0; y < source.Height; y++)
        {
            var row = pixels.AsSpan((destY + y) * Width + destX, source.Width);
            if (read is null) row.Clear();
            else read.AsSpan(y * source.Width, source.Width).CopyTo(row);
        }
    }

    /// <summary>Decodes PNG or JPEG bytes.</summary>
    /// <exception cref="TextureDecodeException">corrupt bytes, zero size or a side above 8192</exception>
    public static Texture Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new TextureDecodeException("no image bytes");
        ImageInfo? info;
        try
        {
            using var probe = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e)
        {
            throw new TextureDecodeException("unreadable image header: " + e.Message, e);
        }
        if (info is not { } i)
        {
            // The decoder refuses empty PNGs without saying why; the header tells.
            if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' &&
                (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(16)) == 0 ||
                 System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(20)) == 0))
                throw new TextureDecodeException("image of zero size");
            throw new TextureDecodeException("not a PNG or JPEG image");
        }
        if (i.Width < 1 || i.Height < 1) throw new TextureDecodeException($"image of zero size ({i.Width} x {i.Height})");
        if (i.Width > MaxSide || i.Height > MaxSide)
            throw new TextureDecodeException($"image of {i.Width} x {i.Height} has a side above {MaxSide}");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new TextureDecodeException("corrupt image data: " + e.Message, e);
        }
        if (image.Data is null || image.Data.Length < image.Width * image.Height * 4)
            throw new TextureDecodeException("corrupt image data: short pixel buffer");

        // Decoded rows run top to bottom; ours start at the bottom.
        int w = image.Width, h = image.Height;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++, src += 4)
                pixels[y * w + x] = new Color32(image.Data[src], image.Data[src + 1], image.Data[src + 2], image.Data[src + 3]);
        }
        return new Texture(w, h, pixels) { Name = name };
    }

    public byte[] EncodeToPng() => PngEncoder.Encode(this);
}
