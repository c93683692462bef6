/*
 * Calls a LobbyServer's reply handlers directly, with no connection made, and checks what each one
 * did to the avatar, the inventories, the screens and the alerts. A reply can change the model
 * inside the call, wait on the root list until root.RunMain(), or wait on a screen's list until
 * RunFrames advances the host. The tests drive those two lists separately, so an assertion placed
 * between the steps shows which route a reply took. Much of the state is reached through static
 * members, so the constructor prepares it before the player and avatar are built, and Dispose
 * clears the alert hook and the part inventory.
 */
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.TestSupport;
using Orvalen.Tests.Models;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// Where each lobby reply lands: the avatar at once on the read thread, or an action on the root controller's
/// list or a screen's, which runs only while that screen runs. The test thread plays both threads: it calls
/// the handlers as the read thread would, then runs frames as the main thread. The host comes first, so the session,
/// the screens and the router are all on its context.
/// </summary>
public sealed class LobbyRoutingTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, as xUnit builds a new instance of the class per test; the
    /// player and its preferences are both given it, and Dispose deletes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-lobby-").FullName;
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly Player player;
    private readonly LobbyServer lobby;
    /// <summary>
    /// Plays the root controller's part: its Reports go to the lobby session, Main holds the
    /// actions waiting, and RunMain runs them when a test asks.
    /// </summary>
    private readonly RootListProbe root = new();
    /// <summary>
    /// Alert texts from BaseController.ShowAlert and, once Ready has run, from MetaScreen.Alert as
    /// well, in the order raised.
    /// </summary>
    private readonly List<string> alerts = [];
    /// <summary>
    /// Filled by the codec's CommandLog hook, so an empty list is how a test tells that a command
    /// was held back.
    /// </summary>
    private readonly List<string> commandLog = [];
    private readonly Avatar avatar;

    public LobbyRoutingTests()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        LoadMasterData();
        // Emptied before the avatar is built, so the parts a test finds, such as worn 502 and 503,
        // come from this set-up and not from an earlier test.
        AvatarPartInventory.ResetData();
        player = new Player(folder, () => new Preferences(folder));
        avatar = new Avatar(Record());
        player.Avatar = avatar;
        lobby = new LobbyServer(player) { Reports = root.Reports };
        lobby.Codec.CommandLog = commandLog.Add;
        BaseController.ShowAlert = alerts.Add;
    }

    public void Dispose()
    {
        // The hook is static and would otherwise keep pointing at this test's list after the test
        // has ended.
        BaseController.ShowAlert = null;
        host.Dispose();
        AvatarPartInventory.ResetData();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Puts the screen on an object of its own and lets one frame pass, so the screen has had a
    /// turn before the first reply arrives.
    /// </summary>
    private T Screen<T>()
        where T : BaseController, new()
    {
        var controller = new SceneObject(typeof(T).Name).AddComponent<T>();
        RunFrames(1);
        return controller;
    }

    /// <summary>
    /// Destroys the whole object, not just the component, and runs a frame so that the removal has
    /// taken effect before the test sends more replies.
    /// </summary>
    private void Close(Component screen)
    {
        SceneObject.Destroy(screen.SceneObject);
        RunFrames(1);
    }

    private void RunFrames(int count) => driver.Frames(count);

    /// <summary>
    /// Sorted by inventory id, so comparisons don't depend on the order in which the inventory
    /// hands the parts out.
    /// </summary>
    private static int[] Worn() => [.. AvatarPartInventory.GetEquipedItemInvs().Select(p => p.InventoryID).Order()];

    [Fact]
    public void Deck_replies_change_the_avatar_before_any_action_runs()
    {
        // 24 entries: the sword card's id eight times, then sixteen zeros.
        int[] cards = [.. Enumerable.Repeat(SwordCard, 8), .. Enumerable.Repeat(0, 16)];
        lobby.ScCreateDeckOk(21, 0, true, "New", 8, 16, 0, cards);
        Assert.Contains(avatar.SupplyCardDecks, d => d.ID == 21);
        lobby.ScUpdateDeckNameOk(21, "Renamed");
        Assert.Contains(avatar.SupplyCardDecks, d => d.ID == 21 && d.Name == "Renamed");
        lobby.ScDeleteDeckOk(21);
        Assert.DoesNotContain(avatar.SupplyCardDecks, d => d.ID == 21);
        lobby.ScGetCard(777, GearCard);
        Assert.Contains(avatar.Cards[GearCard], c => c.InventoryID == 777);
        // No frame and no root run has happened, and nothing is waiting, so the changes seen above
        // were made inside the handler calls themselves.
        Assert.Equal(0, root.Main.Count);
    }

    [Fact]
    public void Crafting_replies_change_the_avatar_and_the_registry_at_once_and_the_editor_redraws_on_its_next_frame()
    {
        var editor = Screen<DeckEditController>();
        lobby.ScDecompositionResult(SwordCard, 601, 10, 20, 30, 40, 50);
        Assert.Equal((10, 20, 30, 40, 50), (avatar.ChaosiumWhite, avatar.ChaosiumGreen, avatar.ChaosiumBlue, avatar.ChaosiumRed, avatar.ChaosiumYellow));
        Assert.Null(CardInventory.GetCardInventory(601));
        // The avatar already holds the new totals while the editor still shows other ones: the
        // redraw is an action on the editor's list and needs a frame.
        Assert.NotEqual([10, 20, 30, 40, 50], editor.chaosiumShown);
        RunFrames(2);
        Assert.Equal([10, 20, 30, 40, 50], editor.chaosiumShown);

        lobby.ScCompositionResult(LeafCard, 888, 1, 2, 3, 4, 5);
        // Checked before any frame runs: the crafted card is already registered under the
        // inventory id from the reply, 888.
        Assert.Equal(LeafCard, CardInventory.GetCardInventory(888)!.Card.Id);
        RunFrames(2);
        Assert.Equal([1, 2, 3, 4, 5], editor.chaosiumShown);
        Close(editor);
    }

    [Fact]
    public void A_refused_surplus_breakdown_still_sets_the_totals_and_leaves_the_panel_open()
    {
        var editor = Screen<DeckEditController>();
        // Five zeros mean there is nothing to break down, which gives the alert. The second
        // confirmation has non-zero amounts, so it opens the panel with 1, 0, 0, 2, 0.
        lobby.ScDecompositionSurplusCardsConfirm(0, 0, 0, 0, 0);
        lobby.ScDecompositionSurplusCardsConfirm(1, 0, 0, 2, 0);
        // The refusal still carries totals, and the avatar takes them at once; card 602 stays
        // registered and the panel stays open.
        lobby.ScDecompositionSurplusCardsResult(false, 7, 7, 7, 7, 7, [602]);
        Assert.Equal(7, avatar.ChaosiumYellow);
        RunFrames(4);
        Assert.Equal([DeckEditController.SurplusDecompositionNothingCardsText], alerts);
        Assert.Equal([1, 0, 0, 2, 0], editor.surplusPanel!);
        Assert.NotNull(CardInventory.GetCardInventory(602));

        // The same card list with the flag now true: this time 602 leaves the registry and the
        // panel closes.
        lobby.ScDecompositionSurplusCardsResult(true, 8, 8, 8, 8, 8, [602]);
        RunFrames(2);
        Assert.Null(editor.surplusPanel);
        Assert.Null(CardInventory.GetCardInventory(602));
        Close(editor);
    }

    [Fact]
    public void Notices_that_arrive_before_the_avatar_is_ready_are_dropped_for_good()
    {
        var raised = 0;
        avatar.UpdateNoticeEvent += (_, _) => raised++;
        lobby.ScUpdateNoticeData([1], [1], [0], "2030");
        // The player becomes ready before the root list runs, and still no event is raised.
        // Readiness is therefore judged when the reply arrives, not when the list is run.
        player.SetState(PlayerState.AvatarReady);
        root.RunMain();
        Assert.Equal(0, raised);

        lobby.ScUpdateNoticeData([1], [1], [0], "2030");
        // This reply was accepted but is still waiting, so the count moves from 0 to 1 only after
        // RunMain.
        Assert.Equal(0, raised);
        root.RunMain();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Counters_change_only_when_the_root_controller_runs_its_list()
    {
        lobby.ScUpdateGem(99);
        lobby.ScUpdateRGem(98);
        lobby.ScUpdateStoryNum(41, 4);
        // The avatar still has the record's 10 and 20, as all three replies are waiting on the
        // root list.
        Assert.Equal((10, 20), (avatar.Gems, avatar.RGems));
        root.RunMain();
        Assert.Equal((99, 98), (avatar.Gems, avatar.RGems));
        Assert.Equal(4, avatar.GetCharacterLevel(41).StoryNum);
    }

    // The closet or the shop as the lobby opens it: the avatar is ready, so the screen takes replies; the closet has a
    // sale panel with its two totals.
    private T Ready<T>()
        where T : BaseController, new()
    {
        ConstPhrase.InitializeLocalization();
        // The second argument is ignored; the text joins the same list that ShowAlert fills.
        MetaScreen.Alert = (text, _) => alerts.Add(text);
        // Gives Player.Instance the avatar the lobby session works on, so the screen and the reply
        // handlers see the same object.
        Player.Instance.Avatar = avatar;
        Player.Instance.SetState(PlayerState.AvatarReady);
        var screen = new SceneObject(typeof(T).Name).AddComponent<T>();
        if (screen is AvatarClosetController closet)
        {
            // The panel is wired by hand and handed to the closet before the frames below run. Its
            // cover starts inactive.
            var panel = new SceneObject("SellSurplusPanel").AddComponent<SellSurplusPanel>();
            panel.rgemBefore = new SceneObject("Before").AddComponent<Label>();
            panel.rgemAfter = new SceneObject("After").AddComponent<Label>();
            panel.dontTouch = new SceneObject("Cover");
            panel.dontTouch.SetActive(false);
            closet.sellSurplusPanel = panel;
        }
        RunFrames(2);
        return screen;
    }

    /// <summary>
    /// Flattens the closet's lists into one sorted array of inventory ids, whatever key each part
    /// is held under.
    /// </summary>
    private static int[] Listed(AvatarClosetController closet) =>
        [.. closet.HoldAvatarPartnvs.Values.SelectMany(list => list).Select(p => p.InventoryID).Order()];

    [Fact]
    public void Sold_parts_leave_the_inventory_on_the_root_list_before_the_closet_reloads()
    {
        var closet = Ready<AvatarClosetController>();
        lobby.ScSellPartsPreResult(45);
        RunFrames(2);
        var panel = closet.sellSurplusPanel!;
        // 20 is the avatar's present red gem count and 45 the total from the reply.
        Assert.Equal(("20", "45", true), (panel.rgemBefore!.Text, panel.rgemAfter!.Text, panel.IsShown));
        Assert.Equal([501], Listed(closet));
        lobby.ScSellPartsResult([501]);
        // Frames run the closet's list but not the root's, so part 501 is still registered after
        // three of them. It goes in RunMain, and the next frames let the closet reload without it.
        RunFrames(3);
        Assert.NotNull(AvatarPartInventory.GetAvatarPartInventory(501));
        root.RunMain();
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(501));
        RunFrames(3);
        Assert.Empty(Listed(closet));
        Close(closet);
    }

    [Fact]
    public void An_outfit_saved_after_the_closet_has_gone_still_dresses_the_avatar_but_says_nothing()
    {
        var closet = Ready<AvatarClosetController>();
        lobby.ScChangeAvatarPartSucc([501]);
        root.RunMain();
        RunFrames(3);
        // The reply's list replaces the whole outfit: 502 and 503 were worn before, and now 501
        // alone is.
        Assert.Equal([501], Worn());
        Assert.Equal([AvatarClosetController.SaveCompletedText], alerts);

        Close(closet);
        // With the closet gone the root list still changes the outfit, but no second text joins
        // the one alert from the first save.
        lobby.ScChangeAvatarPartSucc([502, 503]);
        root.RunMain();
        RunFrames(3);
        Assert.Equal([502, 503], Worn());
        Assert.Single(alerts);
    }

    [Fact]
    public void Promo_success_and_reward_cards_reach_the_lobby_screen_only_while_it_is_open()
    {
        // Capture starts before any reply is sent, as the test ends by looking for the two
        // dropped-reply lines.
        using var log = Logger.Capture();
        var screen = Screen<LobbyController>();
        var panels = new RecordingLobbyPanels().On(screen);
        lobby.ScPromoCodeSuccess();
        lobby.ScGetRandomCardsResult([SwordCard]);
        RunFrames(3);
        Assert.Equal([LobbyController.PromoCodeSuccessText], alerts);
        Assert.Equal([[SwordCard]], panels.Opened);

        Close(screen);
        lobby.ScPromoCodeSuccess();
        lobby.ScGetRandomCardsResult([LeafCard]);
        // Nothing was put on the closed screen's list: the router drops the reply on arrival and
        // logs its name, so it can't surface later.
        Assert.Equal(0, screen.Commands.Count);
        RunFrames(2);
        Assert.Single(alerts);
        Assert.Equal([[SwordCard]], panels.Opened);
        Assert.True(log.Contains("ScreenRouter: dropped ScPromoCodeSuccess, no open screen takes ILobbyReplies"));
        Assert.True(log.Contains("ScreenRouter: dropped ScGetRandomCardsResult, no open screen takes ILobbyReplies"));
    }

    [Fact]
    public void Drawn_cards_keep_their_order_and_an_unknown_id_gives_the_blank_card()
    {
        var darkroom = Screen<DarkroomController>();
        lobby.ScGetLotCards([LeafCard, 123456, SwordCard]);
        RunFrames(2);
        // The unknown id 123456 becomes a card with id 0 in the same place, so the cards after it
        // don't shift.
        Assert.Equal([LeafCard, 0, SwordCard], darkroom.allCardsData.Select(c => c.Id));
        Close(darkroom);
    }

    /// <summary>
    /// Row one registers both pairs. In row two 903 has no part id at its index and is left out. In
    /// row three 555 is not a known part, so 902 is skipped while 901 still registers.
    /// </summary>
    [Theory]
    [InlineData(new[] { 901, 902 }, new[] { 9401, 9403 }, new[] { 901, 902 })]
    [InlineData(new[] { 901, 902, 903 }, new[] { 9401, 9403 }, new[] { 901, 902 })]
    [InlineData(new[] { 901, 902 }, new[] { 9401, 555 }, new[] { 901 })]
    public void Received_parts_register_unworn_pairing_the_lists_by_index(int[] invIds, int[] partIds, int[] registered)
    {
        lobby.ScAddPartInventory(invIds, partIds);
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(901));
        root.RunMain();
        foreach (var id in invIds)
            Assert.Equal(registered.Contains(id), AvatarPartInventory.GetAvatarPartInventory(id) is not null);
        Assert.Equal([502, 503], Worn());
    }

    [Fact]
    public void A_bought_part_registers_only_when_the_purchase_succeeded()
    {
        // One shop item, 301, which stands for avatar part 9403; the reply names the shop item,
        // and the part is found through this table.
        ShopItem.InitData([new ShopItemParam { id = 301, item_kind = ShopController.AvatarPartItemKind, item_id = 9403 }]);
        var shop = Ready<ShopController>();
        var tile = new SceneObject("Tile").AddComponent<ShopParts>();
        tile.shopId = 301;
        shop.shopParts[0] = tile;
        // The refused purchase carries inventory id 0, and the assertion on 0 below shows that it
        // registered nothing. The accepted one registers part 9403 under 950.
        lobby.ScBuyShopItemResult(false, 301, 0);
        lobby.ScBuyShopItemResult(true, 301, 950);
        root.RunMain();
        RunFrames(3);
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(0));
        Assert.Equal(9403, AvatarPartInventory.GetAvatarPartInventory(950)!.AvatarPart!.PartsID);
        Assert.True(tile.acquired);
        Close(shop);
    }

    [Fact]
    public void Registration_outfits_are_kept_and_shown_on_the_registration_screen()
    {
        // Sent with no registration screen open: the three strings are kept on the player as they
        // came, unparsed.
        lobby.ScAvatarRegistrationInfo("1,2", "3", "x");
        Assert.Equal(["1,2", "3", "x"], player.ResistrationInfo!);
        var register = Screen<RegisterController>();
        // With the screen open each string is split at its commas into part ids, so "5,6" becomes
        // 5 and 6.
        lobby.ScAvatarRegistrationInfo("4", "5,6", "");
        lobby.ScCreateAvatarSuccess(false);
        RunFrames(4);
        Assert.Equal([[4], [5, 6], []], register.offeredOutfits);
        Assert.Equal([RegisterController.CreateAvatarFailedText], alerts);
        Close(register);
        Assert.Null(RegisterController.Instance);
    }

    /// <summary>
    /// Writes each call down as one line of text, so a test can compare both the calls and their
    /// order with a single list.
    /// </summary>
    private sealed class Replies : IRootReplies
    {
        public List<string> Calls { get; } = [];

        public void TransitionCode(string code, string expireTime) => Calls.Add($"code {code} {expireTime}");

        public void TransitionCodeOk(string pass, string name) => Calls.Add($"ok {name}");

        public void TransitionCodeFailed() => Calls.Add("failed");

        public void CopyInviteCode(string code) => Calls.Add("invite " + code);

        public void InviterConfirm(string name) => Calls.Add("inviter " + name);

        public void PutInviteCodeComplete() => Calls.Add("complete");

        public void InviterError(int code) => Calls.Add("invite error " + code);
    }

    [Fact]
    public void A_transfer_answer_is_taken_only_while_our_request_is_outstanding_and_the_password_is_never_logged()
    {
        var replies = new Replies();
        lobby.Root = replies;
        using var log = Logger.Capture();
        // No request is outstanding, so this answer is dropped and leaves no line in Calls.
        lobby.ScTransitionCodeOk("stolen", "intruder");
        lobby.CsNewTransitionCode("secret-password");
        lobby.ScTransitionCode("C0DE", "2030");
        lobby.CsSetTransitionCode("C0DE");
        lobby.ScTransitionCodeOk("moved-pass", "moved");
        // The success just before used up the request, so this failure is dropped. The one after
        // the next CsSetTransitionCode is taken, which makes three calls in all.
        lobby.ScTransitionCodeFailed();
        lobby.CsSetTransitionCode("BAD");
        lobby.ScTransitionCodeFailed();
        root.RunMain();
        Assert.Equal(["code C0DE 2030", "ok moved", "failed"], replies.Calls);
        // The command log has the command names without their arguments, so neither the code nor
        // the password shows up in it.
        Assert.Equal(["Lobby:CsNewTransitionCode", "Lobby:CsSetTransitionCode", "Lobby:CsSetTransitionCode"], commandLog);
        Assert.DoesNotContain(log.Entries, e => e.Text.Contains("secret-password", StringComparison.Ordinal) || e.Text.Contains("moved-pass", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third row holds full-width digits: Unicode counts them as digits, but they are not 0 to
    /// 9, so the code is refused.
    /// </summary>
    [Theory]
    [InlineData("12345678", true)]
    [InlineData("1234abcd", false)]
    [InlineData("１２３", false)]
    [InlineData("", false)]
    public void An_invite_code_that_is_not_all_digits_is_not_sent(string code, bool sent)
    {
        lobby.CsPutInviteCode(code);
        Assert.Equal(sent ? ["Lobby:CsPutInviteCode"] : [], commandLog);
    }

    [Fact]
    public void Invite_replies_go_to_the_root_controller_in_order()
    {
        var replies = new Replies();
        lobby.Root = replies;
        lobby.ScInviteCode("42");
        lobby.ScInviterConfirm("Ann");
        lobby.ScInviteError(2);
        lobby.ScPutInviteCodeComplete();
        // All four replies wait on the one root list, and a single run delivers them in the order
        // they arrived.
        root.RunMain();
        Assert.Equal(["invite 42", "inviter Ann", "invite error 2", "complete"], replies.Calls);
    }

    [Fact]
    public void A_keep_alive_before_the_handshake_is_not_sent()
    {
        // The session in this test has neither connected nor negotiated, so the keep-alive is held
        // back and leaves no log line.
        lobby.CsKeepAlive();
        Assert.Empty(commandLog);
    }
}
