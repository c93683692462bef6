/*
 * Paints simple shapes into a floating-point pixel buffer and copies areas of it into textures.
 * Each shape method supplies an inside test and an enclosing box to Fill, the one place that
 * writes pixels. Shapes blend over what is already there, so the order of calls is the stacking
 * order. Bounds and ToTexture only read the buffer, and a texture holds what was painted before it
 * was made.
 */
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// A small RGBA canvas for the stand-in's generated pictures: filled shapes with 4 × 4 supersampled edges,
/// painted over what is there. Coordinates are pixels from the bottom left.
/// </summary>
internal sealed class PixelCanvas
{
    /// <summary>
    /// Samples per pixel along each axis, so coverage comes in steps of 1/16 and the inside test
    /// runs 16 times for each pixel of the box.
    /// </summary>
    private const int Samples = 4;

    /// <summary>
    /// Rows run from the bottom up, with pixel (x, y) at y * Width + x. Channels lie in 0 to 1,
    /// colour is not multiplied by alpha, and a new canvas is fully transparent.
    /// </summary>
    private readonly Vector4[] pixels;

    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Paints every pixel of the box whose samples fall inside the shape, by the share that does.</summary>
    public void Fill(Func<float, float, bool> inside, Color32 colour, float x0, float y0, float x1, float y1)
    {
        var c = new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f;
        // The box is clipped to the canvas, so shapes may hang over its edges. It must enclose the
        // shape, as anything beyond it is not tested.
        int left = Math.Max(0, (int)MathF.Floor(x0)), right = Math.Min(Width - 1, (int)MathF.Ceiling(x1));
        int bottom = Math.Max(0, (int)MathF.Floor(y0)), top = Math.Min(Height - 1, (int)MathF.Ceiling(y1));
        for (int y = bottom; y <= top; y++)
            for (int x = left; x <= right; x++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                        if (inside(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples)) hits++;
                if (hits == 0) continue;
                // Coverage scales the colour's alpha: an opaque colour hitting 8 of 16 samples
                // gives 0.5.
                float a = c.W * hits / (Samples * Samples);
                ref var p = ref pixels[y * Width + x];
                float outA = a + p.W * (1 - a);
                // Dividing by the resulting alpha keeps the stored colour unmultiplied:
                // half-covering a transparent pixel stores the full colour with alpha 0.5, without
                // darkening the edge. The lower limit avoids dividing by zero when a fully
                // transparent colour is painted on an empty pixel.
                var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(p.X, p.Y, p.Z) * p.W * (1 - a)) / MathF.Max(outA, 1e-6f);
                p = new Vector4(rgb, outA);
            }
    }

    /// <summary>
    /// A zero radius paints nothing, because the division yields infinity or NaN and the comparison
    /// fails.
    /// </summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color32 colour) =>
        Fill((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1, colour, cx - rx, cy - ry, cx + rx, cy + ry);

    public void Circle(float cx, float cy, float r, Color32 colour) => Ellipse(cx, cy, r, r, colour);

    /// <summary>
    /// Fractional edges come out soft: with x1 at 10.5, two of the four sample columns in pixel
    /// column 10 are inside, giving half coverage.
    /// </summary>
    public void Rect(float x0, float y0, float x1, float y1, Color32 colour) =>
        Fill((x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1, colour, x0, y0, x1, y1);

    /// <summary>A rectangle with corners rounded by <paramref name="r"/>.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float r, Color32 colour) =>
        Fill((x, y) =>
        {
            // dx and dy measure how far the sample lies beyond the corner centres and are 0
            // between them, so the radius matters only in the corners. For a 64 pixel square with
            // r 10, (1, 1) gives 81 + 81 > 100 and is outside, while (1, 32) gives 81 and is
            // inside.
            float dx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0), dy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0);
            return x >= x0 && x <= x1 && y >= y0 && y <= y1 && dx * dx + dy * dy <= r * r;
        }, colour, x0, y0, x1, y1);

    /// <summary>A convex or concave polygon (even-odd rule).</summary>
    public void Polygon(Color32 colour, params Vector2[] points)
    {
        // At least one point is needed, since Min and Max throw on an empty array.
        float x0 = points.Min(p => p.X), x1 = points.Max(p => p.X), y0 = points.Min(p => p.Y), y1 = points.Max(p => p.Y);
        Fill((x, y) =>
        {
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var (a, b) = (points[i], points[j]);
                // Each edge crossed to the right of the sample flips the result. Comparing both
                // ends with the same strict test counts a shared corner once and skips level
                // edges, which would otherwise divide by zero.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }, colour, x0, y0, x1, y1);
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color32 colour)
    {
        float r = width / 2;
        Fill((x, y) => DistanceToSegment(new Vector2(x, y), a, b) <= r, colour,
            MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);
    }

    /// <summary>A ring segment from <paramref name="from"/> to <paramref name="to"/> degrees (0 is right, counter-clockwise).</summary>
    public void Arc(float cx, float cy, float r, float width, float from, float to, Color32 colour) =>
        Fill((x, y) =>
        {
            // The band reaches half the width to either side of r, so the outer edge lies at r +
            // width / 2.
            float d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
            if (MathF.Abs(d - r) > width / 2) return false;
            float angle = MathF.Atan2(y - cy, x - cx) * 180 / MathF.PI;
            if (angle < from) angle += 360;
            return angle <= to;
        }, colour, cx - r - width, cy - r - width, cx + r + width, cy + r + width);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t to the segment's ends makes the round caps: from (0, 0) to (10, 0), the point
        // (13, 4) is measured from (10, 0) and is 5 away. Equal ends take t = 0, so the line
        // becomes a disc.
        float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Sq(float v) => v * v;

    /// <summary>The smallest box holding every painted pixel, or null when nothing is painted.</summary>
    public RectInt? Bounds()
    {
        // The limits start inside out, so right is still -1 if no pixel has any alpha. Both edges
        // are inclusive, hence the + 1 below: columns 3 to 5 make a width of 3.
        int left = Width, right = -1, bottom = Height, top = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (pixels[y * Width + x].W > 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    bottom = Math.Min(bottom, y);
                    top = Math.Max(top, y);
                }
        return right < 0 ? null : new RectInt(left, bottom, right - left + 1, top - bottom + 1);
    }

    /// <summary>
    /// The area must lie within the canvas, because its coordinates go into the buffer index
    /// unchecked. The area's lower left corner becomes the texture's (0, 0).
    /// </summary>
    public Texture ToTexture(RectInt area, string name)
    {
        var texture = new Texture(area.Width, area.Height) { Name = name };
        for (int y = 0; y < area.Height; y++)
            for (int x = 0; x < area.Width; x++)
            {
                var p = pixels[(area.Y + y) * Width + area.X + x] * 255f;
                // Rounding rather than truncating keeps a channel a hair below 1 at 255 after
                // blending.
                texture.SetPixel(x, y, new Color32((byte)MathF.Round(p.X), (byte)MathF.Round(p.Y), (byte)MathF.Round(p.Z), (byte)MathF.Round(p.W)));
            }
        texture.Apply();
        return texture;
    }
}
