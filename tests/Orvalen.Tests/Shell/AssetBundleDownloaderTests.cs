/*
 * Runs the asset bundle update against a loopback HTTP server and checks what reaches the
 * preferences, the disk cache, the pools and the sound hand-off. The constructor serves the sample
 * bundles, a test replaces the routes it wants to break, and a Start builds a host whose
 * downloader points at that server and at the test's temp folder. Starts made in one test share
 * the folder, the server and the recording lists, so a later one finds the hashes and bundles an
 * earlier one stored. A failed update does not end its routine: it waits on a retry alert, which a
 * test sees in the alerts list and answers by calling the recorded Retry.
 */
using System.Diagnostics;
using System.Text;
using Orvalen.Engine;
using Orvalen.Shell;
using Orvalen.StandIn.Assets;
using Orvalen.Tests.Models;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Shell;

// Each start of the app is a host of its own, with its own pools, material pool and seams.
public sealed class AssetBundleDownloaderTests : IDisposable
{
    /// <summary>The stand-in's bundles for the sample master data.</summary>
    internal static readonly Lazy<StandInBundles> Generated = new(() => StandInBundles.Sample);

    /// <summary>
    /// Has no leading slash, because the server's base address joined directly to it must equal the
    /// address handed to the sound player.
    /// </summary>
    private const string Folder = "1_00/Android/AssetBundles/";

    // Frames a download may take: they run at once while HTTP answers on its own threads, so the bound is wide
    // (about a minute of frames); only a failing run comes near it.
    private const int MaxFrames = 100_000_000;

    /// <summary>
    /// Holds the preferences and, under "bundles", the cache. xUnit builds a new instance of this
    /// class for each test case, so a case begins with nothing stored and only the starts inside it
    /// share state.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-downloader-").FullName;
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// A first entry is the sign that the update has stopped on a failure. Retry is the
    /// downloader's own callback and resumes the same routine.
    /// </summary>
    private readonly List<(string Message, Action Retry)> alerts = [];
    /// <summary>
    /// One entry for each hand-off, gathered over all starts of a test, so the count shows whether
    /// a start handed its sounds over twice.
    /// </summary>
    private readonly List<(string Url, ABHashSet[] Sets)> sounds = [];

    public AssetBundleDownloaderTests()
    {
        // The version 1, 0 has to agree with the 1_00 in Folder, or the downloader would ask for
        // paths that have no route.
        Generated.Value.ServeOn((path, bytes) => server.Serve(path, bytes), 1, 0);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The test order matters when a path fits two categories: other/avatarparts_x is Other, while
    /// sprite/avatarparts_icons is AvatarParts although it lies under sprite/. Matching is
    /// case-sensitive, and a path that fits no other category becomes Sprite, as BGM/ovbgm1 and
    /// Other/x show.
    /// </summary>
    [Theory]
    [InlineData("bgm/ovbgm1", "Sound")]
    [InlineData("se/beep1", "Sound")]
    [InlineData("house/chair", "Sound")]
    [InlineData("other/avatarparts_x", "Other")]
    [InlineData("avatarparts/hair", "AvatarParts")]
    [InlineData("sprite/icons_hair", "Sprite")]
    [InlineData("BGM/ovbgm1", "Sprite")]
    [InlineData("Other/x", "Sprite")]
    [InlineData("sprite/avatarparts_icons", "AvatarParts")]
    public void PathsAreSortedBySubstringsInOrder(string path, string category) =>
        Assert.Equal(category, AssetBundleDownloader.CategoryOf(path).ToString());

    [Fact]
    public void TheListKeepsSafeLinesOnlyAndReadsTwoPiecesOfEach()
    {
        // Mixed case on purpose: the hash must be accepted as hexadecimal in either case and kept
        // as written in hashText. The lines below fail for one reason each, such as a parent step,
        // a rooted path, a backslash, a drive letter, a dot segment, a space, or a hash that is
        // too short or not hexadecimal.
        const string hash = "0123456789abcdef0123456789ABCDEF";
        var text = string.Join('\n',
            "se/beep1," + hash,
            "no comma here",
            "",
            "sprite/a," + hash + ",extra,pieces",
            "../secret," + hash,
            "/abs," + hash,
            "a\\b," + hash,
            "c:/x," + hash,
            "sprite/./x," + hash,
            "sprite/ok name," + hash,
            "sprite/short,0123",
            "sprite/nothex," + new string('g', 32),
            "avatarparts/hair.bundle," + hash) + "\n";
        var list = HashList.Parse(text);
        Assert.Equal(["se/beep1", "sprite/a", "avatarparts/hair.bundle"], list.Entries.Select(e => e.Path));
        Assert.Equal(8, list.Rejected.Count);
        // The name is the last path segment without its extension, so avatarparts/hair.bundle
        // gives hair, while path keeps the full text used for requests and storage.
        var set = new ABHashSet(list.Entries[2].Path, list.Entries[2].HashText);
        Assert.Equal(("avatarparts/hair.bundle", "hair", hash), (set.path, set.name, set.hashText));
        Assert.Equal(BundleHash.Parse(hash), set.hash);
    }

    /// <summary>
    /// Both conditions must hold to skip a fetch: the stored text equals the listed one exactly,
    /// and the cache has the bundle. A stored AB against a listed ab counts as different, so a mere
    /// change of case in the list causes a new download.
    /// </summary>
    [Theory]
    [InlineData(null, "ab", true, true)]
    [InlineData("ab", "ab", true, false)]
    [InlineData("ab", "ab", false, true)]
    [InlineData("cd", "ab", true, true)]
    [InlineData("AB", "ab", true, true)]
    [InlineData(null, "ab", false, true)]
    public void ABundleIsFetchedUnlessItsStoredHashMatchesAndTheCacheHoldsIt(string? stored, string listed, bool cached, bool fetch) =>
        Assert.Equal(fetch, AssetBundleDownloader.MustFetch(stored, listed, cached));

    /// <summary>
    /// The later frames take one entry more than the first. For 200 entries that gives 65 + 66 + 66
    /// = 197, which leaves 3 for the fourth frame; for 66 entries the second frame gets just one.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(65, new[] { 65 })]
    [InlineData(66, new[] { 65, 1 })]
    [InlineData(131, new[] { 65, 66 })]
    [InlineData(200, new[] { 65, 66, 66, 3 })]
    public void ALoopHandles65EntriesInItsFirstFrameAnd66InEachLaterOne(int entries, int[] perFrame)
    {
        var frames = new List<int> { 0 };
        int counter = 0;
        for (int i = 0; i < entries; i++)
        {
            // A true from Pace means the frame ends before this entry is handled, so a new group
            // is opened first and the entry is counted there. The counter carries over between
            // calls and must start at 0.
            if (AssetBundleDownloader.Pace(ref counter)) frames.Add(0);
            frames[^1]++;
        }
        Assert.Equal(perFrame, frames);
    }

    /// <summary>
    /// The minor number is padded, 5 becoming 05, and the server address must already end in a
    /// slash because none is added.
    /// </summary>
    [Fact]
    public void TheFolderAddressNamesTheBuildWithTwoMinorDigits() =>
        Assert.Equal("http://h/1_05/Android/AssetBundles/", AssetBundleDownloader.FolderAddress("http://h/", 1, 5));

    /// <summary>One start of the app: a host with the persistent pools, and the downloader run to its end.</summary>
    private sealed class Start : IDisposable
    {
        private readonly ManualClock clock = new();

        public Start(AssetBundleDownloaderTests test, bool withOverlay = false)
        {
            // The host has to exist before the seams are set and the scene objects are made, since
            // these belong to a host and not to the process.
            Host = new GameHost(clock, clock);
            Driver = new FrameDriver(Host, clock, 0.02);
            // This start's client: the alerts and the sound hand-off are recorded by the test.
            AssetBundleDownloader.ShowRetryAlert = (message, retry) => test.alerts.Add((message, retry));
            AssetBundleDownloader.SoundHandOff = (url, sets) => test.sounds.Add((url, sets));
            var root = new SceneObject("MainController");
            Sprites = root.AddComponent<SpriteManager>();
            Parts = root.AddComponent<AvatarPartsManager>();
            Other = root.AddComponent<OVAssetBundleManager>();
            Fonts = root.AddComponent<OVLocalizationBundlesManager>();
            if (withOverlay) Overlay = new SceneObject("Loading").AddComponent<Loading>();
            Downloader = new SceneObject("AssetBundleDownloader").AddComponent<AssetBundleDownloader>();
            Downloader.ServerInfoURL = test.server.BaseAddress;
            Downloader.Cache = new BundleCache(Path.Combine(test.folder, "bundles"));
            Downloader.Store = new Preferences(test.folder);
            // Lets the added components start. The sprite pool, for one, can be reached through
            // its Instance only after a frame has run, so an update begun earlier would not find
            // it.
            Host.RunFrame();
        }

        public GameHost Host { get; }
        public FrameDriver Driver { get; }
        public SpriteManager Sprites { get; }
        public AvatarPartsManager Parts { get; }
        public OVAssetBundleManager Other { get; }
        public OVLocalizationBundlesManager Fonts { get; }
        public Loading? Overlay { get; }
        public AssetBundleDownloader Downloader { get; }
        public Routine? Running { get; private set; }

        /// <summary>
        /// Can be called again on the same start to run a second update. Running then refers to the
        /// new routine, and RunUntil follows that one.
        /// </summary>
        public void Begin() => Running = Downloader.StartRoutine(Downloader.AssetsDownLoad(Overlay));

        /// <summary>Runs frames until the update ends or <paramref name="until"/> holds.</summary>
        /// <remarks>
        /// The update waits on HTTP, which no game time hurries or hinders: frames run at once, bounded by count
        /// (a retry without a panel waits its 5 s, 250 frames here).
        /// </remarks>
        public void RunUntil(Func<bool>? until = null)
        {
            // The condition is checked along with the routine's end, so a caller waiting for an
            // alert must itself assert that the routine is still running.
            Driver.Until("the asset update", () => Running!.IsDone || until?.Invoke() == true, MaxFrames);
            // An exception inside the routine also ends it, and without this check a crashed
            // update would pass for a finished one.
            Assert.Null(Running!.Error);
        }

        public void RunToEnd()
        {
            Begin();
            RunUntil();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Counts requests, not distinct bundles, and runs on over all starts of the test. Tests
    /// therefore take the number before a step and compare afterwards; the hash list is left out
    /// because a start asks for it even when no bundle is due.
    /// </summary>
    private int BundleRequests() => server.Targets.Count(t => !t.EndsWith(AssetBundleDownloader.HashListName, StringComparison.Ordinal));

    [Fact]
    public void AFirstStartFetchesEverythingAndFillsThePoolsAndASecondFetchesNothing()
    {
        using (var first = new Start(this, withOverlay: true))
        {
            first.RunToEnd();
            // One request for each bundle also shows that filling the pools reads the cache: a
            // load step going to the network would raise the count.
            Assert.Equal(Generated.Value.Bundles.Count, BundleRequests());
            Assert.Empty(alerts);
            Assert.Equal(Generated.Value.Bundles.Count, first.Overlay!.DownLoadCountMax);
            Assert.Equal(first.Overlay.DownLoadCountMax, first.Overlay.DownLoadCount);

            Assert.NotNull(first.Sprites.GetSprite("icon_hair_a001"));
            Assert.NotNull(first.Sprites.GetSprite("frame"));
            var copy = first.Parts.CreateAvatarParts("hair_a001_p70");
            Assert.NotNull(copy?.Sprite);
            Assert.Equal(Color.White, copy!.Color);
            Assert.True(OVMaterial.GetInstance().HasData("framemat"));
            Assert.True(OVMaterial.GetInstance().HasData(StandInBundles.PartMaterial));
            Assert.Equal(Looks.MaskPremultiplied, OVMaterial.GetInstance().GetData("framemat").ShaderName);
            Assert.True(OVMaterial.GetInstance().HasMask("frameAlpha"));
            Assert.Equal(1, first.Other.Count);

            var (url, sets) = Assert.Single(sounds);
            Assert.Equal(server.BaseAddress + Folder, url);
            Assert.Equal(18 + 47, sets.Length);
            Assert.Contains(sets, s => s is { path: "se/cardsearch", name: "cardsearch" });
            // A new object on the same folder has to read what was saved, so the check covers the
            // stored file and not just the downloader's memory.
            var store = new Preferences(folder);
            foreach (var line in Generated.Value.HashListText.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var (path, hash) = (line.Split(',')[0], line.Split(',')[1]);
                Assert.Equal(hash, store.GetString(AssetBundleDownloader.HashPreferencePrefix + path));
                // The hash is kept under the prefixed key only; the bare path must stay free.
                Assert.False(store.HasKey(path));
            }
        }

        int before = BundleRequests();
        using var second = new Start(this, withOverlay: true);
        second.RunToEnd();
        Assert.Equal(before, BundleRequests());
        // With every hash matching and every bundle cached there is nothing to count, yet the
        // pools below must still be filled from the cache.
        Assert.Equal(0, second.Overlay!.DownLoadCountMax);
        Assert.NotNull(second.Sprites.GetSprite("icon_hair_a001"));
        Assert.NotNull(second.Parts.CreateAvatarParts("body_a000_p59"));
        // A start of the app is its own client: its sound player takes the bundles once, as the first one did.
        Assert.Equal(2, sounds.Count);
        Assert.Equal(sounds[0].Sets.Select(s => s.path), sounds[1].Sets.Select(s => s.path));
        // A second update within the same start must not hand the sounds over again, so the count
        // stays at 2.
        second.Begin();
        second.RunUntil();
        Assert.Equal(2, sounds.Count);
    }

    [Fact]
    public void AChangedBundleIsFetchedAgainAndSoIsOneMissingFromTheCache()
    {
        using (var first = new Start(this)) first.RunToEnd();

        var changed = new BundleWriter("frame2").AddText("x", "changed").ToArray();
        // The list must carry the new bundle's hash, because the choice to fetch is made by
        // comparing the stored hash with the listed one. Serving new bytes under the old hash
        // would change nothing for this start.
        var lines = Generated.Value.HashListText.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.StartsWith("other/", StringComparison.Ordinal) ? "other/standin_info," + BundleHash.Of(changed) : l);
        server.ServeText(Folder + AssetBundleDownloader.HashListName, string.Join('\n', lines) + "\n");
        server.Serve(Folder + "other/standin_info", changed);
        int before = server.RequestsFor(Folder + "other/standin_info");
        using (var second = new Start(this))
        {
            second.RunToEnd();
            Assert.Equal(before + 1, server.RequestsFor(Folder + "other/standin_info"));
        }

        // The stored hash still matches, but the cache lost its copy.
        new BundleCache(Path.Combine(folder, "bundles")).Clear();
        // Taken after the second start, so that only the third start's requests count as new. They
        // must equal the number of bundles, since each stored hash now stands for a copy that is
        // gone.
        int all = BundleRequests();
        using var third = new Start(this);
        third.RunToEnd();
        Assert.Equal(all + Generated.Value.Bundles.Count, BundleRequests());
    }

    /// <summary>
    /// Each case builds its response from the good bytes. The first has the right length, so only
    /// the hash can reveal it; the second stops halfway through the body.
    /// </summary>
    public static TheoryData<string, Func<byte[], LoopbackResponse>> BrokenBundles => new()
    {
        { "bytes that do not match the hash", good =>
            {
                // Works on a clone because the good array belongs to the shared sample, is hashed
                // by the test and is served again for the retry.
                var bad = (byte[])good.Clone();
                bad[^10] ^= 0xFF;
                return new LoopbackResponse { Body = bad };
            }
        },
        { "a connection dropped mid-bundle", good => new LoopbackResponse { Body = good, CloseAfterBytes = good.Length / 2 } },
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void ABrokenDownloadIsRefusedStoresNothingAndTheRetryRepeatsOnlyIt(string what, Func<byte[], LoopbackResponse> breakIt)
    {
        var good = Generated.Value.Bundles.Single(b => b.Path == "sprite/ui_frame").Bytes;
        server.Route(Folder + "sprite/ui_frame", breakIt(good));

        using var start = new Start(this, withOverlay: true);
        start.Begin();
        start.RunUntil(() => alerts.Count > 0);
        // The routine must be waiting on the alert, not finished: the retry below continues it,
        // and a finished one could not be resumed.
        Assert.False(start.Running!.IsDone, what);
        var store = start.Downloader.Store;
        // Neither the hash nor the cached copy may exist after a refusal. If both did, the next
        // start would skip the fetch and keep using the broken bundle.
        Assert.False(store.HasKey(AssetBundleDownloader.HashPreferencePrefix + "sprite/ui_frame"));
        Assert.False(start.Downloader.Cache.IsCached("sprite/ui_frame", new ABHashSet("sprite/ui_frame", BundleHash.Of(good).ToString()).hash));
        // The other bundles are stored in spite of the failure, which is why the retry has just
        // one left to fetch and the overlay count stands one short of its maximum.
        Assert.True(store.HasKey(AssetBundleDownloader.HashPreferencePrefix + "sprite/icons_hair"));
        Assert.Equal(start.Overlay!.DownLoadCountMax - 1, start.Overlay.DownLoadCount);
        Assert.Null(start.Sprites.GetSprite("frame"));

        // The good route must be back before Retry is called, or the repeated fetch would fail
        // again and raise a second alert.
        server.Serve(Folder + "sprite/ui_frame", good);
        int before = BundleRequests();
        alerts[0].Retry();
        start.RunUntil();
        Assert.Single(alerts);
        // Only the refused bundle goes over the network again; the load steps read the cache.
        Assert.Equal(before + 1, BundleRequests());
        Assert.True(store.HasKey(AssetBundleDownloader.HashPreferencePrefix + "sprite/ui_frame"));
        Assert.Equal(start.Overlay.DownLoadCountMax, start.Overlay.DownLoadCount);
        Assert.NotNull(start.Sprites.GetSprite("frame"));
    }

    /// <summary>
    /// Only a full group of eight fails as a whole; bundles left over after the last full group
    /// drop out singly. With 13 bundles, losing number 2 costs 0 to 7, while losing number 10 costs
    /// just that one because 8 to 12 are left over. With 16, number 15 lies in the second full
    /// group, so 8 to 15 are lost.
    /// </summary>
    [Theory]
    [InlineData(13, 2, new[] { 8, 9, 10, 11, 12 }, 8)]
    [InlineData(13, 10, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12 }, 0)]
    [InlineData(7, 2, new[] { 0, 1, 3, 4, 5, 6 }, 0)]
    [InlineData(16, 15, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 0)]
    public void SpriteBundlesAreReadInGroupsOfEightAndAMissingOneDropsItsWholeGroup(int count, int missing, int[] read, int firstDup)
    {
        using var start = new Start(this);
        var downloader = start.Downloader;
        // LoadSprite runs here without the update before it, so the address and the bundle list
        // that it reads are set by hand.
        downloader.assetBundleURL = server.BaseAddress + "sprites/";
        for (int i = 0; i < count; i++)
        {
            var picture = Placeholders.Texture("t" + i, 2, 2);
            var bytes = new BundleWriter("b" + i).AddTexture("t" + i, picture.EncodeToPng())
                .AddSprite("s" + i, new SpriteDescription("t" + i, 0, 0, 2, 2, new System.Numerics.Vector2(0.5f)))
                .AddSprite("dup", new SpriteDescription("t" + i, 0, 0, 1, 1, new System.Numerics.Vector2(0.5f)))
                .ToArray();
            // The missing bundle is still listed below but has no route, so the loader asks for it
            // and fails.
            if (i != missing) server.Serve("sprites/b" + i, bytes);
            downloader.SpriteABList.Add(new ABHashSet("b" + i, BundleHash.Of(bytes).ToString()));
        }
        var routine = downloader.StartRoutine(downloader.LoadSprite());
        start.Driver.Until("the sprite bundles", () => routine.IsDone, MaxFrames, seconds: 0);
        Assert.Equal(read, Enumerable.Range(0, count).Where(i => start.Sprites.GetSprite("s" + i) != null));
        // Each bundle carries a sprite named dup, and the earliest pooled one answers. Its texture
        // therefore tells which bundle was read first: t8 when the first group was lost, t0
        // otherwise.
        Assert.Equal("t" + firstDup, start.Sprites.GetSprite("dup")!.Texture.Name);
    }

    [Fact]
    public void ManyBundlesFromASlowServerComeAFewAtATimeOverAsManyConnectionsAndABadOneIsStillRefused()
    {
        const int count = 200;
        using var assets = new AssetServer();
        var bundles = Enumerable.Range(0, count)
            .Select(i => (Path: $"other/b{i:D3}", Bytes: new BundleWriter($"b{i:D3}").AddText($"t{i:D3}", "text " + i).ToArray()))
            .ToList();
        var (badPath, badBytes) = bundles[137];
        // Reversing keeps the length and changes the content, so the bad bundle arrives complete
        // and is refused by its hash.
        foreach (var (path, bytes) in bundles)
            assets.Serve(Folder + path, path == badPath ? [.. bytes.Reverse()] : bytes);
        // The list holds the hashes of the good bytes, including those of the bad bundle, so the
        // same list stays valid for the retry.
        assets.Serve(Folder + AssetBundleDownloader.HashListName,
            Encoding.UTF8.GetBytes(string.Concat(bundles.Select(b => $"{b.Path},{BundleHash.Of(b.Bytes)}\n"))));
        // Without a delay the answers could finish before the requests overlap, and the peak
        // measured below might not reach the limit.
        assets.AnswerDelay = TimeSpan.FromMilliseconds(20);

        using var start = new Start(this);
        // Replaces the address set by the Start constructor, and has to do so before Begin.
        start.Downloader.ServerInfoURL = assets.BaseAddress;
        start.Begin();
        start.RunUntil(() => alerts.Count > 0);

        int Requested() => assets.Targets.Count(t => !t.EndsWith(AssetBundleDownloader.HashListName, StringComparison.Ordinal));
        // Every bundle was asked for exactly once: the refused one neither stopped the rest nor
        // was repeated without the user's retry.
        Assert.Equal(count, Requested());
        // One after another, each bundle would wait its 20 ms alone; here as many wait at once as there are connections.
        Assert.Equal(Http.FetchesAtOnce, assets.MostAnsweredAtOnce);
        Assert.InRange(assets.MostOpenConnections, 1, Http.FetchesAtOnce);
        var store = start.Downloader.Store;
        foreach (var (path, bytes) in bundles)
        {
            var kept = path != badPath;
            // The path is part of both tuples only so that a failure names the bundle concerned.
            Assert.Equal((path, kept, kept), (path, start.Downloader.Cache.IsCached(path, BundleHash.Of(bytes)), store.HasKey(AssetBundleDownloader.HashPreferencePrefix + path)));
        }

        assets.Serve(Folder + badPath, badBytes);
        alerts[0].Retry();
        start.RunUntil();
        Assert.Single(alerts);
        Assert.Equal(count + 1, Requested());
        Assert.True(start.Downloader.Cache.IsCached(badPath, BundleHash.Of(badBytes)));
        Assert.Equal(count, start.Other.Count);
        Assert.InRange(assets.MostOpenConnections, 1, Http.FetchesAtOnce);
    }

    [Fact]
    public void TheStandInsAssetServerServesEverythingTheUpdateNeeds()
    {
        using var servers = new Orvalen.StandIn.StandInServers();
        using var start = new Start(this);
        start.Downloader.ServerInfoURL = servers.Assets.BaseAddress;
        start.RunToEnd();
        Assert.Empty(alerts);
        Assert.Equal(Generated.Value.Bundles.Count, servers.Assets.Targets.Count(t => !t.EndsWith(AssetBundleDownloader.HashListName, StringComparison.Ordinal)));
        foreach (var name in new[] { "hair_a002_p18", "eyes_a002_p40", "acce_a002_p82", "shoes_a001_p20" })
            Assert.NotNull(start.Parts.CreateAvatarParts(name));
        Assert.NotNull(start.Sprites.GetSprite("icon_#e1c3a5"));
        Assert.Equal(18 + 47, Assert.Single(sounds).Sets.Length);
    }

    /// <summary>
    /// The empty and HTML cases are given no error status, so the update has to notice that the
    /// text yields no entry. The last case announces 100 bytes and closes after 10.
    /// </summary>
    public static TheoryData<string, LoopbackResponse> BrokenLists => new()
    {
        { "not found", LoopbackResponse.Text("missing", 404) },
        { "server error", LoopbackResponse.Text("", 500) },
        { "empty", LoopbackResponse.Text("") },
        { "no list at all", LoopbackResponse.Text("<html><body>Service Unavailable</body></html>\n") },
        { "cut short", new LoopbackResponse { Body = new byte[100], CloseAfterBytes = 10 } },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void ABrokenHashListIsReportedAndTheRetryFetchesItAgain(string what, LoopbackResponse response)
    {
        server.Route(Folder + AssetBundleDownloader.HashListName, response);
        using var start = new Start(this);
        start.Begin();
        start.RunUntil(() => alerts.Count > 0);
        Assert.False(start.Running!.IsDone, what);
        // Without a list there is nothing to compare or hand over, so no bundle may be requested
        // and the sound player must not be called with an empty set.
        Assert.Equal(0, BundleRequests());
        Assert.Empty(sounds);

        // Puts the real list back before the retry, which has to fetch it anew and then carry the
        // same routine through to the filled pools.
        server.Serve(Folder + AssetBundleDownloader.HashListName, Encoding.UTF8.GetBytes(Generated.Value.HashListText));
        alerts[0].Retry();
        start.RunUntil();
        Assert.Single(alerts);
        Assert.NotNull(start.Sprites.GetSprite("frame"));
    }
}
