using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the duel screen, headless (update, tweens, layout and the draw list on the recording backend):
/// the player's skill banner typing in a 300-character caption with markup while the day and night marker
/// loops. Every iteration starts a fresh banner outside the measurement and times 1,100 frames of 1/600 s, all
/// inside the banner's 2 s reveal. The short frames are for the harness: an iteration that starts with a set-up
/// carries a fixed cost of its own (about 1.6 ms here), which over the 110 frames of a 60 Hz reveal would count
/// about 15 us a frame; over 1,100 it is under 2 us.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// Iterations are short (one reveal): many warm-up iterations, so the runtime's optimised code is measured, and no
// forced collection before each one, which would leave the frames after it with cold caches.
[WarmupCount(30)]
[IterationCount(30)]
[GcForce(false)]
public class DuelViewBenchmarks
{
    private const int CardId = 21;
    private const int FramesPerIteration = 1100;
    private const double FrameSeconds = 1.0 / 600;

    private ManualClock clock = null!;
    private GameHost host = null!;
    private PowerOnEffect banner = null!;

    /// <summary>The banner text's length, markup included.</summary>
    public int CaptionLength { get; private set; }

    /// <summary>
    /// Loads the banner's card with a caption of Japanese words, bold, colour, point and die icons, long enough that
    /// the banner's text (icons as tags, the trigger highlighted) is 300 characters or just over; returns that text.
    /// </summary>
    internal static string LoadCard(int timing)
    {
        var text = new StringBuilder("攻撃:X,[獲得時]");
        string[] words =
        [
            "<b>山札</b>からカードを1枚引き、手札に加える。", "<color=#80C0FF>手札</color>を1枚捨てる。", "購買:2を得る。",
            "このカードを破棄してもよい。", "Xのダイスごとに攻撃:1。", "勝利点1を得る。",
        ];
        for (int i = 0; ; i++)
        {
            Card.InitData([new CardParam { id = CardId, name = "雷鳴の槍", power_id = 1, caption = text.ToString(), card_image = "spear", card_material = "thunder" }]);
            var shown = Card.ID(CardId)!.GetOnCaption(timing);
            if (shown.Length >= 300) return shown;
            text.Append(words[i % words.Length]);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        clock = new ManualClock();
        host = new GameHost(clock, clock);
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        CaptionLength = LoadCard(Const.PowerTimingBuying).Length;

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var screen = new SceneObject("battle");
        var controller = screen.AddComponent<BattleController>();
        var canvas = ScreenBuilder.Canvas("BattleUICanvas", 0);
        banner = PowerOnEffect.Build(canvas.Transform, "PlayerPowerOn", new Vector2(-360, -240), false);

        var window = ScreenBuilder.Panel("SunMoon", canvas.Transform, new Vector2(560, 300), new Vector2(48, 48), new Color(0.1f, 0.1f, 0.2f, 1));
        var sun = ScreenBuilder.Panel("Sun", window.Transform, Vector2.Zero, new Vector2(20, 20), new Color(1f, 0.85f, 0.2f, 1));
        var moon = ScreenBuilder.Panel("Moon", window.Transform, Vector2.Zero, new Vector2(20, 20), new Color(0.7f, 0.8f, 1f, 1));
        var mark = controller.sunMoonMark;
        mark.SunImage = sun.Transform;
        mark.MoonImage = moon.Transform;
        mark.SunUpY = 14;
        mark.SunDownY = -30;
        mark.MoonUpY = 14;
        mark.MoonDownY = -30;
        mark.Start();
        for (int i = 0; i < 30; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The last banner played out, a new one started, and its reveal begun (past its first characters' set-up).</summary>
    [IterationSetup]
    public void StartBanner()
    {
        while (banner.Obj!.ActiveSelf) Frame();
        // The lane's pause after the banner.
        for (double end = host.Time.Time + PowerOnEffect.LaneGap + 0.05; host.Time.Time < end;) Frame();
        banner.playEffect(CardId, Const.PowerTimingBuying);
        // Past the banner's show step and the reveal's first characters.
        while (!banner.Obj.ActiveSelf || banner.Text!.VisibleCharacters <= 0) Frame();
        if (!banner.Obj.ActiveSelf || banner.Text!.VisibleCharacters <= 0) throw new InvalidOperationException("the banner does not play");
    }

    [Benchmark]
    [InvocationCount(FramesPerIteration)]
    public void Frame()
    {
        clock.Advance(FrameSeconds);
        host.RunFrame();
    }
}
