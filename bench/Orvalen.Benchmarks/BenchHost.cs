using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>A headless host on a manual clock with one empty scene loaded, for benchmarks that need scene objects.</summary>
internal static class BenchHost
{
    public static GameHost Create()
    {
        var host = new GameHost(new ManualClock(), new ManualClock());
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        host.RunFrame();
        return host;
    }
}
