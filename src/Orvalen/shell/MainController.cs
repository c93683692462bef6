using System.Collections;
using System.Globalization;
using Orvalen.Engine.Tweening;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The root controller: lives from the first frame to the end of the app, owns the current screen and is
/// the only code that loads and unloads screen scenes. A switch covers the screen, unloads every screen
/// scene, loads the new one and uncovers it again (or leaves that to the new screen). It also keeps the
/// command log, takes the sessions' reports on its action list and applies the render-resolution rule.
/// </summary>
public sealed class MainController : BaseController, IRootReplies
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

    /// <summary>The screens' scenes by <see cref="SceneState"/>.</summary>
    public static readonly string[] SceneNameSet =
    [
        "Start", "Maintain", "Title", "Register", "Lobby", "BattleLobby", "Battle", "DeckSelect", "DeckEdit", "Match",
        "Restart", "Darkroom", "Download", "AvatarCloset", "Library", "CharaLibrary", "CharaStory", "Shop", "Quest",
        "QuestChara", "QuestChapter", "QuestStage",
    ];

    /// <summary>The localisation look-up's language names by <see cref="Player.Lang"/>.</summary>
    public static readonly string[] LangNameSet = [Localization.Japanese, Localization.TraditionalChinese];

    private static MainController? instance;

    private readonly CommandLog commandLog = new();
    private ConstLoader? constLoader;
    private SceneState state;
    private (int Width, int Height)? renderedFor;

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
    internal static Func<MainController, IEnumerator>? StartUpPipeline { get; set; } = static root => root.GetXmlText();

    /// <summary>The sessions the start-up and the error routing drive; the process's unless a test sets its own.</summary>
    internal static Func<AuthServer> AuthSource { get; set; } = static () => AuthServer.Instance;

    internal static Func<LobbyServer> LobbySource { get; set; } = static () => LobbyServer.Instance;

    internal static Func<DataServer> DataSource { get; set; } = static () => DataServer.Instance;

    /// <summary>The account state the controller reads and fills; the process's unless a test sets its own.</summary>
    internal static Func<Player> PlayerSource { get; set; } = static () => Player.Instance;

    /// <summary>Whether the device's language is Traditional Chinese.</summary>
    internal static Func<bool> SystemIsTraditionalChinese { get; set; } = SystemLanguage.IsTraditionalChinese;

    /// <summary>Whether the root's ring becomes the one the codecs record into; tests keep the process's sink as it is.</summary>
    internal static bool AttachCommandLog { get; set; } = true;

    /// <summary>The sessions' reports this controller takes; the process's unless a test sets its own.</summary>
    internal static SessionReports Reports { get; set; } = SessionReports.Main;

    /// <summary>The root controller: the cached one, else the one loaded.</summary>
    public static MainController? Instance
    {
        get
        {
            if (instance.IsAlive() && instance!.Host == GameHost.CurrentOrNull) return instance;
            instance = GameHost.CurrentOrNull?.FindOfType<MainController>();
            return instance;
        }
    }

    /// <summary>The frame rate the client asks the window for.</summary>
    public static int PreferredRefreshRate { get; set; } = 30;

    /// <summary>The asset server's base address, ending in "/"; a build setting.</summary>
    public static string AssetServerAddress { get; set; } = WithSlash(Environment.GetEnvironmentVariable(AssetServerVariable) ?? DefaultAssetServer);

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

    /// <summary>A tween of <paramref name="sec"/> seconds that changes nothing: a timed pause for animation sequences.</summary>
    public static Tween GetWaitTween(float sec)
    {
        var root = Instance ?? throw new InvalidOperationException("No root controller.");
        var at = root.Transform.Position;
        return root.Transform.MoveTo(at, sec);
    }

    /// <summary>The render size for a screen: its height at most 1280 pixels, the aspect ratio kept, products truncated.</summary>
    public static (int Width, int Height) RenderResolution(int width, int height)
    {
        float scale = Math.Min(1f, (float)MaxRenderHeight / height);
        return ((int)(width * scale), (int)(height * scale));
    }

    protected override void OnCreated()
    {
        var player = PlayerSource();
        player.Lang = SystemIsTraditionalChinese() ? Const.LangTcn : Const.LangJpn;
        player.GetLangInt();
        if (Instance != this)
        {
            Debugger.Log("MainController: a second root controller removes itself");
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnStart()
    {
        PlayerSource().LoadData();
        ApplyRenderResolution(always: true);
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
        BeginScreen();
        if (StartUpPipeline is { } pipeline) StartPipeline(pipeline(this));
        else Debugger.LogYellow("MainController: no start-up pipeline to run");
    }

    protected override void OnUpdate()
    {
        StepFrame();
        commandLog.ReadClock(Host.WallClock);
        CheckScreanDir();
        // A desktop window can be resized; the rule follows its size.
        if (renderedFor != (Screen.Width, Screen.Height)) ApplyRenderResolution(always: false);
    }

    protected override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        Reports.Detach();
        if (LobbySource().Root == this) LobbySource().Root = null;
    }

    /// <summary>Switches screens: covers the screen, swaps the scenes and, with <paramref name="bFadeOut"/>, uncovers it again.</summary>
    public void SwitchState(SceneState s, bool bFadeOut)
    {
        Logger.Log("SWITCH STATE:" + s);
        state = s;
        switch (s)
        {
            case SceneState.Lobby or SceneState.DeckSelect:
                Reconnect(LobbySession, "lobby");
                break;
            case SceneState.CharaStory:
                Reconnect(DataSession, "data");
                break;
            case SceneState.Download:
                SwitchScene(SceneNameSet[(int)s]);
                return;
        }
        FadeIn(SwitchCoverSeconds, () =>
        {
            SwitchScene(SceneNameSet[(int)s]);
            if (bFadeOut) FadeOut(SwitchUncoverSeconds, null);
        });
    }

    public void FadeIn(float time, Action? act)
    {
        CoverOrLog()?.FadeIn(time, act);
        LoadingShow?.Invoke(time);
    }

    public void FadeOut(float time, Action? act)
    {
        CoverOrLog()?.FadeOut(time, act);
        LoadingHide?.Invoke(time);
    }

    /// <summary>Unloads every loaded screen scene and loads <paramref name="sceneName"/>; the root's own scene stays.</summary>
    public void SwitchScene(string sceneName)
    {
        var scenes = Host.Scenes;
        foreach (var name in SceneNameSet)
            if (name != Name && scenes.IsLoaded(name)) scenes.Unload(name);
        if (scenes.RegisteredNames.Contains(sceneName)) scenes.LoadAdditive(sceneName);
        else Debugger.LogFatal("MainController: there is no screen", sceneName);
        Bundle.UnloadUnusedAssets();
        GC.Collect();
    }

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

    /// <summary>Closes every server connection; closing one that is down does nothing and nothing is sent.</summary>
    public void closeAllServersConnection()
    {
        AuthSource().Close();
        // The other sessions are closed with every session the process made, in the order they were made.
        Server.CloseAll();
    }

    /// <summary>Keeps the app in the landscape orientation the device is held in; portrait and flat change nothing.</summary>
    public static void CheckScreanDir()
    {
        if (Device.Orientation == DeviceOrientation.LandscapeLeft && Device.ScreenOrientation != DeviceOrientation.LandscapeLeft)
            Device.ScreenOrientation = DeviceOrientation.LandscapeLeft;
        if (Device.Orientation == DeviceOrientation.LandscapeRight && Device.ScreenOrientation != DeviceOrientation.LandscapeRight)
            Device.ScreenOrientation = DeviceOrientation.LandscapeRight;
    }

    // The options panel's lobby requests. The panel that asked last takes the answers; one that has closed
    // since takes none. A transfer answer goes to whichever screen sent the transfer request.

    /// <summary>The options panel that made the last transfer or invite request.</summary>
    internal OptionManager? optMan;

    /// <summary>The screen whose transfer request is the latest.</summary>
    internal ITransferCodeAsker? transferAsker;

    public void NewTransitionCode(OptionManager opt, string pass)
    {
        optMan = opt;
        transferAsker = opt;
        LobbySource().CsNewTransitionCode(pass);
    }

    public void SetTransitionCode(OptionManager opt, string code) => SetTransitionCode(opt, (ITransferCodeAsker)opt, code);

    /// <summary>The registration screen's transfer code; its answer comes back to it.</summary>
    public void SetTransitionCode(ITransferCodeAsker asker, string code) => SetTransitionCode(null, asker, code);

    public void SaveTrasitionCodeOk(OptionManager? opt, string code)
    {
        if (opt is not null) optMan = opt;
        LobbySource().CsSaveTrasitionCodeOk(code);
    }

    public void GetInviteCode(OptionManager opt)
    {
        optMan = opt;
        LobbySource().CsGetInviteCode();
    }

    public void PutInviteCode(OptionManager opt, string code)
    {
        optMan = opt;
        LobbySource().CsPutInviteCode(code);
    }

    public void InviterConfirmOk() => LobbySource().CsInviterConfirmOk();

    public void TransitionCode(string code, string expireTime)
    {
        if (Panel() is { } panel) panel.TransitionCode(code, expireTime);
        else Debugger.LogYellow("MainController: a transfer code without a panel that asked; dropped");
    }

    public void TransitionCodeOk(string pass, string name)
    {
        if (Asker() is { } asker) asker.TransitionCodeOk(pass, name);
        else Debugger.LogYellow("MainController: a transfer answer without a screen that asked; dropped");
    }

    public void TransitionCodeFailed()
    {
        if (Asker() is { } asker) asker.TransitionCodeFailed();
        else Debugger.LogYellow("MainController: a transfer refusal without a screen that asked; dropped");
    }

    public void CopyInviteCode(string code)
    {
        if (Panel() is { } panel) panel.CopyInviteCode(code);
        else Debugger.LogYellow("MainController: an invite code without a panel that asked; dropped");
    }

    /// <summary>Shown wherever the player is: an invite code from a launch link may have been sent before any panel.</summary>
    public void InviterError(int code) => OptionManager.ShowInviterError(code, Panel());

    public void InviterConfirm(string name) => OptionManager.InviterConfirm(name);

    public void PutInviteCodeComplete() => OptionManager.PutInviteCodeComplete();

    private void SetTransitionCode(OptionManager? opt, ITransferCodeAsker asker, string code)
    {
        if (opt is not null) optMan = opt;
        transferAsker = asker;
        LobbySource().CsSetTransitionCode(code);
    }

    private OptionManager? Panel() => optMan.IsAlive() ? optMan : null;

    private ITransferCodeAsker? Asker() => transferAsker is Component c && !c.IsAlive() ? null : transferAsker;

    private static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";

    private void ApplyRenderResolution(bool always)
    {
        var (width, height) = RenderResolution(Screen.Width, Screen.Height);
        renderedFor = (width, height);
        if (!always && (width, height) == (Screen.Width, Screen.Height)) return;
        Screen.SetResolution(width, height, Screen.FullScreen, PreferredRefreshRate);
    }

    private void Reconnect((Func<bool> Connected, Func<IEnumerator> ReLogin)? session, string what)
    {
        if (session is not { } s)
        {
            Debugger.LogRed("MainController: no", what, "session to reconnect yet");
            return;
        }
        if (!s.Connected()) StartRoutine(s.ReLogin());
    }

    private Fade? CoverOrLog()
    {
        if (fade is null) Debugger.LogFatal("MainController: no fade overlay");
        return fade;
    }

    private void ShowMaintenance(string notice)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(notice, ApplicationQuit);
        else Debugger.LogAlert("MainController: maintenance notice before the alert panel:", notice);
    }

    // ---- Start-up pipeline: configuration document, build check, bundles, login, master data, lobby, data.

    public const string NetworkErrorText = "Network Error";

    /// <summary>Shown when the configuration document cannot be fetched or used; OK reads it again.</summary>
    public const string ServerInfoFailedText = "The server information could not be read. Press OK to try again.";

    public const string NoBuildVersionText = "This build carries no version record and cannot start.";

    /// <summary>Seconds between the keep-alives of the authentication and lobby connections.</summary>
    public const float HeartBeatSeconds = 60f;

    public const float PollSeconds = 1f;

    public const float ReconnectFirstWaitSeconds = 0.1f;

    public const float ReconnectPollSeconds = 1.5f;

    // The pipeline's own routines: Restart stops them, and nothing else.
    private readonly List<Routine> pipelineRoutines = [];
    private Routine? authHeartBeat;
    private Routine? lobbyHeartBeat;
    private readonly HashSet<Server> reconnecting = [];
    private DateTime? pauseTime;

    /// <summary>The routines of the pipeline still running.</summary>
    internal int RunningPipelineRoutines => pipelineRoutines.Count(r => r.IsRunning);

    /// <summary>Fetches the configuration document, falling back to the unversioned one only to learn the build is out of date.</summary>
    public IEnumerator GetXmlText()
    {
        var baseAddress = ServerInfoURL;
        // The loader reads the shipped record when it is made; without one this build cannot start.
        if (constLoader?.BuildVersion is not { } build)
        {
            Debugger.LogFatalError("MainController: no build version record; the start-up cannot go on");
            Alert(NoBuildVersionText, ApplicationQuit);
            yield break;
        }
        var address = baseAddress + string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/", build.major, build.minor) + "Android/" + ServerInfoXML;
        Logger.Log("serverInfoURL:" + address);
        var request = Http.Get(address);
        yield return request;
        var networkFailed = !request.Succeeded;
        if (networkFailed)
        {
            Logger.Log("NetWork:" + request.Error);
            Alert(NetworkErrorText, ApplicationQuit);
        }
        else if (request.StatusCode == 200)
        {
            var doc = ServerInfoDocument.Read(request.Text);
            TakeServerInfo(doc);
            if (doc.Problem is { } problem)
            {
                Debugger.LogRed("MainController: configuration not usable:", problem);
                Alert(ServerInfoFailedText, ReadServerInfoAgain);
            }
            else StartPipeline(VersionCheck());
            yield break;
        }

        var fallback = baseAddress + ConfigDocument;
        Logger.Log("serverInfoURL:" + fallback);
        var second = Http.Get(fallback);
        yield return second;
        if (second.Succeeded && second.StatusCode == 200)
        {
            // Only the build's age is learnt here: against 0.0 any released build fails and the store alert shows.
            yield return constLoader.BuildVersionCheck(0, 0, 0);
            if (!constLoader.BuildVerOK) yield break;
        }
        // The network alert, when shown, stays; anything else would leave the player at a blank screen.
        if (!networkFailed) Alert(ServerInfoFailedText, ReadServerInfoAgain);
    }

    /// <summary>Checks the build against the document's server version; a build too old gets the store alert and stops here.</summary>
    public IEnumerator VersionCheck()
    {
        if (ServerInfoDocument.ParseVersion(serverVersion) is not { } version || constLoader is null)
        {
            Alert(ServerInfoFailedText, ReadServerInfoAgain);
            yield break;
        }
        yield return constLoader.BuildVersionCheck(version.Major, version.Minor, 0);
        if (constLoader.BuildVerOK) StartPipeline(WaitDownLoad());
    }

    /// <summary>Shows the Download screen and brings the asset bundles up to date; the downloader asks to retry what failed.</summary>
    public IEnumerator WaitDownLoad()
    {
        SwitchState(SceneState.Download, true);
        yield return null;
        AssetBundleDownloader? downloader;
        while ((downloader = Host.FindByName(nameof(AssetBundleDownloader))?.GetComponent<AssetBundleDownloader>()) is null) yield return null;
        var build = constLoader!.BuildVersion!;
        downloader.ServerInfoURL = ServerInfoURL;
        downloader.BuildVersion = (build.major, build.minor);
        yield return downloader.AssetsDownLoad(loading);
        StartPipeline(WaitAuth());
    }

    /// <summary>Connects to the account's authentication server, or shows the maintenance text and stops.</summary>
    public IEnumerator WaitAuth()
    {
        if (InputGestureManager.Instance is { } gestures) gestures.CurrentCamera = Camera.Main;
        // A mouse has one pointer: there is no multi-touch input to switch off.
        if (serverState == 1)
        {
            var index = PlayerSource().ServerIndex(authURLSet.Count);
            ChangeLang();
            ErrorMessages.InitializeLocalization();
            ConstPhrase.InitializeLocalization();
            OVConstant.InitializeLocalization();
            var host = authURLSet[index];
            var port = authPortSet[index];
            Logger.Log("NetWork:host " + host);
            Logger.Log("NetWork:port " + port.ToString(CultureInfo.InvariantCulture));
            AuthSource().Connect(host, port);
            StartPipeline(WaitConstantData());
        }
        else
        {
            Alert(maintenanceInfo, ApplicationQuit);
            Logger.Log("NetWork:Server Maintenance serverState");
        }
        yield break;
    }

    public IEnumerator WaitConstantData()
    {
        StartPipeline(WaitConnect());
        yield break;
    }

    /// <summary>Waits for the authentication connection, then registers a new account or logs in.</summary>
    public IEnumerator WaitConnect()
    {
        var auth = AuthSource();
        timeoutCounter = 0;
        while (!auth.Connected)
        {
            Logger.Log("NetWork:wait connection ...");
            yield return Wait.Seconds(PollSeconds);
            if (TimeOutCheck()) yield break;
        }
        auth.EnableCloseAction();
        StartAuthHeartBeat();
        if (PlayerSource().GetState() != PlayerState.NonRegistered)
        {
            Logger.Log("NetWork:wait start auth");
            auth.AuthStart();
            StartPipeline(WaitLogin());
        }
        else
        {
            Logger.Log("NetWork:wait start regist");
            auth.Register(PlayerSource().Name);
            StartPipeline(WaitRegist());
        }
        timeoutCounter = 0;
    }

    public IEnumerator WaitRegist()
    {
        var player = PlayerSource();
        timeoutCounter = 0;
        while (player.GetState() != PlayerState.Registered)
        {
            Logger.Log("NetWork:regist...");
            yield return Wait.Seconds(PollSeconds);
            if (TimeOutCheck()) yield break;
        }
        AuthSource().AuthStart();
        StartPipeline(WaitLogin());
        timeoutCounter = 0;
    }

    /// <summary>Waits for the login; a server that asks for a new registration meanwhile gets one.</summary>
    public IEnumerator WaitLogin()
    {
        var player = PlayerSource();
        timeoutCounter = 0;
        while (!player.IsLogin)
        {
            Logger.Log("NetWork:login...");
            yield return Wait.Seconds(PollSeconds);
            if (TimeOutCheck()) yield break;
            if (player.GetState() == PlayerState.NonRegistered)
            {
                Logger.Log("NetWork:wait start regist");
                AuthSource().Register(player.Name);
                StartPipeline(WaitRegist());
                yield break;
            }
        }
        StartPipeline(WaitCheckDataVersion());
        timeoutCounter = 0;
    }

    /// <summary>Waits for the data versions and loads the master data; the loader reports its own failures and retries.</summary>
    public IEnumerator WaitCheckDataVersion()
    {
        var player = PlayerSource();
        while (!player.IsVersionInfoGot) yield return null;
        var loader = constLoader!;
        loader.ServerInfoURL = ServerInfoURL;
        yield return loader.LoadStart(player.ClientMajorVersion, player.ClientMinorVersion, player.ClientRevisionVersion,
            player.BinDataVersion, player.Lang, player.DownVersion);
        while (!loader.Loaded) yield return null;
        StartPipeline(WaitLobbyServerLogin());
        timeoutCounter = 0;
    }

    /// <summary>Waits for the lobby connection, shows the title and logs in; the keep-alives start after the handshake's first step.</summary>
    public IEnumerator WaitLobbyServerLogin()
    {
        var lobby = LobbySource();
        timeoutCounter = 0;
        while (!lobby.Connected)
        {
            Logger.Log("NetWork:lobbySereverConnect...");
            yield return Wait.Seconds(PollSeconds);
            if (TimeOutCheck()) yield break;
        }
        lobby.EnableCloseAction();
        SwitchState(SceneState.Title, true);
        lobby.Negotiation();
        StartLobbyHeartBeat();
        StartPipeline(WaitDataServerLogin());
        timeoutCounter = 0;
    }

    public IEnumerator WaitDataServerLogin()
    {
        var data = DataSource();
        timeoutCounter = 0;
        while (!data.Connected)
        {
            Logger.Log("NetWork:dataSereverConnect...");
            yield return Wait.Seconds(PollSeconds);
            if (TimeOutCheck()) yield break;
        }
        data.EnableCloseAction();
        StartRoutine(DataHeartBeatConnect());
        data.Negotiation();
        timeoutCounter = 0;
    }

    private void TakeServerInfo(ServerInfoDocument doc)
    {
        // Read into emptied lists: a second read must not pair hosts with the ports of the first.
        authURLSet.Clear();
        authURLSet.AddRange(doc.Hosts);
        authPortSet.Clear();
        authPortSet.AddRange(doc.Ports);
        maintenanceInfo = doc.MaintenanceInfo ?? "Maintenance";
        serverState = doc.State ?? -1;
        serverVersion = doc.ServerVersion ?? "";
        cardRev = doc.CardRev ?? 1;
        rankMatchStart = doc.RankMatchStart ?? default;
        rankMatchEnd = doc.RankMatchEnd ?? default;
    }

    private void ReadServerInfoAgain() => StartPipeline(GetXmlText());

    private void StartPipeline(IEnumerator routine)
    {
        pipelineRoutines.RemoveAll(r => r.IsDone);
        pipelineRoutines.Add(StartRoutine(routine));
    }

    private void StopPipeline()
    {
        foreach (var routine in pipelineRoutines) StopRoutine(routine);
        pipelineRoutines.Clear();
    }

    // ---- Error routing, reconnects, keep-alives, background watch.

    /// <summary>Shows the text of a server error number; OK returns to the title, quits, or hands over to the screen concerned.</summary>
    public void ErrorNo(int errorNo)
    {
        var text = ErrorMessages.Get(errorNo);
        Action? callback;
        switch (errorNo)
        {
            case Const.ErrorDeckNameTooLong:
                callback = OpenNow(Orvalen.Deck.DeckEditController.Instance) is { } deckEdit ? deckEdit.DeckNameErrorCallback : null;
                break;
            case Const.ErrorDoubleLogin or Const.ErrorSocketDown:
                Orvalen.Battle.BattleController.Instance?.Abort();
                closeAllServersConnection();
                callback = ApplicationQuit;
                break;
            case Const.ErrorNotEndMatch:
                callback = OpenNow(Orvalen.Lobby.MatchController.Instance) is { } match ? match.CloseWaitingHandler : null;
                break;
            case Const.ErrorPromoCode:
                callback = null;
                break;
            default:
                callback = GotoTitleFromError;
                break;
        }
        Alert(text, callback);
    }

    /// <summary>
    /// A connection closed by its server: the authentication server's is fatal; the battle server's, reported only
    /// while a duel is under way, sends the player to the title as long as the duel screen is open.
    /// </summary>
    public void SocketClose(string serverName)
    {
        if (serverName == "Auth") Alert(ConstPhrase.NetworkDisconnect, ApplicationQuit);
        else if (serverName == "Battle" && OpenNow(Orvalen.Battle.BattleController.Instance) is not null)
            Alert(ConstPhrase.NetworkDisconnect, GotoTitleFromError);
    }

    /// <summary>Drops pending work, resets the models and screens and runs the start-up again from the login.</summary>
    public void GotoTitleFromError()
    {
        Abort();
        Orvalen.Battle.BattleController.Instance?.Abort();
        Orvalen.Lobby.LobbyController.Instance?.Abort();
        if (Host.FindByName(StartMain.ObjectName)?.GetComponent<StartMain>() is { } boot) boot.RestartMain();
        else
        {
            Debugger.LogFatal("MainController: no boot object; restarting without the reset");
            Restart();
        }
    }

    /// <summary>Closes every connection and runs the start-up again from the login, with the configuration already read.</summary>
    public void Restart()
    {
        // An error during the start-up must not leave two pipelines running.
        StopPipeline();
        closeAllServersConnection();
        constLoader = SceneObject.GetComponent<ConstLoader>();
        FlagManager.Instance.Init();
        commandLog.ReadClock(Host.WallClock);
        StartPipeline(WaitAuth());
    }

    /// <summary>One keep-alive now and one a minute while the authentication connection stands.</summary>
    public IEnumerator AuthHeartBeatConnect()
    {
        var auth = AuthSource();
        return HeartBeat(auth, auth.CsKeepAlive);
    }

    /// <summary>The same for the lobby connection; start it once the handshake has begun.</summary>
    public IEnumerator LobbyHeartBeatConnect()
    {
        var lobby = LobbySource();
        return HeartBeat(lobby, lobby.CsKeepAlive);
    }

    /// <summary>The data connection gets no keep-alive.</summary>
    public IEnumerator DataHeartBeatConnect()
    {
        yield break;
    }

    /// <summary>Reconnects the lobby session to its last endpoint and logs in again, polling every 1.5 s.</summary>
    public IEnumerator ReLoginLobby()
    {
        var lobby = LobbySource();
        return ReLogin(lobby, () => lobby.Connect(lobby.Address ?? "", lobby.Port), () =>
        {
            Debugger.LogRed("negotiation");
            lobby.Relogin();
            StartLobbyHeartBeat();
        });
    }

    public IEnumerator ReLoginData()
    {
        var data = DataSource();
        return ReLogin(data, () => data.Connect(data.Address ?? "", data.Port), () =>
        {
            StartRoutine(DataHeartBeatConnect());
            Debugger.LogRed("negotiation");
            data.Relogin();
        });
    }

    protected override void OnAppPause(bool paused)
    {
        var now = Host.WallClock.UtcNow;
        if (paused)
        {
            pauseTime = now.AddSeconds(AppSleepTimeOut);
            return;
        }
        if (pauseTime is { } due && due < now && Alerter.Instance is { } alerter)
            alerter.Show(ConstPhrase.NetworkDisconnect, GotoTitleFromError);
        pauseTime = null;
    }

    private void StartAuthHeartBeat() => Replace(ref authHeartBeat, AuthHeartBeatConnect());

    private void StartLobbyHeartBeat() => Replace(ref lobbyHeartBeat, LobbyHeartBeatConnect());

    // One loop per session: the loop of the connection a new one replaces stops with it.
    private void Replace(ref Routine? slot, IEnumerator loop)
    {
        StopRoutine(slot);
        slot = StartRoutine(loop);
    }

    private static IEnumerator HeartBeat(Server session, Action send)
    {
        while (session.Connected)
        {
            Debugger.LogRed("CS_HEART_BEAT");
            send();
            yield return Wait.Seconds(HeartBeatSeconds);
        }
    }

    private IEnumerator ReLogin(Server session, Action connect, Action loggedIn)
    {
        // Two switches in a row must not open two connections and log in twice.
        if (!reconnecting.Add(session)) yield break;
        try
        {
            yield return Wait.Seconds(ReconnectFirstWaitSeconds);
            timeoutCounter = 0;
            Debugger.LogRed("connect");
            connect();
            while (true)
            {
                if (session.Connected)
                {
                    session.EnableCloseAction();
                    loggedIn();
                    timeoutCounter = 0;
                    yield break;
                }
                yield return Wait.Seconds(ReconnectPollSeconds);
                if (TimeOutCheck()) yield break;
            }
        }
        finally
        {
            reconnecting.Remove(session);
        }
    }

    // A screen's instance outlives its screen; only one still on this host counts as open.
    private T? OpenNow<T>(T? screen) where T : Component => screen.IsAlive() && screen!.Host == Host ? screen : null;

    private void Alert(string text, Action? callback)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(text, callback);
        else Debugger.LogAlert("MainController: alert before the alert panel:", text);
    }
}
