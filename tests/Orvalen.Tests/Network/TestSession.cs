using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>
/// A session on the generic stand-in endpoint, built as the lobby and data sessions are: its codec carries the
/// handshake (client 0 negotiation, 1 login, 2 relogin, 3 keep-alive; server 0 nego-cert, 1 login-cert,
/// 2 login-fail, 3 relogin-ok, 4 error number, 5 keep-alive).
/// </summary>
internal sealed class TestSession : Server
{
    private sealed class Codec : Command, IReloginCommand
    {
        public Codec(TestSession session)
            : base("Test")
        {
            CommandLog = session.CommandLog.Enqueue;
            AddReceiveCommand("ScNegoCert", r => session.ScNegoCert(r.ReadString(), r.ReadString()));
            AddReceiveCommand("ScLoginCert", r => session.ScLoginCert(r.ReadString(), r.ReadString()));
            AddReceiveCommand("ScLoginFail", _ => session.LogLoginFail());
            AddReceiveCommand("ScReloginOk", _ => session.ReloginOk = true);
            AddReceiveCommand("ScErrorNo", r => session.ScErrorNo(r.ReadInt()));
            AddReceiveCommand("ScKeepAlive", _ =>
            {
                session.KeepAliveContext = Orvalen.Models.ClientContext.Current;
                session.KeepAlives++;
            });
        }

        public byte[] CsNegotiation(int uid) => Payload(nameof(CsNegotiation), 0, EncodeInt(uid));

        public byte[] CsLogin(string acknowledgement, string cryptedSign) =>
            Payload(nameof(CsLogin), 1, EncodeText(acknowledgement), EncodeText(cryptedSign));

        public byte[] CsRelogin(int uid, string sessionKey) => Payload(nameof(CsRelogin), 2, EncodeInt(uid), EncodeText(sessionKey));

        public byte[] CsKeepAlive() => Payload(nameof(CsKeepAlive), 3);
    }

    private readonly Codec codec;
    private volatile bool isLogin;

    public TestSession(int uid, string key, SessionReports reports)
    {
        serverName = "Test";
        codec = new Codec(this);
        Credentials = () => (uid, key);
        Reports = reports;
        host.ChunkHandled = n =>
        {
            Reads.Enqueue(n);
            Handled.Pulse();
        };
    }

    /// <summary>Pulsed after each read the client has handled (its messages decoded, or the server's close).</summary>
    public Signal Handled { get; } = new();

    /// <summary>The byte count of each read handled, 0 for the server's close.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<int> Reads { get; } = new();

    public System.Collections.Concurrent.ConcurrentQueue<string> CommandLog { get; } = new();

    public bool IsLogin => isLogin;

    public volatile bool ReloginOk;

    public int KeepAlives;

    /// <summary>The client context the last keep-alive answer was decoded on.</summary>
    public volatile Orvalen.Models.ClientContext? KeepAliveContext;

    public void Connect(string address, int port)
    {
        Address = address;
        Port = port;
        host.Init(address, port, codec);
    }

    public void Negotiation() => NegotiationWith(codec);

    public void Relogin() => ReloginWith(codec);

    public void CsKeepAlive() => Send(codec.CsKeepAlive);

    private void ScNegoCert(string cryptedSign, string ok) => AnswerNegoCert(codec, cryptedSign);

    private void ScLoginCert(string msg, string key)
    {
        LogLoginCert(msg);
        isLogin = true;
    }
}
