/*
 * Drives the card-pack screen frame by frame on a manual clock and compares its tiles, positions
 * and recorded events with exact values. xUnit makes a new instance of the class for each test, so
 * each gets a fresh world, whose constructor replaces the screen's static hooks with recorders. A
 * test first opens the screen, then calls its handlers or delivers cards, and runs frames before
 * it checks what takes time. Sounds, purchases, pages, alerts and switches land in one event list,
 * so their order is checked too.
 */
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.DarkroomWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The card-pack screen outside its show: tabs and their banner slide, the rate pages, the sale tiles, the gem rule,
/// the lock of a purchase and its time-out, and a result that comes while a show runs.
/// </summary>
public sealed class DarkroomScreenTests : IDisposable
{
    /// <summary>
    /// 100 gems is exactly the price of item 1 and short of item 2's 900, which puts the gem rule
    /// on its boundary.
    /// </summary>
    private readonly DarkroomWorld world = new(gems: 100);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Null until world.Open() has built the scene, so a test opens the world before it reads this.
    /// </summary>
    private DarkroomController Screen => world.Screen;

    private string Tiles => string.Join(" | ", Screen.RealMoneyItems.Select(t => t.SceneObject.ActiveSelf ? $"{t.Id} {t.Num!.Text} {t.Price!.Text}" : "-"));

    [Fact]
    public void The_start_fills_the_gem_tab_s_tiles_with_their_counts_prices_and_gem_symbol()
    {
        world.Open();
        Assert.Equal("1 1 \u3000100 | 2 10 \u3000900 | - | -", Tiles);
        Assert.Equal("100", Screen.GemText!.Text);
        Assert.All(Screen.RealMoneyItems.Take(2), t => Assert.True(t.GemIcon!.SceneObject.ActiveSelf));
        Assert.Equal(DarkroomController.GemTileBackground, Screen.RealMoneyItems[0].Bg!.Sprite!.Name);
        Assert.False(Screen.LotRate!.ActiveSelf);
        Assert.Equal(DarkroomPictures.MainName(0, Player.Instance.Lang), Screen.MainPanelSet[0]!.Sprite!.Name);
        Assert.Equal(DarkroomPictures.TabName(2, Player.Instance.Lang), Screen.SecondPackPanel!.Sprite!.Name);
        // A name whose first digits are 10 shows 10 packs, later digits aside; a money-priced tile has no gem symbol.
        Screen.ChangeRev(1);
        Assert.Equal("3 10 \u3000150 | - | - | -", Tiles);
        Screen.ChangeRev(2);
        // The count stays 1 although the name's colour tag holds digits ("#ffcc00").
        Assert.Equal("4 1 \u3000500 | - | - | -", Tiles);
        Assert.False(Screen.RealMoneyItems[0].GemIcon!.SceneObject.ActiveSelf);
        Assert.Equal("<color=#ffcc00>黄金</color>パック", Screen.RealMoneyItems[0].Name!.Text);
    }

    [Fact]
    public void A_tab_change_slides_the_banner_and_moves_the_highlight_and_the_current_tab_again_changes_nothing()
    {
        world.Open();
        var shown = Screen.MainPanelSet[0]!;
        var next = Screen.MainPanelSet[1]!;
        var (shownAt, nextAt) = (shown.Transform.Position, next.Transform.Position);
        var highlightAt = Screen.HighLightPanel!.Transform.Position;

        // Tab 0 is already current, so neither banner, highlight nor picture may move in the
        // frames that follow.
        Screen.ChangeRev(0);
        world.Driver.Frames(5);
        Assert.Equal(highlightAt, Screen.HighLightPanel.Transform.Position);
        Assert.Equal(DarkroomPictures.MainName(0, Player.Instance.Lang), shown.Sprite!.Name);
        Assert.Equal((shownAt, nextAt), (shown.Transform.Position, next.Transform.Position));

        // A catalogue change shows only when the tab is filled again.
        Orvalen.Models.RealMoneyItem.InitData([new RealMoneyItemParam { id = 9, name = "別パック", price = 5, rm_item_type = 2, tab = 0, order = 2 }]);
        Screen.ChangeRev(0);
        // The new entry belongs to tab 0 with order 2, the tile at index 2. That it stays hidden
        // proves the repeated call did not refill the tiles, which unchanged positions alone could
        // not show.
        Assert.False(Screen.RealMoneyItems[2].SceneObject.ActiveSelf);

        Screen.ChangeRev(3);
        // Looks in mid-slide: once the slide is over both banners are back at their starting
        // places, and the movement could no longer be seen.
        world.Driver.Frames(1);
        Assert.True(shown.Transform.Position.X < shownAt.X, "the old banner leaves to the left");
        world.Driver.Frames(5);
        Assert.Equal(Screen.ThirdPackPanel!.Transform.Position, Screen.HighLightPanel.Transform.Position);
        Assert.Equal(DarkroomPictures.MainName(3, Player.Instance.Lang), shown.Sprite!.Name);
        Assert.Equal((shownAt, nextAt), (shown.Transform.Position, next.Transform.Position));
        Assert.Equal("- | - | - | -", Tiles);
        Screen.ChangeRev(0);
        Assert.True(Screen.RealMoneyItems[2].SceneObject.ActiveSelf);
    }

    // The tab, the phrase table's value under its key, and what opens.
    public static TheoryData<int, string, string> RatePages => new()
    {
        { 0, "https://example.org/zero", "se Button1" },
        { 1, "https://example.org/rates/1", "se Button1|page https://example.org/rates/1" },
        { 2, "http://example.org/rates/2", "se Button1|page http://example.org/rates/2" },
        { 3, "https://example.org/rates/3", "se Button1|page https://example.org/rates/3" },
        { 1, "javascript:alert(1)", "se Button1" },
        { 2, "lot_rate_url_second", "se Button1" },
        { 3, "file:///etc/passwd", "se Button1" },
    };

    /// <summary>
    /// The click sound comes in every case, so a refused address shows as the sound without a page
    /// event. Tab 0 has no key and opens nothing even though its row holds a valid https address.
    /// </summary>
    [Theory]
    [MemberData(nameof(RatePages))]
    public void The_rate_button_opens_the_tab_s_web_page_and_refuses_anything_else(int tab, string value, string events)
    {
        var key = DarkroomController.RatePageKeys[tab] ?? "none";
        Localization.UseTable(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, Dictionary<string, string>> { ["Japanese"] = new() { [key] = value } }));
        Localization.CurrentLanguage = Localization.Japanese;
        world.Open();
        Screen.ChangeRev(tab);
        Assert.Equal(tab != 0, Screen.LotRate!.ActiveSelf);
        // Calls the handler directly, so tab 0 is tested even though its button is hidden.
        Screen.ClickLotRateButton();
        Assert.Equal(events, string.Join("|", world.Events));
    }

    [Fact]
    public void The_gem_rule_holds_at_the_price_and_follows_gem_updates_raised_on_another_thread()
    {
        world.Open();
        // Interactable carries the gem rule: 100 gems meet a price of 100 but not 900. The
        // purchase lock uses Enabled instead, so the two don't overwrite each other.
        Assert.Equal([true, false], Screen.RealMoneyItems.Take(2).Select(t => t.Button!.Interactable));
        var avatar = Player.Instance.Avatar!;
        OnAnotherThread(() => avatar.SetGems(99));
        world.Driver.Frames(2);
        Assert.Equal(("99", false), (Screen.GemText!.Text, Screen.RealMoneyItems[0].Button!.Interactable));
        OnAnotherThread(() => avatar.SetGems(100));
        world.Driver.Frames(2);
        Assert.Equal(("100", true), (Screen.GemText.Text, Screen.RealMoneyItems[0].Button!.Interactable));
    }

    /// <summary>
    /// Join makes sure the gem change is complete before the test runs the frames in which the
    /// screen has to pick it up.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void A_tile_tap_sounds_locks_every_tile_and_buys_until_its_show_has_ended()
    {
        world.Open();
        Screen.RealMoneyItems[0].Button!.OnClick.Invoke();
        Assert.Equal(["se Button1", "buy 1"], world.Events);
        Assert.True(Screen.DontTouch!.SceneObject.ActiveSelf);
        Assert.All(Screen.RealMoneyItems, t => Assert.False(t.Button!.Enabled));
        // Twenty seconds of game time without an answer must not release the lock.
        world.Driver.Frames(20, 1.0);
        Assert.True(Screen.DontTouch.SceneObject.ActiveSelf);

        // Five cards make one pack, one for each card view, so a single OK ends the show.
        world.Deliver(Plain, Plain, Plain, Plain, Plain);
        world.UntilFirstPack();
        Assert.True(Screen.DontTouch.SceneObject.ActiveSelf);
        Assert.All(Screen.RealMoneyItems, t => Assert.False(t.Button!.Enabled));
        world.EndShow();
        Assert.False(Screen.DontTouch.SceneObject.ActiveSelf);
        Assert.All(Screen.RealMoneyItems, t => Assert.True(t.Button!.Enabled));
    }

    [Fact]
    public void An_unanswered_purchase_gives_up_after_the_time_out_and_a_late_result_still_shows()
    {
        world.Open();
        Screen.RealMoneyItems[0].ItemButtonClick();
        // The limit is only a generous bound on one-second frames; the next check catches an alert
        // that comes too early.
        world.Driver.Until("the time-out alert", () => world.Events.Contains("alert " + BaseController.TimeOutAlertText), 4 * (int)BaseController.ServerTimeOut + 10, 1.0);
        Assert.True(world.Driver.Frame >= (int)BaseController.ServerTimeOut, "not before the time-out");
        Assert.False(Screen.DontTouch!.SceneObject.ActiveSelf);
        Assert.False(Screen.WaitingForResult);

        // The screen no longer waits for a result here, yet the cards must still be shown, and
        // without a second alert.
        world.Deliver(Plain, Six, Plain, Plain, Plain);
        world.UntilFirstPack();
        world.EndShow();
        Assert.Single(world.Events, e => e.StartsWith("alert", StringComparison.Ordinal));
    }

    [Fact]
    public void A_result_that_comes_while_a_show_runs_is_shown_after_it()
    {
        world.Open();
        world.Deliver(Plain, Plain, Plain, Plain, Plain);
        world.UntilFirstPack();
        world.Deliver(Six, Six, Six, Six, Six);
        // Gives the queued result time to reach the screen, where it must wait as a pending draw
        // and leave the dealt cards alone.
        world.Driver.Frames(3);
        Assert.Equal(1, Screen.PendingDraws);
        Assert.Equal($"{Plain} {Plain} {Plain} {Plain} {Plain}", world.Dealt());

        Screen.ClickLotOkButton();
        // Staging has to drop between the two shows; the second then starts by itself, with no
        // further delivery.
        world.Driver.Until("the first show ends", () => !Screen.Staging, 100);
        world.UntilFirstPack();
        Assert.Equal($"{Six} {Six} {Six} {Six} {Six}", world.Dealt());
        world.EndShow();
        Assert.Equal(0, Screen.PendingDraws);
        Assert.False(Screen.DontTouch!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lobby_button_sounds_and_switches_back_with_the_uncovering_fade()
    {
        world.Open();
        Screen.OnButtonGoLobby();
        // The switch is only recorded, so no lobby loads; True is the fade argument.
        Assert.Equal(["se Button1", "switch Lobby True"], world.Events);
    }
}
