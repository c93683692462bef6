using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The table's part of the duel scene: "Table" with its frame row, deck, route, open point and grave slab (the pile
/// views' part gives it the resolution window); the player's supply row with its deck; the discard stack. Placed for the seat camera's pose:
/// the table's row across the middle of the screen, its deck on the right and the grave on the left, the supply row
/// behind the row on the right (above the hand strip's pick border, where a held card can come over it) and the
/// discard stack at the lower left.
/// </summary>
internal static class TablePart
{
    public const string SupplyName = "Supply";
    public const string TrashName = "Trash";

    public static readonly Vector3 RowBase = new(0, -1.75f, 5.5f);
    public static readonly Vector3 TableDeckAt = new(5.4f, 0, 7.6f);
    public static readonly Vector3 GraveAt = new(-5.4f, 0, 7.6f);
    public static readonly Vector3 SupplyAt = new(2.2f, 0, 9.2f);
    public static readonly Vector3 SupplyDeckAt = new(5.0f, 0, 9.7f);
    public static readonly Vector3 TrashAt = new(-3.8f, 0, 2.7f);

    /// <summary>Where a drawn table card is shown to the camera: ahead of it, a little left of the middle.</summary>
    public static readonly Vector3 OpenPoint = new(-0.7f, 6.3f, -2.7f);

    public static readonly Color TableBack = new(0.26f, 0.2f, 0.44f, 1f);
    public static readonly Color SupplyBack = new(0.16f, 0.36f, 0.3f, 1f);
    public static readonly Color GraveColor = new(0.62f, 0.62f, 0.68f, 1f);

    public static void Build(BattleLayout layout)
    {
        var root = new SceneObject(BattleTable.ObjectName);
        Register(root.Host.Resources);
        var table = root.AddComponent<BattleTable>();
        table.drawBasePoint = Anchor(root, "DrawBasePoint", RowBase);
        table.deck = DeckBox(root, "Deck", TableDeckAt, TableBack);
        table.deck.AddComponent<TableDeckHeight>();
        table.buryPlace = GraveSlab(root, GraveAt);
        table.figurePosRoutePath =
        [
            Anchor(root, "Route0", TableDeckAt + new Vector3(0, 0.4f, 0)),
            Anchor(root, "Route1", TableDeckAt + new Vector3(-1.6f, 2.4f, -1.2f)),
        ];
        table.OpenCardPos = Anchor(root, "OpenCardPos", OpenPoint).SceneObject;
        table.diceManager = layout.DiceManager;
        layout.Table = table;

        var supplyRoot = new SceneObject(SupplyName);
        supplyRoot.Transform.Position = SupplyAt;
        var supply = supplyRoot.AddComponent<Supply>();
        supply.drawBasePoint = Anchor(supplyRoot, "DrawBasePoint", new Vector3(0, 0.25f, 0));
        supply.deck = DeckBox(supplyRoot, "Deck", SupplyDeckAt - SupplyAt, SupplyBack);
        layout.Supply = supply;

        var trashRoot = new SceneObject(TrashName);
        trashRoot.Transform.Position = TrashAt;
        layout.Trash = trashRoot.AddComponent<Trash>();
    }

    /// <summary>
    /// The table part for the duel-frame budget scene, as a duel shows it once its flights have landed: three table
    /// cards drawn and opened onto their frames with their figures and markers, three supply cards on their slots
    /// over their characters, three discards on the stack, both decks and the grave slab.
    /// </summary>
    public static void BuildForBench(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        CardSheet.EnsureCards();
        Player.Instance.CurrentSupplyCharaIDs = [3, 11, 15];
        var layout = new BattleLayout();
        Build(layout);
        var (table, supply, trash) = (layout.Table!, layout.Supply!, layout.Trash!);
        int[] row = [CardSheet.FirstId + 4, CardSheet.FirstId + 1, CardSheet.FirstId + 3];
        table.UpdateMaxCardFrame(row.Length, row);
        for (int i = 0; i < row.Length; i++) table.GetDrawCardTween(row[i], i, false);
        for (int i = 0; i < row.Length; i++) table.GetOpenCardTween(i);
        supply.UpdateMaxCardFrame(3);
        for (int i = 0; i < 3; i++) supply.GetDrawCardTween(CardSheet.FirstId + i, i);
        supply.DeckScaleTween(10);
        var pool = CardPoolManager.Instance;
        for (int i = 0; i < 3; i++)
        {
            var card = pool.GetFreeCard(false);
            card.SetCard(CardSheet.FirstId + 2 + i);
            card.Transform.Position = TrashAt + new Vector3(0, 1, -1);
            trash.GoToTween(card);
        }
    }

    /// <summary>The frame template and the pile marker's.</summary>
    public static void Register(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        FigureTemplates.Register(resources);
        if (!resources.HasTemplate(BattleTable.FrameTemplatePath))
            resources.RegisterTemplate(BattleTable.FrameTemplatePath, static () =>
            {
                // Turned up by the 80° the views turn a frame down as they lay it out, so a laid-out frame lies square
                // with the table and what takes its pose (a pile marker) stands in front of its card.
                var frame = new SceneObject("TableCardFrame");
                frame.Transform.LocalRotation = Rotation.AngleAxis(80, Vector3.UnitX);
                return frame;
            });
        PileTemplate.Register(resources);
    }

    private static Transform Anchor(SceneObject parent, string name, Vector3 local)
    {
        var anchor = new SceneObject(name);
        anchor.Transform.SetParent(parent.Transform, keepWorldPose: false);
        anchor.Transform.LocalPosition = local;
        return anchor.Transform;
    }

    // A box of card backs one unit tall at scale 1, standing on its base: the views set its height by their y scale.
    private static SceneObject DeckBox(SceneObject parent, string name, Vector3 local, Color back)
    {
        var deck = new SceneObject(name);
        deck.Transform.SetParent(parent.Transform, keepWorldPose: false);
        deck.Transform.LocalPosition = local;
        var box = new SceneObject("Box");
        box.Transform.SetParent(deck.Transform, keepWorldPose: false);
        box.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var edge = new Color(0.93f, 0.9f, 0.82f, 1f);
        var side = Color.Lerp(back, Color.Black, 0.35f);
        box.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(CardTemplate.Width, 1, CardTemplate.Height), [edge, edge, back, side, side, edge], name + " box");
        box.AddComponent<MeshRenderer>();
        // The top card's back rides on the box's top face: kept at the top by the box's own scale.
        var top = new SceneObject("Back");
        top.Transform.SetParent(box.Transform, keepWorldPose: false);
        top.Transform.LocalPosition = new Vector3(0, 0.505f, 0);
        top.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        top.AddComponent<SpriteRenderer>().Sprite = BackSprite(back);
        deck.Transform.LocalScale = new Vector3(1, Card.Thickness, 1);
        return deck;
    }

    private static Transform GraveSlab(SceneObject parent, Vector3 local)
    {
        var slab = new SceneObject("BuryPlace");
        slab.Transform.SetParent(parent.Transform, keepWorldPose: false);
        slab.Transform.LocalPosition = local;
        var shape = new SceneObject("Slab");
        shape.Transform.SetParent(slab.Transform, keepWorldPose: false);
        // Its top a little above the cloth, so the cloth never shows through it.
        shape.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        var dark = Color.Lerp(GraveColor, Color.Black, 0.4f);
        shape.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(1.5f, 0.08f, 1.9f), [dark, dark, GraveColor, dark, dark, dark], "grave slab");
        shape.AddComponent<MeshRenderer>();
        var cross = new SceneObject("Cross");
        cross.Transform.SetParent(slab.Transform, keepWorldPose: false);
        cross.Transform.LocalPosition = new Vector3(0, 0.075f, 0);
        cross.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
        cross.AddComponent<SpriteRenderer>().Sprite = CrossSprite();
        return slab.Transform;
    }

    private static Sprite BackSprite(Color back)
    {
        var gold = new Color(0.95f, 0.85f, 0.55f, 1f);
        var painted = BattleShapes.Paint("card back", 50, 70, (x, y) =>
        {
            bool edge = x < 0.08f || x > 0.92f || y < 0.06f || y > 0.94f;
            if (edge) return gold;
            float dx = MathF.Abs(x - 0.5f), dy = MathF.Abs(y - 0.5f);
            return dx + dy * 0.7f < 0.22f ? gold : back;
        });
        return Sprite.Create(painted.Texture, new Rect(0, 0, 50, 70), new Vector2(0.5f, 0.5f), 50 / CardTemplate.Width, "card back");
    }

    private static Sprite CrossSprite()
    {
        var painted = BattleShapes.Paint("grave cross", 64, 80, static (x, y) =>
        {
            bool upright = MathF.Abs(x - 0.5f) < 0.07f && y is > 0.15f and < 0.85f;
            bool bar = MathF.Abs(y - 0.62f) < 0.06f && x is > 0.28f and < 0.72f;
            return upright || bar ? new Color(0.78f, 0.78f, 0.82f, 0.9f) : Color.Clear;
        });
        return Sprite.Create(painted.Texture, new Rect(0, 0, 64, 80), new Vector2(0.5f, 0.5f), 64 / 1.0f, "grave cross");
    }
}

/// <summary>The table deck's height follows the table model's count of face-down cards.</summary>
internal sealed class TableDeckHeight : Component
{
    private int shown = -1;

    protected override void OnUpdate()
    {
        int n = Game.Instance.Table?.Deck.Num ?? 0;
        if (n == shown) return;
        shown = n;
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale with { Y = Math.Max(n, 1) * Card.Thickness };
    }
}
