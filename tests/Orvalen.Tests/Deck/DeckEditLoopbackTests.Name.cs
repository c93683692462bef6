/*
 * Covers renaming and deleting a deck from the click to the lobby's stored record. An edit is
 * committed by leaving the input field and a deletion by answering Yes; the tests then compare the
 * requests received, the avatar's deck and the stored deck. A refused rename arrives as an error
 * queued on root.Main, and the editor goes back to the earlier name only when
 * DeckNameErrorCallback is called on it. Checks that nothing was sent first call Settle, so that a
 * request on its way would be seen.
 */
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Net;
using Orvalen.Tests.Shell;

namespace Orvalen.Tests.Deck;

/// <summary>The deck name edited in place and the deck deleted after its question, against the lobby stand-in.</summary>
public sealed partial class DeckEditLoopbackTests
{
    /// <summary>
    /// Renders the rename and delete requests received after the first from frames as readable
    /// lines, ignoring other messages. The reads follow the payload's order: the deck id first,
    /// then the name for a rename. Callers take from out of Sent just before they act.
    /// </summary>
    private List<string> NameRequests(int from) =>
        [.. server.Received.Skip(from).Where(f => f.Id is LobbyIds.CsUpdateDeckName or LobbyIds.CsDeleteDeck).Select(f =>
        {
            var r = new ClientMessageReader(f.Payload);
            return f.Id == LobbyIds.CsDeleteDeck ? $"delete {r.ReadInt()}" : $"rename {r.ReadInt()} '{r.ReadText()}'";
        })];

    /// <summary>
    /// Plays one whole edit. Deactivating the field is what ends and commits it; there is no
    /// separate confirmation. The name label is hidden while the field is open and must be back
    /// afterwards.
    /// </summary>
    private static void Edit(DeckEditController editor, string text)
    {
        var names = editor.NameEditor!;
        names.EditButtonClickHandler();
        Assert.True(names.IsEditing);
        Assert.False(names.NameText!.SceneObject.ActiveSelf);
        names.NameInputField!.Text = text;
        names.NameInputField.DeactivateInputField();
        Assert.False(names.IsEditing);
        Assert.True(names.NameText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The gate is held because the lobby works on the same accounts. Single also fails the test if
    /// the deck is missing or its id occurs twice.
    /// </summary>
    private string StoredName(int deckId)
    {
        lock (servers.Accounts.Gate) return standInPlayer.Decks.Single(d => d.Id == deckId).Name;
    }

    [Fact]
    public void A_renamed_deck_is_sent_and_renamed_in_the_avatar_and_an_unchanged_edit_sends_nothing()
    {
        var editor = world.Open(0);
        var deck = world.Avatar.SupplyCardDecks[0];
        var before = deck.Name;
        var from = Sent;
        // The sample deck's stored name is longer than the field takes: an untouched edit keeps it whole.
        Assert.True(before.Length > 12);
        Edit(editor, before);
        Assert.Equal(before, editor.NameEditor!.GetDeckName());
        Assert.Equal(before, editor.NameEditor.beforeName);
        // A Japanese name of the full 12 characters is one the stand-in takes.
        Edit(editor, "炎の竜と青い森の守り手達");
        Settle();
        clientReads.Until(() => world.Avatar.SupplyCardDecks[0].Name != before, "the rename's reply");
        // Exactly one request for two edits: the first, which left the name as it was, sent
        // nothing.
        Assert.Equal([$"rename {deck.ID} '炎の竜と青い森の守り手達'"], NameRequests(from));
        Assert.Equal("炎の竜と青い森の守り手達", world.Avatar.SupplyCardDecks[0].Name);
        Assert.Equal("炎の竜と青い森の守り手達", StoredName(deck.ID));
        // An accepted rename does not move beforeName on; it still holds the name from before the
        // latest edit.
        Assert.Equal(before, editor.NameEditor.beforeName);
        Assert.Empty(root.RunMain());
    }

    [Fact]
    public void The_field_takes_twelve_characters_the_deck_name_kind_allows()
    {
        var typed = new ScriptedInput();
        // The scripted input is installed before the editor opens, and the field is emptied below
        // so that all twelve places are free.
        EventSystem.Install(world.Host, typed);
        var editor = world.Open(0);
        var names = editor.NameEditor!;
        names.EditButtonClickHandler();
        names.NameInputField!.Text = "";
        // The sun sign, the emoji and the control character are dropped and use up no places. What
        // remains is "My deck of fire and ice", and its first twelve characters, spaces included,
        // are "My deck of f".
        typed.Next = new InputFrame { Text = "My\u2600 deck😀\u0001 of fire and ice" };
        world.Driver.RunFrame();
        Assert.Equal("My deck of f", names.NameInputField.Text);
    }

    [Fact]
    public void A_new_decks_changed_name_is_not_sent_but_goes_with_its_create()
    {
        // Index -1 opens a new deck, which has no stored record to rename; the editor just keeps
        // the name.
        var editor = world.Open(-1);
        var from = Sent;
        Edit(editor, "Fresh");
        Settle();
        Assert.Empty(NameRequests(from));
        Assert.Equal("Fresh", editor.NameEditor!.GetDeckName());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_name_refused_with_error_4_shows_the_name_from_before_and_the_avatar_keeps_its_own(bool firstAccepted)
    {
        // With a limit of 6, "Ember" (5 characters) passes and "Embers at" (9) is refused. The two
        // cases tell apart going back to the last accepted name and going back to the one the
        // editor opened with.
        servers.Fixture.MaxDeckNameChars = 6;
        var editor = world.Open(0);
        var deck = world.Avatar.SupplyCardDecks[0];
        var original = deck.Name;
        var shownBefore = original;
        if (firstAccepted)
        {
            Edit(editor, "Ember");
            clientReads.Until(() => world.Avatar.SupplyCardDecks[0].Name == "Ember", "the first rename's reply");
            shownBefore = "Ember";
        }
        Edit(editor, "Embers at");
        clientReads.Until(() => root.Main.Count > 0, "the error report");
        Assert.Equal(["error 4"], root.RunMain());
        // The refused name stays on screen until the callback runs; the error report alone does
        // not restore anything.
        Assert.Equal("Embers at", editor.NameEditor!.GetDeckName());
        // The alert's OK: the root's routing finds the open editor on the router.
        ScreenRouter.Current.Find<IDeckEditReplies>()!.DeckNameErrorCallback();
        Assert.Equal(shownBefore, editor.NameEditor.GetDeckName());
        Assert.Equal(shownBefore, world.Avatar.SupplyCardDecks[0].Name);
        Assert.Equal(shownBefore, StoredName(deck.ID));
    }

    [Fact]
    public void No_on_the_delete_question_sends_nothing_and_the_button_answers_again()
    {
        var editor = world.Open(0);
        var delete = editor.DeleteButton!;
        Assert.True(delete.SceneObject.ActiveSelf);
        var from = Sent;
        // Clearing the log lets the check below demand exactly the click sound and the question,
        // in that order.
        world.Events.Clear();
        delete.DeleteButton!.OnClick.Invoke();
        Assert.Equal(["se Button1", "ask このデッキを削除しますか？"], world.Events);
        Assert.False(delete.DeleteButton.Interactable);
        world.No!();
        Settle();
        Assert.True(delete.DeleteButton.Interactable);
        Assert.Empty(NameRequests(from));
    }

    [Fact]
    public void Yes_deletes_the_deck_then_the_notice_leads_to_deck_select_without_it()
    {
        var editor = world.Open(0);
        // The id is taken now because the deck leaves the avatar's list once the reply arrives.
        var id = world.Avatar.SupplyCardDecks[0].ID;
        var from = Sent;
        editor.DeleteButton!.ClickHandler();
        world.Yes!();
        Assert.False(editor.DeleteButton.DeleteButton!.Interactable);
        clientReads.Until(() => world.Avatar.SupplyCardDecks.All(d => d.ID != id), "the deletion's reply");
        world.Driver.Until("the notice", () => world.Events.Contains("notice 削除しました"), 20);
        Assert.Equal([$"delete {id}"], NameRequests(from));
        // The reply brings only the notice; the screen changes when the player confirms it, so Ok
        // has to be called first.
        Assert.DoesNotContain("switch DeckSelect", world.Events);
        world.Ok!();
        Assert.Contains("switch DeckSelect", world.Events);
        lock (servers.Accounts.Gate) Assert.DoesNotContain(standInPlayer.Decks, d => d.Id == id);
    }

    [Fact]
    public void Error_4_after_the_editor_closed_finds_no_editor()
    {
        servers.Fixture.MaxDeckNameChars = 2;
        var editor = world.Open(0);
        Edit(editor, "Too long");
        // The editor is destroyed before the queued error is run. The error still reaches the
        // root, but the router has no editor left to hand it to.
        SceneObject.Destroy(editor.SceneObject);
        world.Driver.RunFrame();
        clientReads.Until(() => root.Main.Count > 0, "the error report");
        Assert.Equal(["error 4"], root.RunMain());
        Assert.Null(ScreenRouter.Current.Find<IDeckEditReplies>());
    }
}
