namespace Orvalen.Engine;

/// <summary>A component the host steps once per frame in phase 5, after the tweens, on scaled time.</summary>
internal interface IFrameStepped
{
    void Step(float dt);
}

/// <summary>
/// The enabled components of one kind that a host steps in phase 5: timelines (order 10), then particles
/// (order 20), so a timeline that shows an effect this frame sees it simulated in the same frame.
/// </summary>
internal sealed class FrameSteppers<T> where T : Component, IFrameStepped
{
    private readonly List<T> items = [];
    private readonly GameHost host;

    private FrameSteppers(GameHost host, int order)
    {
        this.host = host;
        host.AddPhaseHandler(FramePhase.Tweens, Step, order);
    }

    public const int TimelineOrder = 10;
    public const int ParticleOrder = 20;

    /// <summary>The host's stepper for this kind, registered at <paramref name="order"/> on first use.</summary>
    public static FrameSteppers<T> For(GameHost host, int order) => host.FindService<FrameSteppers<T>>() ?? Make(host, order);

    // Apart, so the closure over the order is made only on first use, not on every enable and disable.
    private static FrameSteppers<T> Make(GameHost host, int order) => host.GetService(h => new FrameSteppers<T>(h, order));

    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        if (!items.Contains(item))
            items.Add(item);
    }

    public void Remove(T item) => items.Remove(item);

    private void Step()
    {
        var dt = host.Time.DeltaTime;
        for (var i = 0; i < items.Count; i++)
        {
            // A destroyed object is dead at once but hears its disabled hook only in phase 8.
            if (items[i].IsActiveAndEnabled)
                items[i].Step(dt);
        }
    }
}
