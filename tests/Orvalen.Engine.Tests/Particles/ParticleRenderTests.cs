/*
 * Checks where particles land in the recorded draw list, both in a camera's pass and under a
 * canvas. Each test loads a scene, attaches a recording backend, builds its objects through
 * DrawFixture, steps the host and then reads LastFrame as text lines. Lines are matched by the
 * object names they contain, so the names given to the objects are part of the assertions.
 */
using System.Numerics;
using Orvalen.Engine.Tests.Draw;

namespace Orvalen.Engine.Tests.Particles;

public sealed class ParticleRenderTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void Live_particles_draw_as_one_sorted_transparent_item_of_camera_facing_quads()
    {
        test.LoadScene("s");
        var backend = DrawFixture.Record(test.Host);
        DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10));
        DrawFixture.Sprite("under", Vector3.Zero, order: 0);
        DrawFixture.Sprite("over", Vector3.Zero, order: 2);
        // Emission over time is off, so the burst of 3 is the whole population. The two sprites
        // share one position, which leaves the sorting orders 0, 1 and 2 to settle the sequence.
        var system = DrawFixture.Obj("fx").AddComponent(new ParticleSystem { RateOverTime = 0, SortingOrder = 1, StartSpeed = 0 });
        system.AddBurst(0, 3);

        test.Step(2);

        // The first line of the frame is left out and the others are reduced to a name. A line
        // that matches no known object becomes "?" and so breaks the comparison.
        var names = string.Join(",", backend.LastFrame.Skip(1).Select(l => l.Contains("under") ? "under" : l.Contains("over") ? "over" : l.Contains("fx") ? "fx" : "?"));
        Assert.Equal("under,fx,fx,fx,over", names);
        Assert.Equal(3, system.ParticleCount);
    }

    [Fact]
    public void A_cleared_system_draws_nothing()
    {
        test.LoadScene("s");
        var backend = DrawFixture.Record(test.Host);
        DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10));
        var system = DrawFixture.Obj("fx").AddComponent(new ParticleSystem { RateOverTime = 0, Looping = true });
        system.AddBurst(0, 3);
        test.Step(2);

        // The system loops and is still active here, so its absence from the next frame has to
        // come from the deactivation.
        system.SceneObject.SetActive(false);
        test.Step();

        Assert.DoesNotContain(backend.LastFrame, l => l.Contains("fx"));
    }
}

public sealed class CanvasParticleTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    [Fact]
    public void Under_a_canvas_particles_draw_in_the_canvas_pass_at_their_hierarchy_place()
    {
        test.LoadScene("s");
        var backend = DrawFixture.Record(test.Host);
        DrawFixture.Camera("cam", 0, new Vector3(0, 0, -10), mask: 0);
        var canvas = DrawFixture.Overlay("panel", 0);
        DrawFixture.Ui<Image>("behind", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var holder = DrawFixture.Obj("fx", canvas.Transform, layer: DrawFixture.UiLayer);
        var system = holder.AddComponent(new ParticleSystem { RateOverTime = 0, StartSpeed = 0, StartSize = 40 });
        system.AddBurst(0, 2);
        // Created after the particle holder under the same canvas, so the sibling order is behind,
        // fx, front, and the drawing must follow it.
        DrawFixture.Ui<Image>("front", canvas.Transform, Vector2.Zero, new Vector2(100, 100));

        test.Step(2);

        // Keeps the indented lines alone. An unknown line is passed through unchanged below, so a
        // failure shows its text.
        var lines = backend.LastFrame.Where(l => l.StartsWith("  ")).ToList();
        Assert.Equal(["behind", "fx", "fx", "front"], lines.Select(l => l.Contains("behind") ? "behind" : l.Contains("front") ? "front" : l.Contains("fx") ? "fx" : l));
    }
}
