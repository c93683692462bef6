using System.Globalization;
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>A mission's definition: its target count, texts and reward.</summary>
public class Achievement : BaseModel
{
    /// <summary>How the daily reset time is written into captions.</summary>
    public const string DateFormat = "yyyy\\/MM\\/dd HH: mm";

    private const string DayResetMarker = "__DAY_RESET_TIME__";
    private const string DayResetTime = "19:00:00 UTC";

    private static readonly ContextSlot<MasterTable<Achievement>> table = new(static _ => new MasterTable<Achievement>());

    internal int id;
    internal int kind;
    internal int group;
    internal int progress;
    internal int progressDefalt;
    internal bool isAlways;
    internal string name = "";
    internal string caption = "";
    internal string appearCond = "";
    internal string finishCond = "";
    internal string vanishCond = "";
    internal string treasureCode = "";
    internal List<NoticeTreasure> treasures = [];
    internal string nextIdSet = "";

    public int Id => id;
    public string Name => name;

    /// <summary>The target: the count the avatar's progress must reach.</summary>
    public int Pogress => progress;
    public List<NoticeTreasure> Treasures => treasures;

    /// <summary>The description with the daily reset time written in local time.</summary>
    public string Caption
    {
        get
        {
            if (!caption.Contains(DayResetMarker, StringComparison.Ordinal)) return caption;
            MasterDate.TryParse(DayResetTime, out var reset);
            return caption.Replace(DayResetMarker, reset.ToString(DateFormat, CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    public static void InitData(AchievementParam?[]? rows)
    {
        Logger.Log("InitData:", nameof(Achievement), rows?.Length ?? 0, "rows");
        MasterRows.Apply(rows, nameof(Achievement), UpdateParam);
    }

    public static void UpdateParam(AchievementParam row)
    {
        var achievement = table.Value.GetOrAdd(row.id, _ => new Achievement());
        achievement.id = row.id;
        achievement.kind = row.kind;
        achievement.group = row.group;
        achievement.progress = row.progress;
        achievement.progressDefalt = row.progressDefalt;
        achievement.isAlways = row.isAlways;
        achievement.name = row.name ?? "";
        achievement.caption = row.caption ?? "";
        achievement.appearCond = row.appearCond ?? "";
        achievement.finishCond = row.finishCond ?? "";
        achievement.vanishCond = row.vanishCond ?? "";
        achievement.treasureCode = row.treasure ?? "";
        // A reload replaces the rewards instead of showing them twice.
        achievement.treasures = TreasureCode.Decode(achievement.treasureCode, nameof(Achievement) + " " + row.id);
        achievement.nextIdSet = row.nextIdSet ?? "";
    }

    /// <summary>The achievement of <paramref name="id"/>, else achievement 0, else none.</summary>
    public static Achievement? ID(int id) => table.Value.FindOrZero(id);
}
