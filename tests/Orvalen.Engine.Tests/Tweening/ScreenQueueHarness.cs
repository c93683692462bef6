using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

/// <summary>
/// A screen's action queue in miniature, built only on the tween engine: two action lists, a main
/// sequence that each action waits behind, and named lanes. A frame is the queue's step followed by
/// the tween update, as in the host's phases.
/// </summary>
internal sealed class ScreenQueueHarness(TweenRig rig)
{
    private readonly Dictionary<string, Sequence> lanes = [];
    private Sequence? main;
    private bool paused;

    public Queue<Action?> Commands { get; private set; } = new();

    public Queue<Action?> PauseCommands { get; private set; } = new();

    /// <summary>The frame being run; the screen's first frame is 0.</summary>
    public int Frame { get; private set; } = -1;

    public void BeginScreen() => main = Tweens.Sequence();

    public void AddTween(Tween t) => Main().Append(t);

    public void AddFunc(Action cb) => Main().AppendCallback(cb);

    public void AddTween(Tween t, string lane) => Lane(lane).Append(t);

    public void SetPause(bool on)
    {
        if (on) Commands.Enqueue(() => paused = true);
        else PauseCommands.Enqueue(() => paused = false);
    }

    public void Abort()
    {
        Commands = new();
        PauseCommands = new();
    }

    /// <summary>One frame: <paramref name="before"/> (handlers of earlier phases), the queue step, the tween update.</summary>
    public void RunFrame(Action? before = null)
    {
        Frame++;
        before?.Invoke();
        StepFrame();
        rig.Step(0.1f);
    }

    private void StepFrame()
    {
        var active = paused ? PauseCommands : Commands;
        if (active.Count == 0) return;
        if (main is null)
        {
            TakeAndRun();
            return;
        }
        if (!main.IsActive) main = Tweens.Sequence();
        main.AppendCallback(TakeAndRun);
    }

    private void TakeAndRun()
    {
        var list = paused ? PauseCommands : Commands;
        if (list.TryDequeue(out var action)) action?.Invoke();
    }

    private Sequence Main()
    {
        if (main is null || main.IsComplete) main = Tweens.Sequence();
        return main;
    }

    // Each item waits for what the lane still has to play, then plays.
    private Sequence Lane(string name)
    {
        float wait = lanes.TryGetValue(name, out var last) ? last.FullDuration - last.Elapsed : 0f;
        var next = Tweens.Sequence().AppendInterval(Math.Max(0, wait));
        lanes[name] = next;
        return next;
    }
}
