using System.Numerics;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The root's scene with the real registration and lobby screens, lobby and data sessions of the world's own
/// account that talk to the stand-in servers, typed input through a scripted input source, and the way back
/// to the title, web pages and seen flags recorded instead of acted on.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public const int Uid = 3001;
    public const string SessionKey = "5f4e3d2c1b0a99887766554433221100ffeeddcc";

    private readonly ScriptedInput input = new();
    private readonly HashSet<Orvalen.StandIn.Net.StandInConnection> watched = [];
    private int sentFrames;

    public ScreenWorld()
    {
        World = new RootWorld(load: false);
        Host.Scenes.Register(RegisterScene.Name, _ => RegisterScene.Build());
        Host.Scenes.Register(LobbyScene.Name, _ => LobbyScene.Build());
        EventSystem.Install(Host, input);
        Player.LoginSuccess(Uid, SessionKey);
        Servers.Accounts.SetSessionKey(Uid, SessionKey);
        Servers.LobbyEndpoint.Data = (Servers.Data.Host, Servers.Data.Port);
        Data = new DataServer(Player) { Reports = World.Reports, Credentials = () => (Uid, SessionKey) };
        Lobby = new LobbyServer(Player) { Reports = World.Reports, Credentials = () => (Uid, SessionKey), DataConnect = Data.Connect };
        Network = new NetworkPacer(World.Driver) { MustWait = (_, _) => Outstanding() }.Watch(Lobby).Watch(Data);
        Record(Lobby.Codec);
        Record(Data.Codec);
        MainController.LobbySource = () => Lobby;
        MainController.DataSource = () => Data;
        OptionManager.CacheSource = () => Cache;
        OptionManager.OpenPage = Page;
        RegisterController.OpenPage = Page;
        RegisterController.Flags = () => Flags;
        TitleReturn.Run = () => TitleReturns++;
        UrlReceiver.LinkValue = name => Links.TryGetValue(name, out var value) ? value : LaunchLinks.Absent;
        Clipboard.Backend = new InProcessClipboard();
        Localization.CurrentLanguage = Localization.Japanese;
        ConstPhrase.InitializeLocalization();
        Host.Scenes.LoadAdditive(MainScene.Name);
        World.Step();
    }

    public RootWorld World { get; }

    public GameHost Host => World.Host;

    public Player Player => World.Player;

    public StandInServers Servers { get; } = new();

    public LobbyServer Lobby { get; }

    /// <summary>Paces the frames of a wait for the servers by what the sessions read.</summary>
    public NetworkPacer Network { get; }

    public DataServer Data { get; }

    public BundleCache Cache { get; } = new(Path.Combine(Path.GetTempPath(), "orvalen-screen-cache-" + Guid.NewGuid().ToString("N")));

    public FlagManager Flags { get; private set; } = null!;

    public List<string> Pages { get; } = [];

    public Dictionary<string, string> Links { get; } = [];

    public int TitleReturns { get; private set; }

    public MainController Root => World.Root;

    public Alerter Alerter => World.Alerter;

    /// <summary>The alert panel's message, once the panel has set it up.</summary>
    public string AlertText => Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text;

    public T Find<T>(string name) where T : class => Host.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + name);

    /// <summary>Logs the lobby session in (which also opens the data session) and waits for both.</summary>
    public void LogIn()
    {
        Flags = new FlagManager(() => World.Preferences);
        Flags.Init();
        // The read threads start inside the host's client, so what they look up is the host's.
        using (ClientContext.Bind(ClientContext.For(Host)))
        {
            Lobby.Connect(Servers.Lobby.Host, Servers.Lobby.Port);
            Lobby.Negotiation();
        }
        StepUntil(() => Data.Connected, "the data connection");
        Data.Negotiation();
    }

    /// <summary>Switches to a screen and runs the switch through.</summary>
    public void Open(MainController.SceneState screen)
    {
        Root.SwitchState(screen, true);
        World.Steps(20);
    }

    public void Step(double seconds = 0.1) => World.Step(seconds);

    public void Steps(int frames, double seconds = 0.1) => World.Steps(frames, seconds);

    /// <summary>
    /// Runs frames until the condition holds; the servers answer on their own threads. While a server has not yet
    /// handled all that the client sent, each frame waits for the next event (a chunk read, a frame the server
    /// handled), so the clock stands still until the network has caught up; otherwise frames run at once.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, int maxFrames = 200_000) => Network.Until(what, done, maxFrames);

    // Whether the servers still owe the handling of something the client sent; connections the servers opened
    // since the last look report the frames they handle from now on.
    private bool Outstanding()
    {
        var handled = 0;
        foreach (var connection in Servers.Lobby.Connections.Concat(Servers.Data.Connections))
        {
            if (watched.Add(connection)) connection.Handled += _ => Network.Event();
            handled += connection.Received.Count;
        }
        return Volatile.Read(ref sentFrames) > handled;
    }

    private void Record(Command codec)
    {
        var previous = codec.CommandLog;
        codec.CommandLog = line =>
        {
            // Only what the client sends: received entries name Sc commands.
            if (line.Contains(":Cs", StringComparison.Ordinal)) Interlocked.Increment(ref sentFrames);
            previous(line);
        };
    }

    /// <summary>Focuses the field and types the text in one frame, as a keyboard would.</summary>
    public void Type(InputField field, string text)
    {
        field.ActivateInputField();
        input.Next = new InputFrame { Text = text };
        World.Step();
        field.DeactivateInputField();
    }

    /// <summary>Puts the text on the clipboard and pastes it into the field with Ctrl+V.</summary>
    public void Paste(InputField field, string text)
    {
        Clipboard.SetText(text);
        field.ActivateInputField();
        var frame = new InputFrame();
        frame.KeysHeld.Add(Key.LeftControl);
        frame.KeysHeld.Add(Key.V);
        input.Next = frame;
        World.Step();
        field.DeactivateInputField();
    }

    /// <summary>The primary button held (or not) in the next frame, away from every control.</summary>
    public void Pointer(bool down)
    {
        input.Next = new InputFrame { MouseButtons = down ? 1 : 0, MousePosition = new Vector2(-1000, -1000) };
        World.Step();
    }

    /// <summary>Presses alert button 0 (OK or No) or 1 (Yes) and lets the panel run the callback.</summary>
    public void Answer(int button = 0)
    {
        Alerter.Hide(button);
        World.Steps(2);
    }

    public void Dispose()
    {
        Lobby.Close();
        Data.Close();
        // The seams were the host's and go with it.
        World.Dispose();
        Servers.Dispose();
        Input.Current = new InputState();
        if (Directory.Exists(Cache.Folder)) Directory.Delete(Cache.Folder, recursive: true);
    }

    private bool Page(string url)
    {
        Pages.Add(url);
        return true;
    }
}
