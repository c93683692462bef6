using System.Collections;
using System.Globalization;
using Orvalen.Engine.Tweening;

namespace Orvalen.Shell;

/// <summary>
/// The root controller: lives from the first frame to the end of the app, owns the current screen and is
/// the only code that loads and unloads screen scenes. A switch covers the screen, unloads every screen
/// scene, loads the new one and uncovers it again (or leaves that to the new screen). It also keeps the
/// command log, takes the sessions' reports on its action list and applies the render-resolution rule.
/// </summary>
public sealed class MainController : BaseController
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

    /// <summary>The start-up pipeline routine, started once the root controller has started; none until it exists.</summary>
    internal static Func<MainController, IEnumerator>? StartUpPipeline { get; set; }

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
        Reports.Attach(Commands, ReportErrorNo, ReportSocketClose, ShowMaintenance);
        AuthServer.Instance.MaintenancePhrase = static () =>
            ConstPhrase.MaintenanceInfo.Length > 0 ? ConstPhrase.MaintenanceInfo : Localization.Get(AuthServer.MaintenancePhraseSource);
        BeginScreen();
        if (StartUpPipeline is { } pipeline) StartRoutine(pipeline(this));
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
        AuthServer.Instance.Close();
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

    // Error numbers and closed connections are routed to the screens by the error routing; until it is in
    // place they reach only the log.
    private void ReportErrorNo(int errorNo) => Debugger.LogRed("MainController: server error", errorNo.ToString(CultureInfo.InvariantCulture), "(not routed yet)");

    private void ReportSocketClose(string serverName) => Debugger.LogRed("MainController: connection closed by", serverName, "(not routed yet)");

    private void ShowMaintenance(string notice)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(notice, ApplicationQuit);
        else Debugger.LogAlert("MainController: maintenance notice before the alert panel:", notice);
    }
}
