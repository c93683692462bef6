/*
 * Lists the player's missions in a lobby popup and claims the rewards of completed ones.
 * MissionManager.Build assembles the popup; OnStart hides it and SetMissionData fills it with
 * MissionParts rows. A press on a row's button runs MissionParts.OnButton, which calls back into
 * Select to send the request, hides the row and reports the mission to the lobby through an event.
 * The rows are a snapshot: progress that changes later shows after the next SetMissionData.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby's missions with their progress; a completed mission's reward is asked for through the lobby relay
/// and the mission leaves the list.
/// </summary>
public sealed class MissionManager : Component, IRemoveMission
{
    /// <summary>
    /// Rows are 96 high in MissionParts.Build, so a pitch of 104 leaves 8 between them.
    /// </summary>
    public const float RowPitch = 104;

#pragma warning disable IDE1006 // kept: the popup's scene references
    public SceneObject? missionSelect;
    public RectTransform? content;
    public Func<Transform, MissionParts>? missionPartsPref;
    /// <summary>
    /// Null until OnStart; SetMissionData and RemoveMission then fall back to Player.Instance.
    /// </summary>
    public Player? player;
    public List<MissionParts> missionPartsList = [];
#pragma warning restore IDE1006

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    protected override void OnStart()
    {
        base.OnStart();
        player = Player.Instance;
        missionSelect?.SetActive(false);
        SetMissionData();
    }

    public void SetMissionData()
    {
        var p = player ?? Player.Instance;
        var missions = new List<AchievementInventory>();
        for (var i = 0; i < p.AchievementInventoriesCount; i++)
        {
            // An index without a mission is skipped silently, while a mission whose record is
            // missing is logged and left out, since the row takes its name, target and reward from
            // that record.
            if (p.GetMission(i) is not { } ai) continue;
            if (ai.Achievement is null)
                Logger.Write(LogLevel.LogYellow, "MissionManager: no mission record", ai.AchievementId, "for inventory", ai.Id, "- left out");
            else
                missions.Add(ai);
        }
        // Comparing b with a puts the highest inventory Id first: 3, 12, 7 becomes 12, 7, 3. A row
        // without an inventory counts as 0.
        missionPartsList = PanelLook.Rebuild(content, missionPartsPref, missions, (row, ai) => row.SetPats(ai, Select),
            static (a, b) => (b.achievementInventory?.Id ?? 0).CompareTo(a.achievementInventory?.Id ?? 0), RowPitch);
    }

    public void Select(AchievementInventory ai) => PanelRequests.RecieveAchievementReward(ai.Id);

    public void RemoveMission(AchievementInventory ai) => (player ?? Player.Instance).RemoveAchievement(ai);

    public void OpenMission()
    {
        PlaySe(Sound.SE.Select4);
        missionSelect?.SetActive(true);
    }

    public void CloseMission()
    {
        PlaySe(Sound.SE.Select3);
        missionSelect?.SetActive(false);
    }

    public void OnReadedButton()
    {
        PlaySe(Sound.SE.Select4);
        SetMissionData();
    }

    /// <summary>
    /// Presses each row still shown; OnButton itself passes over unfinished missions, so of 5/5,
    /// 2/5 and 10/10 two are claimed. The loop runs over a copy because the handlers OnButton calls
    /// may change the list, and tests each row just before its turn because it may be destroyed or
    /// hidden by then.
    /// </summary>
    public void RecieveAll()
    {
        foreach (var row in missionPartsList.ToArray())
            if (row.SceneObject.IsAlive() && row.SceneObject.ActiveSelf) row.OnButton();
    }

    public static MissionManager Build(Transform screen)
    {
        var manager = LobbyPanelFrame.Holder(nameof(MissionManager), screen);
        // Added before the list is built, because the list's buttons take this instance's methods.
        var popup = manager.AddComponent<MissionManager>();
        (popup.missionSelect, popup.content) = LobbyPanelFrame.BuildList("MissionSelect", manager.Transform, Localization.Get("ミッション"),
            popup.CloseMission, popup.RecieveAll, popup.OnReadedButton);
        popup.missionPartsPref = MissionParts.Build;
        return popup;
    }
}

/// <summary>One mission: reward icon, name, caption, progress "n/m" with a bar, and the receive button.</summary>
public sealed class MissionParts : Component
{
    /// <summary>The mission a row reports as received.</summary>
    public sealed class MissionEventArgs(AchievementInventory achievementInventory) : EventArgs, IMissionEventArgs
    {
        public AchievementInventory AchievementInventory { get; } = achievementInventory;
    }

    public event EventHandler<MissionEventArgs>? MissionRecievedEvent;

#pragma warning disable IDE1006 // kept: the row's scene references
    public Image? Icon;
    public Label? Title;
    public Label? Caption;
    public Label? Progress;
    public Image? ProgressBarImage;
    public Button? ReceiveButton;
    public Action<AchievementInventory>? callback;
    public AchievementInventory? achievementInventory;
#pragma warning restore IDE1006

    private static readonly Color offColor = new(0.35f, 0.35f, 0.38f, 1f);

    public void SetPats(AchievementInventory ai, Action<AchievementInventory>? callback)
    {
        achievementInventory = ai;
        this.callback = callback;
        var inv = ai.Id.ToString(CultureInfo.InvariantCulture);
        SceneObject.Name = "MissionParts" + inv;
        ReceiveButton?.SceneObject.Name = "ReceiveButton" + inv;
        var record = ai.Achievement;
        PanelLook.SetRewardIcon(Icon, record?.Treasures);
        Title?.Text = record?.Name ?? "";
        Caption?.Text = record?.Caption ?? "";
        var (current, target) = (ai.Progress, record?.Pogress ?? 0);
        Progress?.Text = current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
        ProgressBarImage?.FillAmount = PanelLook.Fraction(current, target);
        if (ReceiveButton is { } button)
        {
            // Progress must equal the target exactly: 4/5 leaves the button off, 5/5 turns it on.
            // The record check keeps a row without one off even at 0/0.
            button.Interactable = record is not null && current == target;
            if (button.TargetGraphic is { } face) face.Color = button.Interactable ? ButtonColor : offColor;
        }
    }

    /// <summary>
    /// Repeats the test of SetPats because RecieveAll calls this directly, past the button's
    /// Interactable.
    /// </summary>
    public void OnButton()
    {
        if (achievementInventory is not { } ai || ai.Achievement is not { } record || ai.Progress != record.Pogress) return;
        callback?.Invoke(ai);
        ReceiveButton?.Enabled = false;
        // RecieveAll skips inactive rows, so hiding the row also keeps it from being claimed there
        // again.
        SceneObject.SetActive(false);
        var lobby = LobbyController.Instance;
        EventHandler<MissionEventArgs>? handler = lobby is null ? null : lobby.AchievementRewardRecievedHandler;
        // The lobby's handler is attached for this one raise only, and the finally block detaches
        // it even if a handler throws. Keeping the delegate in a local means the one added is the
        // one removed, even if LobbyController.Instance changes meanwhile. With no lobby, other
        // subscribers still get the event.
        if (handler is not null) MissionRecievedEvent += handler;
        try
        {
            MissionRecievedEvent?.Invoke(this, new MissionEventArgs(ai));
        }
        finally
        {
            if (handler is not null) MissionRecievedEvent -= handler;
        }
    }

    public static MissionParts Build(Transform parent)
    {
        var face = Panel("MissionParts", parent, Vector2.Zero, new Vector2(840, 96), LobbyPanelFrame.RowColor);
        face.IsRaycastTarget = false;
        var row = face.SceneObject.AddComponent<MissionParts>();
        row.Icon = Panel("Icon", face.Transform, new Vector2(-370, 0), new Vector2(64, 64), Color.White);
        row.Icon.IsRaycastTarget = false;
        row.Title = Text("Title", face.Transform, new Vector2(-90, 26), new Vector2(480, 32), 22, "", TextAnchor.MiddleLeft);
        row.Title.Font = LobbyPanelFrame.BoldFont;
        row.Caption = Text("Caption", face.Transform, new Vector2(-90, -4), new Vector2(480, 26), 16, "", TextAnchor.MiddleLeft);
        row.Caption.Color = LobbyPanelFrame.CaptionInk;
        var track = Panel("ProgressBar", face.Transform, new Vector2(-150, -32), new Vector2(360, 14), LobbyPanelFrame.TrackColor);
        track.IsRaycastTarget = false;
        row.ProgressBarImage = Fill("ProgressBarImage", track.Transform, LobbyPanelFrame.BarColor);
        // The FillAmount that SetPats assigns only shows on an image of type Filled.
        row.ProgressBarImage.Type = ImageType.Filled;
        row.ProgressBarImage.IsRaycastTarget = false;
        row.Progress = Text("Progress", face.Transform, new Vector2(90, -32), new Vector2(100, 26), 18, "", TextAnchor.MiddleLeft);
        row.ReceiveButton = Button("ReceiveButton", face.Transform, new Vector2(330, 0), new Vector2(150, 56), Localization.Get("受取"), row.OnButton);
        return row;
    }
}
