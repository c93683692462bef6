/*
 * Lists the player's present notices in a popup and handles taps on them. SetNoticeData rebuilds
 * the rows from Player and hands each row Select as its callback. A tap runs the row's OnButton,
 * which calls Select first, then hides a fixed reward's row and raises the event the lobby listens
 * to. Rows, badge and notice state are separate copies of the same facts, so a change to the
 * player's notices shows only after SetNoticeData or RemovePresent has run.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby's present list: fixed rewards are received at once (the read request goes through the lobby relay),
/// a selectable reward opens the ranking-reward panel instead and stays listed until its cards arrive.
/// </summary>
public sealed class PresentManager : Component, IPresentPopup
{
    /// <summary>
    /// Distance between row centres: PanelLook.Stack puts the first row at -48, the second at -144,
    /// and makes the content 288 high for three rows.
    /// </summary>
    public const float RowPitch = 96;

#pragma warning disable IDE1006 // kept: the popup's scene references
    public SceneObject? presentSelect;
    public RectTransform? content;
    public Func<Transform, PresentParts>? presentPartsPref;
    public SceneObject? badge;
    public Label? badgeNum;
    public Player? player;
    public List<PresentParts> presentPartsList = [];
    /// <summary>
    /// Counted anew by SetNoticeData; RemovePresent leaves it as it was.
    /// </summary>
    public int newCount;
#pragma warning restore IDE1006

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    /// <summary>
    /// The list is filled while the popup is hidden, so the badge is right before the player first
    /// opens it. The badge is switched off first and comes back on only if SetNoticeData finds a
    /// new present.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        player = Player.Instance;
        badge?.SetActive(false);
        presentSelect?.SetActive(false);
        SetNoticeData();
    }

    public void SetNoticeData()
    {
        var p = player ?? Player.Instance;
        // OfType drops the null entries, so a notice that can't be fetched gets no row.
        var presents = Enumerable.Range(0, p.PresentNoticeCount).Select(p.GetPresentNotice).OfType<NoticeInventory>().ToList();
        // Comparing b with a sorts the newest publish date to the top. The returned list replaces
        // the old one, whose rows Rebuild has destroyed.
        presentPartsList = PanelLook.Rebuild(content, presentPartsPref, presents, (row, ni) => row.SetPats(ni, Select),
            static (a, b) => Date(b).CompareTo(Date(a)), RowPitch);
        newCount = presents.Count(ni => ni.Readed == Const.NoticeStateNew);
        PanelLook.ShowBadge(badge, badgeNum, newCount);
    }

    /// <summary>
    /// A row without a notice or date counts as the oldest and so sorts to the bottom.
    /// </summary>
    private static DateTime Date(PresentParts row) => row.noticeInventory?.Notice?.PublishDate ?? DateTime.MinValue;

    /// <summary>
    /// Acts only on a present still marked new, so a second tap on one already received sends no
    /// second request.
    /// </summary>
    public void Select(NoticeInventory ni)
    {
        if (ni.Readed != Const.NoticeStateNew) return;
        if (ni.Notice?.Kind == Const.NoticeKindSelectableTreasure)
        {
            // Returns before the read request and the state change: the present stays new, and can
            // be tapped again if the player leaves the panel without choosing.
            LobbyController.Instance?.ShowRewadCardsPanel(ni);
            return;
        }
        PanelRequests.ReadNoice(ni.InventoryID, 0);
        // Marked locally without waiting for an answer; this is what makes the check at the top
        // stop a repeat.
        ni.UpdateNoticeReaded(Const.NoticeStateReaded);
    }

    public void RemovePresent(NoticeInventory ni)
    {
        // Rows are hidden, not taken out of the list, and RecieveAll later passes over them
        // because they are inactive. Destroyed rows are skipped.
        foreach (var row in presentPartsList)
            if (row.noticeInventory == ni && row.SceneObject.IsAlive()) row.SceneObject.SetActive(false);
        var p = player ?? Player.Instance;
        p.RemoveNotice(ni);
        // Read after RemoveNotice, so the number no longer includes the present just removed.
        PanelLook.ShowBadge(badge, badgeNum, p.PresentNoticeCount);
    }

    public void OpenPresent()
    {
        PlaySe(Sound.SE.Select4);
        presentSelect?.SetActive(true);
        SetNoticeData();
    }

    public void ClosePresent()
    {
        PlaySe(Sound.SE.Select3);
        presentSelect?.SetActive(false);
    }

    public void OnReadedButton()
    {
        PlaySe(Sound.SE.Select4);
        SetNoticeData();
    }

    /// <summary>Receives every listed fixed reward; selectable rewards each need their own choice.</summary>
    public void RecieveAll()
    {
        // Loops over a copy because each OnButton runs outside handlers that may change the list.
        // Inactive rows were received or removed earlier and are left out.
        foreach (var row in presentPartsList.ToArray())
            if (row.noticeInventory?.Notice?.Kind != Const.NoticeKindSelectableTreasure && row.SceneObject.IsAlive() && row.SceneObject.ActiveSelf)
                row.OnButton();
    }

    /// <summary>Builds the popup on the lobby's screen; <paramref name="badge"/> is the lobby's present badge.</summary>
    public static PresentManager Build(Transform screen, SceneObject? badge, Label? badgeNum)
    {
        var manager = LobbyPanelFrame.Holder(nameof(PresentManager), screen);
        // The component sits on the holder, not on the panel it shows and hides, so it stays
        // active while the popup is closed.
        var popup = manager.AddComponent<PresentManager>();
        popup.badge = badge;
        popup.badgeNum = badgeNum;
        (popup.presentSelect, popup.content) = LobbyPanelFrame.BuildList("PresentSelect", manager.Transform, Localization.Get("プレゼント"),
            popup.ClosePresent, popup.RecieveAll, popup.OnReadedButton);
        popup.presentPartsPref = PresentParts.Build;
        return popup;
    }
}

/// <summary>One present: reward icon, title, caption and date; a tap receives it.</summary>
public sealed class PresentParts : Component
{
    /// <summary>The present a row reports as received.</summary>
    public sealed class PresentEventArgs(NoticeInventory noticeInventory) : EventArgs, IPresentEventArgs
    {
        public NoticeInventory NoticeInventory { get; } = noticeInventory;
    }

    public event EventHandler<PresentEventArgs>? PresentRecievedEvent;

#pragma warning disable IDE1006 // kept: the row's scene references
    public Image? Icon;
    public Label? Title;
    public Label? Caption;
    public Label? ExpirationDate;
    public Action<NoticeInventory>? callback;
    public NoticeInventory? noticeInventory;
#pragma warning restore IDE1006

    public void SetPats(NoticeInventory ni, Action<NoticeInventory>? callback)
    {
        noticeInventory = ni;
        this.callback = callback;
        SceneObject.Name = "PresentParts" + ni.InventoryID.ToString(CultureInfo.InvariantCulture);
        PanelLook.SetRewardIcon(Icon, ni.Notice?.NoticeTreasures);
        PanelLook.FillNotice(Title, Caption, ExpirationDate, ni.Notice);
    }

    /// <summary>
    /// The order matters: the callback reads the notice state first, and the event is raised only
    /// once the present has been dealt with. A row not yet filled by SetPats does nothing.
    /// </summary>
    public void OnButton()
    {
        if (noticeInventory is not { } ni) return;
        callback?.Invoke(ni);
        // The callback may have rebuilt the list and destroyed this row, in which case nothing
        // more is touched or raised.
        if (!this.IsAlive() || !SceneObject.IsAlive()) return;
        if (ni.Notice?.Kind != Const.NoticeKindSelectableTreasure) SceneObject.SetActive(false);
        // The lobby hears of each tap once: its handler is attached only around the raise.
        var lobby = LobbyController.Instance;
        EventHandler<PresentEventArgs>? handler = lobby is null ? null : lobby.PresentRecievedHandler;
        if (handler is not null) PresentRecievedEvent += handler;
        try
        {
            PresentRecievedEvent?.Invoke(this, new PresentEventArgs(ni));
        }
        finally
        {
            if (handler is not null) PresentRecievedEvent -= handler;
        }
    }

    /// <summary>A row under <paramref name="parent"/>: the 64 px reward icon, title, caption and date.</summary>
    public static PresentParts Build(Transform parent)
    {
        // Declared ahead because the button's handler is needed before the component exists; the
        // lambda reads the variable at tap time, when it is set.
        PresentParts? row = null;
        var (face, title, caption, date) = LobbyPanelFrame.NoticeRow("PresentParts", parent, -40, 560, () => row?.OnButton());
        row = face.SceneObject.AddComponent<PresentParts>();
        (row.Title, row.Caption, row.ExpirationDate) = (title, caption, date);
        row.Icon = Panel("Icon", face.Transform, new Vector2(-370, 0), new Vector2(64, 64), Color.White);
        // Lets taps on the icon reach the row's face.
        row.Icon.IsRaycastTarget = false;
        return row;
    }
}
