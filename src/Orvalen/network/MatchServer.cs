using System.Collections;
using Orvalen.Battle;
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

    private static readonly ContextSlot<MatchServer> instance = new(static c => Sessions.MadeIn(c, static () => new MatchServer()));

    private readonly MatchCommand command;
    private volatile bool isLogin;

    internal MatchServer()
    {
        serverName = "Match";
        command = new MatchCommand(this);
        Battle = () => InContext(static () => BattleSession?.Invoke());
    }

    /// <summary>The match session of the calling flow's client context.</summary>
    public static MatchServer Instance => instance.Value;

    internal MatchCommand Codec => command;

    private static readonly ContextSlot<Func<Server>?> battleSession = new(static _ => DefaultBattleSession);

    /// <summary>What <see cref="BattleSession"/> starts as in every context: set once by the layer that builds the battle session.</summary>
    internal static Func<Server>? DefaultBattleSession { get; set; }

    /// <summary>
    /// The battle session of the calling flow's context, which takes the battle endpoint the match server
    /// announces; the layer that builds the battle session may put its own here.
    /// </summary>
    public static Func<Server>? BattleSession
    {
        get => battleSession.Value;
        set => battleSession.Value = value;
    }

    /// <summary>The battle session that the announced battle endpoint goes to: the context's, unless a test sets its own.</summary>
    internal Func<Server?> Battle { get; set; }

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
        if (Router.Find<IMatchReplies>() is { HasStageInfo: false })
            Send(command.CsGetStageInfo);
    }

    public void ScLoginCert(string msg, string key)
    {
        LogLoginCert(msg);
        isLogin = true;
    }

    public void ScLoginFail() => LogLoginFail();

    /// <summary>Taken by the matchmaking screen at once, on this read thread.</summary>
    public void ScStageInfo(int rankMatchStageId, int casualMatchStageId, int eventMatchStageId) =>
        Router.Call<IMatchReplies>(nameof(ScStageInfo), s => s.SetStageInfo(rankMatchStageId, casualMatchStageId, eventMatchStageId));

    public void ScBattleServerInfo(string host, int port)
    {
        Logger.Write(LogLevel.LogRed, "MatchServer:ScBattleServerInfo");
        if (Battle() is { } battle)
            battle.SetEndpoint(host, port);
        else
            Logger.Write(LogLevel.LogRed, "MatchServer: no battle session to take " + host + " : " + port);
    }

    /// <summary>Taken by the matchmaking screen at once, on this read thread; its wait for a match polls the room.</summary>
    public void ScMatchOk(int matchRoomId) => Router.Call<IMatchReplies>(nameof(ScMatchOk), s => s.ScMatchOk(matchRoomId));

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
