namespace Orvalen.Network;

/// <summary>The login handshake's client messages, which the lobby, data, match and battle codecs all carry.</summary>
public interface IHandshakeCommand
{
    /// <summary>Id 0: the user id, sent in the clear.</summary>
    byte[] CsNegotiation(int uid);

    /// <summary>Id 1: the acknowledgement and the server's signature as received, enciphered.</summary>
    byte[] CsLogin(string acknowledgement, string cryptedSign);
}
