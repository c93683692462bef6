using Orvalen.Engine;
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn.Match;

/// <summary>
/// The stand-in match server: the handshake, stage ids on request, keep-alives, and a match found for every
/// request after <see cref="AnswerDelay"/>, announced with the battle server's address and the opponent's
/// profile before the room id. Room, opponent and stage ids are those of one sample duel (<see cref="Use"/>).
/// </summary>
public sealed class MatchHandler(Handshake handshake) : IConnectionHandler
{
    // Client commands.
    public const int CsGetStageInfo = 2, CsMatchStart = 3, CsLogout = 4, CsKeepAlive = 5;

    // Server messages.
    public const int ScNegoCert = 0, ScLoginCert = 1, ScLoginFail = 2, ScStageInfo = 3, ScBattleServerInfo = 4, ScMatchOk = 5,
        ScRentoryInfo = 6, ScOtherAvatarInfo = 7, ScErrorNo = 8, ScKeepAlive = 9;

    public const int ErrorNotEndMatch = 21;

    private int notEndedLeft;

    /// <summary>The match server has no relogin and no relogin answer.</summary>
    public static HandshakeIds Ids { get; } = new(CsRelogin: -1, ScNegoCert, ScLoginCert, ScLoginFail, ScReloginOk: -1, ScErrorNo);

    /// <summary>Rank, casual and event stage ids of the current period.</summary>
    public (int Rank, int Casual, int Event) Stages { get; set; } = BattleScenarios.Duels[0].Stages;

    /// <summary>The room every match is found in.</summary>
    public int Room { get; set; } = BattleScenarios.Duels[0].Room;

    /// <summary>How long a match request waits before the match is found, so the client's waiting screen is seen.</summary>
    public TimeSpan AnswerDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Where the battle server is announced to be.</summary>
    public (string Host, int Port) Battle { get; set; } = ("127.0.0.1", 1);

    /// <summary>The opponent's profile sent with every match: id, name, level, worn part ids.</summary>
    public (int Id, string Name, int Level, string Parts) Opponent { get; set; } =
        (BattleScenarios.Duels[0].OpponentId, BattleScenarios.Duels[0].OpponentName, BattleScenarios.Duels[0].OpponentLevel, BattleScenarios.Duels[0].OpponentParts);

    /// <summary>Told of every match request that is going to be found: the user and the deck they chose.</summary>
    public Action<int, int>? DeckChosen { get; set; }

    /// <summary>Finds every match in this duel's room, against its opponent, in its stage period.</summary>
    public void Use(BattleScenarios.SampleDuel duel)
    {
        Room = duel.Room;
        Opponent = (duel.OpponentId, duel.OpponentName, duel.OpponentLevel, duel.OpponentParts);
        Stages = duel.Stages;
    }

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
        if (Handshake.LoggedInUid(connection) is { } uid)
            DeckChosen?.Invoke(uid, deck);
        var (battle, opponent, room, delay) = (Battle, Opponent, Room, AnswerDelay);
        byte[][] found =
        [
            new ServerMessage(ScBattleServerInfo).Text(battle.Host).Int(battle.Port).ToArray(),
            new ServerMessage(ScOtherAvatarInfo).Int(opponent.Id).Text(opponent.Name).Int(opponent.Level).Text(opponent.Parts).ToArray(),
            new ServerMessage(ScMatchOk).Int(room).ToArray(),
        ];
        if (delay <= TimeSpan.Zero)
        {
            foreach (var m in found)
                connection.Send(m);
            return;
        }
        // The read thread goes on (keep-alives, a logout) while the match is being "found".
        _ = Task.Delay(delay).ContinueWith(_ =>
        {
            foreach (var m in found)
                connection.Send(m);
        }, TaskScheduler.Default);
    }
}
