using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The figure templates "Prefabs/TableFigure" and "Prefabs/CharaFigure", built from generated shapes: an upright
/// picture on an oval stand (three sizes) with a rim tinted in the card's colour, label plates for hit points
/// (heart), battle points (sword), gem price (gem) and score points (star), a crown for a boss, and on the table
/// figure the card's name. The effect players and the collider sit on the root, outside the shown part.
/// </summary>
public static class FigureTemplates
{
    public const string TablePath = CardPoolManager.FigurePath;
    public const string CharaPath = "Prefabs/CharaFigure";

    /// <summary>Stand widths in world units, small to large.</summary>
    public static readonly IReadOnlyList<float> StandWidths = [0.9f, 1.2f, 1.6f];

    /// <summary>How high the stand's top lies; the picture stands there.</summary>
    public const float StandTop = 0.04f;

    // A label canvas pixel is this many world units: a 40 px number is about 24 screen pixels from the seat camera.
    private const float CanvasUnit = 0.01f;
    private const string BoldFont = "Bold";

    private static readonly Color plateColor = new(0.06f, 0.07f, 0.1f, 0.85f);
    private static readonly Color standColor = new(0.22f, 0.2f, 0.18f, 1f);

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasTemplate(TablePath)) store.RegisterTemplate(TablePath, () => Build("TableFigure", true));
        if (!store.HasTemplate(CharaPath)) store.RegisterTemplate(CharaPath, () => Build("CharaFigure", false));
    }

    private static SceneObject Build(string name, bool table)
    {
        var root = new SceneObject(name);
        var figure = root.AddComponent<Figure>();
        figure.isTable = table;

        var view = Child(root, "View");
        figure.viewFigure = view;

        figure.FigureBaseSet = [.. StandWidths.Select((w, i) => Oval("stand " + i, w, standColor, ring: false))];
        figure.ColorBaseSet = [.. StandWidths.Select((w, i) => Oval("rim " + i, w * 1.08f, Color.White, ring: true))];

        // The stand and the rim lie flat on the table; the picture stands upright on the stand.
        figure.colorImg = Flat(view, "Rim", figure.ColorBaseSet[1]!, StandTop * 0.5f);
        figure.standImg = Flat(view, "Stand", figure.FigureBaseSet[1]!, StandTop);
        var picture = Child(view, "Picture");
        picture.Transform.LocalPosition = new Vector3(0, StandTop, 0);
        figure.figureImg = picture.AddComponent<SpriteRenderer>();

        float half = StandWidths[1] / 2;
        (figure.hpObj, figure.hpText) = Plate(view, "HP", new Vector3(-half, 0.25f, -0.3f), Icon("heart", Heart, new Color(0.9f, 0.2f, 0.3f, 1f)));
        (figure.bpObj, figure.bpText) = Plate(view, "BP", new Vector3(half, 0.25f, -0.3f), Icon("sword", Sword, new Color(0.85f, 0.88f, 0.95f, 1f)));
        (figure.gpObj, figure.gpText) = Plate(view, "GP", new Vector3(-half, 0.6f, -0.3f), Icon("gem", Gem, new Color(0.3f, 0.85f, 0.9f, 1f)));
        (figure.spObj, figure.spText) = Plate(view, "SP", new Vector3(half, 0.6f, -0.3f), Icon("star", Star, new Color(1f, 0.85f, 0.2f, 1f)));
        figure.ClearParam();
        figure.RememberRestScales();

        if (table)
        {
            // 30 units: about 16 pixels tall from the seat's camera, as far as the table's figures stand.
            // In front of the stand, its letters above the table.
            var nameCanvas = WorldCanvas(view, "Name", new Vector3(0, 0.14f, -half - 0.2f), new Vector2(280, 44));
            var label = ScreenBuilder.Text("Text", nameCanvas.Transform, Vector2.Zero, new Vector2(280, 44), 30);
            label.OutlineColor = Color.Black;
            label.OutlineWidth = 2;
            figure.nameText = label;
        }

        var crown = Child(view, "Boss");
        crown.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        crown.AddComponent<SpriteRenderer>().Sprite = Icon("crown", Crown, new Color(1f, 0.8f, 0.15f, 1f), 64, 0.5f);
        crown.SetActive(false);
        figure.bossMark = crown;

        figure.figureCollider = root.AddComponent<BoxCollider>();
        figure.figureCollider.Size = new Vector3(StandWidths[1], Figure.DefaultColliderHeight, 0.1f);
        figure.figureCollider.Center = new Vector3(0, Figure.DefaultColliderHeight / 2 + StandTop, 0);
        root.AddComponent<FigureTouch>();

        // Outside the view: a defeat burst outlives Hide.
        figure.effectPlayer = Child(root, "EffectPlayer").AddComponent<BattleEffectPlayer>();
        figure.effectPlayer.Transform.LocalPosition = figure.figureCollider.Center;
        figure.deadEffectPlayer = Child(root, "DeadEffectPlayer").AddComponent<BattleEffectPlayer>();
        figure.deadEffectPlayer.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        figure.cardDropEffectPlayer = Child(root, "CardDropEffectPlayer").AddComponent<BattleEffectPlayer>();
        figure.cardDropEffectPlayer.Transform.LocalPosition = new Vector3(0, StandTop, 0);

        var pop = Child(root, "CardPopPosition");
        pop.Transform.LocalPosition = new Vector3(0, 1f, 0);
        figure.cardPopPosition = pop.Transform;
        return root;
    }

    private static (SceneObject Obj, Label Text) Plate(SceneObject parent, string name, Vector3 at, Sprite icon)
    {
        var canvas = WorldCanvas(parent, name, at, new Vector2(96, 48));
        var plate = ScreenBuilder.Panel("Plate", canvas.Transform, Vector2.Zero, new Vector2(96, 48), plateColor);
        plate.IsRaycastTarget = false;
        var mark = ScreenBuilder.Placed<Image>("Icon", canvas.Transform, new Vector2(-26, 0), new Vector2(36, 36));
        mark.Sprite = icon;
        mark.IsRaycastTarget = false;
        var text = ScreenBuilder.Text("Num", canvas.Transform, new Vector2(18, 0), new Vector2(60, 48), 34);
        text.Font = BoldFont;
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 2;
        return (canvas, text);
    }

    private static SceneObject WorldCanvas(SceneObject parent, string name, Vector3 at, Vector2 size)
    {
        var obj = Child(parent, name);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = new Vector3(CanvasUnit);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = size;
        return obj;
    }

    private static SpriteRenderer Flat(SceneObject parent, string name, Sprite sprite, float y)
    {
        var obj = Child(parent, name);
        obj.Transform.LocalPosition = new Vector3(0, y, 0);
        obj.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return child;
    }

    // An oval twice as wide as deep, width w world units; a ring keeps only its outer band.
    private static Sprite Oval(string name, float w, Color colour, bool ring)
    {
        const int width = 128, height = 64;
        var texture = Shape(name, width, height, colour, (x, y) =>
        {
            float d = (new Vector2(x - 0.5f, y - 0.5f) * 2).Length();
            return ring ? d is <= 1f and >= 0.86f : d <= 1f;
        });
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), width / w, name);
    }

    private static Sprite Icon(string name, Func<float, float, bool> inside, Color colour, int side = 32, float units = 0.32f)
    {
        var texture = Shape(name, side, side, colour, inside);
        return Sprite.Create(texture, new Rect(0, 0, side, side), new Vector2(0.5f, 0.5f), side / units, name);
    }

    private static Texture Shape(string name, int width, int height, Color colour, Func<float, float, bool> inside)
    {
        var texture = new Texture(width, height) { Name = name };
        var on = colour.ToColor32();
        var off = Color.Clear.ToColor32();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, inside((x + 0.5f) / width, (y + 0.5f) / height) ? on : off);
        texture.Apply();
        return texture;
    }

    private static bool Heart(float x, float y)
    {
        float dx = x - 0.5f, dy = y - 0.45f;
        float a = dx * dx * 5.5f + dy * dy * 5.5f - 1;
        return a * a * a - dx * dx * dy * dy * dy * 35 <= 0;
    }

    private static bool Sword(float x, float y)
    {
        bool blade = MathF.Abs(x - 0.5f) <= 0.07f && y is >= 0.3f and <= 0.95f;
        bool guard = MathF.Abs(x - 0.5f) <= 0.25f && y is >= 0.24f and <= 0.32f;
        bool grip = MathF.Abs(x - 0.5f) <= 0.05f && y is >= 0.05f and <= 0.26f;
        return blade || guard || grip;
    }

    private static bool Gem(float x, float y) => MathF.Abs(x - 0.5f) / 0.4f + MathF.Abs(y - 0.5f) / 0.48f <= 1f;

    private static bool Star(float x, float y)
    {
        var p = new Vector2(x - 0.5f, y - 0.5f);
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X) - MathF.PI / 2;
        // Five points: the edge swings between 0.48 and 0.2 of the side.
        float f = MathF.Abs(((angle / (2 * MathF.PI / 5)) % 1 + 1) % 1 - 0.5f) * 2;
        return r <= 0.2f + 0.28f * f;
    }

    private static bool Crown(float x, float y)
    {
        if (y is < 0.15f or > 0.85f || x is < 0.1f or > 0.9f) return false;
        if (y <= 0.45f) return true;
        // Three points rising from the band.
        float tooth = MathF.Abs(((x - 0.1f) / 0.8f * 3) % 1 - 0.5f) * 2;
        return y <= 0.45f + 0.4f * tooth;
    }
}
