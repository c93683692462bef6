/*
 * Keeps quests in a table keyed by id, filled from rows through InitData, which hands UpdateParam
 * to MasterRows.Apply. A lookup by id falls back to quest 0 and can still yield null, so callers
 * must check.
 */
namespace Orvalen.Models;

/// <summary>A quest and its title texts.</summary>
public class Quest : BaseModel
{
    private static readonly ContextSlot<MasterTable<Quest>> table = new(static _ => new MasterTable<Quest>());

    public int Id { get; private set; }
    public string Title { get; private set; } = "";
    public string Subtitle { get; private set; } = "";
    public string Content { get; private set; } = "";

    public static void InitData(QuestParam?[]? rows) => MasterRows.Apply(rows, nameof(Quest), UpdateParam);

    public static void UpdateParam(QuestParam row)
    {
        // The factory ignores the id, so the next line must set it on a new quest.
        var quest = table.Value.GetOrAdd(row.id, _ => new Quest());
        quest.Id = row.id;
        quest.Title = row.title ?? "";
        quest.Subtitle = row.subtitle ?? "";
        quest.Content = row.content ?? "";
    }

    /// <summary>The quest of <paramref name="id"/>, else quest 0, else none.</summary>
    public static Quest? ID(int id) => table.Value.FindOrZero(id);

    public static Quest[] All() => table.Value.All();
}
