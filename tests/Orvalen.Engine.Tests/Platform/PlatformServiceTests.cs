/*
 * Checks the platform helpers: language detection, opening web addresses, launch arguments, data
 * files and sharing, clipboard and device settings. Several of these keep their state in static
 * members, so the opener tests put back what they replace. The file tests work in a temporary
 * folder made for each test and deleted in Dispose.
 */
using System.Globalization;

namespace Orvalen.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    /// <summary>
    /// A Hant script or one of the regions TW, HK and MO counts as traditional. A bare "zh" does
    /// not, nor do the Hans script, CN and SG.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant", true)]
    [InlineData("zh-Hant-TW", true)]
    [InlineData("zh-TW", true)]
    [InlineData("zh-HK", true)]
    [InlineData("zh-MO", true)]
    [InlineData("zh-Hans", false)]
    [InlineData("zh-CN", false)]
    [InlineData("zh-SG", false)]
    [InlineData("zh", false)]
    [InlineData("ja-JP", false)]
    [InlineData("en-US", false)]
    [InlineData("", false)]
    public void Traditional_Chinese_is_told_from_the_culture(string name, bool traditional) =>
        Assert.Equal(traditional, SystemLanguage.IsTraditionalChinese(CultureInfo.GetCultureInfo(name)));
}

public sealed class WebOpenerTests : IDisposable
{
    /// <summary>
    /// Keeps the addresses it is handed instead of starting a browser, so a test can see both what
    /// was launched and that nothing was.
    /// </summary>
    private sealed class Recorder : IUrlLauncher
    {
        public List<string> Calls { get; } = [];
        public void Launch(string url) => Calls.Add(url);
    }

    private readonly Recorder recorder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher that was in
    /// place before the recorder replaced it. Dispose puts it back, because the property is static
    /// and would otherwise leak into other tests.
    /// </summary>
    private readonly IUrlLauncher before = WebOpener.Launcher;

    public WebOpenerTests() => WebOpener.Launcher = recorder;

    public void Dispose() => WebOpener.Launcher = before;

    /// <summary>
    /// The launcher must receive the escaped address as a single string. Spaces, double quotes and
    /// backticks become %20, %22 and %60, while characters such as ; $ and parentheses pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/tos", "https://example.com/tos")]
    [InlineData("http://example.com/a b?x=\"1\";rm -rf", "http://example.com/a%20b?x=%221%22;rm%20-rf")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void Web_addresses_are_handed_over_as_one_argument(string url, string handed)
    {
        Assert.True(WebOpener.Open(url));

        Assert.Equal([handed], recorder.Calls);
    }

    /// <summary>
    /// Covers missing values, relative addresses, schemes other than http and https, text in front
    /// of the scheme and a line break inside the address. A refusal has three parts: false is
    /// returned, the launcher is not called and an alert is logged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/local/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("-e http://example.com")]
    [InlineData("https://example.com/\nsecond")]
    public void Anything_else_is_refused_and_logged(string? url)
    {
        using var log = Logger.Capture();

        Assert.False(WebOpener.Open(url));

        Assert.Empty(recorder.Calls);
        Assert.NotEmpty(log.At(LogLevel.LogAlert));
    }

    [Fact]
    public void The_store_page_goes_through_the_same_opener()
    {
        var before = WebOpener.StorePageAddress;
        try
        {
            WebOpener.StorePageAddress = "https://store.example/orvalen";
            Assert.True(WebOpener.OpenStorePage());
            // Without an address the call returns false and launches nothing, so the recorder
            // still holds the one call made before.
            WebOpener.StorePageAddress = null;
            Assert.False(WebOpener.OpenStorePage());
        }
        finally
        {
            WebOpener.StorePageAddress = before;
        }
        Assert.Equal(["https://store.example/orvalen"], recorder.Calls);
    }

    [Fact]
    public void A_launcher_that_fails_gives_false()
    {
        // Win32Exception is what Process.Start raises when a program cannot be started. Open must
        // turn it into false and not let it reach the caller. Dispose restores the earlier
        // launcher here too.
        WebOpener.Launcher = new Failing();
        Assert.False(WebOpener.Open("https://example.com/"));
    }

    private sealed class Failing : IUrlLauncher
    {
        public void Launch(string url) => throw new System.ComponentModel.Win32Exception("no xdg-open");
    }
}

public sealed class LaunchLinkTests
{
    /// <summary>
    /// Each case gives the arguments, the expected promo and the expected invite, where the text
    /// "null" means absent or refused. A value of 64 characters passes and one of 65 is dropped.
    /// Link values are decoded before they are checked: %41%42 gives AB, while %3Cx%3E turns into
    /// &lt;x&gt; and is refused.
    /// </summary>
    public static TheoryData<string[], string, string> Cases => new()
    {
        { [], "null", "null" },
        { ["--promo=SPRING24"], "SPRING24", "null" },
        { ["--invite=ab_c-9"], "null", "ab_c-9" },
        { ["--promo=A", "--invite=B"], "A", "B" },
        { ["orvalen://open?promo=X1&invite=Y2"], "X1", "Y2" },
        { ["orvalen://open?invite=Y2"], "null", "Y2" },
        { ["https://example.com/test/www/invite/open_app.html?invite=abc123"], "null", "abc123" },
        { ["--promo=" + new string('a', 64)], new string('a', 64), "null" },
        { ["--promo=" + new string('a', 65)], "null", "null" },
        { ["--promo=a b"], "null", "null" },
        { ["--promo=a'; DROP"], "null", "null" },
        { ["--promo="], "null", "null" },
        { ["orvalen://open?promo=%41%42"], "AB", "null" },
        { ["orvalen://open?promo=%3Cx%3E"], "null", "null" },
        { ["--frames", "90", "--data-dir", "/tmp/x"], "null", "null" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Values_are_read_and_checked(string[] args, string promo, string invite)
    {
        var values = LaunchLinks.Parse(args);

        Assert.Equal(promo, values.GetValueOrDefault("promo", LaunchLinks.Absent));
        Assert.Equal(invite, values.GetValueOrDefault("invite", LaunchLinks.Absent));
    }

    /// <summary>
    /// Asking twice shows that reading a value does not use it up. A name that was not given yields
    /// the text "null" and not a null reference.
    /// </summary>
    [Fact]
    public void The_answers_stay_the_same_on_every_ask()
    {
        LaunchLinks.Initialise(["--promo=P"]);

        Assert.Equal("P", LaunchLinks.GetValueInString("promo"));
        Assert.Equal("P", LaunchLinks.GetValueInString("promo"));
        Assert.Equal("null", LaunchLinks.GetValueInString("other"));
    }
}

public sealed class DataFileAndShareTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("orvalen-data-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Files_are_written_whole_read_back_and_reported()
    {
        var path = DataFiles.PathOf(root, "/Result.png");
        Assert.Null(DataFiles.ReadFile(path));

        DataFiles.WriteFile(path, [1, 2, 3]);
        // The second content is shorter on purpose: a leftover 3 at the end would show that the
        // old file was overwritten in place and not replaced. The folder listing below also shows
        // that no helper file stays behind.
        DataFiles.WriteFile(path, [4, 5]);

        Assert.Equal(Path.Combine(root, "Result.png"), path);
        Assert.Equal(new byte[] { 4, 5 }, DataFiles.ReadFile(path));
        Assert.Equal(["Result.png"], Directory.EnumerateFiles(root).Select(Path.GetFileName));
    }

    /// <summary>
    /// One leading slash is accepted, as "/Result.png" shows above, but "//etc/passwd" is still
    /// rooted after losing it. "a/../../b" climbs one level above the root, and a backslash is
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("//etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void Names_that_leave_the_folder_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => DataFiles.PathOf(root, name));

    [Fact]
    public void Share_writes_the_three_values_and_returns_the_path()
    {
        var image = Path.Combine(root, "Result.png");
        File.WriteAllBytes(image, [1]);
        using var log = Logger.Capture();

        // The time is a parameter, so the file name, which is built from it down to the second,
        // can be predicted exactly.
        var path = ShareSheet.Share(root, new DateTime(2026, 12, 27, 15, 4, 5), "I won!", "https://example.com/x", image);

        Assert.Equal(Path.Combine(root, "shared", "share-20261227-150405.txt"), path);
        Assert.Equal($"text: I won!\nlink: https://example.com/x\nimage: {image}\n", File.ReadAllText(path!));
        Assert.Contains(log.At(LogLevel.LogYellow), e => e.Text.Contains(path!));
    }

    /// <summary>
    /// Both calls get the same time and so the same base name. The second must choose another name,
    /// or it would overwrite the first share.
    /// </summary>
    [Fact]
    public void Two_shares_in_one_second_keep_both_files()
    {
        var image = Path.Combine(root, "Result.png");
        File.WriteAllBytes(image, [1]);
        var now = new DateTime(2026, 1, 2, 3, 4, 5);

        var first = ShareSheet.Share(root, now, "a", "b", image);
        var second = ShareSheet.Share(root, now, "c", "d", image);

        Assert.NotEqual(first, second);
        Assert.True(File.Exists(first) && File.Exists(second));
    }

    [Theory]
    [InlineData("missing.png")]
    [InlineData("/etc/hostname")]
    [InlineData("../outside.png")]
    [InlineData("")]
    [InlineData(null)]
    public void Share_refuses_images_that_are_missing_or_outside_the_data_folder(string? image)
    {
        // Null, empty and absolute values go in as they are. The others are joined to the root, so
        // "../outside.png" becomes a path that starts with the root but leads out of it.
        var path = image is null or "" or "/etc/hostname" ? image : Path.Combine(root, image);

        Assert.Null(ShareSheet.Share(root, DateTime.Now, "t", "l", path));
        // A refusal must come before anything is written, so not even the folder for shares may
        // exist.
        Assert.False(Directory.Exists(Path.Combine(root, "shared")));
    }

    /// <summary>
    /// The sibling's path begins with the same characters as the root, so a plain prefix comparison
    /// would accept it. The image does exist, which leaves its location as the reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public void A_sibling_folder_sharing_the_prefix_is_outside()
    {
        var sibling = root + "-other";
        Directory.CreateDirectory(sibling);
        try
        {
            var image = Path.Combine(sibling, "x.png");
            File.WriteAllBytes(image, [1]);
            Assert.Null(ShareSheet.Share(root, DateTime.Now, "t", "l", image));
        }
        finally
        {
            // This folder lies beside the root, so Dispose would not remove it.
            Directory.Delete(sibling, true);
        }
    }
}

public sealed class ClipboardAndDeviceTests
{
    [Fact]
    public void The_in_process_clipboard_keeps_text()
    {
        var clipboard = new InProcessClipboard();
        // Before anything is set the clipboard gives an empty text, not null.
        Assert.Equal("", clipboard.GetText());

        clipboard.SetText("招待 https://example.com/test/www/invite/open_app.html?invite=abc");

        Assert.Equal("招待 https://example.com/test/www/invite/open_app.html?invite=abc", clipboard.GetText());
    }

    [Fact]
    public void The_desktop_is_held_landscape_left_whatever_is_set()
    {
        // Both assignments are accepted without an exception but have no effect: the values read
        // back are the fixed ones.
        Device.ScreenOrientation = DeviceOrientation.Portrait;
        Device.SleepTimeout = 30;

        Assert.Equal(DeviceOrientation.LandscapeLeft, Device.Orientation);
        Assert.Equal(DeviceOrientation.LandscapeLeft, Device.ScreenOrientation);
        Assert.Equal(Device.NeverSleep, Device.SleepTimeout);
    }
}
