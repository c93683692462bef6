using System.Globalization;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// One line a character says in a duel, and the two registries the talk table fills: lines by
/// id and line sets by character. Filled on the main thread by the master-data loader.
/// </summary>
public class Talk : BaseModel
{
    private static readonly ContextSlot<MasterTable<Talk>> talks = new(static _ => new MasterTable<Talk>());
    private static readonly ContextSlot<MasterTable<TalkKindSet>> talksKindSet = new(static _ => new MasterTable<TalkKindSet>());

    internal int id;
    internal int characterID;
    internal string content = "";
    internal int kind;
    internal string args = "";
    internal TalkArgs? talkArgs;

    public Talk(int id) => this.id = id;

    public int Id => id;
    public int CharacterID => characterID;
    public string Content => content;
    public int Kind => kind;
    public string Args => args;

    /// <summary>The line's condition; none when it has none.</summary>
    public TalkArgs? TalkArgs => talkArgs;

    public static void InitData(TalkParam?[]? data)
    {
        talks.Value.Set(0, new Talk(0));
        talksKindSet.Value.Set(0, new TalkKindSet(0));
        MasterRows.Apply(data, nameof(Talk), UpdateParam);
    }

    public static void UpdateParam(TalkParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        var talk = talks.Value.GetOrAdd(param.id, id => new Talk(id), out bool created);
        var (formerCharacter, formerKind) = (talk.characterID, talk.kind);
        talk.id = param.id;
        talk.characterID = param.character_id;
        talk.content = param.content ?? "";
        talk.kind = param.kind;
        talk.CreateTalkArgs(param.args ?? "");

        // A reload files a line again only when it moved to another character or kind.
        if (!created && (formerCharacter != talk.characterID || formerKind != talk.kind))
            talksKindSet.Value.Find(formerCharacter)?.RemoveTalk(talk, formerKind);
        var set = talksKindSet.Value.GetOrAdd(talk.characterID, c => new TalkKindSet(c));
        if (talk.characterID == 0) return;
        if (!set.Holds(talk)) set.SetTalk(talk);
    }

    /// <summary>The line under <paramref name="id"/>, else the blank line; none before the table is loaded.</summary>
    public static Talk? ID(int id) => talks.Value.FindOrZero(id);

    /// <summary>The character's line set, else that of character 0, else none.</summary>
    public static TalkKindSet? GetKindSet(int id) => talksKindSet.Value.FindOrZero(id);

    /// <summary>Reads the argument text: the last decimal item is the condition, for the kinds that take one.</summary>
    public void CreateTalkArgs(string args)
    {
        ArgumentNullException.ThrowIfNull(args);
        this.args = args;
        foreach (var item in args.Split('|'))
        {
            if (item.Length == 0) continue;
            if (!int.TryParse(item, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                    CultureInfo.InvariantCulture, out int value))
            {
                // One bad item must not keep the client from starting: the line keeps its other items.
                Debugger.LogYellow("Talk: line", id, "skipped the argument", item, "- not an integer");
                continue;
            }
            if (Models.TalkArgs.For(kind, value) is { } condition) talkArgs = condition;
        }
    }
}
