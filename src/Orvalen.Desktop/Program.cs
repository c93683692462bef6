using Orvalen.Desktop.Demo;
using Orvalen.Engine;
using Orvalen.Engine.Backend;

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
        using var fileLog = FileLogSink.InDataFolder();
        Logger.AddSink(fileLog);

        using var host = new GameHost(new SystemClock(), SystemWallClock.Instance);
        DemoScene.Register(host);
        host.Scenes.LoadAdditive(DemoScene.Name);

        int framesRun;
        try
        {
            using var game = new DesktopGame(host, options.Frames);
            StandInRectangleRenderer? renderer = null;
            game.ContentLoaded += g => renderer = new StandInRectangleRenderer(host, g.GraphicsDevice);
            game.Run();
            renderer?.Dispose();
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
