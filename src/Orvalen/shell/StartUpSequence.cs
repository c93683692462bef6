using System.Collections;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The start-up pipeline: configuration document, build check, bundles, login, master data, lobby, data. Each
/// step starts the next as a routine of the root; <see cref="Stop"/> (a restart) stops the ones it started, and
/// nothing else.
/// </summary>
internal sealed class StartUpSequence(MainController root, SessionKeeper sessions)
{
    private readonly List<Routine> routines = [];

    /// <summary>The routines of the pipeline still running.</summary>
    public int Running => routines.Count(r => r.IsRunning);

    /// <summary>Frames the start's first alert waits for the alert panel, which starts after the root.</summary>
    public const int AlertPanelFrames = 30;

    // The auth session's refusals counted when the registration in flight was sent.
    private int refusalsBefore;

    public void Start(IEnumerator routine)
    {
        routines.RemoveAll(r => r.IsDone);
        routines.Add(root.StartRoutine(Guarded(routine)));
    }

    /// <summary>
    /// The start: the settings and the data folder are checked, then the account file is read, then the
    /// pipeline's first routine runs. A refused setting or folder gets its alert (OK quits) and a line on standard
    /// error; a damaged account file asks whether to register this device as a new player.
    /// </summary>
    public void Begin(Func<MainController, IEnumerator>? first)
    {
        var player = MainController.PlayerSource();
        if (MainController.StartUpCheck(player.Folder) is { } problem)
        {
            Tell(problem);
            Show(problem, Alerter.Buttons.OK, root.QuitWithError, null);
            return;
        }
        if (!player.LoadData())
        {
            if (player.SetAsidePath is { } kept)
            {
                var text = StartUpPhrases.DamagedAccount(Path.GetFileName(kept));
                Tell(text);
                Show(text, Alerter.Buttons.YesNo, () =>
                {
                    Logger.Write(LogLevel.LogAlert, "StartUp: the damaged account file stays set aside; this device registers as a new player");
                    NewAccount(player);
                    StartFirst(first);
                }, root.ApplicationQuit);
            }
            else
            {
                var text = StartUpPhrases.DamagedAccountHeld(player.FilePath);
                Tell(text);
                Show(text, Alerter.Buttons.OK, root.QuitWithError, null);
            }
            return;
        }
        StartFirst(first);
    }

    private void StartFirst(Func<MainController, IEnumerator>? first)
    {
        if (first is not null) Start(first(root));
        else Debugger.LogYellow("MainController: no start-up pipeline to run");
    }

    public void Stop()
    {
        foreach (var routine in routines) root.StopRoutine(routine);
        routines.Clear();
    }

    public IEnumerator GetXmlText()
    {
        var baseAddress = root.ServerInfoURL;
        // The loader reads the shipped record when it is made; without one this build cannot start.
        if (root.ConstLoader?.BuildVersion is not { } build)
        {
            Debugger.LogFatalError("MainController: no build version record; the start-up cannot go on");
            Alert(MainController.NoBuildVersionText, root.QuitWithError);
            yield break;
        }
        var constLoader = root.ConstLoader!;
        Logger.Trace(string.Format(CultureInfo.InvariantCulture, "StartUp: build version {0}.{1:D2}", build.major, build.minor));
        var address = baseAddress + string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/", build.major, build.minor) + "Android/" + root.ServerInfoXML;
        Logger.Log("serverInfoURL:" + address);
        var request = Http.Get(address);
        yield return request;
        var networkFailed = !request.Succeeded;
        if (networkFailed)
        {
            Logger.Log("NetWork:" + request.Error);
            Alert(MainController.NetworkErrorText, root.QuitWithError);
        }
        else if (request.StatusCode == 200)
        {
            var doc = ServerInfoDocument.Read(request.Text);
            TakeServerInfo(doc);
            Logger.Trace("StartUp: configuration read from " + address + "; server version " + root.serverVersion + ", state " + root.serverState.ToString(CultureInfo.InvariantCulture));
            if (doc.Problem is { } problem)
            {
                Debugger.LogRed("MainController: configuration not usable:", problem);
                Alert(MainController.ServerInfoFailedText, ReadServerInfoAgain);
            }
            else Start(VersionCheck());
            yield break;
        }

        var fallback = baseAddress + MainController.ConfigDocument;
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
        if (!networkFailed) Alert(MainController.ServerInfoFailedText, ReadServerInfoAgain);
    }

    public IEnumerator VersionCheck()
    {
        var constLoader = root.ConstLoader;
        if (ServerInfoDocument.ParseVersion(root.serverVersion) is not { } version || constLoader is null)
        {
            Alert(MainController.ServerInfoFailedText, ReadServerInfoAgain);
            yield break;
        }
        yield return constLoader.BuildVersionCheck(version.Major, version.Minor, 0);
        if (constLoader.BuildVerOK) Start(WaitDownLoad());
    }

    public IEnumerator WaitDownLoad()
    {
        root.SwitchState(MainController.SceneState.Download, true);
        yield return null;
        AssetBundleDownloader? downloader;
        while ((downloader = root.Host.FindByName(nameof(AssetBundleDownloader))?.GetComponent<AssetBundleDownloader>()) is null) yield return null;
        var build = root.ConstLoader!.BuildVersion!;
        downloader.ServerInfoURL = root.ServerInfoURL;
        downloader.BuildVersion = (build.major, build.minor);
        yield return downloader.AssetsDownLoad(root.loading);
        Logger.Trace("StartUp: game data ready");
        Start(WaitAuth());
    }

    public IEnumerator WaitAuth()
    {
        if (InputGestureManager.Instance is { } gestures) gestures.CurrentCamera = Camera.Main;
        // A mouse has one pointer: there is no multi-touch input to switch off.
        if (root.serverState == 1)
        {
            var index = MainController.PlayerSource().ServerIndex(root.authURLSet.Count);
            root.ChangeLang();
            ErrorMessages.InitializeLocalization();
            ConstPhrase.InitializeLocalization();
            OVConstant.InitializeLocalization();
            var host = root.authURLSet[index];
            var port = root.authPortSet[index];
            Logger.Log("NetWork:host " + host);
            Logger.Log("NetWork:port " + port.ToString(CultureInfo.InvariantCulture));
            Logger.Trace("StartUp: connecting to the authentication server " + host + ":" + port.ToString(CultureInfo.InvariantCulture));
            MainController.AuthSource().Connect(host, port);
            Start(WaitConstantData());
        }
        else
        {
            Alert(root.maintenanceInfo, root.ApplicationQuit);
            Logger.Log("NetWork:Server Maintenance serverState");
        }
        yield break;
    }

    public IEnumerator WaitConstantData()
    {
        Start(WaitConnect());
        yield break;
    }

    public IEnumerator WaitConnect()
    {
        var auth = MainController.AuthSource();
        root.timeoutCounter = 0;
        while (!auth.Connected)
        {
            Logger.Log("NetWork:wait connection ...");
            yield return Poll(() => auth.Connected);
            if (root.TimeOutCheck()) yield break;
        }
        Logger.Trace("StartUp: authentication server reached");
        auth.EnableCloseAction();
        sessions.StartAuthHeartBeat();
        if (MainController.PlayerSource().GetState() != PlayerState.NonRegistered)
        {
            Logger.Log("NetWork:wait start auth");
            auth.AuthStart();
            Start(WaitLogin());
        }
        else
        {
            Logger.Log("NetWork:wait start regist");
            Register(auth, MainController.PlayerSource());
        }
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitRegist()
    {
        var player = MainController.PlayerSource();
        var auth = MainController.AuthSource();
        root.timeoutCounter = 0;
        while (player.GetState() != PlayerState.Registered)
        {
            Logger.Log("NetWork:regist...");
            // A refusal has nothing more to wait for: the poll ends in the frame it arrives.
            yield return Poll(() => player.GetState() == PlayerState.Registered || auth.RegistrationRefusals != refusalsBefore);
            if (auth.RegistrationRefusals != refusalsBefore && player.GetState() != PlayerState.Registered)
            {
                Logger.Write(LogLevel.LogAlert, "StartUp: the server refused the registration");
                Alert(StartUpPhrases.RegistrationRefused, () => Start(WaitConnect()));
                yield break;
            }
            if (root.TimeOutCheck()) yield break;
        }
        MainController.AuthSource().AuthStart();
        Start(WaitLogin());
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitLogin()
    {
        var player = MainController.PlayerSource();
        root.timeoutCounter = 0;
        while (!player.IsLogin)
        {
            Logger.Log("NetWork:login...");
            yield return Poll(() => player.IsLogin || player.GetState() == PlayerState.NonRegistered);
            if (root.TimeOutCheck()) yield break;
            if (player.GetState() == PlayerState.NonRegistered)
            {
                Logger.Log("NetWork:wait start regist");
                Register(MainController.AuthSource(), player);
                yield break;
            }
        }
        Logger.Trace("StartUp: logged in");
        Start(WaitCheckDataVersion());
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitCheckDataVersion()
    {
        var player = MainController.PlayerSource();
        root.timeoutCounter = 0;
        while (!player.IsVersionInfoGot)
        {
            // Checked every frame, counted once a second: a server that never tells the versions times out like the other waits.
            var end = root.Host.Time.Time + MainController.PollSeconds;
            yield return Wait.Until(() => player.IsVersionInfoGot || root.Host.Time.Time >= end);
            if (!player.IsVersionInfoGot && root.TimeOutCheck()) yield break;
        }
        var loader = root.ConstLoader!;
        loader.ServerInfoURL = root.ServerInfoURL;
        yield return loader.LoadStart(player.ClientMajorVersion, player.ClientMinorVersion, player.ClientRevisionVersion,
            player.BinDataVersion, player.Lang, player.DownVersion);
        while (!loader.Loaded) yield return null;
        foreach (var table in loader.ConstSet) Logger.Trace("StartUp: table loaded " + table);
        Start(WaitLobbyServerLogin());
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitLobbyServerLogin()
    {
        var lobby = MainController.LobbySource();
        root.timeoutCounter = 0;
        while (!lobby.Connected)
        {
            Logger.Log("NetWork:lobbySereverConnect...");
            yield return Poll(() => lobby.Connected);
            if (root.TimeOutCheck()) yield break;
        }
        Logger.Trace("StartUp: lobby server reached");
        lobby.EnableCloseAction();
        root.SwitchState(MainController.SceneState.Title, true);
        lobby.Negotiation();
        sessions.StartLobbyHeartBeat();
        Start(WaitDataServerLogin());
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitDataServerLogin()
    {
        var data = MainController.DataSource();
        root.timeoutCounter = 0;
        while (!data.Connected)
        {
            Logger.Log("NetWork:dataSereverConnect...");
            yield return Poll(() => data.Connected);
            if (root.TimeOutCheck()) yield break;
        }
        Logger.Trace("StartUp: data server reached");
        data.EnableCloseAction();
        root.StartRoutine(SessionKeeper.DataHeartBeatConnect());
        data.Negotiation();
        root.timeoutCounter = 0;
    }

    /// <summary>
    /// One poll of a server wait: it ends once <paramref name="answered"/> holds, looked at every frame, or when
    /// a poll's time has passed. The wait counts one poll towards its time-out either way, so it still times out
    /// when it always did, while an answer ends it in the frame it comes.
    /// </summary>
    private IEnumerator Poll(Func<bool> answered)
    {
        var end = root.Host.Time.Time + MainController.PollSeconds;
        while (!answered() && root.Host.Time.Time + 1e-6 < end) yield return null;
    }

    private void TakeServerInfo(ServerInfoDocument doc)
    {
        // Read into emptied lists: a second read must not pair hosts with the ports of the first.
        root.authURLSet.Clear();
        root.authURLSet.AddRange(doc.Hosts);
        root.authPortSet.Clear();
        root.authPortSet.AddRange(doc.Ports);
        root.maintenanceInfo = doc.MaintenanceInfo ?? "Maintenance";
        root.serverState = doc.State ?? -1;
        root.serverVersion = doc.ServerVersion ?? "";
        root.cardRev = doc.CardRev ?? 1;
        root.rankMatchStart = doc.RankMatchStart ?? default;
        root.rankMatchEnd = doc.RankMatchEnd ?? default;
    }

    private void ReadServerInfoAgain() => Start(GetXmlText());

    // Never an empty name: an account without one becomes a new device's account first.
    private void Register(AuthServer auth, Player player)
    {
        if (player.Name.Length == 0) NewAccount(player);
        refusalsBefore = auth.RegistrationRefusals;
        auth.Register(player.Name);
        Start(WaitRegist());
    }

    private static void NewAccount(Player player)
    {
        player.CreateData();
        if (!player.SaveData()) Debugger.LogRed("MainController: the new account could not be saved; it lives until the app quits");
    }

    // A step that throws ends with an alert, never in silence.
    private IEnumerator Guarded(IEnumerator body)
    {
        try
        {
            while (true)
            {
                object? current;
                try
                {
                    if (!body.MoveNext()) yield break;
                    current = body.Current;
                }
                catch (Exception e)
                {
                    Logger.Write(LogLevel.LogFatalError, "StartUp: a step of the start-up failed", e);
                    Alert(StartUpPhrases.StepFailed(e.Message), root.QuitWithError);
                    yield break;
                }
                yield return current;
            }
        }
        finally
        {
            // A stopped step's own clean-up still runs.
            (body as IDisposable)?.Dispose();
        }
    }

    // The problem on standard error, for a start from a terminal.
    private static void Tell(string text)
    {
        Logger.Write(LogLevel.LogAlert, "StartUp: " + text);
        try
        {
            MainController.ProblemOut.WriteLine("Orvalen: " + text);
        }
        catch (IOException)
        {
            // No terminal to tell; the alert and the log line remain.
        }
    }

    // The panel starts after the root: the first alert of the start waits for it.
    private void Show(string text, Alerter.Buttons buttons, Action yes, Action? no) => root.StartRoutine(ShowWhenReady(text, buttons, yes, no));

    private IEnumerator ShowWhenReady(string text, Alerter.Buttons buttons, Action yes, Action? no)
    {
        for (var frame = 0; Alerter.Instance is null; frame++)
        {
            if (frame == AlertPanelFrames)
            {
                Logger.Write(LogLevel.LogFatal, "StartUp: no alert panel to show: " + text);
                root.ApplicationQuit();
                yield break;
            }
            yield return null;
        }
        Alerter.Instance.Show(Alerter.DefaultTitle, text, buttons, yes, no);
    }

    private static void Alert(string text, Action? callback) => ErrorRouting.Alert(text, callback);
}
