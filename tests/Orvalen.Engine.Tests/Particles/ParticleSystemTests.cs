/*
 * Checks the particle simulation by counts and vertices: emission rate, bursts, the particle cap,
 * stopping, restarting, simulation space, time scale and argument checks. The System helper
 * configures a system before attaching it to a scene object, then test.Step advances the host by a
 * known number of frames of known length. Expected values follow from frames times frame length,
 * so changing either one means working out the numbers again.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestHost test = new();

    public ParticleSystemTests() => test.LoadScene("s");

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Runs the setup before AddComponent, so the system is already configured when it joins the
    /// scene and its first frame uses the test's values. Without a given object it creates one
    /// named "fx".
    /// </summary>
    private ParticleSystem System(Action<ParticleSystem> setup, SceneObject? on = null)
    {
        var system = new ParticleSystem();
        setup(system);
        (on ?? new SceneObject("fx")).AddComponent(system);
        return system;
    }

    // Steps of 1/8 s keep every time exact, so the counts have no rounding at their edges.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(12, 8)]
    [InlineData(16, 8)]
    [InlineData(20, 4)]
    [InlineData(24, 0)]
    public void A_steady_rate_fills_up_to_lifetime_then_dies_out_after_the_duration(int frames, int count)
    {
        // At 8 per second each 0.125 s frame emits one particle, and a lifetime of 1 s spans 8
        // frames, so the count levels off at 8. Emission ends after 16 frames (2 s). At frame 20
        // the particles from frames 13 to 16 are left, which gives 4, and at frame 24 none are.
        var system = System(s =>
        {
            s.Duration = 2;
            s.RateOverTime = 8;
            s.StartLifetime = 1;
        });

        test.Step(frames, 0.125);

        Assert.Equal(count, system.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_each_cycle_of_a_looping_system()
    {
        var system = System(s =>
        {
            s.Duration = 1;
            s.Looping = true;
            s.RateOverTime = 0;
            // The lifetime outlasts the 2.125 s of the test and the cap is far above the total, so
            // the counts can just grow and each jump is one burst.
            s.StartLifetime = 10;
            s.MaxParticles = 1000;
            s.AddBurst(0, 5);
            s.AddBurst(0.5f, 7);
        });
        var counts = new List<int>();

        for (var i = 0; i < 17; i++)
        {
            test.Step(1, 0.125);
            counts.Add(system.ParticleCount);
        }

        // The burst at 0 shows in frame 1 and the one at 0.5 s in frame 5. A cycle is 8 frames, so
        // they come again in frames 9 and 13, and frame 17 opens the third cycle: 5, 12, 17, 24,
        // 29.
        Assert.Equal([5, 5, 5, 5, 12, 12, 12, 12, 17, 17, 17, 17, 24, 24, 24, 24, 29], counts);
    }

    [Fact]
    public void The_maximum_count_caps_live_particles()
    {
        var system = System(s =>
        {
            s.RateOverTime = 0;
            s.MaxParticles = 20;
            s.AddBurst(0, 50);
        });

        test.Step();

        Assert.Equal(20, system.ParticleCount);
    }

    [Fact]
    public void A_one_shot_system_stops_playing_when_its_last_particle_dies()
    {
        var system = System(s =>
        {
            s.Duration = 0.2f;
            s.RateOverTime = 0;
            s.StartLifetime = 0.5f;
            s.AddBurst(0, 10);
        });

        // At 0.3 s the duration of 0.2 s is over but the particles, which live 0.5 s, are not. The
        // system therefore counts as playing although it no longer emits. At 0.7 s both have
        // ended.
        test.Step(3, 0.1);
        Assert.True(system.IsPlaying);
        Assert.False(system.IsEmitting);
        test.Step(4, 0.1);

        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_live_particles_die_out()
    {
        var system = System(s =>
        {
            s.Looping = true;
            s.RateOverTime = 20;
            s.StartLifetime = 0.5f;
        });
        test.Step(10, 0.05);
        var before = system.ParticleCount;

        system.Stop();
        test.Step(1, 0.05);

        Assert.False(system.IsPlaying);
        // The lower bound of 1 shows that Stop leaves live particles in place, and the upper bound
        // that no new ones are added. Ten more frames of 0.05 s then outlast the 0.5 s lifetime.
        Assert.InRange(system.ParticleCount, 1, before);
        test.Step(10, 0.05);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Deactivating_clears_and_activating_restarts_from_nothing_with_the_same_seed()
    {
        var system = System(s =>
        {
            s.Looping = true;
            s.RateOverTime = 0;
            s.Shape = ParticleShape.Sphere;
            s.StartSpeed = new ParticleRange(1, 3);
            s.AddBurst(0, 8);
            // Sphere directions and a speed range of 1 to 3 make the particles differ, so equal
            // snapshots require the restart to begin the random sequence again from this seed.
            s.Seed = 42;
        });
        test.Step(1, 0.1);
        // Copied after exactly one frame of life, before later steps move the particles. The
        // second snapshot is also taken one frame after activation, so both have the same age.
        var first = system.Particles.ToArray();
        test.Step(3, 0.1);

        system.SceneObject.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        test.Step(2, 0.1);
        system.SceneObject.SetActive(true);
        test.Step(1, 0.1);

        Assert.True(system.IsPlaying);
        Assert.Equal(first, system.Particles.ToArray());
    }

    /// <summary>
    /// With a start speed of 0 the particle does not move by itself, so the shift measured is what
    /// the parent's move of 10 along X passes on: all of it in local space, none in world space.
    /// </summary>
    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_follow_a_moving_parent_and_world_particles_stay(ParticleSimulationSpace space, float shift)
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("fx");
        child.Transform.SetParent(parent.Transform);
        var system = System(s =>
        {
            s.SimulationSpace = space;
            s.RateOverTime = 0;
            s.StartSpeed = 0;
            s.StartLifetime = 10;
            s.AddBurst(0, 1);
        }, child);
        test.Step(1, 0.1);
        var vertices = new ParticleVertex[4];
        system.WriteVertices(vertices, Vector3.UnitX, Vector3.UnitY);
        // Vertices 0 and 2 are opposite corners, so their midpoint is the centre of the quad
        // whatever its size.
        var before = (vertices[0].Position + vertices[2].Position) / 2;

        parent.Transform.Position = new Vector3(10, 0, 0);
        test.Step(1, 0.1);
        system.WriteVertices(vertices, Vector3.UnitX, Vector3.UnitY);
        var after = (vertices[0].Position + vertices[2].Position) / 2;

        Assert.Equal(shift, after.X - before.X, 4);
    }

    [Fact]
    public void Vertices_face_the_camera_and_carry_size_and_alpha_over_life()
    {
        var system = System(s =>
        {
            s.RateOverTime = 0;
            s.StartSpeed = 0;
            s.StartLifetime = 1;
            s.StartSize = 2;
            s.StartColor = new Color(1, 0, 0, 0.8f);
            s.SizeOverLifetime = (1, 0);
            s.AlphaOverLifetime = (1, 0);
            s.AddBurst(0, 1);
        });
        test.Step(2, 0.25);
        var v = new ParticleVertex[4];

        Assert.Equal(1, system.WriteVertices(v, Vector3.UnitX, Vector3.UnitZ));

        // The particle is a quarter through its life here: the frame that emits it does not age
        // it, and the second adds 0.25 s of 1 s. Size is 2 × 0.75 = 1.5, so the corners lie 0.75
        // from the centre along the two axes passed in, X and Z. Alpha is 0.8 × 0.75 = 0.6, while
        // red stays 1 because the fade does not touch it.
        Assert.Equal(new Vector3(-0.75f, 0, -0.75f), v[0].Position);
        Assert.Equal(new Vector3(0.75f, 0, 0.75f), v[2].Position);
        Assert.Equal(0.6f, v[0].Color.W, 4);
        Assert.Equal(1f, v[0].Color.X);
    }

    [Fact]
    public void Start_colour_set_while_playing_tints_live_particles()
    {
        var system = System(s =>
        {
            s.RateOverTime = 0;
            s.AddBurst(0, 1);
        });
        test.Step();
        var v = new ParticleVertex[4];

        // Set after the particle was born and with no step before the vertices are written, so the
        // colour must be read at writing time and not stored at birth.
        system.StartColor = new Color(0, 1, 0, 0.5f);
        system.WriteVertices(v, Vector3.UnitX, Vector3.UnitY);

        Assert.Equal(new Vector4(0, 1, 0, 0.5f), v[0].Color);
    }

    [Fact]
    public void Simulation_follows_the_time_scale()
    {
        var system = System(s =>
        {
            s.Duration = 5;
            s.RateOverTime = 10;
            s.StartLifetime = 5;
        });

        // Ten frames of 0.1 s at half speed make 0.5 s of simulated time, which at 10 per second
        // gives 5 particles. The 5 s lifetime keeps them all alive for the count.
        test.Host.Time.TimeScale = 0.5f;
        test.Step(10, 0.1);

        Assert.Equal(5, system.ParticleCount);
    }

    /// <summary>
    /// One bad assignment per case, each run on a new, unattached system, so the refusal must come
    /// from the setter or AddBurst itself and not from a later step. NaN, a zero duration and a
    /// range with one negative end are refused as well as plain negatives.
    /// </summary>
    public static TheoryData<Action<ParticleSystem>> Negative => new()
    {
        s => s.RateOverTime = -1,
        s => s.StartLifetime = -0.5f,
        s => s.StartLifetime = new ParticleRange(1, -1),
        s => s.StartSpeed = float.NaN,
        s => s.StartSize = -1,
        s => s.MaxParticles = -1,
        s => s.Duration = 0,
        s => s.Radius = -1,
        s => s.AddBurst(0, -3),
        s => s.AddBurst(-1, 3),
    };

    [Theory]
    [MemberData(nameof(Negative))]
    public void Negative_rates_lifetimes_and_counts_are_refused(Action<ParticleSystem> set) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => set(new ParticleSystem()));
}
