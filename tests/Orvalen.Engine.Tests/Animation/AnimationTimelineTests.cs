/*
 * Drives AnimationTimeline through a small state machine of card clips and checks which state it
 * is in, which events it fired and what its tracks wrote. Tests set triggers on the timeline, then
 * move the clock with test.Step(frames, seconds), because triggers and clip ends are acted on in
 * frames rather than at the call. Cards() builds the three-state graph that most tests share, and
 * Relay on the same object records event calls in order. Log captures cover destruction and
 * unknown names, where the outcome shows only in what is or isn't logged.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Animation;

public sealed class AnimationTimelineTests : IDisposable
{
    private readonly TestHost test = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets its own host and a loaded scene
    /// before its body creates objects.
    /// </summary>
    public AnimationTimelineTests() => test.LoadScene("s");

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Event names in the timeline are matched to these method names, so renaming a method here
    /// breaks the strings in Cards(). One shared list keeps the order across the different methods,
    /// and the index is written into the text so that the int argument can be checked too.
    /// </summary>
    public sealed class Relay : Component
    {
        public List<string> Heard { get; } = [];
        public void CardDealed() => Heard.Add("CardDealed");
        public void PlayRareCardEffect(int index) => Heard.Add($"PlayRareCardEffect {index}");
        public void CardsAnimationComplete() => Heard.Add("CardsAnimationComplete");
    }

    /// <summary>
    /// Idle goes to Deal on StartCardsAnimation, Deal goes to Shown with no trigger when its clip
    /// ends, and Shown goes back to Idle on EndCardsAnimation. Only Deal has events, so whatever
    /// Relay hears comes from that clip.
    /// </summary>
    private (AnimationTimeline Timeline, Relay Relay) Cards()
    {
        var so = new SceneObject("Cards");
        var relay = so.AddComponent<Relay>();
        var timeline = new AnimationTimeline();
        timeline.AddState("Idle", 1, loop: true);
        var deal = timeline.AddState("Deal", 1);
        // Puts two events at each of 0.1, 0.25, 0.4, 0.55 and 0.7 s, the effect added before the
        // deal. With the closing event at 1 s, one pass through Deal makes 5 * 2 + 1 = 11 calls.
        for (var i = 0; i < 5; i++)
            deal.Event(0.1f + 0.15f * i, "PlayRareCardEffect", i).Event(0.1f + 0.15f * i, "CardDealed");
        deal.Event(1f, "CardsAnimationComplete");
        timeline.AddState("Shown", 1, loop: true);
        timeline.AddTransition("Idle", "Deal", "StartCardsAnimation");
        timeline.AddTransition("Deal", "Shown");
        timeline.AddTransition("Shown", "Idle", "EndCardsAnimation");
        so.AddComponent(timeline);
        return (timeline, relay);
    }

    [Fact]
    public void Events_fire_once_in_time_order_with_their_int_even_when_one_frame_passes_several()
    {
        var (timeline, relay) = Cards();
        timeline.SetTrigger("StartCardsAnimation");

        // One 0.3 s frame takes the trigger and also moves Deal to 0.3 s, passing the events at
        // 0.1 and 0.25. Events with equal times come in the order they were added.
        test.Step(1, 0.3);
        Assert.Equal(["PlayRareCardEffect 0", "CardDealed", "PlayRareCardEffect 1", "CardDealed"], relay.Heard);
        test.Step(4, 0.3);

        // Eleven calls over five frames show that none was repeated or dropped, the one exactly at
        // the clip's end included. Index 8 opens the fifth pair, hence effect 4.
        Assert.Equal(11, relay.Heard.Count);
        Assert.Equal("PlayRareCardEffect 4", relay.Heard[8]);
        Assert.Equal("CardsAnimationComplete", relay.Heard[^1]);
        Assert.Equal("Shown", timeline.CurrentStateName);
    }

    [Fact]
    public void A_clip_end_transition_follows_the_clip()
    {
        var (timeline, _) = Cards();
        timeline.SetTrigger("StartCardsAnimation");

        test.Step(1, 0.25);
        Assert.Equal("Deal", timeline.CurrentStateName);
        // Three more frames bring Deal to 4 * 0.25 = 1 s, exactly its length, and it is still the
        // current state. The move to Shown comes in the next frame.
        test.Step(3, 0.25);
        Assert.Equal("Deal", timeline.CurrentStateName);
        test.Step(1, 0.25);

        Assert.Equal("Shown", timeline.CurrentStateName);
    }

    [Fact]
    public void Two_triggers_set_in_one_frame_act_in_two_frames()
    {
        var (timeline, relay) = Cards();
        timeline.SetTrigger("StartCardsAnimation");
        // Five frames of 0.25 s are needed to get from Idle through Deal to Shown; the sixth shows
        // that Shown holds while no trigger is set.
        test.Step(6, 0.25);
        Assert.Equal("Shown", timeline.CurrentStateName);
        relay.Heard.Clear();

        timeline.SetTrigger("EndCardsAnimation");
        timeline.SetTrigger("StartCardsAnimation");
        // Only one transition is taken in a frame: the first goes from Shown to Idle and leaves
        // StartCardsAnimation pending, the second uses it up to enter Deal. The frames are 0.05 s
        // long so that Deal stays short of its first event at 0.1 s and Heard remains empty.
        test.Step(1, 0.05);
        Assert.Equal("Idle", timeline.CurrentStateName);
        Assert.True(timeline.IsTriggerSet("StartCardsAnimation"));
        test.Step(1, 0.05);

        Assert.Equal("Deal", timeline.CurrentStateName);
        Assert.False(timeline.IsTriggerSet("StartCardsAnimation"));
        Assert.Empty(relay.Heard);
    }

    [Fact]
    public void A_trigger_stays_pending_until_a_transition_takes_it_or_it_is_cleared()
    {
        var (timeline, _) = Cards();
        // Idle has no transition on this trigger, so nothing can take it and it must still be set
        // after five frames.
        timeline.SetTrigger("EndCardsAnimation");

        test.Step(5, 0.1);
        Assert.Equal("Idle", timeline.CurrentStateName);
        Assert.True(timeline.IsTriggerSet("EndCardsAnimation"));

        // Left pending, this trigger would take Shown back to Idle as soon as Deal had ended.
        // Twelve frames of 0.1 s outlast the one-second clip, so the final state depends on the
        // reset.
        timeline.ResetTrigger("EndCardsAnimation");
        timeline.SetTrigger("StartCardsAnimation");
        test.Step(12, 0.1);

        Assert.Equal("Shown", timeline.CurrentStateName);
    }

    [Fact]
    public void Looping_clips_fire_their_events_on_every_pass()
    {
        var so = new SceneObject("pulse");
        var relay = so.AddComponent<Relay>();
        var timeline = new AnimationTimeline();
        timeline.AddState("Beat", 0.5f, loop: true).Event(0, "CardDealed");
        so.AddComponent(timeline);

        // The clock runs for 1.25 s over a 0.5 s clip, so the event at time 0 is due at 0, 0.5 and
        // 1 s: three calls, with the very first pass counted.
        test.Step(5, 0.25);

        Assert.Equal(3, relay.Heard.Count);
    }

    [Fact]
    public void Tracks_write_interpolated_positions_rotations_scales_alpha_and_stepped_activity()
    {
        var root = new SceneObject("Case");
        var lid = new SceneObject("Lid");
        lid.Transform.SetParent(root.Transform, keepWorldPose: false);
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(lid.Transform, keepWorldPose: false);
        var group = root.AddComponent<CanvasGroup>();
        var timeline = new AnimationTimeline();
        var open = timeline.AddState("Open", 1);
        // Track paths are relative to the timeline's own object: an empty path is that object, and
        // "Lid/Glow" goes down through its children by name.
        open.Track("Lid", TimelineProperty.LocalPosition).Key(0, Vector3.Zero).Key(1, new Vector3(0, 2, 0));
        open.Track("Lid", TimelineProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1, new Vector3(0, 0, 90));
        open.Track("", TimelineProperty.LocalScale).Key(0, Vector3.One).Key(1, new Vector3(3, 3, 3));
        open.Track("", TimelineProperty.CanvasGroupAlpha).Key(0, 0f).Key(1, 1f);
        open.Track("Lid/Glow", TimelineProperty.Active).Key(0, false).Key(0.75f, true);
        root.AddComponent(timeline);

        // Two frames reach 0.5 s, halfway between the keys at 0 and 1, so each interpolated value
        // is the midpoint: height 1, angle 45, scale 2, alpha 0.5. Activity isn't blended but
        // holds the last key passed, so Glow stays off until 0.75 s and is on at 0.8 s.
        test.Step(2, 0.25);

        Assert.Equal(new Vector3(0, 1, 0), lid.Transform.LocalPosition);
        Assert.Equal(45f, lid.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.False(glow.ActiveSelf);
        test.Step(1, 0.3);
        Assert.True(glow.ActiveSelf);
    }

    [Fact]
    public void Deactivating_returns_to_the_entry_state_and_its_pose()
    {
        var (timeline, _) = Cards();
        var track = timeline.EntryState!.Track("", TimelineProperty.LocalPosition).Key(0, Vector3.Zero);
        timeline.SetTrigger("StartCardsAnimation");
        test.Step(3, 0.25);
        // Moves the object away from the entry pose while Deal is playing, so that a zero position
        // afterwards can only come from the entry state's key being written again.
        timeline.Transform.LocalPosition = new Vector3(5, 5, 5);

        timeline.SceneObject.SetActive(false);
        // No frame is stepped after this, so state, time and pose must all be reset by the switch
        // off and on itself.
        timeline.SceneObject.SetActive(true);

        Assert.Equal("Idle", timeline.CurrentStateName);
        Assert.Equal(0f, timeline.StateTime);
        Assert.Equal(Vector3.Zero, timeline.Transform.LocalPosition);
        Assert.Equal(1, track.KeyCount);
    }

    [Fact]
    public void Destroying_a_playing_timeline_ends_it_quietly()
    {
        var (timeline, _) = Cards();
        // The key gives the timeline a transform to write to, so that a write after destruction
        // would have a target that is gone.
        timeline.EntryState!.Track("", TimelineProperty.LocalPosition).Key(0, Vector3.One);
        test.Step();
        using var log = Logger.Capture();

        SceneObject.Destroy(timeline.SceneObject);
        // Two frames follow the destruction so that work put off to a later frame would also show
        // up in the log.
        test.Step(2);

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Unknown_triggers_and_states_are_logged_and_ignored()
    {
        var (timeline, _) = Cards();
        using var log = Logger.Capture();

        // Each of these three calls must log one alert and change nothing. No transition in
        // Cards() names "Nope", so it isn't kept pending, unlike a known trigger that merely has
        // no use in the current state.
        timeline.SetTrigger("Nope");
        timeline.Play("Nowhere");
        timeline.AddTransition("Idle", "Nowhere", "X");
        test.Step();

        Assert.Equal("Idle", timeline.CurrentStateName);
        Assert.False(timeline.IsTriggerSet("Nope"));
        Assert.Equal(3, log.At(LogLevel.LogAlert).Count);
    }
}
