using System.Text.Json;

namespace Orvalen.Engine;

/// <summary>
/// Bundles on disk keyed by content hash: one file per hash and index.json mapping each bundle path to the hash
/// last fetched for it. A download is verified against its hash before it is stored, so a cut or corrupt
/// transfer never enters the cache. Every request gets its own <see cref="Bundle"/> handle.
/// </summary>
public sealed class BundleCache
{
    public const string IndexName = "index.json";
    public const long MaxBundleBytes = 512L * 1024 * 1024;

    /// <summary>How the error text of a request whose bundle could not be written to the cache begins.</summary>
    public const string WriteFailedPrefix = "cache write failed: ";

    private static readonly Lazy<BundleCache> sharedCache = new(() => new BundleCache(System.IO.Path.Combine(DataFolder.Path, "bundles")));

    private readonly object @lock = new();
    private readonly HttpService http;
    private readonly Dictionary<string, BundleHash> index = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, BundleHash), Task<string?>> fetching = [];
    private readonly Task loaded;
    private volatile bool ready;

    public BundleCache(string folder) : this(folder, Http.Shared)
    {
    }

    internal BundleCache(string folder, HttpService http)
    {
        Folder = System.IO.Path.GetFullPath(folder);
        this.http = http;
        loaded = Task.Run(LoadIndex);
    }

    /// <summary>The cache in the data folder's "bundles" folder.</summary>
    public static BundleCache Shared => sharedCache.Value;

    public string Folder { get; }

    /// <summary>True once the index has been read.</summary>
    public bool IsReady => ready;

    internal Task Loaded => loaded;

    public bool IsCached(string path, BundleHash hash)
    {
        lock (@lock)
            return ready && index.TryGetValue(path, out var held) && held == hash;
    }

    /// <summary>
    /// The bundle at <paramref name="path"/> below <paramref name="folderAddress"/> with that hash: from the cache
    /// when held, else downloaded, checked and stored first.
    /// </summary>
    public BundleRequest Request(string folderAddress, string path, BundleHash hash)
    {
        var request = new BundleRequest(path ?? "", hash);
        _ = Serve(request, folderAddress ?? "");
        return request;
    }

    private async Task Serve(BundleRequest request, string folderAddress)
    {
        try
        {
            if (SafePath.Problem(request.Path) is { } problem)
            {
                Fail(request, $"unsafe bundle path \"{request.Path}\": {problem}");
                return;
            }
            await loaded.ConfigureAwait(false);
            Task<string?> fetch;
            lock (@lock)
            {
                var key = (request.Path, request.Hash);
                // A finished fetch may still be listed until its clean-up runs; the cache may have been cleared
                // or the file evicted since, so only a fetch still under way is shared.
                if (!fetching.TryGetValue(key, out fetch!) || fetch.IsCompleted)
                {
                    fetch = Fetch(folderAddress, request.Path, request.Hash);
                    if (fetch.IsCompleted)
                        fetching.Remove(key);
                    else
                    {
                        fetching[key] = fetch;
                        var mine = fetch;
                        _ = fetch.ContinueWith(_ =>
                        {
                            lock (@lock)
                                if (fetching.TryGetValue(key, out var listed) && listed == mine)
                                    fetching.Remove(key);
                        }, TaskScheduler.Default);
                    }
                }
            }
            if (await fetch.ConfigureAwait(false) is { } error)
            {
                Fail(request, error);
                return;
            }
            request.Finish(Open(request.Path, request.Hash), null);
        }
        catch (BundleFormatException e)
        {
            Fail(request, e.Message);
        }
        catch (Exception e)
        {
            Fail(request, "bundle request failed: " + e.Message);
        }
    }

    private static void Fail(BundleRequest request, string error)
    {
        Logger.Alert($"bundle \"{request.Path}\": {error}");
        request.Finish(null, error, error.StartsWith(WriteFailedPrefix, StringComparison.Ordinal));
    }

    private Bundle Open(string path, BundleHash hash)
    {
        try
        {
            return Bundle.OpenFile(FileOf(hash), path, () => Evict(path, hash));
        }
        catch (BundleFormatException)
        {
            Evict(path, hash);
            throw;
        }
    }

    /// <returns>null when the file for that hash is in place, else the error text.</returns>
    private async Task<string?> Fetch(string folderAddress, string path, BundleHash hash)
    {
        if (IsCached(path, hash) && File.Exists(FileOf(hash)))
            return null;
        var url = Address(folderAddress, path);
        var get = http.Get(url, Http.DefaultTimeout, MaxBundleBytes);
        await get.Completion.ConfigureAwait(false);
        if (get.Error is { } network)
            return $"{network} ({url})";
        if (get.StatusCode != 200)
            return $"status {get.StatusCode} ({url})";
        var got = BundleHash.Of(get.Bytes);
        if (got != hash)
            return $"hash mismatch (expected {hash}, got {got})";
        return Store(path, hash, get.Bytes);
    }

    /// <summary>The folder address followed by the path with each segment escaped: an address, never a file path.</summary>
    internal static string Address(string folderAddress, string path)
    {
        var segments = path.Split('/').Select(Uri.EscapeDataString);
        return folderAddress.TrimEnd('/') + "/" + string.Join('/', segments);
    }

    private string? Store(string path, BundleHash hash, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FileOf(hash), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailedPrefix + e.Message;
        }
        lock (@lock)
        {
            var before = new Dictionary<string, BundleHash>(index, StringComparer.Ordinal);
            var older = index.TryGetValue(path, out var old) && old != hash ? old : (BundleHash?)null;
            index[path] = hash;
            if (SaveIndex() is { } error)
            {
                index.Clear();
                foreach (var (p, h) in before)
                    index[p] = h;
                if (!index.ContainsValue(hash))
                    AtomicFile.TryDelete(FileOf(hash));
                return error;
            }
            if (older is { } stale && !index.ContainsValue(stale))
                AtomicFile.TryDelete(FileOf(stale));
        }
        return null;
    }

    /// <summary>Drops a cached file found corrupt so that the next request downloads it again.</summary>
    private void Evict(string path, BundleHash hash)
    {
        lock (@lock)
        {
            if (index.TryGetValue(path, out var held) && held == hash)
            {
                index.Remove(path);
                SaveIndex();
            }
            if (!index.ContainsValue(hash))
                AtomicFile.TryDelete(FileOf(hash));
        }
        Logger.Alert($"bundle \"{path}\" ({hash}) was corrupt and is removed from the cache");
    }

    /// <summary>Empties the cache: every bundle file and the index.</summary>
    public void Clear()
    {
        loaded.Wait();
        lock (@lock)
        {
            index.Clear();
            if (!Directory.Exists(Folder))
                return;
            foreach (var file in Directory.EnumerateFiles(Folder))
                AtomicFile.TryDelete(file);
        }
    }

    private string FileOf(BundleHash hash) => System.IO.Path.Combine(Folder, hash.ToString());

    /// <returns>null, or why the index could not be written. Call under the lock.</returns>
    private string? SaveIndex()
    {
        try
        {
            var map = index.ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal);
            AtomicFile.Write(System.IO.Path.Combine(Folder, IndexName), JsonSerializer.SerializeToUtf8Bytes(map));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailedPrefix + e.Message;
        }
    }

    private void LoadIndex()
    {
        try
        {
            var indexFile = System.IO.Path.Combine(Folder, IndexName);
            if (File.Exists(indexFile))
            {
                try
                {
                    var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(indexFile)) ?? [];
                    foreach (var (path, text) in map)
                        if (SafePath.Problem(path) is null && BundleHash.TryParse(text, out var hash))
                            index[path] = hash;
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                {
                    Logger.Alert($"bundle cache index unreadable, starting empty: {e.Message}");
                    index.Clear();
                }
            }
            DeleteOrphans();
        }
        finally
        {
            ready = true;
        }
    }

    /// <summary>Removes files no index entry names (a lost index, interrupted writes).</summary>
    private void DeleteOrphans()
    {
        if (!Directory.Exists(Folder))
            return;
        var kept = index.Values.Select(h => h.ToString()).Append(IndexName).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Folder))
            if (!kept.Contains(System.IO.Path.GetFileName(file)))
                AtomicFile.TryDelete(file);
    }
}
