using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Shell;

/// <summary>
/// Writes to the data folder that fail are disk problems: reported with the folder, never as a failed download,
/// and the account file's old copy survives. Tests run as root, so each failure is a path no one can write: a
/// folder where a file goes, or a file where a folder goes.
/// </summary>
public sealed class StorageFailureTests : IDisposable
{
    private const int MaxFrames = 100_000_000;

    private readonly string folder = Directory.CreateTempSubdirectory("orvalen-storage-").FullName;
    private readonly LoopbackHttpServer server = new();

    public StorageFailureTests()
    {
        AssetBundleDownloaderTests.Generated.Value.ServeOn((path, bytes) => server.Serve(path, bytes), 1, 0);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // Each case spoils one place in the data folder and names the folder the alert must name.
    public static TheoryData<string> UnwritablePlaces => new() { "bundle cache", "preferences" };

    [Theory]
    [MemberData(nameof(UnwritablePlaces))]
    public void A_failing_write_during_the_update_is_a_storage_alert_naming_the_folder_not_a_download_failure(string place)
    {
        var cacheFolder = Path.Combine(folder, "bundles");
        string expected;
        if (place == "bundle cache")
        {
            File.WriteAllText(cacheFolder, "a file where the cache's folder goes");
            expected = cacheFolder;
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(folder, Preferences.FileName, "inside"));
            expected = folder;
        }

        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        var driver = new FrameDriver(host, clock, 0.02);
        var retries = new List<string>();
        var storage = new List<string>();
        AssetBundleDownloader.ShowRetryAlert = (message, _) => retries.Add(message);
        AssetBundleDownloader.ShowStorageAlert = storage.Add;
        AssetBundleDownloader.SoundHandOff = static (_, _) => { };
        var root = new SceneObject("MainController");
        root.AddComponent<SpriteManager>();
        root.AddComponent<AvatarPartsManager>();
        root.AddComponent<OVAssetBundleManager>();
        root.AddComponent<OVLocalizationBundlesManager>();
        var downloader = new SceneObject("AssetBundleDownloader").AddComponent<AssetBundleDownloader>();
        downloader.ServerInfoURL = server.BaseAddress;
        downloader.Cache = new BundleCache(cacheFolder);
        downloader.Store = new Preferences(folder);
        host.RunFrame();
        var running = downloader.StartRoutine(downloader.AssetsDownLoad(null));

        driver.Until("the storage alert", () => storage.Count > 0 || retries.Count > 0 || running.IsDone, MaxFrames);

        Assert.Empty(retries);
        Assert.Equal([expected], storage);
        // It stays: nothing of the start-up goes on past a disk that takes no writes.
        driver.Frames(10);
        Assert.False(running.IsDone);
        Assert.Single(storage);
    }

    [Fact]
    public void The_storage_alert_names_the_folder_and_its_close_button_in_both_languages()
    {
        using var world = ClientContext.Bind(new ClientContext());
        Localization.CurrentLanguage = Localization.Japanese;
        const string where = "/data/orvalen";
        var japanese = ConstPhrase.StorageFailed(where);
        Assert.Contains(where, japanese, StringComparison.Ordinal);
        Assert.Contains("閉じる", japanese, StringComparison.Ordinal);
        Assert.DoesNotContain("ダウンロード", japanese, StringComparison.Ordinal);
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        var chinese = ConstPhrase.StorageFailed(where);
        Assert.Contains(where, chinese, StringComparison.Ordinal);
        Assert.Contains("關閉", chinese, StringComparison.Ordinal);
        Assert.DoesNotContain("閉じる", chinese, StringComparison.Ordinal);
    }

    // Ways the account file's replacement can fail after a good file was written.
    public static TheoryData<string> AccountWrites => new() { "save", "take over", "language" };

    [Theory]
    [MemberData(nameof(AccountWrites))]
    public void A_failing_account_write_keeps_the_old_file_readable_and_reports_the_folder(string write)
    {
        using var world = ClientContext.Bind(new ClientContext());
        var preferences = new Preferences(folder);
        var player = new Player(folder, () => preferences);
        Assert.True(player.LoadData());
        var (name, password) = (player.Name, player.Password);
        var reported = new List<string>();
        player.WriteFailed += reported.Add;
        // The temporary file's place (the preferences' file, for the language) is taken by a folder with something
        // in it: neither removable nor writable.
        Directory.CreateDirectory(Path.Combine(write == "language" ? preferences.FilePath : player.FilePath + ".tmp", "inside"));
        if (write == "take over")
            File.WriteAllBytes(player.BackupPath, File.ReadAllBytes(player.FilePath));

        var saved = write switch
        {
            "save" => player.SaveData(),
            "take over" => player.TakeOverAccount("other", "0123456789abcdef"),
            _ => Language(player),
        };

        Assert.False(saved);
        Assert.Equal([Path.GetFullPath(folder)], reported);
        var again = new Player(folder, () => preferences);
        Assert.True(again.LoadData());
        Assert.Equal((name, password), (again.Name, again.Password));
    }

    private static bool Language(Player player)
    {
        player.SetLangInt(Const.LangTcn);
        return false;
    }
}
