/*
 * Builds particle effects from a table that gives each kind a style, a size factor and a colour.
 * Register hands the store one delegate per kind, which calls Build to look up the row and pick
 * the systems for its style. Add puts each system on its own child object and lists it in the
 * root's ParticleEffect, while OneShot and Emit fill in the settings. A new kind needs both an
 * entry in Kinds and a row in the table.
 */
namespace Orvalen.Engine;

/// <summary>
/// Generated stand-ins for the duel's 41 effect kinds, registered as templates "Effects/" + kind. Kinds differ
/// by shape, colour and size; one-shot kinds end within 1 s, glows loop until their object is deactivated.
/// </summary>
public static class ParticlePresets
{
    public const string PathPrefix = "Effects/";

    /// <summary>The kinds, in the pool's order.</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "DefeatMonster", "GetCard", "CanDropCard", "CanDrop", "DamageSword", "DamageGun", "DeadSelf", "DeadOther",
        "DamageMonster1", "DamageMonster2", "MonsterSoul", "GetPurchase", "PointUpA", "PointUpB", "PointUpC", "PointUpD",
        "HPHealA", "HPHealB", "HPHealC", "HPHealD", "DeadMonsS", "DeadMonsM", "DeadMonsMBoss", "DeadMonsL",
        "OtherGetArtifactFig", "OtherGetArtifactUI", "ColorOnS", "ColorOnM", "ColorOnL", "OpenPileS", "OpenPileM",
        "OpenPileL", "MonsterLightS", "MonsterLightM", "MonsterLightL", "DroppableCard", "TutorialTap", "TutorialCard",
        "StageClear1", "StageClear2", "BossPop",
    ];

    /// <summary>
    /// Selects the branch in Build. IsLooping must name the same styles whose branches pass
    /// looping: true, or ParticleEffect.Looping would disagree with its systems.
    /// </summary>
    private enum Style { Burst, Glow, Hit, Rise, Ring, Sweep, Marker }

    /// <summary>
    /// Size is a factor on the figures in Build. Keys match by exact case, and a name in Kinds
    /// without a row here would still register but throw once built.
    /// </summary>
    private static readonly Dictionary<string, (Style Style, float Size, Color Color)> table = new(StringComparer.Ordinal)
    {
        ["DefeatMonster"] = (Style.Burst, 1.2f, new Color(1f, 0.45f, 0.2f)),
        ["GetCard"] = (Style.Burst, 0.8f, new Color(1f, 0.95f, 0.5f)),
        ["GetPurchase"] = (Style.Burst, 0.8f, new Color(0.5f, 1f, 0.6f)),
        ["MonsterSoul"] = (Style.Burst, 0.9f, new Color(0.7f, 0.5f, 1f)),
        ["DeadSelf"] = (Style.Burst, 1.4f, new Color(0.9f, 0.15f, 0.15f)),
        ["DeadOther"] = (Style.Burst, 1.1f, new Color(0.6f, 0.2f, 0.8f)),
        ["DeadMonsS"] = (Style.Burst, 0.7f, new Color(1f, 0.6f, 0.3f)),
        ["DeadMonsM"] = (Style.Burst, 1f, new Color(1f, 0.55f, 0.25f)),
        ["DeadMonsMBoss"] = (Style.Burst, 1.3f, new Color(1f, 0.3f, 0.6f)),
        ["DeadMonsL"] = (Style.Burst, 1.5f, new Color(1f, 0.5f, 0.2f)),
        ["OtherGetArtifactFig"] = (Style.Burst, 0.9f, new Color(0.4f, 0.8f, 1f)),
        ["OtherGetArtifactUI"] = (Style.Burst, 0.6f, new Color(0.4f, 0.9f, 1f)),
        ["BossPop"] = (Style.Burst, 1.6f, new Color(1f, 0.2f, 0.3f)),
        ["CanDropCard"] = (Style.Glow, 0.9f, new Color(0.3f, 0.9f, 1f)),
        ["CanDrop"] = (Style.Glow, 1f, new Color(0.4f, 1f, 0.5f)),
        ["DroppableCard"] = (Style.Glow, 0.9f, new Color(1f, 0.9f, 0.3f)),
        ["ColorOnS"] = (Style.Glow, 0.7f, Color.White),
        ["ColorOnM"] = (Style.Glow, 1f, Color.White),
        ["ColorOnL"] = (Style.Glow, 1.4f, Color.White),
        ["MonsterLightS"] = (Style.Glow, 0.6f, new Color(1f, 1f, 0.85f)),
        ["MonsterLightM"] = (Style.Glow, 0.9f, new Color(1f, 1f, 0.85f)),
        ["MonsterLightL"] = (Style.Glow, 1.3f, new Color(1f, 1f, 0.85f)),
        ["DamageSword"] = (Style.Hit, 1f, new Color(1f, 1f, 1f)),
        ["DamageGun"] = (Style.Hit, 0.8f, new Color(1f, 0.8f, 0.3f)),
        ["DamageMonster1"] = (Style.Hit, 1f, new Color(1f, 0.3f, 0.2f)),
        ["DamageMonster2"] = (Style.Hit, 1.2f, new Color(0.8f, 0.2f, 1f)),
        ["PointUpA"] = (Style.Rise, 0.5f, new Color(1f, 0.85f, 0.2f)),
        ["PointUpB"] = (Style.Rise, 0.75f, new Color(1f, 0.85f, 0.2f)),
        ["PointUpC"] = (Style.Rise, 1f, new Color(1f, 0.85f, 0.2f)),
        ["PointUpD"] = (Style.Rise, 1.3f, new Color(1f, 0.85f, 0.2f)),
        ["HPHealA"] = (Style.Rise, 0.5f, new Color(0.3f, 1f, 0.45f)),
        ["HPHealB"] = (Style.Rise, 0.75f, new Color(0.3f, 1f, 0.45f)),
        ["HPHealC"] = (Style.Rise, 1f, new Color(0.3f, 1f, 0.45f)),
        ["HPHealD"] = (Style.Rise, 1.3f, new Color(0.3f, 1f, 0.45f)),
        ["OpenPileS"] = (Style.Ring, 0.7f, new Color(0.6f, 0.8f, 1f)),
        ["OpenPileM"] = (Style.Ring, 1f, new Color(0.6f, 0.8f, 1f)),
        ["OpenPileL"] = (Style.Ring, 1.4f, new Color(0.6f, 0.8f, 1f)),
        ["StageClear1"] = (Style.Sweep, 1.5f, new Color(1f, 0.9f, 0.4f)),
        ["StageClear2"] = (Style.Sweep, 1.8f, new Color(0.5f, 0.9f, 1f)),
        ["TutorialTap"] = (Style.Marker, 0.8f, new Color(1f, 1f, 1f)),
        ["TutorialCard"] = (Style.Marker, 1f, new Color(1f, 0.7f, 0.2f)),
    };

    /// <summary>Whether the kind loops until stopped.</summary>
    public static bool IsLooping(string kind) => table.TryGetValue(kind, out var row) && row.Style is Style.Glow or Style.Marker;

    /// <summary>Registers every kind as the template "Effects/" + kind.</summary>
    public static void Register(ResourceStore resources)
    {
        foreach (var kind in Kinds)
        {
            // Build runs when the delegate is called, not here, so each call makes a new object
            // tree.
            var name = kind;
            resources.RegisterTemplate(PathPrefix + name, () => Build(name));
        }
    }

    /// <summary>Builds the effect object of a kind (a root with its systems as children).</summary>
    public static SceneObject Build(string kind)
    {
        if (!table.TryGetValue(kind, out var row))
            throw new ArgumentException($"unknown effect kind \"{kind}\"", nameof(kind));
        var root = new SceneObject(kind);
        var effect = root.AddComponent(new ParticleEffect { Kind = kind, Looping = IsLooping(kind) });
        // Hashing the name gives a kind the same seed on each build. A second system takes seed +
        // 1 so that it does not repeat the first one's sequence.
        var seed = Placeholders.Fnv1a(kind);
        var (style, size, color) = row;
        switch (style)
        {
            case Style.Burst:
                // At size 1.2 this throws 48 sparks at 1.8 to 4.2 units per second, which shrink
                // to 0.3 of their birth size, the OneShot default.
                Add(effect, "Sparks", seed, s => OneShot(s, 0.1f, (int)(40 * size), ParticleShape.Sphere, 0.3f * size,
                    new(1.5f * size, 3.5f * size), new(0.4f, 0.7f), new(0.12f * size, 0.25f * size), color, gravity: 2f));
                // One motionless quad, since speed is 0; it grows from 1.2 to 2.16 times the
                // kind's size while it fades out.
                Add(effect, "Flash", seed + 1, s => OneShot(s, 0.05f, 1, ParticleShape.Point, 0, 0, new(0.3f, 0.3f), new(1.2f * size, 1.2f * size),
                    color.WithAlpha(0.7f), sizeGrowth: 1.8f));
                break;
            case Style.Hit:
                // The cast drops fractions, so size 0.8 gives 19 particles from 19.2.
                Add(effect, "Slash", seed, s => OneShot(s, 0.05f, (int)(24 * size), ParticleShape.Cone, 0.1f,
                    new(3f * size, 6f * size), new(0.15f, 0.35f), new(0.08f * size, 0.18f * size), color, coneAngle: 35));
                Add(effect, "Impact", seed + 1, s => OneShot(s, 0.05f, 1, ParticleShape.Point, 0, 0, new(0.2f, 0.2f), new(0.8f * size, 0.8f * size),
                    color.WithAlpha(0.8f), sizeGrowth: 1.5f));
                break;
            case Style.Rise:
                Add(effect, "Sparkles", seed, s =>
                {
                    // The rate grows with the square of size: 0.5 emits 10 per second, so 4 in
                    // 0.45 s, and 1.3 emits about 30. Only the upper bounds of speed and particle
                    // size scale, so at 0.5 both ranges collapse to constants, 0.8 and 0.1. The
                    // last birth at 0.45 s plus a life of 0.5 s stays within the second allowed to
                    // one-shot kinds.
                    Emit(s, 0.45f, looping: false, rate: 40 * size * size, ParticleShape.Cone, 0.4f * size,
                        new(0.8f, 1.6f * size), new(0.3f, 0.5f), new(0.1f, 0.2f * size), color, gravity: -1.5f, coneAngle: 15);
                    s.AddBurst(0, (int)(6 * size));
                });
                break;
            case Style.Ring:
                // The narrow speed range keeps the particles together as they spread, so they read
                // as a ring: at size 1 they travel about 1 to 1.75 units.
                Add(effect, "Ring", seed, s => OneShot(s, 0.05f, (int)(36 * size), ParticleShape.Circle, 0.2f * size,
                    new(2f * size, 2.5f * size), new(0.5f, 0.7f), new(0.1f * size, 0.16f * size), color));
                break;
            case Style.Sweep:
                // Emits about 80 particles over 0.4 s; the last can live 0.55 s, so the total of
                // 0.95 s leaves little room to lengthen either time.
                Add(effect, "Sweep", seed, s => Emit(s, 0.4f, looping: false, rate: 200, ParticleShape.Circle, 1.5f * size,
                    new(3f, 6f * size), new(0.3f, 0.55f), new(0.15f, 0.3f * size), color, gravity: 1f));
                // Takes neither size nor the kind's colour, so both StageClear kinds share this
                // white burst.
                Add(effect, "Burst", seed + 1, s => OneShot(s, 0.05f, 60, ParticleShape.Sphere, 0.5f,
                    new(4f, 7f), new(0.4f, 0.6f), new(0.2f, 0.35f), Color.White));
                break;
            case Style.Glow:
                // The burst that Emit adds to loops replays every one-second cycle, so size 1
                // makes 21 births per second: 18 by rate and 3 by burst.
                Add(effect, "Glow", seed, s => Emit(s, 1f, looping: true, rate: 18 * size, ParticleShape.Circle, 0.6f * size,
                    new(0.05f, 0.25f), new(0.8f, 1.2f), new(0.35f * size, 0.55f * size), color.WithAlpha(0.8f)));
                break;
            case Style.Marker:
                Add(effect, "Pulse", seed, s => Emit(s, 1f, looping: true, rate: 3, ParticleShape.Point, 0, 0,
                    new(0.9f, 0.9f), new(0.6f * size, 0.6f * size), color.WithAlpha(0.9f), sizeGrowth: 2.2f));
                Add(effect, "Pointer", seed + 1, s => Emit(s, 1f, looping: true, rate: 12, ParticleShape.Cone, 0.1f,
                    new(0.6f, 1f), new(0.5f, 0.8f), new(0.08f, 0.15f), color, coneAngle: 10));
                break;
        }
        return root;
    }

    private static void Add(ParticleEffect effect, string name, uint seed, Action<ParticleSystem> setup)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(effect.Transform, keepWorldPose: false);
        var system = new ParticleSystem { Seed = seed };
        // Setup comes before AddComponent because setting MaxParticles discards the running state,
        // which would stop a playing system and lose its particles.
        setup(system);
        effect.Systems.Add(child.AddComponent(system));
    }

    /// <summary>
    /// With a rate of 0, everything is born from the burst on the first step. Duration only sets
    /// when emission ends; the longest lifetime decides how long the effect shows.
    /// </summary>
    private static void OneShot(ParticleSystem s, float duration, int count, ParticleShape shape, float radius, ParticleRange speed,
        ParticleRange lifetime, ParticleRange size, Color color, float gravity = 0, float coneAngle = 25, float sizeGrowth = 0.3f)
    {
        Emit(s, duration, looping: false, rate: 0, shape, radius, speed, lifetime, size, color, gravity, coneAngle, sizeGrowth);
        s.AddBurst(0, Math.Max(1, count));
    }

    private static void Emit(ParticleSystem s, float duration, bool looping, float rate, ParticleShape shape, float radius, ParticleRange speed,
        ParticleRange lifetime, ParticleRange size, Color color, float gravity = 0, float coneAngle = 25, float sizeGrowth = 0.5f)
    {
        s.Duration = duration;
        s.Looping = looping;
        s.RateOverTime = rate;
        s.Shape = shape;
        s.Radius = radius;
        s.ConeAngle = coneAngle;
        s.StartSpeed = speed;
        s.StartLifetime = lifetime;
        s.StartSize = size;
        s.StartColor = color;
        s.Gravity = gravity;
        s.SizeOverLifetime = (1f, sizeGrowth);
        s.AlphaOverLifetime = (1f, 0f);
        // Room for the steady stream plus 80 for bursts, since Spawn silently drops births beyond
        // capacity. A sweep gets 200 * 0.55 + 80 = 190, and the largest one-shot burst, BossPop's
        // 64, fits in the 80.
        s.MaxParticles = Math.Max(8, (int)MathF.Ceiling(rate * lifetime.Max + 80));
        // A loop shows from its first frame rather than building up.
        if (looping)
            s.AddBurst(0, 3);
    }
}
