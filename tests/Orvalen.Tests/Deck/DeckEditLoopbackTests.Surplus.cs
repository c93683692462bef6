/*
 * Runs the surplus breakdown as its two-step exchange: a first request brings an offer that slides
 * a panel in, and the player's OK sends a confirmation whose result changes cards and chaosium.
 * Replies are queued in editor.Commands and take effect when frames run, so each step waits for
 * the queue and then runs frames. From the first click the screen is blocked by dontTouch, and the
 * tests check that it is released however the exchange ends. Offered amounts are held in
 * editor.surplusPanel, which is null when no offer is open.
 */
using Orvalen.Deck;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn.Lobby;
using static Orvalen.Tests.Deck.DeckEditWorld;

namespace Orvalen.Tests.Deck;

/// <summary>The surplus breakdown on the real screen against the lobby stand-in, through each of its endings.</summary>
public sealed partial class DeckEditLoopbackTests
{
    // The sample player's surplus: the fourth 301 (limit 3, red rarity 1: 5 red) and the second 305 (limit 1 and
    // one in a deck, red rarity 5: 150 red).
    private static readonly int[] surplusCopies = [9004, 9012];

    /// <summary>
    /// Counts over the whole session, so a repeated request cannot hide behind an earlier one.
    /// </summary>
    private int Count(int id) => server.Received.Skip(0).Count(f => f.Id == id);

    /// <summary>
    /// Removes copies on the lobby's side only, so the client still believes it owns them. Done
    /// before the first click, this leaves nothing to offer; done between offer and confirmation,
    /// it makes the confirmation fail.
    /// </summary>
    private void TakeFromStandIn(int[] invIds)
    {
        lock (servers.Accounts.Gate) standInPlayer.Cards.RemoveAll(c => invIds.Contains(c.InvId));
    }

    [Theory]
    [InlineData("nothing to break")]
    [InlineData("cancel")]
    [InlineData("success")]
    [InlineData("refusal")]
    [InlineData("time-out")]
    public void Every_ending_leaves_the_screen_answering_touches_again(string ending)
    {
        world.Avatar.UpdateChaosium(30, 25, 40, 60, 80);
        var editor = world.Open(0);
        var ui = editor.CraftUI!;
        var panel = ui.surplusDecompoPanelRect!;
        var hidden = panel.Transform.LocalPosition.Y;
        if (ending == "nothing to break") TakeFromStandIn(surplusCopies);
        var alerts = new List<string>();
        // ShowAlert is static and outlives this test, so the previous handler is kept and put back
        // in the finally block even when an assertion fails.
        var previousAlert = BaseController.ShowAlert;
        BaseController.ShowAlert = alerts.Add;
        try
        {
            if (ending == "time-out")
            {
                using (servers.LobbyEndpoint.HoldAnswers())
                {
                    ui.ClickSurplusDecompoButton();
                    Assert.True(ui.dontTouch!.ActiveSelf);
                    // A frame advances the clock by at most a third of a second: 330 frames are some 110 s.
                    world.Driver.Frames(330, 1.0);
                    // After these 330 frames the request must still count as pending: no new start
                    // is allowed and no alert has been shown.
                    Assert.False(editor.CanStartSurplus);
                    Assert.Empty(alerts);
                    world.Driver.Until("the time-out", () => alerts.Count > 0, 60, 1.0);
                    Assert.Equal([BaseController.TimeOutAlertText], alerts);
                }
                // The late offer finds nothing waiting for it.
                Settle();
                world.Driver.Frames(8);
                Assert.Null(editor.surplusPanel);
            }
            else
            {
                ui.ClickSurplusDecompoButton();
                Assert.True(ui.dontTouch!.ActiveSelf);
                Assert.False(ui.surplusDecompoButton!.Interactable);
                // A second click while the first is pending must be ignored, which the single
                // request counted below confirms.
                ui.ClickSurplusDecompoButton();
                Settle();
                Assert.Equal(1, Count(LobbyIds.CsDecompositionSurplusCards));
                clientReads.Until(() => editor.Commands.Count > 0, "the offer's step");
                world.Driver.Frames(2);
                if (ending == "nothing to break")
                    Assert.Equal([DeckEditController.SurplusDecompositionNothingCardsText], alerts);
                else
                {
                    // One 301 gives 5 red and one 305 gives 150, so 155 stands at index 3 and the
                    // other colours stay at 0.
                    Assert.Equal([0, 0, 0, 155, 0], editor.surplusPanel!);
                    world.Driver.Frames(6);
                    Assert.Equal(0, panel.Transform.LocalPosition.Y, 1);
                    Assert.Equal("+155", ui.surplusDecompoPanel!.chaosiumRedText!.Text);
                    Assert.False(ui.goldCardContainText!.ActiveSelf);
                    if (ending == "refusal") TakeFromStandIn(surplusCopies);
                    if (ending == "cancel") ui.surplusDecompoPanel.ChancelButtonClickOkHandler();
                    else ui.surplusDecompoPanel.OkButtonClickHandler();
                    // Either answer switches OK off at once, so the same offer cannot be confirmed
                    // twice.
                    Assert.False(ui.surplusDecompoPanel.okButton!.Interactable);
                    Settle();
                    // Cancelling is settled on the client: no confirmation goes out, and so there
                    // is no result to wait for below.
                    Assert.Equal(ending == "cancel" ? 0 : 1, Count(LobbyIds.CsDecompositionSurplusCardsConfirmed));
                    if (ending != "cancel")
                        clientReads.Until(() => editor.Commands.Count > 0 || editor.surplusPanel is null, "the result");
                }
            }
            // From here the checks are the same for all five endings; ten frames let the panel
            // slide back to where it was hidden.
            world.Driver.Frames(10);
            Assert.True(editor.CanStartSurplus);
            Assert.False(ui.dontTouch.ActiveSelf);
            Assert.True(ui.surplusDecompoButton!.Interactable);
            Assert.True(ui.goldCardLockButton!.Enabled);
            Assert.Equal(hidden, panel.Transform.LocalPosition.Y, 1);
            var broken = ending == "success";
            // Only a success pays out, 60 plus 155 making 215, in the avatar and on the counter
            // alike.
            Assert.Equal(broken ? 215 : 60, world.Avatar.ChaosiumRed);
            Assert.Equal(broken ? 215 : 60, editor.ChaosiumViewer!.ChaosiumRed);
            Assert.All(surplusCopies, id => Assert.Equal(!broken, CardInventory.IsRegistered(id)));
            // Of four 301s three remain, counted over binder and deck together because the open
            // deck holds some of them.
            if (broken) Assert.Equal(3, editor.Binder!.GetCardInventories(301)!.Count + editor.GetCountInBuilder(301));
        }
        finally
        {
            BaseController.ShowAlert = previousAlert;
        }
    }

    [Fact]
    public void A_surplus_copy_the_unsaved_deck_holds_is_replaced_there_by_a_copy_still_owned()
    {
        var editor = world.Open(0);
        var builder = editor.Builder!;
        // The player puts each of segment 1's two 301s back and takes a 301 from the binder after each: the unsaved
        // deck now holds the fourth copy, which the stand-in breaks down, and the binder copies it keeps.
        for (var i = 0; i < 2; i++)
        {
            var back = builder.deckCards.First(c => c.Card.Id == Ash);
            builder.Remove(back);
            editor.AddBinder(back);
            editor.AddDeck(Ash);
        }
        // Makes sure the swaps really put copy 9004 into the deck; without that, the breakdown
        // would have nothing to replace there.
        Assert.Contains(builder.deckCards, c => c.InventoryID == surplusCopies[0]);

        var ui = editor.CraftUI!;
        ui.ClickSurplusDecompoButton();
        Settle();
        clientReads.Until(() => editor.Commands.Count > 0, "the offer's step");
        world.Driver.Frames(8);
        ui.surplusDecompoPanel!.OkButtonClickHandler();
        Settle();
        clientReads.Until(() => editor.Commands.Count > 0 || editor.surplusPanel is null, "the result");
        world.Driver.Frames(10);

        Assert.False(CardInventory.IsRegistered(surplusCopies[0]));
        // The deck keeps its two 301s, both owned, and the binder the one copy left over: the three still owned.
        var kept = builder.builderParamRef!.SegmentDeckSet.SelectMany(s => s).Where(c => c.Card.Id == Ash).ToList();
        Assert.Equal(2, kept.Count);
        Assert.All(kept, c => Assert.True(CardInventory.IsRegistered(c.InventoryID), $"copy {c.InventoryID} in the deck"));
        var spare = Assert.Single(editor.Binder!.GetCardInventories(Ash)!);
        Assert.True(CardInventory.IsRegistered(spare.InventoryID));
        // Three different ids over deck and binder show that the replacement was moved out of the
        // binder and not listed in both places.
        Assert.Equal(3, kept.Append(spare).Select(c => c.InventoryID).Distinct().Count());
        // The visible tiles keep a reference to a copy of their own, so they have to be renewed
        // along with the deck's segments.
        Assert.All(builder.cardTiles.Where(t => t.SceneObject.ActiveSelf), t => Assert.True(CardInventory.IsRegistered(t.CardInventory!.InventoryID)));
        Assert.Equal("2", builder.cardTiles.First(t => t.SceneObject.ActiveSelf && t.ID == Ash).Num!.Text);
    }

    [Fact]
    public void The_gold_toggle_goes_with_the_request_and_shows_the_notice()
    {
        var editor = world.Open(0);
        var ui = editor.CraftUI!;
        // The toggle must be set before the click, because its state travels as the request's
        // first byte: 1 when on. The same state shows goldCardContainText, which stays hidden in
        // the endings test, where the toggle is not touched.
        ui.goldCardLockButton!.IsOn = true;
        var from = Sent;
        ui.ClickSurplusDecompoButton();
        clientReads.Until(() => editor.Commands.Count > 0, "the offer's step");
        world.Driver.Frames(2);
        var request = server.Received.Skip(from).Single(f => f.Id == LobbyIds.CsDecompositionSurplusCards);
        Assert.Equal(1, new Orvalen.StandIn.Net.ClientMessageReader(request.Payload).ReadByte());
        Assert.True(ui.goldCardContainText!.ActiveSelf);
    }
}
