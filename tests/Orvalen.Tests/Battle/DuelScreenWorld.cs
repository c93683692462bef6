using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The duel screen on a headless host of its own with a manual clock: the controller and its layout objects, a
/// main camera, the gesture switch, recording battle servers behind the switcher, and fakes of the servers and the
/// root screen the start-up talks to directly. The controller starts on the first frame.
/// </summary>
internal sealed class DuelScreenWorld : IDisposable
{
    public static readonly Vector3 StagePosition = new(0, -2, 30);
    public static readonly Quaternion StageRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

    private readonly IDisposable routes;

    public DuelScreenWorld(PlayerState state = PlayerState.Login, int roomId = 3001, double frameSeconds = 0.25)
    {
        // The host first: its client context takes the seams set below.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock, frameSeconds);
        TestCards.Install();
        OtherAvatar.SendProfileRequest = _ => { };
        (var battle, Battle) = RecordingBattleServer.Create();
        (var tutorial, Tutorial) = RecordingBattleServer.Create();
        routes = BattleServerSwitcher.Override(battle, tutorial);
        Servers = new FakeDuelServers(this);
        BattleController.Servers = Servers;
        BattleController.Shell = Shell;
        BattleController.RelayLog = RelayLines.Add;
        // The controller's own tests run without the tutorial server; the tutorial's tests attach it.
        BattleController.TutorialServerStart = null;
        BaseController.ShowAlert = text => Shell.Calls.Add("alert " + text);
        Player.Instance.SetState(state);
        Player.Instance.MatchRoomID = roomId;
        Game.ResetInstance();

        Gestures = new SceneObject("gestures").AddComponent<InputGestureManager>();
        MainCamera = new SceneObject("Main Camera").AddComponent<Camera>();
        MainCamera.Transform.Position = new Vector3(0, 10, -10);
        Camera.Main = MainCamera;

        Screen = new SceneObject("BattleController");
        Controller = Screen.AddComponent<BattleController>();
        PlayerUI = Child("PlayerUI", new Vector3(0, -300, 0));
        Controller.playerUIBar = Child("bar", new Vector3(5, 5, 5));
        Controller.UIEffectCamera = Child("ui effect camera", new Vector3(1, 2, 3)).SceneObject.AddComponent<Camera>();
        Controller.DiceCamera = Child("dice camera", new Vector3(0, 0, 4)).SceneObject.AddComponent<Camera>();
        Controller.stage = new SceneObject("stage");
        Controller.stage.Transform.Position = new Vector3(3, 0, 0);
        Controller.stage.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        Controller.sunMoonMark.SunImage = Child("sun", Vector3.Zero);
        Controller.sunMoonMark.MoonImage = Child("moon", Vector3.Zero);
        Controller.sunMoonMark.SunUpY = 40;
        Controller.sunMoonMark.SunDownY = -60;
        Controller.sunMoonMark.MoonUpY = 30;
        Controller.sunMoonMark.MoonDownY = -50;
        Controller.deckCountInfo = Child("deck", Vector3.Zero).SceneObject.AddComponent<Label>();
        Controller.discardCountInfo = Child("discard", Vector3.Zero).SceneObject.AddComponent<Label>();
        Controller.graveCountInfo = Child("grave", Vector3.Zero).SceneObject.AddComponent<Label>();
        Controller.deckCountInfo.Text = Controller.discardCountInfo.Text = Controller.graveCountInfo.Text = "-";
        Controller.piledCardWatcher = PiledCards;
        Controller.cardListWatcher = CardList;
        TapEffect = new FakeEffectPlayer("tap");
        CardEffect = new FakeEffectPlayer("card");
        Controller.tutorialTapEffect = TapEffect;
        Controller.tutorialCardEffect = CardEffect;
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public RecordingBattleServer Battle { get; }

    public RecordingBattleServer Tutorial { get; }

    public FakeDuelServers Servers { get; }

    public FakeDuelShell Shell { get; } = new();

    public List<string> RelayLines { get; } = [];

    public InputGestureManager Gestures { get; }

    public Camera MainCamera { get; }

    public SceneObject Screen { get; }

    public BattleController Controller { get; }

    public Transform PlayerUI { get; }

    public RecordingWatchers PiledCards { get; } = new("piled");

    public RecordingWatchers CardList { get; } = new("list");

    public FakeEffectPlayer TapEffect { get; }

    public FakeEffectPlayer CardEffect { get; }

    /// <summary>Polls counted on the shared start-up budget.</summary>
    public int Polls => (int)Controller.timeoutCounter;

    /// <summary>The stage id of the rooms <see cref="QueueRoom"/> builds.</summary>
    public const int RoomStage = 3;

    /// <summary>Builds a duel of <paramref name="seats"/> seats on stage 3 from a queued action, as the session's room data would.</summary>
    public void QueueRoom(int seats = 2) => Controller.Commands += () => DuelScope.Build(seats);

    /// <summary>Every seat's profile arrives.</summary>
    public void LoadAvatars()
    {
        foreach (var seat in Game.Instance.EntrantSet) OtherAvatar.UpdateParam(seat.ID, seat.Name, 1, null, true);
    }

    /// <summary>Registers a stage template that sits at <see cref="StagePosition"/> and <see cref="StageRotation"/>.</summary>
    public void AddStage(int id, string image, string bgm)
    {
        Stage.UpdateParam(new StageParam { id = id, stage_image = image, bgm = bgm });
        Host.Resources.RegisterTemplate(BattleController.StageTemplateFolder + image, () =>
        {
            var scenery = new SceneObject("scenery " + image);
            scenery.Transform.Position = StagePosition;
            scenery.Transform.Rotation = StageRotation;
            return scenery;
        });
    }

    public void Dispose()
    {
        if (Screen.IsAlive()) SceneObject.Destroy(Screen);
        Host.RunFrame();
        routes.Dispose();
        Host.Dispose();
    }

    private Transform Child(string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Screen.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        return child.Transform;
    }
}

/// <summary>The battle session's direct face with flags the test flips, and the lobby and data logouts, each call recorded with its game time.</summary>
internal sealed class FakeDuelServers(DuelScreenWorld world) : IDuelServers
{
    public bool Connected { get; set; }

    public bool IsLogin { get; set; }

    public List<string> Calls { get; } = [];

    public List<double> KeepAlives { get; } = [];

    public void Connect() => Calls.Add("Connect");

    public void Negotiation() => Calls.Add("Negotiation");

    public void CsKeepAlive()
    {
        Calls.Add("CsKeepAlive");
        KeepAlives.Add(Math.Round(world.Clock.Seconds - ConnectedAt, 2));
    }

    public void CsBattleStart(int roomId) => Calls.Add("CsBattleStart " + roomId);

    public void LobbyLogOut() => Calls.Add("LobbyLogOut");

    public void DataLogOut() => Calls.Add("DataLogOut");

    /// <summary>Game time when the test flipped <see cref="Connected"/> on.</summary>
    public double ConnectedAt { get; set; }
}

internal sealed class FakeDuelShell : IDuelShell
{
    public List<string> Calls { get; } = [];

    /// <summary>The OK callback of the last alert.</summary>
    public Action? AlertOk { get; private set; }

    public void FadeOut(float time, Action? act) => Calls.Add($"FadeOut {time} {(act is null ? "none" : "act")}");

    public void SwitchBgm(string? title) => Calls.Add("SwitchBgm " + title);

    public void ShowAlert(string text, Action ok)
    {
        Calls.Add("alert " + text + " with OK");
        AlertOk = ok;
    }

    public void GotoTitleFromError() => Calls.Add("GotoTitleFromError");
}

/// <summary>A piled-card viewer and a card-list overlay that record their calls, sharing one log.</summary>
internal sealed class RecordingWatchers(string name) : IPiledCardWatcher, ICardListWatcher
{
    public List<string> Calls { get; } = [];

    /// <summary>Runs when the overlay opens, as the real overlay switches gestures off.</summary>
    public Action? OnOpen { get; set; }

    public void Open(Orvalen.Battle.Card card, int[] ids) => Calls.Add($"{name} open {card.SceneObject.Name} {string.Join(",", ids)}");

    public void Open(int[] viewCardIDs, string title, string caption)
    {
        Calls.Add($"{name} open {title}");
        OnOpen?.Invoke();
    }

    public void ForceClose() => Calls.Add(name + " close");
}

/// <summary>An effect player whose play and stop record the effect kind.</summary>
internal sealed class FakeEffectPlayer : IBattleEffectPlayer
{
    public FakeEffectPlayer(string name) => Transform = new SceneObject(name + " effect").Transform;

    public Transform Transform { get; }

    public List<string> Calls { get; } = [];

    public Sequence GetPlayTween(int type, bool noWait)
    {
        Calls.Add("play " + type);
        return new Sequence();
    }

    public Sequence GetStopTween(int type)
    {
        Calls.Add("stop " + type);
        return new Sequence();
    }
}
