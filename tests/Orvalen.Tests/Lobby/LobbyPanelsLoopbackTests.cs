/*
 * Plays through the lobby's panels and the story screen as one logged-in player, with the lobby
 * and data servers in the same process. The constructor loads the master tables, connects and logs
 * in both sessions, and returns only when the player's avatar is ready, so each test starts by
 * building its screen. From there a test alternates between Net, which waits for an answer from a
 * server, and Frames, which lets animations and screen actions run. Both first run what the
 * sessions have posted to the root. All of it depends on the host's client context being bound.
 */
using System.Collections.Concurrent;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Data;
using Orvalen.StandIn;
using Orvalen.TestSupport;
using Orvalen.Tests.Network;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The lobby's panels and the story screen against the stand-ins over loopback, as the sample player: the ranking
/// reward's seeded cards, a received mission's gems, and an episode bought and read.
/// </summary>
public sealed class LobbyPanelsLoopbackTests : IDisposable
{
    private const int Uid = 3901;
    private const string Key = "39a1b2c3d4e5f60718293a4b5c6d7e8f90a1b2c3";

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly StandInServers servers = new();
    private readonly RootListProbe root = new();
    private readonly ConcurrentQueue<string> log = new();
    private readonly LobbyServer lobby;
    private readonly DataServer data;
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-panels-wire-").FullName;

    public LobbyPanelsLoopbackTests()
    {
        // The host first: the sessions and the screens below share its client world and its player.
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock);
        // Bound before the tables, hooks and sessions are set up, so that the static state they
        // touch belongs to this host's client. The binding ends with the constructor, and each
        // test binds again.
        using var bound = Bound();
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        Notice.InitData(EngineJson.Deserialize<NoticeParamSet>(SampleMasterData.ReadTable("", "notice"))!.Array);
        Achievement.InitData(EngineJson.Deserialize<AchievementParamSet>(SampleMasterData.ReadTable("", "achievement"))!.Array);
        Library.InitData(EngineJson.Deserialize<LibraryParamSet>(SampleMasterData.ReadTable("", "library"))!.Array);
        // Options are stored in the test's temporary folder, which Dispose deletes.
        OptionInfo.Store = () => new Preferences(folder);
        MetaScreen.PlaySe = _ => { };
        MetaScreen.SwitchState = (_, _) => { };
        servers.Accounts.SetSessionKey(Uid, Key);
        // The lobby serves the fixture's sample player to an account without an avatar; the data record is made from it.
        servers.DataConfig.Avatars[Uid] = AvatarRecord.From(Uid, servers.Fixture.Player);
        // Both sessions share one player and the same credentials, so a reply on either connection
        // shows up in the state that the screens read.
        data = new DataServer(Player.Instance) { Reports = root.Reports, Credentials = () => (Uid, Key) };
        lobby = new LobbyServer(Player.Instance) { Reports = root.Reports, Credentials = () => (Uid, Key) };
        // One log serves both sessions; the prefix in each entry, such as Lobby: or Data:, tells
        // them apart.
        foreach (var codec in new Command[] { lobby.Codec, data.Codec }) codec.CommandLog = log.Enqueue;
        // Each handled chunk wakes the driver, which is what lets UntilWoken look again as soon as
        // something has been read.
        lobby.Host.ChunkHandled = _ => driver.Wake();
        data.Host.ChunkHandled = _ => driver.Wake();
        MainController.LobbySource = () => lobby;
        MainController.DataSource = () => data;

        // The read threads start inside the host's client (bound above), so what they look up is the host's.
        lobby.Connect(servers.Lobby.Host, servers.Lobby.Port);
        Assert.True(Await(lobby.Connecting), "the lobby connection");
        lobby.Negotiation();
        data.Connect(servers.Data.Host, servers.Data.Port);
        Assert.True(Await(data.Connecting), "the data connection");
        data.Negotiation();
        // The data login is followed by the account's record.
        Net("the sample player's avatar", () => log.Contains("Lobby:ScLoginCert") && Player.Instance.IsAvatarReady);
    }

    public void Dispose()
    {
        // Sessions close before the servers and the host, and the folder that holds the
        // preferences is deleted last.
        lobby.Close();
        data.Close();
        servers.Dispose();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    // Frames paced by what the sessions read; what they post to the root runs, in the host's client, before each look.
    private void Net(string what, Func<bool> done) => driver.UntilWoken(what, () =>
    {
        // Posted work runs before the condition is checked, because a condition may depend on what
        // that work changes.
        RunMain();
        return done();
    });

    // Frames for animations and the screens' own action lists.
    private void Frames(string what, Func<bool> done) => driver.Until(what, () =>
    {
        RunMain();
        return done();
    }, 200);

    /// <summary>
    /// Runs a fixed number of frames, for places where a screen has to settle and there is no
    /// single condition to wait for.
    /// </summary>
    private void Frames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            RunMain();
            driver.RunFrame();
        }
    }

    private void RunMain()
    {
        // Binds the client itself, so it also works when the driver calls a condition outside the
        // test's own binding.
        using (Bound()) root.RunMain();
    }

    // Everything the test does is in the host's client, whichever thread runs it.
    private IDisposable Bound() => ClientContext.Bind(ClientContext.For(host));

    /// <summary>
    /// Finds a panel by its type name, so the scene object must be named exactly like the class and
    /// the scene must already be built. A missing panel throws here with its name and not later as
    /// a null reference.
    /// </summary>
    private static T Panel<T>() where T : Component =>
        SceneObject.Find(typeof(T).Name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    private static Avatar Avatar => Player.Instance.Avatar!;

    /// <summary>
    /// Counts copies, not different cards: two of one card and one of another make 3. The lock
    /// keeps the session's changes to the cards out while they are summed.
    /// </summary>
    private static int Copies()
    {
        lock (Player.Instance.SyncRoot) return Avatar.Cards.Values.Sum(c => c.Count);
    }

    private LobbyController OpenLobby()
    {
        var screen = LobbyScene.Build();
        Frames(3);
        return screen;
    }

    /// <summary>
    /// Follows one reward from the present list to the drawn cards and back to a list that no
    /// longer holds it.
    /// </summary>
    [Fact]
    public void A_ranking_reward_turns_three_seeded_cards_of_the_chosen_rarity_and_closing_brings_fresh_lists()
    {
        using var bound = Bound();
        OpenLobby();
        var presents = Panel<PresentManager>();
        presents.OpenPresent();
        Assert.Equal(3, presents.presentPartsList.Count);
        var ranking = presents.presentPartsList.Single(r => r.noticeInventory!.Notice!.Kind == Const.NoticeKindSelectableTreasure);
        // Taken before the reward is opened, as the base for the three added copies.
        var copies = Copies();

        ranking.OnButton();
        var panel = Panel<RewardCardsPanel>();
        Frames("the reward panel", () => panel.State == RewardCardsPanel.PanelState.Choosing);
        Assert.Equal("---,6,5,3", string.Join(",", panel.dropDown!.Options.Select(o => o.Text)));
        // The value is an index into the options ---, 6, 5, 3, so 2 picks rarity 5, which the
        // drawn cards are checked against.
        panel.dropDown.Value = 2;
        panel.OkButtonClickHandler();
        Net("the drawn cards", () => log.Contains("Lobby:ScGetRandomCardsResult"));
        // The button becomes usable again only when the turning animation is over, so it marks the
        // moment when all three cards can be checked.
        Frames("the three cards turned over", () => panel.okButton!.Interactable);

        var shown = panel.rewardCards.Select(c => c!.ID).ToArray();
        Assert.All(panel.rewardCards, c => Assert.True(c!.FaceUp));
        Assert.All(shown, id => Assert.Equal(5, Card.ID(id)!.Rarity));
        Assert.Equal(copies + 3, Copies());
        // Three presents less the one just used.
        Assert.Equal(2, Player.Instance.PresentNoticeCount);

        // The same button now closes the panel, which makes the client ask for new notice lists.
        panel.OkButtonClickHandler();
        Frames("the fresh lists asked for", () => log.Contains("Lobby:CsUpdateNotice"));
        Net("the fresh lists", () => log.Contains("Lobby:ScUpdateNoticeData"));
        Frames("the present list rebuilt", () => presents.presentPartsList.Count == 2);
        // Compared by id, because the refreshed list may hold new objects for the same notices.
        Assert.DoesNotContain(Enumerable.Range(0, Player.Instance.PresentNoticeCount), i => Player.Instance.GetPresentNotice(i)!.NoticeID == ranking.noticeInventory!.NoticeID);
    }

    [Fact]
    public void A_received_mission_moves_the_gem_counter()
    {
        using var bound = Bound();
        var screen = OpenLobby();
        var gems = Avatar.Gems;
        var missions = Panel<MissionManager>();
        missions.OpenMission();
        // Single also checks the sample data: exactly one mission may be ready to receive.
        var done = missions.missionPartsList.Single(r => r.ReceiveButton!.Interactable);
        Assert.Equal("3/5", missions.missionPartsList.Single(r => r.achievementInventory!.AchievementId == 2).Progress!.Text);

        done.OnButton();
        // The gems change when the server's answer is handled, and the header follows on a later
        // frame, so the two are waited for separately.
        Net("the reward's gems", () => Avatar.Gems != gems);
        Frames("the header's gems", () => screen.avatarInfo!.Gems!.Text == Avatar.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain(Enumerable.Range(0, Player.Instance.AchievementInventoriesCount), i => Player.Instance.GetMission(i) == done.achievementInventory);
    }

    /// <summary>
    /// Buys the first episode and then reads it, through the same OpenStory call both times.
    /// </summary>
    [Fact]
    public void An_episode_bought_shows_its_book_prices_the_next_slot_and_reads_from_the_data_server()
    {
        using var bound = Bound();
        // Milfa: no episode yet, the first for 20 of the sample player's 40 red gems, the second for 10 green chaosium.
        Player.Instance.StoryCharaID = 15;
        var screen = CharaStoryController.Build();
        Frames(3);
        var first = screen.StoryButtons[0]!;
        Assert.Equal((false, "20", true), (first.alreadyOn, first.Number!.Text, first.GemImage!.ActiveSelf));
        // The second episode stays locked until the first has been bought.
        Assert.False(screen.StoryButtons[1]!.Available);

        first.OpenStory();
        Frames(3);
        var purchase = screen.Purchase!;
        Assert.Equal(("40", "20"), (purchase.CurrentNumber!.Text, purchase.PriceNumber!.Text));
        purchase.Buy();
        Net("the purchase answered", () => log.Contains("Lobby:ScUpdateStoryNum"));
        Frames("the purchase panel closed", () => purchase.State == BuyStoryPanel.PanelState.Closed);
        Frames(5);
        // The price of 20 is taken from the 40 red gems.
        Assert.Equal(20, Avatar.RGems);
        Assert.True(first.alreadyOn);
        Assert.True(first.BookImage!.ActiveSelf);
        var second = screen.StoryButtons[1]!;
        Assert.Equal((true, "10", true), (second.Available, second.Number!.Text, second.Tip!.ActiveSelf));

        // The episode is owned now, so the same call opens the reader and asks the data server for
        // the text, where before it opened the purchase panel.
        first.OpenStory();
        var reader = screen.Reader!;
        Net("the episode's text", () => log.Contains("Data:ScStoryContent"));
        Frames("the text shown", () => reader.StoryContent!.ActiveSelf);
        Assert.Contains("ミルファ", reader.StoryText!.Text, StringComparison.Ordinal);
        // The bold tag has to survive in the text, as the story's markup is passed on to the text
        // component.
        Assert.Contains("<b>", reader.StoryText.Text, StringComparison.Ordinal);
    }
}
