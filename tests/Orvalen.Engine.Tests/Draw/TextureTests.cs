/*
 * Checks the pixel work of Texture, Sprite and RenderTexture: PNG coding, size limits, resizing,
 * cropping, sprite units and reading back. Pixel coordinates count from the lower-left corner.
 * Checker paints a picture whose colours depend on position, so a flipped or shifted result fails
 * the comparison, while Truncated and Header spoil encoded pictures for the BadImages table. The
 * tests build their own textures; the read-back test alone sets shared state, the static
 * RenderTexture.Active.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Draw;

public class TextureTests
{
    /// <summary>
    /// Alpha falls with x + y, so colours must also survive in partly transparent pixels. The byte
    /// casts wrap beyond 255, for instance 7 * 40 = 280 becomes 24, which does no harm to a
    /// comparison.
    /// </summary>
    private static Texture Checker(int w, int h)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 40), (byte)(y * 40), (byte)(x ^ y), (byte)(255 - x - y)));
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelAndTheBottomLeftOrigin()
    {
        var t = Checker(5, 3);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255)); // bottom-left
        var back = Texture.Decode(t.EncodeToPng());
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.Pixels.ToArray(), back.Pixels.ToArray());
        Assert.Equal(new Color32(255, 0, 0, 255), back.GetPixel(0, 0));
    }

    [Fact]
    public void DecodedPngStartsAtTheBottomRow()
    {
        // Written as a top-to-bottom file: the first row in the file is the top of the picture.
        var t = new Texture(1, 2);
        t.SetPixel(0, 1, new Color32(1, 2, 3, 4));
        byte[] png = t.EncodeToPng();
        Assert.Equal(new Color32(1, 2, 3, 4), Texture.Decode(png).GetPixel(0, 1));
    }

    /// <summary>
    /// Each row pairs bad bytes with a piece of the message they must cause. 8193 is one past the
    /// largest side allowed.
    /// </summary>
    public static TheoryData<byte[], string> BadImages => new()
    {
        { [], "no image bytes" },
        { [1, 2, 3, 4, 5, 6, 7, 8, 9], "not a PNG or JPEG" },
        { Truncated(), "corrupt" },
        { Header(0, 4), "zero size" },
        { Header(8193, 2), "above 8192" },
    };

    /// <summary>
    /// The first half still opens with the PNG signature, so the bytes pass as a PNG and must fail
    /// as corrupt instead.
    /// </summary>
    private static byte[] Truncated()
    {
        byte[] png = Checker(8, 8).EncodeToPng();
        return png[..(png.Length / 2)];
    }

    // A PNG signature and header chunk claiming the given size, with no image data.
    private static byte[] Header(int w, int h)
    {
        byte[] png = new Texture(1, 1).EncodeToPng();
        // Width and height sit at bytes 16 and 20, after the 8-byte signature and the chunk's
        // 4-byte length and 4-byte type. The chunk's checksum is not renewed, so Decode has to
        // report a bad size before any checksum error.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    [Theory]
    [MemberData(nameof(BadImages))]
    public void BadImageBytesRaiseTextureDecodeExceptionWithTheReason(byte[] data, string reason)
    {
        var e = Assert.Throws<TextureDecodeException>(() => Texture.Decode(data));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// Each case has one side outside 1 to 8192, and both classes must refuse it.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 8193)]
    [InlineData(-5, 5)]
    public void TextureAndRenderTextureSidesOutsideTheRangeThrow(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(w, h));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(w, h));
    }

    [Fact]
    public void BilinearResizeOfTwoByTwoSamplesAtPixelFractions()
    {
        // Red depends on x alone and green on y alone, so each axis can be checked by itself.
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, new Color32(0, 0, 0, 255));
        t.SetPixel(1, 0, new Color32(200, 0, 0, 255));
        t.SetPixel(0, 1, new Color32(0, 200, 0, 255));
        t.SetPixel(1, 1, new Color32(200, 200, 0, 255));
        // A sample lands at texel u * 2 - 0.5: u 0.5 gives 0.5, half-way between 0 and 200, and u
        // 0.75 gives 1, the second texel.
        var r = t.Resized(2f); // 4 x 4, pixel x samples u = x / 4
        Assert.Equal((4, 4), (r.Width, r.Height));
        // u = 0 and 0.25 clamp to the first texel centre; 0.5 is half-way; 0.75 reaches the second centre.
        Assert.Equal(new byte[] { 0, 0, 100, 200 }, Enumerable.Range(0, 4).Select(x => r.GetPixel(x, 0).R).ToArray());
        Assert.Equal(new byte[] { 0, 0, 100, 200 }, Enumerable.Range(0, 4).Select(y => r.GetPixel(0, y).G).ToArray());
        Assert.Equal(new Color32(100, 100, 0, 255), r.GetPixel(2, 2));
    }

    [Theory]
    [InlineData(1f, 235, 330, 134, 600)]
    [InlineData(0.4f, 94, 132, 53, 240)]
    public void FaceCropCountsFromTheLowerLeftCorner(float scale, int x, int y, int side, int resizedSide)
    {
        // The marker is 6 pixels wide so that it survives shrinking: at scale 0.4 it still covers
        // about 2.4 pixels, enough for (1, 1) in the crop to stay red.
        var merged = new Texture(600, 600);
        // A marker pixel at the crop's own lower-left corner in the original picture.
        for (int dy = 0; dy < 6; dy++)
            for (int dx = 0; dx < 6; dx++)
                merged.SetPixel(235 + dx, 330 + dy, new Color32(255, 0, 0, 255));
        var source = scale == 1f ? merged : merged.Resized(scale);
        Assert.Equal(resizedSide, source.Width);
        // The casts cut fractions off: 134 * 0.4 = 53.6 becomes 53.
        var rect = new RectInt((int)(235 * scale), (int)(330 * scale), (int)(134 * scale), (int)(134 * scale));
        Assert.Equal(new RectInt(x, y, side, side), rect);
        var face = source.Crop(rect);
        Assert.Equal((side, side), (face.Width, face.Height));
        Assert.True(face.GetPixel(1, 1).R > 200, "the marker lands in the crop's corner");
        Assert.Equal(0, face.GetPixel(side / 2, side / 2).R);
        Assert.Equal(Vector2.One * side, Sprite.Create(face).NativeSize);
    }

    [Fact]
    public void SpritesKeepTheirRectPivotAndUnits()
    {
        var t = new Texture(64, 32);
        // At 100 pixels per unit, 32 x 16 pixels are 0.32 x 0.16 units. The UV rect divides by the
        // 64 x 32 texture: 16 / 64 = 0.25 and 32 / 64 = 0.5. Starting at 40, the same rect would
        // end at 72, past the edge.
        var s = Sprite.Create(t, new Rect(16, 0, 32, 16), new Vector2(0, 1), 100, "icon");
        Assert.Equal(new Vector2(32, 16), s.NativeSize);
        Assert.Equal(new Vector2(0.32f, 0.16f), s.UnitSize);
        Assert.Equal(new Rect(0.25f, 0, 0.5f, 0.5f), s.UvRect);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new Rect(40, 0, 32, 16), Vector2.Zero));
    }

    [Fact]
    public void ReadPixelsChecksTheSourceAndDestination()
    {
        // Active is static, so the finally block clears it even when an assertion fails; otherwise
        // later tests would read from this target.
        RenderTexture.Active = new RenderTexture(16, 16);
        try
        {
            var t = new Texture(8, 8);
            t.Fill(new Color32(9, 9, 9, 9));
            // The source rect ends exactly at 16 and is allowed. The nines must be overwritten,
            // which shows that the read reaches the texture.
            t.ReadPixels(new RectInt(8, 8, 8, 8), 0, 0); // no backend: nothing was drawn
            Assert.Equal(Color32.Transparent, t.GetPixel(3, 3));
            Assert.Throws<ArgumentOutOfRangeException>(() => t.ReadPixels(new RectInt(10, 10, 8, 8), 0, 0));
            Assert.Throws<ArgumentOutOfRangeException>(() => t.ReadPixels(new RectInt(0, 0, 8, 8), 1, 0));
        }
        finally
        {
            RenderTexture.Active = null;
        }
    }
}
