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

        using var game = new DesktopGame(host, options.Frames);
        StandInRectangleRenderer? renderer = null;
        game.ContentLoaded += g => renderer = new StandInRectangleRenderer(host, g.GraphicsDevice);
        game.Run();
        renderer?.Dispose();
        Logger.RemoveSink(fileLog);

        if (options.Frames is not null) Console.WriteLine($"frames={game.FramesRun}");
        return 0;
    }
}
