using System.Collections;
using System.Globalization;
using Orvalen.Engine.Tweening;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The root controller: lives from the first frame to the end of the app, owns the current screen and is
/// the only code that loads and unloads screen scenes. It is the face the rest of the client calls; the work
/// is done by its parts: <see cref="SceneSwitcher"/> (switches and fades), <see cref="StartUpSequence"/> (the
/// start-up pipeline), <see cref="ErrorRouting"/> (server errors and closed connections),
/// <see cref="SessionKeeper"/> (keep-alives, reconnects, background watch), <see cref="RootRelays"/> (transfer
/// and invite requests) and <see cref="RenderSizing"/> (render resolution). It also keeps the command log and
/// takes the sessions' reports on its action list.
/// </summary>
public sealed class MainController : BaseController, IRootReplies, IRootScreen
{
    public enum SceneState
    {
        Start, Maintain, Title, Register, Lobby, BattleLobby, Battle, DeckSelect, DeckEdit, Match, Restart, Darkroom,
        Download, AvatarCloset, Library, CharaLibrary, CharaStory, Shop, Quest, QuestChara, QuestChpater, QuestStage,
    }

    public const string ObjectName = "MainController";

    /// <summary>The render height is never above this many pixels.</summary>
    public const int MaxRenderHeight = 1280;

    /// <summary>Names the asset server's base address; a build without it uses <see cref="DefaultAssetServer"/>.</summary>
    public const string AssetServerVariable = "ORVALEN_ASSET_SERVER";

    public const string DefaultAssetServer = "http://127.0.0.1:8080/";

    public const string ConfigDocument = "config_mobile.xml";

    public const float SwitchCoverSeconds = 0.3f;
    public const float SwitchUncoverSeconds = 1.0f;

    public const string NetworkErrorText = "Network Error";

    /// <summary>Shown when the configuration document cannot be fetched or used; its button reads it again.</summary>
    public static string ServerInfoFailedText => StartUpPhrases.ServerInfoFailed;

    public const string NoBuildVersionText = "This build carries no version record and cannot start.";

    /// <summary>Seconds between the keep-alives of the authentication and lobby connections.</summary>
    public const float HeartBeatSeconds = 60f;

    public const float PollSeconds = 1f;

    public const float ReconnectFirstWaitSeconds = 0.1f;

    public const float ReconnectPollSeconds = 1.5f;

    /// <summary>The screens' scenes by <see cref="SceneState"/>, read from the screen registry.</summary>
    public static readonly string[] SceneNameSet = ScreenRegistry.SceneNames();

    /// <summary>The localisation look-up's language names by <see cref="Player.Lang"/>.</summary>
    public static readonly string[] LangNameSet = [Localization.Japanese, Localization.TraditionalChinese];

    private static readonly HostInstance<MainController> instance = new();

    private static readonly ContextSlot<Func<MainController, IEnumerator>?> startUpPipeline =
        new(static _ => static root => root.GetXmlText());
    private static readonly ContextSlot<Func<AuthServer>> authSource = new(static _ => static () => AuthServer.Instance);
    private static readonly ContextSlot<Func<LobbyServer>> lobbySource = new(static _ => static () => LobbyServer.Instance);
    private static readonly ContextSlot<Func<DataServer>> dataSource = new(static _ => static () => DataServer.Instance);
    private static readonly ContextSlot<Func<Player>> playerSource = new(static _ => static () => Player.Instance);
    private static readonly ContextSlot<Func<bool>> systemIsTraditionalChinese = new(static _ => SystemLanguage.IsTraditionalChinese);
    private static readonly ContextSlot<bool> attachCommandLog = new(true);
    private static readonly ContextSlot<SessionReports> reports = new(static _ => SessionReports.Main);
    private static readonly ContextSlot<int> preferredRefreshRate = new(30);
    private static readonly ContextSlot<string> assetServerAddress =
        new(static _ => WithSlash(Environment.GetEnvironmentVariable(AssetServerVariable) is { } set && !string.IsNullOrWhiteSpace(set)
            ? set.Trim() : DefaultAssetServer));
    private static readonly ContextSlot<Func<string, string?>> startUpCheck =
        new(static _ => static folder => StartUpChecks.FirstProblem(Environment.GetEnvironmentVariable, folder));
    private static readonly ContextSlot<TextWriter> problemOut = new(static _ => Console.Error);

    private readonly CommandLog commandLog = new();
    private readonly RenderSizing rendering = new();
    private readonly RootRelays relays = new();
    private readonly SessionKeeper sessions;
    private readonly SceneSwitcher switcher;
    private readonly StartUpSequence pipeline;
    private readonly ErrorRouting errors;
    private Player? accountPlayer;
    private ConstLoader? constLoader;
    private SceneState state;

    /// <summary>The screen cover; the scene sets it.</summary>
    public Fade? fade;

    // The configuration document's values, as the start-up reads them.
    public string serverInfoURL = "";
    public string serverInfoXML = "";
    public List<string> authURLSet = [];
    public List<int> authPortSet = [];
    public int serverState = -1;
    public string maintenanceInfo = "Maintenance";
    public string serverVersion = "";
    public int cardRev = 1;
    public DateTime rankMatchStart;
    public DateTime rankMatchEnd;

    /// <summary>The loading overlay, over the cover during fading switches and the asset update; the scene sets it.</summary>
    public Loading? loading;

    /// <summary>Seconds in the background after which the connection counts as lost.</summary>
    public float AppSleepTimeOut = 50.0f;

    public MainController()
    {
        sessions = new SessionKeeper(this);
        switcher = new SceneSwitcher(this, sessions);
        pipeline = new StartUpSequence(this, sessions);
        errors = new ErrorRouting(this, pipeline);
    }

    /// <summary>The loading overlay's show and hide, run beside the cover's fades; the overlay fills them in.</summary>
    internal Action<float>? LoadingShow { get; set; }

    internal Action<float>? LoadingHide { get; set; }

    /// <summary>
    /// The lobby and data sessions as the screen switches need them: whether the connection is up, and the
    /// reconnect routine to start when it is not. The sessions fill these in; until then no switch reconnects.
    /// </summary>
    internal (Func<bool> Connected, Func<IEnumerator> ReLogin)? LobbySession { get; set; }

    internal (Func<bool> Connected, Func<IEnumerator> ReLogin)? DataSession { get; set; }

    /// <summary>The start-up pipeline's first routine, started once the root controller has started; tests may leave it out.</summary>
    internal static Func<MainController, IEnumerator>? StartUpPipeline
    {
        get => startUpPipeline.Value;
        set => startUpPipeline.Value = value;
    }

    /// <summary>The start's check of the settings and of the data folder given; the message of the first problem, or none.</summary>
    internal static Func<string, string?> StartUpCheck
    {
        get => startUpCheck.Value;
        set => startUpCheck.Value = value;
    }

    /// <summary>Where the start's problems are told besides the alert: standard error unless a test sets its own.</summary>
    internal static TextWriter ProblemOut
    {
        get => problemOut.Value;
        set => problemOut.Value = value;
    }

    /// <summary>The sessions the start-up and the error routing drive; the client's unless a test sets its own.</summary>
    internal static Func<AuthServer> AuthSource
    {
        get => authSource.Value;
        set => authSource.Value = value;
    }

    internal static Func<LobbyServer> LobbySource
    {
        get => lobbySource.Value;
        set => lobbySource.Value = value;
    }

    internal static Func<DataServer> DataSource
    {
        get => dataSource.Value;
        set => dataSource.Value = value;
    }

    /// <summary>The account state the controller reads and fills; the client's unless a test sets its own.</summary>
    internal static Func<Player> PlayerSource
    {
        get => playerSource.Value;
        set => playerSource.Value = value;
    }

    /// <summary>Whether the device's language is Traditional Chinese.</summary>
    internal static Func<bool> SystemIsTraditionalChinese
    {
        get => systemIsTraditionalChinese.Value;
        set => systemIsTraditionalChinese.Value = value;
    }

    /// <summary>Whether the root's ring becomes the one the codecs record into; tests keep the process's sink as it is.</summary>
    internal static bool AttachCommandLog
    {
        get => attachCommandLog.Value;
        set => attachCommandLog.Value = value;
    }

    /// <summary>The sessions' reports this controller takes; the process's unless a test sets its own.</summary>
    internal static SessionReports Reports
    {
        get => reports.Value;
        set => reports.Value = value;
    }

    /// <summary>The root controller of the calling flow's client: the one set, else the one loaded on its host.</summary>
    public static MainController? Instance
    {
        get
        {
            if (instance.Alive is { } alive) return alive;
            var host = ClientContext.Current.Host ?? GameHost.CurrentOrNull;
            if (host?.FindOfType<MainController>() is not { } found) return null;
            instance.Set(found);
            return found;
        }
    }

    /// <summary>The frame rate the client asks the window for.</summary>
    public static int PreferredRefreshRate
    {
        get => preferredRefreshRate.Value;
        set => preferredRefreshRate.Value = value;
    }

    /// <summary>The asset server's base address, ending in "/"; a build setting.</summary>
    public static string AssetServerAddress
    {
        get => assetServerAddress.Value;
        set => assetServerAddress.Value = value;
    }

    /// <summary>The asset server's base address; reading it also records it.</summary>
    public string ServerInfoURL => serverInfoURL = AssetServerAddress;

    /// <summary>The configuration document's name with a fresh local time stamp; reading it also records it.</summary>
    public string ServerInfoXML =>
        serverInfoXML = ConfigDocument + "?t=" + Host.WallClock.LocalNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>The app's store page, a build setting.</summary>
    public static string AppStoreURL => WebOpener.StorePageAddress ?? "";

    public DateTime RankMatchStart => rankMatchStart;

    public DateTime RankMatchEnd => rankMatchEnd;

    public int CardRev => cardRev;

    /// <summary>The master-data loader of the root object, taken when the controller starts.</summary>
    public ConstLoader? ConstLoader => constLoader;

    /// <summary>The screen last asked for; set before the switch's fade.</summary>
    public SceneState State => state;

    public bool IsLobby => state == SceneState.Lobby;

    /// <summary>The recent protocol events, oldest first.</summary>
    public IReadOnlyList<string> ReceiveCommands => commandLog.ReceiveCommands;

    /// <summary>The options panel that made the last transfer or invite request.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    internal OptionManager? optMan
    #pragma warning restore IDE1006
    {
        get => relays.OptMan;
        set => relays.OptMan = value;
    }

    /// <summary>The screen whose transfer request is the latest.</summary>
    internal ITransferCodeAsker? TransferAsker
    {
        get => relays.TransferAsker;
        set => relays.TransferAsker = value;
    }

    /// <summary>The routines of the pipeline still running.</summary>
    internal int RunningPipelineRoutines => pipeline.Running;

    /// <summary>A tween of <paramref name="sec"/> seconds that changes nothing: a timed pause for animation sequences.</summary>
    public static Tween GetWaitTween(float sec)
    {
        var root = Instance ?? throw new InvalidOperationException("No root controller.");
        var at = root.Transform.Position;
        return root.Transform.MoveTo(at, sec);
    }

    /// <summary>The render size for a screen: its height at most 1280 pixels, the aspect ratio kept, products truncated.</summary>
    public static (int Width, int Height) RenderResolution(int width, int height) => RenderSizing.For(width, height);

    protected override void OnCreated()
    {
        var player = PlayerSource();
        player.Lang = SystemIsTraditionalChinese() ? Const.LangTcn : Const.LangJpn;
        player.GetLangInt();
        var context = ClientContext.For(Host);
        if (instance.In(context) is { } other && other != this && other.IsAlive())
        {
            Debugger.Log("MainController: a second root controller removes itself");
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance.Set(this);
    }

    protected override void OnStart()
    {
        accountPlayer = PlayerSource();
        accountPlayer.WriteFailed += OnAccountWriteFailed;
        // Messages of the start speak the player's language.
        ChangeLang();
        rendering.Apply(always: true);
        Device.SleepTimeout = Device.NeverSleep;
        constLoader = SceneObject.GetComponent<ConstLoader>();
        FlagManager.Instance.Init();
        commandLog.ReadClock(Host.WallClock);
        if (AttachCommandLog) commandLog.Attach();
        Reports.Attach(Commands, ErrorNo, SocketClose, ShowMaintenance);
        Reports.ErrorText = static no => ErrorMessages.Get(no);
        LobbySession ??= (() => LobbySource().Connected, ReLoginLobby);
        DataSession ??= (() => DataSource().Connected, ReLoginData);
        LobbySource().Root = this;
        OpenOnRouter();
        BeginScreen();
        pipeline.Begin(StartUpPipeline);
    }

    protected override void OnUpdate()
    {
        StepFrame();
        commandLog.ReadClock(Host.WallClock);
        CheckScreanDir();
        rendering.Follow();
    }

    protected override void OnDestroyed()
    {
        if (Host.FindService<ClientContext>() is not { } context || instance.In(context) != this) return;
        instance.Clear(this);
        if (accountPlayer is not null) accountPlayer.WriteFailed -= OnAccountWriteFailed;
        accountPlayer = null;
        CloseOnRouter();
        Reports.Detach();
        if (LobbySource().Root == this) LobbySource().Root = null;
    }

    protected override void OnAppPause(bool paused) => sessions.AppPause(paused);

    // ---- Scene switching and fades.

    /// <summary>Switches screens: covers the screen, swaps the scenes and, with <paramref name="bFadeOut"/>, uncovers it again.</summary>
    public void SwitchState(SceneState s, bool bFadeOut)
    {
        Logger.Log("SWITCH STATE:" + s);
        state = s;
        switcher.SwitchState(s, bFadeOut);
    }

    public void FadeIn(float time, Action? act) => switcher.FadeIn(time, act);

    public void FadeOut(float time, Action? act) => switcher.FadeOut(time, act);

    /// <summary>Unloads every loaded screen scene and loads <paramref name="sceneName"/>; the root's own scene stays.</summary>
    public void SwitchScene(string sceneName) => switcher.SwitchScene(sceneName);

    /// <summary>Makes the localisation look-up use the player's language.</summary>
    public void ChangeLang()
    {
        var lang = PlayerSource().Lang;
        Localization.CurrentLanguage = LangNameSet[lang is Const.LangTcn ? Const.LangTcn : Const.LangJpn];
    }

    /// <summary>Appends a line stamped with this frame's clock to the command log (any thread).</summary>
    public void SetCommand(string str) => commandLog.SetCommand(str);

    /// <summary>Quits the app; the callback of fatal alerts.</summary>
    public void ApplicationQuit() => Host.RequestQuit();

    /// <summary>Quits because the client cannot go on (a refused setting, a disk that takes no writes): the program ends with status 1.</summary>
    public void QuitWithError() => Host.RequestQuit(exitCode: 1);

    /// <summary>Closes every server connection; closing one that is down does nothing and nothing is sent.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public void closeAllServersConnection() => SessionKeeper.CloseAll();
    #pragma warning restore IDE1006

    /// <summary>Keeps the app in the landscape orientation the device is held in; portrait and flat change nothing.</summary>
    public static void CheckScreanDir() => RenderSizing.HoldLandscape();

    // ---- Relays: the options panel's and the registration screen's lobby requests and their answers.

    public void NewTransitionCode(OptionManager opt, string pass) => relays.NewTransitionCode(opt, pass);

    public void SetTransitionCode(OptionManager opt, string code) => relays.SetTransitionCode(opt, opt, code);

    /// <summary>The registration screen's transfer code; its answer comes back to it.</summary>
    public void SetTransitionCode(ITransferCodeAsker asker, string code) => relays.SetTransitionCode(null, asker, code);

    public void SaveTrasitionCodeOk(OptionManager? opt, string code) => relays.SaveTrasitionCodeOk(opt, code);

    public void GetInviteCode(OptionManager opt) => relays.GetInviteCode(opt);

    public void PutInviteCode(OptionManager opt, string code) => relays.PutInviteCode(opt, code);

    public void InviterConfirmOk() => relays.InviterConfirmOk();

    public void TransitionCode(string code, string expireTime) => relays.TransitionCode(code, expireTime);

    public void TransitionCodeOk(string pass, string name) => relays.TransitionCodeOk(pass, name);

    public void TransitionCodeFailed() => relays.TransitionCodeFailed();

    public void CopyInviteCode(string code) => relays.CopyInviteCode(code);

    /// <summary>Shown wherever the player is: an invite code from a launch link may have been sent before any panel.</summary>
    public void InviterError(int code) => relays.InviterError(code);

    public void InviterConfirm(string name) => OptionManager.InviterConfirm(name);

    public void PutInviteCodeComplete() => OptionManager.PutInviteCodeComplete();

    // ---- Start-up pipeline: configuration document, build check, bundles, login, master data, lobby, data.

    /// <summary>Fetches the configuration document, falling back to the unversioned one only to learn the build is out of date.</summary>
    public IEnumerator GetXmlText() => pipeline.GetXmlText();

    /// <summary>Checks the build against the document's server version; a build too old gets the store alert and stops here.</summary>
    public IEnumerator VersionCheck() => pipeline.VersionCheck();

    /// <summary>Shows the Download screen and brings the asset bundles up to date; the downloader asks to retry what failed.</summary>
    public IEnumerator WaitDownLoad() => pipeline.WaitDownLoad();

    /// <summary>Connects to the account's authentication server, or shows the maintenance text and stops.</summary>
    public IEnumerator WaitAuth() => pipeline.WaitAuth();

    public IEnumerator WaitConstantData() => pipeline.WaitConstantData();

    /// <summary>Waits for the authentication connection, then registers a new account or logs in.</summary>
    public IEnumerator WaitConnect() => pipeline.WaitConnect();

    public IEnumerator WaitRegist() => pipeline.WaitRegist();

    /// <summary>Waits for the login; a server that asks for a new registration meanwhile gets one.</summary>
    public IEnumerator WaitLogin() => pipeline.WaitLogin();

    /// <summary>Waits for the data versions and loads the master data; the loader reports its own failures and retries.</summary>
    public IEnumerator WaitCheckDataVersion() => pipeline.WaitCheckDataVersion();

    /// <summary>Waits for the lobby connection, shows the title and logs in; the keep-alives start after the handshake's first step.</summary>
    public IEnumerator WaitLobbyServerLogin() => pipeline.WaitLobbyServerLogin();

    public IEnumerator WaitDataServerLogin() => pipeline.WaitDataServerLogin();

    // ---- Error routing.

    /// <summary>Shows the text of a server error number; OK returns to the title, quits, or hands over to the screen concerned.</summary>
    public void ErrorNo(int errorNo) => errors.ErrorNo(errorNo);

    // The account file may be saved from a session's thread; the alert goes up on the main thread.
    private void OnAccountWriteFailed(string folder) => Host.MainThreadQueue.Post(() => errors.StorageAlert(folder));

    /// <summary>A write to <paramref name="folder"/> failed: the storage alert, whose OK quits (logged when there is no root).</summary>
    internal static void ReportStorageFailure(string folder)
    {
        if (Instance is { } root) root.OnAccountWriteFailed(folder);
        else Logger.Alert("MainController: could not write to", folder, "before the root controller");
    }

    /// <summary>
    /// A connection closed by its server: the authentication server's is fatal; the battle server's, reported only
    /// while a duel is under way, sends the player to the title as long as the duel screen is open.
    /// </summary>
    public void SocketClose(string serverName) => errors.SocketClose(serverName);

    /// <summary>Drops pending work, resets the models and screens and runs the start-up again from the login.</summary>
    public void GotoTitleFromError() => errors.GotoTitleFromError();

    /// <summary>Closes every connection and runs the start-up again from the login, with the configuration already read.</summary>
    public void Restart() => errors.Restart();

    // ---- Keep-alives and reconnects.

    /// <summary>One keep-alive now and one a minute while the authentication connection stands.</summary>
    public IEnumerator AuthHeartBeatConnect() => sessions.AuthHeartBeatConnect();

    /// <summary>The same for the lobby connection; start it once the handshake has begun.</summary>
    public IEnumerator LobbyHeartBeatConnect() => sessions.LobbyHeartBeatConnect();

    /// <summary>The data connection gets no keep-alive.</summary>
    public IEnumerator DataHeartBeatConnect() => SessionKeeper.DataHeartBeatConnect();

    /// <summary>Reconnects the lobby session to its last endpoint and logs in again, polling every 1.5 s.</summary>
    public IEnumerator ReLoginLobby() => sessions.ReLoginLobby();

    public IEnumerator ReLoginData() => sessions.ReLoginData();

    // ---- The root as the sessions see it.

    /// <summary>Shows an alert with one OK button that runs <paramref name="ok"/>, if any. Main thread.</summary>
    void IRootScreen.ShowAlert(string text, Action? ok) => ErrorRouting.Alert(text, ok);

    /// <summary>What a restart takes afresh before the login: the loader, the seen flags, the log's clock.</summary>
    internal void ResetForRestart()
    {
        constLoader = SceneObject.GetComponent<ConstLoader>();
        FlagManager.Instance.Init();
        commandLog.ReadClock(Host.WallClock);
    }

    private void ShowMaintenance(string notice) => errors.ShowMaintenance(notice);

    private static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
