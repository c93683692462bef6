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
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A battle session behind the switcher, feeding the real duel screen controller on a headless host of its own
/// (its own client context) stepped frame by frame (0.1 s each) by a <see cref="FrameDriver"/>, with a recording
/// view that writes each model event as "f&lt;frame&gt;:Name(...)" and queues a 0.5 s tween for it, as the duel's
/// views do. The session finds the controller on the host's screen router. The session's own player, root list,
/// alerts and ways out are recorded. <see cref="Listen"/> starts the stand-in battle server; every read the
/// session has handled and every command the stand-in has handled wakes the waits.
/// </summary>
internal sealed class BattleSessionHarness : IDisposable
{
    public const int Uid = 4242;
    public const string SessionKey = "00112233445566778899aabbccddeeff";
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly SceneObject screenObject;
    private readonly IDisposable routes;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "orvalen-battle-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> commandLog = [];
    private readonly SemaphoreSlim events = new(0);
    private StandInListener? listener;
    private int handledLog;
    private bool readEnded;
    private bool waking;

    public BattleSessionHarness()
    {
        // The host first: its context is the world every seam below is set in.
        host = new GameHost(clock, clock);
        Driver = new FrameDriver(host, clock, 0.1);
        TestCards.Install();
        Directory.CreateDirectory(folder);
        Player = new Player(folder, () => new Preferences(folder));
        Player.SetState(PlayerState.Login);
        Game.ReadPlayerState = Player.GetState;
        OtherAvatar.SendProfileRequest = static _ => { };
        Game.ResetInstance();
        Watch(Game.Instance);

        // Ready reports wait on a persistent routine host of this host's, as in the client.
        var routines = new SceneObject("Steady").AddComponent<RoutineHost>();
        host.Scenes.MakePersistent(routines.SceneObject);
        ReadyReport.StartRoutine = routine => routines.StartRoutine(routine);
        screenObject = new SceneObject("battle");
        Controller = screenObject.AddComponent<BattleController>();
        screenObject.AddComponent<BusyWaker>().Harness = this;
        host.RunFrame();

        Server = new BattleServer
        {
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
        // Called after each read has been dispatched (0 once the server has closed the connection).
        Server.Host.ChunkHandled = count =>
        {
            lock (commandLog) handledLog = commandLog.Count;
            if (count == 0) Volatile.Write(ref readEnded, true);
            Pulse();
        };
        (var tutorial, _) = RecordingBattleServer.Create();
        routes = BattleServerSwitcher.Override(Server, tutorial);
        Orvalen.Models.Player.Instance.SetState(PlayerState.Login);
    }

    public Player Player { get; }

    public FrameDriver Driver { get; }

    public BattleServer Server { get; }

    public BattleController Controller { get; }

    public RootListProbe Root { get; } = new();

    /// <summary>Whether the read thread has seen the server close the connection.</summary>
    public bool ReadEnded => Volatile.Read(ref readEnded);

    public List<string> Alerts { get; } = [];

    public Action? AlertOk { get; private set; }

    public List<string> WaysOut { get; } = [];

    /// <summary>While false the recording view queues no animation.</summary>
    public bool Animate { get; set; } = true;

    /// <summary>The recording view's lines.</summary>
    public List<string> Shown { get; } = [];

    public int Frame => Driver.Frame;

    public BattleHandler? Endpoint { get; private set; }

    public StandInAccounts Accounts { get; } = new();

    public IReadOnlyList<string> CommandLog
    {
        get { lock (commandLog) return commandLog.ToArray(); }
    }

    /// <summary>Starts the stand-in battle server with the user's session key known to it.</summary>
    public StandInListener Listen(string acknowledgement = Handshake.DefaultAcknowledgement) =>
        Listen(BattleScenarios.Rooms(), acknowledgement);

    /// <summary>Starts the stand-in battle server with rooms of the test's own.</summary>
    public StandInListener Listen(IReadOnlyDictionary<int, BattleScenario> rooms, string acknowledgement = Handshake.DefaultAcknowledgement)
    {
        Accounts.SetSessionKey(Uid, SessionKey);
        Endpoint = new BattleHandler(new Handshake(Accounts, BattleHandler.Ids, acknowledgement), rooms);
        listener = new StandInListener(() => Endpoint);
        return listener;
    }

    /// <summary>Connects and waits for the stand-in's end, whose handled commands then wake the waits.</summary>
    public StandInConnection Connect(StandInListener l)
    {
        Server.Connect(l.Host, l.Port);
        // The connect runs off the calling thread; its task ends once the socket is up.
        Assert.True(Await(Server.Connecting));
        Assert.True(Server.Connected);
        var connection = Await(l.Connection(0));
        connection.Handled += _ => Pulse();
        return connection;
    }

    /// <summary>Connects, negotiates and waits for the login; returns the stand-in's end.</summary>
    public StandInConnection LogIn()
    {
        var connection = Connect(listener ?? Listen());
        Server.Negotiation();
        WaitFor("the login", () => Server.IsLogin);
        return connection;
    }

    /// <summary>Enters a room of the stand-in and waits for its record to arrive; the player state is Battle then.</summary>
    public Task<bool> EnterRoom(int room)
    {
        var played = Endpoint!.NextScenarioPlayed();
        Server.CsBattleStart(room);
        WaitFor("the room record", () => Player.GetState() == PlayerState.OtherAvatarChecking);
        Player.SetState(PlayerState.Battle);
        return played;
    }

    /// <summary>
    /// Waits, without running a frame, until <paramref name="condition"/> holds; it is checked again after every
    /// read the session has handled and every command the stand-in has handled.
    /// </summary>
    public void WaitFor(string what, Func<bool> condition)
    {
        while (!condition())
        {
            if (!events.Wait(Patience))
                throw new StepFailedException($"no event came while waiting for {what} (frame {Frame})");
        }
    }

    /// <summary>Whether the session has finished handing on a message of this name (its read has been dispatched).</summary>
    public bool Handled(string message)
    {
        lock (commandLog)
            return commandLog.Take(handledLog).Contains("Battle:" + message);
    }

    /// <summary>
    /// A fence: the stand-in sends a message that changes nothing, and the wait ends once the session has handled
    /// it, so everything the stand-in sent before it has been handled too.
    /// </summary>
    public void Fence(StandInConnection connection)
    {
        int before = CommandLog.Count(l => l == "Battle:ScGameStart");
        connection.Send(BattleEncoder.Encode("ScGameStart"));
        WaitFor("the fence", () =>
        {
            lock (commandLog)
                return commandLog.Take(handledLog).Count(l => l == "Battle:ScGameStart") > before;
        });
    }

    /// <summary>The duel screen closes (its object is destroyed); the router then takes nothing for it.</summary>
    public void CloseScreen()
    {
        SceneObject.Destroy(screenObject);
        Driver.RunFrame();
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

    public void RunFrames(int count) => Driver.Frames(count);

    /// <summary>Steps frames until the condition holds, at most 2,000, on game work only (the queue, animations).</summary>
    public void RunUntil(Func<bool> condition, string what) => Driver.Until(what, condition, 2000);

    /// <summary>
    /// Steps frames until the condition holds, at most 2,000, where the condition also waits on the network: a frame
    /// runs at once while the duel screen has work (actions, an animation, a waiting routine), else only after the
    /// next read the session has handled or the next command the stand-in has handled.
    /// </summary>
    public void RunUntilWoken(Func<bool> condition, string what)
    {
        waking = true;
        try
        {
            Driver.UntilWoken(what, condition, 2000);
        }
        finally
        {
            waking = false;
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

    private bool Busy =>
        (Controller.IsPaused ? Controller.PauseCommands : Controller.Commands).Count > 0
        || Controller.mainSequence is { IsActive: true }
        || host.WaitingRoutines > 0;

    private void Pulse()
    {
        events.Release();
        Driver.Wake();
    }

    private sealed class RoutineHost : Component
    {
    }

    // Lets a waiting frame step run the next frame at once while the duel screen still has work of its own.
    private sealed class BusyWaker : Component
    {
        public BattleSessionHarness? Harness { get; set; }

        protected override void OnUpdate()
        {
            if (Harness is { waking: true } h && h.Busy)
                h.Driver.Wake();
        }
    }

    /// <summary>The recording view's lines without their frames.</summary>
    public List<string> ShownNames() => Shown.Select(l => l[(l.IndexOf(':') + 1)..]).ToList();

    public static T Await<T>(Task<T> task)
    {
        Assert.True(task.Wait(Patience), "timed out");
        return task.Result;
    }

    public void Dispose()
    {
        routes.Dispose();
        Server.Close();
        listener?.Dispose();
        SceneObject.Destroy(screenObject);
        host.RunFrame();
        host.Dispose();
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
