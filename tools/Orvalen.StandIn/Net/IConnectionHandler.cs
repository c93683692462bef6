namespace Orvalen.StandIn.Net;

/// <summary>One server kind's side of a connection. Calls arrive on the connection's read thread, in order.</summary>
public interface IConnectionHandler
{
    /// <summary>The client connected; the handler may send unasked messages here.</summary>
    void OnConnected(StandInConnection connection) { }

    /// <summary>One client payload ([u16 id][fields]), already deciphered when the cipher is on.</summary>
    void OnMessage(StandInConnection connection, byte[] payload);

    /// <summary>The connection ended (either side closed it).</summary>
    void OnClosed(StandInConnection connection) { }
}
