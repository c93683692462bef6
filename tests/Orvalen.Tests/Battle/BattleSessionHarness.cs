using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using Orvalen.Tests.Network;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A battle session behind the switcher, feeding the real duel screen controller on a headless host stepped
/// frame by frame (0.1 s each), with a recording view that writes each model event as "f&lt;frame&gt;:Name(...)"
/// and queues a 0.5 s tween for it, as the duel's views do. The session's own player, root list, alerts and
/// ways out are recorded. <see cref="Listen"/> starts the stand-in battle server.
/// </summary>
internal sealed class BattleSessionHarness : IDisposable
{
    public const int Uid = 4242;
    public const string SessionKey = "00112233445566778899aabbccddeeff";
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly SceneObject screenObject;
    private readonly IDisposable routes;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvalen-battle-" + Guid.NewGuid().ToString("N"));
    private readonly Func<PlayerState> previousState = Game.ReadPlayerState;
    private readonly Action<int> previousRequest = OtherAvatar.SendProfileRequest;
    private readonly Action<System.Collections.IEnumerator> previousReadyStart = ReadyReport.StartRoutine;
    private readonly List<string> commandLog = [];
    private StandInListener? listener;

    public BattleSessionHarness()
    {
        TestCards.Install();
        Directory.CreateDirectory(folder);
        Player = new Player(folder, () => new Preferences(folder));
        Player.SetState(PlayerState.Login);
        Game.ReadPlayerState = Player.GetState;
        OtherAvatar.SendProfileRequest = static _ => { };
        Game.ResetInstance();
        Watch(Game.Instance);

        host = new GameHost(clock, clock);
        // Ready reports wait on the persistent host, as in the client, whatever an earlier boot left behind.
        ReadyReport.StartRoutine = static routine => Orvalen.Shell.SteadBehaviour.StartSteadRoutine(routine);
        screenObject = new SceneObject("battle");
        Controller = screenObject.AddComponent<BattleController>();
        host.RunFrame();

        Server = new BattleServer
        {
            Screen = () => ScreenShown ? Controller : null,
            PlayerSource = () => Player,
            Reports = Root.Reports,
            Credentials = () => (Uid, SessionKey),
            Alert = (text, ok) =>
            {
                Alerts.Add(ok is null ? text : text + " [ok]");
                AlertOk = ok;
            },
            Localize = key => "«" + key + "»",
            GotoTitleFromError = () => WaysOut.Add("title"),
            GoToMatch = screen => WaysOut.Add(screen == Controller ? "match" : "match from another screen"),
        };
        Server.Codec.CommandLog = line =>
        {
            lock (commandLog) commandLog.Add(line);
        };
        (var tutorial, _) = RecordingBattleServer.Create();
        routes = BattleServerSwitcher.Override(Server, tutorial);
        Orvalen.Models.Player.Instance.SetState(PlayerState.Login);
    }

    public Player Player { get; }

    public BattleServer Server { get; }

    public BattleController Controller { get; }

    public RootListProbe Root { get; } = new();

    /// <summary>While false the session finds no duel screen.</summary>
    public bool ScreenShown { get; set; } = true;

    public List<string> Alerts { get; } = [];

    public Action? AlertOk { get; private set; }

    public List<string> WaysOut { get; } = [];

    /// <summary>While false the recording view queues no animation.</summary>
    public bool Animate { get; set; } = true;

    /// <summary>The recording view's lines.</summary>
    public List<string> Shown { get; } = [];

    public int Frame { get; private set; }

    public BattleHandler? Endpoint { get; private set; }

    public StandInAccounts Accounts { get; } = new();

    public IReadOnlyList<string> CommandLog
    {
        get { lock (commandLog) return commandLog.ToArray(); }
    }

    /// <summary>Starts the stand-in battle server with the user's session key known to it.</summary>
    public StandInListener Listen(string acknowledgement = Handshake.DefaultAcknowledgement)
    {
        Accounts.SetSessionKey(Uid, SessionKey);
        Endpoint = new BattleHandler(new Handshake(Accounts, BattleHandler.Ids, acknowledgement), BattleScenarios.Rooms());
        listener = new StandInListener(() => Endpoint);
        return listener;
    }

    /// <summary>Connects, negotiates and waits for the login; returns the stand-in's end.</summary>
    public StandInConnection LogIn()
    {
        var l = listener ?? Listen();
        Server.Connect(l.Host, l.Port);
        Assert.True(Server.Connected);
        var connection = Await(l.Connection(0));
        Server.Negotiation();
        Eventually(() => Server.IsLogin, "the login");
        return connection;
    }

    /// <summary>Enters a room of the stand-in and waits for its record to arrive; the player state is Battle then.</summary>
    public Task<bool> EnterRoom(int room)
    {
        var played = Endpoint!.NextScenarioPlayed();
        Server.CsBattleStart(room);
        Eventually(() => Player.GetState() == PlayerState.OtherAvatarChecking, "the room record");
        Player.SetState(PlayerState.Battle);
        return played;
    }

    /// <summary>
    /// Hands the session a room record as the read thread would (seats with avatar ids 501..., hand [10, 11, 12]
    /// on the own seat) and runs the queue until the duel is built; the view's record starts after it.
    /// </summary>
    public void Enter(int seats = 2, int myIndex = 0)
    {
        int[] ids = Enumerable.Range(501, seats).ToArray();
        int[] hp = Enumerable.Repeat(20, seats).ToArray();
        string names = string.Join(",", Enumerable.Range(0, seats).Select(i => "P" + i));
        Server.ScMatchOk(seats, ids, names, hp, hp, [], 3, 15, 1, 6, [1, 2, 3, 4, 5, 6], 20, [], [1], [2], [3], [4], 0, myIndex,
            [31, 32, 33], [10, 11, 12], 7, 0);
        RunUntil(() => Game.Instance.Going, "the duel");
        Shown.Clear();
    }

    /// <summary>Calls the session from another thread, as the socket's read thread does, and waits for it.</summary>
    public void FromReadThread(Action<BattleServer> events) =>
        Assert.True(Task.Run(() => events(Server)).Wait(Patience), "the read thread timed out");

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame++;
            clock.Advance(0.1);
            host.RunFrame();
        }
    }

    /// <summary>Steps frames until the condition holds, at most 2,000.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + Patience;
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < 2000 && DateTime.UtcNow < until, "timed out waiting for " + what);
            RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames until the list in use is empty and the last animation has played.</summary>
    public void Settle()
    {
        for (int i = 0; i < 20; i++)
        {
            RunUntil(() => (Controller.IsPaused ? Controller.PauseCommands : Controller.Commands).Count == 0, "the queue to drain");
            RunFrames(8);
        }
    }

    /// <summary>The recording view's lines without their frames.</summary>
    public List<string> ShownNames() => Shown.Select(l => l[(l.IndexOf(':') + 1)..]).ToList();

    public static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(Patience), "timed out");
        return task.Result;
    }

    public static void Eventually(Func<bool> condition, string what) => WireHarness.Eventually(condition, what);

    public void Dispose()
    {
        routes.Dispose();
        Server.Close();
        listener?.Dispose();
        SceneObject.Destroy(screenObject);
        host.RunFrame();
        host.Dispose();
        Game.ReadPlayerState = previousState;
        OtherAvatar.SendProfileRequest = previousRequest;
        ReadyReport.StartRoutine = previousReadyStart;
        Game.ResetInstance();
        Directory.Delete(folder, true);
    }

    // The recording view: every event of the duel, its table and its seats, each behind a half-second animation.
    private void Watch(Game game)
    {
        Record(game, "");
        game.GameStartEvent += (_, _) =>
        {
            Record(game.Table!, "Table.");
            foreach (var seat in game.EntrantSet)
                Record(seat, "Seat" + seat.ServerIndex + ".");
        };
    }

    private void Record(object model, string prefix)
    {
        var log = new ModelEventLog(model, prefix);
        log.Raised = line =>
        {
            Shown.Add($"f{Frame}:{line}");
            if (Animate) Controller.AddTween(Tweens.Wait(0.5f));
        };
    }
}
