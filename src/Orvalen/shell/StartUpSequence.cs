using System.Collections;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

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

    public void Start(IEnumerator routine)
    {
        routines.RemoveAll(r => r.IsDone);
        routines.Add(root.StartRoutine(routine));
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
            Alert(MainController.NoBuildVersionText, root.ApplicationQuit);
            yield break;
        }
        var constLoader = root.ConstLoader!;
        var address = baseAddress + string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/", build.major, build.minor) + "Android/" + root.ServerInfoXML;
        Logger.Log("serverInfoURL:" + address);
        var request = Http.Get(address);
        yield return request;
        var networkFailed = !request.Succeeded;
        if (networkFailed)
        {
            Logger.Log("NetWork:" + request.Error);
            Alert(MainController.NetworkErrorText, root.ApplicationQuit);
        }
        else if (request.StatusCode == 200)
        {
            var doc = ServerInfoDocument.Read(request.Text);
            TakeServerInfo(doc);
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
            auth.Register(MainController.PlayerSource().Name);
            Start(WaitRegist());
        }
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitRegist()
    {
        var player = MainController.PlayerSource();
        root.timeoutCounter = 0;
        while (player.GetState() != PlayerState.Registered)
        {
            Logger.Log("NetWork:regist...");
            yield return Poll(() => player.GetState() == PlayerState.Registered);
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
                MainController.AuthSource().Register(player.Name);
                Start(WaitRegist());
                yield break;
            }
        }
        Start(WaitCheckDataVersion());
        root.timeoutCounter = 0;
    }

    public IEnumerator WaitCheckDataVersion()
    {
        var player = MainController.PlayerSource();
        while (!player.IsVersionInfoGot) yield return null;
        var loader = root.ConstLoader!;
        loader.ServerInfoURL = root.ServerInfoURL;
        yield return loader.LoadStart(player.ClientMajorVersion, player.ClientMinorVersion, player.ClientRevisionVersion,
            player.BinDataVersion, player.Lang, player.DownVersion);
        while (!loader.Loaded) yield return null;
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

    private static void Alert(string text, Action? callback) => ErrorRouting.Alert(text, callback);
}
