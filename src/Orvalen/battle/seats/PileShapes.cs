using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>The pile views' generated marks: the window's cursor, the crossed blades of a battle, the coin of a purchase.</summary>
internal static class PileShapes
{
    private static readonly Lazy<Sprite> cursor = new(static () => BattleShapes.Paint("pile cursor", 34, 22, static (x, y) =>
        y >= 0.05f && MathF.Abs(x - 0.5f) <= 0.5f * y ? Color.White : Color.Clear));

    private static readonly Lazy<Sprite> blades = new(static () => BattleShapes.Paint("crossed blades", 48, 48, static (x, y) =>
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Along the blade and across it, for a blade from the lower corner to the upper one.
            float along = (p.X * sign + p.Y) / MathF.Sqrt(2), across = (p.X * sign - p.Y) / MathF.Sqrt(2);
            if (along is > -0.12f and < 0.44f && MathF.Abs(across) < 0.045f - 0.05f * MathF.Max(along - 0.34f, 0))
                return new Color(0.9f, 0.92f, 0.96f, 1f);
            if (MathF.Abs(along + 0.14f) < 0.03f && MathF.Abs(across) < 0.12f) return new Color(0.85f, 0.7f, 0.38f, 1f);
            if (along is > -0.34f and < -0.14f && MathF.Abs(across) < 0.035f) return new Color(0.45f, 0.28f, 0.14f, 1f);
        }
        return Color.Clear;
    }));

    private static readonly Lazy<Sprite> coin = new(static () => BattleShapes.Paint("coin", 48, 48, static (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (d > 0.46f) return Color.Clear;
        if (d > 0.38f) return new Color(0.78f, 0.55f, 0.08f, 1f);
        bool mark = MathF.Abs(x - 0.5f) < 0.06f && MathF.Abs(y - 0.5f) < 0.2f;
        return mark ? new Color(0.8f, 0.58f, 0.1f, 1f) : new Color(1f, 0.84f, 0.3f, 1f);
    }));

    private static readonly Lazy<Sprite> disc = new(static () => BattleShapes.Disc(24));

    /// <summary>A triangle pointing down.</summary>
    public static Sprite Cursor => cursor.Value;

    public static Sprite CrossedBlades => blades.Value;

    public static Sprite Coin => coin.Value;

    public static Sprite Disc => disc.Value;
}
