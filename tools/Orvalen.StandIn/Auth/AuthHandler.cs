/*
 * Serves the commands of one authentication connection and keeps the login in progress in
 * connection.State between messages. A login takes two commands: Start issues a challenge and
 * stores a Login, then Finish takes that Login out and checks the client's proof against it. On
 * success the session key goes into the accounts, and the server proof, the version numbers and
 * the lobby address, if one is set, are sent.
 */
using System.Numerics;
using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Auth;

/// <summary>
/// The authentication server's side of one connection: registration, the SRP-6a login and what follows it
/// (version numbers, the lobby address), keep-alives and the maintenance notice. The connection stays clear.
/// </summary>
public sealed class AuthHandler(StandInAccounts accounts, ServerSrp srp, AuthConfig config) : IConnectionHandler
{
    // Client command ids.
    public const int CsRegister = 0, CsAuthStart = 1, CsAuthGetMatcher = 2, CsLogout = 3, CsKeepAlive = 4, CsReregister = 5, CsUpdateTutoPlay = 6;

    // Server message ids.
    public const int ScRegisterResult = 0, ScAuthReturn = 1, ScAuthCert = 2, ScAuthFail = 3, ScKeepAlive = 4, ScErrorNo = 5,
        ScRequestReregister = 6, ScLobbyServerInfo = 7, ScVersionInfo = 8, ScMentenanceInfo = 9;

    /// <summary>
    /// What Start hands to Finish. A and B stay as the texts exchanged, because the proofs are
    /// hashed over those texts; Secret is the private b of this challenge.
    /// </summary>
    private sealed record Login(StandInAccounts.Account Account, string A, string B, BigInteger Secret);

    public void OnConnected(StandInConnection connection)
    {
        if (config.MaintenanceEndTime is { } end)
            connection.Send(new ServerMessage(ScMentenanceInfo).Text(end).ToArray());
    }

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        switch (r.Id)
        {
            case CsRegister:
                // Arguments are evaluated left to right, so the reads follow the wire order: name,
                // email, salt, verifier.
                Register(connection, r.ReadText(), r.ReadText(), r.ReadText(), r.ReadText());
                break;
            case CsAuthStart:
                Start(connection, r.ReadText(), r.ReadText());
                break;
            case CsAuthGetMatcher:
                Finish(connection, r.ReadText());
                break;
            case CsKeepAlive:
                connection.Send(new ServerMessage(ScKeepAlive).ToArray());
                break;
            case CsLogout or CsReregister or CsUpdateTutoPlay:
                connection.Report($"auth command {r.Id} is not served by the stand-in");
                return;
            default:
                connection.Report($"unknown auth command {r.Id}");
                return;
        }
        r.End();
    }

    private void Register(StandInConnection connection, string name, string email, string salt, string verifier)
    {
        // The checks short-circuit, so the accounts are asked only for a non-empty name with hex
        // salt and verifier. The reply carries 0 when they accept it and 1 otherwise.
        var ok = name.Length > 0 && IsHex(salt) && IsHex(verifier) && accounts.Register(name, salt, verifier);
        connection.Send(new ServerMessage(ScRegisterResult).Int(ok ? 0 : 1).ToArray());
    }

    private void Start(StandInConnection connection, string name, string aText)
    {
        // Drops any earlier challenge first, so a start with an unknown name leaves nothing to
        // finish.
        connection.State = null;
        if (accounts.Find(name) is not { } account)
        {
            connection.Send(new ServerMessage(ScRequestReregister).ToArray());
            return;
        }
        var (b, bText) = srp.Challenge(account.Verifier);
        connection.State = new Login(account, aText, bText, b);
        connection.Send(new ServerMessage(ScAuthReturn).Text(account.Salt).Text(bText).ToArray());
    }

    private void Finish(StandInConnection connection, string matcher)
    {
        if (connection.State is not Login login)
        {
            connection.Send(new ServerMessage(ScAuthFail).ToArray());
            return;
        }
        // A challenge serves one attempt: after a wrong proof the client has to start again.
        connection.State = null;
        var account = login.Account;
        var expected = srp.Expect(account.Name, account.Salt, login.A, login.B, account.Verifier, login.Secret);
        if (expected is not { } e || e.M != matcher)
        {
            connection.Send(new ServerMessage(ScAuthFail).ToArray());
            return;
        }
        // Stored before any success message goes out, so the key is in place when the client acts
        // on one.
        accounts.SetSessionKey(account.Uid, e.K);
        if (config.LobbyInfoBeforeProof)
            SendLobby(connection);
        var proof = ServerSrp.Proof(login.A, matcher, e.K);
        if (config.WrongProof)
        {
            var upper = proof.ToUpperInvariant();
            // Upper case alone spoils a proof that has a letter, "3fa0" becoming "3FA0"; an
            // all-digit one gets another last digit, "1230" becoming "1231".
            proof = upper != proof ? upper : proof[..^1] + (proof[^1] == '0' ? '1' : '0');
        }
        connection.Send(new ServerMessage(ScAuthCert).Text(proof).Int(account.Uid).ToArray());
        var v = config.VersionInfo;
        connection.Send(new ServerMessage(ScVersionInfo).Int(v[0]).Int(v[1]).Int(v[2]).Int(v[3]).Int(v[4]).ToArray());
        if (!config.LobbyInfoBeforeProof)
            SendLobby(connection);
    }

    private void SendLobby(StandInConnection connection)
    {
        if (config.Lobby is { } lobby)
            connection.Send(new ServerMessage(ScLobbyServerInfo).Text(lobby.Host).Int(lobby.Port).ToArray());
    }

    private static bool IsHex(string text) => text.Length > 0 && text.All(char.IsAsciiHexDigit);
}
