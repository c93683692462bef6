using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.TestSupport;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>
/// The tutorial played by pointer frames through a host's event system: taps, clicks and drags from the hand strip
/// onto table and supply frames, and one step of the play (a drop, a turn end, the deck choice or a tap) for the
/// phase the tutorial is in. The duel screen and the gestures are looked up each time: a world may open the
/// screen after this was made.
/// </summary>
internal sealed class TutorialMouse(FrameDriver driver) : IInputSource
{
    private readonly Queue<InputFrame> pointer = new();

    // The card rides this far above the finger once it follows it.
    public const float HeldLift = 30f;

    public InputFrame Poll() => pointer.TryDequeue(out var frame) ? frame : new InputFrame();

    /// <summary>The pointer goes down in the next frame and up in the one after.</summary>
    public void Tap()
    {
        pointer.Enqueue(new InputFrame { MouseButtons = 1 });
        pointer.Enqueue(new InputFrame());
    }

    /// <summary>A tap, unless pointer frames are still waiting.</summary>
    public void TapOnce()
    {
        if (pointer.Count == 0) Tap();
    }

    /// <summary>Runs <paramref name="frames"/> frames with the pointer at <paramref name="at"/> (pixels from the bottom left), held or not.</summary>
    public void Pointer(Vector2 at, bool held, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            pointer.Enqueue(new InputFrame { MousePosition = at, MouseButtons = held ? 1 : 0 });
            driver.RunFrame();
        }
    }

    /// <summary>Over the point for a frame, down for one, up for one, and a frame for the release to be seen.</summary>
    public void Click(Vector2 at)
    {
        Pointer(at, held: false, frames: 1);
        Pointer(at, held: true, frames: 1);
        Pointer(at, held: false, frames: 2);
    }

    /// <summary>Types <paramref name="text"/> into the focused field in one frame.</summary>
    public void Type(string text)
    {
        pointer.Enqueue(new InputFrame { Text = text });
        driver.RunFrame();
    }

    /// <summary>Why the last <see cref="ClickOn"/> found nothing to click.</summary>
    public string Missed { get; private set; } = "";

    /// <summary>Clicks the named object where it is drawn once the pointer would hit it there; false while it would not.</summary>
    public bool ClickOn(string name)
    {
        if (!ScriptRunner.Locate(GameHost.Current, name, mustHit: true, out var at, out var why))
        {
            Missed = $"{name}: {why}";
            return false;
        }
        Click(at);
        return true;
    }

    /// <summary>
    /// One step of the play in <paramref name="phase"/>: the drop the script asks for, the turn-end button, the deck
    /// button <paramref name="deck"/> then <paramref name="confirm"/> once asked, else a tap. The phase it moved on
    /// from goes to <paramref name="dropped"/> or <paramref name="ended"/>.
    /// </summary>
    public void Play(P phase, TutorialServer server, Hand hand, int deck, Func<bool> asked, Action confirm, List<P> dropped, List<P> ended)
    {
        if (TutorialScriptTests.drops.TryGetValue(phase, out var d))
        {
            if (!ReadyToDrag(hand)) return;
            var slot = hand.CardList.ToList().FindIndex(c => c?.ID == d.Card);
            Assert.True(slot >= 0, $"{phase}: no card {d.Card} in the hand [{string.Join(" ", hand.CardList.Select(c => c?.ID))}]");
            Drag(hand, slot, d.Type == TutorialServer.TableFrame ? FigureAim(d.Index) : SupplyAim(d.Index));
            Assert.True(server.Phase != phase, $"{phase}: the drag of card {d.Card} from slot {slot} was not taken");
            dropped.Add(phase);
            return;
        }
        if (server.IsEndTurnEnable())
        {
            if (Gestures.IsAllOff || !Settled()) return;
            Click(UiPoint(SeatsPart.TurnEndName));
            if (server.Phase != phase) ended.Add(phase);
            return;
        }
        if (phase == P.WaitDeckSelect)
        {
            if (!asked()) Click(UiPoint(TutorialTemplates.DeckButtonName(deck)));
            else confirm();
            driver.Frames(2);
            return;
        }
        TapOnce();
    }

    private static InputGestureManager Gestures =>
        GameHost.Current.FindOfType<InputGestureManager>() ?? throw new InvalidOperationException("no gesture manager");

    /// <summary>The duel screen's queue and main sequence have nothing left to play.</summary>
    public static bool Settled()
    {
        var screen = BattleController.Instance ?? throw new InvalidOperationException("no duel screen");
        return screen.Commands.Count == 0 && !screen.IsPaused && (screen.mainSequence is null || !screen.mainSequence.IsActive || screen.mainSequence.IsComplete);
    }

    public static bool ReadyToDrag(Hand hand) =>
        !Gestures.IsAllOff && hand.handTouchArea is { IsRegistered: true } && Settled() && hand.CardList.All(c => c is { Dragged: false });

    /// <summary>Down on the strip's slot, up past the pick border, onto the aim for twenty frames, then lifted there.</summary>
    public void Drag(Hand hand, int slot, Vector2 aim)
    {
        var strip = hand.handTouchArea!;
        int n = hand.GetCardCount();
        float width = HandTouchArea.StripWidth(n);
        float x = -width / 2 + width * (slot + 0.5f) / n;
        Pointer(HandLoopbackTests.StripPoint(strip, x, 0), held: true, frames: 3);
        Assert.Same(hand.GetCardAt(slot), strip.PickCard);
        Pointer(HandLoopbackTests.StripPoint(strip, x, 1), held: true, frames: 3);
        Pointer(aim, held: true, frames: 20);
        Assert.True(strip.PickCard!.TmpPickUp, "the card follows the finger");
        Pointer(aim, held: false, frames: 1);
        Pointer(aim, held: false, frames: 1);
    }

    /// <summary>A table frame's standing figure: the middle of its collider, which the held card, 30 pixels higher, still covers.</summary>
    public static Vector2 FigureAim(int index)
    {
        var table = GameHost.Current.FindOfType<BattleTable>() ?? throw new InvalidOperationException("no table");
        var s = Camera.Main!.WorldToScreenPoint(HandLoopbackTests.FigureMiddle(table.GetFigure(index)!));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A supply card's middle under the held card.</summary>
    public static Vector2 SupplyAim(int index)
    {
        var supply = GameHost.Current.FindOfType<Supply>() ?? throw new InvalidOperationException("no supply");
        var s = Camera.Main!.WorldToScreenPoint(supply.GetCard(index)!.Transform.Position);
        return new Vector2(s.X, s.Y - HeldLift);
    }

    /// <summary>Where an object of the duel's interface canvas is drawn.</summary>
    public static Vector2 UiPoint(string name)
    {
        var target = SceneObject.Find(name) ?? throw new InvalidOperationException("no " + name);
        var camera = SceneObject.Find(BattleControllerPart.UICanvasName)!.GetComponent<Canvas>()!.WorldCamera!;
        var s = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(s.X, s.Y);
    }
}
