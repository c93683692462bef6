/*
 * Runs the desktop program from command line to exit code. The options and any input script are
 * checked first, then the log, fonts and host are set up, and one scene or the client is
 * registered on the host before the window opens. Rendering and the script runner are attached
 * once the window's content has loaded, and the game loop then runs until it closes. What the run
 * left behind, such as an unfinished script or a missing screenshot, decides the exit code.
 */
using Orvalen.Desktop.Demo;
using Orvalen.Desktop.Sandbox;
using Orvalen.Desktop.Scripting;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;

namespace Orvalen.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 2 for refused arguments or an unreadable script, 1 when fonts or the window fail, 4
    /// for an avatar demo without its screenshot, 3 for a failed or unfinished script, and
    /// otherwise the host's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Orvalen: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        InputScript? script = null;
        if (options.Script is { } scriptFile)
        {
            // Parsed before the log and window exist, so a bad script ends the run early with a
            // message.
            try
            {
                script = InputScript.Parse(File.ReadAllText(scriptFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Orvalen: script {scriptFile}: {e.Message}");
                return 2;
            }
        }
        // Has to come before the log sink is created, as that is placed in the data folder.
        if (options.DataDir is not null) DataFolder.Use(options.DataDir);
        LaunchLinks.Initialise(args);
        using var fileLog = FileLogSink.InDataFolder();
        // Reported on the console because the log itself is what failed.
        fileLog.WriteFailed += static (folder, e) => Console.Error.WriteLine($"Orvalen: the log cannot be written in the data folder {folder}: {e.Message}");
        Logger.AddSink(fileLog);

        FontLibrary fonts;
        try
        {
            // A font folder the start-up refuses gets its alert drawn with the system's fonts.
            var fontDir = Environment.GetEnvironmentVariable(StartUpChecks.FontFolderVariable);
            // An unset, blank or refused folder ends up as the same empty argument, and the check
            // and the load see the same trimmed path.
            fonts = FontLibrary.Load(string.IsNullOrWhiteSpace(fontDir) || StartUpChecks.FontFolderProblem(fontDir.Trim()) is not null ? "" : fontDir.Trim());
        }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine($"Orvalen: {e.Message}");
            // This return comes before the try block whose finally removes the sink, so it is
            // removed here.
            Logger.RemoveSink(fileLog);
            return 1;
        }

        // A fixed step moves game time by the same amount every frame, however long the frame took.
        var fixedClock = options.FixedStep is null ? null : new ManualClock();
        using var host = new GameHost(fixedClock is null ? new SystemClock() : fixedClock, SystemWallClock.Instance);
        // Advancing at the end of the frame leaves the time unchanged during the earlier phases;
        // with a step of 0.02, fifty frames add one second.
        if (fixedClock is not null && options.FixedStep is { } step) host.AddPhaseHandler(FramePhase.EndOfFrame, () => fixedClock.Advance(step));
        BenchScene? bench = null;
        // The order of the branches settles combinations the parser lets through: the benchmark
        // wins over an avatar demo, which wins over a plain demo such as effects.
        if (options.BenchRender)
        {
            bench = new BenchScene(host, still: options.Screenshot is not null, options.Frames);
            BenchScene.Register(host);
            host.Scenes.LoadAdditive(BenchScene.Name);
        }
        else if (options.AvatarDemo is { } assets && options.Demo == DesktopOptions.RegisterDemo)
        {
            RegisterDemoScene.Register(host, assets, options.Screenshot);
            host.Scenes.LoadAdditive(RegisterDemoScene.Name);
        }
        else if (options.AvatarDemo is { } avatarAssets)
        {
            AvatarDemoScene.Register(host, avatarAssets, options.Screenshot);
            host.Scenes.LoadAdditive(AvatarDemoScene.Name);
        }
        else if (options.Demo == "effects")
        {
            EffectsDemoScene.Register(host);
            host.Scenes.LoadAdditive(EffectsDemoScene.Name);
        }
        else if (options.Demo == DesktopOptions.InputDemo)
        {
            InputDemoScene.Register(host);
            host.Scenes.LoadAdditive(InputDemoScene.Name);
        }
        else if (options.Demo == "alert")
        {
            AlertDemoScene.Register(host);
        }
        else if (options.Demo == "draw")
        {
            // The scene's own capture goes beside the screenshot: out/shot.png gives
            // out/capture.png.
            if (options.Screenshot is { } shot) DrawDemoScene.CapturePath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot)) ?? ".", "capture.png");
            DrawDemoScene.Register(host);
            host.Scenes.LoadAdditive(DrawDemoScene.Name);
        }
        else
        {
            // A scripted run keeps the engine's log on, so its waits for log texts can be met.
            ClientScreens.Boot(host, silenceLog: script is null);
            // The boot scene loads in the next frame, so the sandbox's screens are in place before any is built.
            if (options.DuelSandbox is { } scenario) DuelSandbox.Register(host, scenario);
        }
        // Avatar demos were handed the path above and do their own saving, so they are left out
        // here.
        if (options.Screenshot is { } path && options.Frames is { } last && options.AvatarDemo is null)
        {
            int frame = 0;
            host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
            {
                // Counts from one, so with --frames 3 the first two calls return and the third
                // takes the picture.
                if (++frame != last) return;
                var picture = ScreenCapture.CaptureScreen();
                if (picture is not null) File.WriteAllBytes(path, picture.EncodeToPng());
            });
        }

        int framesRun;
        // Declared outside the try because the exit code checks read it after the window has
        // closed; it stays null without a script.
        ScriptRunner? runner = null;
        try
        {
            using var game = new DesktopGame(host, options.Frames, options.Uncapped, options.FullScreen);
            DesktopRendering? rendering = null;
            // Subscribed before Run, which does not return until the game ends.
            game.ContentLoaded += g =>
            {
                rendering = DesktopRendering.Attach(g, host, fonts);
                bench?.Attach(rendering.Renderer);
                if (script is not null)
                {
                    // The script stands in front of the window's input, so its taps and keys take the mouse's path.
                    var events = EventSystem.Of(host);
                    var file = Path.GetFullPath(options.Script!);
                    // The current input source is passed in before the runner replaces it, so the
                    // runner still has the window's input behind it.
                    runner = new ScriptRunner(host, script, events.Source, new ClientSceneStates(host), Path.GetDirectoryName(file)!, Path.GetFileName(file));
                    events.Source = runner;
                }
            };
            game.Run();
            bench?.Report(Console.Out);
            // Released while the game still exists, since its using ends only with this block.
            rendering?.Dispose();
            framesRun = game.FramesRun;
        }
        catch (Exception e)
        {
            // No display or no usable graphics driver: say so instead of a bare stack trace.
            Logger.Fatal("Desktop: the window could not run:", e);
            Console.Error.WriteLine($"Orvalen: the window could not run: {e.Message}");
            return 1;
        }
        finally
        {
            // Also runs when the catch returns, so the runner and the sink are released on both
            // paths.
            runner?.Dispose();
            Logger.RemoveSink(fileLog);
        }

        if (options.Frames is not null) Console.WriteLine($"frames={framesRun}");
        // Tested before the script results, so a missing screenshot gives 4 even if a script
        // failed too.
        if (options.AvatarDemo is not null && options.Screenshot is { } wanted && !AvatarDemoScene.ScreenshotWritten)
        {
            Console.Error.WriteLine($"Orvalen: the demo ended after {framesRun} frames (--frames {options.Frames}) before writing its screenshot {wanted}; give it more frames");
            return 4;
        }
        if (runner is { Failure: { } failure })
        {
            Console.Error.WriteLine($"Orvalen: {failure}");
            return 3;
        }
        // A step still current with the script not ended means the loop stopped midway, for
        // instance because --frames ran out.
        if (runner is { Ended: false, Current: { } unfinished })
        {
            Console.Error.WriteLine($"Orvalen: script {runner.Name} {unfinished} did not finish: the window closed first");
            return 3;
        }
        // The client's own failure to go on (a refused setting, a disk that takes no writes) is not a success.
        return host.ExitCode;
    }
}
