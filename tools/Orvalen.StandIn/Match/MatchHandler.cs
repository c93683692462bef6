using Orvalen.Engine;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn.Match;

/// <summary>
/// The stand-in match server: the handshake, stage ids on request, keep-alives, and a match found at once for
/// every request, announced with the battle server's address and the opponent's profile before the room id.
/// </summary>
public sealed class MatchHandler(Handshake handshake) : IConnectionHandler
{
    // Client commands.
    public const int CsGetStageInfo = 2, CsMatchStart = 3, CsLogout = 4, CsKeepAlive = 5;

    // Server messages.
    public const int ScNegoCert = 0, ScLoginCert = 1, ScLoginFail = 2, ScStageInfo = 3, ScBattleServerInfo = 4, ScMatchOk = 5,
        ScRentoryInfo = 6, ScOtherAvatarInfo = 7, ScErrorNo = 8, ScKeepAlive = 9;

    public const int ErrorNotEndMatch = 21;

    private int nextRoom = 3001;
    private int notEndedLeft;

    /// <summary>The match server has no relogin and no relogin answer.</summary>
    public static HandshakeIds Ids { get; } = new(CsRelogin: -1, ScNegoCert, ScLoginCert, ScLoginFail, ScReloginOk: -1, ScErrorNo);

    /// <summary>Rank, casual and event stage ids of the current period.</summary>
    public (int Rank, int Casual, int Event) Stages { get; set; } = (11, 12, 0);

    /// <summary>Where the battle server is announced to be.</summary>
    public (string Host, int Port) Battle { get; set; } = ("127.0.0.1", 1);

    /// <summary>The opponent's profile sent with every match: id, name, level, worn part ids.</summary>
    public (int Id, string Name, int Level, string Parts) Opponent { get; set; } = (77, "Rival", 9, "1,11,21");

    /// <summary>The next this many match requests are answered "the previous match has not ended".</summary>
    public int NotEndedRequests
    {
        get => Volatile.Read(ref notEndedLeft);
        set => Volatile.Write(ref notEndedLeft, value);
    }

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        if (handshake.TryHandle(connection, r))
            return;
        if (Handshake.LoggedInUid(connection) is null)
        {
            connection.Report($"match command {r.Id} before the login");
            return;
        }
        switch (r.Id)
        {
            case CsGetStageInfo:
                r.End();
                connection.Send(new ServerMessage(ScStageInfo).Int(Stages.Rank).Int(Stages.Casual).Int(Stages.Event).ToArray());
                break;
            case CsMatchStart:
                var kind = r.ReadByte();
                var deck = r.ReadInt();
                r.End();
                StartMatch(connection, kind, deck);
                break;
            case CsLogout:
                r.End();
                Logger.Write(LogLevel.Log, "StandIn: match logout");
                break;
            case CsKeepAlive:
                r.End();
                connection.Send(new ServerMessage(ScKeepAlive).ToArray());
                break;
            default:
                connection.Report($"match command {r.Id} not served");
                break;
        }
    }

    private void StartMatch(StandInConnection connection, int kind, int deck)
    {
        if (Interlocked.Decrement(ref notEndedLeft) >= 0)
        {
            connection.Send(new ServerMessage(ScErrorNo).Int(ErrorNotEndMatch).ToArray());
            return;
        }
        Interlocked.Exchange(ref notEndedLeft, 0);
        Logger.Write(LogLevel.Log, $"StandIn: match start kind {kind} deck {deck}");
        var room = Interlocked.Increment(ref nextRoom);
        connection.Send(new ServerMessage(ScBattleServerInfo).Text(Battle.Host).Int(Battle.Port).ToArray());
        connection.Send(new ServerMessage(ScOtherAvatarInfo).Int(Opponent.Id).Text(Opponent.Name).Int(Opponent.Level).Text(Opponent.Parts).ToArray());
        connection.Send(new ServerMessage(ScMatchOk).Int(room).ToArray());
    }
}
