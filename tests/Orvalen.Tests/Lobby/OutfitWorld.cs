using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.TestSupport;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// A client world of its own for the closet and the shop: a host on the manual clock, small master data, an avatar
/// that is ready, and recorders for sounds, switches, alerts and questions. The screens are the real scenes.
/// <para>
/// Parts: hair 101 and 102 (layers 18, 70), eyes 103, mouth 104, skin 105, tops 110 and 111 (30), bottoms 112 (25),
/// a onepiece 113 (30 and 25), shoes 114 (20), a hat 115 (82), a feather 116 (80), a badge 117 without layers and a
/// part 118 of a type no tab shows, and tops 119, onepiece 120, feather 121 and bottoms 122 that only the shop has. The avatar wears 201 (hair 101), 202 to 204 (eyes, mouth, skin), 205 (tops 110),
/// 206 (bottoms) and 207 (shoes); it owns 208 (hair 102), 209 (tops 111), 210 (onepiece), 211 (hat), 212 (feather),
/// 213 (badge) and 214 (part 118) besides. Red gems 20; chaosium 1, 2, 3, 4, 5.
/// </para>
/// </summary>
public sealed class OutfitWorld : IDisposable
{
    public const int HairA = 201, Eyes = 202, Mouth = 203, Skin = 204, TopsA = 205, Bottoms = 206, Shoes = 207;
    public const int HairB = 208, TopsB = 209, Onepiece = 210, Hat = 211, Feather = 212, Badge = 213, Odd = 214;

    public static readonly int[] Worn = [HairA, Eyes, Mouth, Skin, TopsA, Bottoms, Shoes];

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-outfit-").FullName;

    public OutfitWorld()
    {
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock);
        ConstPhrase.InitializeLocalization();
        AvatarPartInventory.ResetData();
        AvatarPart.InitData([
            Part(101, 0, "hair_a001_p18+hair_a001_p70"), Part(102, 0, "hair_a002_p18+hair_a002_p70"),
            Part(103, 1, "eyes_a001_p40"), Part(104, 2, "mouth_a001_p42"), Part(105, 3, "body_a000_p59"),
            Part(110, 10, "tops_a001_p30"), Part(111, 10, "tops_a002_p30"), Part(112, 11, "bottoms_a001_p25"),
            Part(113, 12, "onepiece_a001_p30+onepiece_a001_p25"), Part(114, 14, "shoes_a001_p20"),
            Part(115, 15, "hat_a001_p82"), Part(116, 15, "acce_a001_p80"), Part(117, 16, "badge"), Part(118, 7, "odd_p90"), Part(119, 10, "tops_a003_p30"),
            Part(120, 12, "onepiece_a002_p30+onepiece_a002_p25"), Part(121, 15, "acce_a003_p80"),
            Part(122, 11, "bottoms_a002_p25"),
        ]);
        ShopItem.InitData([]);
        Card.InitData([]);
        MetaScreen.PlaySe = se => Events.Add("se " + se);
        MetaScreen.SwitchState = (s, fade) => Events.Add($"switch {s} {fade}");
        MetaScreen.Alert = (text, ok) =>
        {
            Events.Add("alert " + text);
            AlertOk = ok;
        };
        OutfitDialogs.Ask = (text, yes, no) =>
        {
            Events.Add("ask " + text);
            (Yes, No) = (yes, no);
        };
        OutfitDialogs.Titled = (title, text) => Events.Add($"alert {title}: {text}");
        BaseController.ShowAlert = text => Events.Add("alert " + text);
        Prefs = new Preferences(folder);
        Flags = new FlagManager(() => Prefs);
        AvatarClosetController.Flags = () => Flags;
        Lobby = new LobbyServer(Player.Instance) { Reports = Root.Reports };
        Lobby.Codec.CommandLog = entry => Sent.Add(entry);
        MainController.LobbySource = () => Lobby;
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public List<string> Events { get; } = [];

    public List<string> Sent { get; } = [];

    internal RootListProbe Root { get; } = new();

    public LobbyServer Lobby { get; }

    public Preferences Prefs { get; }

    public FlagManager Flags { get; }

    public Action? AlertOk { get; private set; }

    public Action? Yes { get; private set; }

    public Action? No { get; private set; }

    public Avatar? Avatar { get; private set; }

    public void Dispose()
    {
        BaseController.ShowAlert = null;
        Host.Dispose();
        AvatarPartInventory.ResetData();
        Directory.Delete(folder, true);
    }

    private static AvatarPartParam Part(int id, int type, string image) => new() { id = id, name = "part" + id, parts_type = type, image = image };

    /// <summary>The avatar: the parts above, with <paramref name="extra"/> more unworn entries (inventory id, part id) after them.</summary>
    public Avatar MakeAvatar(params (int Inv, int Part)[] extra)
    {
        int[] invs = [HairA, Eyes, Mouth, Skin, TopsA, Bottoms, Shoes, HairB, TopsB, Onepiece, Hat, Feather, Badge, Odd];
        int[] parts = [101, 103, 104, 105, 110, 112, 114, 102, 111, 113, 115, 116, 117, 118];
        var record = Record();
        record.partInvIdSet = [.. invs, .. extra.Select(e => e.Inv)];
        record.partIdSet = [.. parts, .. extra.Select(e => e.Part)];
        record.partUsedSet = [.. invs.Select(i => Worn.Contains(i) ? 1 : 0), .. extra.Select(_ => 0)];
        record.partNum = record.partInvIdSet.Length;
        record.rGems = 20;
        Avatar = new Avatar(record);
        Player.Instance.Avatar = Avatar;
        Player.Instance.SetState(PlayerState.AvatarReady);
        return Avatar;
    }

    /// <summary>Adds <paramref name="count"/> outerwear parts (ids from 1001, a kind the avatar has none of) to the master data.</summary>
    public static int[] AddOuterwear(int count)
    {
        var ids = Enumerable.Range(1001, count).ToArray();
        foreach (var id in ids)
            AvatarPart.UpdateParam(Part(id, 13, "outer_a001_p35"));
        return ids;
    }

    /// <summary>
    /// The shop's entries: 501 tops 119 (not owned) for 20 red gems (the holding), 502 feather 121 for 3 green chaosium (2 held),
    /// 503 and 504 onepiece 120 for 5 red gems and 3 blue, 505 hair 101 (owned), 506 a part without a record, 507 no
    /// part at all, 508 bottoms 122 for 21 in an unknown currency.
    /// </summary>
    public static void StockShop() => ShopItem.InitData([
        new ShopItemParam { id = 501, item_kind = 3, item_id = 119, currency = 0, price = 20 },
        new ShopItemParam { id = 502, item_kind = 3, item_id = 121, currency = 2, price = 3 },
        new ShopItemParam { id = 503, item_kind = 3, item_id = 120, currency = 0, price = 5, is_new = true },
        new ShopItemParam { id = 504, item_kind = 3, item_id = 120, currency = 3, price = 3 },
        new ShopItemParam { id = 505, item_kind = 3, item_id = 101, currency = 0, price = 1 },
        new ShopItemParam { id = 506, item_kind = 3, item_id = 999, currency = 0, price = 1 },
        new ShopItemParam { id = 507, item_kind = 2, item_id = 1, currency = 0, price = 1 },
        new ShopItemParam { id = 508, item_kind = 3, item_id = 122, currency = 9, price = 21 },
    ]);

    /// <summary>The closet of the avatar made earlier (one is made when there is none), opened and ready.</summary>
    public AvatarClosetController Closet()
    {
        if (Avatar is null) MakeAvatar();
        var closet = AvatarClosetScene.Build();
        closet.Wobble = new Random(11);
        Driver.Frames(2);
        return closet;
    }

    public ShopController Shop()
    {
        if (Avatar is null) MakeAvatar();
        var shop = ShopScene.Build();
        shop.Wobble = new Random(11);
        Driver.Frames(2);
        return shop;
    }

    /// <summary>
    /// The closet or the shop by name, with the shop's stock above, or with <paramref name="outerwear"/> entries of
    /// Outerwear instead (the shop sells them, the closet owns them).
    /// </summary>
    public BaseController Open(string screen, int outerwear = -1)
    {
        StockShop();
        if (outerwear >= 0)
        {
            var ids = AddOuterwear(outerwear);
            if (screen == "closet")
                MakeAvatar([.. ids.Select((part, k) => (3001 + k, part))]);
            else
                ShopItem.InitData([.. ids.Select((part, k) => new ShopItemParam { id = 401 + k, item_kind = 3, item_id = part, price = 5 })]);
        }
        return screen == "closet" ? Closet() : Shop();
    }

    /// <summary>A tap: press and release within one frame.</summary>
    public void Tap(OutfitTile tile)
    {
        tile.OnTouchParts();
        Driver.RunFrame(0.05);
        tile.OffTouchParts();
        Driver.RunFrame();
    }

    /// <summary>A press held over frames of these seconds, then released.</summary>
    public void Hold(OutfitTile tile, params double[] frames)
    {
        tile.OnTouchParts();
        foreach (var seconds in frames)
            Driver.RunFrame(seconds);
        tile.OffTouchParts();
    }

    public void Close(Component screen)
    {
        SceneObject.Destroy(screen.SceneObject);
        Driver.RunFrame();
    }

    /// <summary>The shop tile of an entry, after selecting the tab of its part's kind.</summary>
    public static ShopParts TileOf(ShopController shop, int shopId)
    {
        var kind = (int)OutfitKinds.KindOf(AvatarPart.ID(ShopItem.ID(shopId)!.ItemId));
        if ((int)shop.subKind != kind) shop.shopContents[kind]!.OnTouch();
        return shop.shopParts.First(t => t!.SceneObject.ActiveSelf && t.shopId == shopId)!;
    }

    public static int[] Ids(IEnumerable<AvatarPartInventory> invs) => [.. invs.Select(i => i.InventoryID)];
}
