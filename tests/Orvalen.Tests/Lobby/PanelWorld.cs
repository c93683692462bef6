using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using static Orvalen.Tests.Models.AvatarFixture;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// A host of its own with the lobby screen built from its scene (and so its panels), the panels' requests, sounds,
/// switches and alerts recorded, and small notice, mission and library master data.
/// </summary>
internal sealed class PanelWorld : IDisposable
{
    // News 1-3 (3 has an unreadable date), presents 11 (gems), 12 (a ranking reward of rank 7), 13 (no reward).
    public const int News1 = 1, News2 = 2, News3 = 3, GemPresent = 11, RankPresent = 12, BarePresent = 13;

    public PanelWorld()
    {
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock);
        LoadMasterData();
        Notice.InitData([
            new NoticeParam { id = News1, title = "First", html = "one", publish_date = "2026/12/01 09:05:00 UTC" },
            new NoticeParam { id = News2, title = "Second", html = "two", publish_date = "2026/12/03 10:00:00 UTC" },
            new NoticeParam { id = News3, title = "Third", html = "three", publish_date = "not a date" },
            new NoticeParam { id = GemPresent, kind = 1, title = "Gems", args = "4+0+100", publish_date = "2026/12/02 00:00:00 UTC" },
            new NoticeParam { id = RankPresent, kind = 2, title = "Ranking", args = "1+0+7", publish_date = "2026/12/02 00:00:00 UTC" },
            new NoticeParam { id = BarePresent, kind = 1, title = "Bare", publish_date = "2026/12/02 00:00:00 UTC" },
        ]);
        Achievement.InitData([
            new AchievementParam { id = 1, name = "Done", progress = 1, treasure = "4+0+50" },
            new AchievementParam { id = 2, name = "Half", progress = 5, treasure = "4+0+50" },
            new AchievementParam { id = 3, name = "Zero", progress = 0 },
        ]);
        Library.InitData([
            new LibraryParam { id = 1, charactor_id = 41, name = "Aria" },
            new LibraryParam { id = 2, charactor_id = 42, name = "Bram" },
        ]);
        MetaScreen.PlaySe = se => Sounds.Add(se.ToString());
        MetaScreen.SwitchState = (s, fade) => Switches.Add($"{s} {fade}");
        BaseController.ShowAlert = Alerts.Add;
        PanelRequests.ReadNoice = (inv, select) => Requests.Add($"ReadNoice {inv} {select}");
        PanelRequests.RecieveAchievementReward = inv => Requests.Add($"RecieveAchievementReward {inv}");
        PanelRequests.UpdateNotice = () => Requests.Add("UpdateNotice");
        PanelRequests.BuyStory = (lib, num) => Requests.Add($"CsBuyStory {lib} {num}");
        PanelRequests.GetStory = (lib, num, lang) => Requests.Add($"CsGetStory {lib} {num} {lang}");
        Player.Instance.Avatar = new Avatar(Record());
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public List<string> Requests { get; } = [];

    public List<string> Sounds { get; } = [];

    public List<string> Switches { get; } = [];

    public List<string> Alerts { get; } = [];

    public LobbyController? Lobby { get; private set; }

    public void Dispose() => Host.Dispose();

    /// <summary>Notices as the lobby session stores them: (inventory id, notice id, read flag).</summary>
    public void SetNotices(params (int Inv, int Id, int Read)[] notices) =>
        Player.Instance.SetNotices([.. notices.Select(n => n.Inv)], [.. notices.Select(n => n.Id)], [.. notices.Select(n => n.Read)], "");

    /// <summary>Missions as (inventory id, mission id, progress).</summary>
    public void SetMissions(params (int Inv, int Id, int Progress)[] missions) =>
        Player.Instance.SetMission([.. missions.Select(m => m.Inv)], [.. missions.Select(m => m.Id)], [.. missions.Select(m => m.Progress)], "");

    /// <summary>Builds the lobby and runs the frames its panels' starts take.</summary>
    public LobbyController OpenLobby()
    {
        Lobby = LobbyScene.Build();
        Driver.Frames(3);
        return Lobby;
    }

    public T Panel<T>() where T : Component =>
        SceneObject.Find(typeof(T).Name)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
}
