using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The whole client from the boot scene on a headless host against the stand-in servers over loopback: its
/// own account folder and sessions, and a manual clock that runs faster than real time (so one-second polls
/// come quickly) but slowly enough for the real network to keep up. Screens the start-up only switches to
/// are empty scenes that record their loading.
/// </summary>
internal sealed class StartUpWorld : IDisposable
{
    public const double Frame = 0.1;

    private static readonly string[] StubScreens = ["Battle", "Lobby"];

    private readonly bool ownsServers;
    private readonly bool ownsFolder;

    public StartUpWorld(StandInServers? servers = null, DirectoryInfo? folder = null, StartUpBundles? bundles = null)
    {
        ownsServers = servers is null;
        Servers = servers ?? new StandInServers();
        ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("orvalen-startup-");
        Preferences = new Preferences(Folder.FullName);
        Player = new Player(Folder.FullName, () => Preferences);
        Bundles = bundles?.Cache ?? new BundleCache(Path.Combine(Folder.FullName, "bundles"));
        var bundleStore = bundles?.Store ?? Preferences;
        Auth = new AuthServer(Player, SRP.Create()) { Reports = Reports };
        Lobby = new LobbyServer(Player) { Reports = Reports, Credentials = Credentials };
        Data = new DataServer(Player) { Reports = Reports, Credentials = Credentials };
        Auth.LobbyConnect = Lobby.Connect;
        Lobby.DataConnect = Data.Connect;

        MainController.PlayerSource = () => Player;
        MainController.SystemIsTraditionalChinese = static () => false;
        MainController.AttachCommandLog = false;
        MainController.Reports = Reports;
        MainController.AuthSource = () => Auth;
        MainController.LobbySource = () => Lobby;
        MainController.DataSource = () => Data;
        MainController.AssetServerAddress = Servers.Assets.BaseAddress;
        // The app-load step points the volumes at the options record; it lives in this world's store.
        OptionInfo.Store = () => Preferences;
        OptionManager.ResetOptionInfo();

        Host = new GameHost(Clock, Clock);
        ClientScenes.Register(Host, silenceLog: false);
        foreach (var screen in StubScreens)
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

    public DirectoryInfo Folder { get; }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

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

    public void Step(double seconds = Frame)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/>; false after <paramref name="ticks"/> clock steps. The clock moves
    /// <paramref name="seconds"/> only once 2 ms of real time have passed since its last step, so the game's seconds
    /// run at most 50 times faster than the network's, and frames in between run at once.
    /// </summary>
    public bool RunUntil(Func<bool> done, int ticks = 4000, double seconds = Frame)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        for (var tick = 0; tick < ticks;)
        {
            if (watch.Elapsed - last >= TimeSpan.FromMilliseconds(2))
            {
                last = watch.Elapsed;
                tick++;
                Clock.Advance(seconds);
            }
            else Thread.Yield();
            Host.RunFrame();
            if (done()) return true;
        }
        return false;
    }

    /// <summary>Runs <paramref name="seconds"/> of game time in quarter-second steps (under the frame-time cap), for waits that need no server.</summary>
    public void RunFor(double seconds) => RunUntil(() => false, (int)Math.Round(seconds / 0.25), 0.25);

    /// <summary>Presses OK (or the only button) of the alert shown.</summary>
    public void PressOk()
    {
        Alerter.Instance!.Hide(0);
        Step();
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Auth.Close();
        Lobby.Close();
        Data.Close();
        MainController.PlayerSource = static () => Player.Instance;
        MainController.SystemIsTraditionalChinese = SystemLanguage.IsTraditionalChinese;
        MainController.AttachCommandLog = true;
        MainController.Reports = SessionReports.Main;
        MainController.AuthSource = static () => AuthServer.Instance;
        MainController.LobbySource = static () => LobbyServer.Instance;
        MainController.DataSource = static () => DataServer.Instance;
        MainController.AssetServerAddress = MainController.DefaultAssetServer;
        OptionInfo.Store = static () => Preferences.Shared;
        OptionManager.ResetOptionInfo();
        Sound.VolumeBGM = static () => 1f;
        Sound.VolumeSE = static () => 1f;
        if (ownsServers) Servers.Dispose();
        if (ownsFolder) Folder.Delete(recursive: true);
    }

    private (int, string?) Credentials()
    {
        lock (Player.SyncRoot) return (Player.UID, Player.SessionKey);
    }
}
