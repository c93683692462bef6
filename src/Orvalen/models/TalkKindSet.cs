using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// One character's talk lines sorted by kind, and the choice of a line for a duel situation, passing over
/// the lines said recently. The history of recent lines is shared by every character and lives as long as
/// the client context, so lines said in one duel still count as recent in the next.
/// </summary>
public class TalkKindSet
{
    private const string ArgumentInvalid = "Talk Data Error. Argument Invalid.";

    private static readonly ContextSlot<List<Talk>> history = new(static _ => new List<Talk>());
    private static readonly Lock historyGate = new();
    private static readonly int historySize = 5;

    private readonly int characterID;
    private readonly Random rand = new();

    internal readonly List<Talk> openCard = [], getCard = [], updateEnemyHP = [], updateAvatarHP = [], updateTurn = [],
        result = [], login = [], defeat = [], buff = [], start = [], turn_alert = [], game_info = [];

    internal readonly List<Talk>[] kindSet;

    public TalkKindSet(int cid)
    {
        characterID = cid;
        kindSet = [openCard, getCard, updateEnemyHP, updateAvatarHP, updateTurn, result, login, defeat, buff, start, turn_alert, game_info];
    }

    public int CharacterID => characterID;

    /// <summary>Files the line under its kind; a kind outside 0 to 11 joins no list.</summary>
    public void SetTalk(Talk t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (ListOf(t.Kind) is { } list) list.Add(t);
    }

    internal bool Holds(Talk t) => ListOf(t.Kind)?.Contains(t) == true;

    internal void RemoveTalk(Talk t, int kind) => ListOf(kind)?.Remove(t);

    public string GetStartTalk()
    {
        if (start.Count == 0) return "";
        return GetTalkContent(start[rand.Next(start.Count)]);
    }

    public string GetOpenCardTalk(int cid) =>
        LastMatch(openCard, a => a.TableCardID == cid, static _ => ArgumentInvalid);

    public string GetGotCardTalk(int cid) => LastMatch(getCard, a => a.GotCardID == cid, InvalidWithId);

    /// <summary>Lines for taking at least their amount of damage at once.</summary>
    public string GetUpdateAvatarDamageTalk(int attack) =>
        LastMatch(updateAvatarHP, a => a.AttackNum > 0 && a.AttackNum <= attack, InvalidWithId);

    /// <summary>Lines for hit points falling to their amount or below (stored negated).</summary>
    public string GetUpdateAvatarHPTalk(int hpRemain) =>
        LastMatch(updateAvatarHP, a => a.AttackNum <= 0 && -a.AttackNum >= hpRemain, InvalidWithId);

    /// <summary>A line made for monster <paramref name="cid"/> wins over the general ones; of those the first not said recently.</summary>
    public string GetDefeatTalk(int cid)
    {
        var chosen = "";
        foreach (var t in defeat)
        {
            if (t.TalkArgs is not { } args)
            {
                Debugger.LogFatalError(InvalidWithId(t));
                continue;
            }
            if (args.DefeatID == 0)
            {
                if (chosen.Length == 0) chosen = GetTalkContent(t);
            }
            else if (args.DefeatID == cid)
            {
                var content = GetTalkContent(t);
                if (content.Length > 0) chosen = content;
            }
        }
        return chosen;
    }

    public string GetTalkContent(Talk t) => CheckHistory(t) ? t.Content : "";

    /// <summary>False when the line was said recently; otherwise records it and is true.</summary>
    public bool CheckHistory(Talk t)
    {
        lock (historyGate)
        {
            if (history.Value.Contains(t)) return false;
            if (history.Value.Count > historySize) history.Value.RemoveAt(0);
            history.Value.Add(t);
            return true;
        }
    }

    /// <summary>Forgets the recent lines.</summary>
    internal static void ClearHistory()
    {
        lock (historyGate) history.Value.Clear();
    }

    // Every matching line not said recently is recorded; the result is that of the last match.
    private string LastMatch(List<Talk> lines, Func<TalkArgs, bool> matches, Func<Talk, string> invalid)
    {
        var chosen = "";
        foreach (var t in lines)
        {
            if (t.TalkArgs is not { } args)
            {
                Debugger.LogFatalError(invalid(t));
                continue;
            }
            if (matches(args)) chosen = GetTalkContent(t);
        }
        return chosen;
    }

    private static string InvalidWithId(Talk t) => ArgumentInvalid + "ID:" + t.Content;

    private List<Talk>? ListOf(int kind) => kind >= 0 && kind < kindSet.Length ? kindSet[kind] : null;
}
