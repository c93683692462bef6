/*
 * Exercises ConstLoader from its version check through the table downloads to the filled
 * registries. The constructor gives a test its own asset server, a clock moved by hand and a list
 * that catches alerts. A test first changes what the server answers, then makes a loader with
 * Loader and calls Load, which hands the load routine to Run to be stepped frame by frame.
 * Afterwards it reads the loader's flags, the requests the server recorded, the alerts and the
 * registries. Changes to the served tables must come before Load, since the routine starts
 * fetching from there.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Assets;

namespace Orvalen.Tests.Models;

public sealed class ConstLoaderTests : IDisposable
{
    /// <summary>
    /// Major 2 and minor 3 give the folder 2_03, for which no tables are served here. The info text
    /// is what the alert must show when the version check refuses this build.
    /// </summary>
    private const string Build203 = """{"androidVersionCode":7,"major":2,"minor":3,"revision":1,"info":"update please","bin_error":"data mismatch"}""";

    /// <summary>
    /// Passed to the host for both of its clock parameters. Run is the one place that moves it, so
    /// game time stands still between loads.
    /// </summary>
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly AssetServer assets = new();
    /// <summary>
    /// Alerts in the order they were shown, so alerts[^1] is the latest. Ok is the action that came
    /// with the alert, or null if it came without one.
    /// </summary>
    private readonly List<(string Title, string Text, Action? Ok)> alerts = [];

    public ConstLoaderTests()
    {
        host = new GameHost(clock, clock);
        SampleMasterData.ServeOn(assets, 1, 0);
        // The hook belongs to the type, not to one loader, so it must be set before a load starts
        // and also serves a test that makes two loaders.
        ConstLoader.ShowAlert = (title, text, ok) => alerts.Add((title, text, ok));
    }

    public void Dispose()
    {
        assets.Dispose();
        host.Dispose();
    }

    /// <summary>A loader on its own object; without a version text it reads the shipped build version record.</summary>
    private ConstLoader Loader(string? versionJson = null) =>
        new SceneObject("ConstLoader").AddComponent(new ConstLoader { VersionJson = versionJson, ServerInfoURL = assets.BaseAddress });

    /// <summary>
    /// Starts the routine, then runs frames until done returns true. The condition is read before
    /// the first frame, so one that already holds after StartRoutine ends the loop at once.
    /// </summary>
    private void Run(ConstLoader loader, System.Collections.IEnumerator routine, Func<bool> done)
    {
        loader.StartRoutine(routine);
        // The limit is measured in real time because the server answers in real time; the manual
        // clock would run out after 1800 quick frames whether or not an answer had come.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the load did not end");
            clock.Advance(1.0 / 60);
            host.RunFrame();
            // Game time moves 1/60 second per frame however long the frame takes, so this pause is
            // what gives the server's answers time to arrive.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The defaults describe a load that succeeds with the sample tables: server version 1.0 and
    /// table version 1. Waiting ends on success and on failure alike, so the caller must assert
    /// which one came. The dv argument is how many minor versions the build may be behind.
    /// </summary>
    private void Load(ConstLoader loader, int lang = Const.LangJpn, int binVer = 1, int major = 1, int minor = 0, int dv = 1) =>
        Run(loader, loader.LoadStart(major, minor, 0, binVer, lang, dv), () => loader.Loaded || loader.Failed);

    /// <summary>
    /// Gives a sample table back as text after one edit. The text is parsed anew on each call, so
    /// the edit stays out of the sample itself. An empty language means the Japanese tables, which
    /// have no folder of their own.
    /// </summary>
    private static string Table(string language, string table, Action<JsonObject> change)
    {
        var json = JsonNode.Parse(SampleMasterData.ReadTable(language, table))!.AsObject();
        change(json);
        return json.ToJsonString();
    }

    /// <summary>
    /// Replaces the answer the constructor registered for this table of build 1.00, in the Japanese
    /// set.
    /// </summary>
    private void ServeTable(string table, string text) => assets.Serve(SampleMasterData.TablePath(1, 0, "", table), SampleMasterData.Compress(text));

    // A card only this test's tables hold, to tell whether the card registry was filled.
    private void ServeMarkedCardTable(int marker) => ServeTable("card", Table("", "card", t =>
        t["Array"]!.AsArray().Add(new JsonObject { ["id"] = marker, ["name"] = "marker" })));

    [Theory]
    [InlineData(Const.LangJpn, "", "灰剣の一閃", "行くよ！")]
    [InlineData(Const.LangTcn, "tcn/", "灰劍一閃", "上吧！")]
    public void TheSampleTablesLoadFromTheBuildsFolderInEitherLanguage(int lang, string folder, string cardName, string startLine)
    {
        var loader = Loader();
        Assert.Equal("1.00.0", loader.BuildVersion!.ToString());
        Load(loader, lang);

        Assert.True(loader.Loaded, "not loaded");
        Assert.False(loader.Failed);
        Assert.Empty(alerts);
        // Each table once, from the language's folder; a few go at once, so they arrive in any order.
        Assert.Equal(loader.ConstSet.Order(), assets.Targets.Select(t => Regex.Match(t, @"^/1_00/bin/" + folder + @"([a-z_]+\.bin)\?\d+$").Groups[1].Value).Order());
        Assert.Equal(cardName, Card.ID(301)!.Name);
        Assert.Equal(startLine, Talk.GetKindSet(3)!.GetStartTalk());
        TalkKindSet.ClearHistory();
    }

    [Fact]
    public void TheSampleTablesHangTogether()
    {
        var loader = Loader();
        Load(loader);
        Assert.True(loader.Loaded);

        // Other tests register cards too: look at the sample's own.
        var cards = JsonNode.Parse(SampleMasterData.ReadTable("", "card"))!["Array"]!.AsArray().Select(r => Card.ID((int)r!["id"]!)!).ToArray();
        var characters = cards.Select(c => c.CharacterID).Where(c => c != 0).Distinct().ToArray();
        Assert.Equal([3, 11, 15], characters.Order());
        // CharaID falls back to the entry of character 0 for a character it does not know, so the
        // id that comes back is compared; a check for null would accept the fallback.
        Assert.All(characters, c => Assert.Equal(c, Library.CharaID(c)!.CharacterId));
        Assert.All(cards, c => Assert.Equal(c.PowerID, Power.ID(c.PowerID).Id));
        Assert.All(ShopItem.All().Where(s => s.Id != 0), s => Assert.NotNull(AvatarPart.ID(s.ItemId)));
        var chapters = QuestChapter.GetQuestChapters(1)!;
        Assert.Equal(3, chapters.Length);
        Assert.All(chapters, c => Assert.NotEqual("", Stage.ID(c.StageId).Name));
        Assert.All(chapters, c => Assert.NotNull(c.Notice));
        Assert.All(Notice.ID(3)!.NoticeTreasures, t => Assert.Equal(t.id, Card.ID(t.id)!.Id));
        Assert.Equal(Const.TrGem, Notice.ID(2)!.NoticeTreasures.Single().tgType);
        Assert.Equal("スターターパック", RealMoneyItem.Index(0, 0).Name);
        Assert.All(characters, c => Assert.NotEqual("", Talk.GetKindSet(c)!.GetStartTalk()));
        TalkKindSet.ClearHistory();
    }

    /// <summary>
    /// Pairs a table with the row type whose public fields its keys must match. A new table is
    /// checked once it is listed here.
    /// </summary>
    public static TheoryData<string, Type> SampleTables => new()
    {
        { "card", typeof(CardParam) }, { "power", typeof(PowerParam) }, { "avatar_part", typeof(AvatarPartParam) },
        { "notice", typeof(NoticeParam) }, { "item", typeof(ItemParam) }, { "talk", typeof(TalkParam) }, { "stage", typeof(StageParam) },
        { "real_money_item", typeof(RealMoneyItemParam) }, { "achievement", typeof(AchievementParam) }, { "shop_item", typeof(ShopItemParam) },
        { "library", typeof(LibraryParam) }, { "quest", typeof(QuestParam) }, { "quest_chapter", typeof(QuestChapterParam) },
    };

    // A misspelt key would be skipped without a word and leave its field at the default.
    [Theory]
    [MemberData(nameof(SampleTables))]
    public void EverySampleRowHasExactlyItsRowTypesKeys(string table, Type row)
    {
        // Both sides are sorted and compared whole, so a missing key fails as surely as an extra
        // one, while the order of keys in a row does not matter.
        var keys = row.GetFields().Select(f => f.Name).Order().ToArray();
        foreach (var language in SampleMasterData.Languages)
            Assert.All(JsonNode.Parse(SampleMasterData.ReadTable(language, table))!["Array"]!.AsArray(),
                r => Assert.Equal(keys, r!.AsObject().Select(p => p.Key).Order()));
    }

    /// <summary>
    /// The build is 2.03. Against server 2.5 a lag of 2 passes, since 5 - 2 = 3, and a lag of 1
    /// fails, since 4 is above 3. A server minor below the build's passes too. Another major is
    /// refused in both directions, whatever lag is allowed.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2, true)]
    [InlineData(2, 5, 1, false)]
    [InlineData(2, 3, 0, true)]
    [InlineData(2, 4, 0, false)]
    [InlineData(2, 1, 0, true)]
    [InlineData(3, 1, 0, false)]
    [InlineData(1, 9, 9, false)]
    public void TheBuildMayLagTheServersMinorByTheAllowedVersions(int major, int minor, int dv, bool passes)
    {
        var loader = Loader(Build203);
        Load(loader, major: major, minor: minor, dv: dv, binVer: 99);

        Assert.Equal(passes, loader.BuildVerOK);
        // A build that passes still ends in Failed, because no tables are served for 2.03. The
        // request that reached the server is the proof that the check let it through.
        if (passes)
        {
            Assert.NotEmpty(assets.Targets);
            return;
        }
        Assert.True(loader.Failed);
        Assert.Empty(assets.Targets);
        var alert = Assert.Single(alerts);
        Assert.Equal(("Alert", "update please"), (alert.Title, alert.Text));
        Assert.NotNull(alert.Ok);
    }

    /// <summary>
    /// The server announces 2.4, which build 2.03 may use with a lag of 1. The paths must then
    /// still say 2_03, not 2_04.
    /// </summary>
    [Fact]
    public void TheFolderIsNamedAfterTheBuildNotTheAnnouncedVersion()
    {
        var loader = Loader(Build203);
        Load(loader, major: 2, minor: 4, dv: 1, binVer: 99);
        // The first table is not there; only those started with it are asked, all from the build's folder.
        Assert.Contains(assets.Targets, t => t.StartsWith("/2_03/bin/card.bin?", StringComparison.Ordinal));
        Assert.All(assets.Targets, t => Assert.StartsWith("/2_03/bin/", t));
        Assert.InRange(assets.Targets.Count, 1, Http.FetchesAtOnce);
    }

    [Fact]
    public void OneTableAtAnotherVersionFillsNoRegistry()
    {
        // The card table itself is good, so card 9701 would show up if registries were filled
        // before the versions of all tables had been compared.
        ServeMarkedCardTable(9701);
        ServeTable("quest_chapter", Table("", "quest_chapter", t => t["Version"] = 2));
        var loader = Loader();
        Load(loader);

        Assert.False(loader.Loaded);
        Assert.True(loader.Failed);
        // The table with the other version downloads normally, so the full set is requested before
        // the load fails.
        Assert.Equal(ConstLoader.Num, assets.Targets.Count);
        Assert.NotEqual(9701, Card.ID(9701)?.Id);
        var alert = Assert.Single(alerts);
        Assert.Equal(loader.BuildVersion!.bin_error, alert.Text);
        // A version mismatch comes without an OK action, unlike a failed download, which offers
        // another try.
        Assert.Null(alert.Ok);
    }

    /// <summary>
    /// Requests go out in the order card, power, avatar_part, notice, item, talk, so a failure at
    /// talk means at least 6 of them. The stage and quest answers unpack well and fail when their
    /// JSON is read, which comes after the downloads, so those two cases expect exactly Num
    /// requests.
    /// </summary>
    public static TheoryData<string, string, AssetResponse, int> BrokenTables => new()
    {
        // table, how it is broken, the fewest requests: the broken table and every one before it (tables go a
        // few at a time, so those already on their way when it fails may be asked too)
        { "power", "missing", AssetResponse.NotFound, 2 },
        { "avatar_part", "server error", AssetResponse.Text("oops", 500), 3 },
        { "talk", "not a zlib stream", new AssetResponse(200, "{\"Version\":1}"u8.ToArray()), 6 },
        { "notice", "not UTF-8 text", new AssetResponse(200, Zlib([0xC3, 0x28, 0xFF])), 4 },
        { "stage", "not JSON", new AssetResponse(200, SampleMasterData.Compress("<html>busy</html>")), ConstLoader.Num },
        { "quest", "a mistyped key", new AssetResponse(200, SampleMasterData.Compress("""{"Version":"one","Array":[]}""")), ConstLoader.Num },
    };

    /// <summary>
    /// Packs raw bytes into a valid zlib stream, so that a case gets past unpacking and fails on
    /// the text.
    /// </summary>
    private static byte[] Zlib(byte[] raw)
    {
        using var output = new MemoryStream();
        // The inner stream must be closed before the bytes are taken, because it writes its last
        // data and checksum on closing. Leaving the output open keeps it readable afterwards.
        using (var zlib = new System.IO.Compression.ZLibStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(raw);
        return output.ToArray();
    }

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableFailsTheLoadAndFillsNothing(string table, string _, AssetResponse answer, int requests)
    {
        ServeMarkedCardTable(9702);
        assets.Serve(SampleMasterData.TablePath(1, 0, "", table), answer);
        var loader = Loader();
        Load(loader);

        Assert.True(loader.Failed);
        Assert.False(loader.Loaded);
        Assert.InRange(assets.Targets.Count, requests, ConstLoader.Num);
        Assert.NotEqual(9702, Card.ID(9702)?.Id);
        var alert = Assert.Single(alerts);
        Assert.Equal(ConstLoader.LoadFailedText, alert.Text);
        Assert.NotNull(alert.Ok);
    }

    [Fact]
    public void TheTablesComeAFewAtATimeOverAsManyConnectionsAndFillEveryRegistry()
    {
        ServeMarkedCardTable(9703);
        // Long enough that the tables started together are all held at once.
        assets.AnswerDelay = TimeSpan.FromMilliseconds(50);
        var loader = Loader();
        Load(loader);

        Assert.True(loader.Loaded);
        Assert.Equal(ConstLoader.Num, assets.Targets.Count);
        Assert.Equal(9703, Card.ID(9703)?.Id);
        // The peak must equal the limit exactly: a lower one would mean the tables go out more
        // slowly than allowed. Open connections have just an upper bound.
        Assert.Equal(Http.FetchesAtOnce, assets.MostAnsweredAtOnce);
        Assert.InRange(assets.MostOpenConnections, 1, Http.FetchesAtOnce);
        // Every request carries the same query, which keeps caches from answering.
        var queries = assets.Targets.Select(t => t.Split('?')[1]).Distinct().ToList();
        Assert.Matches("^[0-9]+$", Assert.Single(queries));
    }

    [Fact]
    public void AnUnreachableServerFailsAtTheFirstTable()
    {
        // Starting a server and closing it again yields a well-formed address where nothing
        // answers.
        var gone = new AssetServer();
        var address = gone.BaseAddress;
        gone.Dispose();
        var loader = new SceneObject("ConstLoader").AddComponent(new ConstLoader { ServerInfoURL = address });
        Load(loader);
        Assert.True(loader.Failed);
        // Several tables may be under way when the connection fails, yet one alert is expected for
        // the whole load.
        Assert.Equal(ConstLoader.LoadFailedText, Assert.Single(alerts).Text);
    }

    [Fact]
    public void OkTriesAgainABoundedNumberOfTimes()
    {
        var path = SampleMasterData.TablePath(1, 0, "", "item");
        assets.Serve(path, AssetResponse.NotFound);
        var loader = Loader();
        Load(loader);
        // The first Load counts as attempt 1 and each OK adds one attempt and one alert. With a
        // limit of 3, OK would be pressed twice and three alerts would be listed.
        for (int attempt = 2; attempt <= ConstLoader.MaxLoadAttempts; attempt++)
        {
            // Failed is still set from the attempt before, so OK has to clear it while the routine
            // is being started; otherwise the wait would end at once and the alert count would be
            // one short.
            Run(loader, Retry(alerts[^1].Ok!), () => loader.Failed);
            Assert.Equal(attempt, alerts.Count);
        }
        Assert.Equal(ConstLoader.LoadGaveUpText, alerts[^1].Text);

        // Before giving up, a retry that finds the tables loads them.
        alerts.Clear();
        // A fresh loader is needed because the first has used up its attempts. It fails once on
        // the missing item table before that table is put back.
        var next = Loader();
        Load(next);
        assets.Serve(path, SampleMasterData.Compress(SampleMasterData.ReadTable("", "item")));
        Run(next, Retry(alerts[^1].Ok!), () => next.Loaded || next.Failed);
        Assert.True(next.Loaded);
    }

    // Presses OK from inside a routine, where the alert panel would run it: on the main thread, in a frame.
    private static System.Collections.IEnumerator Retry(Action ok)
    {
        ok();
        yield break;
    }

    [Theory]
    [InlineData(2, 5, 1, "2.05.1")]
    [InlineData(2, 12, 1, "2.12.1")]
    [InlineData(10, 0, 3, "10.00.3")]
    public void TheBuildNumberHasATwoDigitMinor(int major, int minor, int revision, string shown)
    {
        // The text leaves out the info, bin_error and androidVersionCode keys, so a record must
        // also load without them.
        var record = ConstLoader.VersionData.LoadVersionData($$"""{"major":{{major}},"minor":{{minor}},"revision":{{revision}}}""")!;
        Assert.Equal(shown, record.ToString());
        Assert.Equal((major, minor), (record.Major, record.Minor));
    }

    [Fact]
    public void AnUnreadableBuildVersionRecordBlocksTheLoad()
    {
        var loader = Loader("not json");
        // Unreadable text leaves the record null instead of throwing, and the load then stops at
        // the version check with no request sent.
        Assert.Null(loader.BuildVersion);
        Load(loader);
        Assert.False(loader.BuildVerOK);
        Assert.True(loader.Failed);
        Assert.Empty(assets.Targets);
    }
}
