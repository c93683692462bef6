using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>A story episode's texts, stored as the data server sends them.</summary>
public class Story : BaseModel
{
    private static readonly ContextSlot<MasterTable<Story>> table = new(static _ => new MasterTable<Story>());

    internal int id;
    internal string title = "";
    internal string subtitle = "";
    internal string content = "";

    public int Id => id;
    public string Title => title;
    public string Subtitle => subtitle;
    public string Content => content;

    public static void UpdateParam(int i, string? t, string? sb, string? c)
    {
        Logger.Log("Story:UpdateParam", i, t, sb);
        var story = table.Value.GetOrAdd(i, _ => new Story());
        story.id = i;
        story.title = t ?? "";
        story.subtitle = sb ?? "";
        story.content = c ?? "";
    }

    /// <summary>The episode of <paramref name="id"/>, else episode 0, else none.</summary>
    public static Story? ID(int id) => table.Value.FindOrZero(id);

    public static bool IsLoaded(int id) => table.Value.Contains(id);

    /// <summary>Forgets every episode, so that a restart fetches the texts again.</summary>
    public static void ResetData() => table.Value = new MasterTable<Story>();
}
