/*
 * Plays one scripted duel over loopback and checks how three prompts in a row treat the hand: a
 * dice prompt, a second dice prompt once play has begun, then a card prompt. Each stage waits on
 * the harness for a condition, reads the hand or the server's command list, and presses the HUD's
 * select-end button to let the script move on. The stages depend on each other, so their order
 * can't be changed. The world is disposed when the test returns, and the servers after it.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Models;
using Orvalen.StandIn;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The prompts end to end: the battle session against the stand-in's "prompts" duel, the hand, its prompt panel, the
/// dialog and a recording HUD on the session's host; taps go to the server through the duel controller.
/// </summary>
public sealed class PromptLoopbackTests : IDisposable
{
    private readonly StandInServers servers = new();
    private Task<bool>? played;

    public void Dispose() => servers.Dispose();

    /// <summary>
    /// Finds a command the server received at some point; it tells neither when nor how often.
    /// </summary>
    private bool AtServer(string command) => servers.BattleEndpoint.Commands.Contains(command);

    /// <summary>
    /// Also true for an empty hand, so the test waits for five cards before relying on it.
    /// </summary>
    private static bool Gathered(PromptWorld w) =>
        w.Hand.CardList.All(c => Vector3.Distance(c!.Transform.Position, w.Hand.Pivot!.Position) < 0.01f);

    [Fact]
    public void Dice_prompts_outside_and_inside_the_play_phase_then_a_card_prompt_that_holds_the_rivals_points()
    {
        using var w = new PromptWorld(draw: false, enter: h =>
        {
            SampleDuelLogin.Prepare(h, servers);
            played = SampleDuelLogin.EnterDuel(h, servers, BattleScenarios.Duel("prompts")!);
        });
        var h = w.H;
        var rival = Game.Instance.EntrantSet[1];
        // The hand as each prompt begins, before that prompt hides it.
        var before = new List<(bool Gathered, bool Strip, float[] X)>();
        // Dice and card prompts both build this step, so entries 0, 1 and 2 of the list are the
        // three prompts in order.
        w.Hud.Built = name =>
        {
            if (name.StartsWith("StartSelectCardTween", StringComparison.Ordinal)) before.Add((Gathered(w), w.StripOn, w.HandX()));
        };
        h.Server.CsBattleOk();
        h.RunUntilWoken(() => w.Hand.SelectDiceList.Count == 2 && w.Hand.CardList.Count == 5, "the first dice prompt over a drawn hand");
        w.Settle();
        var fan = before[0].X;
        Assert.Equal(5, fan.Distinct().Count());
        Assert.False(w.Controller.IsPaused);

        w.Hud.PressSelectEnd();
        h.RunUntilWoken(() => w.Hand.SelectDiceList.Count == 0, "the dice prompt's end");
        Assert.True(AtServer("CsEntrantFinishTmpSelectDice"));

        h.RunUntilWoken(() => Game.Instance.IsPlaying && w.Hand.SelectDiceList.Count == 3, "the dice prompt in the play phase");
        // The second dice prompt finds the hand still gathered at the pivot with its strip off:
        // the first one's end had not fanned it out.
        Assert.Equal((true, false), (before[1].Gathered, before[1].Strip));
        w.Hand.SelectDiceCheck(w.Hand.SelectDiceList[1]);
        h.RunUntilWoken(() => w.Hand.SelectedDiceFlags is [_, true, _], "the die's select answer");
        Assert.True(AtServer("CsEntrantSelectTmpDice 2 1"));
        w.Hud.PressSelectEnd();
        h.RunUntilWoken(() => w.Hand.SelectDiceList.Count == 0, "the second dice prompt's end");

        h.RunUntilWoken(() => w.Hand.SelectCardList.Count == 3 && h.Handled("ScEntrantUpdateSherdPointEvent"), "the card prompt and the rival's points behind it");
        w.Settle();
        Assert.Equal((false, true), (before[2].Gathered, before[2].Strip));
        Assert.Equal(fan, before[2].X);
        Assert.True(w.Controller.IsPaused);
        // The points event has been handled by the session, yet the paused controller keeps it
        // from the model. The value 4 arrives only after the card prompt ends.
        Assert.NotEqual(4, rival.SherdPoint);
        Assert.True(Gathered(w));
        w.Hand.SelectCardCheck(w.Hand.SelectCardList[1]);
        h.RunUntilWoken(() => w.Hand.SelectedCardFlags is [_, true, _], "the card's select answer");
        Assert.True(AtServer("CsEntrantSelectTmpCard 303 1"));
        Assert.NotEqual(4, rival.SherdPoint);
        w.Hud.PressSelectEnd();
        h.RunUntilWoken(() => rival.SherdPoint == 4, "the rival's points after the card prompt's end");
        w.Settle();

        Assert.True(AtServer("CsEntrantFinishTmpSelectCard"));
        Assert.Empty(w.Hand.SelectCardList);
        Assert.Equal(fan, w.HandX());
        Assert.True(w.StripOn);
        Assert.Empty(servers.BattleEndpoint.Problems);
        Assert.False(played!.IsCompleted);
    }
}
