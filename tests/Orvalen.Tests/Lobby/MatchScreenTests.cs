/*
 * Drives the matchmaking screen without a network: a manual clock steps frames, the tests call
 * button handlers and server replies directly, and the results are read from the screen's fields
 * and two recorded lists. The constructor builds the world in order: host, master data, avatar,
 * stage table, static hooks, then the session and the scene, and one frame to start it. Most
 * behaviour spans two steps, a press that prepares and a following frame that sets up, so where a
 * test calls RunFrame is part of what it checks. The hooks on MetaScreen, MatchController and
 * BaseController are static, so a test that needs another answer replaces them after the
 * constructor has run.
 */
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The matchmaking screen built from its scene on a host of its own, frame-stepped on the manual clock, with an
/// unconnected match session: the deck page, the duel-type chooser, the waiting panel and the ways out. Switches,
/// fades, sounds and alerts are recorded.
/// </summary>
public sealed class MatchScreenTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly Avatar avatar;
    /// <summary>
    /// What the screen does to the outside, in order: sounds, switches, fades and alerts, one line
    /// each. Tests compare the whole list, so an extra sound or switch fails them too.
    /// </summary>
    private readonly List<string> events = [];
    /// <summary>
    /// Command lines the match session logs, such as "Match:CsLogout".
    /// </summary>
    private readonly List<string> sent = [];
    private readonly MatchServer match;
    private readonly MatchController screen;

    public MatchScreenTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, frameSeconds: 0.1);
        LoadMasterData();
        avatar = new Avatar(Record());
        Player.Instance.Avatar = avatar;
        // Battle decks 11 (verified), 21 (verified), 22, 23 (verified), 24: the page holds 11, 21 and 23.
        int[] cards = [GearCard, LeafCard, SwordCard, .. new int[21]];
        foreach (var (id, verified) in new[] { (21, true), (22, false), (23, true), (24, false) })
            avatar.AddSupplyCardDeck(id, "deck" + id, verified, 1, 2, cards, 0);
        // The one stage known here has id 5. Its win conditions have uneven blanks after the
        // commas, so the expected text also shows the trimming.
        Stage.InitData([
            new StageParam { id = 5, name = "Grove", stage_image = "grove", max_turn = 12, win_cond_text = "a,b, c" },
        ]);
        MetaScreen.PlaySe = se => events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => events.Add($"switch {s} {fade}");
        MetaScreen.FadeOut = t => events.Add($"fade {t}");
        MetaScreen.Alert = (text, ok) => events.Add("alert " + text);
        // Picks the first entry each time, so the tip shown is T0 with B0 unless a test sets its
        // own picker.
        MatchController.Random = n => 0;
        match = new MatchServer();
        match.Codec.CommandLog = sent.Add;
        screen = MatchScene.Build();
        screen.Session = match;
        // One path yields sprites, and a second sprite comes with the wanted one, so the screen
        // has to pick "match_grove" by name.
        screen.LoadSprites = path => path == "Sprites/battle_bg/grove_bg"
            ? [Sprite.Create(new Texture(4, 4), "match_grove"), Sprite.Create(new Texture(4, 4), "other")]
            : [];
        // Runs the screen's starting steps, including the first connection poll; the time-out test
        // counts from here.
        driver.RunFrame();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Brings the screen to deck page 0 with the waiting panel hidden. Tests that need stage ids
    /// call SetStageInfo before this, and the tips are in place before any press can show one.
    /// </summary>
    private void DeckPage()
    {
        screen.TipsTitleList = ["T0", "T1"];
        screen.TipsList = ["B0", "B1"];
        screen.CheckDeckSet(0);
        screen.WaittingScreen!.SetActive(false);
    }

    [Fact]
    public void The_page_shows_only_verified_decks_and_a_tap_chooses_the_slot_index_and_its_characters()
    {
        DeckPage();
        // Pairs each visible slot's index with its deck id, so both the filtering and the order
        // are checked.
        var shown = screen.DuelSelectDecks.Where(s => s!.SceneObject.ActiveSelf).Select(s => (s!.idx, s.deckInvID)).ToList();
        Assert.Equal([(0, 11), (1, 21), (2, 23)], shown);

        // The index counts verified decks alone: 23 is the fourth deck of the avatar, yet it sits
        // in slot 2 because 22 is skipped.
        screen.DuelSelectDecks[2]!.OnSelectDeck();
        Assert.Equal(2, DeckSelectController.SelectedDeckIndex);
        Assert.Equal(23, screen.selectDeckInvId);
        Assert.Equal(avatar.SupplyCardDecks.Single(d => d.ID == 23).GetCharacterID(), Player.Instance.CurrentSupplyCharaIDs);
        Assert.Equal(["se Select1"], events);
        Assert.True(screen.BattleTypeSelect!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 5, false, true)]
    [InlineData(5, 0, true, false)]
    [InlineData(-3, 5, false, true)]
    public void A_duel_type_whose_stage_id_is_not_above_zero_cannot_be_chosen(int rank, int casual, bool rankOn, bool casualOn)
    {
        // The third stage id stays 0 throughout; the two buttons depend on the first two, where 0
        // and -3 both switch a button off.
        screen.SetStageInfo(rank, casual, 0);
        DeckPage();
        screen.SelectDeck(0, 11);
        Assert.Equal((rankOn, casualOn), (screen.RankButton!.Interactable, screen.CasualButton!.Interactable));
    }

    [Fact]
    public void Without_verified_decks_no_slot_shows()
    {
        // The decks are gathered into a list first, so the deletes do not run while
        // SupplyCardDecks is being enumerated.
        foreach (var deck in avatar.SupplyCardDecks.Where(d => d.Verified).ToList())
            avatar.DeleteSupplyCardDeckComplete(deck.ID);
        DeckPage();
        Assert.DoesNotContain(screen.DuelSelectDecks, s => s!.SceneObject.ActiveSelf);
        // A page without decks is null, not an empty list, so callers have to check for it.
        Assert.Null(MatchController.GetDecksInPage(avatar, 0));
    }

    [Fact]
    public void The_type_buttons_go_off_on_the_press_and_on_in_the_set_up_frame_which_fills_the_stage()
    {
        screen.SetStageInfo(5, 5, 0);
        DeckPage();
        screen.SelectDeck(1, 21);
        // Stands for a room left from an earlier match. The press resets it to -1, the value for
        // no room, so the old number cannot end the new wait.
        Player.Instance.MatchRoomID = 99;
        screen.OnButtonRank();
        Assert.Equal(-1, Player.Instance.MatchRoomID);
        Assert.False(screen.RankButton!.Enabled || screen.CasualButton!.Enabled);
        // SelectDeck was called directly and adds no sound here; "se Select1" comes with the
        // slot's OnSelectDeck.
        Assert.Equal(["se Select2"], events);
        Assert.False(screen.WaittingScreen!.ActiveSelf);

        // The set-up happens in the frame after the press: the buttons come back, the panel opens
        // and the stage with id 5 is written into it.
        driver.RunFrame();
        Assert.True(screen.RankButton.Enabled && screen.CasualButton!.Enabled);
        Assert.True(screen.WaittingScreen.ActiveSelf);
        Assert.Equal((": Grove", ": 12〜", ": a\n: b\n: c"), (screen.WaitingStageName!.Text, screen.WaitingMaxTurn!.Text, screen.WaitingWinCond!.Text));
        Assert.Equal("match_grove", screen.WaittingStageImage!.Sprite?.Name);
        Assert.True(screen.WaittingStageImage.Enabled);
        Assert.Equal(("T0", "B0"), (screen.WaitingTipsTitle!.Text, screen.WaitingTips!.Text));
    }

    // Stage ids that name no stage, or a picture name that is not plain, show the blank stage or no picture.
    [Theory]
    [InlineData(77, "", ": ", ": 0〜")]
    [InlineData(0, "", ": ", ": 0〜")]
    public void A_stage_id_that_names_no_stage_shows_the_blank_stage(int casual, string picture, string name, string turns)
    {
        screen.SetStageInfo(0, casual, 0);
        DeckPage();
        // The handler is called directly, so id 0 reaches the set-up although its button could not
        // be pressed.
        screen.OnButtonCasual();
        driver.RunFrame();
        Assert.Equal((name, turns, ": "), (screen.WaitingStageName!.Text, screen.WaitingMaxTurn!.Text, screen.WaitingWinCond!.Text));
        Assert.Equal(picture, screen.WaittingStageImage!.Sprite?.Name ?? "");
        // The image component is switched off as well, where a stage with a picture has it on.
        Assert.False(screen.WaittingStageImage.Enabled);
    }

    /// <summary>
    /// The name becomes part of a sprite path, as in "Sprites/battle_bg/grove_bg", so a name with
    /// dots and slashes, a blank or no characters is turned down before any lookup.
    /// </summary>
    [Theory]
    [InlineData("grove", true)]
    [InlineData("forest_2", true)]
    [InlineData("../grove", false)]
    [InlineData("a b", false)]
    [InlineData("", false)]
    public void Only_plain_picture_names_are_looked_up(string name, bool plain) => Assert.Equal(plain, MatchController.IsPictureName(name));

    /// <summary>
    /// The text is split at commas, blanks and tabs around a part are dropped, and each part gets
    /// its own ": ". An empty text still gives a single ": ", as the blank stage shows.
    /// </summary>
    [Theory]
    [InlineData("a,b,c")]
    [InlineData("a, b,   c")]
    [InlineData("a,\tb, c")]
    public void Each_win_condition_stands_on_its_own_line(string text) => Assert.Equal(": a\n: b\n: c", MatchController.WinConditionLines(text));

    [Fact]
    public void A_room_that_arrives_before_the_set_up_is_acted_on_in_the_set_up_frame_and_minus_one_never_ends_the_wait()
    {
        screen.SetStageInfo(0, 5, 0);
        DeckPage();
        screen.OnButtonCasual();
        // -1 means no room, so five further frames pass without a switch to the battle.
        screen.ScMatchOk(-1);
        driver.Frames(5);
        Assert.DoesNotContain(events, e => e.StartsWith("switch", StringComparison.Ordinal));

        // A second press starts a new set-up, and room 42 arrives before its frame. Until then the
        // room is just kept; the frame first fills the panel and then switches, so the stage is on
        // show when the battle is entered.
        screen.OnButtonCasual();
        screen.ScMatchOk(42);
        Assert.DoesNotContain(events, e => e.StartsWith("switch", StringComparison.Ordinal));
        driver.RunFrame();
        Assert.True(screen.WaittingScreen!.ActiveSelf);
        Assert.Equal(": Grove", screen.WaitingStageName!.Text);
        Assert.Contains("switch Battle False", events);
    }

    /// <summary>
    /// Parts of a second are cut, not rounded: 59.5 shows as 00:59. Minutes run on past an hour, so
    /// 3600 seconds read 60:00.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(3600f, "60:00")]
    public void The_clock_shows_whole_minutes_and_seconds(float seconds, string shown)
    {
        // The seconds in frames that sum exactly, as the frame clock hands them over.
        for (var t = 0f; t < seconds; t += 0.5f)
            screen.WaitingFrame(0.5f);
        Assert.Equal(shown, screen.WaittingTime!.Text);
    }

    [Fact]
    public void The_first_tip_shows_at_once_and_a_later_one_swaps_behind_a_fade_once_the_timer_exceeds_ten_seconds()
    {
        screen.SetStageInfo(0, 5, 0);
        DeckPage();
        var picks = 0;
        // With two tips the picks give 0, then 1, and the counter tells how often a tip was
        // chosen. It starts after DeckPage, so the first count is the press.
        MatchController.Random = n => picks++ % n;
        screen.OnButtonCasual();
        Assert.Equal(("T0", "B0"), (screen.WaitingTipsTitle!.Text, screen.WaitingTips!.Text));

        // 40 frames of 0.25 s reach 10 s (not more): no change yet; the next frame changes, behind a 1 s fade-out.
        driver.Frames(40, 0.25);
        Assert.Equal(1, picks);
        driver.RunFrame(0.25);
        // The 41st frame brings the timer to 10.25 s and chooses the next tip, but the old text
        // stays while it fades. Five more frames, 1.25 s, outlast the fade.
        Assert.Equal(2, picks);
        Assert.Equal("B0", screen.WaitingTips.Text);
        driver.Frames(5, 0.25);
        Assert.Equal(("T1", "B1"), (screen.WaitingTipsTitle.Text, screen.WaitingTips.Text));
    }

    [Fact]
    public void Tips_use_the_shorter_of_the_two_lists_and_none_leave_the_texts_empty()
    {
        var asked = new List<int>();
        // Returns the highest index allowed. With one title and three bodies the bound is 1, so
        // the pick is 0 and gives B0; a bound taken from the longer list would ask for 3.
        MatchController.Random = n => { asked.Add(n); return n - 1; };
        screen.TipsTitleList = ["T0"];
        screen.TipsList = ["B0", "B1", "B2"];
        screen.WaitingTips!.Color = new Color(1, 1, 1, 0);
        screen.ChangeTips();
        screen.TipsList = [];
        // With one list empty nothing is picked, so asked still holds a single entry and the text
        // stays B0.
        screen.ChangeTips();
        Assert.Equal([1], asked);
        Assert.Equal("B0", screen.WaitingTips.Text);
    }

    // Each way out: what it sounds, where it switches and with which fade, and the logout.
    [Theory]
    [InlineData("lobby", "se Button1|switch Lobby True")]
    [InlineData("deck select", "switch DeckSelect True")]
    [InlineData("battle", "switch Battle False")]
    public void Leaving_logs_out_of_the_match_server(string way, string expected)
    {
        Action leave = way switch
        {
            "lobby" => screen.OnButtonGoLobby,
            "deck select" => screen.OnGoDeckSelect,
            _ => screen.GoBattle,
        };
        var logouts = 0;
        // Replaces the constructor's log and counts logouts alone, so other commands do not
        // disturb the count of exactly one per way out.
        match.Codec.CommandLog = line => { if (line == "Match:CsLogout") logouts++; };
        events.Clear();
        leave();
        Assert.Equal(expected, string.Join("|", events));
        Assert.Equal(1, logouts);
    }

    // The session here has no match server to reach: the connection wait polls once a second until it gives up.
    [Fact]
    public void The_wait_gives_up_at_its_121st_counted_poll_and_the_alert_leads_back_to_the_lobby()
    {
        var timeOuts = new List<double>();
        Action? ok = null;
        BaseController.ShowAlert = _ => timeOuts.Add(clock.Seconds);
        // Keeps the alert's callback so the test can press OK itself, after checking that the
        // alert alone switches nothing.
        MetaScreen.Alert = (text, callback) => { events.Add("alert " + text); ok = callback; };
        try
        {
            var start = clock.Seconds;
            // The first poll ran at the start step; 120 counted polls follow without an alert.
            driver.Frames(120 * 3, 1.0 / 3);
            Assert.Empty(timeOuts);
            driver.Until("the time-out", () => timeOuts.Count > 0, maxFrames: 6, seconds: 1.0 / 3);
            // The lower margin allows for thirds that do not sum exactly, the upper one for the
            // time-out falling on the next frame.
            Assert.InRange(timeOuts[0] - start, 121 - 0.01, 121 + 0.34);
            Assert.Equal(["alert " + BaseController.TimeOutAlertText], events);
            // Four more seconds bring no second alert, so the polling has stopped.
            driver.Frames(12, 1.0 / 3);
            Assert.Single(timeOuts);

            // Cleared so that the logout seen below can come from the OK callback alone.
            sent.Clear();
            ok!();
            Assert.Equal(["alert " + BaseController.TimeOutAlertText, "switch Lobby True"], events);
            Assert.Equal(["Match:CsLogout"], sent);
        }
        finally
        {
            // The hook is static and holds this test's list, so it is taken off even when an
            // assertion fails.
            BaseController.ShowAlert = null;
        }
    }

    [Fact]
    public void A_room_or_stage_ids_that_come_after_the_screen_closed_are_dropped_by_the_router()
    {
        using var log = Logger.Capture();
        match.ScStageInfo(5, 5, 0);
        // While the screen is open the session's message reaches it, which shows that the later
        // silence comes from the closing.
        Assert.Equal((5, 5, 0), screen.StageInfo);
        SceneObject.Destroy(screen.SceneObject);
        // The frame lets the closing finish before the next messages arrive.
        driver.RunFrame();

        // Reset so that a stored 4001 would be noticed.
        Player.Instance.MatchRoomID = -1;
        match.ScStageInfo(7, 7, 7);
        match.ScMatchOk(4001);
        driver.Frames(2);
        Assert.Equal(-1, Player.Instance.MatchRoomID);
        Assert.Equal((5, 5, 0), screen.StageInfo);
        Assert.True(log.Contains("ScreenRouter: dropped ScStageInfo, no open screen takes IMatchReplies"));
        Assert.True(log.Contains("ScreenRouter: dropped ScMatchOk, no open screen takes IMatchReplies"));
    }
}
