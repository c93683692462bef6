/*
 * Checks the lookups of the library, quest and chapter registries: which entry wins when a
 * character repeats, what an unknown id falls back to and in which order chapters come. Tests fill
 * the registries through InitData and read them back by static lookups. The context bound for each
 * test keeps entries apart, which matters for the fallback, as an entry with id 0 changes the
 * answer for unknown ids.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public class LibraryAndQuestTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    [Fact]
    public void CharacterLookupTakesTheLaterEntryThenFallsBackToCharacterZero()
    {
        // Nothing is filed under character 0 yet, so there is no fallback and the answer is null.
        Assert.Null(Library.CharaID(-9501));
        Library.InitData([
            new LibraryParam { id = 9501, charactor_id = 9500, name = "old" },
            new LibraryParam { id = 9502, charactor_id = 9500, name = "new" },
        ]);
        Assert.Equal("new", Library.CharaID(9500)!.Name);

        Library.InitData([new LibraryParam { id = 9503, charactor_id = 0, name = "nobody" }]);
        Assert.Equal("nobody", Library.CharaID(-9501)!.Name);

        // An existing entry is not filed again by character, even when its character changes.
        Library.InitData([new LibraryParam { id = 9501, charactor_id = 9509, name = "moved" }]);
        Assert.Equal("nobody", Library.CharaID(9509)!.Name);
        // The reload did change the entry's own character, though the lookup by character still
        // misses it.
        Assert.Contains(Library.All(), e => e.Id == 9501 && e.CharacterId == 9509);
    }

    [Fact]
    public void EpisodesAndDeckImage()
    {
        Library.InitData([new LibraryParam
        {
            id = 9510, charactor_id = 9510, image = "chara_ch01", story_1_id = 11, story_5_id = 55, story_1_cond = "100", story_5_cond = "500",
        }]);
        var entry = Library.CharaID(9510)!;
        // Episodes run from 1 to 5; a number outside gives 0 for the story and an empty price.
        // Price 2 is in range but was not set in the row.
        Assert.Equal((11, 55, 0, 0), (entry.GetStoryId(1), entry.GetStoryId(5), entry.GetStoryId(0), entry.GetStoryId(6)));
        Assert.Equal(("100", "500", "", ""), (entry.GetPrice(1), entry.GetPrice(5), entry.GetPrice(2), entry.GetPrice(-1)));
        // Both occurrences of "ch" are dropped: "chara_ch01" becomes "ara_01".
        Assert.Equal("ara_01", entry.DeckImageName());
    }

    [Fact]
    public void ChaptersKeepTableOrderAcrossReloads()
    {
        // Id 9512 stands first on purpose, so that sorting by id would be noticed.
        QuestChapterParam[] rows =
        [
            new() { id = 9512, quest_id = 9503, charactor_id = 2, stage_id = 4 },
            new() { id = 9510, quest_id = 9503, charactor_id = 5 },
            new() { id = 9511, quest_id = 9503, charactor_id = 2 },
            new() { id = 9513, quest_id = 9503, charactor_id = 7 },
            new() { id = 9514, quest_id = 9504, charactor_id = 1 },
        ];
        QuestChapter.InitData(rows);
        // Loading the same rows again must neither double the chapters nor move them.
        QuestChapter.InitData(rows);
        Assert.Equal([9512, 9510, 9511, 9513], QuestChapter.GetQuestChapters(9503).Select(c => c.Id));
        Assert.Equal([9512, 9511], QuestChapter.GetQuestChapters(9503, 2).Select(c => c.Id));
        // Character 2 has two chapters in this quest but is listed once.
        Assert.Equal([2, 5, 7], QuestChapter.GetQuestCharas(9503));
        Assert.Empty(QuestChapter.GetQuestChapters(-1));
        Assert.Empty(QuestChapter.GetQuestCharas(-1));
        Assert.Equal(4, QuestChapter.GetQuestChapters(9503)[0].StageId);
    }

    [Fact]
    public void ChapterNamesItsNotice()
    {
        Notice.InitData([new NoticeParam { id = 9520, title = "chapter notice" }]);
        QuestChapter.InitData([new QuestChapterParam { id = 9520, quest_id = 9520, notice_id = 9520 }]);
        Assert.Equal("chapter notice", QuestChapter.GetQuestChapters(9520)[0].Notice!.Title);
    }

    [Fact]
    public void QuestLookupFallsBackToQuestZero()
    {
        Quest.InitData([new QuestParam { id = 9530, title = "t", subtitle = "s", content = "c" }]);
        var quest = Quest.ID(9530)!;
        Assert.Equal(("t", "s", "c"), (quest.Title, quest.Subtitle, quest.Content));
        Quest.InitData([new QuestParam { id = 0, title = "zero" }]);
        Assert.Equal("zero", Quest.ID(-9530)!.Title);
        Assert.Contains(Quest.All(), q => q.Id == 9530);
    }
}
