namespace Orvalen.StandIn.Session;

/// <summary>
/// The command ids of the login handshake in one server's codec. Negotiation and login are 0 and 1 everywhere;
/// the rest differ per server kind. <see cref="Generic"/> is the minimal session endpoint's own table.
/// </summary>
public sealed record HandshakeIds(int CsRelogin, int ScNegoCert, int ScLoginCert, int ScLoginFail, int ScReloginOk, int ScErrorNo)
{
    public const int CsNegotiation = 0;
    public const int CsLogin = 1;

    /// <summary>Client: 0 negotiation, 1 login, 2 relogin, 3 keep-alive. Server: 0 nego-cert, 1 login-cert, 2 login-fail, 3 relogin-ok, 4 error number, 5 keep-alive.</summary>
    public static HandshakeIds Generic { get; } = new(CsRelogin: 2, ScNegoCert: 0, ScLoginCert: 1, ScLoginFail: 2, ScReloginOk: 3, ScErrorNo: 4);
}
