/*
 * Starts whole sets of servers and takes a client through them: register with the auth server, get
 * a session key, create an avatar on the lobby, read it back from the data server, then find and
 * play a match. Register, Relogged, LogIn, CreateAvatar and DataLogin are the steps of that path
 * and rely on that order. A restart is one set of servers disposed and another started on the same
 * data folder. Avatars read straight from the accounts are read under their Gate, because the
 * servers are running at the same time.
 */
using Orvalen.Engine;
using Orvalen.StandIn.Auth;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Match;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using Orvalen.StandIn.Session;
using Orvalen.StandIn.Tests.Net;
using static Orvalen.StandIn.Lobby.LobbyIds;

namespace Orvalen.StandIn.Tests.Servers;

/// <summary>
/// The stand-ins as one world over loopback: registrations reaching the data server, accounts kept in the state
/// file of a data folder across restarts, the player setting, and the match found and played to its result.
/// </summary>
public sealed class WorldTests : IDisposable
{
    private const string Key = "aabbccddeeff00112233445566778899aabbccdd";
    private const string Outfit = "2,4,5,7,8,9,10";

    /// <summary>
    /// Each test gets its own folder, so state files don't mix between tests.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("standin-world-");

    public void Dispose() => folder.Delete(recursive: true);

    private string Folder(string name = "data") => Path.Combine(folder.FullName, name);

    /// <summary>
    /// Tests that need no restart pass a null folder; the others call this again with the same path
    /// to restart.
    /// </summary>
    private static StandInServers Start(string? dataFolder, PlayerMode player = PlayerMode.Remembered, string scenario = BattleScenarios.DefaultDuel) =>
        new(settings: new StandInSettings { DataFolder = dataFolder, Player = player, BattleScenario = scenario, MatchDelay = TimeSpan.FromMilliseconds(100) });

    /// <summary>Registers as a client does, then stands in for its SRP login by giving the account a session key.</summary>
    private static int Register(StandInServers s, string name)
    {
        using (var auth = new RawClient(s.Auth.Port))
        {
            auth.SendClear(AuthHandler.CsRegister, name, "", "ab12", "cd34");
            var result = auth.Receive();
            Assert.Equal((AuthHandler.ScRegisterResult, 0), (RawClient.Id(result), result[5]));
        }
        return Relogged(s, name);
    }

    /// <summary>
    /// Gives an existing account the session key that LogIn uses. After a restart it has to be
    /// called on the new servers before the account logs in. A missing name throws here, rather
    /// than failing later in the handshake.
    /// </summary>
    private static int Relogged(StandInServers s, string name)
    {
        var uid = s.Accounts.Find(name)?.Uid ?? throw new InvalidOperationException($"no account {name}");
        s.Accounts.SetSessionKey(uid, Key);
        return uid;
    }

    /// <summary>Negotiates and logs in to any game server; on the lobby, also past the two addresses it announces.</summary>
    private static RawClient LogIn(StandInServers s, StandInListener listener, int uid)
    {
        var client = new RawClient(listener.Port);
        client.SendClear(HandshakeIds.CsNegotiation, uid);
        client.UseKey(Key);
        var nego = client.Receive();
        var at = 2;
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, RawClient.TextAt(nego, ref at));
        // The data, lobby, match and battle servers all confirm a login with id 1, so one number
        // serves for each listener passed in.
        Assert.Equal(1, RawClient.Id(client.Receive()));
        if (listener == s.Lobby)
            Assert.Equal([ScDataServerInfo, ScMatchServerInfo], [RawClient.Id(client.Receive()), RawClient.Id(client.Receive())]);
        return client;
    }

    /// <summary>
    /// What Read keeps of an avatar record. Worn is the subset of Parts in use, in the same order.
    /// FirstDeckCards has 24 entries: 0 for an emptied position, and -1 where the record lists no
    /// deck.
    /// </summary>
    private sealed record Record(int Id, string Name, int Gems, int[] Parts, int[] Worn, int[] DeckIds, string DeckNames, int[] FirstDeckCards);

    /// <summary>The first message after a data login: the avatar record, or none for the registration offer.</summary>
    private static Record? DataLogin(StandInServers s, int uid)
    {
        using var data = LogIn(s, s.Data, uid);
        return Read(data.Receive());
    }

    private static Record? Read(byte[] message)
    {
        if (RawClient.Id(message) == DataHandler.ScRegisterInfo)
            return null;
        Assert.Equal(DataHandler.ScAvatarInfo, RawClient.Id(message));
        var b = RawClient.Inflated(message);
        // Offsets start at 0 here, not 2, because the inflated body comes without the message id.
        // The fields carry no tags, so each has to be read or skipped in turn, even where the
        // value is dropped; missing one would shift all that follow.
        var at = 0;
        int id = RawClient.IntAt(b, ref at);
        string name = RawClient.TextAt(b, ref at);
        int gems = RawClient.IntAt(b, ref at);
        at += 4 * 9; // red gems, five chaosium, experience, level, part count
        RawClient.IntsAt(b, ref at);
        var parts = RawClient.IntsAt(b, ref at);
        // Runs parallel to parts: used[i] is 1 when parts[i] is worn.
        var used = RawClient.IntsAt(b, ref at);
        RawClient.IntsAt(b, ref at);
        at += 8; // part and deck maxima
        var deckIds = RawClient.IntsAt(b, ref at);
        var deckNames = RawClient.TextAt(b, ref at);
        RawClient.TextAt(b, ref at);
        // The record lists cards by position and not by deck: 24 lists, where the first entry of
        // each belongs to the first deck. Taking those first entries in order rebuilds that deck.
        var firstDeck = Enumerable.Range(0, 24).Select(_ => RawClient.IntsAt(b, ref at)).Select(list => list.Length > 0 ? list[0] : -1).ToArray();
        return new Record(id, name, gems, parts, [.. parts.Where((_, i) => used[i] == 1)], deckIds, deckNames, firstDeck);
    }

    /// <summary>
    /// Creates an avatar over a lobby connection of its own and returns whether it was accepted.
    /// The message id is the same either way; the byte after it tells, with 1 for accepted. The
    /// deck argument is a zero-based index into the starter decks, so the default 1 picks the
    /// second.
    /// </summary>
    private static bool CreateAvatar(StandInServers s, int uid, string name, string outfit = Outfit, byte deck = 1)
    {
        using var lobby = LogIn(s, s.Lobby, uid);
        lobby.Send(CsCreateAvatar, name, outfit, deck, "Starter");
        var answer = lobby.Receive();
        Assert.Equal(ScCreateAvatarSuccess, RawClient.Id(answer));
        return answer[2] == 1;
    }

    [Fact]
    public void A_created_avatar_is_what_the_data_server_describes_from_then_on()
    {
        using var s = Start(null);
        var uid = Register(s, "newcomer");
        // This connection stays open while the avatar is made on the lobby, so the later answers
        // show that the data server looks up the current state instead of repeating what it found
        // at login.
        using var data = LogIn(s, s.Data, uid);
        Assert.Null(Read(data.Receive()));

        // A refused outfit must leave no avatar behind: the data server still offers registration
        // afterwards.
        Assert.False(CreateAvatar(s, uid, "Newt", outfit: "1,2"), "an outfit that was not offered");
        data.Send(DataHandler.CsRequestAvatarInfo);
        Assert.Null(Read(data.Receive()));

        Assert.True(CreateAvatar(s, uid, "Newt"));
        data.Send(DataHandler.CsRequestAvatarInfo);
        var record = Read(data.Receive())!;
        var starter = s.Fixture.Starter;
        Assert.Equal((uid, "Newt", starter.Gems), (record.Id, record.Name, record.Gems));
        Assert.Equal(Outfit.Split(',').Select(int.Parse), record.Worn);
        Assert.Equal("Starter", record.DeckNames);
        Assert.Equal(starter.Decks[1], record.FirstDeckCards);
        lock (s.Accounts.Gate)
            Assert.Empty(new SampleCheck().Avatar(s.Accounts.Avatar(uid)!));
    }

    [Fact]
    public void Accounts_and_avatars_outlive_a_restart_and_the_state_file_holds_no_password()
    {
        var data = Folder();
        int uid;
        int[] saved;
        // The file is read only after this block has disposed the first servers, so it holds what
        // they left behind.
        using (var first = Start(data))
        {
            uid = Register(first, "keeper");
            Assert.True(CreateAvatar(first, uid, "Kee"));
            using var lobby = LogIn(first, first.Lobby, uid);
            int deck;
            lock (first.Accounts.Gate)
                deck = first.Accounts.Avatar(uid)!.Decks[0].Id;
            // The chosen starter deck (1) with its last position emptied: only owned copies may be saved.
            saved = [.. first.Fixture.Starter.Decks[1][..23], 0];
            lobby.Send(CsUpdateDeck, [deck, 8, 16, .. saved.Cast<object>()]);
            Assert.Equal(ScUpdateDeckOk, RawClient.Id(lobby.Receive()));
            lobby.Send(CsNewTransitionCode, "pass-Secret-9");
            Assert.Equal(ScTransitionCode, RawClient.Id(lobby.Receive()));
        }
        var file = Path.Combine(data, StateFile.FileName);
        // The lobby answered this code with success above, yet it mustn't appear in the file as it
        // was sent.
        Assert.DoesNotContain("pass-Secret-9", File.ReadAllText(file));
        Assert.Equal([StateFile.FileName], Directory.GetFiles(data).Select(Path.GetFileName));

        using var second = Start(data);
        Assert.Equal(new StandInAccounts.Account("keeper", "ab12", "cd34", uid), second.Accounts.Find("keeper"));
        Relogged(second, "keeper");
        var record = DataLogin(second, uid)!;
        Assert.Equal("Kee", record.Name);
        Assert.Equal(saved, record.FirstDeckCards);
        // The id counter has to survive the restart as well: begun afresh, it could hand the
        // keeper's uid to a new account.
        Assert.NotEqual(uid, Register(second, "later"));
    }

    /// <summary>
    /// The rows cover text that doesn't parse as well as JSON that parses but lacks something
    /// required: a verifier, five chaosium values, a card list, or 24 positions in a deck.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not JSON", "{\"nextUid\": 1002, \"accou" },
        { "empty", "" },
        { "null", "null" },
        { "an account without a verifier", "{\"nextUid\":1002,\"accounts\":[{\"name\":\"old\",\"salt\":\"ab\",\"uid\":1001}],\"avatars\":{}}" },
        { "an avatar without chaosium", "{\"nextUid\":1002,\"accounts\":[],\"avatars\":{\"1001\":{\"name\":\"x\",\"chaosium\":[1]}}}" },
        { "an avatar without its cards", "{\"nextUid\":1002,\"accounts\":[],\"avatars\":{\"1001\":{\"name\":\"x\",\"chaosium\":[1,2,3,4,5],\"cards\":null}}}" },
        { "a deck of 3 positions", "{\"nextUid\":1002,\"accounts\":[],\"avatars\":{\"1001\":{\"name\":\"x\",\"chaosium\":[1,2,3,4,5],\"decks\":[{\"id\":1,\"name\":\"d\",\"cards\":[1,2,3]}]}}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_state_file_is_set_aside_with_a_log_line_and_the_run_is_a_new_player(string what, string contents)
    {
        var data = Folder();
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, StateFile.FileName);
        File.WriteAllText(file, contents);
        // Capture begins before the servers start, because the file is read and the line logged
        // during the start.
        using var log = Logger.Capture();

        using (var s = Start(data))
        {
            // One row does hold an account named old. Its file is rejected as a whole, so the
            // readable parts of a damaged file aren't kept.
            Assert.Null(s.Accounts.Find("old"));
            var moved = Assert.Single(Directory.GetFiles(data, StateFile.FileName + ".unreadable-*"));
            Assert.Equal(contents, File.ReadAllText(moved));
            Assert.Contains(log.Entries, e => e.Text.Contains("unreadable state file", StringComparison.Ordinal) && e.Text.Contains(moved, StringComparison.Ordinal));
            var uid = Register(s, "fresh");
            Assert.Null(DataLogin(s, uid));
        }
        // A second start shows that a readable file was written in place of the one moved away.
        using var again = Start(data);
        Assert.NotNull(again.Accounts.Find("fresh"));
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void Two_data_folders_keep_two_accounts()
    {
        string a = Folder("a"), b = Folder("b");
        using (var first = Start(a))
            Register(first, "alice");
        using (var second = Start(b))
        {
            Assert.Null(second.Accounts.Find("alice"));
            Register(second, "bob");
        }
        using var again = Start(a);
        Assert.NotNull(again.Accounts.Find("alice"));
        Assert.Null(again.Accounts.Find("bob"));
    }

    /// <summary>
    /// The last two values are the avatar names expected for an account with an avatar and for one
    /// without; null means the registration offer. Returning gives the sample player to the account
    /// without an avatar and leaves the other as it was.
    /// </summary>
    [Theory]
    [InlineData(PlayerMode.Remembered, "Kept", null)]
    [InlineData(PlayerMode.New, null, null)]
    [InlineData(PlayerMode.Returning, "Kept", "Sample Player")]
    public void The_player_setting_forces_a_new_or_a_returning_player(PlayerMode mode, string? kept, string? bare)
    {
        var data = Folder();
        using (var first = Start(data))
        {
            Assert.True(CreateAvatar(first, Register(first, "kept"), "Kept"));
            Register(first, "bare");
        }
        using var s = Start(data, mode);
        // In this mode the accounts from the first run are gone, so Relogged would throw. Register
        // asserts success, which shows that the name is free again.
        if (mode == PlayerMode.New)
        {
            Assert.Null(s.Accounts.Find("kept"));
            Assert.Null(s.Accounts.Find("bare"));
            Assert.Null(DataLogin(s, Register(s, "kept")));
            return;
        }
        Assert.Equal(kept, DataLogin(s, Relogged(s, "kept"))?.Name);
        Assert.Equal(bare, DataLogin(s, Relogged(s, "bare"))?.Name);
    }

    [Theory]
    [InlineData(BattleScenarios.DefaultDuel, 0)]
    [InlineData("defeat", 2)]
    public async Task The_match_found_is_the_chosen_duel_and_the_battle_server_plays_it_to_its_result(string scenario, int winType)
    {
        using var s = Start(null, scenario: scenario);
        var duel = BattleScenarios.Duel(scenario)!;
        var uid = Register(s, "duelist");
        Assert.True(CreateAvatar(s, uid, "Duelist"));

        using var match = LogIn(s, s.Match, uid);
        match.Send(MatchHandler.CsGetStageInfo);
        var stages = match.Receive();
        int at = 2;
        Assert.Equal(duel.Stages, (RawClient.IntAt(stages, ref at), RawClient.IntAt(stages, ref at), RawClient.IntAt(stages, ref at)));
        int[] deck;
        int deckId;
        // Kept for later: the id goes into the match request, and the cards must come back in the
        // battle record.
        lock (s.Accounts.Gate)
            (deckId, deck) = (s.Accounts.Avatar(uid)!.Decks[0].Id, s.Accounts.Avatar(uid)!.Decks[0].Cards);
        match.Send(MatchHandler.CsMatchStart, (byte)0, deckId);
        var address = match.Receive();
        var opponent = match.Receive();
        var found = match.Receive();
        Assert.Equal([MatchHandler.ScBattleServerInfo, MatchHandler.ScOtherAvatarInfo, MatchHandler.ScMatchOk], [RawClient.Id(address), RawClient.Id(opponent), RawClient.Id(found)]);
        at = 2;
        var battle = (RawClient.TextAt(address, ref at), RawClient.IntAt(address, ref at));
        Assert.Equal((s.Battle.Host, s.Battle.Port), battle);
        at = 2;
        Assert.Equal(duel.OpponentId, RawClient.IntAt(opponent, ref at));
        at = 2;
        var room = RawClient.IntAt(found, ref at);
        Assert.Equal(duel.Room, room);

        // The duel screen waits for the opponent's profile from the data server.
        using (var data = LogIn(s, s.Data, uid))
        {
            // The avatar record comes unasked after the login and has to be read before the
            // profile can be.
            data.Receive();
            data.Send(DataHandler.CsRequestOtherAvatarInfo, duel.OpponentId);
            var profile = data.Receive();
            at = 6;
            Assert.Equal((DataHandler.ScOtherAvatarInfo, duel.OpponentName), (RawClient.Id(profile), RawClient.TextAt(profile, ref at)));
        }

        // Taken before the client connects to the battle server, so the end of the duel can't be
        // missed.
        var played = s.BattleEndpoint.NextScenarioPlayed();
        using var client = LogIn(s, s.Battle, uid);
        client.Send(BattleLayouts.Client("CsBattleStart").Id, room);
        var record = client.Receive();
        Assert.Equal(BattleLayouts.Server("ScMatchOk").Id, RawClient.Id(record));
        // Offset 3 skips the message id and one byte. The lists whose values are dropped below are
        // read only to move the offset on to the deck, which must be the one chosen in the match
        // request.
        at = 3;
        Assert.Equal([uid, duel.OpponentId], RawClient.IntsAt(record, ref at));
        Assert.Equal("Duelist," + duel.OpponentName, RawClient.TextAt(record, ref at));
        for (var skip = 0; skip < 3; skip++)
            RawClient.IntsAt(record, ref at);
        at += 4; // stage, turn limit, turn and table size
        RawClient.IntsAt(record, ref at);
        at += 1;
        RawClient.IntsAt(record, ref at);
        Assert.Equal(deck, RawClient.IntsAt(record, ref at));

        // Play as the client does: the opening done where the duel waits for it, ready once the dice are shown, the turn
        // ended at once.
        if (duel.Text.Contains("expect CsBattleOk", StringComparison.Ordinal))
            client.Send(BattleLayouts.Client("CsBattleOk").Id);
        var seen = new List<string>();
        byte[] message;
        // Receives until ScGameFinish, noting the names in order and answering the two messages
        // that call for a reply. The finish itself stays in message, where the result is read from
        // below.
        do
        {
            message = client.Receive();
            var name = BattleLayouts.ServerMessages[RawClient.Id(message)].Name;
            seen.Add(name);
            if (name == "ScGameOpenCommonDice")
                client.Send(BattleLayouts.Client("CsSetReady").Id);
            if (name == "ScGameStartPlay")
                client.Send(BattleLayouts.Client("CsEntrantOnCancelAction").Id);
        }
        while (seen[^1] != "ScGameFinish");
        at = 2;
        var result = RawClient.IntsAt(message, ref at);
        Assert.Equal(19, result.Length);
        Assert.Equal(winType, result[0]);
        // The second value is 0 for win type 0 and 1 otherwise, so the defeat duel gives 2 and
        // then 1.
        Assert.Equal(winType == 0 ? 0 : 1, result[1]);
        // The task's result must be true; if it isn't, the failure text lists the problems the
        // battle server noted. The ten seconds bound this wait alone, not the loop above.
        Assert.True(await played.WaitAsync(TimeSpan.FromSeconds(10)), string.Join(" / ", s.BattleEndpoint.Problems));
        Assert.Empty(s.BattleEndpoint.Problems);
        Assert.True(client.Closed());
        Assert.Equal(["ScGameStart", "ScGameTurnStart", "ScGameOpenCommonDice"], seen[..3]);
        // The script sets the expected count: one received message for each line that sends a
        // message whose name ends in CardPowerOnEvent. The space after the name keeps out longer
        // names, matching the EndsWith on the received side.
        Assert.Equal(duel.Text.Split('\n').Count(l => l.TrimStart().StartsWith("send Sc", StringComparison.Ordinal) && l.Contains("CardPowerOnEvent ", StringComparison.Ordinal)),
            seen.Count(n => n.EndsWith("CardPowerOnEvent", StringComparison.Ordinal)));
    }
}
