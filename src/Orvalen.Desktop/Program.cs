using Orvalen.Desktop.Demo;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.Shell;

namespace Orvalen.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Orvalen: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.DataDir is not null) DataFolder.Use(options.DataDir);
        LaunchLinks.Initialise(args);
        using var fileLog = FileLogSink.InDataFolder();
        Logger.AddSink(fileLog);

        FontLibrary fonts;
        try
        {
            fonts = FontLibrary.Load();
        }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine($"Orvalen: {e.Message}");
            Logger.RemoveSink(fileLog);
            return 1;
        }

        using var host = new GameHost(new SystemClock(), SystemWallClock.Instance);
        BenchScene? bench = null;
        if (options.BenchRender)
        {
            bench = new BenchScene(host);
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
        else if (options.Demo == "alert")
        {
            AlertDemoScene.Register(host);
        }
        else if (options.Demo == "draw")
        {
            if (options.Screenshot is { } shot) DrawDemoScene.CapturePath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot)) ?? ".", "capture.png");
            DrawDemoScene.Register(host);
            host.Scenes.LoadAdditive(DrawDemoScene.Name);
        }
        else
        {
            ClientScreens.Boot(host);
        }
        if (options.Screenshot is { } path && options.Frames is { } last && options.AvatarDemo is null)
        {
            int frame = 0;
            host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
            {
                if (++frame != last) return;
                var picture = ScreenCapture.CaptureScreen();
                if (picture is not null) File.WriteAllBytes(path, picture.EncodeToPng());
            });
        }

        int framesRun;
        try
        {
            using var game = new DesktopGame(host, options.Frames, options.Uncapped, options.FullScreen);
            DesktopRendering? rendering = null;
            game.ContentLoaded += g =>
            {
                rendering = DesktopRendering.Attach(g, host, fonts);
                bench?.Attach(rendering.Renderer);
            };
            game.Run();
            bench?.Report(Console.Out);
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
            Logger.RemoveSink(fileLog);
        }

        if (options.Frames is not null) Console.WriteLine($"frames={framesRun}");
        return 0;
    }
}
