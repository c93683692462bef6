/*
 * Builds the lottery show's particle effects in code, as small trees of scene objects with one
 * particle system per child. Each public builder first gets an inactive root under the given
 * parent from Root, then hangs one or more configured systems on it through Add, and returns the
 * root. The caller starts an effect by activating that root, so building one shows nothing by
 * itself. Background and Opening take their number of systems from the grade's palette, while
 * Flash and RareGlow have a fixed make-up. Every system gets a fixed seed, in a separate number
 * range for each kind of effect.
 */
using Orvalen.Engine;

namespace Orvalen.Lobby;

/// <summary>
/// The show's particle effects by grade, built from the engine's particle systems: grade 0 grey dust, 1 blue, 2 gold,
/// 3 rainbow bursts; the opening flashes; and the glow behind a rare card. Activating an effect's object starts it,
/// deactivating stops and clears it.
/// </summary>
public static class LotEffects
{
    /// <summary>
    /// The row index is the grade, and the row's length also decides how many systems Background
    /// and Opening create. Adding a colour therefore adds a child object and changes how their
    /// particle counts are divided.
    /// </summary>
    private static readonly Color[][] gradeColors =
    [
        [new(0.62f, 0.62f, 0.66f, 1f)],
        [new(0.3f, 0.6f, 1f, 1f), new(0.6f, 0.85f, 1f, 1f)],
        [new(1f, 0.8f, 0.25f, 1f), new(1f, 0.95f, 0.6f, 1f)],
        [new(1f, 0.25f, 0.25f, 1f), new(1f, 0.6f, 0.2f, 1f), new(1f, 0.95f, 0.3f, 1f), new(0.3f, 1f, 0.4f, 1f), new(0.3f, 0.6f, 1f, 1f), new(0.75f, 0.35f, 1f, 1f)],
    ];

    /// <summary>The colours of a grade's effects (clamped to 0 to 3).</summary>
    public static IReadOnlyList<Color> Colors(int grade) => gradeColors[Math.Clamp(grade, 0, 3)];

    /// <summary>The background of a grade: particles rising around the case for as long as it shows.</summary>
    public static SceneObject Background(int grade, Transform parent)
    {
        var root = Root("CaseParticleEffect" + grade, parent);
        var colors = Colors(grade);
        for (var k = 0; k < colors.Count; k++)
            Add(root, "Dust" + k, (uint)(100 + grade * 10 + k), s =>
            {
                s.Duration = 1f;
                s.Looping = true;
                // The grade's total rate is shared among its colours: grade 0 gives 8 to one
                // system, grade 3 gives 32 / 6, about 5.3, to each of six. The cast keeps the
                // fraction that integer division would drop.
                s.RateOverTime = (8 + grade * 8) / (float)colors.Count;
                s.Shape = ParticleShape.Circle;
                s.Radius = 1.3f + grade * 0.2f;
                s.StartSpeed = new ParticleRange(0.2f, 0.6f + grade * 0.2f);
                s.StartLifetime = new ParticleRange(1.2f, 2f);
                s.StartSize = new ParticleRange(0.06f, 0.12f + grade * 0.03f);
                s.StartColor = colors[k].WithAlpha(0.85f);
                s.Gravity = -0.3f;
                s.AlphaOverLifetime = (1f, 0f);
                s.MaxParticles = 96;
                // This count is per colour and not divided, so grade 0 bursts 6 particles and
                // grade 3 bursts 36 over its six systems.
                s.AddBurst(0, 6);
            });
        return root;
    }

    /// <summary>The case's opening burst of a grade: more, faster and wider with the grade.</summary>
    public static SceneObject Opening(int grade, Transform parent)
    {
        var root = Root("CaseOpenEffect" + grade, parent);
        var colors = Colors(grade);
        for (var k = 0; k < colors.Count; k++)
            Add(root, "Burst" + k, (uint)(200 + grade * 10 + k), s =>
            {
                s.Duration = 0.1f;
                s.Looping = false;
                s.RateOverTime = 0;
                s.Shape = ParticleShape.Sphere;
                s.Radius = 0.3f;
                s.StartSpeed = new ParticleRange(1.5f + grade, 3f + grade * 1.5f);
                s.StartLifetime = new ParticleRange(0.6f, 1.1f);
                s.StartSize = new ParticleRange(0.1f, 0.22f + grade * 0.04f);
                s.StartColor = colors[k];
                s.Gravity = 1.5f;
                s.AlphaOverLifetime = (1f, 0f);
                s.MaxParticles = 120;
                // Integer division, then 4 extra per colour: grade 0 gives 24, grade 1 gives 26 in
                // each of two systems, grade 3 gives 95 / 6 + 4 = 19 in each of six, 114 in all.
                // Each count stays below the limit of 120 set above.
                s.AddBurst(0, (20 + grade * 25) / colors.Count + 4);
            });
        return root;
    }

    /// <summary>A flash at the opening: one large fading disc and a ring of sparks.</summary>
    public static SceneObject Flash(string name, Color color, Transform parent)
    {
        var root = Root(name, parent);
        // The seeds here are constants, so flashes built by separate calls differ only in name,
        // colour and parent.
        Add(root, "Flash", 301, s =>
        {
            s.Duration = 0.1f;
            s.Looping = false;
            s.RateOverTime = 0;
            s.Shape = ParticleShape.Point;
            s.StartSpeed = 0;
            s.StartLifetime = 0.5f;
            s.StartSize = 2.6f;
            s.StartColor = color.WithAlpha(0.8f);
            s.SizeOverLifetime = (0.6f, 2f);
            s.AlphaOverLifetime = (1f, 0f);
            s.MaxParticles = 8;
            s.AddBurst(0, 1);
        });
        Add(root, "Ring", 302, s =>
        {
            s.Duration = 0.1f;
            s.Looping = false;
            s.RateOverTime = 0;
            s.Shape = ParticleShape.Circle;
            s.Radius = 0.4f;
            s.StartSpeed = new ParticleRange(3f, 4f);
            s.StartLifetime = new ParticleRange(0.4f, 0.6f);
            s.StartSize = new ParticleRange(0.08f, 0.14f);
            s.StartColor = color;
            s.AlphaOverLifetime = (1f, 0f);
            s.MaxParticles = 48;
            s.AddBurst(0, 40);
        });
        return root;
    }

    /// <summary>The glow behind a rare card, looping while it shows.</summary>
    public static SceneObject RareGlow(int index, Transform parent)
    {
        var root = Root("RareCardEffect" + index, parent);
        // The index changes only the object's name and the seed; every glow shares the same
        // settings.
        Add(root, "Glow", (uint)(400 + index), s =>
        {
            s.Duration = 1f;
            s.Looping = true;
            s.RateOverTime = 14;
            s.Shape = ParticleShape.Circle;
            s.Radius = 0.55f;
            s.StartSpeed = new ParticleRange(0.05f, 0.3f);
            s.StartLifetime = new ParticleRange(0.7f, 1.1f);
            s.StartSize = new ParticleRange(0.5f, 0.8f);
            s.StartColor = new Color(1f, 0.85f, 0.35f, 0.75f);
            s.SizeOverLifetime = (1f, 1.4f);
            s.AlphaOverLifetime = (1f, 0f);
            s.MaxParticles = 48;
            s.AddBurst(0, 6);
        });
        return root;
    }

    private static SceneObject Root(string name, Transform parent)
    {
        var root = new SceneObject(name);
        root.Transform.SetParent(parent, keepWorldPose: false);
        // Switched off before Add attaches any system, so the effect waits for the caller to
        // activate it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Runs the setup at once, before the system joins its object, so the component is attached
    /// already configured. The immediate call also matters to the colour loops: their lambdas
    /// capture the loop variable k, and would read its final value, past the palette's end, if
    /// setup were deferred.
    /// </summary>
    private static void Add(SceneObject root, string name, uint seed, Action<ParticleSystem> setup)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform, keepWorldPose: false);
        var system = new ParticleSystem { Seed = seed };
        setup(system);
        child.AddComponent(system);
    }
}
