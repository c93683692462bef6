/*
 * Setup gives each system its particles in one burst, so the measured method only moves live
 * particles and writes their vertices, system after system, into one shared buffer.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>One frame of 41 particle systems with 100 live particles each: simulation and camera-facing vertices.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private GameHost? host;
    private readonly List<ParticleSystem> systems = [];
    /// <summary>
    /// Four entries for each of the 100 particles a system may hold.
    /// </summary>
    private readonly ParticleVertex[] vertices = new ParticleVertex[400];

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        for (var i = 0; i < 41; i++)
        {
            // No rate emission, and a lifetime that steps of 0.016 s reach only after 62.5 million
            // calls: the burst's particles outlive the run, and MaxParticles caps the count at
            // 100.
            var system = new ParticleSystem
            {
                RateOverTime = 0,
                Looping = true,
                StartLifetime = 1e6f,
                StartSpeed = new ParticleRange(0.5f, 2f),
                Shape = ParticleShape.Sphere,
                Gravity = 0.5f,
                SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World,
                MaxParticles = 100,
                Seed = (uint)i + 1,
            };
            system.AddBurst(0, 100);
            new SceneObject($"fx{i}").AddComponent(system);
            // Steps past time 0, so the burst is out before measuring starts.
            system.Simulate(0.016f);
            systems.Add(system);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int SimulateAndWriteVertices()
    {
        var written = 0;
        foreach (var system in systems)
        {
            system.Simulate(0.016f);
            written += system.WriteVertices(vertices, Vector3.UnitX, Vector3.UnitY);
        }
        return written;
    }
}
