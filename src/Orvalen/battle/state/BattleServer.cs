namespace Orvalen.Battle;

/// <summary>
/// The client's session with the battle server. The match session stores the battle server's endpoint in
/// it; the duel screen connects there, once per duel.
/// </summary>
public sealed class BattleServer : Server
{
    private static readonly Lock InstanceGate = new();
    private static BattleServer? instance;

    private readonly BattleCommand command = new();
    private volatile bool isLogin;

    internal BattleServer()
    {
        serverName = "Battle";
    }

    /// <summary>The process's one battle session, created on first use (possibly on a socket thread) and never replaced.</summary>
    public static BattleServer Instance
    {
        get
        {
            lock (InstanceGate)
                return instance ??= new BattleServer();
        }
    }

    internal BattleCommand Codec => command;

    public bool IsLogin => isLogin;

    /// <summary>Connects to the stored endpoint.</summary>
    public void Connect()
    {
        if (Address is not { } address)
        {
            Logger.Write(LogLevel.LogRed, "BattleServer: no battle server announced yet");
            return;
        }
        Connect(address, Port);
    }

    /// <summary>A new connection replacing the previous one; the pair is not stored.</summary>
    public void Connect(string address, int port) => host.Init(address, port, command);

    /// <summary>Cipher on, then the user id in the clear.</summary>
    public void Negotiation() => NegotiationWith(command);

    public void ScNegoCert(string cryptedSign, string ok) => AnswerNegoCert(command, cryptedSign);

    public void ScLoginCert(string msg, string key)
    {
        LogLoginCert(msg);
        isLogin = true;
    }

    public void ScLoginFail() => LogLoginFail();

    /// <summary>Leaves the room; the connection stays open.</summary>
    public void CsLogOut()
    {
        isLogin = false;
        Send(command.CsLogout);
    }
}
