/*
 * Gives a tween test its surroundings: the constructor claims the main thread and then makes a new
 * seeded engine current, and Dispose releases both in reverse order.
 */
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Tweening;

/// <summary>A main thread with its own tween engine, stepped by hand.</summary>
internal sealed class TweenRig : IDisposable
{
    private readonly IDisposable claim;
    private readonly IDisposable scope;

    public TweenRig(int seed = 1)
    {
        claim = MainThread.Claim();
        Engine = new TweenEngine { Random = new Random(seed) };
        scope = Engine.MakeCurrent();
    }

    public TweenEngine Engine { get; }

    /// <summary>
    /// Unscaled time follows dt unless given, so Step(0f, 0.5f) moves only unscaled tweens.
    /// </summary>
    public void Step(float dt, float? unscaled = null) => Engine.Update(dt, unscaled ?? dt);

    public void Steps(int count, float dt)
    {
        for (int i = 0; i < count; i++) Step(dt);
    }

    public void Dispose()
    {
        scope.Dispose();
        claim.Dispose();
    }
}
