using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Session;

/// <summary>
/// The minimal generic session endpoint: the handshake, keep-alives, and nothing else. Other commands are
/// reported as not served. Tests push error numbers with <see cref="SendErrorNo"/>.
/// </summary>
public sealed class SessionHandler(Handshake handshake) : IConnectionHandler
{
    public const int CsKeepAlive = 3;
    public const int ScKeepAlive = 5;

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        if (handshake.TryHandle(connection, r))
            return;
        if (r.Id == CsKeepAlive && Handshake.LoggedInUid(connection) is not null)
        {
            r.End();
            connection.Send(new ServerMessage(ScKeepAlive).ToArray());
            return;
        }
        connection.Report($"session command {r.Id} not served (cipher {(connection.CipherOn ? "on" : "off")})");
    }

    public void SendErrorNo(StandInConnection connection, int number) =>
        connection.Send(new ServerMessage(handshake.Ids.ScErrorNo).Int(number).ToArray());
}
