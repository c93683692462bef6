/*
 * Translates between the authentication protocol's messages and calls on AuthServer. The
 * constructor registers one reader per server message, which unpacks the fields and calls the
 * handler of the same name. The Cs methods only build and return a payload; AuthServer decides
 * when to send it and holds the login state.
 */
namespace Orvalen.Network;

/// <summary>The authentication server's messages: seven client commands, ten server messages.</summary>
public sealed class AuthCommand : Command
{
    /// <summary>
    /// AuthServer passes itself from its own constructor, so the lambdas only capture it here and
    /// must not call it yet.
    /// </summary>
    public AuthCommand(AuthServer server)
        : base("Auth")
    {
        AddReceiveCommand(nameof(AuthServer.ScRegisterResult), r => server.ScRegisterResult(r.ReadInt()));
        // Arguments are evaluated left to right, so the reads must stay in wire order: salt first,
        // then the server's public key.
        AddReceiveCommand(nameof(AuthServer.ScAuthReturn), r => server.ScAuthReturn(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(AuthServer.ScAuthCert), r => server.ScAuthCert(r.ReadString(), r.ReadInt()));
        AddReceiveCommand(nameof(AuthServer.ScAuthFail), _ => server.ScAuthFail());
        AddReceiveCommand(nameof(AuthServer.ScKeepAlive), _ => server.ScKeepAlive());
        AddReceiveCommand(nameof(AuthServer.ScErrorNo), r => server.ScErrorNo(r.ReadInt()));
        AddReceiveCommand(nameof(AuthServer.ScRequestReregister), _ => server.ScRequestReregister());
        AddReceiveCommand(nameof(AuthServer.ScLobbyServerInfo), r => server.ScLobbyServerInfo(r.ReadString(), r.ReadInt()));
        AddReceiveCommand(nameof(AuthServer.ScVersionInfo), r => server.ScVersionInfo(r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(AuthServer.ScMentenanceInfo), r => server.ScMentenanceInfo(r.ReadString()));
    }

    /// <summary>
    /// The number given to Payload differs for each client command, 0 to 6; the verifier must be
    /// computed with the same salt sent here.
    /// </summary>
    public byte[] CsRegister(string name, string email, string salt, string verifire) =>
        Payload(nameof(CsRegister), 0, EncodeText(name), EncodeText(email), EncodeText(salt), EncodeText(verifire));

    public byte[] CsAuthStart(string name, string clientPubKey) =>
        Payload(nameof(CsAuthStart), 1, EncodeText(name), EncodeText(clientPubKey));

    /// <summary>
    /// Answers ScAuthReturn, once the server's challenge has passed its check.
    /// </summary>
    public byte[] CsAuthGetMatcher(string matcher) => Payload(nameof(CsAuthGetMatcher), 2, EncodeText(matcher));

    public byte[] CsLogout() => Payload(nameof(CsLogout), 3);

    public byte[] CsKeepAlive() => Payload(nameof(CsKeepAlive), 4);

    public byte[] CsReregister(string useId, string salt, string verifire) =>
        Payload(nameof(CsReregister), 5, EncodeText(useId), EncodeText(salt), EncodeText(verifire));

    public byte[] CsUpdateTutoPlay(int type) => Payload(nameof(CsUpdateTutoPlay), 6, EncodeByte(type));
}
