using System.Collections;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// Brings the asset bundles up to date at start-up against the asset server's hash list, then opens them
/// and fills the sound player and the sprite, material, avatar-part, font and other-asset pools. A failed
/// download stores nothing and is reported with a retry of just what failed, so the app never goes on with
/// empty pools. Main thread only: the downloads and loads go on between frames, and each frame takes what has
/// arrived, in the list's order.
/// </summary>
public sealed class AssetBundleDownloader : Component
{
    public const string HashListName = "AssetBundleHashs.txt";

    /// <summary>Prefix of the stored hash of each bundle, so a bundle path can never collide with another preference.</summary>
    public const string HashPreferencePrefix = "abhash:";

    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    internal const int returnCountMax = 64;
    #pragma warning restore IDE1006
    internal const int SpriteGroup = 8;

    internal enum Category
    {
        Sound,
        Sprite,
        AvatarParts,
        Other,
    }

    // The sound player takes its bundles once per start of the app.
    private static readonly ContextSlot<bool> soundHandedOver = new(false);

    public readonly List<ABHashSet> SoundABList = [];
    public readonly List<ABHashSet> SpriteABList = [];
    public readonly List<ABHashSet> AvatarPartsABList = [];
    public readonly List<ABHashSet> OtherABList = [];

    public string assetBundleURL = "";

    public OVAssetBundleManager? ABManager;

    private OVLocalizationBundlesManager? localization;
    private bool filled;
    private int counter;

    /// <summary>Shown when a download failed; OK retries what failed.</summary>
    public const string DownloadErrorText = "ゲームデータのダウンロードに失敗しました。\n通信環境を確認して、OKで再試行してください。";

    /// <summary>The asset server's base address, with its trailing "/"; the root controller (or its master-data loader) gives it when present.</summary>
    public string ServerInfoURL { get; set; } = "";

    /// <summary>The build's major and minor version, which name the asset folder; the root's master-data loader gives it when present.</summary>
    public (int Major, int Minor) BuildVersion { get; set; } = (1, 0);

    /// <summary>
    /// Shows a failure and calls the retry when the player asks: the alert panel, whose OK retries. Without a
    /// panel the failure is logged and retried after <see cref="RetryDelay"/> seconds.
    /// </summary>
    internal static Action<string, Action>? ShowRetryAlert
    {
        get => showRetryAlert.Value;
        set => showRetryAlert.Value = value;
    }

    private static readonly ContextSlot<Action<string, Action>?> showRetryAlert = new(static _ => (Action<string, Action>?)null);

    /// <summary>Shows the storage alert for a folder that could not be written; none shows it on the alert panel, whose OK quits.</summary>
    internal static Action<string>? ShowStorageAlert
    {
        get => showStorageAlert.Value;
        set => showStorageAlert.Value = value;
    }

    private static readonly ContextSlot<Action<string>?> showStorageAlert = new(static _ => (Action<string>?)null);

    /// <summary>Hands the bundle folder address and the sound bundles to the sound player; the root's by default.</summary>
    internal static Action<string, ABHashSet[]>? SoundHandOff
    {
        get => soundHandOff.Value;
        set => soundHandOff.Value = value;
    }

    private static readonly ContextSlot<Action<string, ABHashSet[]>?> soundHandOff = new(static _ => (Action<string, ABHashSet[]>?)null);

    internal const float RetryDelay = 5f;

    private BundleCache? cache;
    private Preferences? store;

    internal BundleCache Cache
    {
        get => cache ??= BundleCache.Shared;
        set => cache = value;
    }

    internal Preferences Store
    {
        get => store ??= Preferences.Shared;
        set => store = value;
    }

    internal static void ResetSoundHandOff() => soundHandedOver.Value = false;

    /// <summary>The bundle folder: base address, "major_minor/" with two minor digits, "Android/AssetBundles/".</summary>
    internal static string FolderAddress(string baseAddress, int major, int minor) =>
        baseAddress + string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/", major, minor) + "Android/" + "AssetBundles/";

    /// <summary>Substring tests on the path, case-sensitive, in this order.</summary>
    internal static Category CategoryOf(string path) =>
        path.Contains("bgm/", StringComparison.Ordinal) || path.Contains("se/", StringComparison.Ordinal) ? Category.Sound
        : path.Contains("other/", StringComparison.Ordinal) ? Category.Other
        : path.Contains("avatarparts", StringComparison.Ordinal) ? Category.AvatarParts
        : Category.Sprite;

    /// <summary>A bundle is fetched unless the stored hash text equals the list's and the cache holds that path at that hash.</summary>
    internal static bool MustFetch(string? stored, string listed, bool cached) => stored is null || stored != listed || !cached;

    /// <summary>
    /// The frame pacing of the loops over entries: true when the routine must wait one frame before the
    /// next entry, which happens when the counter had passed <see cref="returnCountMax"/>.
    /// </summary>
    internal static bool Pace(ref int count)
    {
        if (count++ <= returnCountMax) return false;
        count = 0;
        return true;
    }

    private List<ABHashSet> ListOf(Category category) => category switch
    {
        Category.Sound => SoundABList,
        Category.Sprite => SpriteABList,
        Category.AvatarParts => AvatarPartsABList,
        _ => OtherABList,
    };

    public IEnumerator AssetsDownLoad(Loading? loading)
    {
        counter = 0;
        if (loading != null)
        {
            loading.SceneObject.SetActive(true);
            loading.Show(0.5f);
        }
        while (!Cache.IsReady) yield return null;

        var root = SceneObject.Find("MainController");
        if (root == null) Debugger.LogFatalError("AssetBundleDownloader: no MainController object; the pools stay empty");
        localization = root?.GetComponent<OVLocalizationBundlesManager>();
        ABManager = root?.GetComponent<OVAssetBundleManager>();
        if (root?.GetComponent<ConstLoader>() is { } constLoader)
        {
            if (constLoader.ServerInfoURL.Length > 0) ServerInfoURL = constLoader.ServerInfoURL;
            if (constLoader.BuildVersion is { } build) BuildVersion = (build.major, build.minor);
        }
        if (root?.GetComponent<MainController>() is { serverInfoURL.Length: > 0 } main) ServerInfoURL = main.serverInfoURL;
        assetBundleURL = FolderAddress(ServerInfoURL, BuildVersion.Major, BuildVersion.Minor);

        if (!filled)
        {
            HashList? list = null;
            while (list == null)
            {
                var get = Http.Get(assetBundleURL + HashListName);
                while (!get.IsDone) yield return null;
                var text = HashListText(get, out var problem);
                list = text == null ? null : HashList.Parse(text);
                // A page that is not a hash list at all (an error page served as 200) names no bundle either.
                if (list is { Entries.Count: 0 })
                {
                    list = null;
                    problem = "it names no bundle";
                }
                if (list == null) yield return Failure("The asset list could not be fetched: " + problem);
            }
            counter = 0;
            foreach (var entry in list.Entries)
            {
                if (Pace(ref counter)) yield return null;
                var set = new ABHashSet(entry.Path, entry.HashText);
                ListOf(CategoryOf(set.path)).Add(set);
            }
            filled = true;
        }

        var toFetch = new List<ABHashSet>();
        counter = 0;
        foreach (var set in SoundABList.Concat(SpriteABList).Concat(AvatarPartsABList).Concat(OtherABList))
        {
            if (Pace(ref counter)) yield return null;
            var stored = Store.HasKey(HashPreferencePrefix + set.path) ? Store.GetString(HashPreferencePrefix + set.path) : null;
            if (MustFetch(stored, set.hashText, Cache.IsCached(set.path, set.hash))) toFetch.Add(set);
        }

        if (toFetch.Count > 0)
        {
            loading?.InitDownLoadInfo(toFetch.Count);
            loading?.ViewDownLoading();
        }
        while (toFetch.Count > 0)
        {
            var failed = new List<(ABHashSet Set, string Error)>();
            string? unwritable = null;
            var requests = new BundleRequest?[toFetch.Count];
            var batch = FetchAll(Cache, assetBundleURL, toFetch, requests);
            // Each frame takes what has arrived; the fetches go on between frames on their own.
            for (int taken = 0; taken < toFetch.Count;)
            {
                while (taken < toFetch.Count)
                {
                    var request = Volatile.Read(ref requests[taken]);
                    // A lane that stopped short (it never should) leaves its sets unrequested: they count as failed.
                    if (request is null && batch.IsCompleted)
                    {
                        failed.Add((toFetch[taken++], "not requested: " + (batch.Exception?.GetBaseException().Message ?? "no request")));
                        continue;
                    }
                    if (request is not { IsDone: true }) break;
                    var set = toFetch[taken++];
                    if (request.Bundle is { } bundle)
                    {
                        bundle.Release();
                        Store.SetString(HashPreferencePrefix + set.path, set.hashText);
                        loading?.IncCount();
                    }
                    else
                    {
                        failed.Add((set, request.Error ?? "no bundle"));
                        if (request.StorageFailed) unwritable = Cache.Folder;
                    }
                }
                if (taken < toFetch.Count) yield return null;
            }
            if (!SaveStore()) unwritable ??= Path.GetDirectoryName(Store.FilePath) ?? Store.FilePath;
            if (unwritable != null)
            {
                yield return StorageFailure(unwritable);
                yield break;
            }
            toFetch = failed.ConvertAll(f => f.Set);
            if (failed.Count > 0)
            {
                foreach (var (set, error) in failed) Debugger.LogAlert("AssetBundleDownloader:", set.path, error);
                yield return Failure($"{failed.Count} of the game's data files could not be downloaded.");
            }
        }

        yield return null;
        loading?.ViewLoading();

        yield return LoadSound();
        yield return LoadSprite();
        yield return LoadAvatarParts();
        yield return LoadOther();
    }

    /// <summary>
    /// Requests every set of <paramref name="sets"/> from the cache, <see cref="Http.FetchesAtOnce"/> at a time,
    /// the next as soon as one ends; each request is put in <paramref name="requests"/> at its set's index
    /// when it starts. A request never throws, so every slot is filled.
    /// </summary>
    internal static Task FetchAll(BundleCache cache, string folderAddress, IReadOnlyList<ABHashSet> sets, BundleRequest?[] requests)
    {
        int next = -1;
        async Task Lane()
        {
            for (int i; (i = Interlocked.Increment(ref next)) < sets.Count;)
            {
                var request = cache.Request(folderAddress, sets[i].path, sets[i].hash);
                Volatile.Write(ref requests[i], request);
                await request.Completion.ConfigureAwait(false);
            }
        }
        // The first requests start here, in this frame; each lane goes on from the request that ended.
        return Task.WhenAll(Enumerable.Range(0, Math.Min(Http.FetchesAtOnce, sets.Count)).Select(_ => Lane()).ToList());
    }

    /// <summary>The list's text, or null with the reason: a network error, a status other than 200, or nothing in it.</summary>
    internal static string? HashListText(HttpOperation get, out string problem)
    {
        problem = "";
        if (get.Error != null && get.StatusCode == 0) problem = get.Error;
        else if (get.StatusCode != 200) problem = "status " + get.StatusCode.ToString(CultureInfo.InvariantCulture);
        else if (string.IsNullOrWhiteSpace(get.Text)) problem = "the list is empty";
        else return get.Text;
        return null;
    }

    private bool SaveStore()
    {
        try
        {
            Store.Save();
            return true;
        }
        catch (IOException e)
        {
            Logger.Alert("AssetBundleDownloader: preferences not saved:", e.Message);
            return false;
        }
    }

    /// <summary>A folder of the data folder could not be written: the storage alert, whose OK quits; the update goes no further.</summary>
    private IEnumerator StorageFailure(string folder)
    {
        Logger.Alert("AssetBundleDownloader: could not write to", folder);
        var show = ShowStorageAlert;
        if (show == null && Alerter.Instance is { } alerter)
            show = f => alerter.Show(ConstPhrase.StorageFailed(f), () => Host.RequestQuit(exitCode: 1));
        if (show == null) Host.RequestQuit(exitCode: 1);
        else show(folder);
        // Nothing of the start-up may go on past a disk that takes no writes.
        while (true) yield return null;
    }

    /// <summary>Reports a failure and waits until the player asks to retry.</summary>
    private IEnumerator Failure(string message)
    {
        Debugger.LogAlert("AssetBundleDownloader:", message);
        bool retry = false;
        Action<string, Action>? show = ShowRetryAlert;
        if (show == null && Alerter.Instance is { } alerter)
            show = (_, again) => alerter.Show(Localization.Get(DownloadErrorText), again);
        if (show != null)
        {
            show(message, () => retry = true);
            while (!retry) yield return null;
        }
        else
        {
            yield return Wait.Seconds(RetryDelay);
        }
    }

    public IEnumerator LoadSound()
    {
        if (!soundHandedOver.Value)
        {
            soundHandedOver.Value = true;
            if (SoundHandOff is { } handOff)
            {
                handOff(assetBundleURL, [.. SoundABList]);
            }
            else if (Sound.GetInstance() is { } sound)
            {
                sound.SetABURL(assetBundleURL);
                sound.SetABHashSets([.. SoundABList]);
            }
            else
            {
                Debugger.LogYellow("AssetBundleDownloader: no sound player takes the", SoundABList.Count, "sound bundles");
            }
        }
        yield return null;
    }

    public IEnumerator LoadSprite()
    {
        var sprites = new List<Sprite>();
        int n = SpriteABList.Count, grouped = n / SpriteGroup * SpriteGroup;
        // Every group is opened at once, off the main thread, and taken in order.
        var cache = Cache;
        var opening = SpriteABList.Take(grouped).Select(set => Open(cache, assetBundleURL, set)).ToList();
        for (int start = 0; start < grouped; start += SpriteGroup)
        {
            var group = opening.GetRange(start, SpriteGroup);
            while (!group.TrueForAll(o => o.IsCompleted)) yield return null;
            var opened = group.ConvertAll(o => o.IsCompletedSuccessfully ? o.Result : null);
            if (!opened.TrueForAll(o => o != null))
            {
                Debugger.LogAlert("AssetBundleDownloader: sprite group from", SpriteABList[start].path, "skipped: a bundle is missing");
                foreach (var o in opened) o?.Bundle.Release();
                continue;
            }
            for (int i = 0; i < SpriteGroup; i++)
            {
                var (bundle, load) = opened[i]!.Value;
                Sort(load, SpriteABList[start + i], sprites);
                bundle.Release();
            }
        }
        yield return LoadEach(SpriteABList.Skip(grouped), unloadUnused: false, (_, assets) =>
        {
            foreach (var asset in assets) setObj(asset, sprites);
        });
        if (SpriteManager.Instance is { } pool) pool.SetSpriteAll(sprites);
        else Debugger.LogFatalError("AssetBundleDownloader: no sprite pool for", sprites.Count, "sprites");
        yield return null;
    }

    private void Sort(BundleLoadOperation load, ABHashSet set, List<Sprite> sprites)
    {
        LogLoadFailure(load, set);
        foreach (var asset in load.Assets) setObj(asset, sprites);
    }

    /// <summary>Files one asset of a sprite bundle: sprites into the list, textures as masks, materials and fonts into their pools.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public void setObj(BundleAsset asset, List<Sprite> spriteList)
    #pragma warning restore IDE1006
    {
        switch (asset.Value)
        {
            case Sprite sprite:
                spriteList.Add(sprite);
                break;
            case Texture texture:
                OVMaterial.GetInstance().SetMask(asset.Name, texture);
                break;
            case Material { ShaderName.Length: > 0 } material when asset.Name.Contains("sdf", StringComparison.Ordinal) || asset.Name.Contains("SDF", StringComparison.Ordinal):
                material.ShaderName = Looks.TextDistanceField;
                localization?.SetData(asset.Name, material);
                break;
            case Material { ShaderName.Length: > 0 } material:
                material.ShaderName = Looks.MaskPremultiplied;
                OVMaterial.GetInstance().SetData(asset.Name, material);
                break;
            case FontAsset font:
                localization?.SetData(asset.Name, font);
                Fonts.Add(font);
                break;
        }
    }

    public IEnumerator LoadAvatarParts() => LoadEach(AvatarPartsABList, unloadUnused: true, (set, assets) =>
    {
        var templates = new List<SpriteRenderer>();
        foreach (var asset in assets)
        {
            if (asset.Value is Material { ShaderName.Length: > 0 } material)
            {
                material.ShaderName = Looks.MaskPremultiplied;
                OVMaterial.GetInstance().SetData(asset.Name, material);
            }
            else if (asset.Value is BundleTemplate template && template.Template.GetComponent<SpriteRenderer>() is { } renderer)
            {
                templates.Add(renderer);
            }
        }
        if (AvatarPartsManager.Instance is { } parts) parts.SetAvatarParts(templates);
        else Debugger.LogFatalError("AssetBundleDownloader: no avatar-part pool for", set.path);
    });

    public IEnumerator LoadOther() => LoadEach(OtherABList, unloadUnused: true, (_, assets) =>
    {
        foreach (var asset in assets) ABManager?.SetData(asset.Name, asset.Value);
    });

    /// <summary>
    /// Every bundle requested and its assets loaded at once, off the main thread; then, in order, each one's
    /// assets are handed on and the bundle released keeping them. A bundle that cannot be had is passed over.
    /// </summary>
    private IEnumerator LoadEach(IEnumerable<ABHashSet> sets, bool unloadUnused, Action<ABHashSet, IReadOnlyList<BundleAsset>> use)
    {
        var cache = Cache;
        var opening = sets.Select(set => (Set: set, Open: Open(cache, assetBundleURL, set))).ToList();
        foreach (var (set, open) in opening)
        {
            while (!open.IsCompleted) yield return null;
            if (open.IsFaulted) Debugger.LogAlert("AssetBundleDownloader:", set.path, open.Exception!.GetBaseException().Message);
            if (!open.IsCompletedSuccessfully || open.Result is not var (bundle, load)) continue;
            LogLoadFailure(load, set);
            use(set, load.Assets);
            bundle.Release();
            if (unloadUnused) Bundle.UnloadUnusedAssets();
        }
    }

    /// <returns>The bundle and its finished load, or none when the bundle cannot be had.</returns>
    private static async Task<(Bundle Bundle, BundleLoadOperation Load)?> Open(BundleCache cache, string folderAddress, ABHashSet set)
    {
        var request = cache.Request(folderAddress, set.path, set.hash);
        await request.Completion.ConfigureAwait(false);
        if (request.Bundle is not { } bundle) return null;
        var load = bundle.LoadAllAssets();
        await load.Completion.ConfigureAwait(false);
        return (bundle, load);
    }

    private static void LogLoadFailure(BundleLoadOperation load, ABHashSet set)
    {
        if (load.Exception != null) Debugger.LogAlert("AssetBundleDownloader:", set.path, load.Exception.Message);
    }
}
