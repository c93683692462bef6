using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The generated moonlit stage, "Prefabs/Stages/" + <see cref="StageImage"/>: the duel table before a dusk
/// backdrop with a small moon; its "StageChanger" turns it into a blood-red sky with mist and rising embers, and
/// brings a large moon in from above the right edge.
/// </summary>
public static class Stage06Template
{
    public const string StageImage = "stage_bloodmoon";

    /// <summary>The name shown when the running duel's stage is not this one (no master data).</summary>
    public const string Name = "血月の丘";

    public const string AbName = "Blood Moon Hill";

    /// <summary>Where the large moon comes to rest, the last of its waypoints.</summary>
    public static readonly Vector3 MoonRest = new(4.5f, 2.05f, 20.4f);

    /// <summary>The large moon's waypoints from its place off screen, in order.</summary>
    public static readonly Vector3[] MoonWaypoints =
    [
        new(14f, 6f, 20.4f), new(9.5f, 4f, 20.4f), new(6.5f, 2.9f, 20.4f), MoonRest,
    ];

    /// <summary>The large moon's place before the change, off screen above the right edge.</summary>
    public static readonly Vector3 MoonStart = new(22f, 10f, 20.4f);

    public static readonly Vector3 LittleMoonStart = new(-7f, 2.5f, 20.6f);

    public static readonly Vector3 LittleMoonEnd = new(-4.5f, 2.9f, 20.6f);

    public static string Path => BattleStageTemplates.PathOf(StageImage);

    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(Path, Build);
    }

    private static SceneObject Build()
    {
        var root = new SceneObject(StageImage);

        BattleStageTemplates.Table(root,
            BattleShapes.Gradient("dusk cloth", new Color(0.3f, 0.2f, 0.24f), new Color(0.16f, 0.1f, 0.14f)),
            BattleShapes.Gradient("dusk rim", new Color(0.34f, 0.22f, 0.15f), new Color(0.2f, 0.12f, 0.09f)));

        // The first background: dusk, orange at the horizon to violet above, with the small moon on it.
        var before = Child(root, "BeforeStage", Vector3.Zero);
        BattleStageTemplates.Backdrop(before, BattleShapes.Gradient("dusk", new Color(0.93f, 0.55f, 0.3f), new Color(0.28f, 0.18f, 0.42f)));

        // The second background's layers start switched off; the changer fades them in.
        var afterSky = Layer(root, "AfterSky", BattleShapes.Gradient("blood sky", new Color(0.75f, 0.08f, 0.06f), new Color(0.22f, 0.02f, 0.05f)),
            new Vector2(80, 9), new Vector3(0, 3.5f, 20.9f), Color.White, order: 0);
        var mist = Layer(root, "AfterMist", BattleShapes.Gradient("mist", new Color(0.85f, 0.8f, 0.85f, 0.55f), new Color(0.85f, 0.8f, 0.85f, 0)),
            new Vector2(80, 1.6f), new Vector3(0, 0.5f, 20.7f), Color.White, order: 2);

        var effect = Child(root, "AfterEffect", new Vector3(0, 0.2f, 19.8f));
        Child(effect, "Embers", Vector3.Zero).AddComponent(Embers());
        effect.SetActive(false);

        var littleMoon = Moon(root, "LittleMoon", LittleMoonStart, 0.45f, new Color(0.98f, 0.95f, 0.82f), order: 1);
        var littleMoonDist = Child(root, "LittleMoonDist", LittleMoonEnd);
        var moon = Moon(root, "Moon", MoonStart, 1.7f, new Color(0.95f, 0.3f, 0.22f), order: 1);
        var path = new Transform[MoonWaypoints.Length];
        for (int i = 0; i < path.Length; i++) path[i] = Child(root, "MoonPopPath " + i, MoonWaypoints[i]).Transform;

        var changer = Child(root, "StageChanger", Vector3.Zero).AddComponent<Stage06Changer>();
        changer.BeforeStage = before;
        changer.LittleMoon = littleMoon;
        changer.LittleMoonDist = littleMoonDist;
        changer.AfterBGs = [afterSky, mist];
        changer.AfterEffect = effect;
        changer.Moon = moon.Transform;
        changer.MoonPopPath = path;

        var (name, abName) = BattleStageTemplates.NameOf(StageImage, Name, AbName);
        BattleStageTemplates.Nameplate(root, name, abName, new Color(0.93f, 0.55f, 0.3f));
        // Over the after-layers and the moons: seen from the seat the red sky is nearer, and would cover the name.
        if (root.Transform.Find("StageName")?.SceneObject.GetComponent<Canvas>() is { } plate) plate.SortingOrder = 3;
        return root;
    }

    private static ParticleSystem Embers() => new()
    {
        Seed = 6,
        Looping = true,
        Duration = 2f,
        RateOverTime = 24,
        Shape = ParticleShape.Cone,
        Radius = 7f,
        ConeAngle = 20,
        StartSpeed = new ParticleRange(0.6f, 1.4f),
        StartLifetime = new ParticleRange(2.5f, 4f),
        StartSize = new ParticleRange(0.14f, 0.28f),
        StartColor = new Color(1f, 0.55f, 0.15f, 0.9f),
        Gravity = -0.15f,
        AlphaOverLifetime = (1f, 0f),
        MaxParticles = 140,
    };

    private static SceneObject Moon(SceneObject root, string name, Vector3 position, float diameter, Color colour, int order)
    {
        var moon = Child(root, name, position);
        var disc = BattleShapes.Disc(128);
        moon.Transform.LocalScale = new Vector3(diameter / disc.UnitSize.X);
        var glow = Child(moon, "Glow", new Vector3(0, 0, 0.02f));
        glow.Transform.LocalScale = new Vector3(1.8f);
        var halo = glow.AddComponent<SpriteRenderer>();
        halo.Sprite = BattleShapes.Glow(128);
        halo.Color = colour.WithAlpha(0.45f);
        halo.SortingOrder = order;
        var face = moon.AddComponent<SpriteRenderer>();
        face.Sprite = disc;
        face.Color = colour;
        face.SortingOrder = order + 1;
        return moon;
    }

    private static SpriteRenderer Layer(SceneObject root, string name, Texture texture, Vector2 size, Vector3 position, Color colour, int order)
    {
        var layer = Child(root, name, position);
        var sprite = Sprite.Create(texture, name);
        layer.Transform.LocalScale = new Vector3(size.X / sprite.UnitSize.X, size.Y / sprite.UnitSize.Y, 1);
        var renderer = layer.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = colour;
        renderer.SortingOrder = order;
        layer.SetActive(false);
        return renderer;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
