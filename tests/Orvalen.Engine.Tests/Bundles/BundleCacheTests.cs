/*
 * Tests BundleCache against a loopback HTTP server and a temporary folder, so that downloads,
 * stored files and request counts can all be observed. Publish serves a bundle and returns its
 * hash, NewCache waits for the stored index to load, and Request waits for the outcome. Failures
 * arrive as text in request.Error with a null Bundle, not as exceptions. The server's RequestCount
 * tells a cache hit from a download, and gated responses hold downloads open where a test needs
 * them to overlap.
 */
using Orvalen.TestSupport;

namespace Orvalen.Engine.Tests.Bundles;

public sealed class BundleCacheTests : IDisposable
{
    /// <summary>
    /// Only an upper limit that turns a hang into a failure; no test waits this long when things
    /// work.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);
    private readonly LoopbackHttpServer server = new();
    private readonly HttpService http = new();
    private readonly string root = Directory.CreateTempSubdirectory("orvalen-cache-").FullName;
    /// <summary>
    /// Lies below the temporary root and doesn't exist at first, so tests can look at it, fill it
    /// or move it away while Dispose still removes everything.
    /// </summary>
    private string Folder => Path.Combine(root, "bundles");
    private string Address => server.Url("1_05/Android/AssetBundles/");

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The index loads in the background after construction, so tests wait here before they ask
    /// what is cached.
    /// </summary>
    private async Task<BundleCache> NewCache()
    {
        var cache = new BundleCache(Folder, http);
        await cache.Loaded.WaitAsync(patience);
        Assert.True(cache.IsReady);
        return cache;
    }

    /// <summary>
    /// The hash is taken from the very bytes that are served, so a request with it passes the
    /// check. Publishing a path again replaces what the server answers there.
    /// </summary>
    private BundleHash Publish(string path, BundleWriter writer)
    {
        var bytes = writer.ToArray();
        server.Serve("1_05/Android/AssetBundles/" + path, bytes);
        return BundleHash.Of(bytes);
    }

    private async Task<BundleRequest> Request(BundleCache cache, string path, BundleHash hash)
    {
        var request = cache.Request(Address, path, hash);
        // Completion ends normally for failed requests too, which lets the same helper serve the
        // tests that expect an error.
        await request.Completion.WaitAsync(patience);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public async Task A_miss_downloads_and_a_hit_asks_the_server_nothing()
    {
        var hash = Publish("se/dice", BundleFixtures.Sound("dice"));
        var cache = await NewCache();
        Assert.False(cache.IsCached("se/dice", hash));

        var first = await Request(cache, "se/dice", hash);
        var second = await Request(cache, "se/dice", hash);

        Assert.Null(first.Error);
        Assert.Equal("dice", first.Bundle!.Name);
        Assert.NotNull(second.Bundle);
        Assert.True(cache.IsCached("se/dice", hash));
        // Two requests but one arrival at the server: the second was answered from the stored
        // file, which is named after the hash alone and not after the path.
        Assert.Equal(1, server.RequestCount);
        Assert.True(File.Exists(Path.Combine(Folder, hash.ToString())));
    }

    [Fact]
    public async Task The_index_survives_into_a_new_cache_instance()
    {
        var hash = Publish("bgm/ovbgm1", BundleFixtures.Sound("ovbgm1"));
        await Request(await NewCache(), "bgm/ovbgm1", hash);

        // A second instance over the same folder knows the bundle only through what the first one
        // wrote to disk, and the request count stays at 1.
        var again = await NewCache();
        var request = await Request(again, "bgm/ovbgm1", hash);

        Assert.True(again.IsCached("bgm/ovbgm1", hash));
        Assert.NotNull(request.Bundle);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public async Task A_hash_mismatch_fails_and_stores_nothing()
    {
        Publish("se/a", BundleFixtures.Sound("a"));
        // A well-formed hash that the served bytes don't have, so the download succeeds and only
        // the comparison fails.
        var expected = BundleHash.Parse("00000000000000000000000000000001");
        var cache = await NewCache();

        var request = await Request(cache, "se/a", expected);

        Assert.Null(request.Bundle);
        Assert.StartsWith("hash mismatch (expected 00000000000000000000000000000001, got ", request.Error);
        Assert.False(cache.IsCached("se/a", expected));
        // The folder may not exist yet, and the index is the one file allowed in it; a partly
        // written download left behind would fail here too.
        Assert.False(Directory.Exists(Folder) && Directory.EnumerateFiles(Folder).Any(f => !f.EndsWith(BundleCache.IndexName)));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task A_status_other_than_200_is_an_error_text(int status)
    {
        server.ServeText("1_05/Android/AssetBundles/se/a", "nope", status);
        var cache = await NewCache();

        var request = await Request(cache, "se/a", BundleHash.Parse("00000000000000000000000000000001"));

        Assert.Null(request.Bundle);
        Assert.Contains($"status {status}", request.Error);
    }

    [Fact]
    public async Task A_newer_hash_of_a_path_replaces_the_older_file()
    {
        var cache = await NewCache();
        // Different sound lengths make the bytes, and so the hashes, differ for one path. The
        // cache keeps one version per path: storing the second drops the first from the index and
        // deletes its file.
        var old = Publish("se/a", BundleFixtures.Sound("a", 0.1));
        await Request(cache, "se/a", old);
        var fresh = Publish("se/a", BundleFixtures.Sound("a", 0.2));

        var request = await Request(cache, "se/a", fresh);

        Assert.NotNull(request.Bundle);
        Assert.True(cache.IsCached("se/a", fresh));
        Assert.False(cache.IsCached("se/a", old));
        Assert.False(File.Exists(Path.Combine(Folder, old.ToString())));
    }

    [Fact]
    public async Task Clear_empties_the_cache_so_the_next_request_downloads_again()
    {
        var hash = Publish("se/a", BundleFixtures.Sound("a"));
        var cache = await NewCache();
        (await Request(cache, "se/a", hash)).Bundle!.Release();

        cache.Clear();

        Assert.False(cache.IsCached("se/a", hash));
        // Even the index file is gone after Clear, while the folder itself remains. The cache
        // instance stays usable, and the second download brings the count to 2.
        Assert.Empty(Directory.EnumerateFiles(Folder));
        Assert.NotNull((await Request(cache, "se/a", hash)).Bundle);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public async Task Two_equal_requests_share_one_download_but_not_one_handle()
    {
        // The gate holds the response until both requests have been made. Without it the first
        // could finish early and the second would be a plain cache hit, which also gives a count
        // of 1 and would prove nothing about sharing.
        var gate = new TaskCompletionSource();
        var bytes = BundleFixtures.Sound("a").ToArray();
        server.Route("1_05/Android/AssetBundles/se/a", new LoopbackResponse { Body = bytes, Gate = gate.Task });
        var hash = BundleHash.Of(bytes);
        var cache = await NewCache();

        var one = cache.Request(Address, "se/a", hash);
        var two = cache.Request(Address, "se/a", hash);
        gate.SetResult();
        await Task.WhenAll(one.Completion, two.Completion).WaitAsync(patience);

        Assert.Equal(1, server.RequestCount);
        Assert.NotSame(one.Bundle, two.Bundle);
        // Releasing one handle must not close the other, so each caller can release its own
        // without knowing who else asked.
        one.Bundle!.Release();
        Assert.NotNull(two.Bundle!.LoadAsset("a"));
    }

    [Fact]
    public async Task Eight_requests_run_at_once()
    {
        var gate = new TaskCompletionSource();
        var hashes = new List<BundleHash>();
        // Ten distinct paths with distinct content, so no two requests can share a download, and
        // two more than may run together.
        for (var i = 0; i < 10; i++)
        {
            var bytes = BundleFixtures.Sound($"s{i}").ToArray();
            server.Route($"1_05/Android/AssetBundles/sprite/s{i}", new LoopbackResponse { Body = bytes, Gate = gate.Task });
            hashes.Add(BundleHash.Of(bytes));
        }
        var cache = await NewCache();

        var requests = hashes.Select((h, i) => cache.Request(Address, $"sprite/s{i}", h)).ToList();
        // Eight arrive and the other two wait for a slot until the gate opens.
        await server.Arrived(8).WaitAsync(patience);
        gate.SetResult();
        await Task.WhenAll(requests.Select(r => r.Completion)).WaitAsync(patience);

        // The wait for eight arrivals would time out if fewer ran at once, and this maximum would
        // exceed 8 if more did. All ten must still finish, so a freed slot has to be handed on.
        Assert.Equal(8, server.MaxConcurrent);
        Assert.All(requests, r => Assert.NotNull(r.Bundle));
    }

    [Fact]
    public async Task A_failed_cache_write_fails_the_request_and_leaves_the_index_alone()
    {
        var held = Publish("se/held", BundleFixtures.Sound("held"));
        var cache = await NewCache();
        await Request(cache, "se/held", held);
        // Keeps the index bytes from before the failure for comparison at the end.
        var index = File.ReadAllBytes(Path.Combine(Folder, BundleCache.IndexName));
        var hash = Publish("se/new", BundleFixtures.Sound("new"));
        // A regular file where the folder was: every write below it fails, also for root, which ignores permissions.
        var moved = Folder + ".away";
        Directory.Move(Folder, moved);
        File.WriteAllText(Folder, "");

        var request = await Request(cache, "se/new", hash);

        Assert.Null(request.Bundle);
        Assert.StartsWith("cache write failed", request.Error);
        Assert.False(cache.IsCached("se/new", hash));
        // The folder is out of reach at this point, so this answer comes from the index in memory,
        // which the failed write must not have disturbed.
        Assert.True(cache.IsCached("se/held", held));
        // The placeholder file has to go before the real folder can return to its name.
        File.Delete(Folder);
        Directory.Move(moved, Folder);
        Assert.Equal(index, File.ReadAllBytes(Path.Combine(Folder, BundleCache.IndexName)));
        // One is the index and the other is the held bundle; the failed request left nothing
        // behind.
        Assert.Equal(2, Directory.EnumerateFiles(Folder).Count());
    }

    [Fact]
    public async Task An_unreadable_index_starts_empty_and_deletes_orphans()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, BundleCache.IndexName), "{ not json");
        // Neither this hash-named file nor the temporary one has an index entry once the index is
        // unreadable, so both count as orphans.
        File.WriteAllText(Path.Combine(Folder, "0123456789abcdef0123456789abcdef"), "orphan");
        File.WriteAllText(Path.Combine(Folder, "x.tmp-1"), "interrupted");

        var cache = await NewCache();

        // The file's name alone doesn't make it cached; only an index entry does.
        Assert.False(cache.IsCached("a", BundleHash.Parse("0123456789abcdef0123456789abcdef")));
        Assert.Equal([BundleCache.IndexName], Directory.EnumerateFiles(Folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_corrupt_cached_file_is_removed_so_the_next_request_downloads_again()
    {
        var hash = Publish("se/a", BundleFixtures.Sound("a"));
        var cache = await NewCache();
        (await Request(cache, "se/a", hash)).Bundle!.Release();
        // Overwrites the stored file behind the cache's back, so the index still lists it and the
        // next request is a hit.
        File.WriteAllText(Path.Combine(Folder, hash.ToString()), "damaged on disk");

        var broken = await Request(cache, "se/a", hash);
        var again = await Request(cache, "se/a", hash);

        Assert.Null(broken.Bundle);
        // The request that meets the damage fails and isn't retried by itself; it only removes the
        // file. The following request downloads afresh, which makes two server requests in total.
        Assert.Contains("not a ZIP", broken.Error);
        Assert.NotNull(again.Bundle);
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public async Task A_corrupt_entry_found_while_loading_evicts_the_file()
    {
        // The bundle itself is well formed and its hash matches, so the request succeeds; only the
        // audio entry inside, a bare RIFF tag with five zero bytes, can't be decoded.
        var hash = Publish("se/a", new BundleWriter("a").AddAudio("a", [.. "RIFF"u8, 0, 0, 0, 0]));
        var cache = await NewCache();
        var request = await Request(cache, "se/a", hash);

        var load = request.Bundle!.LoadAllAssets();
        await load.Completion.WaitAsync(patience);

        // The failure is kept on the load operation, as its Completion doesn't throw. It must also
        // reach back to the cache, which drops both the entry and the file.
        Assert.IsType<BundleFormatException>(load.Exception);
        Assert.False(cache.IsCached("se/a", hash));
        Assert.False(File.Exists(Path.Combine(Folder, hash.ToString())));
    }

    /// <summary>
    /// One path climbs out of the folder, one is absolute and one has a backslash. The refusal has
    /// to come before the network, hence a request count of 0.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    public async Task Unsafe_paths_are_refused_without_a_request(string path)
    {
        var cache = await NewCache();

        var request = await Request(cache, path, BundleHash.Parse("0123456789abcdef0123456789abcdef"));

        Assert.Null(request.Bundle);
        Assert.Contains("unsafe", request.Error);
        Assert.Equal(0, server.RequestCount);
    }

    /// <summary>
    /// The first row has a space, which becomes %20 while the slash between segments stays a slash.
    /// The second row's folder has no closing slash, so one is put in; the first row's has one, and
    /// it isn't doubled.
    /// </summary>
    [Theory]
    [InlineData("http://h/f/", "se/a b", "http://h/f/se/a%20b")]
    [InlineData("http://h/f", "se/x.unity3d", "http://h/f/se/x.unity3d")]
    public void Addresses_escape_each_segment(string folder, string path, string url) =>
        Assert.Equal(url, BundleCache.Address(folder, path));
}
