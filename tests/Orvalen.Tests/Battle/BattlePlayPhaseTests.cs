/*
 * Drives the duel screen through a scripted tutorial duel and checks what the play phase, a death,
 * input locks and tutorial pointers do to it. TutorialDuel builds the world and waits until the
 * duel's events are handled; tests then call Game.Instance, directly or through Queue, and read
 * the HUD heights, the gesture switch, the sun and moon marker and the recorded calls of the
 * overlays. Game.Instance is shared state that belongs to the running world, so it may be used
 * only after TutorialDuel has returned.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>The duel screen in the running duel: the play phase, the own seat's death, the input lock's owners, the marker and the tutorial pointers.</summary>
public sealed class BattlePlayPhaseTests
{
    // A tutorial duel whose scripted room has arrived: the handlers are subscribed, nothing is connected.
    private static DuelScreenWorld TutorialDuel()
    {
        var w = new DuelScreenWorld(PlayerState.Tutorial, frameSeconds: 0.1);
        w.QueueRoom();
        w.Driver.Until("the duel's events are handled", () => w.Shell.Calls.Count > 0, 10);
        return w;
    }

    /// <summary>
    /// Runs the action from the screen's command queue, then gives it five frames, or 0.5 s, so
    /// that the movements it starts have ended before the caller looks.
    /// </summary>
    private static void Queue(DuelScreenWorld w, Action action)
    {
        w.Controller.Commands += action;
        w.Driver.Frames(5);
    }

    private static (float Panel, float Bar) Hud(DuelScreenWorld w) =>
        (w.PlayerUI.LocalPosition.Y, w.Controller.playerUIBar!.LocalPosition.Y);

    [Theory]
    [InlineData("the phase ends")]
    [InlineData("the own seat dies mid-phase")]
    public void The_HUD_rises_with_the_play_phase_and_its_end_or_the_own_death_closes_the_overlays_lowers_it_and_stops_the_marker(string end)
    {
        using var w = TutorialDuel();
        Assert.Equal((-300f, -0.67f), Hud(w));

        Queue(w, () => Game.Instance.StartPlayPhase(60));
        Assert.Equal((-150f, 0f), Hud(w));
        Assert.True(w.Gestures.IsAllOff);
        Assert.NotNull(w.Controller.sunMoonMark.Running);

        // Switched on by hand after the phase start turned gestures off; otherwise the later check
        // for off would pass without the phase end doing anything.
        w.Gestures.AllOn("the play phase's cards");
        if (end == "the phase ends") Queue(w, () => Game.Instance.EndPlayPhase());
        else Queue(w, () => Game.Instance.PlayerEntrant!.Dead());
        // The lowered bar rests at -0.9, which is not the -0.67 it had before the first phase.
        Assert.Equal((-300f, -0.9f), Hud(w));
        Assert.True(w.Gestures.IsAllOff);
        Assert.Equal(["piled close"], w.PiledCards.Calls);
        Assert.Equal(["list close"], w.CardList.Calls);
        Assert.Null(w.Controller.sunMoonMark.Running);
    }

    [Fact]
    public void A_phase_starting_with_the_own_seat_dead_leaves_the_HUD_but_switches_gestures_off_and_runs_the_marker()
    {
        using var w = TutorialDuel();
        Queue(w, () => Game.Instance.PlayerEntrant!.Dead());
        // Taken after the death has lowered the HUD, so the comparison shows that the phase start
        // did not raise it again.
        var before = Hud(w);
        w.Gestures.AllOn("test");

        Queue(w, () => Game.Instance.StartPlayPhase(60));

        Assert.Equal(before, Hud(w));
        Assert.True(w.Gestures.IsAllOff);
        Assert.NotNull(w.Controller.sunMoonMark.Running);
    }

    /// <summary>
    /// Half way through its 25 s rise the sun stands at -60 + 50 = -10; it holds at 40 until 35 s
    /// and is down again at 60 s. The moon then does the same from 60 to 120 s, passing -50 + 40 =
    /// -10 at 72.5 s. At 132.5 s the loop has wrapped to its 12.5 s state.
    /// </summary>
    public static TheoryData<double, float, float> Heights => new()
    {
        // seconds into the phase -> sun and moon heights (sun -60 to 40, moon -50 to 30; 25 s moves, 10 s holds)
        { 0, -60, -50 },
        { 12.5, -10, -50 },
        { 25, 40, -50 },
        { 35, 40, -50 },
        { 60, -60, -50 },
        { 72.5, -60, -10 },
        { 85, -60, 30 },
        { 95, -60, 30 },
        { 120, -60, -50 },
        { 132.5, -10, -50 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_sun_and_the_moon_take_turns_in_a_120_s_loop(double seconds, float sun, float moon)
    {
        using var w = TutorialDuel();
        // Called outside the queue: the marker's loop exists as soon as the call returns, so it
        // can be read two lines below.
        Game.Instance.StartPlayPhase(60);
        var mark = w.Controller.sunMoonMark;
        var loop = mark.Running!;
        // The small margin absorbs the error of summed frame times; 1500 frames are 150 s, enough
        // for the longest case of 132.5 s.
        w.Driver.Until($"{seconds} s of the loop have played", () => loop.Elapsed >= seconds - 1e-4, 1500);

        // The sun covers 100 units in 25 s, or about 0.4 in a frame, so the tolerance of 0.6
        // allows for stopping one frame late.
        Assert.Equal(sun, mark.SunImage!.LocalPosition.Y, 0.6f);
        Assert.Equal(moon, mark.MoonImage!.LocalPosition.Y, 0.6f);
    }

    [Fact]
    public void A_phase_end_kills_the_marker_where_it_stands()
    {
        using var w = TutorialDuel();
        Queue(w, () => Game.Instance.StartPlayPhase(60));
        var mark = w.Controller.sunMoonMark;
        w.Driver.Frames(100);
        Game.Instance.EndPlayPhase();
        float sun = mark.SunImage!.LocalPosition.Y;
        // After about 10 s of a rise of 4 units a second the sun is near -20, clearly between its
        // end positions, so a jump to either end would be noticed.
        Assert.InRange(sun, -30f, 0f);

        w.Driver.Frames(30, 1.0);
        Assert.Equal(sun, mark.SunImage.LocalPosition.Y);
        Assert.Equal(-50f, mark.MoonImage!.LocalPosition.Y);
        Assert.Null(mark.Running);
    }

    /// <summary>
    /// The switch holds one state and the latest action decides it. In "lock list unlock" the
    /// unlock turns gestures on even though the list had turned them off, and in "start lock unlock
    /// end" they are on until the phase ends.
    /// </summary>
    [Theory]
    // Steps, each followed by a few frames -> the gesture switch after each ("off" or "on").
    [InlineData("lock unlock", "off on")]
    [InlineData("lock list unlock", "off off on")]
    [InlineData("lock start unlock", "off off on")]
    [InlineData("start lock unlock end", "off off on off")]
    [InlineData("dialog lock unlock", "on off on")]
    public void The_gesture_switch_follows_its_owners_in_the_order_they_act(string steps, string states)
    {
        using var w = TutorialDuel();
        // The card list here just records its calls, so the test supplies the switching off that
        // goes with an opening overlay.
        w.CardList.OnOpen = () => w.Gestures.AllOff("overlay");
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "lock": Queue(w, () => Game.Instance.IncUntouchableCount()); break;
                case "unlock": Queue(w, () => Game.Instance.DecUntouchableCount()); break;
                case "list": w.Controller.BeginBattleCardListView([1, 2], "title", "caption"); break;
                case "start": Queue(w, () => Game.Instance.StartPlayPhase(60)); break;
                case "end": Queue(w, () => Game.Instance.EndPlayPhase()); break;
                case "dialog": w.Gestures.AllOn("dialog"); break;
            }
            w.Driver.Frames(3);
            seen.Add(w.Gestures.IsAllOff ? "off" : "on");
        }
        Assert.Equal(states, string.Join(" ", seen));
    }

    [Fact]
    public void A_server_lock_off_acts_at_once_ahead_of_a_phase_start_still_waiting_in_the_queue()
    {
        using var w = TutorialDuel();
        Queue(w, () => Game.Instance.IncUntouchableCount());
        // The wait is appended first, so the phase start queues up behind it while the unlock
        // takes effect at once. After Queue's 0.5 s gestures are still on; ten more frames pass
        // the 1 s wait and the phase start turns them off.
        Queue(w, () =>
        {
            w.Controller.AddTween(Tweens.Wait(1f));
            Game.Instance.StartPlayPhase(60);
            Game.Instance.DecUntouchableCount();
        });
        Assert.False(w.Gestures.IsAllOff);
        w.Driver.Frames(10);
        Assert.True(w.Gestures.IsAllOff);
    }

    [Fact]
    public void The_tap_pointer_plays_and_stops_at_its_place()
    {
        using var w = TutorialDuel();
        var at = new Vector3(1, 2, 3);
        w.Controller.PlayTutorialMarkEffect(at);
        w.Controller.StopTutorialMarkEffect();

        Assert.Equal(at, w.TapEffect.Transform.Position);
        Assert.Equal(["play 36", "stop 36"], w.TapEffect.Calls);
    }

    [Fact]
    public void The_card_pointer_loops_a_raised_path_and_a_turn_and_a_second_one_kills_the_first_ones_loops()
    {
        using var w = TutorialDuel();
        var c = w.Controller;
        var pointer = w.CardEffect.Transform;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        c.PlayTutorialCardEffect(new Vector3(0, 0, 0), Quaternion.Identity, new Vector3(10, 0, 0), turned);
        Assert.Equal(Vector3.Zero, pointer.LocalPosition);
        w.Driver.Frames(10);
        // Both end points have a height of 0, so a straight path would stay there; a height above
        // 1 shows the arc.
        Assert.True(pointer.LocalPosition.Y > 1f, $"raised mid-path: {pointer.LocalPosition}");
        Assert.InRange(pointer.LocalPosition.X, 1f, 9f);

        var start = new Vector3(0, 0, 20);
        c.PlayTutorialCardEffect(start, Quaternion.Identity, new Vector3(0, 0, 30), turned);
        Assert.Equal(start, pointer.LocalPosition);
        w.Driver.Frames(30);
        // The second path runs along X = 0. A first loop still running would pull the pointer
        // towards X = 10.
        Assert.Equal(0f, pointer.LocalPosition.X, 1e-3f);
        Assert.InRange(pointer.LocalPosition.Z, 20f, 30f);

        c.StopTutorialCardEffect();
        // KillTweens returns how many tweens it ended, so 0 means that stopping had already
        // removed both the path and the turn.
        Assert.Equal(0, pointer.KillTweens());
        Assert.Equal(["play 37", "play 37", "stop 37"], w.CardEffect.Calls);
    }
}
