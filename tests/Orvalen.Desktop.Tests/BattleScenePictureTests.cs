using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Xunit.Abstractions;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// Draws the built duel scene in a window of this process and checks its pixels: the stage, the HUD bar and
/// panel before and during a play phase, the sun in its window. Without a display it starts a virtual one.
/// The pictures are kept as battle-scene.png and battle-scene.start.png beside the test assembly.
/// </summary>
[Collection(WindowFontsCollection.Name)]
public class BattleScenePictureTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_duel_scene_shows_its_stage_hud_and_day_marker()
    {
        using var display = VirtualDisplay.Open();
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        BattleStageTemplates.Register(host.Resources);
        BattleLayout? layout = null;
        host.Scenes.Register(BattleScene.Name, _ =>
        {
            layout = new BattleLayout();
            foreach (var part in BattleScene.Parts) part(layout);
            // The picture is of the layout alone: the controller's start-up would wait for servers.
            layout.Controller!.Enabled = false;
        });
        host.Scenes.LoadAdditive(BattleScene.Name);
        var path = Path.Combine(AppContext.BaseDirectory, "battle-scene.png");
        Texture? start = null, picture = null;
        int frame = 0;
        host.AddPhaseHandler(FramePhase.Update, () =>
        {
            if (++frame == 1) Opening(host, layout!);
            if (frame == 41) PlayPhase(host, layout!);
        });
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (frame == 40) start = ScreenCapture.CaptureScreen();
            if (frame == 60) picture = ScreenCapture.CaptureScreen();
        });
        using (var game = new DesktopGame(host, frameLimit: 64))
        {
            DesktopRendering? rendering = null;
            game.ContentLoaded += g => rendering = DesktopRendering.Attach(g, host, FontLibrary.Load());
            game.Run();
            rendering?.Dispose();
        }
        Assert.NotNull(start);
        Assert.NotNull(picture);
        File.WriteAllBytes(Path.ChangeExtension(path, ".start.png"), start.EncodeToPng());
        File.WriteAllBytes(path, picture.EncodeToPng());
        output.WriteLine("pictures: " + path + ", " + Path.ChangeExtension(path, ".start.png"));

        // Before the first play phase the bar's lip shows under the player's panel, the sun is down behind the horizon.
        var startLip = start.GetPixel(640, 20).ToColor();
        Assert.True(startLip.Luma > 0.1f && startLip.Luma < 0.3f, $"bar lip at the start {startLip}");
        Assert.True(start.GetPixel(1196, 52).ToColor().R < 0.5f, $"no sun at the start: {start.GetPixel(1196, 52)}");

        // Screen pixels from the bottom left. The sun's disc is up in its window at the lower right.
        AssertNear(new Color(1f, 0.84f, 0.2f), picture.GetPixel(1196, 150 + 46 + 6), "sun");
        // The bar, raised, fills the bottom 150 pixels under the cards' place; its lip is lighter than its body.
        var lip = picture.GetPixel(640, 130).ToColor();
        var body = picture.GetPixel(640, 20).ToColor();
        Assert.True(lip.Luma > body.Luma && body.Luma < 0.2f, $"bar lip {lip}, body {body}");
        // The cloth reaches away from the seat: the table's middle is not the background.
        Assert.NotEqual(new Color32(8, 8, 15), picture.GetPixel(640, 400));
    }

    /// <summary>The opening: the stage placed under its parent, the HUD where the start step leaves it.</summary>
    private static void Opening(GameHost host, BattleLayout layout)
    {
        var controller = layout.Controller!;
        var stage = host.Resources.Instantiate(BattleStageTemplates.PathOf("stage_forest"))!;
        stage.Transform.SetParent(controller.stage!.Transform, keepWorldPose: true);
    }

    /// <summary>What a play phase shows: the HUD raised, the sun up, counters, the card text and two banners.</summary>
    private static void PlayPhase(GameHost host, BattleLayout layout)
    {
        var controller = layout.Controller!;
        var playerUI = host.FindByName("PlayerUI")!.Transform;
        playerUI.LocalPosition += new Vector3(0, controller.playerUIMoveLength, 0);
        controller.playerUIBar!.LocalPosition = Vector3.Zero;
        var mark = controller.sunMoonMark;
        mark.SunImage!.LocalPosition = new Vector3(0, mark.SunUpY, 0);
        controller.DeckCountInfo = 24;
        controller.DiscardCountInfo = 3;
        controller.GraveCountInfo = 1;
        controller.UpdateCardTextUI("場に出たとき、カードを1枚引く。<sprite index=33>+2\n這張卡登場時，抽一張卡。<sprite index=1 color=#6FA8FF><sprite index=28>3 <sprite index=31>1 <sprite index=32>2", "月夜の梟 / 月夜貓頭鷹");
        controller.battleUICardPanel!.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 1;
        // The player's banner half typed in, the table's fully.
        var banners = layout.PowerOn!;
        foreach (var (banner, name, caption) in new[]
        {
            (banners.PlayerObj, "月夜の梟", "場に出たとき、<color=#FFE040>カードを1枚引く。</color>這張卡登場時，抽一張卡。"),
            (banners.MonsterObj, "歯車の番人", "<color=#FFE040>攻撃を受けたとき</color>、<sprite index=33>+1。"),
        })
        {
            banner.Obj!.SetActive(true);
            banner.Obj.GetComponent<CanvasGroup>()!.Alpha = 1;
            banner.Name!.Text = name;
            banner.Text!.Text = caption;
            banner.Text.VisibleCharacters = banner == banners.PlayerObj ? banner.Text.CharacterCount / 2 : -1;
        }
    }

    private static void AssertNear(Color expected, Color32 actual, string what)
    {
        var a = actual.ToColor();
        Assert.True(MathF.Abs(a.R - expected.R) < 0.12f && MathF.Abs(a.G - expected.G) < 0.12f && MathF.Abs(a.B - expected.B) < 0.12f,
            $"{what}: {actual}, expected about {expected}");
    }
}

/// <summary>The display this process draws on: the one it has, else an Xvfb of its own for as long as this lives.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(Process? server) => this.server = server;

    public static VirtualDisplay Open()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualDisplay(null);
        var xvfb = Path.Combine(Path.GetDirectoryName(Xvfb.RunPath!)!, "Xvfb");
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, UseShellExecute = false };
        // Xvfb picks a free display and writes its number on the descriptor named.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        var number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb named no display");
        // The window library reads the native environment, which the managed one does not write through to.
        Assert.Equal(0, SetEnv("DISPLAY", ":" + number.Trim(), 1));
        return new VirtualDisplay(server);
    }

    public void Dispose()
    {
        if (server is null) return;
        UnsetEnv("DISPLAY");
        server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
