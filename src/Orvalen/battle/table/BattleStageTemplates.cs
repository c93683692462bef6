using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel's stage scenery, generated: a long table reaching away from the player's seat, pillars on both
/// sides and a backdrop tinted per stage with the stage's name. Each known stage is the template
/// "Prefabs/Stages/" + its <c>StageImage</c>; <see cref="BuildDefault"/> stands in for a stage without one.
/// </summary>
public static class BattleStageTemplates
{
    public const string PathPrefix = "Prefabs/Stages/";

    /// <summary>A stage's look: its picture name, tint, the table's cloth and the name shown without master data.</summary>
    private sealed record Look(string Image, Color Tint, Color Cloth, Color Pillar, string Name, string AbName);

    private static readonly Look[] looks =
    [
        new("stage_cave", new Color(0.46f, 0.42f, 0.56f), new Color(0.2f, 0.23f, 0.25f), new Color(0.32f, 0.3f, 0.36f), "灰色の洞窟", "Grey Cave"),
        new("stage_workshop", new Color(0.86f, 0.52f, 0.22f), new Color(0.25f, 0.2f, 0.16f), new Color(0.55f, 0.4f, 0.2f), "歯車の工房", "Gear Workshop"),
        new("stage_forest", new Color(0.22f, 0.42f, 0.6f), new Color(0.12f, 0.22f, 0.2f), new Color(0.2f, 0.17f, 0.14f), "月夜の森", "Moonlit Forest"),
    ];

    private static readonly Look defaultLook = new("", new Color(0.34f, 0.38f, 0.46f), new Color(0.16f, 0.22f, 0.26f), new Color(0.28f, 0.3f, 0.34f), "", "");

    /// <summary>The stage pictures that have a template.</summary>
    public static IReadOnlyList<string> StageImages { get; } = [.. looks.Select(static l => l.Image)];

    public static string PathOf(string stageImage) => PathPrefix + stageImage;

    /// <summary>Registers every known stage's template with <paramref name="resources"/>.</summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var look in looks)
        {
            var l = look;
            resources.RegisterTemplate(PathOf(l.Image), () =>
            {
                var (name, abName) = NameOf(l.Image, l.Name, l.AbName);
                return Build(l, name, abName);
            });
        }
        Stage06Template.Register(resources);
    }

    /// <summary>The generated stage for a stage whose picture has no template: neutral, with the stage's name (none on the blank stage).</summary>
    public static SceneObject BuildDefault(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return Build(defaultLook, stage.Name, stage.AbName);
    }

    private static SceneObject Build(Look look, string name, string abName)
    {
        var root = new SceneObject(look.Image.Length > 0 ? look.Image : "stage_default");

        // The cloth darkens towards the far end.
        Table(root, BattleShapes.Gradient("cloth", Opaque(look.Cloth * 1.7f), Opaque(look.Cloth * 0.9f)),
            BattleShapes.Gradient("rim", new Color(0.36f, 0.24f, 0.15f), new Color(0.22f, 0.14f, 0.09f)));
        Backdrop(root, BattleShapes.Gradient("backdrop", Opaque(look.Tint * 0.85f), Opaque(look.Tint * 0.3f)));

        var faces = new[] { look.Pillar * 0.8f, look.Pillar * 0.8f, look.Pillar * 1.3f, look.Pillar * 0.5f, look.Pillar, look.Pillar };
        for (int i = 0; i < 4; i++)
        {
            var pillar = new SceneObject("Pillar " + i);
            pillar.Transform.SetParent(root.Transform, keepWorldPose: false);
            pillar.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -9.5f : 9.5f, 4, i < 2 ? 13 : 19);
            pillar.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(0.9f, 8, 0.9f), [.. faces.Select(Opaque)]);
            pillar.AddComponent<MeshRenderer>();
        }

        if (name.Length > 0) Nameplate(root, name, abName, look.Tint);
        return root;
    }

    /// <summary>The stage's name high on the backdrop, where the table ends.</summary>
    internal static void Nameplate(SceneObject root, string name, string abName, Color tint)
    {
        var holder = new SceneObject("StageName");
        holder.Transform.SetParent(root.Transform, keepWorldPose: false);
        holder.Transform.LocalPosition = new Vector3(0, 2.3f, 20.8f);
        holder.Transform.LocalScale = new Vector3(0.018f);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(1100, 200);
        var title = ScreenBuilder.Placed<Label>("Name", holder.Transform, new Vector2(0, 26), new Vector2(1100, 130));
        title.Text = name;
        title.Font = FontLibrary.BoldFont;
        title.FontSize = 96;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.Lerp(tint, Color.White, 0.85f);
        title.OutlineColor = new Color(0, 0, 0, 0.6f);
        title.OutlineWidth = 3;
        title.IsRaycastTarget = false;
        if (abName.Length == 0) return;
        var sub = ScreenBuilder.Placed<Label>("AbName", holder.Transform, new Vector2(0, -62), new Vector2(1100, 50));
        sub.Text = abName;
        sub.FontSize = 40;
        sub.Alignment = TextAnchor.MiddleCenter;
        sub.Color = Color.Lerp(tint, Color.White, 0.6f);
        sub.IsRaycastTarget = false;
    }

    /// <summary>The running duel's stage name (in the master data's language) when its picture is <paramref name="image"/>, else the given one.</summary>
    internal static (string Name, string AbName) NameOf(string image, string name, string abName)
    {
        var current = Stage.ID(Game.Instance.StageId);
        return current.Name.Length > 0 && current.StageImage == image ? (current.Name, current.AbName) : (name, abName);
    }

    /// <summary>The long table every stage stands on: the cloth, and a wooden rim round it (strips only: every covered pixel costs on a software renderer).</summary>
    internal static void Table(SceneObject root, Texture cloth, Texture wood)
    {
        Plane(root, "Table", new Vector2(14, 26), new Vector3(0, 0, 7), Quaternion.Identity, cloth, Color.White);
        Plane(root, "RimLeft", new Vector2(0.6f, 26.6f), new Vector3(-7.3f, 0, 7), Quaternion.Identity, wood, Color.White);
        Plane(root, "RimRight", new Vector2(0.6f, 26.6f), new Vector3(7.3f, 0, 7), Quaternion.Identity, wood, Color.White);
        Plane(root, "RimFar", new Vector2(15.2f, 0.6f), new Vector3(0, 0, 20.3f), Quaternion.Identity, wood, Color.White);
    }

    /// <summary>The backdrop where the table ends, facing the player's seat (the plane's +Y turned towards −Z).</summary>
    internal static void Backdrop(SceneObject parent, Texture texture) =>
        Plane(parent, "Backdrop", new Vector2(80, 9), new Vector3(0, 3.5f, 21f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2),
            texture, Color.White);

    private static void Plane(SceneObject root, string name, Vector2 size, Vector3 position, Quaternion rotation, Texture texture, Color colour)
    {
        var plane = new SceneObject(name);
        plane.Transform.SetParent(root.Transform, keepWorldPose: false);
        plane.Transform.LocalPosition = position;
        plane.Transform.LocalRotation = rotation;
        plane.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane(size.X, size.Y, name);
        var material = plane.AddComponent<MeshRenderer>().Material;
        material.MainTexture = texture;
        material.Color = colour;
    }

    private static Color Opaque(Color c) => c with { A = 1 };
}
