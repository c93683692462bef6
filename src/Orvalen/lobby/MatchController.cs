using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The matchmaking screen's controller: its instance while the screen exists, the stage ids of the match
/// period, the found room, and the wait for the match connection and its login.
/// </summary>
public class MatchController : BaseController, IMatchReplies
{
    public enum DuelType
    {
        Ignore = -1,
        Casual = 0,
        Rank = 1,
    }

    private static readonly ContextSlot<MatchController?> instance = new((MatchController?)null);


    private readonly Lock gate = new();
    private int rankStageId;
    private int casualStageId;
    private int eventStageId;

    /// <summary>The match session this screen drives.</summary>
    internal MatchServer Session { get; set; } = MatchServer.Instance;

    /// <summary>True once the wait has seen the login on the current connection.</summary>
    internal bool LoggedIn { get; private set; }

    /// <summary>This host's matchmaking controller while it exists; none otherwise.</summary>
    public static MatchController? Instance => instance.Value;

    /// <summary>True when the screen holds stage ids of the current period.</summary>
    public bool HasStageInfo
    {
        get
        {
            lock (gate)
                return (long)rankStageId + casualStageId + eventStageId > 0;
        }
    }

    public (int Rank, int Casual, int Event) StageInfo
    {
        get
        {
            lock (gate)
                return (rankStageId, casualStageId, eventStageId);
        }
    }

    public void SetStageInfo(int rankStageId, int casualStageId, int eventStageId)
    {
        lock (gate)
        {
            this.rankStageId = rankStageId;
            this.casualStageId = casualStageId;
            this.eventStageId = eventStageId;
        }
    }

    /// <summary>The found room; the screen's wait for a match polls it.</summary>
    public void ScMatchOk(int matchRoomId) => Player.Instance.MatchRoomID = matchRoomId;

    /// <summary>After "the previous match has not ended": leave, connect again and wait for the new login.</summary>
    public void CloseWaitingHandler()
    {
        Session.CsLogout();
        Session.Connect();
        StopAllRoutines();
        StartConnectionWait();
    }

    /// <summary>Waits for the match connection, then logs in and waits for the login, once a second each.</summary>
    public void StartConnectionWait()
    {
        LoggedIn = false;
        timeoutCounter = 0;
        StartRoutine(ConnectionWait());
    }

    private IEnumerator ConnectionWait()
    {
        while (!Session.Connected)
        {
            if (TimeOutCheck())
                yield break;
            yield return Wait.Seconds(1f);
        }
        timeoutCounter = 0;
        StartRoutine(Session.KeepAliveLoop());
        Session.Negotiation();
        while (!Session.IsLogin)
        {
            if (TimeOutCheck())
                yield break;
            yield return Wait.Seconds(1f);
        }
        timeoutCounter = 0;
        LoggedIn = true;
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
    }

    protected override void OnDestroyed()
    {
        if (instance.Value == this)
            instance.Value = null;
        base.OnDestroyed();
    }
}
