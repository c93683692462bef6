using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Desktop.Demo;

/// <summary>
/// The registration screen as a new player sees it: the bundles brought up to date from an asset server, then
/// the real screen offered three outfits composed from them, the middle one chosen and a name typed. With a
/// screenshot path it writes the screen once the retake button is usable, and quits.
/// </summary>
public static class RegisterDemoScene
{
    public const string Name = "RegisterDemo";

    public const string AvatarName = "オルヴァ";

    public static void Register(GameHost host, string assetServer, string? screenshot) =>
        host.Scenes.Register(Name, _ => Build(assetServer, screenshot));

    private static void Build(string assetServer, string? screenshot)
    {
        var (root, downloader, loading) = AvatarDemoScene.AssetSide(assetServer);
        root.AddComponent<Driver>().Setup(downloader, loading, assetServer, screenshot);
    }

    private sealed class Driver : Component
    {
        private AssetBundleDownloader? downloader;
        private Loading? loading;
        private string assetServer = "";
        private string? screenshot;

        public void Setup(AssetBundleDownloader downloader, Loading loading, string assetServer, string? screenshot)
        {
            this.downloader = downloader;
            this.loading = loading;
            this.assetServer = assetServer;
            this.screenshot = screenshot;
        }

        protected internal override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            AvatarPartParam[] rows = [];
            yield return AvatarDemoScene.FetchParts(downloader!, loading!, assetServer, r => rows = r);
            loading!.Hide(0.3f);

            string[] offered = [.. AvatarDemoScene.Outfits(rows).Select(ids => string.Join(",", ids))];
            Player.Instance.ResistrationInfo = offered;
            var screen = RegisterScene.Build();
            yield return null;
            screen.InputNameField!.Text = AvatarName;
            screen.SelectAvatar(1);
            while (!screen.retakeButton!.Interactable) yield return null;
            yield return Wait.Seconds(0.3f);
            yield return Wait.EndOfFrame;
            if (screenshot is null) yield break;
            AvatarDemoScene.Save(screenshot, null);
            Host.RequestQuit();
        }
    }
}
