using Orvalen.StandIn.Auth;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn;

/// <summary>The stand-in servers on loopback, sharing one account store: authentication and the generic session endpoint.</summary>
public sealed class StandInServers : IDisposable
{
    public StandInServers(int authPort = 0, int sessionPort = 0, string acknowledgement = Handshake.DefaultAcknowledgement)
    {
        Srp = ServerSrp.FromSettings();
        Handshake = new Handshake(Accounts, HandshakeIds.Generic, acknowledgement);
        Auth = new StandInListener(() => new AuthHandler(Accounts, Srp, AuthConfig), authPort);
        SessionEndpoint = new SessionHandler(Handshake);
        Session = new StandInListener(() => SessionEndpoint, sessionPort);
    }

    public StandInAccounts Accounts { get; } = new();

    public AuthConfig AuthConfig { get; } = new();

    public ServerSrp Srp { get; }

    public Handshake Handshake { get; }

    public StandInListener Auth { get; }

    public StandInListener Session { get; }

    public SessionHandler SessionEndpoint { get; }

    public void Dispose()
    {
        Auth.Dispose();
        Session.Dispose();
    }
}
