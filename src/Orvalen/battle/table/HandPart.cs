using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The hand's part of the duel scene: the fan at the bottom of the screen, the deck block at its right, the got
/// pile at its left and the next-back pile between fan and deck, all facing the seat's camera, and the invisible
/// touch strip. The strip's depth is chosen so that on its plane the fan lies below the pick border (world y 0.3),
/// its slots run along world x centred on the fan, and its collider stands just in front of the cards.
/// </summary>
internal static class HandPart
{
    public const string PivotName = "HandPivot";
    public const string MyHandPosName = "MyHandPos";
    public const string OtherHandPosName = "OtherHandPos";
    public const string DeckName = "HandDeck";
    public const string OutlineName = "StripOutline";

    /// <summary>
    /// Distance of the fanned cards from the camera: a card (1.41 tall) is about 110 pixels tall at 720, and a card the
    /// strip lifts (10 from the camera) comes forward out of the fan instead of sinking behind its neighbours.
    /// </summary>
    public const float CardDepth = 12f;

    /// <summary>Distance of the strip's plane: there the pick border runs just above the fan's top.</summary>
    public const float StripDepth = 15f;

    /// <summary>Distance of the strip's collider, in front of the cards (the tenth card lies 0.45 nearer than the first).</summary>
    public const float ColliderDepth = 8.2f;

    /// <summary>Pivot to anchor: the fan's radius, so that card i's centre lies in strip slot i for every hand size.</summary>
    public const float Radius = 4.4f;

    /// <summary>Height of the middle card's centre above the bottom edge of a 720-pixel screen: the fan clears the HUD's bar.</summary>
    public const float FanCentrePixels = 235f;

    /// <summary>Height of the HUD's bar along the bottom edge; the strip takes no touch below it.</summary>
    public const float BarPixels = 160f;

    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly Color deckBack = new(0.16f, 0.2f, 0.42f, 1f);
    private static readonly Color deckEdge = new(0.86f, 0.82f, 0.7f, 1f);
    private static readonly Color outlineBand = new(0.3f, 1f, 0.5f, 1f);
    private static readonly Color outlinePick = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color outlineChange = new(1f, 0.35f, 0.35f, 1f);

    public static void Build(BattleLayout layout)
    {
        var (hand, strip) = Build(BattleControllerPart.MainCameraPosition, BattleControllerPart.MainCameraRotation, BattleControllerPart.FieldOfView);
        hand.diceManager = layout.DiceManager;
        layout.Hand = hand;
        layout.HandTouchArea = strip;
    }

    /// <summary>The hand and its strip for a camera at <paramref name="eye"/> turned by <paramref name="turn"/>.</summary>
    public static (Hand Hand, HandTouchArea Strip) Build(Vector3 eye, Quaternion turn, float fieldOfView)
    {
        var view = new View(eye, turn, fieldOfView);
        var facing = turn * Card.FaceOnTurn;

        // The fan: the hand's frame faces the camera; the pivot below the anchor by the radius, toward the camera's down.
        var centre = view.At(ReferenceWidth / 2, FanCentrePixels, CardDepth);
        var anchorAt = centre + view.Forward;
        var root = new SceneObject(Hand.ObjectName);
        root.Transform.Position = anchorAt - view.Up * Radius;
        root.Transform.Rotation = facing;
        var hand = root.AddComponent<Hand>();
        var pivot = Child(PivotName, root.Transform);
        var mine = Child(MyHandPosName, pivot);
        mine.LocalPosition = new Vector3(0, 0, -Radius);
        var other = Child(OtherHandPosName, pivot);
        other.LocalPosition = new Vector3(0, 0, -Radius);
        hand.myHandPos = mine;
        hand.otherHandPos = other;

        hand.deck = BuildDeck(view.At(1190, 300, CardDepth + 1));
        hand.gotTarget = Anchor("GotTarget", view.At(330, 290, CardDepth), facing);
        hand.nextBackTarget = Anchor("NextBackTarget", view.At(1010, 300, CardDepth), facing);
        // Dropped cards take their pile place from the frame's world position minus their parent's: a plain origin.
        hand.dropTarget = Anchor("DropTarget", Vector3.Zero, Quaternion.Identity);
        var select = Anchor("SelectView", view.At(ReferenceWidth / 2, 420, CardDepth), facing);
        select.LocalScale = new Vector3(0, 1, 0);
        hand.selectView = select;
        hand.selectCardBasePos = Child("SelectCardBasePos", select);

        hand.handTouchArea = BuildStrip(view, hand);
        return (hand, hand.handTouchArea);
    }

    /// <summary>
    /// The hand in the duel-frame budget scene, placed for the scene's main camera: ten of the sheet's cards fanned,
    /// fanning out from the pivot once a second (the re-lay's 0.2 s move and a rest), and the strip switched on.
    /// </summary>
    public static void BuildForBench(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        CardSheet.EnsureCards();
        if (Camera.Main is not { } camera) return;
        var (hand, strip) = Build(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        hand.SetMyIndex(0, true);
        hand.GetDirectAddCardTween([.. Enumerable.Range(0, 10).Select(static i => CardSheet.FirstId + i % 6)]);
        strip.SceneObject.SetActive(true);
        // Gathered at the pivot, the cards fan out in every loop from there: one sequence for the scene's whole life.
        if (hand.Pivot is not { } pivot) return;
        foreach (var card in hand.CardList)
            if (card is not null) card.Transform.Position = pivot.Position;
        new Sequence().Append(hand.RelocationDrawCardSetTween()).AppendInterval(0.8f).WithLoops(-1);
    }

    /// <summary>The world height of the strip's plane at screen height <paramref name="pixels"/> (of 720), at screen centre x.</summary>
    public static float StripHeightAt(Vector3 eye, Quaternion turn, float fieldOfView, float pixels) =>
        new View(eye, turn, fieldOfView).At(ReferenceWidth / 2, pixels, StripDepth).Y;

    private static HandTouchArea BuildStrip(View view, Hand hand)
    {
        var obj = new SceneObject(HandTouchArea.ObjectName);
        obj.Transform.Position = view.At(ReferenceWidth / 2, ReferenceHeight / 2, StripDepth);
        obj.Transform.Rotation = view.Turn;
        var strip = obj.AddComponent<HandTouchArea>();
        strip.hand = hand;

        // The collider covers the band of the widest hand from the bottom edge up to the pick border, seen from the camera.
        float border = PixelsAt(view, strip.fPickBorder);
        float scale = ColliderDepth / StripDepth;
        var collider = obj.AddComponent<BoxCollider>();
        float bottom = view.OffsetUp(BarPixels, ColliderDepth), top = view.OffsetUp(border, ColliderDepth);
        collider.Center = new Vector3(0, (bottom + top) / 2, ColliderDepth - StripDepth);
        collider.Size = new Vector3(HandTouchArea.MaxWidth * scale + 0.4f, top - bottom, 0.02f);

        var outline = new SceneObject(OutlineName) { Layer = StandardLayers.Dice };
        outline.Transform.SetParent(obj.Transform, keepWorldPose: false);
        float half = HandTouchArea.MaxWidth / 2;
        float pickUp = view.OffsetUp(border, StripDepth);
        float changeUp = view.OffsetUp(PixelsAt(view, strip.fChangeBorder), StripDepth);
        float bandBottom = view.OffsetUp(0, StripDepth);
        Line(outline.Transform, "PickBorder", new Vector3(0, pickUp, 0), new Vector3(half * 2 + 1, 0.04f, 0.01f), outlinePick);
        Line(outline.Transform, "ChangeBorder", new Vector3(0, changeUp, 0), new Vector3(half * 2 + 1, 0.04f, 0.01f), outlineChange);
        float h = pickUp - bandBottom;
        Line(outline.Transform, "BandLeft", new Vector3(-half, bandBottom + h / 2, 0), new Vector3(0.04f, h, 0.01f), outlineBand);
        Line(outline.Transform, "BandRight", new Vector3(half, bandBottom + h / 2, 0), new Vector3(0.04f, h, 0.01f), outlineBand);
        outline.SetActive(false);

        // Off until the first draw set ends.
        obj.SetActive(false);
        return strip;
    }

    // The screen height (of 720) where the strip's plane, at screen centre x, has world height y.
    private static float PixelsAt(View view, float y)
    {
        var low = view.At(ReferenceWidth / 2, 0, StripDepth);
        var high = view.At(ReferenceWidth / 2, ReferenceHeight, StripDepth);
        return (y - low.Y) / (high.Y - low.Y) * ReferenceHeight;
    }

    private static SceneObject BuildDeck(Vector3 at)
    {
        // Face down like the cards on it; the box grows upward from the table as the count's scale rises.
        var deck = new SceneObject(DeckName);
        deck.Transform.Position = at;
        deck.Transform.Rotation = Rotation.Euler(0, 0, 180);
        deck.Transform.LocalScale = new Vector3(1, 0, 1);
        var box = new SceneObject("Cards") { Layer = StandardLayers.Card };
        box.Transform.SetParent(deck.Transform, keepWorldPose: false);
        box.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        box.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(CardTemplate.Width, 1, CardTemplate.Height),
            [deckEdge, deckEdge, deckBack, deckBack, deckEdge, deckEdge], "hand deck");
        box.AddComponent<MeshRenderer>();
        deck.SetActive(false);
        return deck;
    }

    private static void Line(Transform parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var line = new SceneObject(name) { Layer = StandardLayers.Dice };
        line.Transform.SetParent(parent, keepWorldPose: false);
        line.Transform.LocalPosition = at;
        line.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(size, [color, color, color, color, color, color], name);
        line.AddComponent<MeshRenderer>();
    }

    private static Transform Anchor(string name, Vector3 at, Quaternion rotation)
    {
        var anchor = new SceneObject(name).Transform;
        anchor.Position = at;
        anchor.Rotation = rotation;
        return anchor;
    }

    private static Transform Child(string name, Transform parent)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }

    // Points in front of the camera by screen pixels (of 1280 × 720) and depth along its forward axis.
    private readonly record struct View(Vector3 Eye, Quaternion Turn, float FieldOfView)
    {
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Turn);

        public Vector3 Up => Vector3.Transform(Vector3.UnitY, Turn);

        public Vector3 Right => Vector3.Transform(Vector3.UnitX, Turn);

        private float HalfHeight => MathF.Tan(FieldOfView * MathF.PI / 360f);

        public Vector3 At(float x, float y, float depth) =>
            Eye + Forward * depth + Right * ((x - ReferenceWidth / 2) / (ReferenceHeight / 2) * HalfHeight * depth)
            + Up * OffsetUp(y, depth);

        // How far along the camera's up axis screen height y (of 720) lies from the view's centre at that depth.
        public float OffsetUp(float y, float depth) => (y - ReferenceHeight / 2) / (ReferenceHeight / 2) * HalfHeight * depth;
    }
}
