using Orvalen.Battle;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>The seat's HUD in the tutorial's endless play phases: no hurry, no time-up, no idle glow, and a turn-end button only where the script asks for it.</summary>
public sealed class TutorialHudTests
{
    public static TheoryData<P, bool> Phases => new()
    {
        { P.Turn1DropCrystal1, false },
        { P.Turn1PushEndTurn, true },
        { P.Turn2DropLongSword, false },
        { P.Turn2PushEndTurn, true },
        { P.Turn3DropRump1, false },
        { P.Turn3PushEndTurn, true },
        { P.Turn4DropCrystal1, false },
        { P.Turn4PushEndTurn, true },
        { P.Turn5DropT, false },
        { P.Turn5PushEndTurn, true },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void An_idle_minute_shows_no_hurry_time_up_or_glow_and_the_turn_end_button_only_ends_its_own_phases(P phase, bool ends)
    {
        using var w = new TutorialWorld();
        TutorialScriptTests.Play(w, phase);
        var hud = w.Host.FindOfType<EntrantUI>();
        Assert.NotNull(hud);

        // A minute without a touch, at 0.1 s a frame: well past the idle glow's 10 s and any short limit's hurry.
        w.Settle(600);
        Assert.Equal(phase, w.Phase);
        Assert.True(hud.timer.IsActive, "the play phase's timer runs");
        Assert.False(hud.timer.IsPulsing, "hurry-up pulse");
        Assert.False(hud.timer.timeUp?.SceneObject.ActiveSelf ?? false, "time-up sign");
        Assert.False(hud.IdleGlowOn, "idle glow");
        foreach (var bar in hud.timer.timerBars)
        {
            var width = bar.SizeDelta.X;
            Assert.True(float.IsFinite(width) && width > hud.timer.maxWidth - 1f && width <= hud.timer.maxWidth, $"timer bar width {width}");
        }

        var cancels = w.Events.Count(e => e.StartsWith("ScEntrantOnCancelAction(", StringComparison.Ordinal));
        hud.OnPlayerTurnEnd();
        w.Settle(5);
        Assert.Equal(ends ? cancels + 1 : cancels, w.Events.Count(e => e.StartsWith("ScEntrantOnCancelAction(", StringComparison.Ordinal)));
        if (ends) Assert.True(w.Phase > phase, $"the turn end left the phase at {w.Phase}");
        else Assert.Equal(phase, w.Phase);
    }
}
