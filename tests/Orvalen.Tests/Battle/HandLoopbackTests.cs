using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// Drops from the hand end to end, headless: the duel scene with the real controller and battle session against the
/// stand-ins' battle server playing "hand-drops", the pointer fed to the real gesture dispatcher as frames. A drag on the
/// touch strip onto a table monster reaches the server as the drop; its acceptance puts the card on the monster's pile,
/// its refusal sends the card back into the fan.
/// </summary>
public sealed class HandLoopbackTests : IDisposable
{
    private readonly SandboxDuelHost sandbox = new("hand-drops");
    private readonly InputState input = new();

    public HandLoopbackTests()
    {
        // The dispatcher the main scene keeps across screens, reading the pointer this test feeds it.
        var gestures = new SceneObject(nameof(InputGestureManager)).AddComponent<InputGestureManager>();
        gestures.InputSource = () => input;
        sandbox.Host.Scenes.MakePersistent(gestures.SceneObject);
        // No main screen here to say the duel is showing; the cards ask it.
        Card.ScreenState = static () => MainController.SceneState.Battle;
    }

    public void Dispose() => sandbox.Dispose();

    private static BattleController Screen => BattleController.Instance!;

    private bool Settled() =>
        Screen.Commands.Count == 0 && !Screen.IsPaused && (Screen.mainSequence is null || !Screen.mainSequence.IsActive || Screen.mainSequence.IsComplete);

    private bool AtServer(string command) => sandbox.Servers.BattleEndpoint.Commands.Contains(command);

    private int Drops => sandbox.Servers.BattleEndpoint.Commands.Count(c => c.StartsWith("CsEntrantDropCardAction", StringComparison.Ordinal));

    private void Frame(Vector2 at, bool held, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            input.Sample(new InputFrame { MousePosition = at, MouseButtons = held ? 1 : 0 });
            sandbox.Driver.RunFrame();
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
        Frame(aim, held: false);
    }

    // The first card dragged onto `target`, the server's verdict, then the input lock's release that follows it: the
    // fence after which everything the verdict does has arrived and played.
    private void DropAndAwait(Hand hand, Vector3 target, string drop, string verdict, int releases)
    {
        var driver = sandbox.Driver;
        DragOnto(hand, 0, target);
        driver.UntilWoken("the verdict", () => sandbox.Saw(verdict), maxFrames: 300);
        Assert.True(AtServer(drop), string.Join(" / ", sandbox.Servers.BattleEndpoint.Commands));
        driver.UntilWoken("the input lock's release", () => sandbox.Count("ScEntrantUntouchableOffEvent") == releases, maxFrames: 300);
        driver.Until("the queue has played it", Settled, maxFrames: 300);
        driver.Frames(15);
    }

    [Fact]
    public void A_drag_from_the_strip_onto_a_monster_is_dropped_when_the_server_takes_it_and_springs_back_when_it_refuses()
    {
        var played = sandbox.Servers.BattleEndpoint.NextScenarioPlayed();
        sandbox.Connect(seats: 2);
        var driver = sandbox.Driver;
        var hand = SceneObject.Find(Hand.ObjectName)!.GetComponent<Hand>()!;
        var table = sandbox.Host.FindOfType<BattleTable>()!;
        driver.Step("the play phase, the strip on", () =>
        {
            driver.UntilWoken("the play phase's start", () => sandbox.Saw("ScGameStartPlay"), maxFrames: 900);
            driver.Until("the queue has played it", () => Game.Instance.IsPlaying && Settled() && hand.handTouchArea!.IsRegistered && hand.GetCardCount() == 5, maxFrames: 900);
            Frame(Vector2.Zero, held: false, frames: 2);
        });
        var monster = FigureMiddle(table.GetFigure(1)!);
        var first = hand.GetCardAt(0)!;
        var second = hand.GetCardAt(1)!;
        Assert.Equal((301, 306), (first.ID, second.ID));

        driver.Step("the first drag reaches the server, which takes it", () =>
            DropAndAwait(hand, monster, "CsEntrantDropCardAction 301 0 1 1", "ScEntrantDropCardSuccessEvent", releases: 1));
        Assert.Contains(first, hand.DropTableCards[1]);
        Assert.DoesNotContain(first, hand.CardList);
        Assert.Same(hand.dropTarget, first.Transform.Parent);
        Assert.Equal(Card.CardTouchMode.Ignore, first.TouchMode);
        Assert.Equal([306, 1101, 1501, 304], hand.CardList.Select(c => c!.ID));

        driver.Step("the second drag reaches the server, which refuses it", () =>
            DropAndAwait(hand, monster, "CsEntrantDropCardAction 306 0 1 1", "ScEntrantDropCardFailureEvent", releases: 2));
        Assert.Equal(2, Drops);
        Assert.Equal([first], hand.DropTableCards[1]);
        Assert.Equal([306, 1101, 1501, 304], hand.CardList.Select(c => c!.ID));
        Assert.Equal(Card.CardHolder.Hand, second.Holder);
        Assert.False(second.Dragged);
        Assert.True(Vector3.Distance(second.Home.Position, second.Transform.LocalPosition) < 1e-3f, "the refused card is back in the fan");

        BattleServer.Instance.CsEntrantOnCancelAction();
        Assert.True(SandboxDuelHost.Await(played), string.Join(" / ", sandbox.Servers.BattleEndpoint.Problems));
        Assert.Empty(sandbox.Servers.BattleEndpoint.Problems);
    }
}
