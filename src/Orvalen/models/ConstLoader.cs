using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// Knows which build is running and fills every master-data registry. It reads the build version record
/// when created, checks a server's version against the build, and downloads the thirteen tables from the
/// asset server, a few at a time over kept-alive connections, inflates and parses them, checks that all carry the announced data
/// version and only then fills the registries in table order: a load fills all of them or none. A load
/// that fails is reported (<see cref="Failed"/> and an alert whose OK tries again, a bounded number of
/// times) instead of leaving the start-up waiting. Main thread only; the downloads go on between frames.
/// </summary>
public class ConstLoader : Component
{
    public static readonly int Num = 13;

    /// <summary>Loads tried in a row, the first included, before the player is asked to come back later.</summary>
    public const int MaxLoadAttempts = 3;

    public const string AlertTitle = "Alert";
    public const string LoadFailedText = "The game data could not be downloaded. Check the connection and press OK to try again.";
    public const string LoadGaveUpText = "The game data could not be downloaded. Please try again later.";

    /// <summary>The largest inflated table accepted, so a damaged or hostile body cannot exhaust memory.</summary>
    internal const int MaxTableBytes = 64 * 1024 * 1024;

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // In table order: the download order, the version check's order and the order the registries are filled in.
    private static readonly (string File, Func<string, (int Version, Action Fill)> Parse)[] tables =
    [
        Table<CardParamSet>("card.bin", s => s.Version, s => Card.InitData(s.Array)),
        Table<PowerParamSet>("power.bin", s => s.Version, s => Power.InitData(s.Array)),
        Table<AvatarPartParamSet>("avatar_part.bin", s => s.Version, s => AvatarPart.InitData(s.Array)),
        Table<NoticeParamSet>("notice.bin", s => s.Version, s => Notice.InitData(s.Array)),
        Table<ItemParamSet>("item.bin", s => s.Version, s => Item.InitData(s.Array)),
        Table<TalkParamSet>("talk.bin", s => s.Version, s => Talk.InitData(s.Array)),
        Table<StageParamSet>("stage.bin", s => s.Version, s => Stage.InitData(s.Array)),
        Table<RealMoneyItemParamSet>("real_money_item.bin", s => s.Version, s => RealMoneyItem.InitData(s.Array)),
        Table<AchievementParamSet>("achievement.bin", s => s.Version, s => Achievement.InitData(s.Array)),
        Table<ShopItemParamSet>("shop_item.bin", s => s.Version, s => ShopItem.InitData(s.Array)),
        Table<LibraryParamSet>("library.bin", s => s.Version, s => Library.InitData(s.Array)),
        Table<QuestParamSet>("quest.bin", s => s.Version, s => Quest.InitData(s.Array)),
        Table<QuestChapterParamSet>("quest_chapter.bin", s => s.Version, s => QuestChapter.InitData(s.Array)),
    ];

    private static readonly ContextSlot<Action<string, string, Action?>?> showAlert = new(static _ => null);

    private bool loaded;
    private bool failed;
    private bool buildVerOK;
    private int count;
    private int downVersion;
    private string? stopReason;

    /// <summary>The table file names in table order.</summary>
    public readonly string[] ConstSet = [.. tables.Select(t => t.File)];

    /// <summary>The inflated text of each table of the last load, by table index; empty until downloaded.</summary>
    public readonly string[] ConstDataSet = [.. tables.Select(_ => "")];

    /// <summary>The build version record's JSON text; when none is given, the shipped "BuildVersion.json" is read.</summary>
    public string? VersionJson { get; init; }

    /// <summary>The asset server's base address, ending with "/".</summary>
    public string ServerInfoURL { get; set; } = "";

    /// <summary>
    /// Shows an alert on the main thread: title, text, and the OK button's action, or none for an alert
    /// without a button. The alert panel fills it in; until then the text only goes to the log.
    /// </summary>
    public static Action<string, string, Action?>? ShowAlert
    {
        get => showAlert.Value;
        set => showAlert.Value = value;
    }

    /// <summary>The parsed build version record; none until read, or when it could not be read.</summary>
    public VersionData? BuildVersion { get; private set; }

    public bool BuildVerOK => buildVerOK;

    /// <summary>True once every registry was filled by the last load.</summary>
    public bool Loaded => loaded;

    /// <summary>True when the last load stopped without filling the registries; false again when a load starts.</summary>
    public bool Failed => failed;

    protected override void OnCreated() => ReadBuildVersion();

    /// <summary>Parses the build version record.</summary>
    public void ReadBuildVersion()
    {
        var text = VersionJson ?? ContentStore.Shared.LoadText("BuildVersion");
        BuildVersion = text == null ? null : VersionData.LoadVersionData(text);
        if (BuildVersion == null) Debugger.LogFatalError("ConstLoader: no readable build version record");
    }

    /// <summary>
    /// Compares the server's version with the build's: a different major, or a minor more than the allowed
    /// lag behind the server's, fails, with an alert whose OK opens the store page. Ends in the next frame.
    /// </summary>
    public IEnumerator BuildVersionCheck(int majorVer, int minorVer, int revVer)
    {
        buildVerOK = true;
        var build = BuildVersion;
        if (build == null)
        {
            buildVerOK = false;
            Debugger.LogFatalError("ConstLoader: no build version to compare");
        }
        else
        {
            if (majorVer != build.major)
            {
                buildVerOK = false;
                Debugger.LogRed(string.Format(CultureInfo.InvariantCulture, "major error:[Server:{0}][Build:{1}]", majorVer, build.major));
            }
            if (build.minor < minorVer - downVersion)
            {
                buildVerOK = false;
                Debugger.LogRed(string.Format(CultureInfo.InvariantCulture, "minor error:[Server:{0}][Build:{1}]", minorVer, build.minor));
            }
            if (!buildVerOK)
            {
                Alert(AlertTitle, build.info, GoAppStorePage);
                Debugger.LogRed("Build Version not match");
            }
        }
        yield return null;
    }

    /// <summary>The whole load; start it as a routine and poll <see cref="Loaded"/> and <see cref="Failed"/>.</summary>
    public IEnumerator LoadStart(int majorVer, int minorVer, int revVer, int binVer, int lang, int dv) =>
        Load(majorVer, minorVer, revVer, binVer, lang, dv, 1);

    /// <summary>Downloads and inflates table <paramref name="i"/> from <paramref name="url"/>, the table folder.</summary>
    public IEnumerator WaitDataLoad(string url, int i)
    {
        var address = TableAddress(url, i, Host.WallClock.LocalNow.Ticks);
        Debugger.Log(address);
        var request = Http.Get(address);
        yield return request;
        Take(request, i);
    }

    /// <summary>
    /// Downloads and inflates every table from <paramref name="url"/>, <see cref="Http.FetchesAtOnce"/> at a
    /// time over the same connections, and takes them in table order as they arrive: the first that fails stops
    /// the load, and no download starts after it.
    /// </summary>
    private IEnumerator DownloadAll(string url)
    {
        long ticks = Host.WallClock.LocalNow.Ticks;
        var addresses = new string[Num];
        for (int i = 0; i < Num; i++)
        {
            addresses[i] = TableAddress(url, i, ticks);
            Debugger.Log(addresses[i]);
        }
        var fetched = new Fetched?[Num];
        var batch = FetchAll(addresses, fetched);
        for (int i = 0; i < Num && stopReason == null;)
        {
            var table = Volatile.Read(ref fetched[i]);
            if (table is null && batch.IsCompleted)
            {
                Stop(ConstSet[i] + " was not downloaded: " + (batch.Exception?.GetBaseException().Message ?? "the download stopped"));
                yield break;
            }
            if (table is null)
            {
                yield return null;
                continue;
            }
            Take(table.Request, i++, table.Text, table.Problem);
        }
    }

    /// <summary>A table's answer, and its text once inflated or why it does not inflate.</summary>
    private sealed record Fetched(HttpOperation Request, string? Text, string? Problem);

    /// <summary>
    /// GETs and inflates every address, <see cref="Http.FetchesAtOnce"/> at a time, the next as soon as one
    /// ends, into <paramref name="fetched"/> by index; once one fails no further one starts.
    /// </summary>
    private static Task FetchAll(string[] addresses, Fetched?[] fetched)
    {
        int next = -1;
        int stopped = 0;
        async Task Lane()
        {
            for (int i; Volatile.Read(ref stopped) == 0 && (i = Interlocked.Increment(ref next)) < addresses.Length;)
            {
                var request = Http.Get(addresses[i]);
                await request.Completion.ConfigureAwait(false);
                string? text = null, problem = null;
                if (request.Succeeded && request.StatusCode == 200)
                {
                    try
                    {
                        text = Inflate(request.Bytes);
                    }
                    catch (InvalidDataException e)
                    {
                        problem = e.Message;
                    }
                }
                if (text == null) Volatile.Write(ref stopped, 1);
                Volatile.Write(ref fetched[i], new Fetched(request, text, problem));
            }
        }
        return Task.WhenAll(Enumerable.Range(0, Math.Min(Http.FetchesAtOnce, addresses.Length)).Select(_ => Lane()).ToList());
    }

    private string TableAddress(string url, int i, long ticks) => url + ConstSet[i] + "?" + ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes the answer for table <paramref name="i"/>: its inflated text, or the reason the load stops.</summary>
    private void Take(HttpOperation request, int i, string? inflated = null, string? problem = null)
    {
        if (!request.Succeeded)
        {
            Stop("error: " + request.Error);
            return;
        }
        if (request.StatusCode != 200)
        {
            Stop("error: HTTP " + request.StatusCode.ToString(CultureInfo.InvariantCulture) + " for " + ConstSet[i]);
            return;
        }
        try
        {
            if (problem != null) throw new InvalidDataException(problem);
            ConstDataSet[i] = inflated ?? Inflate(request.Bytes);
            count++;
        }
        catch (InvalidDataException e)
        {
            Stop(ConstSet[i] + " does not inflate: " + e.Message);
        }
    }

    /// <summary>Parses every table, compares their versions with <paramref name="binVer"/>, then fills the registries.</summary>
    public IEnumerator WaitComplete(int binVer)
    {
        while (count < Num && stopReason == null) yield return null;
        if (stopReason != null) yield break;

        var parsed = new (int Version, Action Fill)[Num];
        for (int i = 0; i < Num; i++)
        {
            try
            {
                parsed[i] = tables[i].Parse(ConstDataSet[i]);
            }
            catch (JsonException e)
            {
                Stop(ConstSet[i] + " is not a table: " + e.Message);
                yield break;
            }
        }

        bool match = true;
        foreach (var table in parsed)
        {
            Debugger.Log("ServerVersion", binVer, "DataVersion", table.Version);
            if (table.Version != binVer) match = false;
        }
        if (!match)
        {
            failed = true;
            Alert(AlertTitle, BuildVersion?.bin_error ?? "", null);
            Debugger.LogRed("Data Version not match");
            yield break;
        }

        foreach (var table in parsed) table.Fill();
        loaded = true;
    }

    public void GoAppStorePage()
    {
        if (!WebOpener.OpenStorePage()) Debugger.LogRed("ConstLoader: the store page could not be opened");
    }

    /// <summary>The table folder: the build's own version, "bin/", and "tcn/" for Traditional Chinese.</summary>
    internal string TableFolder(int lang)
    {
        var build = BuildVersion!;
        return ServerInfoURL + string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/", build.major, build.minor) + "bin/"
            + (lang == Const.LangTcn ? "tcn/" : "");
    }

    /// <summary>Inflates a zlib stream into UTF-8 text; throws <see cref="InvalidDataException"/> when it is neither.</summary>
    internal static string Inflate(byte[] body)
    {
        using var zlib = new ZLibStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = zlib.Read(buffer)) > 0)
        {
            if (inflated.Length + read > MaxTableBytes) throw new InvalidDataException("inflates beyond " + MaxTableBytes + " bytes");
            inflated.Write(buffer, 0, read);
        }
        var bytes = inflated.GetBuffer().AsSpan(0, (int)inflated.Length);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            return strictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("not UTF-8 text", e);
        }
    }

    private IEnumerator Load(int majorVer, int minorVer, int revVer, int binVer, int lang, int dv, int attempt)
    {
        count = 0;
        loaded = false;
        failed = false;
        stopReason = null;
        downVersion = dv;
        Debugger.Log("ConstLoader:LoadStart");

        yield return BuildVersionCheck(majorVer, minorVer, revVer);
        if (!buildVerOK)
        {
            failed = true;
            yield break;
        }

        yield return DownloadAll(TableFolder(lang));
        if (stopReason == null) yield return WaitComplete(binVer);
        if (stopReason == null) yield break;

        // Downloads and unreadable tables may mend themselves; a version mismatch above does not.
        if (attempt < MaxLoadAttempts)
            Alert(AlertTitle, LoadFailedText, () => StartRoutine(Load(majorVer, minorVer, revVer, binVer, lang, dv, attempt + 1)));
        else
            Alert(AlertTitle, LoadGaveUpText, Host.RequestQuit);
    }

    private void Stop(string reason)
    {
        stopReason = reason;
        failed = true;
        Debugger.LogRed("ConstLoader: load stopped:", reason);
    }

    private static void Alert(string title, string text, Action? ok)
    {
        if (ShowAlert is { } show) show(title, text, ok);
        else Logger.Alert("Alert:", text);
    }

    private static (string, Func<string, (int, Action)>) Table<TSet>(string file, Func<TSet, int> version, Action<TSet> fill) where TSet : class =>
        (file, text =>
        {
            var set = EngineJson.Deserialize<TSet>(text) ?? throw new JsonException(file + " holds no table");
            return (version(set), () => fill(set));
        });

    /// <summary>The build version record: store version code, version numbers and two alert texts.</summary>
    public class VersionData
    {
        public int androidVersionCode;
        public int major;
        public int minor;
        public int revision;
        public string info = "";
        public string bin_error = "";

        public int Major => major;

        public int Minor => minor;

        /// <summary>The record of the JSON text; none (logged) when the text is not one.</summary>
        public static VersionData? LoadVersionData(string text)
        {
            try
            {
                return EngineJson.Deserialize<VersionData>(text);
            }
            catch (JsonException e)
            {
                Debugger.LogFatalError("ConstLoader: the build version record is not readable:", e.Message);
                return null;
            }
        }

        /// <summary>Major, two-digit minor and revision: 2.05.1.</summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}.{2}", major, minor, revision);
    }
}
