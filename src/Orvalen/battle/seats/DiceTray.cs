/*
 * Assembles a dice tray from scene objects and returns its DiceManager with the anchor and count
 * strip fields already filled. Build makes the root, hangs the plate and anchors under it through
 * Child, and leaves the strip to BuildStrip. No state is kept here, so each call yields a separate
 * tray. The caller positions the returned tray, and must do so before it starts, because
 * DiceManager records its resting position in OnStart.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The tray's layout in layer "Dice": a dark translucent plate under the rows, the four anchors, and the count strip
/// along the plate's far edge on a small world-space canvas (one entry per colour from 1 up, bold counts).
/// </summary>
public static class DiceTray
{
    public const string ObjectName = "DiceManager";

    /// <summary>Canvas units per world unit: a 32-unit count is about 30 pixels tall from the seat camera at 720.</summary>
    private const float StripScale = 0.01f;

    /// <summary>
    /// Anchors are local to the tray root, and DiceManager reads them as local positions, so rolls
    /// follow the tray wherever it is placed. A height of half a die's side puts a resting die's
    /// underside at y = 0.
    /// </summary>
    public static readonly Vector3 StartAnchor = new(0, 2.5f, -1.5f);
    public static readonly Vector3 DropAnchor = new(0, DiceTemplate.Side / 2, 0);
    public static readonly Vector3 BaseCenterAnchor = new(0, DiceTemplate.Side / 2, 0.35f);
    public static readonly Vector3 AdditionalLeftAnchor = new(-1.5f, DiceTemplate.Side / 2, -0.45f);

    public static DiceManager Build(Transform? parent)
    {
        StandardLayers.Define();
        var root = new SceneObject(ObjectName) { Layer = StandardLayers.Dice };
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
        var tray = root.AddComponent<DiceManager>();

        // Centred at -0.01 and 0.02 thick, so the plate's top face lies at y = 0, where resting
        // dice touch it.
        var plate = Child(root, "Plate", new Vector3(0, -0.01f, 0));
        var dark = new Color(0.05f, 0.05f, 0.08f, 0.6f);
        plate.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(4.2f, 0.02f, 2.0f), [dark, dark, dark, dark, dark, dark], "tray plate");
        plate.AddComponent<MeshRenderer>();

        tray.DiceRollStartPos = Child(root, nameof(DiceManager.DiceRollStartPos), StartAnchor).Transform;
        tray.DiceRollDropPos = Child(root, nameof(DiceManager.DiceRollDropPos), DropAnchor).Transform;
        tray.BaseDiceCenterPos = Child(root, nameof(DiceManager.BaseDiceCenterPos), BaseCenterAnchor).Transform;
        tray.AdditionalDiceLeftPos = Child(root, nameof(DiceManager.AdditionalDiceLeftPos), AdditionalLeftAnchor).Transform;
        tray.diceCountInfo = BuildStrip(root);
        return tray;
    }

    private static DiceCountInfo BuildStrip(SceneObject root)
    {
        // The plate reaches z = 1.0, so 1.05 is just past its far edge. DiceTrayPart replaces this
        // position when it places the tray for the duel.
        var holder = Child(root, nameof(DiceCountInfo), new Vector3(0, 0.35f, 1.05f));
        holder.Transform.LocalScale = new Vector3(StripScale);
        var canvas = holder.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // At StripScale, 420 units make 4.2 world units, the width of the plate.
        canvas.RectTransform.SizeDelta = new Vector2(420, 60);
        var group = holder.AddComponent<CanvasGroup>();
        // Starts invisible; the tray's hide sequence fades the strip in and its show sequence
        // fades it out.
        group.Alpha = 0;
        var strip = holder.AddComponent<DiceCountInfo>();
        // A dark band under the entries keeps the counts legible over whatever the backdrop shows.
        ScreenBuilder.Panel("Back", holder.Transform, Vector2.Zero, new Vector2(440, 64), new Color(0.04f, 0.04f, 0.07f, 0.72f)).IsRaycastTarget = false;
        // Colour 0, the blank face, gets no entry: entry k stands for colour k + 1, so the set
        // must hold at least six colours.
        var colors = OVConstant.Instance?.ColorSet ?? [.. CardTemplate.DefaultColorSet];
        var xs = AlignCenter.GetXSet(84, 5);
        var entries = new DiceCount[5];
        for (int k = 0; k < entries.Length; k++)
        {
            var entry = ScreenBuilder.Placed<RectTransform>("colour " + (k + 1), holder.Transform, new Vector2(xs[k], 0), new Vector2(80, 56));
            var icon = ScreenBuilder.Panel("Dice", entry.Transform, new Vector2(-18, 0), new Vector2(34, 34), colors[k + 1]);
            var text = ScreenBuilder.Text("Text", entry.Transform, new Vector2(20, 0), new Vector2(40, 56), 32, "0");
            text.Font = FontLibrary.BoldFont;
            text.Color = colors[k + 1];
            text.OutlineColor = new Color(0, 0, 0, 1);
            text.OutlineWidth = 2;
            entries[k] = new DiceCount { dice = entry.SceneObject, Text = text, Dice = icon };
        }
        strip.diceContInfos = entries;
        strip.canvasGroup = group;
        return strip;
    }

    private static SceneObject Child(SceneObject root, string name, Vector3 at)
    {
        var child = new SceneObject(name) { Layer = root.Layer };
        child.Transform.SetParent(root.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = at;
        return child;
    }
}
