using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The inline icons of card captions, drawn here since no art exists: 1 a die (white, so the caption's colour
/// attribute tints it the card's colour), 28 the run mark before a run's length, 31 victory, 32 purchase and
/// 33 attack. Installed once for every label; indices it has no icon for go to the atlas installed before.
/// </summary>
public static class CaptionIcons
{
    public const int Die = 1;
    public const int Run = 28;
    public const int Victory = 31;
    public const int Purchase = 32;
    public const int Attack = 33;

    private const int Side = 32;

    private static readonly Func<int, Sprite?> atlas = Lookup;
    private static readonly object gate = new();
    private static Func<int, Sprite?>? before;

    /// <summary>Makes these the labels' caption icons; calling it again changes nothing.</summary>
    public static void Install()
    {
        lock (gate)
        {
            var current = Label.IconAtlas;
            if (current == atlas) return;
            before = current;
            Label.IconAtlas = atlas;
        }
    }

    /// <summary>The icon of <paramref name="index"/>, or what the atlas installed before gives for it.</summary>
    public static Sprite? Lookup(int index) => index switch
    {
        Die => Drawn.Die,
        Run => Drawn.Run,
        Victory => Drawn.Victory,
        Purchase => Drawn.Purchase,
        Attack => Drawn.Attack,
        _ => before?.Invoke(index),
    };

    // Made on first use, once for the process, like the engine's placeholder icons.
    private static class Drawn
    {
        public static readonly Sprite Die = Make("caption die", DrawDie);
        public static readonly Sprite Run = Make("caption run", DrawRun);
        public static readonly Sprite Victory = Make("caption victory", DrawStar);
        public static readonly Sprite Purchase = Make("caption purchase", DrawCoin);
        public static readonly Sprite Attack = Make("caption attack", DrawSword);
    }

    private static Sprite Make(string name, Func<float, float, Color32> shade)
    {
        var tex = new Texture(Side, Side) { Name = name };
        Span<Color32> px = tex.Pixels;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
                px[y * Side + x] = shade((x + 0.5f) / Side, (y + 0.5f) / Side);
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    // Shapes in unit coordinates (0..1 both ways, y up).
    private static readonly Color32 clear = Color32.Transparent;
    private static readonly Color32 ink = new(30, 30, 36, 255);
    private static readonly Color32 white = new(250, 250, 250, 255);
    private static readonly Color32 grey = new(150, 150, 160, 255);

    private static Color32 DrawDie(float x, float y)
    {
        // A rounded square with five pips; white so the tint decides its colour.
        float dx = Math.Max(Math.Abs(x - 0.5f) - 0.3f, 0), dy = Math.Max(Math.Abs(y - 0.5f) - 0.3f, 0);
        float corner = MathF.Sqrt(dx * dx + dy * dy);
        if (corner > 0.16f) return clear;
        if (corner > 0.11f) return grey;
        ReadOnlySpan<float> pips = [0.28f, 0.28f, 0.72f, 0.72f, 0.5f, 0.5f, 0.28f, 0.72f, 0.72f, 0.28f];
        for (int i = 0; i < pips.Length; i += 2)
            if (Vector2.Distance(new Vector2(x, y), new Vector2(pips[i], pips[i + 1])) < 0.09f) return ink;
        return white;
    }

    private static Color32 DrawRun(float x, float y)
    {
        // A multiplication cross: the run's length follows it.
        float a = Math.Abs(x - y), b = Math.Abs(x + y - 1);
        bool inside = Math.Abs(x - 0.5f) < 0.32f && Math.Abs(y - 0.5f) < 0.32f;
        if (inside && (a < 0.09f || b < 0.09f)) return white;
        if (inside && (a < 0.15f || b < 0.15f)) return ink;
        return clear;
    }

    private static Color32 DrawStar(float x, float y)
    {
        // A five-pointed gold star: inside when the radius is below the star's edge at that angle.
        float dx = x - 0.5f, dy = y - 0.52f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dx, dy);
        float sector = MathF.Tau / 5;
        float t = Math.Abs(((angle % sector) + sector) % sector - sector / 2) / (sector / 2);
        float edge = 0.2f + 0.26f * t;
        if (r > edge + 0.04f) return clear;
        if (r > edge) return new Color32(140, 90, 10, 255);
        return new Color32(255, 205, 40, 255);
    }

    private static Color32 DrawCoin(float x, float y)
    {
        // A green coin with a pale square gem in its middle.
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (r > 0.46f) return clear;
        if (r > 0.4f) return new Color32(20, 100, 45, 255);
        if (Math.Abs(x - 0.5f) + Math.Abs(y - 0.5f) < 0.2f) return new Color32(220, 255, 225, 255);
        return new Color32(60, 185, 90, 255);
    }

    private static Color32 DrawSword(float x, float y)
    {
        // A red disc with a white blade from lower left to upper right and a cross guard.
        float r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f, 0.5f));
        if (r > 0.46f) return clear;
        if (r > 0.4f) return new Color32(120, 20, 20, 255);
        float along = (x + y) / 2, across = Math.Abs(x - y);
        if (along > 0.3f && along < 0.78f && across < 0.07f) return white;
        if (Math.Abs(along - 0.33f) < 0.03f && across < 0.22f) return white;
        return new Color32(210, 50, 45, 255);
    }
}
