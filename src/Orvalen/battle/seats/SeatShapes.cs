using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>The seat area's generated pictures: the face silhouette, the computer face, the star, the heart, the hurry-up badge and the glow ring.</summary>
internal static class SeatShapes
{
    /// <summary>A head and shoulders in white; the image's colour tints it.</summary>
    public static Sprite Silhouette() => BattleShapes.Paint("silhouette", 64, 64, static (x, y) =>
    {
        bool head = Vector2.Distance(new(x, y), new(0.5f, 0.62f)) <= 0.2f;
        bool body = y < 0.38f && Vector2.Distance(new(x, y), new(0.5f, 0.02f)) <= 0.42f;
        return head || body ? Color.White : Color.Clear;
    });

    /// <summary>The computer's face: a steel head with two lit eyes, a grille and an antenna.</summary>
    public static Sprite RobotFace(Color eyes) => BattleShapes.Paint("robot face", 64, 64, (x, y) =>
    {
        var steel = new Color(0.62f, 0.68f, 0.74f, 1f);
        var dark = new Color(0.16f, 0.18f, 0.22f, 1f);
        if (Vector2.Distance(new(x, y), new(0.5f, 0.93f)) <= 0.05f) return eyes;
        if (x > 0.48f && x < 0.52f && y > 0.8f && y < 0.92f) return steel;
        if (x < 0.14f || x > 0.86f || y < 0.12f || y > 0.8f) return Color.Clear;
        if (Vector2.Distance(new(x, y), new(0.34f, 0.56f)) <= 0.08f || Vector2.Distance(new(x, y), new(0.66f, 0.56f)) <= 0.08f) return eyes;
        if (y > 0.24f && y < 0.34f && x > 0.28f && x < 0.72f) return ((int)(x * 20) % 2 == 0) ? dark : steel;
        return steel;
    });

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star() => BattleShapes.Paint("star", 32, 32, static (x, y) =>
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float angle = MathF.Atan2(p.Y, p.X) - MathF.PI / 2;
        float sector = MathF.Abs(((angle % (2 * MathF.PI / 5)) + 2 * MathF.PI / 5) % (2 * MathF.PI / 5) - MathF.PI / 5);
        float radius = 0.2f + 0.28f * (sector / (MathF.PI / 5));
        return p.Length() <= radius ? Color.White : Color.Clear;
    });

    /// <summary>A heart.</summary>
    public static Sprite Heart() => BattleShapes.Paint("heart", 32, 32, static (x, y) =>
    {
        float u = (x - 0.5f) * 2.4f, v = (y - 0.45f) * 2.4f;
        float f = MathF.Pow(u * u + v * v - 1, 3) - u * u * v * v * v;
        return f <= 0 ? Color.White : Color.Clear;
    });

    /// <summary>The hurry-up badge: a red disc with a white mark.</summary>
    public static Sprite HurryBadge() => BattleShapes.Paint("hurry badge", 40, 40, static (x, y) =>
    {
        if (Vector2.Distance(new(x, y), new(0.5f, 0.5f)) > 0.48f) return Color.Clear;
        bool bar = x > 0.44f && x < 0.56f && y > 0.38f && y < 0.82f;
        bool dot = Vector2.Distance(new(x, y), new(0.5f, 0.24f)) <= 0.07f;
        return bar || dot ? Color.White : new Color(0.86f, 0.16f, 0.12f, 1f);
    });

    /// <summary>A rounded ring, white, for the turn-end button's idle glow.</summary>
    public static Sprite Ring() => BattleShapes.Paint("ring", 96, 40, static (x, y) =>
    {
        float dx = MathF.Max(MathF.Abs(x - 0.5f) - 0.42f, 0) * 96, dy = MathF.Max(MathF.Abs(y - 0.5f) - 0.3f, 0) * 40;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        return d > 5.5f ? Color.Clear : d > 2.5f ? Color.White : Color.White.WithAlpha(0.15f);
    });
}
