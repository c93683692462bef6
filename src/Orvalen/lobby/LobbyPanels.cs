using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby's five panels and the buttons that open them: notices, presents, missions and the profile along the
/// screen's bottom (clear of its corner), the ranking-reward panel opened by a selectable present.
/// </summary>
public static class LobbyPanels
{
    public const string NoticeButton = "NoticeButton";
    public const string PresentButton = "PresentButton";
    public const string MissionButton = "MissionButton";
    public const string ProfileButton = "ProfileButton";

    private static readonly Vector2 buttonSize = new(140, 56);

    /// <summary>Builds the buttons and panels on the lobby's <paramref name="screen"/> and hands the panels to <paramref name="lobby"/>.</summary>
    public static void Build(LobbyController lobby, Transform screen)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        NoticeManager? notices = null;
        PresentManager? presents = null;
        MissionManager? missions = null;
        ProfileManager? profile = null;
        var noticeButton = Button(NoticeButton, screen, new Vector2(-450, -300), buttonSize, Localization.Get("お知らせ"), () => notices?.OpenNotice());
        Button(PresentButton, screen, new Vector2(-300, -300), buttonSize, Localization.Get("プレゼント"), () => presents?.OpenPresent());
        Button(MissionButton, screen, new Vector2(-150, -300), buttonSize, Localization.Get("ミッション"), () => missions?.OpenMission());
        Button(ProfileButton, screen, new Vector2(0, -300), buttonSize, Localization.Get("プロフィール"), () => profile?.Open());
        notices = NoticeManager.Build(screen, noticeButton.Transform);
        presents = PresentManager.Build(screen, lobby.badge, lobby.badgeNum);
        missions = MissionManager.Build(screen);
        profile = ProfileManager.Build(screen);
        // Over the present list it was opened from.
        var reward = RewardCardsPanel.Build(screen);
        lobby.presentManager = presents;
        lobby.missionManager = missions;
        lobby.rewardCardsPanel = reward;
    }
}
