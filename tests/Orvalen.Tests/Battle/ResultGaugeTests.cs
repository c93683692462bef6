/*
 * Runs the result screen's gauges frame by frame on the manual clock and compares what they write
 * to the avatar, and when, with worked cases. SetData loads the old level, the old points and the
 * gain; a routine then animates the gauge until Finished. Gauges 0 to 2 belong to characters and
 * gauge 3 to the avatar's rank, where a smaller number is the better rank. Times are checked
 * within a few frames, since a routine can only act on a frame.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Battle.ResultWorld;

namespace Orvalen.Tests.Battle;

/// <summary>The result gauges on the screen's own views: what each writes into the avatar, and when its label steps.</summary>
public sealed class ResultGaugeTests
{
    /// <summary>
    /// One gauge run. <see cref="Steps"/> are the label's new texts with the seconds at which they show; <see cref="Seconds"/>
    /// is when the write happens (null: no write within a minute).
    /// </summary>
    public sealed record GaugeCase(string Name, bool Rank, int Id, int OldLv, int OldExp, int Add, float? TapAt,
        (int Lv, int Exp)? Written, float? Seconds, (string Text, float At)[] Steps)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// A gain carries over the level's size: level 3 holds 170, so 150 + 100 gives level 4 with 80.
    /// A loss borrows from the level below: 20 - 50 leaves -30, and level 2 holds 60, giving 30.
    /// Ranks count the other way: rank 5 holds 18, so 10 + 20 promotes to rank 4 with 12. Points
    /// stop at 0 on level 1 and rank 13. A promotion goes on by itself after about half a minute
    /// without a press, but a demotion waits for one, so its untapped case expects no write.
    /// </summary>
    public static TheoryData<GaugeCase> Gauges() =>
    [
        new("level 3 with 150 gains 100", false, 3, 3, 150, 100, null, (4, 80), 2.12f, [("4", 1.86f)]),
        new("a gain of 0", false, 3, 3, 150, 0, null, (3, 150), 0.04f, []),
        new("level 10 keeps its level", false, 3, 10, 500, 300, null, (10, 800), 0.04f, []),
        new("character 0", false, 0, 0, 0, 40, null, null, 0f, []),
        new("level 3 with 20 loses 50", false, 3, 3, 20, -50, null, (2, 30), 0.66f, [("2", 0.14f)]),
        new("level 1 with 10 loses 50", false, 3, 1, 10, -50, null, (1, 0), 0.36f, []),
        new("rank 5 with 10 gains 20, tapped", true, 0, 5, 10, 20, 5f, (4, 12), 6.0f, [("4", 5.5f)]),
        new("rank 5 with 10 gains 20, untapped", true, 0, 5, 10, 20, null, (4, 12), 34.37f, [("4", 33.87f)]),
        new("rank 12 with 1 loses 3", true, 0, 12, 1, -3, 3f, (13, 1), 4.29f, [("13", 0.27f)]),
        new("rank 12 with 1 loses 3 waits for a press", true, 0, 12, 1, -3, null, null, null, [("13", 0.27f)]),
        new("rank 13 with 2 loses 5", true, 0, 13, 2, -5, null, (13, 0), 1.04f, []),
        new("rank 20 is outside the table", true, 0, 20, 5, 10, null, (20, 15), 0.04f, []),
        new("rank -1 is outside the table", true, 0, -1, 5, -10, null, (-1, 0), 0.04f, []),
    ];

    [Theory]
    [MemberData(nameof(Gauges))]
    public void A_gauge_writes_what_it_counted_and_steps_its_label_on_time(GaugeCase c)
    {
        using var w = new ResultWorld();
        // A marker that no rank case writes: finding (7, 7) at the end proves the rank was left
        // alone.
        w.Avatar.UpdateAvatarRank(7, 7);
        // Character 0 is not entered here, so the last check can tell that the gauge did not
        // create it.
        if (c.Id > 0) w.Avatar.UpdateCharacterLevel(c.Id, c.OldLv, c.OldExp, 0);
        var g = w.Gauges[c.Rank ? 3 : 0];
        if (c.Rank) g.SetData(c.OldLv, c.OldExp, c.Add);
        else g.SetData(c.Id, c.OldLv, c.OldExp, c.Add);
        var start = w.Now;
        var tapped = false;
        // Reports one press only, on the first poll at or after TapAt; the latch stops it from
        // answering a later wait as well. Without a TapAt it stays false.
        g.PointerPressed = () => c.TapAt is { } at && !tapped && w.Now - start >= at && (tapped = true);
        var steps = new List<(string, double)>();
        var label = g.lvText!.Text;
        SteadBehaviour.StartSteadRoutine(c.Rank ? g.UpdateRank() : g.UpdateCharaLevel());
        // The limit of one simulated minute ends the run for the demotion that nobody taps.
        for (var frames = 0; !g.Finished && frames < 60 / Frame; frames++)
        {
            w.Driver.RunFrame();
            if (g.lvText.Text != label) steps.Add((label = g.lvText.Text, w.Now - start));
        }

        // Comparing the texts first also proves both lists equally long, which the indexing below
        // needs.
        Assert.Equal(c.Steps.Select(s => s.Text), steps.Select(s => s.Item1));
        for (var i = 0; i < steps.Count; i++)
            Assert.True(Math.Abs(steps[i].Item2 - c.Steps[i].At) <= 3 * Frame, $"label {steps[i].Item1} at {steps[i].Item2:0.000} s, expected {c.Steps[i].At} s");
        if (c.Written is { } expected)
        {
            var written = c.Rank ? (w.Avatar.Level, w.Avatar.Exp) : (w.Avatar.GetCharacterLv(c.Id), w.Avatar.GetCharacterPoint(c.Id));
            Assert.True(g.Finished);
            Assert.Equal(expected, written);
            Assert.True(Math.Abs(w.Now - start - c.Seconds!.Value) <= 3 * Frame, $"written at {w.Now - start:0.000} s, expected {c.Seconds} s");
        }
        else if (c.Rank)
        {
            Assert.False(g.Finished);
            Assert.Equal((7, 7), (w.Avatar.Level, w.Avatar.Exp));
        }
        else
        {
            Assert.True(g.Finished);
            Assert.False(g.Root!.ActiveSelf);
            Assert.DoesNotContain(0, w.Avatar.GetUsedCharacterIDList());
        }
        // The counter shows the whole signed gain even where the points were cut off at 0: level 1
        // with 10 losing 50 still ends at -50.
        if (!c.Rank && c.Written is not null) Assert.Equal(c.Add, g.GetPoint);
    }

    [Fact]
    public void The_first_gain_counts_both_numbers_across_the_level_up()
    {
        using var w = new ResultWorld();
        var g = w.Gauges[0];
        g.SetData(3, 3, 150, 100);
        var samples = new List<(int Next, int Got, float Width)>();
        SteadBehaviour.StartSteadRoutine(g.UpdateCharaLevel());
        var bar = g.gaugeImage!.SceneObject.GetComponent<RectTransform>()!;
        while (!g.Finished)
        {
            w.Driver.RunFrame();
            samples.Add((g.NextPoint, g.GetPoint, bar.SizeDelta.X));
        }
        // 20 to 0 while 0 to 20 fill the bar, then 340 to 260 while 20 to 100 fill 80 of 340.
        Assert.Contains(samples, s => s is { Next: 0, Got: 20, Width: >= 415.9f });
        // Level 4 holds 340, so 80 points into it leave 260, while the gained count reaches the
        // full 100.
        Assert.Equal((260, 100), (samples[^1].Next, samples[^1].Got));
        Assert.Equal(416f * 80 / 340, samples[^1].Width, 0.5f);
        // The gained count must not start over when the bar does at the level-up.
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(p.Second.Got >= p.First.Got));
    }

    [Fact]
    public void The_level_up_show_takes_seventeen_tenths_of_a_second_with_its_mark_and_effect()
    {
        using var w = new ResultWorld();
        var g = w.Gauges[0];
        // No gain is needed, because the level-up routine is started directly instead of through
        // the gauge's count.
        g.SetData(3, 3, 0, 0);
        var routine = SteadBehaviour.StartSteadRoutine(g.UpdateLvUp());
        double mark = 0, effect = 0, start = w.Now;
        while (routine.IsRunning)
        {
            w.Driver.RunFrame();
            // Adds up the frames on which each object is active, so a show in several parts would
            // be summed.
            if (g.LvUpObj!.ActiveSelf) mark += Frame;
            if (g.LevelUpEffect!.ActiveSelf) effect += Frame;
        }
        Assert.Equal(1.7, w.Now - start, 2 * Frame);
        Assert.Equal(0.7, mark, 2 * Frame);
        Assert.Equal(1.3, effect, 2 * Frame);
        Assert.Equal(-g.LvUpMarkWidth, g.LvUpObj!.Transform.LocalPosition.X);
    }

    [Fact]
    public void The_three_character_gauges_run_in_the_same_frames_and_the_rank_waits_for_all_of_them()
    {
        using var w = new ResultWorld();
        w.Avatar.UpdateAvatarRank(9, 0);
        foreach (var id in new[] { 3, 11, 15 }) w.Avatar.UpdateCharacterLevel(id, 2, 0, 0);
        var board = w.Screen.battlePlayerBoard;
        board.SetData(new EntrantResult { exp = 4, charaIds = [3, 11, 15], charaExps = [60, 30, 45] });
        var leave1 = w.Screen.backButton[1]!;
        var leave2 = w.Screen.backButton[2]!;
        SteadBehaviour.StartSteadRoutine(board.UpdateLevelUp(leave1, leave2));
        var bars = board.resultPointGauge.Take(3).Select(g => g.gaugeImage!.SceneObject.GetComponent<RectTransform>()!).ToArray();
        var last = bars.Select(b => b.SizeDelta.X).ToArray();
        var together = 0;
        var rankBeforeCharacters = false;
        while (!board.GaugesDone)
        {
            w.Driver.RunFrame();
            var now = bars.Select(b => b.SizeDelta.X).ToArray();
            // Counts only frames on which all three widths changed; gauges run one after another
            // would give none.
            if (now.Zip(last).All(p => p.First != p.Second)) together++;
            if (w.Avatar.Level != 9 && board.resultPointGauge.Take(3).Any(g => !g.Finished)) rankBeforeCharacters = true;
            last = now;
        }
        Assert.True(together >= 10, $"{together} frames moved all three bars");
        Assert.False(rankBeforeCharacters);
        // Level 2 holds 60: the first gain fills it exactly and lands on level 3 with 0, while 30
        // and 45 stay inside it.
        Assert.Equal([(3, 0), (2, 30), (2, 45)], new[] { 3, 11, 15 }.Select(id => (w.Avatar.GetCharacterLv(id), w.Avatar.GetCharacterPoint(id))));
        Assert.Equal((9, 4), (w.Avatar.Level, w.Avatar.Exp));
        // The ways out fade in after the gauges are done, so they get a little more than that half
        // second.
        w.Run(0.6f);
        Assert.True(w.Usable(1) && w.Usable(2));
    }
}
