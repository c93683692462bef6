namespace Orvalen.Models;

/// <summary>The one condition that ties a talk line to a card, an amount or a result; -1 in the fields of other kinds.</summary>
public class TalkArgs
{
    internal int tableCardID = -1;
    internal int gotCardID = -1;
    internal int damageNum = -1;
    internal int attackNum = -1;
    internal int resultType = -1;
    internal int defeatID = -1;
    internal int buffID = -1;

    public int TableCardID => tableCardID;
    public int GotCardID => gotCardID;
    public int DamageNum => damageNum;
    public int AttackNum => attackNum;
    public int ResultType => resultType;
    public int DefeatID => defeatID;
    public int BuffID => buffID;

    /// <summary>The condition of a line of <paramref name="kind"/>; none for the kinds that take no argument.</summary>
    internal static TalkArgs? For(int kind, int value)
    {
        var args = new TalkArgs();
        switch (kind)
        {
            case Const.TalkKindOpenCard: args.tableCardID = value; break;
            case Const.TalkKindGetCard: args.gotCardID = value; break;
            case Const.TalkKindUpdateEnemyHp: args.damageNum = value; break;
            case Const.TalkKindUpdateAvatarHp: args.attackNum = value; break;
            case Const.TalkKindResult: args.resultType = value; break;
            case Const.TalkKindDefeat: args.defeatID = value; break;
            case Const.TalkKindBuff: args.buffID = value; break;
            default: return null;
        }
        return args;
    }
}
