using System.Diagnostics;
using Orvalen.Engine;
using Orvalen.Engine.Backend;

namespace Orvalen.Desktop.Demo;

/// <summary>Times the duel-sized scene in the window: frame times and draw calls after the first frames.</summary>
internal sealed class BenchScene(GameHost host)
{
    public const string Name = "BenchRender";

    private readonly List<double> _frameMs = [];
    private readonly List<double> _renderMs = [];
    private readonly Stopwatch _render = new();
    private readonly List<int> _drawCalls = [];
    private readonly Stopwatch _watch = new();
    private MonoGameRenderer? _renderer;

    public static void Register(GameHost host) => host.Scenes.Register(Name, _ => DrawBenchScene.Build(host));

    public void Attach(MonoGameRenderer renderer)
    {
        _renderer = renderer;
        host.AddPhaseHandler(FramePhase.PlatformEvents, () =>
        {
            if (_watch.IsRunning)
            {
                _frameMs.Add(_watch.Elapsed.TotalMilliseconds);
                _drawCalls.Add(renderer.DrawCalls);
            }
            _watch.Restart();
        }, order: -1000);
        // The render phase alone: building the draw list and issuing it (the GPU may still be working after).
        host.AddPhaseHandler(FramePhase.Render, () => _render.Restart(), order: -1000);
        host.AddPhaseHandler(FramePhase.Render, () => _renderMs.Add(_render.Elapsed.TotalMilliseconds), order: 1000);
    }

    public void Report(TextWriter output)
    {
        // The first frames upload textures and fill glyph atlases; they are not the steady state.
        var steady = _frameMs.Skip(Math.Min(30, _frameMs.Count / 4)).OrderBy(x => x).ToList();
        if (steady.Count == 0) return;
        double mean = steady.Average(), p95 = steady[(int)Math.Min(steady.Count - 1, Math.Ceiling(steady.Count * 0.95) - 1)];
        double render = _renderMs.Skip(Math.Min(30, _renderMs.Count / 4)).DefaultIfEmpty(0).Average();
        output.WriteLine($"bench-render frames={steady.Count} mean={mean:0.00}ms p95={p95:0.00}ms drawcalls={_drawCalls.Skip(_drawCalls.Count / 4).Average():0} render-phase={render:0.00}ms");
    }
}
