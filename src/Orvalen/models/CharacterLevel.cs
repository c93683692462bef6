namespace Orvalen.Models;

/// <summary>One character's progress on the avatar: level, points toward the next, readable story episodes.</summary>
public class CharacterLevel
{
    /// <summary>Characters from this id on are event characters, left out of the character lists.</summary>
    public const int EventCharaIdFrom = 1000;

    internal int charaID;
    internal int storyNum;
    internal int charaLv = 1;
    internal int charaPoint;

    public CharacterLevel(int id) => charaID = id;

    public int CharaID => charaID;

    /// <summary>The level within 1 and the top of the level table; a stored value outside is clamped and kept.</summary>
    public int CharaLv
    {
        get
        {
            charaLv = Math.Clamp(charaLv, 1, Const.CharaLevelExpTable.Length - 1);
            return charaLv;
        }
        set => charaLv = value;
    }

    public int CharaPoint
    {
        get => charaPoint;
        set => charaPoint = value;
    }

    public int StoryNum
    {
        get => storyNum;
        set => storyNum = value;
    }

    public bool IsEvent() => charaID >= EventCharaIdFrom;
}
