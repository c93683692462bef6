using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>
/// The sandbox's seat-area duel end to end, headless: the duel scene with the real controller, views and battle session
/// against the stand-ins playing "seats"; after each part of the scenario the views agree with the seat models.
/// </summary>
public sealed class SeatsSandboxEndToEndTests : IDisposable
{
    private readonly SandboxDuelHost sandbox = new("seats");

    public void Dispose() => sandbox.Dispose();

    private static BattleController Screen => BattleController.Instance!;

    private static T View<T>(string name) where T : class => SceneObject.Find(name)!.GetComponent<T>()!;

    private bool Settled() =>
        Screen.Commands.Count == 0 && !Screen.IsPaused && (Screen.mainSequence is null || !Screen.mainSequence.IsActive || Screen.mainSequence.IsComplete);

    [Fact]
    public void The_seat_area_follows_the_seats_through_the_sandbox_duel()
    {
        var played = sandbox.Servers.BattleEndpoint.NextScenarioPlayed();
        sandbox.Connect(seats: 3);
        var driver = sandbox.Driver;
        var hud = View<EntrantUI>(EntrantUI.ObjectName);
        var seats = View<EntrantManager>(EntrantManager.ObjectName);
        var hand = seats.Entrant!.GetHand()!;
        var trash = seats.Entrant.GetTrash()!;
        var supply = seats.Entrant.GetSupply()!;
        var own = Game.Instance.PlayerEntrant!;
        // The most dropped cards the hand held on its piles at once.
        int piled = 0;
        sandbox.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
            piled = Math.Max(piled, hand.DropTableCards.Sum(p => p.Count) + hand.DropSupplyCards.Sum(p => p.Count)));

        driver.Step("the panels, gets, throws and burials of the play phase", () =>
        {
            driver.UntilWoken("the burial from the deck", () => sandbox.Saw("ScEntrantBuryFromDeckEvent"), maxFrames: 900);
            driver.Until("the queue has played it", Settled, maxFrames: 900);
            Assert.True(seats.IsSetUp && seats.DrawQueued);
            var panels = Enumerable.Range(0, 3).Select(i => hud.GetEntrantAvatar(i)!.AvataInfoUI!).ToArray();
            Assert.Equal(["6", "0", "0"], panels.Select(p => p.SPText!.Text));
            Assert.Equal(["20", "25", "0"], panels.Select(p => p.HPText!.Text));
            Assert.True(panels[2].AIFaceSet[2].ActiveSelf);
            Assert.Equal(SeatsPart.PlateGold, panels[0].namebase!.Color);
            Assert.NotEqual(SeatsPart.PlateSlate, panels[2].namebase!.Color);
            Assert.Equal(own.HandList.Count, hand.GetCardCount());
            Assert.Equal(own.TrashList.Count, trash.cardList.Count);
            Assert.Equal(own.SupplyList.Count, supply.cardList.Values.Count(c => c is not null));
            Assert.Equal([9102], hand.GotCards.Select(c => c.ID));
            // 7, less the 6 drawn, one got onto the top, 2 thrown; the 3 discarded turned back before the 2 burials.
            Assert.Equal(1, hand.DeckNum);
        });
        driver.Step("the turn end, the prompts and the sweep", () =>
        {
            driver.Until("the turn-end button", () => hud.TurnEndEnabled, maxFrames: 60);
            hud.OnPlayerTurnEnd();
            Assert.True(SandboxDuelHost.Await(played), string.Join(" / ", sandbox.Servers.BattleEndpoint.Problems));
            driver.UntilWoken("the sweep", () => sandbox.Saw("ScEntrantClearHandEvent"), maxFrames: 600);
            driver.Until("the queue has played it", Settled, maxFrames: 900);
            Assert.Equal(0, hand.GetCardCount());
            Assert.Empty(hand.GotCards);
            // Two dropped, one got and three held swept; a drop the hand could not pile went back to the pool at once.
            Assert.Equal(6, own.TrashList.Count);
            Assert.Equal(own.TrashList.Count - (2 - piled), trash.cardList.Count);
            Assert.False(hud.selectEndButton!.BlocksRaycasts);
            Assert.False(hud.GetEntrantAvatar(2)!.AvataInfoUI!.AIFaceSet[2].ActiveSelf);
        });
        Assert.Empty(sandbox.Servers.BattleEndpoint.Problems);
    }
}
