/*
 * Checks the session and auth servers message by message: when the cipher starts, who is refused,
 * and whether the connection survives a refusal. The session tests plant a session key for user
 * 1001 and then either negotiate and log in, or relogin with the key itself. The auth conversation
 * runs in clear from start to end and needs no key. Every test starts its own servers, so no
 * account or key carries over to another.
 */
using Orvalen.StandIn.Auth;
using Orvalen.StandIn.Session;
using Orvalen.StandIn.Tests.Net;

namespace Orvalen.StandIn.Tests.Servers;

public class ServerKindTests
{
    private const string Key = "aabbccddeeff00112233445566778899aabbccdd";

    [Fact]
    public void The_session_endpoint_runs_the_handshake_clear_first_then_enciphered()
    {
        using var servers = new StandInServers();
        servers.Accounts.SetSessionKey(1001, Key);
        using var client = new RawClient(servers.Session.Port);
        // The server's side of this connection; the frames it recorded are checked at the end.
        var server = RawClient.Accepted(servers.Session, 0);

        client.SendClear(HandshakeIds.CsNegotiation, 1001);
        client.UseKey(Key);
        var nego = client.Receive();
        Assert.Equal(HandshakeIds.Generic.ScNegoCert, RawClient.Id(nego));
        var at = 2;
        var sign = RawClient.TextAt(nego, ref at);

        // A wrong acknowledgement fails the login but leaves the connection open, and the same
        // sign is accepted on the next try.
        client.Send(HandshakeIds.CsLogin, "WRONGACK", sign);
        Assert.Equal(HandshakeIds.Generic.ScLoginFail, RawClient.Id(client.Receive()));
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, sign);
        Assert.Equal(HandshakeIds.Generic.ScLoginCert, RawClient.Id(client.Receive()));
        client.Send(SessionHandler.CsKeepAlive);
        Assert.Equal(SessionHandler.ScKeepAlive, RawClient.Id(client.Receive()));

        // Four frames came in: the negotiation in clear, then two logins and a keep-alive, all
        // enciphered.
        Assert.Equal([false, true, true, true], server.Received.Select(f => f.Enciphered));
        Assert.All(server.Sent, f => Assert.True(f.Enciphered));
    }

    /// <summary>
    /// Only 1001 is given a key, so 1002 is unknown. The second row changes the first two digits of
    /// the key from aa to 00 and keeps its length, so only the value is wrong.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "negotiation of a user without a login", 1002, "" },
        { "relogin with another key", 1001, "00" + Key[2..] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Unknown_users_and_wrong_keys_are_refused_with_a_close(string what, int uid, string key)
    {
        using var servers = new StandInServers();
        servers.Accounts.SetSessionKey(1001, Key);
        using var client = new RawClient(servers.Session.Port);
        // The key column decides which opening message is sent, so one method covers both
        // refusals.
        if (key == "")
            client.SendClear(HandshakeIds.CsNegotiation, uid);
        else
            client.SendClear(HandshakeIds.Generic.CsRelogin, uid, key);
        Assert.True(client.Closed(), what);
    }

    [Fact]
    public void A_relogin_with_the_right_key_turns_the_cipher_on()
    {
        using var servers = new StandInServers();
        servers.Accounts.SetSessionKey(1001, Key);
        using var client = new RawClient(servers.Session.Port);
        client.SendClear(HandshakeIds.Generic.CsRelogin, 1001, Key);
        // The relogin itself travels in clear; the cipher applies from its reply on.
        client.UseKey(Key);
        Assert.Equal(HandshakeIds.Generic.ScReloginOk, RawClient.Id(client.Receive()));
    }

    [Fact]
    public void Registration_takes_a_name_once_and_an_unknown_login_is_asked_to_register()
    {
        using var servers = new StandInServers();
        // Set before the client connects, since the notice arrives without a request.
        servers.AuthConfig.MaintenanceEndTime = "2024-05-01 04:05:00 UTC";
        using var client = new RawClient(servers.Auth.Port);
        var notice = client.Receive();
        Assert.Equal(AuthHandler.ScMentenanceInfo, RawClient.Id(notice));
        var at = 2;
        Assert.Equal("2024-05-01 04:05:00 UTC", RawClient.TextAt(notice, ref at));

        int Result()
        {
            var p = client.Receive();
            Assert.Equal(AuthHandler.ScRegisterResult, RawClient.Id(p));
            var i = 2;
            return RawClient.IntAt(p, ref i);
        }

        client.SendClear(AuthHandler.CsRegister, "alice", "", "ab12", "cd34");
        Assert.Equal(0, Result());
        client.SendClear(AuthHandler.CsRegister, "alice", "", "ab12", "cd34");
        Assert.Equal(1, Result());
        // The name bob is still free, so this refusal comes from the field that isn't hex. A taken
        // name and a bad field give the same result, 1.
        client.SendClear(AuthHandler.CsRegister, "bob", "", "not hex", "cd34");
        Assert.Equal(1, Result());
        client.SendClear(AuthHandler.CsAuthStart, "carol", "abcdef");
        Assert.Equal(AuthHandler.ScRequestReregister, RawClient.Id(client.Receive()));
        client.SendClear(AuthHandler.CsAuthGetMatcher, "00");
        Assert.Equal(AuthHandler.ScAuthFail, RawClient.Id(client.Receive()));
        // The connection still answers after the refusals above.
        client.SendClear(AuthHandler.CsKeepAlive);
        Assert.Equal(AuthHandler.ScKeepAlive, RawClient.Id(client.Receive()));
    }
}
