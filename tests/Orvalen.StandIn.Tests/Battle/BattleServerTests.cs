/*
 * Drives the battle server over real connections, with RawClient playing the game's side. LogIn
 * takes a connection through negotiation and login, after which a CsBattleStart with a room number
 * makes the server play that room's scenario. The tests follow what is sent, whether it is
 * enciphered, and how a scenario ends. The last two check the scenario texts alone, without a
 * server.
 */
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Session;
using Orvalen.StandIn.Tests.Net;

namespace Orvalen.StandIn.Tests.Battle;

public class BattleServerTests
{
    private const string Key = "aabbccddeeff00112233445566778899aabbccdd";
    private const int Uid = 1001;

    private static int ServerId(string name) => BattleLayouts.Server(name).Id;

    private static int ClientId(string name) => BattleLayouts.Client(name).Id;

    // Negotiates and logs in; returns the server's end.
    private static (RawClient Client, Orvalen.StandIn.Net.StandInConnection Server) LogIn(StandInServers servers)
    {
        // The negotiation carries only the user id, so the server must already hold the key for
        // it.
        servers.Accounts.SetSessionKey(Uid, Key);
        var client = new RawClient(servers.Battle.Port);
        // Index 0 is the first accepted connection, so this helper expects servers that no client
        // has connected to yet.
        var server = RawClient.Accepted(servers.Battle, 0);
        client.SendClear(HandshakeIds.CsNegotiation, Uid);
        // The negotiation goes out in the clear but its answer comes enciphered, so the key must
        // be in use before the next Receive.
        client.UseKey(Key);
        var nego = client.Receive();
        // Reading starts after the two-byte message id. The text found there is the sign that the
        // login has to send back.
        int at = 2;
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, RawClient.TextAt(nego, ref at));
        Assert.Equal(ServerId("ScLoginCert"), RawClient.Id(client.Receive()));
        return (client, server);
    }

    [Fact]
    public void Nothing_is_sent_before_the_negotiation_and_everything_after_it_is_enciphered()
    {
        using var servers = new StandInServers();
        servers.Accounts.SetSessionKey(Uid, Key);
        using var client = new RawClient(servers.Battle.Port);
        var server = RawClient.Accepted(servers.Battle, 0);

        // Neither of these commands may be answered. If one were, the first message received would
        // not be the ScNegoCert checked at the end.
        client.SendClear(ClientId("CsKeepAlive"));
        client.SendClear(ClientId("CsBattleStart"), BattleScenarios.ComputerPlay);
        client.SendClear(HandshakeIds.CsNegotiation, Uid);
        client.UseKey(Key);
        var nego = client.Receive();
        int at = 2;
        string sign = RawClient.TextAt(nego, ref at);
        // A wrong sign fails the login but leaves the connection open, so the right sign is
        // accepted on a second try.
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, "not the sign");
        Assert.Equal(ServerId("ScLoginFail"), RawClient.Id(client.Receive()));
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, sign);
        Assert.Equal(ServerId("ScLoginCert"), RawClient.Id(client.Receive()));
        client.Send(ClientId("CsKeepAlive"));
        Assert.Equal(ServerId("ScKeepAlive"), RawClient.Id(client.Receive()));

        Assert.Equal(ServerId("ScNegoCert"), RawClient.Id(nego));
        Assert.All(server.Sent, f => Assert.True(f.Enciphered));
        // The first three are the two early commands and the negotiation; the last three are the
        // two logins and the keep-alive.
        Assert.Equal([false, false, false, true, true, true], server.Received.Select(f => f.Enciphered));
    }

    [Fact]
    public async Task A_battle_start_answers_with_the_rooms_record_then_plays_its_scenario()
    {
        using var servers = new StandInServers();
        // Asked for before the battle starts, so that the end of a short scenario can't be missed.
        var played = servers.BattleEndpoint.NextScenarioPlayed();
        var (client, _) = LogIn(servers);
        using var _client = client;

        client.Send(ClientId("CsBattleStart"), BattleScenarios.ComputerPlay);

        var room = client.Receive();
        // The room line is a script line behind the word "room ", which is cut off before
        // encoding.
        Assert.Equal(BattleEncoder.EncodeLine(BattleScenarios.RoomLine["room ".Length..]), room);
        Assert.Equal(["ScGameStart", "ScToAi", "ScToPlayer"],
            Enumerable.Range(0, 3).Select(_ => BattleLayouts.ServerMessages[RawClient.Id(client.Receive())].Name));
        // True means that the scenario ran to its end. The time limit turns a stuck scenario into
        // a failure.
        Assert.True(await played.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task A_room_without_a_scenario_fails_its_start_and_an_unexpected_command_stops_the_scenario()
    {
        using var servers = new StandInServers();
        var (client, _) = LogIn(servers);
        using var _client = client;
        // Room 99 has no scenario. The same connection then starts another room, so a failed start
        // must not end the session.
        client.Send(ClientId("CsBattleStart"), 99);
        var failed = client.Receive();
        Assert.Equal(ServerId("ScMatchStartFailed"), RawClient.Id(failed));

        var played = servers.BattleEndpoint.NextScenarioPlayed();
        client.Send(ClientId("CsBattleStart"), BattleScenarios.Turn);
        client.Send(ClientId("CsBattleOk"));

        // The wait comes first because the problem is noted while the scenario plays. The exact
        // list also shows that the failed start before it noted none.
        Assert.False(await played.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(["turn: expected CsSetReady, got CsBattleOk"], servers.BattleEndpoint.Problems);
    }

    [Theory]
    [InlineData("send ScGameStart", "no room line")]
    [InlineData("room ScGameStart", "line 1: the room line must be a ScMatchOk")]
    [InlineData(BattleScenarios.RoomLine + "\nsend ScNoSuchEvent", "line 2: no battle server message ScNoSuchEvent")]
    [InlineData(BattleScenarios.RoomLine + "\n# comment\n\nexpect CsBattleStart", "line 4: CsBattleStart takes 1 values")]
    [InlineData(BattleScenarios.RoomLine + "\nwait 5001", "line 2: a wait is 0 to 5000 ms")]
    [InlineData(BattleScenarios.RoomLine + "\njump 3", "line 2: unknown step jump")]
    [InlineData(BattleScenarios.RoomLine + "\nsend ScGameTurnStart 256", "line 2: ")]
    public void A_scenario_with_a_bad_line_is_refused_with_its_line_number(string text, string problem)
    {
        var e = Assert.ThrowsAny<Exception>(() => BattleScenario.Parse("bad", text));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Every_room_reads_and_the_result_room_sends_nineteen_values()
    {
        var rooms = BattleScenarios.Rooms();
        Assert.Equal(8, rooms.Count);
        // Single also requires that the room sends ScGameFinish exactly once.
        var finish = rooms[BattleScenarios.Finish].Steps.Single(s => s.Text.StartsWith("ScGameFinish"));
        Assert.Equal(BattleEncoder.Encode("ScGameFinish", BattleScenarios.Result), finish.Payload);
        Assert.Equal(19, BattleScenarios.Result.Length);
    }
}
