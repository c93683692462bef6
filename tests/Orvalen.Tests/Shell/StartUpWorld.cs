using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The whole client from the boot scene on a headless host against the stand-in servers over loopback: its
/// own account folder and sessions, a manual clock moved a quarter second per frame (so one-second polls
/// come quickly) while the real network catches up between frames. Screens the start-up only switches to
/// are empty scenes that record their loading.
/// </summary>
internal sealed class StartUpWorld : IDisposable
{
    public const double Frame = 0.25;

    private static readonly string[] StubScreens = ["Download", "Battle", "Lobby"];

    private readonly bool ownsServers;
    private readonly bool ownsFolder;

    public StartUpWorld(StandInServers? servers = null, DirectoryInfo? folder = null)
    {
        ownsServers = servers is null;
        Servers = servers ?? new StandInServers();
        ownsFolder = folder is null;
        Folder = folder ?? Directory.CreateTempSubdirectory("orvalen-startup-");
        Preferences = new Preferences(Folder.FullName);
        Player = new Player(Folder.FullName, () => Preferences);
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

        Host = new GameHost(Clock, Clock);
        ClientScenes.Register(Host, silenceLog: false);
        foreach (var screen in StubScreens)
            Host.Scenes.Register(screen, scene =>
            {
                Built.Add(scene.Name);
                _ = new SceneObject(scene.Name + " screen");
            });
        Host.Scenes.LoadAdditive(ClientScenes.BootScene);
    }

    public StandInServers Servers { get; }

    public DirectoryInfo Folder { get; }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public Preferences Preferences { get; }

    public Player Player { get; }

    public SessionReports Reports { get; } = new();

    public AuthServer Auth { get; }

    public LobbyServer Lobby { get; }

    public DataServer Data { get; }

    /// <summary>Stub screens in the order they were loaded.</summary>
    public List<string> Built { get; } = [];

    public MainController Root => MainController.Instance ?? throw new InvalidOperationException("no root controller");

    public bool OnTitle => Host.Scenes.IsLoaded(TitleScene.TitleName) && Host.FindOfType<TitleController>() is not null;

    /// <summary>The alert's text when the panel is up, else none.</summary>
    public string? AlertText =>
        Alerter.Instance is { } a && a.DontTouchScreen!.Enabled ? Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text : null;

    public void Step(double seconds = Frame)
    {
        Clock.Advance(seconds);
        Host.RunFrame();
    }

    /// <summary>Steps until <paramref name="done"/>, giving the network a moment between frames; false after <paramref name="frames"/>.</summary>
    public bool RunUntil(Func<bool> done, int frames = 2000, double seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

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
        if (ownsServers) Servers.Dispose();
        if (ownsFolder) Folder.Delete(recursive: true);
    }

    private (int, string?) Credentials()
    {
        lock (Player.SyncRoot) return (Player.UID, Player.SessionKey);
    }
}
