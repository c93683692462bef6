using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The duel screen's generated pictures: discs, gradients and the pile icons, painted with four samples a
/// pixel so their edges stay smooth at 1280 × 720. Small enough to share the renderer's picture pages.
/// </summary>
internal static class BattleShapes
{
    /// <summary>A white disc; the image's colour tints it.</summary>
    public static Sprite Disc(int side = 64) => Paint("disc", side, side, (x, y) => Inside(Vector2.Distance(new(x, y), new(0.5f, 0.5f)) <= 0.5f, Color.White));

    /// <summary>A white disc fading out from its centre: a glow behind the sun and the moon.</summary>
    public static Sprite Glow(int side = 64) => Paint("glow", side, side, (x, y) =>
    {
        float d = Vector2.Distance(new(x, y), new(0.5f, 0.5f)) * 2;
        return d >= 1 ? Color.Clear : Color.White.WithAlpha((1 - d) * (1 - d));
    });

    /// <summary>A vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static Texture Gradient(string name, Color bottom, Color top, int height = 64)
    {
        var texture = new Texture(4, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(bottom, top, y / (float)(height - 1)).ToColor32();
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, c);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The deck: three stacked card backs.</summary>
    public static Sprite DeckIcon() => Paint("deck icon", 40, 48, (x, y) =>
    {
        for (int i = 0; i < 3; i++)
        {
            // Front card last: the one nearest the lower left.
            float ox = 0.16f - i * 0.08f, oy = 0.16f - i * 0.07f;
            var back = i == 2;
            if (RoundRect(x - ox, y - oy, 0.62f, 0.74f, 0.08f))
            {
                if (!back) return new Color(0.32f - i * 0.06f, 0.36f - i * 0.06f, 0.62f - i * 0.1f);
                bool edge = !RoundRect(x - ox - 0.05f, y - oy - 0.05f, 0.52f, 0.64f, 0.05f);
                if (edge) return new Color(0.95f, 0.85f, 0.55f);
                float cx = x - ox - 0.31f, cy = y - oy - 0.37f;
                return MathF.Abs(cx) + MathF.Abs(cy) * 0.8f < 0.17f ? new Color(0.95f, 0.85f, 0.55f) : new Color(0.25f, 0.33f, 0.72f);
            }
        }
        return Color.Clear;
    });

    /// <summary>The discard pile: two cards fanned apart.</summary>
    public static Sprite DiscardIcon() => Paint("discard icon", 40, 48, (x, y) =>
    {
        var p = new Vector2(x - 0.5f, y - 0.45f);
        for (int i = 1; i >= 0; i--)
        {
            float angle = i == 1 ? -0.35f : 0.25f;
            var q = Rotate(p, angle);
            if (RoundRect(q.X + 0.28f, q.Y + 0.34f, 0.56f, 0.68f, 0.07f))
            {
                bool edge = !RoundRect(q.X + 0.23f, q.Y + 0.29f, 0.46f, 0.58f, 0.05f);
                if (i == 1) return edge ? new Color(0.7f, 0.72f, 0.8f) : new Color(0.45f, 0.48f, 0.58f);
                return edge ? new Color(0.95f, 0.95f, 1f) : new Color(0.72f, 0.78f, 0.92f);
            }
        }
        return Color.Clear;
    });

    /// <summary>The grave: a headstone with a cross.</summary>
    public static Sprite GraveIcon() => Paint("grave icon", 40, 48, (x, y) =>
    {
        float cx = x - 0.5f;
        bool stone = (MathF.Abs(cx) < 0.3f && y > 0.1f && y < 0.62f) || (y >= 0.62f && Vector2.Distance(new(x, y), new(0.5f, 0.62f)) < 0.3f);
        bool ground = y <= 0.12f && MathF.Abs(cx) < 0.45f;
        if (ground) return new Color(0.35f, 0.42f, 0.3f);
        if (!stone) return Color.Clear;
        bool cross = (MathF.Abs(cx) < 0.045f && y > 0.3f && y < 0.75f) || (MathF.Abs(y - 0.6f) < 0.045f && MathF.Abs(cx) < 0.15f);
        return cross ? new Color(0.3f, 0.3f, 0.36f) : new Color(0.72f, 0.72f, 0.78f);
    });

    private static Color Inside(bool inside, Color colour) => inside ? colour : Color.Clear;

    internal static bool RoundRect(float x, float y, float w, float h, float r)
    {
        if (x < 0 || y < 0 || x > w || y > h) return false;
        float dx = MathF.Max(MathF.Max(r - x, x - (w - r)), 0), dy = MathF.Max(MathF.Max(r - y, y - (h - r)), 0);
        return dx * dx + dy * dy <= r * r;
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    /// <summary>A sprite whose pixels average four samples of <paramref name="colour"/> over 0..1 on both axes (y up).</summary>
    internal static Sprite Paint(string name, int width, int height, Func<float, float, Color> colour)
    {
        var texture = new Texture(width, height) { Name = name };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                {
                    var c = colour((x + 0.25f + s % 2 * 0.5f) / width, (y + 0.25f + s / 2 * 0.5f) / height);
                    // Premultiplied while averaging, so a clear sample adds no dark fringe.
                    sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                }
                sum /= 4;
                var px = sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.Clear;
                texture.SetPixel(x, y, px.ToColor32());
            }
        texture.Apply();
        return Sprite.Create(texture, name);
    }
}
