/*
 * Keeps the timelines added for one host and, in each Tweens phase, steps them in adding order
 * with that frame's DeltaTime; callers get the runner through For, since the constructor that
 * hooks the phase is private.
 */
namespace Orvalen.Engine;

/// <summary>The host's timeline step, in phase 5 after the tweens and before the particles, on scaled time.</summary>
internal sealed class TimelineRunner
{
    private readonly List<AnimationTimeline> _timelines = [];
    private readonly GameHost _host;

    private TimelineRunner(GameHost host)
    {
        _host = host;
        host.AddPhaseHandler(FramePhase.Tweens, Step, order: 10);
    }

    public static TimelineRunner For(GameHost host) => host.GetService(static h => new TimelineRunner(h));

    public void Add(AnimationTimeline timeline)
    {
        // A timeline listed twice would advance twice per frame.
        if (!_timelines.Contains(timeline))
            _timelines.Add(timeline);
    }

    public void Remove(AnimationTimeline timeline) => _timelines.Remove(timeline);

    private void Step()
    {
        var dt = _host.Time.DeltaTime;
        for (var i = 0; i < _timelines.Count; i++)
            _timelines[i].Step(dt);
    }
}
