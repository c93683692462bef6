using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The whole client from the boot scene on a headless host against the stand-in servers over loopback: its
/// own account folder and sessions, and a manual clock stepped by a frame driver as fast as the frames run (so
/// one-second polls come quickly), held back by the network's own events whenever the start-up waits on a
/// server (see <see cref="RunUntil"/>). Screens the start-up only switches to are empty scenes that record their
/// loading.
/// </summary>
internal sealed class StartUpWorld : IDisposable
{
    public const double Frame = 0.1;

    /// <summary>
    /// Frames a wait may run per tick it is given: downloads and loads take frames by the thousand (they wait on
    /// HTTP, which no game time hurries or hinders), so the bound is wide.
    /// </summary>
    public const int FramesPerTick = 10_000;

    private static readonly string[] stubScreens = ["Battle", "Lobby"];

    private readonly Dictionary<string, int> sent = [];
    private readonly Func<bool, int, bool> pollRule;

    private readonly bool ownsServers;
    private readonly bool ownsFolder;

    /// <param name="screens">Every screen the client registers, instead of the empty duel and lobby scenes.</param>
    public StartUpWorld(StandInServers? servers = null, DirectoryInfo? folder = null, StartUpBundles? bundles = null, string? dataFolder = null, bool screens = false)
    {
        // The host first: its client context takes the sessions and the seams below.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock, Frame);
        ownsServers = servers is null;
        Servers = servers ?? new StandInServers();
        ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("orvalen-startup-");
        Preferences = new Preferences(Folder.FullName);
        // The account's folder is the data folder the start checks; a test may give one that cannot be used.
        Player = new Player(dataFolder ?? Folder.FullName, () => Preferences);
        // The screens read the context's player; the root and the sessions use the same one.
        if (screens) Player.UseInstance(Player);
        Bundles = bundles?.Cache ?? new BundleCache(Path.Combine(Folder.FullName, "bundles"));
        var bundleStore = bundles?.Store ?? Preferences;
        Auth = new AuthServer(Player, SRP.Create()) { Reports = Reports };
        Lobby = new LobbyServer(Player) { Reports = Reports, Credentials = Credentials };
        Data = new DataServer(Player) { Reports = Reports, Credentials = Credentials };
        Auth.LobbyConnect = Lobby.Connect;
        Lobby.DataConnect = Data.Connect;
        Network = new NetworkPacer(Driver).Watch(Auth).Watch(Lobby).Watch(Data);
        pollRule = NetworkPacer.PollRule(Polls);
        Record(Auth.Codec);
        Record(Lobby.Codec);
        Record(Data.Codec);

        MainController.PlayerSource = () => Player;
        MainController.SystemIsTraditionalChinese = static () => false;
        MainController.AttachCommandLog = false;
        MainController.Reports = Reports;
        MainController.AuthSource = () => Auth;
        MainController.LobbySource = () => Lobby;
        MainController.DataSource = () => Data;
        MainController.AssetServerAddress = Servers.Assets.BaseAddress;
        // The settings are this world's own, none set unless a test sets them; problems are told to Errors.
        MainController.StartUpCheck = data => StartUpChecks.FirstProblem(name => Settings.GetValueOrDefault(name), data);
        MainController.ProblemOut = Errors;
        // The app-load step points the volumes at the options record; it lives in this world's store.
        OptionInfo.Store = () => Preferences;
        OptionManager.ResetOptionInfo();

        if (screens) ClientScreens.Register(Host, silenceLog: false);
        else ClientScenes.Register(Host, silenceLog: false);
        foreach (var screen in screens ? [] : stubScreens)
            Host.Scenes.Register(screen, scene =>
            {
                Built.Add(scene.Name);
                _ = new SceneObject(scene.Name + " screen");
            });
        // The real downloader, keeping its bundles and hashes in this world's folder.
        Host.Scenes.Register(StartUpScenes.DownloadName, _ =>
        {
            var downloader = new SceneObject(nameof(AssetBundleDownloader)).AddComponent<AssetBundleDownloader>();
            downloader.Cache = Bundles;
            downloader.Store = bundleStore;
            Built.Add(StartUpScenes.DownloadName);
        });
        Host.Scenes.LoadAdditive(ClientScenes.BootScene);
    }

    public StandInServers Servers { get; }

    /// <summary>The settings the start checks, by name; set them before the first frame.</summary>
    public Dictionary<string, string> Settings { get; } = [];

    /// <summary>What the start told on its standard error.</summary>
    public StringWriter Errors { get; } = new();

    public DirectoryInfo Folder { get; }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    /// <summary>Paces game time by what the sessions read.</summary>
    public NetworkPacer Network { get; }

    public Preferences Preferences { get; }

    public BundleCache Bundles { get; }

    public Player Player { get; }

    public SessionReports Reports { get; } = new();

    public AuthServer Auth { get; }

    public LobbyServer Lobby { get; }

    public DataServer Data { get; }

    /// <summary>Stub screens in the order they were loaded.</summary>
    public List<string> Built { get; } = [];

    public MainController Root => MainController.Instance ?? throw new InvalidOperationException("no root controller");

    public bool OnTitle => Host.Scenes.IsLoaded(StartUpScenes.TitleName) && Host.FindOfType<TitleController>() is not null;

    /// <summary>The alert's text when the panel is up, else none.</summary>
    public string? AlertText =>
        Alerter.Instance is { } a && a.DontTouchScreen!.Enabled ? Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text : null;

    public void Step(double seconds = Frame) => Driver.RunFrame(seconds);

    /// <summary>
    /// Runs frames until <paramref name="done"/>; false once <paramref name="ticks"/> × <see cref="FramesPerTick"/> frames have run. Game
    /// time is paced by the network, not by the wall clock (<see cref="NetworkPacer.PollRule"/>). With no clock step (<paramref name="seconds"/> 0) the wait is for a network
    /// event alone: after a few frames without one, each frame waits for the next.
    /// </summary>
    public bool RunUntil(Func<bool> done, int ticks = 4000, double seconds = Frame)
    {
        Network.MustWait = seconds == 0 ? static (_, quiet) => quiet > 20 : pollRule;
        try
        {
            Network.Until("the condition", done, ticks * FramesPerTick, seconds);
            return true;
        }
        catch (StepFailedException)
        {
            return false;
        }
    }

    /// <summary>Runs <paramref name="seconds"/> of game time in quarter-second steps (under the frame-time cap), for waits that need no server.</summary>
    public void RunFor(double seconds) => Driver.Frames((int)Math.Round(seconds / 0.25), 0.25);

    /// <summary>How many times the client's sessions have sent <paramref name="entry"/> ("Family:CsName").</summary>
    public int SentByClient(string entry)
    {
        lock (sent) return sent.GetValueOrDefault(entry);
    }

    /// <summary>
    /// Runs frames without moving the clock until <paramref name="arrived"/> (what the servers hold agrees with
    /// what the client sent): the servers' answers wake the frames; no wall-clock wait.
    /// </summary>
    public bool Delivered(Func<bool> arrived) => RunUntil(arrived, ticks: 100, seconds: 0);

    private void Record(Command codec)
    {
        var previous = codec.CommandLog;
        codec.CommandLog = line =>
        {
            lock (sent) sent[line] = sent.GetValueOrDefault(line) + 1;
            previous(line);
        };
    }

    // The polls of the server waits running now: the root's start-up and reconnects, the registration screen's.
    internal static int Polls() =>
        (int)((MainController.Instance?.timeoutCounter ?? 0) + (RegisterController.Instance is { } r && r.IsAlive() ? r.timeoutCounter : 0));


    /// <summary>Presses OK (or the only button) of the alert shown.</summary>
    public void PressOk() => Press(0);

    /// <summary>Presses the alert's button <paramref name="index"/> (a Yes/No alert: 0 No, 1 Yes).</summary>
    public void Press(int index)
    {
        Alerter.Instance!.Hide(index);
        Step();
        Step();
    }

    public void Dispose()
    {
        // The seams were the host's and go with it.
        Host.Dispose();
        Auth.Close();
        Lobby.Close();
        Data.Close();
        if (ownsServers) Servers.Dispose();
        if (ownsFolder) Folder.Delete(recursive: true);
    }

    private (int, string?) Credentials()
    {
        lock (Player.SyncRoot) return (Player.UID, Player.SessionKey);
    }
}
