using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>
/// The card-pack screen's generated pictures, found by the sprite names the screen asks for when the sprite pool
/// has none: the tab pictures and banners of each tab in each language, the gem tile's background, the gem
/// symbol, the pack case and the stage behind it. Painted once per process and shared.
/// </summary>
public static class DarkroomPictures
{
    public const int Languages = 2;

    /// <summary>Each tab's hue: gem packs blue, then green, crimson and gold.</summary>
    public static readonly IReadOnlyList<Color> TabColors =
    [
        new(0.22f, 0.5f, 0.95f, 1f), new(0.2f, 0.7f, 0.42f, 1f), new(0.85f, 0.24f, 0.32f, 1f), new(0.9f, 0.68f, 0.2f, 1f),
    ];

    private static readonly FrozenDictionary<string, Lazy<Sprite>> pictures = Build();

    public static string TabName(int tab, int lang) => string.Create(CultureInfo.InvariantCulture, $"UI_darkroom_tab{tab}_{lang}");

    public static string MainName(int tab, int lang) => string.Create(CultureInfo.InvariantCulture, $"UI_darkroom_main{tab}_{lang}");

    public const string GemIconName = "UI_darkroom_gem";
    public const string CaseName = "darkroom_case";
    public const string LidName = "darkroom_case_lid";
    public const string StageName = "darkroom_stage";
    public const string DotName = "darkroom_dot";
    public const string TileName = "UI_darkroom_win0";
    public const string HighlightName = "UI_darkroom_highlight";

    /// <summary>The picture of that name, or none.</summary>
    public static Sprite? Find(string? name) => name is not null && pictures.TryGetValue(name, out var made) ? made.Value : null;

    private static FrozenDictionary<string, Lazy<Sprite>> Build()
    {
        var all = new Dictionary<string, Lazy<Sprite>>(StringComparer.Ordinal);
        for (var t = 0; t < TabColors.Count; t++)
            for (var lang = 0; lang < Languages; lang++)
            {
                int tab = t, l = lang;
                all[TabName(t, lang)] = new(() => Tab(TabName(tab, l), TabColors[tab], l));
                all[MainName(t, lang)] = new(() => Banner(MainName(tab, l), TabColors[tab], tab, l));
            }
        all[DarkroomController.GemTileBackground] = new(() => Tile(DarkroomController.GemTileBackground, new Color(0.95f, 0.78f, 0.35f, 1f)));
        all[TileName] = new(() => Tile(TileName, new Color(0.45f, 0.5f, 0.62f, 1f)));
        all[HighlightName] = new(() => Paint(HighlightName, 151, 43, static (x, y) =>
            x * 151 < 3 || x * 151 > 148 || y * 43 < 3 || y * 43 > 40 ? new Color(1f, 0.88f, 0.4f, 1f) : Color.Clear));
        all[GemIconName] = new(() => Paint(GemIconName, 32, 32, static (x, y) =>
            MathF.Abs(x - 0.5f) + MathF.Abs(y - 0.5f) * 0.8f < 0.42f ? Color.Lerp(new(0.2f, 0.55f, 1f, 1f), new(0.75f, 0.95f, 1f, 1f), y) : Color.Clear));
        all[CaseName] = new(() => Case(CaseName));
        all[LidName] = new(() => Lid(LidName));
        all[StageName] = new(() => Stage(StageName));
        all[DotName] = new(() => Paint(DotName, 24, 24, static (x, y) => Vector2.Distance(new(x, y), new(0.5f, 0.5f)) < 0.45f ? Color.White : Color.Clear));
        return all.ToFrozenDictionary(StringComparer.Ordinal);
    }

    // A rounded plate in the tab's hue, lighter at the top; the Chinese set carries a band of stripes where the
    // Japanese one has dots, so the two are told apart at a glance.
    private static Sprite Tab(string name, Color hue, int lang) => Paint(name, 145, 37, (x, y) =>
    {
        if (!RoundRect(x, y, 1, 1, 0.18f, 145f / 37f)) return Color.Clear;
        var c = Color.Lerp(hue * 0.55f, hue, y);
        var band = lang == 0
            ? Vector2.Distance(new((x * 14) % 1, y * 3.6f % 1), new(0.5f, 0.5f)) < 0.18f
            : ((x * 145 + y * 37) % 12) < 3;
        if (band && y < 0.35f) c = Color.Lerp(c, Color.White, 0.25f);
        return c.WithAlpha(1);
    });

    // A wide banner: a diagonal sweep of the tab's hue, a fan of card shapes and a scatter of sparkles.
    private static Sprite Banner(string name, Color hue, int tab, int lang) => Paint(name, 500, 150, (x, y) =>
    {
        var sweep = Color.Lerp(new Color(0.06f, 0.05f, 0.12f, 1f), hue, Math.Clamp(0.25f + 0.6f * (x * 0.7f + y * 0.3f), 0, 1));
        // Five cards fanned around the right third.
        for (var k = 0; k < 5; k++)
        {
            var angle = (k - 2) * 0.22f;
            var centre = new Vector2(0.72f + (k - 2) * 0.055f, 0.45f);
            var p = new Vector2(x, y) - centre;
            p.X *= 500f / 150f;
            var r = new Vector2(p.X * MathF.Cos(angle) + p.Y * MathF.Sin(angle), -p.X * MathF.Sin(angle) + p.Y * MathF.Cos(angle));
            if (MathF.Abs(r.X) < 0.2f && MathF.Abs(r.Y) < 0.3f)
            {
                var edge = MathF.Abs(r.X) > 0.17f || MathF.Abs(r.Y) > 0.27f;
                return edge ? new Color(0.98f, 0.9f, 0.6f, 1f) : Color.Lerp(hue * 0.5f, Color.White, 0.15f + 0.1f * k).WithAlpha(1);
            }
        }
        var seed = (int)(x * 500) * 73856093 ^ (int)(y * 150) * 19349663 ^ (tab * 31 + lang);
        if ((seed & 1023) == 7 && x < 0.55f) return Color.White;
        // Three bars on the left stand for the title; the languages' bars differ in length.
        for (var b = 0; b < 3; b++)
        {
            var top = 0.78f - b * 0.16f;
            var length = (lang == 0 ? 0.42f : 0.36f) - b * 0.08f;
            if (y < top && y > top - 0.08f && x > 0.06f && x < 0.06f + length) return new Color(1f, 1f, 1f, 0.85f).WithAlpha(1);
        }
        return sweep.WithAlpha(1);
    });

    private static Sprite Tile(string name, Color edge) => Paint(name, 140, 75, (x, y) =>
    {
        if (!RoundRect(x, y, 1, 1, 0.1f, 140f / 75f)) return Color.Clear;
        var border = x < 0.03f || x > 0.97f || y < 0.055f || y > 0.945f;
        return border ? edge : Color.Lerp(new Color(0.08f, 0.1f, 0.22f, 1f), new Color(0.18f, 0.24f, 0.46f, 1f), y);
    });

    private static Sprite Case(string name) => Paint(name, 160, 110, static (x, y) =>
    {
        var border = x < 0.05f || x > 0.95f || y < 0.07f || y > 0.93f;
        if (border) return new Color(0.9f, 0.72f, 0.3f, 1f);
        var emblem = Vector2.Distance(new(x * 1.45f, y), new(0.725f, 0.5f)) < 0.22f;
        return emblem ? new Color(0.95f, 0.85f, 0.5f, 1f) : Color.Lerp(new Color(0.28f, 0.08f, 0.3f, 1f), new Color(0.5f, 0.16f, 0.5f, 1f), y);
    });

    private static Sprite Lid(string name) => Paint(name, 170, 36, static (x, y) =>
    {
        var border = x < 0.04f || x > 0.96f || y < 0.15f || y > 0.85f;
        return border ? new Color(0.95f, 0.8f, 0.36f, 1f) : Color.Lerp(new Color(0.4f, 0.12f, 0.42f, 1f), new Color(0.62f, 0.22f, 0.6f, 1f), y);
    });

    // The dark room: deep violet, brighter in the middle.
    private static Sprite Stage(string name) => Paint(name, 160, 90, static (x, y) =>
    {
        var d = Vector2.Distance(new(x, y * 0.7f), new(0.5f, 0.38f));
        return Color.Lerp(new Color(0.16f, 0.1f, 0.28f, 1f), new Color(0.02f, 0.02f, 0.05f, 1f), Math.Clamp(d * 1.6f, 0, 1));
    });

    private static bool RoundRect(float x, float y, float w, float h, float radius, float aspect)
    {
        var px = x * aspect;
        var cx = Math.Clamp(px, radius, w * aspect - radius);
        var cy = Math.Clamp(y, radius, h - radius);
        return Vector2.Distance(new(px, y), new(cx, cy)) <= radius;
    }

    /// <summary>Paints a picture from a colour per point (0 to 1 across and up).</summary>
    internal static Sprite Paint(string name, int width, int height, Func<float, float, Color> colour)
    {
        var texture = new Texture(width, height) { Name = name };
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, colour((x + 0.5f) / width, (y + 0.5f) / height).ToColor32());
        texture.Apply();
        return Sprite.Create(texture, name);
    }
}
