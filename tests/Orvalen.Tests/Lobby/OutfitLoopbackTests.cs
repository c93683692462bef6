using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Players;
using Orvalen.TestSupport;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Lobby.OutfitWorld;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The closet and the shop against the stand-in's lobby server over loopback, on a host of their own with the
/// sample master data and an avatar made from the stand-in's sample player: leaving with and without saving, the
/// surplus sale, purchases made and refused, and answers that come after their screen has gone.
/// </summary>
public sealed class OutfitLoopbackTests : IDisposable
{
    private const int Uid = 1001;
    private const string Key = "00112233445566778899aabbccddeeff00112233";

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-outfit-wire-").FullName;
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly StandInServers servers = new();
    private readonly RootListProbe root = new();
    private readonly LobbyServer lobby;
    private readonly Avatar avatar;
    private readonly List<string> events = [];
    private readonly StandInConnection connection;
    /// <summary>
    /// Raised in the lobby's chunk callback and read by the waiting test, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int handled;

    public OutfitLoopbackTests()
    {
        // The host first: the session below is made on its context.
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        ConstPhrase.InitializeLocalization();
        // The registry is static, so entries from an earlier test would otherwise count as owned
        // here.
        AvatarPartInventory.ResetData();
        AvatarPart.InitData(EngineJson.Deserialize<AvatarPartParamSet>(SampleMasterData.ReadTable("", "avatar_part"))!.Array);
        ShopItem.InitData(EngineJson.Deserialize<ShopItemParamSet>(SampleMasterData.ReadTable("", "shop_item"))!.Array);
        // The same id and key are handed to the client through Credentials below; the two must
        // agree for the login.
        servers.Accounts.SetSessionKey(Uid, Key);
        var player = new Player(folder, () => new Preferences(folder));
        avatar = new Avatar(RecordOf(Sample));
        player.Avatar = avatar;
        // The lobby's player and Player.Instance share one Avatar object, so a reply applied
        // through the lobby shows in what the screens and the asserts read.
        Player.Instance.Avatar = avatar;
        Player.Instance.SetState(PlayerState.AvatarReady);
        lobby = new LobbyServer(player) { Reports = root.Reports, Credentials = () => (Uid, Key) };
        lobby.Host.ChunkHandled = _ =>
        {
            Interlocked.Increment(ref handled);
            // The wait in UntilWoken looks at its condition again when woken, so the count has to
            // be raised first.
            driver.Wake();
        };
        MainController.LobbySource = () => lobby;
        MetaScreen.PlaySe = _ => { };
        MetaScreen.SwitchState = (s, _) => events.Add("switch " + s);
        MetaScreen.Alert = (text, ok) =>
        {
            // The worn ids are taken at the moment the alert opens, which lets a test prove that
            // the outfit was applied before the message.
            events.Add($"alert {text} wearing {string.Join(",", WornNow())}");
            Ok = ok;
        };
        // Nothing is recorded for a question; a test that forgets to call Yes or No simply leaves
        // it open.
        OutfitDialogs.Ask = (text, yes, no) => (Yes, No) = (yes, no);
        OutfitDialogs.Titled = (title, text) => events.Add("alert " + text);
        AvatarClosetController.Flags = () => new FlagManager(() => new Preferences(folder));
        lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
        Assert.True(Await(lobby.Connecting), "the lobby connection");
        lobby.EnableCloseAction();
        connection = Await(servers.Lobby.Connection(0));
        lobby.Negotiation();
        // The login counts as done after two handled chunks; RunMain then applies what they
        // queued, before any scene is built.
        driver.UntilWoken("the lobby login", () => Volatile.Read(ref handled) >= 2, 100);
        root.RunMain();
    }

    public void Dispose()
    {
        // The client closes before the server and the host go, and the folder is deleted last
        // because the preferences are kept in it.
        lobby.Close();
        servers.Dispose();
        host.Dispose();
        AvatarPartInventory.ResetData();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// This is the server's live record, not a snapshot: changing it changes what the server
    /// decides next.
    /// </summary>
    private PlayerData Sample => servers.LobbyEndpoint.Account.Player;

    private Action? Ok { get; set; }

    private Action? Yes { get; set; }

    private Action? No { get; set; }

    private static AvatarParam RecordOf(PlayerData p)
    {
        var record = Models.AvatarFixture.Record();
        record.rGems = p.RedGems;
        (record.chaosiumWhite, record.chaosiumGreen, record.chaosiumBlue, record.chaosiumRed, record.chaosiumYellow) =
            (p.Chaosium[0], p.Chaosium[1], p.Chaosium[2], p.Chaosium[3], p.Chaosium[4]);
        // The three part arrays are parallel: index i of each describes the same entry, so they
        // must be built from the list in one order.
        record.partInvIdSet = [.. p.Parts.Select(x => x.InvId)];
        record.partIdSet = [.. p.Parts.Select(x => x.PartId)];
        record.partUsedSet = [.. p.Parts.Select(x => x.Worn ? 1 : 0)];
        record.partNum = p.Parts.Count;
        return record;
    }

    /// <summary>
    /// Sorted, so that comparisons ignore the order in which parts were put on; an avatar without a
    /// list counts as wearing nothing.
    /// </summary>
    private int[] WornNow() => [.. (avatar.GetEquipedPartInvs() ?? []).Select(i => i.InventoryID).Order()];

    private int[] ServerWorn() => [.. Sample.Parts.Where(x => x.Worn).Select(x => x.InvId).Order()];

    // The answers arrive (each of these replies lands on the root list first), then the root list and the screens' lists run.
    private void Answered(string what, int replies)
    {
        // The count must match what the server sends: with too low a number RunMain could run
        // before the last reply arrives and leave it unapplied.
        driver.UntilWoken(what, () => root.Main.Count >= replies, 100);
        root.RunMain();
        driver.Frames(3);
    }

    private void AwaitAnswers(string what, int replies, Action request)
    {
        request();
        Answered(what, replies);
    }

    // The sale's preview goes to the closet's own list.
    private void Preview(AvatarClosetController closet)
    {
        closet.SellSurplusPartsPre();
        // This waits on the closet's list instead of the root list, so RunMain is not needed; the
        // frames run the command.
        driver.UntilWoken("the sale's preview", () => closet.Commands.Count > 0, 100);
        driver.Frames(3);
    }

    private AvatarClosetController Closet()
    {
        var closet = AvatarClosetScene.Build();
        driver.Frames(2);
        return closet;
    }

    private ShopController Shop()
    {
        var shop = ShopScene.Build();
        driver.Frames(2);
        return shop;
    }

    private void Close(Component screen)
    {
        SceneObject.Destroy(screen.SceneObject);
        driver.Frames(2);
    }

    [Fact]
    public void Leaving_saves_only_on_Yes_and_the_avatar_wears_the_saved_outfit_before_the_confirmation()
    {
        var worn = WornNow();
        var closet = Closet();
        // With nothing changed there is no question, and the switch comes at once.
        closet.GoToLobby();
        Assert.Equal(["switch Lobby"], events);
        Close(closet);

        // No: the avatar as before, on both sides.
        closet = Closet();
        closet.OnTap(7015);
        events.Clear();
        closet.GoToLobby();
        No!();
        driver.Frames(2);
        Assert.Equal(["switch Lobby"], events);
        // The try-on lived only in the closet's model, so No has nothing to undo on the avatar or
        // the server.
        Assert.Equal(worn, WornNow());
        Assert.Equal(worn, ServerWorn());
        Close(closet);

        // Yes: the hat is saved; the alert comes with the avatar already wearing it.
        closet = Closet();
        closet.OnTap(7015);
        events.Clear();
        closet.GoToLobby();
        AwaitAnswers("the saved outfit", 1, Yes!);
        int[] saved = [.. worn, 7015];
        var request = connection.Received.Last(f => f.Id == LobbyIds.CsChangeAvatarPart);
        // The request carries the worn ids in wearing order, each followed by a comma, the last
        // one included.
        Assert.Equal(string.Join("", closet.closetAvatarParts.GetEquipedPartInvs().Select(i => i.InventoryID + ",")), new ClientMessageReader(request.Payload).ReadText());
        Assert.Equal(saved.Order(), ServerWorn());
        // This is the only event so far: the closet does not switch until the alert's Ok is
        // called.
        Assert.Equal([$"alert 保存しました wearing {string.Join(",", saved.Order())}"], events);
        Ok!();
        driver.Frames(2);
        Assert.Equal("switch Lobby", events[^1]);
        Close(closet);
    }

    [Fact]
    public void The_surplus_sale_shows_its_totals_sells_once_and_the_closet_reloads_on_a_page_that_exists()
    {
        var closet = Closet();
        var panel = closet.sellSurplusPanel!;
        var tops = (IOutfitEditorView)closet;
        // Starting on page 2 matters: after the sale only nine tops are left, so that page no
        // longer exists.
        closet.OnPageChangeButton(1);
        Assert.EndsWith("2/2", tops.Info!.Text);

        Preview(closet);
        Assert.Equal(("40", "45", true), (panel.rgemBefore!.Text, panel.rgemAfter!.Text, panel.IsShown));
        // Cancelling sends no sale, so the server still holds entry 7011.
        panel.ChancelButtonClickOkHandler();
        driver.Frames(3);
        Assert.Contains(Sample.Parts, x => x.InvId == 7011);

        Preview(closet);
        AwaitAnswers("the sale", 2, () =>
        {
            panel.OkButtonClickHandler();
            // The second press must be ignored; the gems end at 40 + 5 = 45, as the preview said.
            panel.OkButtonClickHandler();
        });
        // Eight frames let the gem counter finish, so that its label can be compared with the
        // final value.
        driver.Frames(8);
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(7011));
        Assert.Equal(45, avatar.RGems);
        Assert.Equal("45", closet.redGemText!.Text);
        Assert.EndsWith("1/1", tops.Info.Text);
        Assert.Equal(9, closet.HoldAvatarPartnvs[PartsKind.Tops].Count);

        // Nothing left to sell.
        Preview(closet);
        Assert.Equal("alert 余剰パーツを所持していません", events[^1]);
        Close(closet);
    }

    [Fact]
    public void A_sale_answered_after_the_closet_has_closed_still_takes_the_parts_out_of_the_registry()
    {
        using var log = Logger.Capture();
        var closet = Closet();
        Preview(closet);
        // The server keeps its answers back until this block ends, by which time the closet is
        // destroyed.
        using (servers.LobbyEndpoint.HoldAnswers())
        {
            closet.sellSurplusPanel!.OkButtonClickHandler();
            Close(closet);
        }
        Answered("the sale", 2);
        // The root list's share of the reply updates the registry and the gems without a screen;
        // only the part meant for the closet is dropped, with a log line.
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(7011));
        Assert.Equal(45, avatar.RGems);
        Assert.True(log.Contains("ScreenRouter: dropped ScSellPartsResult"));
    }

    private void Try(ShopController shop, int shopId)
    {
        var tile = TileOf(shop, shopId);
        // Press and release with no frame between them make a tap, which tries the part on.
        tile.OnTouchParts();
        tile.OffTouchParts();
    }

    /// <summary>
    /// An accepted purchase brings two messages and a refused one brings one, so the caller has to
    /// say which it expects.
    /// </summary>
    private void Buy(ShopController shop, int messages)
    {
        shop.ClickBuyItemButton();
        AwaitAnswers("the purchase", messages, () =>
        {
            Yes!();
            driver.Frames(2);
        });
    }

    [Fact]
    public void A_purchase_turns_the_tile_acquired_and_charges_the_red_gems_and_a_refusal_says_so()
    {
        var shop = Shop();
        Try(shop, 6);
        // The price is shown against the holding even when it is too high: 40 ends at -1, and the
        // button is off.
        Assert.Equal(("40", "-1", false), (shop.CurrencyBeforeText!.Text, shop.CurrencyAfterText!.Text, shop.BuyButton!.Interactable));

        // The server holds fewer gems than the client was told: it refuses.
        Try(shop, 7);
        Assert.True(shop.BuyButton.Interactable);
        // Changed under the accounts' lock because the server may be using the record. The client
        // still believes in 40 gems, so its button stays on and the refusal has to come from the
        // server.
        lock (servers.Accounts.Gate) Sample.RedGems = 5;
        Buy(shop, 1);
        Assert.StartsWith("alert 購入できませんでした", events[^1], StringComparison.Ordinal);
        Assert.True(shop.BuyButton.Interactable);
        Assert.False(AvatarPartInventory.HasPart(28));
        // The client was never told of the 5, so putting 40 back brings both sides into agreement
        // for the next purchase.
        lock (servers.Accounts.Gate) Sample.RedGems = 40;

        Try(shop, 5);
        Buy(shop, 2);
        driver.Frames(8);
        Assert.True(TileOf(shop, 5).acquired);
        Assert.True(AvatarPartInventory.HasPart(26));
        // Entry 5 took 30 of the 40 gems, and the label has counted down to the same 10.
        Assert.Equal((10, "10"), (avatar.RGems, shop.RedGemText!.Text));
        Assert.False(shop.BuyButton.Interactable);
        Assert.False(AvatarPartInventory.HasPart(28));
        Close(shop);
    }

    [Fact]
    public void A_purchase_answered_after_Back_leaves_the_part_owned_on_the_next_visit()
    {
        var shop = Shop();
        Try(shop, 7);
        shop.ClickBuyItemButton();
        using (servers.LobbyEndpoint.HoldAnswers())
        {
            // Confirmed while answers are held, so the request is out before Back and the reply
            // finds no shop.
            Yes!();
            driver.Frames(2);
            shop.GoToLobby();
            Close(shop);
        }
        Answered("the purchase", 2);
        Assert.True(AvatarPartInventory.HasPart(28));
        Assert.Equal(20, avatar.RGems);

        var again = Shop();
        Assert.True(TileOf(again, 7).acquired);
        Assert.True(TileOf(again, 8).acquired);
        Close(again);
        var closet = Closet();
        Assert.Contains(closet.HoldAvatarPartnvs[PartsKind.Others], i => i.AvatarPart!.PartsID == 28);
        // Try-on entries carry negative inventory ids; none from the shop visits may appear among
        // the owned parts.
        Assert.All(closet.HoldAvatarPartnvs.Values.SelectMany(l => l), i => Assert.True(i.InventoryID > 0));
        Close(closet);
    }
}
