/*
 * Runs the card-pack screen against a real lobby connection on loopback, with the client's frames
 * driven by hand. The constructor starts the servers, seeds both sides and waits for the login, so
 * a test can buy at once. A purchase goes from a tile through the lobby to the server, and the
 * answer arrives on the connection's read thread, which logs the command and wakes the frame
 * driver. Tests therefore wait with UntilWoken for network results and with Until or Frames for
 * what the screen does by itself. Expected cards are computed from the same seed and pack that the
 * server uses.
 */
using System.Collections.Concurrent;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Lobby;
using Orvalen.Tests.Network;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The card-pack screen buying from the stand-in's lobby server over loopback: the seeded draws of one and ten packs,
/// their grade and the seen flags they leave; a purchase held past the time-out, then late; a result during a show;
/// and a result after the screen has gone.
/// </summary>
public sealed class DarkroomLoopbackTests : IDisposable
{
    private const int Uid = 4101;
    private const string Key = "a1b2c3d4e5f60718293a4b5c6d7e8f9001122334";
    /// <summary>
    /// Seed fixes the cards the server draws; RandomSeed fixes the client's own random numbers, on
    /// which the grade of the show depends.
    /// </summary>
    private const int Seed = 7;
    private const int RandomSeed = 3;

    private readonly DarkroomWorld world = new(sampleTables: true);
    private readonly StandInServers servers = new();
    private readonly RootListProbe root = new();
    /// <summary>
    /// Filled by the codec's command log and read by the test while it waits, hence a concurrent
    /// queue.
    /// </summary>
    private readonly ConcurrentQueue<string> commands = new();
    private readonly LobbyServer lobby;

    public DarkroomLoopbackTests()
    {
        // The server must know the same user id and key that the client's Credentials return
        // below, and before the login starts.
        servers.Accounts.SetSessionKey(Uid, Key);
        servers.LobbyEndpoint.Lottery.Seed = Seed;
        world.Host.Random = new Random(RandomSeed);
        lobby = new LobbyServer(Player.Instance) { Reports = root.Reports, Credentials = () => (Uid, Key) };
        lobby.Codec.CommandLog = commands.Enqueue;
        // Without this wake-up, UntilWoken would not learn that an answer has been handled.
        lobby.Host.ChunkHandled = _ => world.Driver.Wake();
        MainController.LobbySource = () => lobby;
        // The tiles buy through the lobby's relay, as in the client.
        DarkroomController.Buy = null!;
        // The connection is opened with this world's context bound, so that what it starts belongs
        // to this host.
        using (ClientContext.Bind(ClientContext.For(world.Host)))
        {
            lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
            lobby.EnableCloseAction();
            lobby.Negotiation();
        }
        // Buying before the login certificate has come would race with the login, so the
        // constructor waits for it.
        world.Driver.UntilWoken("the lobby login", () => commands.Contains("Lobby:ScLoginCert"), 100);
    }

    public void Dispose()
    {
        // The client closes its connection before the servers stop, and the world goes last
        // because the connection uses its driver.
        lobby.Close();
        servers.Dispose();
        world.Dispose();
    }

    private DarkroomController Screen => world.Screen;

    private LobbyFixture.CardPack Pack(int itemId) => servers.LobbyEndpoint.Account.CardPacks.Find(p => p.ItemId == itemId)!;

    private int Owned(int cardId)
    {
        // The copies can change while messages are handled, so the count is read under the
        // avatar's lock. A card without an entry counts as zero.
        var avatar = Player.Instance.Avatar!;
        lock (avatar.SyncRoot) return avatar.Cards.TryGetValue(cardId, out var copies) ? copies.Count : 0;
    }

    private void UntilDrawn(string what) => world.Driver.UntilWoken(what, () => Screen.Staging, 200);

    /// <summary>
    /// Repeats the screen's calculation: cards counted by rate and number of packs give a grade,
    /// which a roll from 0 to 99 may lower. The roll matches only while it is the first number the
    /// screen takes from the host's random source, so an earlier draw there would break these
    /// tests.
    /// </summary>
    private int ExpectedGrade(int[] ids)
    {
        var cards = DarkroomWorld.Cards(ids);
        return DarkroomController.Lower(DarkroomController.Grade(DarkroomController.GetCardsNumEachLotRate(cards), DarkroomController.PacksOf(cards.Length)), new Random(RandomSeed).Next(0, 100));
    }

    [Fact]
    public void One_pack_draws_the_seeded_cards_shows_them_and_flags_them_seen()
    {
        var expected = CardLottery.Expected(Seed, Pack(1))[0];
        // Taken before the purchase, once per id, as a pack may hold the same card twice: with one
        // copy owned and two drawn, three are expected afterwards.
        var before = expected.Distinct().ToDictionary(id => id, Owned);
        world.Open();
        Screen.RealMoneyItems[0].ItemButtonClick();
        UntilDrawn("the drawn pack");
        root.RunMain();
        world.UntilFirstPack();

        Assert.Equal(string.Join(" ", expected), world.Dealt());
        Assert.Equal(ExpectedGrade(expected), Screen.evaluation);
        Assert.Equal(1200 - 100, Player.Instance.Avatar!.Gems);
        Assert.All(expected.Distinct(), id => Assert.Equal(before[id] + expected.Count(x => x == id), Owned(id)));
        world.EndShow();
        // Checked after the show has ended, together with the gem text on the screen: 1200 less
        // the price of 100.
        Assert.All(expected, id => Assert.True(world.Flags.HasFlag(id, FlagManager.Kind.DarkRoom), $"{id} seen"));
        Assert.Equal("1100", Screen.GemText!.Text);
    }

    [Fact]
    public void Ten_packs_draw_fifty_seeded_cards_and_the_viewer_lists_them_all_and_flags_them()
    {
        var expected = CardLottery.Expected(Seed, Pack(2))[0];
        Assert.Equal(50, expected.Length);
        world.Open();
        Screen.RealMoneyItems[1].ItemButtonClick();
        UntilDrawn("the drawn packs");
        world.UntilFirstPack();
        // Only the first five of the fifty cards are on the table; they are the first pack in the
        // order drawn.
        Assert.Equal(string.Join(" ", expected.Take(5)), world.Dealt());
        Assert.Equal("1/10 Packs", Screen.ProgressCountText!.Text);
        Assert.Equal(ExpectedGrade(expected), Screen.evaluation);

        Screen.ClickSkipButton();
        world.Driver.Until("the viewer's list", () => Screen.LotCardViewer!.cardsData is not null, 40);
        // The viewer may sort its list, so both sides are ordered before the comparison;
        // duplicates still count.
        Assert.Equal(expected.Order(), Screen.LotCardViewer!.cardsData!.Select(c => c.Id).Order());
        world.Driver.Frames(20);
        Screen.LotCardViewer.ClickCloseButton();
        world.Driver.Until("the screen is back", () => !Screen.Staging, 60);
        Assert.All(expected, id => Assert.True(world.Flags.HasFlag(id, FlagManager.Kind.DarkRoom), $"{id} seen"));
    }

    [Fact]
    public void A_purchase_held_past_the_time_out_unlocks_and_its_late_result_and_one_during_its_show_both_show()
    {
        // Seven cards with an unknown id among them, then a full pack.
        servers.LobbyEndpoint.Lottery.Queue(301, 302, 999999, 303, 304, 305, 306);
        servers.LobbyEndpoint.Lottery.Queue(1101, 1102, 1103, 1104, 1105);
        world.Open();
        // Both purchases are made inside this block, so neither gets an answer until it ends and
        // the server releases them.
        using (servers.LobbyEndpoint.HoldAnswers())
        {
            Screen.RealMoneyItems[0].ItemButtonClick();
            world.Driver.Until("the time-out alert", () => world.Events.Contains("alert " + BaseController.TimeOutAlertText), 4 * (int)BaseController.ServerTimeOut + 10, 1.0);
            Assert.False(Screen.DontTouch!.SceneObject.ActiveSelf);
            // Unlocked: a second purchase goes out while the first is still unanswered.
            Screen.RealMoneyItems[0].ItemButtonClick();
        }
        UntilDrawn("the late result");
        world.UntilFirstPack();
        // Seven cards make a pack of five and a pack of two. The unknown id keeps its place and
        // shows as 0, while the unused places of the second pack show as dashes.
        Assert.Equal("301 302 0 303 304", world.Dealt());
        // The second result arrives during the first show and must be queued, neither replacing
        // the cards on the table nor getting lost.
        world.Driver.UntilWoken("the second result waits", () => Screen.PendingDraws == 1, 200);
        world.NextPack();
        Assert.Equal("305 306 - - -", world.Dealt());
        Screen.ClickLotOkButton();
        world.Driver.Until("the first show ends", () => !Screen.Staging, 100);
        // The queued result starts its show without another click.
        world.UntilFirstPack();
        Assert.Equal("1101 1102 1103 1104 1105", world.Dealt());
        world.EndShow();
        Assert.False(Screen.DontTouch.SceneObject.ActiveSelf);
        Assert.False(world.Flags.HasFlag(999999, FlagManager.Kind.DarkRoom));
    }

    [Fact]
    public void A_result_after_the_screen_has_gone_is_dropped_and_the_cards_stay_owned()
    {
        var expected = CardLottery.Expected(Seed, Pack(1))[0];
        var before = Owned(expected[0]);
        world.Open();
        using (servers.LobbyEndpoint.HoldAnswers())
        {
            Screen.RealMoneyItems[0].ItemButtonClick();
            // Destroyed after the request has gone out but before the answer is released, so the
            // result finds no screen. The two frames let the destruction take effect.
            SceneObject.Destroy(Screen.SceneObject);
            world.Driver.Frames(2);
            Assert.Null(DarkroomController.Instance);
        }
        // Waits for the command log, since there is no screen left whose state could show that the
        // result has come.
        world.Driver.UntilWoken("the result", () => commands.Contains("Lobby:ScGetLotCards"), 200);
        world.Driver.Frames(3);
        // No screen took it (the router logs the drop on the read thread), and the cards came with their own messages.
        Assert.Null(DarkroomController.Instance);
        Assert.Equal(before + expected.Count(x => x == expected[0]), Owned(expected[0]));
    }
}
