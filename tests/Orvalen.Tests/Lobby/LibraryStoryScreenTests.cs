/*
 * Runs the character library, the story screen, its reader and its purchase panel inside a
 * PanelWorld, which supplies the frames and records requests, alerts and screen switches. No
 * server answers: a test plays that part by changing the model, with UpdateCharacterStoryNum for a
 * purchase or Story.UpdateParam for a text, and then runs frames until the screen has noticed.
 * Library data and Player.Instance.StoryCharaID must be set before a screen is built, which
 * OpenStory does for most story tests. Font options go to a temporary folder.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The character library and the story screen on a host of their own: the windows, the episode buttons' chain and
/// prices, the reader's request, spinner and font size, and the purchase panel.
/// </summary>
public sealed class LibraryStoryScreenTests : IDisposable
{
    private readonly PanelWorld world = new();
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-story-").FullName;

    public LibraryStoryScreenTests()
    {
        // Each call opens a new Preferences on the same folder, so an option survives only by way
        // of the disk.
        OptionInfo.Store = () => new Preferences(folder);
        Player.Instance.SetState(PlayerState.AvatarReady);
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Builds an entry with four episodes, 501 to 503 and 505. The fourth has ID 0 and no price, so
    /// the fourth of the five slots cannot become available. Prices are texts of the form currency,
    /// "=&gt;", amount.
    /// </summary>
    private static LibraryParam Entry(int id, int chara, bool on, string name = "") => new()
    {
        id = id, charactor_id = chara, on = on, ab_name = name, nick_name = name + " nick", name = name, image = "chara_ch0" + chara,
        story_1_id = 501, story_2_id = 502, story_3_id = 503, story_4_id = 0, story_5_id = 505,
        story_1_cond = "TR_R_GEM=>20", story_2_cond = "TR_TIP_RED=>30", story_3_cond = "TR_R_GEM=>5", story_5_cond = "TR_R_GEM=>1",
    };

    [Fact]
    public void The_library_shows_enabled_entries_in_order_the_first_in_the_template_and_a_tap_stores_the_character_before_switching()
    {
        Library.InitData([Entry(1, 40, false), Entry(2, 41, true, "Aria"), Entry(3, 49, false), Entry(4, 42, true, "Bram")]);
        var library = CharaLibraryController.Build();
        // The list is built over several frames, so the test waits for Built instead of counting
        // them.
        world.Driver.Until("the list is built", () => library.Built, 10);
        Assert.Equal(["Aria", "Bram"], library.windows.Select(w => w.abName!.Text));
        // The first enabled entry fills the template window itself; only further entries need a
        // window of their own.
        Assert.Same(library.CharaWindow, library.windows[0]);
        Assert.True(library.Charactor!.ActiveSelf);

        var seen = 0;
        // Reads the stored character at the very moment of the switch. If the tap stored it
        // afterwards, seen would still hold the old value instead of 42.
        MetaScreen.SwitchState = (state, fade) => seen = Player.Instance.StoryCharaID;
        library.windows[1].GoToCharaStory();
        Assert.Equal(42, seen);
    }

    [Fact]
    public void With_no_enabled_entry_the_template_window_is_hidden()
    {
        Library.InitData([Entry(1, 40, false), Entry(2, 41, false)]);
        var library = CharaLibraryController.Build();
        world.Driver.Until("the list is built", () => library.Built, 10);
        Assert.Empty(library.windows);
        // With no entry to fill it, the template would otherwise stay on screen with its
        // placeholder content.
        Assert.False(library.CharaWindow!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The entry ID and the character ID differ: entry 1 is character 41 and entry 2 is character
    /// 42. Requests carry the entry ID, while the avatar's story count is kept by character ID. A
    /// character outside these two has no entry, which the last test uses.
    /// </summary>
    private CharaStoryController OpenStory(int chara = 42)
    {
        Library.InitData([Entry(1, 41, true, "Aria"), Entry(2, 42, true, "Bram")]);
        Player.Instance.StoryCharaID = chara;
        var screen = CharaStoryController.Build();
        world.Driver.Frames(2);
        return screen;
    }

    // Each slot: "-" unavailable, "book", or the price with its currency.
    private static string Looks(CharaStoryController screen) => string.Join(" | ", screen.StoryButtons.Select(b =>
        !b!.Available ? "-" : b.alreadyOn ? "book" : (b.GemImage!.ActiveSelf ? "gem " : "tip ") + b.Number!.Text));

    [Fact]
    public void Buying_the_first_episode_shows_its_book_and_prices_the_next()
    {
        var screen = OpenStory();
        Assert.Equal("Bram nick", screen.NickName!.Text);
        Assert.Equal("Lv.3Bram", screen.NameAndLV!.Text);
        // Character 42 owns no episode yet. Only the next unbought episode shows a price; episode
        // 3 has a valid price too but stays unavailable until episode 2 is bought.
        Assert.Equal("gem 20 | - | - | - | -", Looks(screen));
        Assert.Equal(EpisodeButton.Grey, screen.StoryButtons[1]!.CircleImage!.Color);

        Player.Instance.Avatar!.UpdateCharacterStoryNum(42, 1);
        // The buttons pick up the new story count as frames pass, not inside the update call.
        world.Driver.Frames(6);
        Assert.Equal("book | tip 30 | - | - | -", Looks(screen));
        // Episode 2 costs "TR_TIP_RED=>30", and red is currency 4, so the tip icon takes that
        // colour.
        Assert.Equal(PanelLook.ColorOf(4), screen.StoryButtons[1]!.TipImage!.Color);
    }

    /// <summary>
    /// Expected values are the currency number and the amount. Zero is a valid amount; a negative,
    /// missing, fractional or int-overflowing amount is refused, as are an unknown currency name
    /// and a text without the separator.
    /// </summary>
    public static TheoryData<string, string> PriceTexts => new()
    {
        { "TR_R_GEM=>20", "0 20" },
        { "TR_TIP_WHITE=>7", "1 7" },
        { "TR_TIP_GREEN=>0", "2 0" },
        { "TR_TIP_BLUE=>12", "3 12" },
        { "TR_TIP_RED=>30", "4 30" },
        { "TR_TIP_YELLOW=>5", "5 5" },
        { "TR_R_GEM=>-5", "-" },
        { "TR_R_GEM=>", "-" },
        { "TR_R_GEM=>1.5", "-" },
        { "TR_R_GEM=>99999999999", "-" },
        { "TR_TIP_PINK=>3", "-" },
        { "20", "-" },
        { "", "-" },
    };

    [Theory]
    [MemberData(nameof(PriceTexts))]
    public void A_price_text_is_read_only_in_its_six_forms(string text, string price)
    {
        var read = EpisodePrice.Parse(text);
        Assert.Equal(price, read is { } p ? $"{p.Currency} {p.Amount}" : "-");
    }

    [Fact]
    public void An_unreadable_price_makes_its_slot_unavailable()
    {
        var entry = Entry(2, 42, true, "Bram");
        entry.story_1_cond = "TR_GOLD=>3";
        Library.InitData([entry]);
        Player.Instance.StoryCharaID = 42;
        var screen = CharaStoryController.Build();
        world.Driver.Frames(2);
        // Slot 1 fails on its unknown currency; the later ones stay off because episode 1 is not
        // bought.
        Assert.Equal("- | - | - | - | -", Looks(screen));
    }

    // Currency, price, what the avatar holds (20 red gems, 4 red chaosium), the remainder, and whether it is red and Buy off.
    public static TheoryData<int, int, string, string, bool> Prices => new()
    {
        { 0, 20, "20", "0", false },
        { 0, 30, "20", "-10", true },
        { 4, 3, "4", "1", false },
        { 4, 30, "4", "-26", true },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_purchase_panel_prices_in_the_slot_s_currency(int currency, int price, string holding, string left, bool short_)
    {
        var screen = OpenStory();
        var panel = screen.Purchase!;
        // The panel is priced directly, without a tap on a slot. PriceNumber shows the holding
        // minus the price, so 20 gems against 30 gives -10.
        panel.SetPrice(currency, price, 2);
        Assert.Equal((holding, left, "Episode 2"), (panel.CurrentNumber!.Text, panel.PriceNumber!.Text, panel.Title!.Text));
        Assert.Equal(short_, panel.PriceNumber.Color == BuyStoryPanel.Short);
        Assert.Equal(!short_, panel.BuyButton!.Interactable);
        // Buy is called even when its button is off, so the panel itself must refuse to send. In
        // the request, the first 2 is the entry ID of character 42 and the second is the episode.
        panel.Buy();
        Assert.Equal(short_ ? [] : ["CsBuyStory 2 2"], world.Requests);
    }

    [Fact]
    public void A_chaosium_episode_bought_lowers_that_colour_and_closes_the_panel()
    {
        var screen = OpenStory();
        Player.Instance.Avatar!.UpdateCharacterStoryNum(42, 1);
        // The fourth amount is red: 40, enough for episode 2 at 30.
        Player.Instance.Avatar.UpdateChaosium(1, 2, 3, 40, 5);
        world.Driver.Frames(6);
        screen.StoryButtons[1]!.OpenStory();
        world.Driver.Frames(3);
        var panel = screen.Purchase!;
        Assert.Equal(BuyStoryPanel.PanelState.Open, panel.State);
        panel.Buy();
        Assert.Equal(["CsBuyStory 2 2"], world.Requests);
        // Stands for the server's answer. Only the story count changes here, so the drop from 40
        // to 10 red chaosium below comes from the client taking off the price itself.
        Player.Instance.Avatar.UpdateCharacterStoryNum(42, 2);
        world.Driver.Frames(6);
        Assert.Equal(10, Player.Instance.Avatar.ChaosiumRed);
        Assert.Equal(BuyStoryPanel.PanelState.Closed, panel.State);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal("book | book | gem 5 | - | -", Looks(screen));
    }

    [Fact]
    public void A_purchase_without_an_answer_closes_after_the_time_out()
    {
        var screen = OpenStory();
        // Episode 1 is not bought, so the tap opens the purchase panel instead of the reader.
        screen.StoryButtons[0]!.OpenStory();
        world.Driver.Frames(3);
        var panel = screen.Purchase!;
        panel.Buy();
        // Both buttons are off while an answer is awaited, so the player can neither buy twice nor
        // cancel midway.
        Assert.Equal((false, false), (panel.BuyButton!.Interactable, panel.CancelButton!.Interactable));
        // 118 times 4 frames of 0.25 seconds are 118 seconds, and the panel is still waiting. Four
        // more seconds bring the alert, so the time-out must fall between about 118 and 122
        // seconds.
        world.Driver.Frames(118 * 4, 0.25);
        Assert.Equal(BuyStoryPanel.PanelState.Buying, panel.State);
        world.Driver.Frames(4 * 4, 0.25);
        Assert.Equal([BaseController.TimeOutAlertText], world.Alerts);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_reader_asks_once_spins_until_the_text_is_there_and_shows_a_loaded_story_at_once()
    {
        var screen = OpenStory(41);
        var reader = screen.Reader!;
        // Character 41 already owns episode 1, so the tap goes straight to the reader.
        screen.StoryButtons[0]!.OpenStory();
        world.Driver.Frames(5);
        // Five frames have run with the text still missing, and only one request went out: waiting
        // does not ask again. The fields are entry 1, episode 1 and the language.
        Assert.Equal([$"CsGetStory 1 1 {Player.Instance.Lang}"], world.Requests);
        Assert.True(reader.Waiting);
        Assert.True(reader.LoadingIndicator!.ActiveSelf);
        var turned = reader.LoadingIndicator.Transform.LocalEulerAngles.Z;
        world.Driver.Frames(10);
        Assert.NotEqual(turned, reader.LoadingIndicator.Transform.LocalEulerAngles.Z);

        // The text arrives under the story ID 501 from Entry, not under the episode number. Its
        // markup must reach the text field unchanged.
        Story.UpdateParam(501, "Title", "Sub", "<b>本文</b>");
        world.Driver.Frames(12);
        Assert.False(reader.Waiting);
        Assert.Equal(("Title", "Sub", "<b>本文</b>"), (reader.StoryTitle!.Text, reader.StorySubTitle!.Text, reader.StoryText!.Text));
        Assert.False(reader.LoadingIndicator.ActiveSelf);

        reader.CloseStory();
        world.Driver.Frames(3);
        screen.StoryButtons[0]!.OpenStory();
        world.Driver.Frames(3);
        // The story stays loaded in the model, so opening it again sends no second request.
        Assert.Single(world.Requests);
        Assert.Equal("Title", reader.StoryTitle.Text);
    }

    [Fact]
    public void Closing_the_reader_ends_its_wait_and_a_later_text_reaches_only_the_model()
    {
        var screen = OpenStory(41);
        var reader = screen.Reader!;
        screen.StoryButtons[0]!.OpenStory();
        world.Driver.Frames(5);
        reader.CloseStory();
        world.Driver.Frames(3);
        Assert.False(reader.Waiting);

        // Screen and reader are each destroyed from their own root, and the following frame lets
        // the removal take effect. A wait still running after that would touch destroyed objects
        // when the late text arrives.
        SceneObject.Destroy(screen.Transform.Root.SceneObject);
        SceneObject.Destroy(reader.Transform.Root.SceneObject);
        world.Driver.RunFrame();
        Story.UpdateParam(501, "Late", "", "");
        world.Driver.Frames(3);
        // The title alone was filled, so an empty text still counts as loaded.
        Assert.True(Story.IsLoaded(501));
    }

    [Fact]
    public void The_font_size_follows_the_slider_and_is_kept_across_a_restart()
    {
        var screen = OpenStory(41);
        // Loading the text first lets the reader show it without a request.
        Story.UpdateParam(501, "T", "", "text");
        var reader = screen.Reader!;
        screen.StoryButtons[0]!.OpenStory();
        world.Driver.Frames(3);
        Assert.Equal(32f, reader.StoryText!.FontSize);
        reader.FontSlider!.Value = 1f;
        Assert.Equal(StoryPanel.MaxFontSize, reader.StoryText.FontSize);
        reader.FontSlider.Value = 0.5f;
        Assert.Equal(34f, reader.StoryText.FontSize);

        // Drops the options held in memory, as a restart would, so the size seen after reopening
        // must come from the store.
        StoryPanel.ForgetOptions();
        reader.CloseStory();
        world.Driver.Frames(3);
        screen.StoryButtons[0]!.OpenStory();
        // No frame runs between opening and this check, so the size must be applied by the opening
        // call itself.
        Assert.Equal(34f, reader.StoryText.FontSize);
        Assert.Equal(0.5f, reader.FontSlider.Value, 0.001f);
    }

    [Fact]
    public void A_story_screen_for_a_character_without_an_entry_returns_to_the_library()
    {
        OpenStory(77);
        // The missing entry leads to a recorded switch back to the library, not to an exception.
        Assert.Contains("CharaLibrary True", world.Switches);
    }
}
