using Orvalen.Desktop.Sandbox;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.StandIn.Assets;
using Orvalen.StandIn.Match;
using Orvalen.TestSupport;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The sandbox's match scene headless against the stand-ins' match server over loopback: it logs in, asks for a casual
/// match with the first verified deck, keeps that deck's characters and the found room, and leaves the match server.
/// </summary>
public sealed class SandboxMatchTests : IDisposable
{
    private const string Key = "0123456789abcdef0123456789abcdef";

    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    private readonly StandInServers servers = new(settings: new StandInSettings { MatchDelay = TimeSpan.FromMilliseconds(50) });
    private readonly IDisposable bound;

    public SandboxMatchTests()
    {
        // The host first: the match session and the player below are its context's.
        host = new GameHost(clock, clock);
        // One-second frames: each frame the scene's waits poll once, and a frame runs per event of the network.
        driver = new FrameDriver(host, clock, frameSeconds: 1.0);
        bound = ClientContext.Bind(ClientContext.For(host));
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        Assert.True(servers.Accounts.Register("duelist", "salt", "verifier"));
        var uid = servers.Accounts.Find("duelist")!.Uid;
        servers.Accounts.SetSessionKey(uid, Key);
        MatchServer.Instance.Credentials = () => (uid, Key);
        MatchServer.Instance.SetEndpoint(servers.Match.Host, servers.Match.Port);
        MatchServer.Instance.Host.ChunkHandled = _ => driver.Wake();
    }

    public void Dispose()
    {
        MatchServer.Instance.Close();
        bound.Dispose();
        servers.Dispose();
        host.Dispose();
    }

    // An unverified deck of character 3 first, then one of characters 15, 11 and 3, verified or not.
    private static Avatar TwoDecks(bool secondVerified = true)
    {
        var record = new AvatarParam
        {
            id = 1001, name = "Duelist", deckIdSet = [71, 72], deckNameSet = "Draft,Ready", deckVerifiedSet = secondVerified ? "false,True" : "false,false",
            nextIdxTwoSet = [8, 8], nextIdxThreeSet = [16, 16], deckCardKindSet = [0, 0],
        };
        int[] draft = [.. Enumerable.Repeat(301, 24)];
        int[] ready = [.. Enumerable.Repeat(1501, 8), .. Enumerable.Repeat(1101, 8), .. Enumerable.Repeat(301, 8)];
        for (int k = 1; k <= 24; k++)
            typeof(AvatarParam).GetField("deckCard" + k + "IdSet")!.SetValue(record, new[] { draft[k - 1], ready[k - 1] });
        return new Avatar(record);
    }

    /// <summary>
    /// Opens the sandbox's match scene and waits until its session has logged in and it holds the stage ids; every
    /// command the stand-in handles and every read of the session lets one more frame run. Gives the server's end.
    /// </summary>
    private Task<Orvalen.StandIn.Net.StandInConnection> OpenMatchScene()
    {
        var connection = servers.Match.Connection(0);
        _ = connection.ContinueWith(t =>
        {
            t.Result.Handled += _ => driver.Wake();
            driver.Wake();
        }, TaskScheduler.Default);
        driver.Step("the match scene opens", () =>
        {
            DuelSandbox.Register(host, "duel");
            host.Scenes.LoadAdditive(ScreenRegistry.SceneName(MainController.SceneState.Match));
            driver.Frames(2);
            Assert.NotNull(MatchController.Instance);
        });
        driver.Step("the session logs in and the scene has the stage ids", () =>
            driver.UntilWoken("the login and the stage ids", () => MatchServer.Instance.IsLogin && MatchController.Instance is { HasStageInfo: true }, maxFrames: 30));
        return connection;
    }

    private static string? Status => SceneObject.Find("Status")?.GetComponent<Label>()?.Text;

    private static void Arrived(Task arrival, string what) => Assert.True(arrival.Wait(TimeSpan.FromSeconds(10)), what);

    private static Orvalen.StandIn.Net.StandInConnection Accepted(Task<Orvalen.StandIn.Net.StandInConnection> connection)
    {
        Assert.True(connection.Wait(TimeSpan.FromSeconds(10)), "the match connection");
        return connection.Result;
    }

    [Fact]
    public void Without_a_verified_deck_the_scene_asks_for_no_match_and_says_so()
    {
        Player.Instance.Avatar = TwoDecks(secondVerified: false);
        Player.Instance.MatchRoomID = 5;
        var server = Accepted(OpenMatchScene());
        driver.Until("the deck looked for", () => Status == "no verified deck", maxFrames: 4);
        // A fence: the stand-in handles commands in order, so once it has the keep-alive it had any request before it.
        // Its arrival needs no frame of ours (earlier wakes may still be pending, so frames are no measure of it).
        var fence = new TaskCompletionSource();
        server.Handled += f => { if (f.Id == MatchHandler.CsKeepAlive) fence.TrySetResult(); };
        MatchServer.Instance.CsKeepAlive();
        Arrived(fence.Task, "the keep-alive");
        Assert.DoesNotContain(server.Received, f => f.Id == MatchHandler.CsMatchStart);
        Assert.Equal(5, Player.Instance.MatchRoomID);
    }

    [Fact]
    public void The_match_scene_finds_a_casual_match_with_the_first_verified_deck_and_keeps_its_room_and_characters()
    {
        Player.Instance.Avatar = TwoDecks();
        Player.Instance.MatchRoomID = 5;
        var logins = OpenMatchScene();
        // The scene's waits poll once a frame or a second: they see the login and go on without the network.
        driver.Step("the scene asks for a match", () =>
            driver.Until("the match request", () => Status == "waiting for a match", maxFrames: 4));
        driver.Step("a match is found", () =>
            driver.UntilWoken("the found room", () => Player.Instance.MatchRoomID == servers.MatchEndpoint.Room, maxFrames: 30));
        driver.Step("the scene leaves the match server", () =>
        {
            driver.Until("the match seen", () => Status == "match found", maxFrames: 2);
            var server = Accepted(logins);
            driver.UntilWoken("the logout", () => server.Received.Any(f => f.Id == MatchHandler.CsLogout), maxFrames: 5);
        });

        Assert.Equal([15, 11, 3], Player.Instance.CurrentSupplyCharaIDs);
        var received = Accepted(logins).Received;
        var start = Assert.Single(received, f => f.Id == MatchHandler.CsMatchStart);
        // Casual (0), then the verified deck's id; the logout comes after it.
        Assert.Equal("0003" + "00" + "00000048", Convert.ToHexString(start.Payload));
        Assert.True(received.ToList().IndexOf(start) < received.ToList().FindIndex(f => f.Id == MatchHandler.CsLogout));
    }
}
