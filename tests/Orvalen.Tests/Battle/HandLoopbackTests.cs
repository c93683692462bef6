using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// Drops from the hand end to end, headless: the duel scene with the real controller and battle session against the
/// stand-ins' battle server playing "hand-drops" (onto a table monster) or "supply-drops" (onto a supply card), the
/// pointer fed to the real gesture dispatcher as frames. A drag on the touch strip onto a monster or a supply card
/// reaches the server as the drop; its acceptance puts the card on that frame's pile, its refusal sends the card back
/// into the fan.
/// </summary>
public sealed class HandLoopbackTests : IDisposable
{
    private readonly InputState input = new();
    private SandboxDuelHost? duel;

    private SandboxDuelHost Sandbox => duel ?? throw new InvalidOperationException("no duel opened");

    public void Dispose() => duel?.Dispose();

    // The duel of `scenario` with the dispatcher the main scene keeps across screens, reading the pointer this test feeds it.
    private void Open(string scenario)
    {
        duel = new SandboxDuelHost(scenario);
        var gestures = new SceneObject(nameof(InputGestureManager)).AddComponent<InputGestureManager>();
        gestures.InputSource = () => input;
        duel.Host.Scenes.MakePersistent(gestures.SceneObject);
        // No main screen here to say the duel is showing; the cards ask it.
        Card.ScreenState = static () => MainController.SceneState.Battle;
    }

    private static BattleController Screen => BattleController.Instance!;

    private bool Settled() =>
        Screen.Commands.Count == 0 && !Screen.IsPaused && (Screen.mainSequence is null || !Screen.mainSequence.IsActive || Screen.mainSequence.IsComplete);

    private bool AtServer(string command) => Sandbox.Servers.BattleEndpoint.Commands.Contains(command);

    private int Drops => Sandbox.Servers.BattleEndpoint.Commands.Count(c => c.StartsWith("CsEntrantDropCardAction", StringComparison.Ordinal));

    private void Frame(Vector2 at, bool held, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            input.Sample(new InputFrame { MousePosition = at, MouseButtons = held ? 1 : 0 });
            Sandbox.Driver.RunFrame();
        }
    }

    // The screen point of strip point (x, y): x along the slots, y the height at the strip's depth.
    internal static Vector2 StripPoint(HandTouchArea strip, float x, float y)
    {
        var centre = strip.Transform.Position;
        var up = strip.Transform.Up;
        var at = centre + strip.Transform.Right * (x - centre.X) + up * ((y - centre.Y) / up.Y);
        var s = Camera.Main!.WorldToScreenPoint(at);
        return new Vector2(s.X, s.Y);
    }

    // The standing figure's collider middle: a finger there is above the strip's pick border, and the card it holds,
    // 30 pixels higher, still covers the figure.
    internal static Vector3 FigureMiddle(Figure figure)
    {
        var box = figure.SceneObject.GetComponentInChildren<BoxCollider>()!;
        return Vector3.Transform(box.Center, box.Transform.LocalToWorld);
    }

    // Down on the slot of hand card `slot`, up past the pick border, onto `target`, then lifted.
    private void DragOnto(Hand hand, int slot, Vector3 target)
    {
        var strip = hand.handTouchArea!;
        int n = hand.GetCardCount();
        float width = HandTouchArea.StripWidth(n);
        float x = -width / 2 + width * (slot + 0.5f) / n;
        Frame(StripPoint(strip, x, 0), held: true, frames: 3);
        Assert.Same(hand.GetCardAt(slot), strip.PickCard);
        Frame(StripPoint(strip, x, 1), held: true, frames: 3);
        var over = Camera.Main!.WorldToScreenPoint(target);
        var aim = new Vector2(over.X, over.Y);
        Frame(aim, held: true, frames: 20);
        Assert.True(strip.PickCard!.TmpPickUp, "the card follows the finger");
        // Held 20 from the camera, behind the figures: the dice camera draws it over the table.
        Assert.Equal(StandardLayers.Dice, strip.PickCard.SceneObject.Layer);
        Frame(aim, held: false);
    }

    // The first card dragged onto `target`, the server's verdict, then the input lock's release that follows it: the
    // fence after which everything the verdict does has arrived and played.
    private void DropAndAwait(Hand hand, Vector3 target, string drop, string verdict, int releases)
    {
        var driver = Sandbox.Driver;
        DragOnto(hand, 0, target);
        driver.UntilWoken("the verdict", () => Sandbox.Saw(verdict), maxFrames: 300);
        Assert.True(AtServer(drop), string.Join(" / ", Sandbox.Servers.BattleEndpoint.Commands));
        driver.UntilWoken("the input lock's release", () => Sandbox.Count("ScEntrantUntouchableOffEvent") == releases, maxFrames: 300);
        driver.Until("the queue has played it", Settled, maxFrames: 300);
        driver.Frames(15);
    }

    // The duel of `scenario` connected and played into its play phase, five cards in the hand and the strip on.
    private Hand ToPlayPhase(string scenario, out Task<bool> played)
    {
        Open(scenario);
        played = Sandbox.Servers.BattleEndpoint.NextScenarioPlayed();
        Sandbox.Connect(seats: 2);
        var driver = Sandbox.Driver;
        var hand = SceneObject.Find(Hand.ObjectName)!.GetComponent<Hand>()!;
        driver.Step("the play phase, the strip on", () =>
        {
            driver.UntilWoken("the play phase's start", () => Sandbox.Saw("ScGameStartPlay"), maxFrames: 900);
            driver.Until("the queue has played it", () => Game.Instance.IsPlaying && Settled() && hand.handTouchArea!.IsRegistered && hand.GetCardCount() == 5, maxFrames: 900);
            Frame(Vector2.Zero, held: false, frames: 2);
        });
        return hand;
    }

    // The turn ended by the player, the scenario played to its end without a problem.
    private void EndTurn(Task<bool> played)
    {
        BattleServer.Instance.CsEntrantOnCancelAction();
        Assert.True(SandboxDuelHost.Await(played), string.Join(" / ", Sandbox.Servers.BattleEndpoint.Problems));
        Assert.Empty(Sandbox.Servers.BattleEndpoint.Problems);
    }

    public static TheoryData<string, int, int, int, int, int[]> Drags => new()
    {
        // scenario, place type, frame, the card the server takes, the card it refuses, the hand after the first drop
        { "hand-drops", Card.DIST_TABLE, 1, 301, 306, [306, 1101, 1501, 304] },
        { "supply-drops", Card.DIST_SUPPLY, 1, 304, 1103, [1103, 301, 1502, 306] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_from_the_strip_onto_a_monster_or_a_supply_card_is_piled_when_the_server_takes_it_and_springs_back_when_it_refuses(
        string scenario, int type, int frame, int taken, int refused, int[] after)
    {
        var hand = ToPlayPhase(scenario, out var played);
        var (target, place) = DropTarget(type, frame);
        var piles = type == Card.DIST_TABLE ? hand.DropTableCards : hand.DropSupplyCards;
        var others = type == Card.DIST_TABLE ? hand.DropSupplyCards : hand.DropTableCards;
        var first = hand.GetCardAt(0)!;
        var second = hand.GetCardAt(1)!;
        Assert.Equal((taken, refused), (first.ID, second.ID));

        Sandbox.Driver.Step("the first drag reaches the server, which takes it", () =>
            DropAndAwait(hand, target, $"CsEntrantDropCardAction {taken} 0 {type} {frame}", "ScEntrantDropCardSuccessEvent", releases: 1));
        Assert.Equal([first], piles[frame]);
        Assert.Empty(others);
        Assert.DoesNotContain(first, hand.CardList);
        Assert.Same(hand.dropTarget, first.Transform.Parent);
        Assert.Equal(Card.CardTouchMode.Ignore, first.TouchMode);
        // On the cloth in front of its frame, drawn with the table again.
        var at = first.Transform.Position;
        Assert.True(at.Y > 0 && at.Z < place.Z, $"the piled card at {at}, its frame at {place}");
        Assert.Equal(StandardLayers.Card, first.SceneObject.Layer);
        Assert.Equal(after, hand.CardList.Select(c => c!.ID));

        Sandbox.Driver.Step("the second drag reaches the server, which refuses it", () =>
            DropAndAwait(hand, target, $"CsEntrantDropCardAction {refused} 0 {type} {frame}", "ScEntrantDropCardFailureEvent", releases: 2));
        Assert.Equal(2, Drops);
        Assert.Equal([first], piles[frame]);
        Assert.Equal(after, hand.CardList.Select(c => c!.ID));
        Assert.Equal(Card.CardHolder.Hand, second.Holder);
        Assert.False(second.Dragged);
        Assert.True(Vector3.Distance(second.Home.Position, second.Transform.LocalPosition) < 1e-3f, "the refused card is back in the fan");
        Assert.Equal(StandardLayers.Card, second.SceneObject.Layer);

        if (type == Card.DIST_TABLE) LongPressOnFigure(frame, [taken]);

        EndTurn(played);
    }

    // A monster's figure stands in front of its card: a long press on it, with the strip on, reaches the card, whose
    // viewer shows the cards the player piled there.
    private void LongPressOnFigure(int frame, int[] piled)
    {
        var watcher = (PiledCardWatcher)Screen.piledCardWatcher!;
        var figure = Sandbox.Host.FindOfType<BattleTable>()!.GetFigure(frame)!;
        var on = Camera.Main!.WorldToScreenPoint(FigureMiddle(figure));
        Sandbox.Driver.Step("a long press on the frame's figure", () =>
        {
            for (int i = 0; i < 300 && watcher.PickCard is null; i++) Frame(new Vector2(on.X, on.Y), held: true);
            Frame(new Vector2(on.X, on.Y), held: false);
        });
        Assert.Same(figure.AttachedCard, watcher.PickCard);
        Assert.Equal(piled, watcher.AllCardIds);
        watcher.ForceClose();
    }

    // Where the finger goes for a drop on frame `frame` of the table (its figure's middle) or of the supply row (a
    // little below the card's middle: the card the finger holds is drawn 30 pixels above it), and the frame's place.
    private (Vector3 Finger, Vector3 Place) DropTarget(int type, int frame)
    {
        if (type == Card.DIST_TABLE)
        {
            var table = Sandbox.Host.FindOfType<BattleTable>()!;
            return (FigureMiddle(table.GetFigure(frame)!), table.GetTableWPos(frame)!.Value);
        }
        var supply = Sandbox.Host.FindOfType<Supply>()!;
        var middle = Camera.Main!.WorldToScreenPoint(supply.GetCard(frame)!.Transform.Position);
        return (Camera.Main.ScreenToWorldPoint(new Vector3(middle.X, middle.Y - 15, middle.Z)), supply.GetSupplyWPos(frame)!.Value);
    }
}
