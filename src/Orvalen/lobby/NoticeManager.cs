using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby's news: the list of news notices, latest first, with the unread ones marked and counted on a badge,
/// and the reader with the notice's title, picture and body. Reading an unread notice tells the lobby server.
/// On the first lobby visit of a process the list opens by itself when there is unread news.
/// </summary>
public sealed class NoticeManager : Component
{
    public const float RowPitch = 96;

    private static readonly ContextSlot<bool> firstViewSlot = new(static _ => true);

#pragma warning disable IDE1006 // kept: the popup's scene references
    public SceneObject? noticeSelect;
    public RectTransform? content;
    public Func<Transform, NoticeParts>? noticePartsPref;
    public SceneObject? badge;
    public Label? badgeNum;
    public SceneObject? readNotice;
    public Label? readTitle;
    public Label? readMain;
    public Button? readButton;
    public NoticeRead? noticeRead;
    public Player? player;
    public Notice? readingNotice;
    public int newCount;
#pragma warning restore IDE1006

    /// <summary>True until the first list build after a start in this client; the list then opens by itself once.</summary>
#pragma warning disable IDE1006 // kept: the popup's class-wide flag
    internal static bool firstView
#pragma warning restore IDE1006
    {
        get => firstViewSlot.Value;
        set => firstViewSlot.Value = value;
    }

    /// <summary>The rows of the last build, in display order.</summary>
    internal readonly List<NoticeParts> rows = [];

    /// <summary>Set once the start routine has built the list.</summary>
    internal bool Built { get; private set; }

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        player = Player.Instance;
        badge?.SetActive(false);
        readNotice?.SetActive(false);
        noticeSelect?.SetActive(false);
        yield return null;
        SetNoticeData();
        Built = true;
        if (firstView)
        {
            if (newCount != 0) OpenNotice();
            firstView = false;
        }
    }

    protected override void OnUpdate()
    {
        // The reader's button answers from the frame after the reader opened.
        if (readNotice is { ActiveInHierarchy: true } && readButton is { Interactable: false } button)
            button.Interactable = true;
    }

    public void SetNoticeData()
    {
        var p = player ?? Player.Instance;
        var notices = Enumerable.Range(0, p.NewsNoticeCount).Select(p.GetNewsNotice).OfType<NoticeInventory>().ToList();
        var built = PanelLook.Rebuild(content, noticePartsPref, notices, (row, ni) => row.SetPats(ni, Select),
            static (a, b) => Date(b).CompareTo(Date(a)), RowPitch);
        rows.Clear();
        rows.AddRange(built);
        newCount = notices.Count(ni => ni.Readed == Const.NoticeStateNew);
        PanelLook.ShowBadge(badge, badgeNum, newCount);
    }

    private static DateTime Date(NoticeParts row) => row.noticeInventory?.Notice?.PublishDate ?? DateTime.MinValue;

    public void Select(NoticeInventory ni)
    {
        readingNotice = ni.Notice;
        readTitle?.Text = ni.Notice?.Title ?? "";
        readMain?.Text = ni.Notice?.Html ?? "";
        readButton?.Interactable = false;
        readNotice?.SetActive(true);
        if (ni.Readed == Const.NoticeStateNew)
        {
            PanelRequests.ReadNoice(ni.InventoryID, 0);
            ni.UpdateNoticeReaded(Const.NoticeStateReaded);
        }
        noticeRead?.LoadWWWImage(ni.Notice?.Img);
    }

    public void OpenNotice()
    {
        PlaySe(Sound.SE.Select4);
        noticeSelect?.SetActive(true);
    }

    public void CloseNotice()
    {
        PlaySe(Sound.SE.Select3);
        readNotice?.SetActive(false);
        noticeSelect?.SetActive(false);
    }

    public void OnReadedButton()
    {
        PlaySe(Sound.SE.Select4);
        readNotice?.SetActive(false);
        readingNotice = null;
        SetNoticeData();
    }

    /// <summary>
    /// Builds the popup on the lobby's screen: the list panel over the dimmed lobby, its reader, and the badge on
    /// <paramref name="opener"/>, the lobby button that opens the list.
    /// </summary>
    public static NoticeManager Build(Transform screen, Transform opener)
    {
        var manager = LobbyPanelFrame.Holder(nameof(NoticeManager), screen);
        var popup = manager.AddComponent<NoticeManager>();

        var badge = Panel("NoticeBadge", opener, new Vector2(70, 24), new Vector2(36, 36), LobbyPanelFrame.BadgeColor);
        badge.IsRaycastTarget = false;
        popup.badge = badge.SceneObject;
        popup.badgeNum = Text("BadgeNum", badge.Transform, Vector2.Zero, new Vector2(36, 36), 20);

        var (list, body) = LobbyPanelFrame.Build("NoticeSelect", manager.Transform, Localization.Get("お知らせ"), popup.CloseNotice);
        popup.noticeSelect = list;
        var (_, rowsContent) = PanelLook.ScrollView("NoticeList", body, new Vector2(0, -10), new Vector2(860, 460), LobbyPanelFrame.ListColor);
        popup.content = rowsContent;
        popup.noticePartsPref = NoticeParts.Build;

        var reader = Panel("ReadNotice", list.Transform, Vector2.Zero, LobbyPanelFrame.Size, LobbyPanelFrame.PanelColor);
        popup.readNotice = reader.SceneObject;
        popup.readTitle = Text("ReadTitle", reader.Transform, new Vector2(-40, 240), new Vector2(780, 50), 26, "", TextAnchor.MiddleLeft);
        popup.readTitle.Font = LobbyPanelFrame.BoldFont;
        var (scroll, page) = PanelLook.ScrollView("ReadScroll", reader.Transform, new Vector2(0, -20), new Vector2(860, 440), LobbyPanelFrame.ListColor);
        var read = reader.SceneObject.AddComponent<NoticeRead>();
        read.scrollRect = scroll;
        var picture = Placed<Image>("NewsImage", page.Transform, Vector2.Zero, new Vector2(640, 360));
        var pictureRect = picture.SceneObject.GetComponent<RectTransform>()!;
        pictureRect.AnchorMin = pictureRect.AnchorMax = new Vector2(0.5f, 1f);
        pictureRect.Pivot = new Vector2(0.5f, 1f);
        pictureRect.AnchoredPosition = new Vector2(0, -10);
        picture.IsRaycastTarget = false;
        picture.SceneObject.SetActive(false);
        read.NewsImage = picture;
        popup.noticeRead = read;
        popup.readMain = Text("ReadMain", page.Transform, Vector2.Zero, new Vector2(820, 400), 20, "", TextAnchor.UpperLeft);
        var mainRect = popup.readMain.SceneObject.GetComponent<RectTransform>()!;
        mainRect.AnchorMin = mainRect.AnchorMax = new Vector2(0.5f, 1f);
        mainRect.Pivot = new Vector2(0.5f, 1f);
        read.BodyRect = mainRect;
        read.PageRect = page;
        popup.readButton = Button("ReadButton", reader.Transform, new Vector2(380, 240), new Vector2(120, 50), Localization.Get("閉じる"), popup.OnReadedButton, QuietButtonColor);
        reader.SceneObject.SetActive(false);
        list.SetActive(false);
        return popup;
    }
}

/// <summary>One row of the notice list: title, caption, date and the unread marker.</summary>
public sealed class NoticeParts : Component
{
#pragma warning disable IDE1006 // kept: the row's scene references
    public SceneObject? New;
    public Label? Title;
    public Label? Caption;
    public Label? Date;
    public Action<NoticeInventory>? callback;
    public NoticeInventory? noticeInventory;
#pragma warning restore IDE1006

    public void SetPats(NoticeInventory ni, Action<NoticeInventory>? callback)
    {
        noticeInventory = ni;
        this.callback = callback;
        SceneObject.Name = "NoticeParts" + ni.InventoryID.ToString(CultureInfo.InvariantCulture);
        PanelLook.FillNotice(Title, Caption, Date, ni.Notice);
        New?.SetActive(ni.Readed == Const.NoticeStateNew);
    }

    public void OnButton()
    {
        if (callback is { } call && noticeInventory is { } ni) call(ni);
    }

    /// <summary>A row under <paramref name="parent"/>: bold title, one-line caption, the date and a gold "NEW".</summary>
    public static NoticeParts Build(Transform parent)
    {
        NoticeParts? row = null;
        var (face, title, caption, date) = LobbyPanelFrame.NoticeRow("NoticeParts", parent, -90, 620, () => row?.OnButton());
        row = face.SceneObject.AddComponent<NoticeParts>();
        (row.Title, row.Caption, row.Date) = (title, caption, date);
        row.Caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var label = Text("New", face.Transform, new Vector2(360, 18), new Vector2(90, 30), 20, "NEW");
        label.Color = LobbyPanelFrame.Gold;
        label.Font = LobbyPanelFrame.BoldFont;
        row.New = label.SceneObject;
        return row;
    }
}
