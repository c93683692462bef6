/*
 * Steps the systems registered through Add: the constructor hooks Step into the host's Tweens
 * phase, and Step passes the host's current DeltaTime to each Simulate.
 */
namespace Orvalen.Engine;

/// <summary>The host's particle step: every enabled system, in phase 5 after the tweens, on scaled time.</summary>
internal sealed class ParticleSimulator
{
    private readonly List<ParticleSystem> _systems = [];
    private readonly GameHost _host;

    private ParticleSimulator(GameHost host)
    {
        _host = host;
        host.AddPhaseHandler(FramePhase.Tweens, Step, order: 20);
    }

    public static ParticleSimulator For(GameHost host) => host.GetService(static h => new ParticleSimulator(h));

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public void Add(ParticleSystem system)
    {
        // A second entry would age the system twice per step.
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    private void Step()
    {
        var dt = _host.Time.DeltaTime;
        // The count is read again on each pass, so a system added during the loop is still stepped
        // in it.
        for (var i = 0; i < _systems.Count; i++)
            _systems[i].Simulate(dt);
    }
}
