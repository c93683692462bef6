namespace Orvalen.Network;

/// <summary>The reconnect message of the lobby and data codecs: user id and session key, sent in the clear.</summary>
public interface IReloginCommand : IHandshakeCommand
{
    byte[] CsRelogin(int uid, string sessionKey);
}
