/*
 * Builds the piled-card viewer as a scene tree and returns its component with the references
 * filled in. Build puts the watcher on a root object and the visible parts under a child panel,
 * makes the large slot and the thumbnails through one helper, then hands them to the watcher's
 * fields. The page arrows take their places from the first and last thumbnails, so moving the row
 * moves them too.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Battle;

/// <summary>
/// The piled-card viewer's layout under the interface canvas: a dark panel over the upper half with the title, the
/// large slot on the left, seven thumbnail slots in a row between two page arrows, and a close button.
/// </summary>
public static class PiledCardWatcherTemplate
{
    public static readonly Vector2 PanelPosition = new(0, 168);
    public static readonly Vector2 PanelSize = new(1240, 376);
    public static readonly Vector2 FeaturePosition = new(-492, -14);
    public const float FeatureScale = 150f;
    /// <summary>
    /// Must stay above a thumbnail plate's width, 100 + 8 = 108, or neighbouring plates overlap.
    /// </summary>
    public const float ThumbnailStep = 112f;
    public static readonly Vector2 ThumbnailRow = new(96, -14);

    private static readonly Color panelColor = new(0.04f, 0.05f, 0.1f, 0.9f);
    private static readonly Color frameColor = new(0.85f, 0.7f, 0.38f, 1f);
    private static readonly Color slotColor = new(1f, 1f, 1f, 0.06f);

    /// <summary>Where thumbnail <paramref name="i"/> stands in the panel.</summary>
    public static Vector2 ThumbnailPosition(int i) => ThumbnailRow + new Vector2(AlignCenterX(i), 0);

    private static float AlignCenterX(int i) => AlignCenter.GetXSet(ThumbnailStep, 7)[i];

    public static PiledCardWatcher Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = Placed<RectTransform>(PiledCardWatcher.ObjectName, canvas, Vector2.Zero, Vector2.Zero);
        var watcher = root.SceneObject.AddComponent<PiledCardWatcher>();
        var panel = Panel("Window", root.Transform, PanelPosition, PanelSize, panelColor);
        Border(panel.Transform, PanelSize);

        var title = Text("Title", panel.Transform, new Vector2(0, PanelSize.Y / 2 - 28), new Vector2(600, 40), 24, "");
        title.Font = FontLibrary.BoldFont;
        title.Color = new Color(1f, 0.93f, 0.78f, 1f);

        // Index -1 makes the slot's pointer handlers do nothing, so the large card cannot be
        // enlarged.
        var feature = Slot(panel.Transform, "FeatureCard", FeaturePosition, FeatureScale, -1, catches: false);
        Panel("Rule", panel.Transform, new Vector2(-400, -14), new Vector2(2, PanelSize.Y - 90), frameColor.WithAlpha(0.5f)).IsRaycastTarget = false;
        // The count must equal the watcher's page size: paging steps by that size but fills by
        // this length, so fewer slots would skip cards and more would repeat them on the next
        // page.
        var slots = new IWatchCard[7];
        for (int i = 0; i < slots.Length; i++)
            slots[i] = Slot(panel.Transform, "PiledCard" + i, ThumbnailPosition(i), PiledCardWatcher.ThumbnailScale, i, catches: true);

        // 84 from the thumbnail's centre leaves a gap of 8: 84 - 54 (half a plate) - 22 (half the
        // button).
        var left = Shell.ScreenBuilder.Button("LeftButton", panel.Transform, ThumbnailPosition(0) - new Vector2(84, 0), new Vector2(44, 96), "◀",
            watcher.OnLeftButton, QuietButtonColor);
        var right = Shell.ScreenBuilder.Button("RightButton", panel.Transform, ThumbnailPosition(6) + new Vector2(84, 0), new Vector2(44, 96), "▶",
            watcher.OnRightButton, QuietButtonColor);
        var close = Shell.ScreenBuilder.Button("CloseButton", panel.Transform, new Vector2(PanelSize.X / 2 - 40, PanelSize.Y / 2 - 30), new Vector2(52, 44), "✕",
            watcher.OnCloseButton, new Color(0.6f, 0.16f, 0.14f, 1f));

        // The watcher's OnStart reads the window and slots once, to shut the panel and take card
        // views, so they must be set before it runs.
        watcher.Window = panel.SceneObject;
        watcher.Title = title;
        watcher.LeftButton = left;
        watcher.RightButton = right;
        watcher.CloseButton = close;
        watcher.FeatureCard = feature;
        watcher.PiledCards = slots;
        return watcher;
    }

    // A slot: its body (a faint plate, catching the pointer on thumbnails) and under it the scaler holding the card view.
    private static PiledCardSlot Slot(Transform parent, string name, Vector2 at, float scale, int index, bool catches)
    {
        var place = Placed<RectTransform>(name, parent, at, new Vector2(1, 1.41f) * scale);
        place.Transform.LocalScale = new Vector3(1);
        var body = Panel("Body", place.Transform, Vector2.Zero, new Vector2(1, 1.41f) * scale + new Vector2(8), slotColor);
        body.IsRaycastTarget = catches;
        var scaler = new SceneObject("Scaler") { Layer = parent.SceneObject.Layer };
        // Under the body, so hiding the body on a short page hides the card too; the held card's
        // flight also aims at this parent.
        scaler.Transform.SetParent(body.Transform, keepWorldPose: false);
        // The resting depth that a thumbnail returns to when released.
        scaler.Transform.LocalPosition = new Vector3(0, 0, PiledCardWatcher.ThumbnailDepth);
        scaler.Transform.LocalScale = new Vector3(scale);
        // On the body because that is the graphic that catches the pointer.
        var slot = body.SceneObject.AddComponent<PiledCardSlot>();
        slot.body = body.SceneObject;
        slot.scaler = scaler.Transform;
        slot.Index = index;
        return slot;
    }

    private static void Border(Transform panel, Vector2 size)
    {
        // Centred 1 inside the edge, so the strip, 2 thick, stays within the panel: 376 / 2 - 1 =
        // 187, covering 186 to 188.
        Panel("Top", panel, new Vector2(0, size.Y / 2 - 1), new Vector2(size.X, 2), frameColor).IsRaycastTarget = false;
        Panel("Bottom", panel, new Vector2(0, -size.Y / 2 + 1), new Vector2(size.X, 2), frameColor).IsRaycastTarget = false;
    }
}
