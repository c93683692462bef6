using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Net;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Deck.DeckEditWorld;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Deck;

/// <summary>
/// The editor's saves against the lobby stand-in over loopback, in a client world of its own: the avatar is the
/// stand-in's sample player (its copies and decks), the lobby session is logged in, and each request is read as the
/// stand-in received it.
/// </summary>
public sealed partial class DeckEditLoopbackTests : IDisposable
{
    private const string Key = "00112233445566778899aabbccddeeff00112233";

    private readonly DeckEditWorld world = new();
    // A registered account of a returning player: the lobby and data stand-ins serve the same copy of the sample player.
    private readonly string standInFolder = Directory.CreateTempSubdirectory("orvalen-deck-edit-standin-").FullName;
    private readonly StandInServers servers;
    private readonly int uid;
    private readonly Orvalen.StandIn.Players.PlayerData standInPlayer;
    /// <summary>
    /// Collects what the lobby reports to the root; RunMain runs the queued reports and returns
    /// them as text such as "error 4".
    /// </summary>
    private readonly RootListProbe root = new();
    private readonly Signal serverFrames = new();
    /// <summary>
    /// Pulsed after the client's read thread has handled a chunk; waits on the effects of a reply
    /// use it.
    /// </summary>
    private readonly Signal clientReads = new();
    private readonly LobbyServer lobby;
    private readonly StandInConnection server;

    public DeckEditLoopbackTests()
    {
        // The account must exist and hold its session key before the client connects, because the
        // login presents the same uid and key.
        servers = new StandInServers(settings: new StandInSettings { DataFolder = standInFolder, Player = PlayerMode.Returning });
        Assert.True(servers.Accounts.Register("editor", "salt", "verifier"));
        uid = servers.Accounts.Find("editor")!.Uid;
        servers.Accounts.SetSessionKey(uid, Key);
        lock (servers.Accounts.Gate) standInPlayer = servers.Accounts.Avatar(uid)!;
        var sample = standInPlayer;
        foreach (var copy in sample.Cards)
            world.Avatar.AddCard(copy.InvId, copy.CardId);
        foreach (var deck in sample.Decks)
            world.Avatar.AddSupplyCardDeck(deck.Id, deck.Name, deck.Verified, deck.NextIdxTwo, deck.NextIdxThree, deck.Cards, deck.Kind);
        // DataConnect does nothing, which keeps these tests to the lobby connection alone.
        lobby = new LobbyServer(Player.Instance) { Reports = root.Reports, Credentials = () => (uid, Key), DataConnect = (_, _) => { } };
        lobby.Host.ChunkHandled = _ => clientReads.Pulse();
        // The editor gets its lobby through this static source, so its saves travel over the
        // connection made here.
        MainController.LobbySource = () => lobby;
        lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
        Assert.True(Await(lobby.Connecting), "the lobby connection");
        server = Await(servers.Lobby.Connection(0));
        // Subscribed before Negotiation, so that the login's own frames wake the wait below.
        server.Handled += _ => serverFrames.Pulse();
        lobby.Negotiation();
        // The login must be in before a test starts: a late login frame would otherwise be counted
        // after the test's baseline of Sent and could end Settle too early.
        serverFrames.Until(() => server.Received.Count >= 2, "the login");
    }

    public void Dispose()
    {
        lobby.Close();
        // The stand-in stores the account as the connection winds up: the folder goes only after that.
        Await(server.Ended);
        servers.Dispose();
        world.Dispose();
        Directory.Delete(standInFolder, true);
    }

    /// <summary>
    /// Taken before an action, this count is the index of the first frame that the action can add,
    /// which is how Requests leaves out earlier traffic.
    /// </summary>
    private int Sent => server.Received.Count;

    /// <summary>The deck requests since <paramref name="from"/> as the stand-in read them.</summary>
    private List<string> Requests(int from) =>
        [.. server.Received.Skip(from).Where(f => f.Id is LobbyIds.CsCreateDeck or LobbyIds.CsUpdateDeck).Select(f => Read(f.Id, new ClientMessageReader(f.Payload)))];

    /// <summary>
    /// Decodes the payload in wire order, relying on interpolation holes being evaluated from left
    /// to right. A create holds name, second start, third start and kind; an update holds deck id
    /// and the two starts. Both end with exactly 24 card ids, zeros included, so an update of deck
    /// 71 reads "update 71 8 16: 301,301,...".
    /// </summary>
    private static string Read(int id, ClientMessageReader r)
    {
        var head = id == LobbyIds.CsCreateDeck ? $"create '{r.ReadText()}' {r.ReadInt()} {r.ReadInt()} kind {r.ReadInt()}" : $"update {r.ReadInt()} {r.ReadInt()} {r.ReadInt()}";
        var cards = Enumerable.Range(0, 24).Select(_ => r.ReadInt()).ToArray();
        return head + ": " + string.Join(",", cards);
    }

    // A keep-alive after the request: its answer comes after the request's, so the request has been handled.
    private void Settle()
    {
        // Frames on one connection arrive in the order sent, so a request sent earlier is received
        // no later than the keep-alive. This is what gives an empty request list its meaning:
        // nothing was sent, rather than nothing has arrived yet.
        var before = Sent;
        lobby.CsKeepAlive();
        serverFrames.Until(() => Sent > before, "the keep-alive at the stand-in");
    }

    /// <summary>
    /// Pads to the 24 slots of a request: sixteen ids get eight zeros, none gives 24 zeros. More
    /// than 24 ids would throw, since the padding array would have a negative length.
    /// </summary>
    private static string Ids(params int[] ids) => string.Join(",", [.. ids, .. new int[24 - ids.Length]]);

    /// <summary>
    /// Moves the deck's cards back to the binder one segment at a time, because deckCards holds
    /// just the segment of the shown tab. Taking index 0 works until the list is empty, as each
    /// Remove shortens it.
    /// </summary>
    private void Empty(DeckEditController editor)
    {
        for (var s = 0; s < 3; s++)
        {
            editor.Builder!.ChangeTab(s);
            while (editor.Builder.deckCards.Count > 0)
            {
                var ci = editor.Builder.deckCards[0];
                editor.Builder.Remove(ci);
                editor.AddBinder(ci);
            }
        }
    }

    public static TheoryData<string, string, bool?, string, string> Saves => new()
    {
        // case, what the deck is, the answer to the question (none: no question), what is seen, what the stand-in received
        { "a new deck without cards asks, and Yes leaves with no request and no notice", "new", true, "ask 2", "" },
        { "a complete unchanged deck shows the notice with no request", "deck 0", null, "notice 保存しました", "" },
        { "23 cards ask with text 2 and Yes sends 23 ids and one 0", "deck 0 less its last card", true, "ask 2",
            "update 71 8 16: 301,301,302,302,303,303,304,305,1101,1101,1102,1102,1103,1103,1104,1105,1501,1501,1502,1502,1503,1503,1504,0" },
        { "23 cards with No make Save answer again", "deck 0 less its last card", false, "ask 2", "" },
        { "a segment without a character asks with text 3", "24 with segment 3 of cards without a character", false, "ask 3", "" },
        { "an emptied deck sends 24 zeros with both starts 0", "deck 2 emptied", true, "ask 2", "update 73 0 0: " + Ids() },
        { "8, 0 and 8 cards send 8 + 8 ids and 8 zeros with both starts at 8", "new with 8, 0, 8", true, "ask 2",
            "create 'New Deck' 8 8 kind 0: " + Ids(301, 301, 301, 302, 302, 303, 303, 304, 1501, 1501, 1501, 1502, 1502, 1503, 1503, 1504) },
    };

    /// <summary>
    /// Clicks Save once, answers the question if the case expects one, and compares the recorded
    /// events and then the wire. The Save button must go dark at the click, stay dark after Yes and
    /// light up again after No.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void Save(string what, string deck, bool? answer, string seen, string received)
    {
        _ = what;
        var editor = Prepare(deck);
        // Baseline and Clear come after Prepare, so that only the effects of the click are
        // compared.
        var from = Sent;
        world.Events.Clear();
        editor.SaveButtonClickHandler();
        Assert.False(editor.SaveButton!.Interactable);
        if (answer is { } yes)
        {
            // The number in the case picks the message: "ask 2" stands for error text 2, the other
            // asking case for text 3.
            Assert.Equal(["se Button1", "ask " + ErrorMessages.Get(seen == "ask 2" ? 2 : 3)], world.Events);
            (yes ? world.Yes : world.No)!();
            Assert.Equal(!yes, editor.SaveButton.Interactable);
            world.Driver.Frames(2);
            // Only the new deck without cards leaves at once, with no notice; the others wait for the reply's notice.
            Assert.Equal(deck == "new", world.Events.Contains("switch DeckSelect"));
            if (deck == "new") Assert.DoesNotContain(world.Events, e => e.StartsWith("notice", StringComparison.Ordinal));
        }
        else
        {
            world.Driver.Frames(2);
            // The case's literal only selects this branch; the text compared is the localized
            // constant.
            var expected = seen == "notice 保存しました" ? "notice " + ConstPhrase.SaveCompleted : seen;
            Assert.Equal(["se Button1", expected], world.Events);
        }
        Settle();
        Assert.Equal(received.Length == 0 ? [] : [received], Requests(from));
    }

    /// <summary>
    /// Builds the named deck through the editor's own operations and returns the editor with its
    /// question still to come. An unknown name throws, so a misspelt case fails instead of testing
    /// some other deck.
    /// </summary>
    private DeckEditController Prepare(string deck)
    {
        switch (deck)
        {
            case "new":
                return world.Open(-1);
            case "deck 0":
                return world.Open(0);
            case "deck 0 less its last card":
            {
                var editor = world.Open(0);
                // The deck's last card lies in the third segment, and deckCards shows that segment
                // only after this change of tab. The card then goes to the binder, which leaves 8
                // + 8 + 7 = 23.
                editor.Builder!.ChangeTab(2);
                var last = editor.Builder.deckCards[^1];
                editor.Builder.Remove(last);
                editor.AddBinder(last);
                return editor;
            }
            case "24 with segment 3 of cards without a character":
            {
                // Eight monsters the client owns (the stand-in's player does not) in place of Milfa's cards.
                foreach (var _ in Enumerable.Range(0, 8)) world.Own(Bat);
                world.Own(9002, 8);
                var editor = world.Open(0);
                editor.Builder!.ChangeTab(2);
                // Iterates over a copy, since Remove changes deckCards during the loop.
                foreach (var ci in editor.Builder.deckCards.ToList())
                {
                    editor.Builder.Remove(ci);
                    editor.AddBinder(ci);
                }
                for (var i = 0; i < 8; i++) editor.AddDeck(i < 3 ? Bat : 9002);
                // Three of one card and five of the other refill the segment. A full count proves
                // that the question which follows is about the missing character and not about the
                // number of cards.
                Assert.Equal(24, editor.builderParamRef!.DeckCardCount);
                return editor;
            }
            case "deck 2 emptied":
            {
                var editor = world.Open(2);
                Empty(editor);
                return editor;
            }
            case "new with 8, 0, 8":
            {
                var editor = world.Open(-1);
                foreach (var id in new[] { 301, 301, 301, 302, 302, 303, 303, 304 }) editor.AddDeck(id);
                // A new editor starts on segment 1, which took the first eight cards; going
                // straight to tab 2 leaves the middle segment empty.
                editor.Builder!.OnTabButton(2);
                foreach (var id in new[] { 1501, 1501, 1501, 1502, 1502, 1503, 1503, 1504 }) editor.AddDeck(id);
                return editor;
            }
            default:
                throw new ArgumentException(deck);
        }
    }

    /// <summary>
    /// Walks the three ways out in turn: unchanged, changed with No, changed with Yes. In the last,
    /// Yes tries to save, finds 23 cards and raises the question of text 2, which stays unanswered,
    /// so no request goes out.
    /// </summary>
    [Fact]
    public void Back_leaves_at_once_unchanged_asks_when_changed_and_asks_again_for_an_incomplete_deck()
    {
        var editor = world.Open(0);
        editor.BackButtonClickHandler();
        world.Driver.Frames(2);
        Assert.Equal(["se Button1", "switch DeckSelect"], world.Events);

        world.Events.Clear();
        editor = Prepare("deck 0 less its last card");
        editor.BackButtonClickHandler();
        Assert.Equal(["se Button1", "ask " + ConstPhrase.DeckSaveAskMessage], world.Events);
        world.No!();
        world.Driver.Frames(2);
        Assert.Equal("switch DeckSelect", world.Events[^1]);

        world.Events.Clear();
        var from = Sent;
        editor = Prepare("deck 0 less its last card");
        editor.BackButtonClickHandler();
        world.Yes!();
        Assert.Equal(["se Button1", "ask " + ConstPhrase.DeckSaveAskMessage, "ask " + ErrorMessages.Get(2)], world.Events);
        Settle();
        Assert.Empty(Requests(from));
    }

    /// <summary>
    /// Presses Save and then Back while the create is unanswered, and expects one request only. The
    /// reply then has to pass from the read thread through the editor's queue to the notice, whose
    /// OK leads to deck select.
    /// </summary>
    [Fact]
    public void Save_Back_and_Yes_on_a_new_deck_send_one_create_and_its_reply_leads_to_deck_select_with_the_deck()
    {
        var editor = Prepare("new with 8, 0, 8");
        var from = Sent;
        var decks = world.Avatar.SupplyCardDecks.Count;
        using (servers.LobbyEndpoint.HoldAnswers())
        {
            editor.SaveButtonClickHandler();
            world.Yes!();
            Assert.True(editor.IsSaving);
            editor.BackButtonClickHandler();
            world.Yes!();
        }
        Settle();
        Assert.Single(Requests(from));
        // The reply is taken on the read thread: the avatar has the deck, the editor only a queued step.
        clientReads.Until(() => editor.Commands.Count > 0, "the deck event's step");
        Assert.Equal(decks + 1, world.Avatar.SupplyCardDecks.Count);
        // No frame has run since the reply came in, so the notice cannot have been shown yet.
        Assert.DoesNotContain(world.Events, e => e.StartsWith("notice", StringComparison.Ordinal));
        world.Driver.Until("the saved notice", () => world.Events.Contains("notice " + ConstPhrase.SaveCompleted), maxFrames: 5);
        world.Ok!();
        Assert.Equal("switch DeckSelect", world.Events[^1]);
        var saved = world.Avatar.SupplyCardDecks[^1];
        // Sixteen cards of 24 leave the deck unverified, and both starts are 8 because the middle
        // segment is empty.
        Assert.Equal(("New Deck", 8, 8, false), (saved.Name, saved.NextIdxTwo, saved.NextIdxThree, saved.Verified));
        Assert.Contains(standInPlayer.Decks, d => d.Id == saved.ID && d.Cards.SequenceEqual(saved.Cards.Select(c => c.Id)));

        // Deck select, as the editor leaves to it, lays the new deck out in the slot after the sample's three.
        var select = DeckSelectScene.Build();
        world.Driver.Frames(2);
        Assert.Equal("New Deck", select.DeckSelectDecks[3]!.DeckName!.Text);
    }

    /// <summary>
    /// Saves over the lobby, then logs the same account in on the data server with a second Player,
    /// and reads the deck from the avatar record that arrives there.
    /// </summary>
    [Fact]
    public void The_next_logins_avatar_record_carries_the_saved_deck()
    {
        var editor = Prepare("new with 8, 0, 8");
        editor.SaveButtonClickHandler();
        world.Yes!();
        clientReads.Until(() => editor.Commands.Count > 0, "the create's reply");

        // Another login of the same account on the data server: its avatar record has the new deck.
        var folder = Directory.CreateTempSubdirectory("orvalen-deck-edit-login-").FullName;
        try
        {
            // A separate player with its own preferences folder, so nothing of Player.Instance can
            // make the check pass.
            var next = new Player(folder, () => new Preferences(folder));
            next.LoginSuccess(uid, Key);
            var read = new Signal();
            var data = new DataServer(next) { Reports = root.Reports };
            data.Host.ChunkHandled = _ => read.Pulse();
            try
            {
                data.Connect(servers.Data.Host, servers.Data.Port);
                Assert.True(Await(data.Connecting), "the data connection");
                data.EnableCloseAction();
                data.Negotiation();
                // Stops on a reported error too, so a refused login fails on the next assertion
                // with its report rather than by running out of time.
                read.Until(() => next.Avatar is not null || root.Main.Count > 0, "the avatar record");
                Assert.Empty(root.RunMain());
                var decks = next.Avatar!.SupplyCardDecks;
                var saved = decks.Single(d => d.Name == "New Deck");
                Assert.Equal((8, 8), (saved.NextIdxTwo, saved.NextIdxThree));
                Assert.Equal(Ids(301, 301, 301, 302, 302, 303, 303, 304, 1501, 1501, 1501, 1502, 1502, 1503, 1503, 1504), string.Join(",", saved.Cards.Select(c => c.Id)));
            }
            finally
            {
                // The connection closes before the outer finally deletes the folder that its
                // player uses.
                data.Close();
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Sends an update directly on the lobby after the editor's scene is gone. The avatar must
    /// still take the reply, while the closed editor records no event and queues no step.
    /// </summary>
    [Fact]
    public void A_reply_after_the_editor_closed_changes_the_avatar_only()
    {
        var editor = world.Open(0);
        SceneObject.Destroy(editor.SceneObject);
        // Runs the frame in which the destroyed editor is torn down, before the reply can come.
        world.Driver.RunFrame();
        var deck = world.Avatar.SupplyCardDecks[0];
        // Keeps 23 ids and zeroes the last one. The sample deck is full, so a 0 in slot 23 can
        // only come from the update's reply.
        int[] cards = [.. deck.Cards.Select(c => c.Id).Take(23), 0];
        lobby.CsUpdateDeck(deck.ID, 8, 16, cards);
        clientReads.Until(() => world.Avatar.SupplyCardDecks[0].Cards[23].Id == 0, "the update's reply");
        world.Driver.Frames(3);
        Assert.Empty(world.Events);
        Assert.Equal(0, editor.Commands.Count);
    }

    [Fact]
    public void A_name_refused_with_error_4_ends_the_pending_save_and_shows_the_name_from_before()
    {
        var editor = Prepare("new with 8, 0, 8");
        editor.NameEditor!.NameText!.Text = new string('x', 31);
        editor.SaveButtonClickHandler();
        world.Yes!();
        Assert.True(editor.IsSaving);
        clientReads.Until(() => root.Main.Count > 0, "the error report");
        Assert.Equal(["error 4"], root.RunMain());
        // The alert's OK of error 4 (the root's routing finds the editor on the router).
        Assert.Same(editor, ScreenRouter.Current.Find<IDeckEditReplies>());
        // Called directly in place of pressing the alert's OK.
        editor.DeckNameErrorCallback();
        Assert.Equal("New Deck", editor.NameEditor.GetDeckName());
        Assert.False(editor.IsSaving);
        Assert.True(editor.SaveButton!.Interactable);
        var from = Sent;
        editor.SaveButtonClickHandler();
        world.Yes!();
        Settle();
        // A create again, not an update: the refused attempt gave the editor no deck id.
        Assert.Equal(["create 'New Deck' 8 8 kind 0: " + Ids(301, 301, 301, 302, 302, 303, 303, 304, 1501, 1501, 1501, 1502, 1502, 1503, 1503, 1504)], Requests(from));
    }

    [Fact]
    public void A_refusal_reaches_the_root_as_its_error_number_and_the_editor_gets_no_step()
    {
        // A card the client owns but the stand-in's player does not.
        world.Own(Bat);
        var editor = world.Open(-1);
        editor.AddDeck(Bat);
        editor.SaveButtonClickHandler();
        world.Yes!();
        clientReads.Until(() => root.Main.Count > 0, "the error report");
        Assert.Equal(["error 10"], root.RunMain());
        Assert.Equal("デッキに所持していないカードが含まれています", ErrorMessages.Get(10));
        world.Driver.Frames(2);
        Assert.Equal(0, editor.Commands.Count);
        // Nothing on this path ends the save, unlike error 4, where DeckNameErrorCallback does.
        Assert.True(editor.IsSaving);
    }
}
