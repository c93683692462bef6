using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's hand (scenario "hand"): when the duel scene has no seat manager of its own, the real seat manager
/// and seat view are put on "Entrants" with the scene's hand, supply row, discard stack and camera pose, so the
/// seat's events reach the hand as they will in the duel. F2 switches the touch strip's outline (its slot band and
/// both borders) on and off.
/// </summary>
internal static class HandSandbox
{
    public const string Scenario = "hand";

    public const Key OutlineKey = Key.F2;

    /// <summary>Logged when the sandbox's seat is in place, and each time the hand finishes a draw set.</summary>
    public const string SeatLogLine = "DuelSandbox: hand seat";

    public const string StripLogLine = "DuelSandbox: strip on with";

    /// <summary>Logged with the pile's new size whenever the got or the next-back pile changes.</summary>
    public const string GotLogLine = "DuelSandbox: got pile";

    public const string NextBackLogLine = "DuelSandbox: next-back pile";

    /// <summary>Scripts move the pointer to these: 30 pixels below the middle monster and the first supply card, where a held card covers them.</summary>
    public const string OverMonsterName = "HandDropOverMonster";

    public const string OverSupplyName = "HandDropOverSupply";

    private const float HeldCardRise = 30f;


    public static void Register(GameHost host)
    {
        bool placed = false;
        bool stripOn = false;
        Game? heard = null;
        int got = 0, nextBack = 0;
        Transform? overMonster = null, overSupply = null;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is null)
            {
                placed = stripOn = false;
                got = nextBack = 0;
                overMonster = overSupply = null;
                return;
            }
            if (SceneObject.Find(Hand.ObjectName)?.GetComponent<Hand>() is not { } hand) return;
            if (!placed)
            {
                placed = true;
                PlaceSeat(hand);
            }
            // The HUD queues gestures on behind the duel screen's own switch-off at each play phase's start; without
            // a HUD in the scene the sandbox does.
            if (Game.Instance is { Going: true } game && game != heard && SceneObject.Find(EntrantUI.ObjectName) is null)
            {
                heard = game;
                game.StartPlayPhaseEvent += static (_, _) =>
                    BattleController.Instance?.AddFunc(static () => InputGestureManager.Instance?.AllOn("HandSandbox"));
            }
            var strip = hand.handTouchArea;

            bool on = strip is not null && strip.SceneObject.ActiveSelf;
            if (on && !stripOn) Logger.Log(StripLogLine, hand.GetCardCount(), "cards");
            stripOn = on;
            if (hand.GotCards.Count != got) Logger.Log(GotLogLine, got = hand.GotCards.Count);
            if (hand.NextBackCards.Count != nextBack) Logger.Log(NextBackLogLine, nextBack = hand.NextBackCards.Count);
            overMonster ??= new SceneObject(OverMonsterName).Transform;
            overSupply ??= new SceneObject(OverSupplyName).Transform;
            var table = hand.Host.FindOfType<BattleTable>();
            Below(overMonster, table?.GetFigure(1)?.SceneObject);
            Below(overSupply, SceneObject.Find(TablePart.SupplyName)?.GetComponent<Supply>()?.GetCard(0)?.SceneObject);
            if (strip is not null && Input.GetKeyDown(OutlineKey) && strip.Transform.Find(HandPart.OutlineName) is { } outline)
                outline.SceneObject.SetActive(!outline.SceneObject.ActiveSelf);
        });
    }

    // The marker where the pointer holds a card over the target: the card rides above the finger.
    private static void Below(Transform marker, SceneObject? target)
    {
        if (target is null || Camera.Main is not { } camera) return;
        var box = target.GetComponentInChildren<BoxCollider>();
        var centre = box is null ? target.Transform.Position : System.Numerics.Vector3.Transform(box.Center, box.Transform.LocalToWorld);
        var screen = camera.WorldToScreenPoint(centre);
        marker.Position = camera.ScreenToWorldPoint(new System.Numerics.Vector3(screen.X, screen.Y - HeldCardRise, 10f));
    }

    private static void PlaceSeat(Hand hand)
    {
        if (SceneObject.Find(EntrantManager.ObjectName) is not null) return;
        var seats = new SceneObject(EntrantManager.ObjectName);
        var manager = seats.AddComponent<EntrantManager>();
        var view = new SceneObject("Entrant");
        view.Transform.SetParent(seats.Transform, keepWorldPose: false);
        var entrant = view.AddComponent<Orvalen.Battle.Entrant>();
        entrant.hand = hand;
        entrant.supply = SceneObject.Find(TablePart.SupplyName)?.GetComponent<Supply>();
        entrant.trash = SceneObject.Find(TablePart.TrashName)?.GetComponent<Trash>();
        // By type: the stage's table plane is named "Table" too, and a look-up by name finds it first.
        entrant.table = hand.Host.FindOfType<BattleTable>();
        // The seat's camera pose is the one the duel's views were laid out for.
        var pose = new SceneObject("SeatCamera").Transform;
        pose.SetParent(seats.Transform, keepWorldPose: false);
        if (Camera.Main is { } camera)
        {
            pose.Position = camera.Transform.Position;
            pose.Rotation = camera.Transform.Rotation;
        }
        entrant.cameraTransform = pose;
        manager.entrant = entrant;
        Logger.Log(SeatLogLine);
    }
}
