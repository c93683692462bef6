using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The root's scene "main" on a headless host with a manual clock, an account in a temp folder, its own
/// session reports, and empty screens that record when they are built. The frame step is 0.1 s unless told.
/// </summary>
internal sealed class RootWorld : IDisposable
{
    public static readonly string[] Screens = ["Title", "Lobby", "Battle", "Download", "DeckEdit", "CharaStory"];

    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("orvalen-root-");

    public RootWorld(bool systemTraditionalChinese = false, int? storedLang = null, bool load = true)
    {
        // The host first: its client context takes the seams set below.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock);
        Preferences = new Preferences(folder.FullName);
        if (storedLang is { } lang) Preferences.SetInt("OrvalenSC_LANG", lang);
        Player = new Player(folder.FullName, () => Preferences);
        MainController.PlayerSource = () => Player;
        MainController.SystemIsTraditionalChinese = () => systemTraditionalChinese;
        MainController.AttachCommandLog = false;
        MainController.Reports = Reports;
        // The start-up pipeline needs servers; the tests that want it bring their own.
        MainController.StartUpPipeline = null;
        OptionInfo.Store = () => Preferences;
        OptionManager.ResetOptionInfo();
        Host.Scenes.Register(MainScene.Name, _ => MainScene.Build());
        foreach (var screen in Screens)
            Host.Scenes.Register(screen, scene =>
            {
                Built.Add($"{scene.Name}@{Frame}");
                _ = new SceneObject(scene.Name + " screen");
            });
        if (!load) return;
        Host.Scenes.LoadAdditive(MainScene.Name);
        Step();
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public Preferences Preferences { get; }

    public Player Player { get; }

    public SessionReports Reports { get; } = new();

    /// <summary>Screens built, as "name@frame".</summary>
    public List<string> Built { get; } = [];

    /// <summary>Frames run so far.</summary>
    public int Frame => Driver.Frame;

    /// <summary>The frame driver of the world's host and clock.</summary>
    public FrameDriver Driver { get; }

    public MainController Root => MainController.Instance ?? throw new InvalidOperationException("no root controller");

    public Fade Fade => Root.fade!;

    public Alerter Alerter => Alerter.Instance ?? throw new InvalidOperationException("no alert panel");

    public IEnumerable<string> LoadedScreens => Host.Scenes.Loaded.Select(s => s.Name).Where(n => n != MainScene.Name);

    public void Step(double seconds = 0.1) => Driver.RunFrame(seconds);

    public void Steps(int frames, double seconds = 0.1)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    public void Dispose()
    {
        // The seams were the host's; they go with it.
        Host.Dispose();
        folder.Delete(recursive: true);
    }
}
