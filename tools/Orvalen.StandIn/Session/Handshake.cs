using System.Security.Cryptography;
using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Session;

/// <summary>
/// The login handshake every game server repeats, from the server's side. The negotiation and the relogin
/// arrive in the clear and switch the connection's cipher on; everything after them is enciphered both ways.
/// A user without a session key from the authentication server is refused and the connection closed.
/// </summary>
public sealed class Handshake(StandInAccounts accounts, HandshakeIds ids, string acknowledgement)
{
    public const string DefaultAcknowledgement = "OVCLIENT";

    private sealed class State
    {
        public int Uid;
        public string? Sign;
        public bool LoggedIn;
    }

    public HandshakeIds Ids => ids;

    /// <summary>The user the connection logged in as, or null before the login or relogin succeeded.</summary>
    public static int? LoggedInUid(StandInConnection connection) =>
        connection.State is State { LoggedIn: true } s ? s.Uid : null;

    /// <summary>Handles the message when it belongs to the handshake; false leaves it to the server kind.</summary>
    public bool TryHandle(StandInConnection connection, ClientMessageReader r)
    {
        if (r.Id == HandshakeIds.CsNegotiation && !connection.CipherOn)
            Negotiate(connection, r.ReadInt());
        else if (r.Id == HandshakeIds.CsLogin && connection.CipherOn && connection.State is State { LoggedIn: false })
            Login(connection, r.ReadText(), r.ReadText());
        else if (r.Id == ids.CsRelogin && !connection.CipherOn)
            Relogin(connection, r.ReadInt(), r.ReadText());
        else
            return false;
        r.End();
        return true;
    }

    private void Negotiate(StandInConnection connection, int uid)
    {
        if (accounts.SessionKey(uid) is not { } key)
        {
            connection.Report($"negotiation for user {uid}, who has not logged in; closing");
            connection.Close();
            return;
        }
        var sign = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        connection.State = new State { Uid = uid, Sign = sign };
        connection.EnableCipher(key);
        connection.Send(new ServerMessage(ids.ScNegoCert).Text(sign).Text("ok").ToArray());
    }

    private void Login(StandInConnection connection, string ack, string sign)
    {
        var state = (State)connection.State!;
        if (ack != acknowledgement || sign != state.Sign)
        {
            connection.Send(new ServerMessage(ids.ScLoginFail).ToArray());
            return;
        }
        state.LoggedIn = true;
        connection.Send(new ServerMessage(ids.ScLoginCert).Text("login ok").Text(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))).ToArray());
    }

    private void Relogin(StandInConnection connection, int uid, string key)
    {
        if (accounts.SessionKey(uid) is not { } known || known != key)
        {
            connection.Report($"relogin for user {uid} with a key that is not theirs; closing");
            connection.Close();
            return;
        }
        connection.State = new State { Uid = uid, LoggedIn = true };
        connection.EnableCipher(key);
        connection.Send(new ServerMessage(ids.ScReloginOk).ToArray());
    }
}
