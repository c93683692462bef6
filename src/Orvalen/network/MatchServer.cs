using System.Collections;
using Orvalen.Battle;
using Orvalen.Lobby;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// The match session: stage ids of the match period, match requests, the room id of a found match and the
/// battle server's address. The login flag belongs to a connection: every connect clears it, so a wait for
/// the login after a reconnect waits for the new login.
/// </summary>
public sealed class MatchServer : Server, IMatchMessages
{
    /// <summary>Seconds before each keep-alive.</summary>
    public const float KeepAliveInterval = 30f;

    private static readonly Lock InstanceGate = new();
    private static MatchServer? instance;

    private readonly MatchCommand command;
    private volatile bool isLogin;

    internal MatchServer()
    {
        serverName = "Match";
        command = new MatchCommand(this);
    }

    public static MatchServer Instance
    {
        get
        {
            lock (InstanceGate)
                return instance ??= new MatchServer();
        }
    }

    internal MatchCommand Codec => command;

    /// <summary>The battle session that the announced battle endpoint goes to.</summary>
    internal Func<Server> Battle { get; set; } = () => BattleServer.Instance;

    /// <summary>The matchmaking screen the stage ids and the room id go to.</summary>
    internal Func<MatchController?> Screen { get; set; } = () => MatchController.Instance;

    /// <summary>True once the server confirmed the login on the current connection.</summary>
    public bool IsLogin => isLogin;

    /// <summary>Connects to the endpoint the lobby server announced.</summary>
    public void Connect()
    {
        var (address, port) = Endpoint;
        if (address is null)
        {
            Logger.Write(LogLevel.LogRed, "MatchServer: no match server announced yet");
            return;
        }
        Connect(address, port);
    }

    /// <summary>A new, unenciphered connection; the endpoint is not stored.</summary>
    public void Connect(string address, int port)
    {
        isLogin = false;
        host.Init(address, port, command);
    }

    public void Negotiation() => NegotiationWith(command);

    public void CsMatchStart(int matchType, int supplyDeckId) => Send(() => command.CsMatchStart(matchType, supplyDeckId));

    /// <summary>Leaves matchmaking; the connection stays open.</summary>
    public void CsLogout() => Send(command.CsLogout);

    public void CsKeepAlive() => Send(command.CsKeepAlive);

    /// <summary>The matchmaking screen's keep-alive: wait 30 s, send, and again while connected.</summary>
    public IEnumerator KeepAliveLoop()
    {
        while (Connected)
        {
            yield return new WaitForSeconds(KeepAliveInterval);
            if (Connected)
                CsKeepAlive();
        }
    }

    public void ScNegoCert(string cryptedSign, string ok)
    {
        AnswerNegoCert(command, cryptedSign);
        if (Screen() is { } screen && !screen.HasStageInfo)
            Send(command.CsGetStageInfo);
    }

    public void ScLoginCert(string msg, string key)
    {
        LogLoginCert(msg);
        isLogin = true;
    }

    public void ScLoginFail() => LogLoginFail();

    public void ScStageInfo(int rankMatchStageId, int casualMatchStageId, int eventMatchStageId) =>
        Screen()?.SetStageInfo(rankMatchStageId, casualMatchStageId, eventMatchStageId);

    public void ScBattleServerInfo(string host, int port)
    {
        Logger.Write(LogLevel.LogRed, "MatchServer:ScBattleServerInfo");
        Battle().SetEndpoint(host, port);
    }

    public void ScMatchOk(int matchRoomId) => Screen()?.ScMatchOk(matchRoomId);

    public void ScRentoryInfo(string host, int port, int matchRoomId, int[] avatarIds) =>
        Logger.Write(LogLevel.Log, $"MatchServer:ScRentoryInfo room {matchRoomId}, {avatarIds.Length} avatars");

    /// <summary>The profile goes to the avatar cache on the main thread; a parts text that is not a list of ids drops the message here.</summary>
    public void ScOtherAvatarInfo(int id, string name, int level, string partsSet)
    {
        var parts = string2intArray(partsSet);
        Reports.Post(() => OtherAvatar.UpdateParam(id, name, level, parts, false), "Match:ScOtherAvatarInfo");
    }

    public void ScKeepAlive() => Logger.Write(LogLevel.Log, "MatchServer: Keep Alive");
}
