/*
 * Sends real composition and decomposition requests and follows each reply through three places:
 * the avatar's totals, the card inventory and the screen. clientReads.Until waits for the reply to
 * change the model, and only then do driver frames let the counters and the panel catch up, so the
 * two waits must stay in that order. Refusals do not touch the panel directly; they queue on
 * root.Main and show up when RunMain runs them.
 */
using Orvalen.Deck;
using Orvalen.Models;
using Orvalen.StandIn.Lobby;

namespace Orvalen.Tests.Deck;

/// <summary>Composition and decomposition from the card information panel against the lobby stand-in.</summary>
public sealed partial class DeckEditLoopbackTests
{
    /// <summary>
    /// The order matches UpdateChaosium's arguments and the counters' indexes, so index 3 is red in
    /// all of them.
    /// </summary>
    private int[] Totals() => [world.Avatar.ChaosiumWhite, world.Avatar.ChaosiumGreen, world.Avatar.ChaosiumBlue, world.Avatar.ChaosiumRed, world.Avatar.ChaosiumYellow];

    // The client's avatar starts with the stand-in player's chaosium, as the login's record would give it.
    private DeckEditController OpenWithChaosium()
    {
        world.Avatar.UpdateChaosium(30, 25, 40, 60, 80);
        return world.Open(0);
    }

    private static int[] Counters(DeckEditController editor) => [.. Enumerable.Range(0, 5).Select(k => editor.ChaosiumViewer![k])];

    [Fact]
    public void A_decomposition_takes_the_copy_out_and_moves_chaosium_as_the_master_data_says()
    {
        var editor = OpenWithChaosium();
        var before = CardInventory.GetCardCount(305);
        editor.ShowCardInfo(305);
        var info = editor.CardInfo!;
        Assert.True(info.DecompositionButton!.Interactable);
        info.DecompositionCard();
        world.Yes!();
        // Card 305 gives 150 red, which takes the total from 60 to 210 and leaves the other four
        // colours alone.
        clientReads.Until(() => world.Avatar.ChaosiumRed == 210, "the decomposition's reply");
        Assert.Equal([30, 25, 40, 210, 80], Totals());
        Assert.Equal(before - 1, CardInventory.GetCardCount(305));
        world.Driver.Until("the counters", () => Counters(editor)[3] == 210, 20);
        world.Driver.Frames(2);
        Assert.Equal("所持数 1 / デッキ上限数 1", info.CardCountText!.Text);
        // The last copy is in a stored deck now.
        Assert.False(info.DecompositionButton.Interactable);
        Assert.Empty(root.RunMain());
    }

    [Fact]
    public void A_composition_adds_a_copy_to_the_binder_and_a_refusal_reaches_the_root_by_its_number()
    {
        var editor = OpenWithChaosium();
        var before = CardInventory.GetCardCount(1101);
        var shown = editor.Binder!.GetCardInventories(1101)?.Count ?? 0;
        // The blue counter has to reach 40, the full price of card 1101, before the panel opens;
        // judged earlier, the composition would be refused.
        world.Driver.Until("the counters", () => Counters(editor)[2] == 40, 20);
        editor.ShowCardInfo(1101);
        var info = editor.CardInfo!;
        Assert.True(info.CompositionButton!.Interactable);
        info.CompositionCard();
        world.Yes!();
        clientReads.Until(() => world.Avatar.ChaosiumBlue == 0, "the composition's reply");
        Assert.Equal(before + 1, CardInventory.GetCardCount(1101));
        world.Driver.Until("the counters", () => Counters(editor)[2] == 0, 20);
        Assert.Equal(shown + 1, editor.Binder.GetCardInventories(1101)!.Count);
        world.Driver.Frames(2);
        // The one composition used up all 40 blue, so the panel judges again and withdraws the
        // offer.
        Assert.False(info.CompositionButton.Interactable);

        // Asking the editor itself skips the panel's button and its question, so the request goes
        // out and the lobby has to refuse it.
        editor.CompositionCard(305);
        clientReads.Until(() => root.Main.Count > 0, "the refusal");
        Assert.Equal(["error 18"], root.RunMain());
    }

    [Fact]
    public void A_reply_after_the_editor_closed_still_changes_the_copies_and_the_next_visit_shows_them()
    {
        var editor = OpenWithChaosium();
        var shown = editor.Binder!.GetCardInventories(1101)?.Count ?? 0;
        // Held answers guarantee that both replies arrive after the editor is gone; leaving the
        // block releases them.
        using (servers.LobbyEndpoint.HoldAnswers())
        {
            editor.DecompositionCard(305);
            editor.CompositionCard(1101);
            Orvalen.Engine.SceneObject.Destroy(editor.SceneObject);
            world.Driver.RunFrame();
        }
        clientReads.Until(() => world.Avatar.ChaosiumBlue == 0, "both replies");
        Assert.Equal(1, CardInventory.GetCardCount(305));
        Assert.Equal(4, CardInventory.GetCardCount(1101));
        // Clears what remains of the first visit, so the next Open builds its screen from the
        // inventory alone.
        foreach (var root in world.Host.Scenes.ActiveScene.GetRootObjects()) Orvalen.Engine.SceneObject.Destroy(root);
        world.Driver.RunFrame();
        var next = world.Open(0);
        Assert.Equal(shown + 1, next.Binder!.GetCardInventories(1101)!.Count);
        Assert.Empty(next.Binder.GetCardInventories(305) ?? []);
    }
}
