using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The selection views on the real duel queue: the battle session of <see cref="BattleSessionHarness"/> feeding the
/// real controller (0.1 s frames on the manual clock), a two-seat duel whose own seat holds [10, 11, 12], the real hand
/// fanned out with those cards, the real dice tray, the dialog and the overlay as the duel scene builds them, a
/// recording HUD on "EntrantUI" and a seat-view double that hands the seat's prompt events and draws to the hand. A
/// world entered another way (over loopback) draws only what the server sends.
/// </summary>
internal sealed class PromptWorld : IDisposable
{
    public PromptWorld(bool draw = true, Action<BattleSessionHarness>? enter = null)
    {
        H = new BattleSessionHarness { Animate = false };
        if (enter is null) H.Enter();
        else enter(H);
        ConstPhrase.InitializeLocalization();
        BattleController.RelayLog = Sent.Add;
        Gestures = new SceneObject("gestures").AddComponent<InputGestureManager>();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 9, -7);
        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        Dialog = SelectionPart.BuildDialog(canvas.Transform);
        Overlay = SelectionPart.BuildOverlay(canvas.Transform);
        H.Controller.cardListWatcher = Overlay;
        Tray = DiceTray.Build(null);
        Hud = new SceneObject(EntrantUI.ObjectName).AddComponent<RecordingPromptHud>();

        var pivot = new SceneObject("HandPivot");
        pivot.Transform.Position = new Vector3(0, 1, -3);
        var anchor = new SceneObject("MyHandPos");
        anchor.Transform.SetParent(pivot.Transform, keepWorldPose: false);
        anchor.Transform.LocalPosition = new Vector3(0, 0, 2);
        Strip = new SceneObject(HandTouchArea.ObjectName).AddComponent<HandTouchArea>();
        Hand = new SceneObject(Hand.ObjectName).AddComponent<Hand>();
        Hand.myHandPos = anchor.Transform;
        Hand.otherHandPos = anchor.Transform;
        Hand.handTouchArea = Strip;
        Hand.diceManager = Tray;
        Hand.cardSelector = Dialog;
        Hand.selectView = SelectionPart.BuildPromptPanel(camera);
        Hand.selectCardBasePos = Hand.selectView.Find(SelectionPart.SelectCardBasePosName);
        Strip.hand = Hand;
        Hand.SetMyIndex(0, true);
        SeatViewDouble.Forward(Game.Instance.PlayerEntrant!, Hand);
        // The draw switches the strip on at its end; a hand that never drew has it off.
        Strip.SceneObject.SetActive(false);
        if (draw) Run(() => H.Controller.AddTween(Hand.GetDrawCardSetTween(true)));
        Settle();
        Hud.Calls.Clear();
        H.Shown.Clear();
        Sent.Clear();
    }

    public BattleSessionHarness H { get; }

    public BattleController Controller => H.Controller;

    public CardSelector Dialog { get; }

    public CardListWatcher Overlay { get; }

    public DiceManager Tray { get; }

    public RecordingPromptHud Hud { get; }

    public Hand Hand { get; }

    public HandTouchArea Strip { get; }

    public bool StripOn => Strip.SceneObject.ActiveSelf;

    /// <summary>The requests the duel controller relayed since the world was made, in order.</summary>
    public List<string> Sent { get; } = [];

    public InputGestureManager Gestures { get; }

    /// <summary>Runs <paramref name="action"/> as an action of the queue (as the session's events run) and lets the queue settle.</summary>
    public void Run(Action action)
    {
        bool ran = false;
        Controller.Commands += () =>
        {
            action();
            ran = true;
        };
        H.RunUntil(() => ran, "the queued action");
    }

    /// <summary>Server events from the read thread, then the queue drained and its animations played.</summary>
    public void Events(Action<BattleServer> events)
    {
        H.FromReadThread(events);
        Settle();
    }

    public void Settle() => H.Settle();

    public void Frames(int n) => H.RunFrames(n);

    /// <summary>Local x of each hand card, rounded.</summary>
    public float[] HandX() => [.. Hand.CardList.Select(c => MathF.Round(c!.Transform.Position.X, 3))];

    public void Dispose() => H.Dispose();
}

/// <summary>A HUD that records what the prompts ask of it: built steps as "name", played steps as "played name".</summary>
internal sealed class RecordingPromptHud : Component, IEntrantUI
{
    public List<string> Calls { get; } = [];

    public Action? SelectEndButtonAction { get; set; }

    /// <summary>Runs as each step is built, with its name.</summary>
    public Action<string>? Built { get; set; }

    /// <summary>Runs as each built step plays, with its name.</summary>
    public Action<string>? Played { get; set; }

    /// <summary>The select-end button's press, as the real HUD runs it.</summary>
    public void PressSelectEnd()
    {
        Calls.Add("DisableButton");
        SelectEndButtonAction?.Invoke();
    }

    public void ResetHandoffTime() => Calls.Add("ResetHandoffTime");

    public Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum) => Step($"StartSelectCardTween {powerID} {mayNum} {mustNum}");

    public Sequence EndSelectCardTween()
    {
        SelectEndButtonAction = null;
        return Step("EndSelectCardTween");
    }

    public Sequence EndSelectChoiceTween()
    {
        SelectEndButtonAction = null;
        return Step("EndSelectChoiceTween");
    }

    public void EnableButton() => Calls.Add("EnableButton");

    public void DisableButton() => Calls.Add("DisableButton");

    public EntrantUI.EntrantAvatar? GetEntrantAvatar(int idx) => null;

    public Sequence GetHideTween(int idx, float time) => new();

    public Sequence GetShowTween(int idx, float time) => new();

    public Vector3 GetTurnEndButtonPos() => Vector3.Zero;

    public void OnPlayerTurnEnd() => Calls.Add("OnPlayerTurnEnd");

    private Sequence Step(string name)
    {
        Calls.Add(name);
        Built?.Invoke(name);
        return new Sequence().AppendInterval(0.1f).AppendCallback(() =>
        {
            Calls.Add("played " + name);
            Played?.Invoke(name);
        });
    }
}
