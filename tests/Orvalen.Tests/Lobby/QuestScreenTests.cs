/*
 * Runs the quest list, the quest character screen and the deck select screen on a manually clocked
 * host. The constructor fills the master tables and redirects sounds, screen switches and the
 * stored deck choice, so these must be in place before a scene is built. A test then sets up the
 * player's decks, stores a deck id if it needs one, opens a screen, runs frames and calls the
 * button handlers. Switches are only recorded, so a test that moves on to another screen destroys
 * the old one and builds the next itself.
 */
using System.Numerics;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The quest list and the quest character screen built from their scenes on a host of their own, with small
/// quest master data: quest 1 has characters 41 (four chapters), 42 (two) and 43 (one); quest 2 one character
/// without a library entry. Switches and sounds are recorded; the deck choice is stored in the test's folder.
/// </summary>
public sealed class QuestScreenTests : IDisposable
{
    private const int NoticeId = 70;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and no deck
    /// choice carries over to the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-quest-").FullName;
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    /// <summary>
    /// Sounds and switches share one list so that their order relative to each other can be
    /// asserted.
    /// </summary>
    private readonly List<string> events = [];
    private readonly Preferences store;

    public QuestScreenTests()
    {
        // The host comes first because the master tables filled below belong to its context.
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        LoadMasterData();
        Quest.InitData([
            new QuestParam { id = 1, title = "Ash Road", subtitle = "the start", content = "Three set out." },
            new QuestParam { id = 2, title = "Lost", subtitle = "nobody", content = "Nobody knows." },
        ]);
        Notice.InitData([new NoticeParam { id = NoticeId, html = "Beat the bats." }]);
        var chapters = new List<QuestChapterParam>();
        // The energy follows from the id, so a wrong chapter shows in the details: chapter 5 needs
        // 5 % 3 + 1 = 3.
        void Chapter(int id, int quest, int chara, int notice = NoticeId) =>
            chapters.Add(new QuestChapterParam { id = id, quest_id = quest, charactor_id = chara, notice_id = notice, need_energy = id % 3 + 1, title = "ch" + id, subtitle = "sub" + id, content = "content" + id });
        // The characters' chapters are interleaved on purpose: 41 owns 1, 3, 5 and 7, and 42 owns
        // 2 and 6, so a list is right only if it is filtered by character.
        Chapter(1, 1, 41);
        Chapter(2, 1, 42);
        Chapter(3, 1, 41);
        Chapter(4, 1, 43, notice: 0);
        Chapter(5, 1, 41);
        Chapter(6, 1, 42);
        Chapter(7, 1, 41);
        Chapter(8, 2, 99);
        QuestChapter.InitData([.. chapters]);
        Library.InitData([
            new LibraryParam { id = 1, charactor_id = 41, name = "Sword", quest_select_chara_image = "quest_41", quest_select_chara_mat = "quest_41_mat" },
            new LibraryParam { id = 2, charactor_id = 42, name = "Gear" },
            new LibraryParam { id = 3, charactor_id = 43, name = "Leaf" },
        ]);
        store = new Preferences(folder);
        CurrentSelectDeck.Store = () => store;
        MetaScreen.PlaySe = se => events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => events.Add($"switch {s} {fade}");
        var pool = new SceneObject("sprites").AddComponent<SpriteManager>();
        // Only character 41's picture and the quest frame are pooled; 42 and 43 name no picture in
        // the library.
        pool.SetSpriteAll([Sprite.Create(new Texture(4, 4), "quest_41"), Sprite.Create(new Texture(4, 4), DeckSelectDeck.QuestFrame)]);
        driver.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    // Quest decks: 201 holds characters 41 and 42, 202 character 43 only, 203 character 42 only.
    private static readonly int[][] questDecks =
    [
        [SwordCard, .. new int[7], GearCard, .. new int[15]],
        [LeafCard, .. new int[23]],
        [GearCard, .. new int[23]],
    ];

    /// <summary>
    /// Takes 0 to 3 decks, the number of rows in questDecks. They get the ids 201 onwards and the
    /// names "quest0" onwards, and the fixture's decks 11 and 12 are removed so that they cannot
    /// show up among them.
    /// </summary>
    private Avatar QuestAvatar(int decks)
    {
        var avatar = new Avatar(Record());
        avatar.DeleteSupplyCardDeckComplete(11);
        avatar.DeleteSupplyCardDeckComplete(12);
        // The battle deck holds the same cards as quest deck 201. A screen that mistook it for a
        // quest deck would enable 41 and 42 even when the avatar has no quest decks.
        avatar.AddSupplyCardDeck(101, "battle", true, 8, 16, questDecks[0], Const.DeckKindBattle);
        for (var i = 0; i < decks; i++)
            avatar.AddSupplyCardDeck(201 + i, "quest" + i, true, 8, 16, questDecks[i], Const.DeckKindQuest);
        avatar.SetDeckEditorKind(Const.DeckKindQuest);
        Player.Instance.Avatar = avatar;
        return avatar;
    }

    /// <summary>
    /// Must run before OpenChara, because the screen takes up the stored choice when it starts.
    /// </summary>
    private void Store(int deckId) => new CurrentSelectDeck { DeckID = deckId }.ChangeSave();

    /// <summary>
    /// The quest is set before the scene is built, since the panels are made from it; the two
    /// frames let the screen start.
    /// </summary>
    private QuestCharaController OpenChara(int quest = 1)
    {
        Player.Instance.Quest = Quest.ID(quest);
        var screen = QuestScene.BuildQuestChara();
        driver.Frames(2);
        return screen;
    }

    private static string Names(QuestCharaController screen) => string.Join(" ", screen.CharaPanelSet.Select(p => p.Title!.Text));

    // "41+" for a choosable panel of character 41, "41-" for one that is not.
    private static string Choosable(QuestCharaController screen) => string.Join(" ", screen.CharaPanelSet.Select(p =>
    {
        // Both buttons of a panel must agree, so every call also checks this besides building the
        // text.
        Assert.Equal(p.CharaButton!.Interactable, p.CharaImageButton!.Interactable);
        return p.CharaId + (p.CharaButton.Interactable ? "+" : "-");
    }));

    /// <summary>
    /// The suffix appears only if the slot's button answers, so an expected plain "quest1" also
    /// proves that the shown deck cannot be tapped.
    /// </summary>
    private static string Slot(QuestCharaController screen) =>
        screen.CurrentDeck!.ExistDeck!.ActiveSelf ? screen.CurrentDeck.DeckName!.Text + (screen.CurrentDeck.DeckButton!.Interactable ? " tappable" : "") : "empty";

    [Fact]
    public void The_quest_list_shows_every_quest_and_a_chosen_quest_leads_to_its_characters_on_quest_decks()
    {
        var avatar = QuestAvatar(1);
        // Starting on the battle kind makes both changes visible: to quest on the way to the
        // characters, and back to battle on the way to the lobby.
        avatar.SetDeckEditorKind(Const.DeckKindBattle);
        var screen = QuestScene.BuildQuest();
        driver.Frames(2);
        Assert.Equal(["Ash Road|the start", "Lost|nobody"], screen.panels.Select(p => p.Title!.Text + "|" + p.SubTitle!.Text));
        Assert.Same(screen.panels[0].Transform.Parent, screen.panels[1].Transform.Parent);
        Assert.Equal("", screen.QuestTitle!.Text);
        Assert.False(screen.SelectButton!.ActiveSelf);

        screen.panels[1].SelectQuestPanel();
        Assert.Equal(2, Player.Instance.Quest!.Id);
        Assert.Equal(("Lost", "Nobody knows."), (screen.QuestTitle.Text, screen.QuestContent!.Text));
        Assert.True(screen.SelectButton.ActiveSelf);

        screen.GoToQuestChara();
        Assert.Equal(["se Button1", "switch QuestChara True"], events);
        Assert.Equal(Const.DeckKindQuest, avatar.DeckEditorKind);
        events.Clear();
        screen.GoToLobby();
        Assert.Equal(["se Button1", "switch Lobby True"], events);
        Assert.Equal(Const.DeckKindBattle, avatar.DeckEditorKind);
    }

    [Fact]
    public void Each_character_panel_is_titled_with_its_own_name_and_one_without_a_library_entry_with_its_id()
    {
        QuestAvatar(1);
        var screen = OpenChara();
        Assert.Equal("Sword Gear Leaf", Names(screen));
        Assert.Equal("Ash Road", screen.QuestTitle!.Text);
        var pictured = screen.CharaPanelSet[0].Chara!;
        Assert.Equal("quest_41", pictured.Sprite!.Name);
        Assert.Equal("quest_41_mat", pictured.Material!.Name);
        Assert.Null(screen.CharaPanelSet[1].Chara!.Sprite);
        // The first screen is removed, with a frame for it to go, before quest 2's screen is
        // built.
        SceneObject.Destroy(screen.SceneObject);
        driver.Frames(1);

        Assert.Equal("99", Names(OpenChara(quest: 2)));
    }

    // Stored deck id, quest decks → the slot, the deck index and which characters can be chosen.
    public static TheoryData<int, int, string, int, string> Starts => new()
    {
        { 0, 2, "empty", 0, "41- 42- 43-" },
        { 202, 2, "quest1", 1, "41- 42- 43+" },
        { 201, 2, "quest0", 0, "41+ 42+ 43-" },
        { 999, 2, "empty", 0, "41+ 42+ 43-" },
        { 0, 0, "empty", 0, "41- 42- 43-" },
        { 5, 0, "empty", 0, "41- 42- 43-" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_stored_quest_deck_is_shown_without_a_callback_and_enables_its_characters(int stored, int decks, string slot, int index, string choosable)
    {
        QuestAvatar(decks);
        Store(stored);
        var screen = OpenChara();
        Assert.Equal(slot, Slot(screen));
        Assert.Equal(index, screen.currentSupplyDeckIndex);
        // Deck 202 is second of 201 and 202, hence index 1 and only character 43. The unknown id
        // 999 leaves the slot empty but still enables the characters of the deck at index 0, while
        // a stored 0 enables none.
        Assert.Equal(choosable, Choosable(screen));
    }

    [Fact]
    public void The_arrows_wrap_round_the_quest_decks_store_the_choice_and_do_nothing_without_quest_decks()
    {
        QuestAvatar(3);
        var screen = OpenChara();
        // Nothing is stored, so the slot is empty but the index is 0, and the first step lands on
        // index 1. Two more steps go through 2 back to 0, and one step back from there wraps to 2.
        screen.ChangeDeck(1);
        Assert.Equal(("quest1", "41- 42- 43+"), (Slot(screen), Choosable(screen)));
        // A fresh Preferences reads the folder again, which proves that the choice was written out
        // and not just kept in memory.
        Assert.Equal(202, new Preferences(folder).GetJson<CurrentSelectDeck>(CurrentSelectDeck.Key)!.DeckID);
        screen.ChangeDeck(1);
        screen.ChangeDeck(1);
        Assert.Equal(("quest0", "41+ 42+ 43-"), (Slot(screen), Choosable(screen)));
        screen.ChangeDeck(-1);
        Assert.Equal(("quest2", "41- 42+ 43-"), (Slot(screen), Choosable(screen)));
        Assert.Equal(2, screen.currentSupplyDeckIndex);
        SceneObject.Destroy(screen.SceneObject);
        driver.Frames(1);

        // The folder still holds the choice made above, which names no deck of this avatar, and
        // the arrows have zero decks to wrap round.
        QuestAvatar(0);
        screen = OpenChara();
        screen.ChangeDeck(1);
        screen.ChangeDeck(-1);
        Assert.Equal(("empty", 0), (Slot(screen), screen.currentSupplyDeckIndex));
    }

    [Fact]
    public void Choosing_a_character_lists_its_chapters_reusing_the_panels_and_a_chapter_shows_its_details()
    {
        QuestAvatar(1);
        Store(201);
        var screen = OpenChara();
        screen.CharaPanelSet[0].SelectQuestPanel();
        Assert.Equal(41, Player.Instance.QuestCharaID);
        Assert.Equal(QuestCharaController.SceneState.StageSelect, screen.state);
        Assert.Equal(["ch1", "ch3", "ch5", "ch7"], screen.StagePanelSet.Select(p => p.Title!.Text));
        Assert.All(screen.StagePanelSet, p => Assert.False(p.Clear!.ActiveSelf));

        screen.StagePanelSet[2].SelectQuestStagePanel();
        Assert.Equal(5, Player.Instance.QuestChapter!.Id);
        Assert.Equal(("ch5", "content5", "Beat the bats.", "3"),
            (screen.ChapterTitleText!.Text, screen.ChapterTitleContent!.Text, screen.NoticeContent!.Text, screen.NeedEnergy!.Text));
        // Picking another chapter moves the mark, so only one panel is ever shown as selected.
        screen.StagePanelSet[0].SelectQuestStagePanel();
        Assert.Equal([true, false, false, false], screen.StagePanelSet.Select(p => p.Selected!.ActiveSelf));

        screen.BackButton();
        screen.CharaPanelSet[1].SelectQuestPanel();
        Assert.Equal(4, screen.StagePanelSet.Count);
        // Character 42 has two chapters for four existing panels: the first two are retitled, and
        // the spare ones keep their old titles but are switched off.
        Assert.Equal(["ch2 True", "ch6 True", "ch5 False", "ch7 False"], screen.StagePanelSet.Select(p => p.Title!.Text + " " + p.SceneObject.ActiveSelf));

        // Chapter 4 has no notice: no description.
        screen.BackButton();
        // Character 43 is not in deck 201, so its buttons are off; the handler is called directly
        // and lists the chapters all the same.
        screen.CharaPanelSet[2].SelectQuestPanel();
        screen.StagePanelSet[0].SelectQuestStagePanel();
        Assert.Equal(("ch4", ""), (screen.ChapterTitleText.Text, screen.NoticeContent.Text));
    }

    [Fact]
    public void The_views_slide_over_half_a_second_and_back_leads_from_the_chapters_to_the_characters_to_the_quest_list()
    {
        QuestAvatar(1);
        Store(201);
        var screen = OpenChara();
        var charaView = screen.CharaSelectView!.Transform;
        var stageView = screen.StageView!.Transform;
        // Taken before anything moves, so the way back can be compared with the exact starting
        // positions.
        var home = (charaView.Position, screen.CharaSelectCaption!.Transform.Position, stageView.Position, screen.StageCaption!.Transform.Position);
        Assert.Equal(QuestCharaController.CharaSelectTitle, screen.Title!.Text);

        screen.CharaPanelSet[0].SelectQuestPanel();
        Assert.Equal(QuestCharaController.StageSelectTitle, screen.Title.Text);
        Assert.Equal(["se Button1"], events);
        // Two frames of 0.25 seconds make up the slide. After the first the view must be strictly
        // between start and end, which rules out a jump.
        driver.Frames(1, 0.25f);
        Assert.InRange(charaView.LocalPosition.Y, home.Item1.Y + 1, 649);
        driver.Frames(1, 0.25f);
        // Each vector only packs two coordinates into one assertion: here the Y of the view and of
        // its caption, below the X of the chapter view and of its caption.
        Assert.Equal(new Vector2(650, -550), new Vector2(charaView.LocalPosition.Y, screen.CharaSelectCaption.Transform.LocalPosition.Y));
        Assert.Equal(new Vector2(-213, -55), new Vector2(stageView.LocalPosition.X, screen.StageCaption.Transform.LocalPosition.X));

        screen.BackButton();
        Assert.Equal(QuestCharaController.SceneState.CharaSelect, screen.state);
        Assert.Equal(QuestCharaController.CharaSelectTitle, screen.Title.Text);
        driver.Frames(2, 0.25f);
        Assert.Equal(home, (charaView.Position, screen.CharaSelectCaption.Transform.Position, stageView.Position, screen.StageCaption.Transform.Position));
        Assert.Equal(["se Button1", "se Button1"], events);

        screen.BackButton();
        // Back from the chapters plays a sound, but back from the characters only switches, so no
        // third sound is expected.
        Assert.Equal(["se Button1", "se Button1", "switch Quest True"], events);
    }

    [Fact]
    public void The_deck_button_and_the_empty_slot_lead_to_deck_select_on_the_quest_decks_whose_back_returns_here()
    {
        QuestAvatar(2);
        var screen = OpenChara();
        screen.CurrentDeck!.OnSelectDeck();
        screen.GoToQuestDeckEditor();
        // The slot's own handler switches silently, while the deck button plays its sound first.
        Assert.Equal(["switch DeckSelect True", "se Button1", "switch DeckSelect True"], events);
        SceneObject.Destroy(screen.SceneObject);
        driver.Frames(1);

        events.Clear();
        var select = DeckSelectScene.Build();
        driver.Frames(2);
        // The avatar also has a battle deck, but the deck kind is quest, so it is neither listed
        // nor counted in "2/8".
        Assert.Equal(["quest0", "quest1"], select.DeckSelectDecks.Where(s => s!.ExistDeck!.ActiveSelf && s.SceneObject.ActiveSelf).Select(s => s!.DeckName!.Text));
        Assert.Equal("2/8", select.DecksNum!.Text);
        Assert.Equal(DeckSelectDeck.QuestFrame, select.DeckSelectDecks[0]!.WindowImage!.Sprite!.Name);
        select.GoToLobby();
        // On quest decks GoToLobby leads back to the quest characters, whatever its name says.
        Assert.Equal(["se Button1", "switch QuestChara True"], events);
    }
}
