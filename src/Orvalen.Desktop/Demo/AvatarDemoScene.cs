using System.Collections;
using System.IO.Compression;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Desktop.Demo;

/// <summary>
/// The asset side end to end: brings the bundles up to date from an asset server under the loading overlay,
/// reads the avatar-part table, composes three avatars from the downloaded templates, then shows the loading
/// overlay over them. With a screenshot path it writes "merged.png" (the first avatar's 600 × 600 capture) and
/// "avatars.png" (the avatars alone) beside it, then the screenshot with the overlay, and quits.
/// </summary>
public static class AvatarDemoScene
{
    public const string Name = "AvatarDemo";
    public const string AvatarsFile = "avatars.png";
    public const string MergedFile = "merged.png";

    /// <summary>Where the three avatars stand, in canvas units from the centre of a 1280 × 720 screen.</summary>
    public static readonly float[] AvatarX = [-400, 0, 400];

    public static void Register(GameHost host, string assetServer, string? screenshot) =>
        host.Scenes.Register(Name, _ => Build(assetServer, screenshot));

    private static void Build(string assetServer, string? screenshot)
    {
        var stage = ScreenBuilder.Canvas("Stage", 0);
        var floor = ScreenBuilder.Placed<Image>("Floor", stage.Transform, new Vector2(0, -300), new Vector2(1280, 180));
        floor.Color = new Color(0.22f, 0.3f, 0.36f, 1);
        var (root, downloader, loading) = AssetSide(assetServer);
        root.AddComponent<Driver>().Setup(downloader, loading, stage.Transform, assetServer, screenshot);
    }

    /// <summary>The camera, the asset pools, the loading overlay and the downloader that fills the pools from the asset server.</summary>
    internal static (SceneObject Root, AssetBundleDownloader Downloader, Loading Loading) AssetSide(string assetServer)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.16f, 0.22f, 0.3f, 1);
        cam.CullingMask = ~(1 << MergeUI.CaptureLayer);
        Camera.Main = cam;

        var root = new SceneObject("MainController");
        root.AddComponent<SpriteManager>();
        root.AddComponent<AvatarPartsManager>();
        root.AddComponent<OVAssetBundleManager>();
        root.AddComponent<OVLocalizationBundlesManager>();

        var overlay = ScreenBuilder.Canvas("Overlay", 100);
        var loading = LoadingLayout.Build(overlay.Transform);

        var downloader = new SceneObject("AssetBundleDownloader").AddComponent<AssetBundleDownloader>();
        downloader.ServerInfoURL = assetServer;
        downloader.BuildVersion = (1, 0);
        return (root, downloader, loading);
    }

    /// <summary>Brings the bundles up to date under the overlay, then reads and registers the avatar-part table.</summary>
    internal static IEnumerator FetchParts(AssetBundleDownloader downloader, Loading loading, string assetServer, Action<AvatarPartParam[]> take)
    {
        yield return downloader.AssetsDownLoad(loading);
        var table = Http.Get(assetServer + "1_00/bin/avatar_part.bin");
        yield return table;
        var rows = Rows(table);
        AvatarPart.InitData(rows);
        take(rows);
    }

    /// <summary>Writes the screen as PNG: to <paramref name="screenshot"/>, or beside it under the name <paramref name="beside"/>.</summary>
    internal static void Save(string? screenshot, string? beside)
    {
        if (screenshot is null) return;
        var path = beside is null ? screenshot : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot)) ?? ".", beside);
        if (ScreenCapture.CaptureScreen() is not { } picture) return;
        File.WriteAllBytes(path, picture.EncodeToPng());
        if (beside is null) ScreenshotWritten = true;
    }

    /// <summary>Whether this run's demo wrote its screenshot; a run given too few frames ends before it does.</summary>
    internal static bool ScreenshotWritten { get; private set; }

    /// <summary>Each avatar wears, of every part type, the first part, the second, or a mix of the two.</summary>
    internal static int[][] Outfits(IReadOnlyList<AvatarPartParam> rows)
    {
        var byType = rows.GroupBy(r => r.parts_type).OrderBy(g => g.Key).Select(g => g.ToList()).ToList();
        return [.. Enumerable.Range(0, 3).Select(avatar => byType.Select((parts, ordinal) =>
        {
            int pick = avatar switch { 0 => 0, 1 => 1, _ => ordinal % 2 == 0 ? 1 : 0 };
            return parts[pick % parts.Count].id;
        }).ToArray())];
    }

    private static AvatarPartParam[] Rows(HttpOperation table)
    {
        if (table.StatusCode != 200)
        {
            Logger.Alert("AvatarDemo: no avatar-part table:", table.Error ?? table.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return [];
        }
        using var zlib = new ZLibStream(new MemoryStream(table.Bytes), CompressionMode.Decompress);
        using var text = new StreamReader(zlib);
        return EngineJson.Deserialize<AvatarPartParamSet>(text.ReadToEnd())?.Array?.OfType<AvatarPartParam>().ToArray() ?? [];
    }

    private sealed class Driver : Component
    {
        private AssetBundleDownloader? downloader;
        private Loading? loading;
        private Transform? stage;
        private string assetServer = "";
        private string? screenshot;

        public void Setup(AssetBundleDownloader downloader, Loading loading, Transform stage, string assetServer, string? screenshot)
        {
            this.downloader = downloader;
            this.loading = loading;
            this.stage = stage;
            this.assetServer = assetServer;
            this.screenshot = screenshot;
        }

        protected internal override void OnStart() => StartRoutine(Run());

        private string Beside(string file) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot!)) ?? ".", file);

        private IEnumerator Run()
        {
            AvatarPartParam[] rows = [];
            yield return FetchParts(downloader!, loading!, assetServer, r => rows = r);
            loading!.Hide(0.3f);

            var outfits = Outfits(rows);
            var pictures = new List<AvatarImage>();
            for (int i = 0; i < outfits.Length; i++)
            {
                var picture = ScreenBuilder.Placed<AvatarImage>("Avatar" + (i + 1), stage!, new Vector2(AvatarX[i], -20), new Vector2(600, 600));
                picture.Transform.LocalScale = new Vector3(0.95f);
                picture.SetAvatar(outfits[i]);
                pictures.Add(picture);
            }
            while (!pictures.TrueForAll(p => p.OK)) yield return null;
            yield return Wait.Seconds(0.5f);
            if (screenshot is not null) File.WriteAllBytes(Beside(MergedFile), pictures[0].AvatarSprite!.Texture.EncodeToPng());
            yield return Wait.EndOfFrame;
            Save(screenshot, AvatarsFile);

            loading.CharaImageList = [.. pictures.Select(p => p.AvatarSprite!)];
            loading.Show(0.4f);
            yield return Wait.Seconds(1.5f);
            yield return Wait.EndOfFrame;
            if (screenshot is not null)
            {
                Save(screenshot, null);
                Host.RequestQuit();
            }
        }
    }
}
