/*
 * Feeds faulty server replies to the client by calling the LobbyServer's reply methods directly,
 * with no network. Each row of BadValues names the screen to open, the reply to run, a check of
 * the resulting state and a piece of the expected log line. The one test method opens the screen,
 * runs the reply, then the root list and the screen's frames in that order, and evaluates the
 * check last.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using static Orvalen.Tests.Lobby.OutfitWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The lobby server's outfit, sale and purchase values are outside input: ids naming nothing, inventory ids that
/// would replace an entry, entries without a record. Each reply runs on the root list, then the open screen's list;
/// nothing is thrown and the sound part of the reply still applies.
/// </summary>
public sealed class OutfitRepliesTests : IDisposable
{
    private readonly OutfitWorld world = new();

    /// <summary>
    /// Closet() and Shop() do not stock the shop as Open does, so the entries named in the rows
    /// have to be loaded here.
    /// </summary>
    public OutfitRepliesTests() => StockShop();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Gives null both for an id that is not registered and for an entry whose part has no record.
    /// </summary>
    private static int? PartOf(int invId) => AvatarPartInventory.GetAvatarPartInventory(invId)?.AvatarPart?.PartsID;

    /// <summary>
    /// The applied check covers what must stay as well as what must change. In the chaosium row
    /// entry 504 costs 3 blue of the 3 held, so blue ends at 0 while the red gems stay at 20.
    /// </summary>
    public static TheoryData<string, string, Action<OutfitWorld>, Func<OutfitWorld, bool>, string> BadValues => new()
    {
        { "closet", "a saved outfit naming an unknown entry", w => w.Lobby.ScChangeAvatarPartSucc([TopsA, 9999, Hat]),
            w => Ids(w.Avatar!.GetEquipedPartInvs()!).Order().SequenceEqual([TopsA, Hat]) && w.Events.Contains("alert 保存しました"), "names 1 unregistered" },
        { "closet", "a sale naming an unknown entry", w => w.Lobby.ScSellPartsResult([9999, TopsB]),
            w => PartOf(TopsB) is null && PartOf(TopsA) == 110, "names 1 unregistered" },
        { "shop", "a purchase with inventory id 0", w => w.Lobby.ScBuyShopItemResult(true, 501, 0),
            w => PartOf(0) is null && !AvatarPartInventory.HasPart(119), "inventory 0 is not a new one" },
        { "shop", "a purchase with an owned entry's id", w => w.Lobby.ScBuyShopItemResult(true, 501, TopsA),
            w => PartOf(TopsA) == 110, $"inventory {TopsA} is not a new one" },
        { "shop", "a purchase with a try-on entry's id", w => w.Lobby.ScBuyShopItemResult(true, 501, -501),
            w => PartOf(-501) == 119 && !AvatarPartInventory.HasPart(119), "inventory -501 is not a new one" },
        { "shop", "a purchase of an entry without a record", w => w.Lobby.ScBuyShopItemResult(true, 777, 9002),
            w => PartOf(9002) is null && w.Events.Count == 0, "item 777 has no record" },
        { "shop", "a purchase of an entry that sells no part", w => w.Lobby.ScBuyShopItemResult(true, 507, 9003),
            w => PartOf(9003) is null && w.Events.Count == 0, "item 507 has no record or sells no known part" },
        { "shop", "a chaosium purchase", w => w.Lobby.ScBuyShopItemResult(true, 504, 9004),
            w => PartOf(9004) == 120 && w.Avatar!.ChaosiumBlue == 0 && w.Avatar.RGems == 20, "chaosium 3 lowered by 3 to 0" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_reply_with_values_that_name_nothing_is_logged_and_the_rest_applies(string screen, string what, Action<OutfitWorld> reply,
        Func<OutfitWorld, bool> applied, string logged)
    {
        using var log = Logger.Capture();
        _ = screen == "closet" ? (object)world.Closet() : world.Shop();
        // Several rows demand that no event follows, so anything recorded while opening the screen
        // is removed first.
        world.Events.Clear();
        reply(world);
        world.Root.RunMain();
        world.Driver.Frames(3);
        Assert.True(applied(world), what);
        Assert.True(log.Contains(logged), $"{what}: no log line \"{logged}\"");
    }
}
