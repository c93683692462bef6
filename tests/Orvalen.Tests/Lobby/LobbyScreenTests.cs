/*
 * Builds the lobby scene on a test host, with small master tables, and checks what the screen
 * shows and which sounds, switches and panel calls it makes. Open does the common work: it makes
 * an avatar from the fixture record, gives it to Player.Instance, builds the scene and runs two
 * frames so the screen has started. What the screen reads at its start, such as notices, language,
 * sprites and registered screens, has to be in place before Open is called. Later changes reach it
 * through handlers, and several of those queue an action that needs one more frame.
 */
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The lobby screen built from its scene on a host of its own: the top characters and their captions, the header,
/// the badge, the deck kind and the buttons, live or dimmed by what the screen registry holds. Switches and sounds
/// are recorded.
/// </summary>
public sealed class LobbyScreenTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    /// <summary>
    /// Sounds and switches share one list, so a test also checks which came first.
    /// </summary>
    private readonly List<string> events = [];

    public LobbyScreenTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        LoadMasterData();
        // Character 43 has no library entry.
        Library.InitData([
            new LibraryParam { id = 1, charactor_id = 41, name = "Aria" },
            new LibraryParam { id = 2, charactor_id = 42, name = "Bram" },
            new LibraryParam { id = 3, charactor_id = 44, name = "Dell" },
        ]);
        // Only character 44's card names a figure picture.
        Card.InitData([new CardParam { id = 9444, charactor_id = 44, figure_image = "fig_44", figure_material = "fig_44_" }]);
        // One notice of each kind the tests need: 81 and 82 count as presents, while 83 is a
        // message and does not.
        Notice.InitData([
            new NoticeParam { id = 81, kind = Const.NoticeKindFixedTreasure },
            new NoticeParam { id = 82, kind = Const.NoticeKindSelectableTreasure },
            new NoticeParam { id = 83, kind = Const.NoticeKindMessage },
        ]);
        MetaScreen.PlaySe = se => events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => events.Add($"switch {s} {fade}");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The three arrays run in parallel and go together: give all or none, as levels and points are
    /// used unchecked once ids is given. With none, the fixture's own characters stay.
    /// </summary>
    private LobbyController Open(int[]? ids = null, int[]? levels = null, int[]? points = null)
    {
        var record = Record();
        if (ids is not null)
        {
            record.clCharaIDSet = ids;
            record.clLevelSet = levels!;
            record.clPointSet = points!;
            // Sized to the replaced id list, so that all four character arrays of the record have
            // the same length.
            record.clStoryNum = new int[ids.Length];
        }
        var avatar = new Avatar(record);
        // Starts on quest decks on purpose, so a test can see the lobby's start put the kind back
        // to battle decks.
        avatar.SetDeckEditorKind(Const.DeckKindQuest);
        Player.Instance.Avatar = avatar;
        var lobby = LobbyScene.Build();
        driver.Frames(2);
        return lobby;
    }

    // Presents 901 (kind 1), 902 (kind 2), 903 (kind 1) and the news 904, all unread.
    private static void Presents() => Player.Instance.SetNotices([901, 902, 903, 904], [81, 82, 81, 83], [0, 0, 0, 0], null);

    /// <summary>
    /// One entry per figure place: the caption if the figure is active, "-" if it is hidden. A lone
    /// Aria at level 2 gives "Aria   Lv.2 | - | -".
    /// </summary>
    private static string Figures(LobbyController lobby) => string.Join(" | ", lobby.figures.Select((f, k) => f!.SceneObject.ActiveSelf ? lobby.charaLevels[k]!.Text : "-"));

    /// <summary>
    /// Ids, levels, points and the expected line from Figures. In the row with four characters 43
    /// leads at level 5, then 42 beats 41 by 9 points to 5 at level 3. In the last row 1001 has the
    /// higher level, 9 against 2, yet gets no figure.
    /// </summary>
    public static TheoryData<int[], int[], int[], string> TopCharacters => new()
    {
        { [], [], [], "- | - | -" },
        { [41], [2], [0], "Aria   Lv.2 | - | -" },
        // A tie on level goes by points; the fourth is left out; 43 has no library entry and is named by its id.
        { [41, 42, 43, 44], [3, 3, 5, 1], [5, 9, 0, 0], "43   Lv.5 | Bram   Lv.3 | Aria   Lv.3" },
        { [1001, 41], [9, 2], [0, 0], "Aria   Lv.2 | - | -" },
    };

    [Theory]
    [MemberData(nameof(TopCharacters))]
    public void The_figures_show_the_top_three_characters_with_their_captions(int[] ids, int[] levels, int[] points, string shown)
    {
        var lobby = Open(ids, levels, points);
        Assert.Equal(shown, Figures(lobby));
    }

    [Fact]
    public void The_start_fills_the_header_hides_an_empty_badge_and_puts_deck_select_back_on_battle_decks()
    {
        var lobby = Open();
        var info = lobby.avatarInfo!;
        Assert.Equal(("Ren", "4", "10", "20"), (info.Name!.Text, info.RankNum!.Text, info.Gems!.Text, info.Rgems!.Text));
        Assert.False(lobby.badge!.ActiveSelf);
        // Open had set the quest kind, so this value can only come from the lobby's own start.
        Assert.Equal(Const.DeckKindBattle, Player.Instance.Avatar!.DeckEditorKind);

        // Changes the count on a lobby that is already open; the header shows 33 after the frames
        // that follow.
        Player.Instance.Avatar.SetGems(33);
        driver.Frames(2);
        Assert.Equal("33", info.Gems.Text);
    }

    [Fact]
    public void A_language_without_a_rules_picture_keeps_the_scene_s()
    {
        var lobby = Open();
        var scene = Sprite.Create(new Texture(2, 2), "scene");
        lobby.RuleImage = new SceneObject("rules").AddComponent<Image>();
        lobby.RuleImage.Sprite = scene;
        // With no pictures at all there is none at the language's index, and the scene's own
        // sprite has to stay.
        lobby.RuleImageSprites = [];
        // Switching the object off and on makes the lobby choose its rules picture again without
        // building a new scene.
        lobby.SceneObject.SetActive(false);
        lobby.SceneObject.SetActive(true);
        Assert.Same(scene, lobby.RuleImage.Sprite);

        var own = Sprite.Create(new Texture(2, 2), "own");
        // The array is indexed by language, so it needs Lang + 1 entries to reach that index: two
        // entries for language 1.
        lobby.RuleImageSprites = [.. Enumerable.Repeat(own, Player.Instance.Lang + 1)];
        lobby.SceneObject.SetActive(false);
        lobby.SceneObject.SetActive(true);
        Assert.Same(own, lobby.RuleImage.Sprite);
    }

    // Each button: its sound, the state it switches to and whether the switch uncovers the screen.
    public static TheoryData<string, MainController.SceneState, string> Buttons => new()
    {
        { "BattleButton", MainController.SceneState.Match, "se Button2|switch Match False" },
        { "DeckButton", MainController.SceneState.DeckSelect, "se Button1|switch DeckSelect True" },
        { "QuestButton", MainController.SceneState.Quest, "se Button1|switch Quest True" },
        { "DarkroomButton", MainController.SceneState.Darkroom, "se Button2|switch Darkroom False" },
        { "ClosetButton", MainController.SceneState.AvatarCloset, "se Button2|switch AvatarCloset True" },
        { "LibraryButton", MainController.SceneState.CharaLibrary, "se Button2|switch CharaLibrary True" },
        { "ShopButton", MainController.SceneState.Shop, "se Button2|switch Shop True" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_is_dimmed_until_its_screen_is_registered_and_then_switches_there(string name, MainController.SceneState state, string expected)
    {
        var dimmed = Open();
        var button = dimmed.screenButtons[state];
        Assert.Equal(name, button.SceneObject.Name);
        Assert.False(button.Interactable);
        // The first lobby is removed, with a frame to carry that out, before a second one is built
        // on the same host.
        SceneObject.Destroy(dimmed.SceneObject);
        driver.RunFrame();

        // Registering the state is enough to light the button; the empty action is there because
        // no screen has to open. It comes before the second Open, whose button is then live.
        ScreenRegistry.Register(host, state, static () => { });
        var live = Open();
        button = live.screenButtons[state];
        Assert.True(button.Interactable);
        // Drops whatever was recorded so far, so that the comparison covers the click alone.
        events.Clear();
        button.OnClick.Invoke();
        Assert.Equal(expected, string.Join("|", events));
    }

    [Fact]
    public void A_figure_shows_its_character_s_card_picture()
    {
        // The pool must hold the sprite before the lobby opens. Its name, "fig_44", is the one
        // that character 44's card gives as figure_image.
        var pool = new SceneObject("sprites").AddComponent<SpriteManager>();
        pool.SetSpriteAll([Sprite.Create(new Texture(4, 8), "fig_44")]);
        var lobby = Open([44, 41], [4, 2], [0, 0]);
        // Character 44 is first because its level is 4 against 2. White leaves the picture's own
        // colours unchanged.
        Assert.Equal("fig_44", lobby.figures[0]!.figureImg!.Sprite!.Name);
        Assert.Equal(Color.White, lobby.figures[0]!.figureImg!.Color);
        // Character 41's card names no picture: the silhouette's place, drawn black.
        Assert.Equal(Color.Black, lobby.figures[1]!.figureImg!.Color);
    }

    /// <summary>
    /// Four notices are set but the badge says 3, as the news item is not a present. With none the
    /// text is still "0", but the badge object is hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false, "0")]
    [InlineData(true, true, "3")]
    public void The_badge_counts_the_unread_presents_and_hides_at_none(bool presents, bool shown, string number)
    {
        if (presents) Presents();
        else Player.Instance.SetNotices([], [], [], null);
        var lobby = Open();
        Assert.Equal((shown, number), (lobby.badge!.ActiveSelf, lobby.badgeNum!.Text));
    }

    [Fact]
    public void A_notice_update_refreshes_the_badge_and_the_open_present_list_one_action_later()
    {
        var lobby = Open();
        var panels = new RecordingLobbyPanels().On(lobby);
        Presents();
        Player.Instance.Avatar!.UpdateNotice();
        // The new notices are set and the update is raised, but the badge is still hidden: the
        // refresh is queued and runs in the next frame.
        Assert.False(lobby.badge!.ActiveSelf);
        driver.RunFrame();
        Assert.Equal("3", lobby.badgeNum!.Text);
        Assert.Equal(["SetNoticeData"], panels.Calls);
    }

    [Fact]
    public void A_received_fixed_present_leaves_one_action_later_and_a_selectable_one_only_with_its_cards()
    {
        Presents();
        var lobby = Open();
        var panels = new RecordingLobbyPanels().On(lobby);
        // The index counts presents in notice order, so 0 is the fixed present 901 and 1 the
        // selectable 902.
        var fixedPresent = Player.Instance.GetPresentNotice(0)!;
        var selectable = Player.Instance.GetPresentNotice(1)!;

        lobby.PresentRecievedHandler(null, new PresentArgs(fixedPresent));
        // For a selectable present this handler removes nothing, even after the frame, since its
        // cards still have to be chosen and received.
        lobby.PresentRecievedHandler(null, new PresentArgs(selectable));
        Assert.Empty(panels.Calls);
        driver.RunFrame();
        Assert.Equal(["RemovePresent 901"], panels.Calls);

        lobby.ShowRewadCardsPanel(selectable);
        driver.RunFrame();
        // The card reply has no notice in it, so the lobby takes the present to remove from what
        // the panel shows. The recorder has to be told that by hand.
        panels.Shown = selectable;
        // Takes effect without another frame: the present is removed first, and then the cards are
        // opened.
        lobby.GetRandomCardsResult([5, 6, 7]);
        Assert.Equal(["RemovePresent 901", "ShowPanel 902", "RemovePresent 902", "OpenCards 5,6,7"], panels.Calls);
    }

    [Fact]
    public void Reward_cards_with_no_reward_panel_or_no_shown_notice_remove_nothing()
    {
        var lobby = Open();
        // No recorder is attached yet, so this call has no reward panel to use; it must not throw,
        // and its card 5 appears in no later call.
        lobby.GetRandomCardsResult([5]);
        var panels = new RecordingLobbyPanels().On(lobby);
        // Now there is a panel but no shown notice: the cards open, and no RemovePresent is
        // recorded.
        lobby.GetRandomCardsResult([6]);
        Assert.Equal(["OpenCards 6"], panels.Calls);
    }

    [Fact]
    public void A_received_mission_leaves_the_list_one_action_later()
    {
        var lobby = Open();
        var panels = new RecordingLobbyPanels().On(lobby);
        // The first argument, 9630, is the id that the removal call is expected to name.
        var mission = new AchievementInventory(new AchievementInventoryParam(9630, 7, 9622, 0, 1, "", null));
        lobby.AchievementRewardRecievedHandler(null, new MissionArgs(mission));
        Assert.Empty(panels.Calls);
        driver.RunFrame();
        Assert.Equal(["RemoveMission 9630"], panels.Calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_help_panel_shows_the_faq_alone_or_the_rules_around_the_language_s_picture(int lang)
    {
        // Set before Open, because the rules picture is chosen by language while the lobby starts.
        Player.Instance.Lang = lang;
        var lobby = Open();
        Assert.False(lobby.FAQandRule!.ActiveSelf);
        Assert.Equal("rules_picture_" + lang, lobby.RuleImage!.Sprite!.Name);

        lobby.OnRuleButton();
        Assert.True(lobby.FAQandRule.ActiveSelf);
        Assert.Equal((LobbyHelp.RuleText[lang], LobbyHelp.RuleText2[lang]), (lobby.FAQandRuleText!.Text, lobby.FAQandRule2Text!.Text));
        Assert.True(lobby.FAQandRuleImage!.SceneObject.ActiveSelf && lobby.FAQandRule2Text.SceneObject.ActiveSelf);
        // 1 is the top of the scroll view, so the text opens at its beginning.
        Assert.Equal(1, lobby.scrollRect!.VerticalNormalizedPosition);

        // Moved to the bottom first; otherwise the check for 1 below would pass even if the FAQ
        // button did not reset the scroll.
        lobby.scrollRect.VerticalNormalizedPosition = 0;
        lobby.OnFAQButton();
        Assert.Equal(LobbyHelp.FAQText[lang], lobby.FAQandRuleText.Text);
        // The FAQ uses the first text alone, so the picture and the second rules text are hidden
        // again.
        Assert.False(lobby.FAQandRuleImage.SceneObject.ActiveSelf || lobby.FAQandRule2Text.SceneObject.ActiveSelf);
        Assert.Equal(1, lobby.scrollRect.VerticalNormalizedPosition);

        lobby.OnFAQandRuleClose();
        Assert.False(lobby.FAQandRule.ActiveSelf);
        Assert.Equal(["se Select4", "se Select4", "se Select3"], events);
    }

    [Fact]
    public void The_red_gem_widget_follows_the_count_while_enabled()
    {
        var lobby = Open();
        var label = lobby.avatarInfo!.Rgems!;
        Assert.NotNull(label.SceneObject.GetComponent<RedGemImage>());
        Player.Instance.Avatar!.SetRedGems(55);
        // No frame has run since the count changed: the label is updated within the SetRedGems
        // call.
        Assert.Equal("55", label.Text);
        label.SceneObject.SetActive(false);
        Player.Instance.Avatar.SetRedGems(60);
        // While its object is inactive the widget doesn't follow the count, so 60 is missed here.
        // Activating it again reads the current count at once, with no frame in between.
        Assert.Equal("55", label.Text);
        label.SceneObject.SetActive(true);
        Assert.Equal("60", label.Text);
    }

    /// <summary>
    /// Needs no lobby scene: the index is set on the component, and one frame passes before the
    /// click so that it can attach to the button beside it. The click stores index 2 and records a
    /// switch but no sound.
    /// </summary>
    [Fact]
    public void A_deck_select_button_opens_the_editor_on_its_index_silently()
    {
        var face = new SceneObject("DeckSelectButton");
        var button = face.AddComponent<Button>();
        face.AddComponent<DeckSelectButton>().Index = 2;
        driver.RunFrame();
        button.OnClick.Invoke();
        Assert.Equal(2, DeckSelectController.SelectedDeckIndex);
        Assert.Equal(["switch DeckEdit True"], events);
    }
}
