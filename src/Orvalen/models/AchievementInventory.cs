namespace Orvalen.Models;

/// <summary>One of the avatar's missions with its progress.</summary>
public class AchievementInventory : BaseModel
{
    private static readonly ContextSlot<Dictionary<int, AchievementInventory>> entries = new(static _ => new Dictionary<int, AchievementInventory>());

    // One lock for the entry table and every entry's state and progress.
    private static readonly Lock gate = new();

    private int state;
    private int progress;

    public AchievementInventory(AchievementInventoryParam param)
    {
        Id = param.id;
        AvatarId = param.avatarId;
        AchievementId = param.achievementId;
        state = param.state;
        progress = param.progress;
        EndAt = param.endAt;
        Achievement = Achievement.ID(AchievementId);
        lock (gate) entries.Value[Id] = this;
    }

    public int Id { get; }
    public int AvatarId { get; }
    public int AchievementId { get; }
    public DateTime EndAt { get; }
    public Achievement? Achievement { get; }

    public int State
    {
        get { lock (gate) return state; }
        set { lock (gate) state = value; }
    }

    public int Progress
    {
        get { lock (gate) return progress; }
        set { lock (gate) progress = value; }
    }

    /// <summary>Whether the reward can be collected: the progress has reached the target.</summary>
    public bool CanCollect => Achievement != null && Progress == Achievement.Pogress;

    /// <summary>A snapshot of every entry built, the newest per id.</summary>
    public static IReadOnlyDictionary<int, AchievementInventory> GetAchivementInventories()
    {
        lock (gate) return new Dictionary<int, AchievementInventory>(entries.Value);
    }
}
