/*
 * Holds quest chapters in two structures that UpdateParam fills together: a table keyed by chapter
 * id, and lists grouped by quest id. The per-quest queries read only the grouped lists, so a
 * chapter must pass through UpdateParam to be found by them. The lock covers the grouped lists,
 * not the writes to a chapter's properties.
 */
namespace Orvalen.Models;

/// <summary>One chapter (stage) of a quest.</summary>
public class QuestChapter : BaseModel
{
    private static readonly ContextSlot<MasterTable<QuestChapter>> table = new(static _ => new MasterTable<QuestChapter>());
    private static readonly ContextSlot<Dictionary<int, List<QuestChapter>>> byQuest = new(static _ => new Dictionary<int, List<QuestChapter>>());
    private static readonly Lock questGate = new();

    public int Id { get; private set; }
    public int QuestId { get; private set; }
    public int CharacterId { get; private set; }
    public int StageId { get; private set; }
    public int NoticeId { get; private set; }
    public int NeedEnergy { get; private set; }
    /// <summary>
    /// Copied from the row but not used for sorting here; the lists keep registration order.
    /// </summary>
    public int Order { get; private set; }
    public string Title { get; private set; } = "";
    public string Subtitle { get; private set; } = "";
    public string Content { get; private set; } = "";

    /// <summary>The notice shown for the chapter.</summary>
    public Notice? Notice => Notice.ID(NoticeId);

    public static void InitData(QuestChapterParam?[]? rows) => MasterRows.Apply(rows, nameof(QuestChapter), UpdateParam);

    public static void UpdateParam(QuestChapterParam row)
    {
        var chapter = table.Value.GetOrAdd(row.id, _ => new QuestChapter());
        chapter.Id = row.id;
        chapter.QuestId = row.quest_id;
        chapter.CharacterId = row.charactor_id;
        chapter.StageId = row.stage_id;
        chapter.NoticeId = row.notice_id;
        chapter.NeedEnergy = row.need_energy;
        chapter.Order = row.order;
        chapter.Title = row.title ?? "";
        chapter.Subtitle = row.subtitle ?? "";
        chapter.Content = row.content ?? "";
        // The lookup, the creation of a missing list and the add share one lock, so two loads
        // cannot each create a list for one quest.
        lock (questGate)
        {
            if (!byQuest.Value.TryGetValue(row.quest_id, out var chapters))
                byQuest.Value[row.quest_id] = chapters = [];
            // A row loaded again under the same id updates the existing chapter, which must not be
            // listed twice.
            if (!chapters.Contains(chapter)) chapters.Add(chapter);
        }
    }

    /// <summary>The quest's chapters in the order they were first registered; empty for a quest without any.</summary>
    public static QuestChapter[] GetQuestChapters(int questId)
    {
        // Copies the list while locked, so callers can enumerate the result while UpdateParam adds
        // chapters.
        lock (questGate) return byQuest.Value.TryGetValue(questId, out var chapters) ? [.. chapters] : [];
    }

    /// <summary>
    /// Filters the copied array and keeps its order: with characters 3, 1, 3, asking for 3 gives
    /// the first and third chapters.
    /// </summary>
    public static QuestChapter[] GetQuestChapters(int questId, int characterId) =>
        [.. GetQuestChapters(questId).Where(c => c.CharacterId == characterId)];

    /// <summary>The distinct characters of the quest's chapters, in order of first appearance.</summary>
    public static int[] GetQuestCharas(int questId) => [.. GetQuestChapters(questId).Select(c => c.CharacterId).Distinct()];
}
