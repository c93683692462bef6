/*
 * Drives the demo scene without a window, on a clock that moves only when the test advances it, so
 * positions, colours and toggles can be checked against exact times. Each step advances the clock
 * first and then runs a frame, which lets the scene's objects see the new time.
 */
using System.Numerics;
using Orvalen.Desktop.Demo;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_moves_pulses_and_blinks_on_a_manual_clock()
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        DemoScene.Register(host);
        host.Scenes.LoadAdditive(DemoScene.Name);
        // The objects are looked up, and their starting values taken, only after this frame, with
        // the clock not yet advanced.
        host.RunFrame();

        var mover = host.FindByName("Mover")!.Transform;
        var pulse = host.FindByName("Pulse")!.GetComponent<DemoRectangle>()!;
        var blinker = host.FindByName("Blinker")!;
        var start = mover.Position;
        var startColour = pulse.Colour;

        var positions = new List<Vector3>();
        var shown = new List<bool>();
        // Fifty steps of 0.1 s make 5 s; index i holds the state after (i + 1) / 10 seconds, so
        // positions[40] is at 4.1 s.
        for (var frame = 0; frame < 50; frame++)
        {
            clock.Advance(0.1);
            host.RunFrame();
            positions.Add(mover.Position);
            shown.Add(blinker.GetComponent<DemoRectangle>()!.Enabled);
        }

        Assert.NotEqual(start, positions[0]);
        // The loop takes 4 s: 4.1 s in it is just past its start corner again.
        Assert.True(Vector3.Distance(start, positions[40]) < 40f, $"at {positions[40]}");
        Assert.True(positions.Max(p => p.X) > 400 && positions.Max(p => p.Y) > 450);
        // The pulse swings there in 1 s and back in the next: 5.05 s in, it has just turned back.
        Assert.True(Vector4.Distance(DemoScene.PulseFrom, startColour) < 1e-4f);
        clock.Advance(0.05);
        host.RunFrame();
        Assert.True(Vector4.Distance(DemoScene.PulseTo, pulse.Colour) < 0.01f, $"colour {pulse.Colour}");
        Assert.Equal(5, blinker.GetComponent<Blinker>()!.Toggles);
        // Indices 9, 19, 29, 39 and 49 are the states at 1, 2, 3, 4 and 5 s, which alternate
        // starting with hidden.
        Assert.Equal([false, true, false, true, false], shown.Where((_, i) => i % 10 == 9));
    }
}
