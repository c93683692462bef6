using System.Reflection;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>
/// The tutorial duel on the real duel screen: a headless host of its own with a manual clock, the duel scene from
/// its builder with a seat manager, a speech balloon and a hand, the player in the tutorial, the script's cards in
/// the master data, the tutorial's events recorded on their way to the real battle session, and seams for the
/// deck confirmation and the root switch. The duel screen starts on the first frame.
/// </summary>
internal sealed class TutorialWorld : IDisposable
{
    public TutorialWorld(bool start = true, ITutorialScene? scene = null)
    {
        // The host first: its client context takes the seams set below.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock, 0.1);
        Mouse = new TutorialMouse(Driver);
        ClientScreens.Register(Host);
        EventSystem.Install(Host, Mouse);
        InstallCards();
        OtherAvatar.SendProfileRequest = _ => { };
        BattleController.Shell = Shell;
        TutorialServer.EventSink = ForwardingRecorder.Create(Events, () => BattleServer.Instance, (name, args) =>
        {
            Calls.Add((name, args));
            AfterEvent?.Invoke();
        });
        TutorialServer.DeckAsk = (title, text, yes, no) => Asks.Add((title, yes, no));
        TutorialServer.SwitchRoot = (to, fade) => Switches.Add($"{to} {fade}");
        Player.Instance.SetState(PlayerState.Tutorial);
        if (scene is not null) TutorialServer.Scene = scene;
        Gestures = new SceneObject("gestures").AddComponent<InputGestureManager>();
        Controller = BattleScene.Build();
        AddMissingViews();
        if (start) Driver.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public BattleController Controller { get; private set; }

    public InputGestureManager Gestures { get; }

    public FakeDuelShell Shell { get; } = new();

    /// <summary>Every event the tutorial raised, in order, as "Name(arg, arg)".</summary>
    public List<string> Events { get; } = [];

    /// <summary>Every event the tutorial raised, with its arguments.</summary>
    public List<(string Name, object?[] Args)> Calls { get; } = [];

    /// <summary>Runs after each event has been handed to the battle session.</summary>
    public Action? AfterEvent { get; set; }

    public List<(string Title, Action Yes, Action No)> Asks { get; } = [];

    public List<string> Switches { get; } = [];

    public TutorialServer Server => TutorialServer.Current!;

    public P Phase => Server.Phase;

    /// <summary>The script's cards with the values its drops and resolutions rely on.</summary>
    public static readonly CardParam[] ScriptCards =
    [
        new() { id = 1, name = "Crystal", kind = 1, drop_type = 2, gp = 1 },
        new() { id = 5, name = "Knife", kind = 1, drop_type = 1, bp = 1 },
        new() { id = 6, name = "Long sword", kind = 2, drop_type = 1, bp = 2, price = 3 },
        new() { id = 10, name = "Poison", kind = 1, drop_type = 2, tmp = true },
        new() { id = 19, name = "GEM", kind = 1, drop_type = 2, gp = 1, tmp = true },
        new() { id = 1000, name = "Bash", kind = 1, drop_type = 1, bp = -1, price = 2, color = 2 },
        new() { id = 1105, name = "T", kind = 1, drop_type = 2, price = 4 },
        new() { id = 1310, name = "Hell", kind = 2, price = 5 },
        new() { id = 10000, name = "Dwarf", kind = 4, hp = 2 },
        new() { id = 10001, name = "Bat", kind = 4, hp = 3 },
        new() { id = 10002, name = "Wisp", kind = 4, hp = 4 },
        new() { id = 10004, name = "Knight", kind = 4, hp = 10 },
    ];

    /// <summary>Closes the duel screen and opens a new one, as a second tutorial duel in the same run does.</summary>
    public void Reopen()
    {
        SceneObject.Destroy(Controller.SceneObject);
        Driver.Frames(2);
        Player.Instance.SetState(PlayerState.Tutorial);
        Controller = BattleScene.Build();
        AddMissingViews();
        Driver.RunFrame();
    }

    private static void InstallCards() => Orvalen.Models.Card.InitData(ScriptCards);

    // The views other parts of the scene will bring, until the scene builds them itself.
    private void AddMissingViews()
    {
        if (SceneObject.Find(EntrantManager.ObjectName) is null)
        {
            var seats = new SceneObject(EntrantManager.ObjectName);
            var manager = seats.AddComponent<EntrantManager>();
            manager.entrant = new SceneObject("Entrant").AddComponent<Orvalen.Battle.Entrant>();
            manager.entrant.Transform.SetParent(seats.Transform, keepWorldPose: false);
        }
        if (SceneObject.Find(CharaTalk.ObjectName) is null)
        {
            var ui = SceneObject.Find("BattleUICanvas")!;
            var talk = new SceneObject(CharaTalk.ObjectName) { Layer = ui.Layer };
            talk.Transform.SetParent(ui.Transform, keepWorldPose: false);
            talk.AddComponent<CharaTalk>();
        }
        if (Host.FindOfType<Hand>() is null) new SceneObject("Hand").AddComponent<Hand>();
    }

    /// <summary>Pointer frames for this world's event system.</summary>
    public TutorialMouse Mouse { get; }

    /// <summary>The pointer goes down in the next frame and up in the one after.</summary>
    public void Tap() => Mouse.Tap();

    /// <summary>A tap, unless pointer frames are still waiting.</summary>
    public void TapOnce() => Mouse.TapOnce();

    /// <summary>Runs <paramref name="frames"/> frames with the pointer at <paramref name="at"/> (pixels from the bottom left), held or not.</summary>
    public void Pointer(System.Numerics.Vector2 at, bool held, int frames) => Mouse.Pointer(at, held, frames);

    /// <summary>Over the point for a frame, down for one, up for one, and a frame for the release to be seen.</summary>
    public void Click(System.Numerics.Vector2 at) => Mouse.Click(at);

    /// <summary>Runs frames, tapping whenever the pointer is idle, until <paramref name="condition"/> holds.</summary>
    public void TapUntil(string what, Func<bool> condition, int maxFrames = 6000) =>
        Driver.Until(what, () =>
        {
            if (condition()) return true;
            Mouse.TapOnce();
            return false;
        }, maxFrames);

    /// <summary>Lets the queue and the routines run, with no pointer, for <paramref name="frames"/> frames.</summary>
    public void Settle(int frames = 40) => Driver.Frames(frames);

    public void Dispose()
    {
        if (Controller.SceneObject.IsAlive()) SceneObject.Destroy(Controller.SceneObject);
        Host.RunFrame();
        Host.Dispose();
    }
}

/// <summary>A battle server that writes each call as "Name(arg, arg)" and then hands it to the real one.</summary>
public class ForwardingRecorder : DispatchProxy
{
    private List<string> lines = [];
    private Func<IBattleServer> target = null!;
    private Action<string, object?[]>? after;

    /// <summary>A recorder writing into <paramref name="lines"/>; <paramref name="after"/> runs once the call was handed on.</summary>
    public static IBattleServer Create(List<string> lines, Func<IBattleServer> target, Action<string, object?[]>? after = null)
    {
        var server = Create<IBattleServer, ForwardingRecorder>();
        var recorder = (ForwardingRecorder)(object)server;
        recorder.lines = lines;
        recorder.target = target;
        recorder.after = after;
        return server;
    }

    /// <summary>One call in the recorded form.</summary>
    public static string Line(string name, params object?[] args) => name + "(" + string.Join(", ", args.Select(Format)) + ")";

    private static string Format(object? value) => value switch
    {
        int[] ints => "[" + string.Join(" ", ints) + "]",
        _ => value?.ToString() ?? "null",
    };

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        lock (lines) lines.Add(Line(targetMethod!.Name, args ?? []));
        var result = targetMethod.Invoke(target(), args);
        after?.Invoke(targetMethod.Name, args ?? []);
        return result;
    }
}
