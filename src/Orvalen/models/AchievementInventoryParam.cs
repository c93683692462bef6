namespace Orvalen.Models;

/// <summary>What a mission entry is built from.</summary>
public class AchievementInventoryParam
{
    public int id;
    public int avatarId;
    public int achievementId;
    public int state;
    public int progress;
    public DateTime endAt;
    public Achievement? achievement;

    /// <summary>An empty end text means no end (the largest date); a text that is no date gives the minimum date.</summary>
    public AchievementInventoryParam(int id, int avatarId, int achievementId, int state, int progress, string? endAt, Achievement? achievement)
    {
        this.id = id;
        this.avatarId = avatarId;
        this.achievementId = achievementId;
        this.state = state;
        this.progress = progress;
        if (string.IsNullOrEmpty(endAt))
            this.endAt = DateTime.MaxValue;
        else
            StringToDatetime(endAt, out this.endAt);
        this.achievement = achievement;
    }

    public static bool StringToDatetime(string? text, out DateTime date) => MasterDate.TryParse(text, out date);
}
