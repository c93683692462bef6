using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn.Assets;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The pile views end to end, headless: the duel scene with the real controller, battle session, table view and seat
/// area against the stand-ins' battle server playing the sandbox's "piles" duel, the player's drops and turn ends sent
/// as the session sends them, and the sample talk table with the player's supply characters 3, 11 and 15.
/// </summary>
public sealed class PilesLoopbackTests : IDisposable
{
    private readonly SandboxDuelHost screen = new("piles");

    public void Dispose() => screen.Dispose();

    [Fact]
    public void The_piles_duel_shows_its_markers_rows_banners_and_talks_with_no_scenario_problem()
    {
        Talk.InitData(EngineJson.Deserialize<TalkParamSet>(SampleMasterData.ReadTable("", "talk"))!.Array);
        Player.Instance.CurrentSupplyCharaIDs = [3, 11, 15];
        var driver = screen.Driver;
        var played = screen.Servers.BattleEndpoint.NextScenarioPlayed();
        screen.EnterRoom();

        var table = screen.Host.FindOfType<BattleTable>()!;
        var window = Assert.IsType<BattlePileSolution>(table.battlePileSolution);
        var balloon = screen.Host.FindOfType<CharaTalk>()!;
        var seen = new List<string>();
        var banners = new List<string>();
        var said = new List<string>();
        screen.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (window.IsOpen && window.ActiveRows.Count > 0)
                Note(seen, (window.PileType == Pile.BattleType ? "battle " : "purchase ") + string.Join(" ", window.ActiveRows.Select(r => r.PointText!.Text))
                    + (window.HPText!.SceneObject.ActiveSelf ? " " + window.HPText.Text : ""));
            if (window.BattlePieceWiner is { } banner && banner.Transform.Parent == window.battlePieceBoard!.Transform)
                Note(banners, banner.AvatarName!.Text + " " + banner.BonusNum!.Text);
            if (balloon.IsTalking) Note(said, balloon.Text!.Text);
        });

        driver.Step("the play phase", () =>
        {
            // The opening plays by frames alone; the ready signal then brings the server's next events.
            driver.Until("the ready signal", () => screen.Saw("CsBattleOk"), maxFrames: 900);
            driver.UntilWoken("the turn's dice", () => screen.Saw("ScGameOpenCommonDice"), maxFrames: 900);
            driver.Until("the seat is ready", () => screen.Saw("CsSetReady"), maxFrames: 900);
            driver.UntilWoken("the play phase's message", () => screen.Saw("ScGameStartPlay"), maxFrames: 900);
            driver.Until("the play phase", () => Game.Instance.IsPlaying, maxFrames: 900);
        });
        var marker = (Pile)table.pileList[0];
        driver.Step("the player's drops and the other seats' piles", () =>
        {
            int answers = 0;
            foreach (var (card, frame) in new[] { (301, 0), (301, 0), (304, 1) })
            {
                BattleServer.Instance.CsEntrantDropCardAction(card, 0, 1, frame);
                answers++;
                driver.UntilWoken("the drop's answer", () => screen.Count("ScEntrantDropCardSuccessEvent") == answers, maxFrames: 300);
            }
            driver.Until("every pile is counted", () => marker.CardCount == 4 && table.pileList[1].CardCount == 3, maxFrames: 300);
        });
        driver.Frames(10);
        Assert.Equal("4", marker.point!.Text);
        Assert.Equal([false, true, true, false], marker.infos.Select(i => i.Face!.ActiveSelf));
        Assert.All(marker.infos.Skip(1).Take(2), i => Assert.True(i.Loaded));

        driver.Step("the first resolution", () =>
        {
            BattleServer.Instance.CsEntrantOnCancelAction();
            driver.UntilWoken("the second play phase's message", () => screen.Count("ScGameStartPlay") == 2, maxFrames: 3000);
            driver.Until("the second play phase", () => Game.Instance.IsPlaying, maxFrames: 3000);
        });
        driver.Step("the second resolution", () =>
        {
            BattleServer.Instance.CsEntrantOnCancelAction();
            driver.UntilWoken("the last pile's end", () => screen.Count("ScTableEndPileCardEvent") == 3, maxFrames: 3000);
            driver.Until("the purchase banner", () => banners.Contains("Keeper +2"), maxFrames: 3000);
            driver.Until("the window closes", () => !window.IsOpen, maxFrames: 300);
        });

        // Each battle row after the one before it has hit; the purchase rows all at once after the pile's last card.
        Assert.Equal(
        [
            "battle 2 HP10", "battle 2 HP8", "battle 2 5 HP8", "battle 2 5 HP3", "battle 4 5 HP3", "battle 4 5 HP1", "battle 4 5 1 HP1",
            "battle 4 5 1 HP0", "purchase 2 3 4", "purchase 3 5",
        ], seen);
        // The knight's winner with its bonus; none for the gear below its price; the gear's buyer the next turn.
        Assert.Equal(["Ashen +5", "Keeper +2"], banners);
        // The start line, then the damage the player took; every line from the sample table.
        Assert.Contains(said[0], new[] { "行くよ！", "歯車、始動！", "森よ、力を貸して" });
        Assert.Contains(said, s => s is "まだ倒れない！" or "痛いじゃない！" or "修理が必要だ…");
        Assert.All(table.pileList, p => Assert.Equal(0, p.CardCount));

        Assert.True(SandboxDuelHost.Await(played), string.Join(" / ", screen.Servers.BattleEndpoint.Problems));
        Assert.Empty(screen.Servers.BattleEndpoint.Problems);
    }

    private static void Note(List<string> list, string text)
    {
        if (list.Count == 0 || list[^1] != text) list.Add(text);
    }
}
