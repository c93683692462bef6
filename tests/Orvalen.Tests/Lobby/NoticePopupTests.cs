/*
 * Opens the lobby in a PanelWorld with chosen notices and checks the popup's rows, badge, read
 * requests and picture loading. Pictures come from a loopback HTTP server whose answers can be
 * missing, broken, hanging or held back. Downloads end on other threads, so the tests wake the
 * frame driver from the download's completion and then run a few frames before judging what is
 * shown. Both the server and the world are disposed after each test.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.TestSupport;
using static Orvalen.Tests.Lobby.PanelWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>The lobby's notice popup: its list, badge and first opening, the read request, and the reader's picture.</summary>
public sealed class NoticePopupTests : IDisposable
{
    private readonly PanelWorld world = new();
    private readonly LoopbackHttpServer http = new();

    public void Dispose()
    {
        http.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Puts all rows in one string, in list order, so order, date text and unread marks are checked
    /// by a single comparison.
    /// </summary>
    private static string Rows(NoticeManager popup) =>
        string.Join(" | ", popup.rows.Select(r => $"{r.Title!.Text} {r.Date!.Text}{(r.New!.ActiveSelf ? " NEW" : "")}"));

    [Fact]
    public void The_list_is_latest_first_with_unread_marked_and_counted_and_opens_by_itself_on_the_first_visit_only()
    {
        // The last number is the read state: 0 is unread and 1 is read. So 101 and 103 carry the
        // mark and the badge says 2, while the notice without a date goes last.
        world.SetNotices((101, News1, 0), (102, News2, 1), (103, News3, 0));
        world.OpenLobby();
        var popup = world.Panel<NoticeManager>();

        Assert.Equal("Second 2026/12/03 10: 00 | First 2026/12/01 09: 05 NEW | Third ---- NEW", Rows(popup));
        Assert.Equal((true, "2"), (popup.badge!.ActiveSelf, popup.badgeNum!.Text));
        Assert.True(popup.noticeSelect!.ActiveSelf);
        // firstView is static, so it outlives the destroyed panels below and keeps the second
        // visit closed.
        Assert.False(NoticeManager.firstView);

        // A later visit in the same client stays closed.
        SceneObject.Destroy(world.Lobby!.Transform.Root.SceneObject);
        // The lobby and the popup have separate roots; both go, and a frame passes, before the
        // lobby is opened again.
        SceneObject.Destroy(popup.Transform.Root.SceneObject);
        world.Driver.RunFrame();
        world.OpenLobby();
        Assert.False(world.Panel<NoticeManager>().noticeSelect!.ActiveSelf);
    }

    [Fact]
    public void Without_news_the_list_is_empty_the_badge_hidden_and_nothing_opens()
    {
        // An unread present is no news, so it adds neither a row nor a badge count.
        world.SetNotices((111, GemPresent, 0));
        world.OpenLobby();
        var popup = world.Panel<NoticeManager>();
        Assert.Empty(popup.rows);
        Assert.False(popup.badge!.ActiveSelf);
        Assert.False(popup.noticeSelect!.ActiveSelf);
    }

    [Fact]
    public void Reading_an_unread_notice_asks_once_and_the_marker_and_badge_follow_after_the_reader_s_button()
    {
        world.SetNotices((101, News1, 0), (102, News2, 0));
        world.OpenLobby();
        var popup = world.Panel<NoticeManager>();
        var first = popup.rows.Single(r => r.Title!.Text == "First");

        first.OnButton();
        Assert.Equal(("First", "one"), (popup.readTitle!.Text, popup.readMain!.Text));
        // The reader's button is locked in the frame that opens the notice and released in the
        // next, so the opening tap cannot close it as well.
        Assert.False(popup.readButton!.Interactable);
        world.Driver.RunFrame();
        Assert.True(popup.readButton.Interactable);
        // Until the list is built again the row and the badge keep their state.
        Assert.True(first.New!.ActiveSelf);
        Assert.Equal("2", popup.badgeNum!.Text);

        popup.OnReadedButton();
        // Opening the same notice again after it was read sends no second request, which the
        // single entry below shows.
        first.OnButton();
        popup.OnReadedButton();
        Assert.Equal(["ReadNoice 101 0"], world.Requests);
        Assert.False(popup.readNotice!.ActiveSelf);
        // The row is looked up afresh because closing the reader builds the list again.
        Assert.False(popup.rows.Single(r => r.Title!.Text == "First").New!.ActiveSelf);
        Assert.Equal("1", popup.badgeNum.Text);
    }

    /// <summary>
    /// One corner pixel differs from the fill, so the image is not a single flat colour; the
    /// picture test samples the fill at (300, 200).
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var texture = new Texture(width, height);
        texture.Fill(new Color32(200, 40, 30, 255));
        texture.SetPixel(0, 0, new Color32(20, 220, 90, 255));
        return texture.EncodeToPng();
    }

    // Each answer the picture address can get: shown only for a readable image of at most 2048 px a side.
    public static TheoryData<string, bool> Pictures => new()
    {
        { "good", true },
        { "missing", false },
        { "no-image", false },
        { "wide", false },
        { "huge", false },
        { "hang", false },
        { "ftp://127.0.0.1/picture.png", false },
        { "", false },
        { "not an address", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_picture_is_shown_only_for_a_readable_image_within_bounds_and_nothing_throws(string picture, bool shown)
    {
        http.Serve("good", Png(640, 360));
        http.Serve("missing", [], 404);
        http.ServeText("no-image", "<html>not a picture</html>");
        // Its width of 4096 is over the bound of 2048 although it is just 8 pixels high: each side
        // counts by itself.
        http.Serve("wide", Png(4096, 8));
        http.Serve("huge", new byte[5 * 1024 * 1024]);
        http.Route("hang", new LoopbackResponse { Hang = true });
        world.SetNotices((101, News1, 0));
        world.OpenLobby();
        var popup = world.Panel<NoticeManager>();
        var reader = popup.noticeRead!;
        // Only the hanging answer should meet the time-out; a loaded machine may take long over a good one.
        reader.TimeOut = picture == "hang" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(30);
        // Texts that are empty or contain a colon or a blank go in unchanged, as addresses to be
        // refused; a plain word such as "good" becomes an address on the loopback server.
        var url = picture.Length == 0 || picture.Contains(':') || picture.Contains(' ') ? picture : http.Url(picture);

        using var log = Logger.Capture();
        // The address is set after the lobby opened but before the row is pressed, since the press
        // starts the download.
        popup.rows[0].noticeInventory!.Notice!.img = url;
        popup.rows[0].OnButton();
        // The continuation runs on the thread pool and wakes the waiting driver. An address
        // refused at once may leave no download, hence the null check.
        if (reader.Download is { } download) _ = download.Completion.ContinueWith(_ => world.Driver.Wake(), TaskScheduler.Default);
        world.Driver.UntilWoken("the picture's download ends", () => reader.Download is null);
        world.Driver.Frames(3);

        Assert.Equal(shown, reader.NewsImage!.SceneObject.ActiveSelf);
        Assert.Equal("one", popup.readMain!.Text);
        // A refused picture may be logged, but not at the fatal level or above; the notice's text
        // is shown in each case.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.LogFatal);
        if (shown)
        {
            var texture = reader.ShownTexture!;
            Assert.Equal((640, 360), (texture.Width, texture.Height));
            Assert.Equal(new Color32(200, 40, 30, 255), texture.GetPixel(300, 200));
            Assert.Equal((640f, 360f), (reader.NewsImage.RectTransform.SizeDelta.X, reader.NewsImage.RectTransform.SizeDelta.Y));
        }
        else if (url.Length > 0)
            Assert.NotNull(reader.Refused);
    }

    [Fact]
    public void A_download_that_ends_after_the_reader_closed_or_moved_on_is_dropped()
    {
        // The server holds its answer until this task completes, so the test decides whether the
        // download ends before or after the reader closes.
        var late = new TaskCompletionSource();
        http.Route("late", new LoopbackResponse { Body = Png(32, 32), Gate = late.Task });
        http.Serve("good", Png(640, 360));
        world.SetNotices((101, News1, 0), (102, News2, 0));
        world.OpenLobby();
        var popup = world.Panel<NoticeManager>();
        var reader = popup.noticeRead!;
        var first = popup.rows.Single(r => r.Title!.Text == "First");
        var second = popup.rows.Single(r => r.Title!.Text == "Second");
        first.noticeInventory!.Notice!.img = http.Url("late");
        second.noticeInventory!.Notice!.img = http.Url("good");

        // Closed while loading.
        first.OnButton();
        // Kept in a local because the reader may let go of its download on closing, and the test
        // still has to wait for this one.
        var closed = reader.Download!;
        popup.OnReadedButton();
        late.SetResult();
        _ = closed.Completion.ContinueWith(_ => world.Driver.Wake(), TaskScheduler.Default);
        world.Driver.UntilWoken("the closed reader's download ends", () => closed.IsDone);
        world.Driver.Frames(3);
        Assert.False(reader.NewsImage!.SceneObject.ActiveSelf);

        // Moved on to another notice while loading.
        var later = new TaskCompletionSource();
        // The first gate is already open, so the route gets a new one to hold the answer back
        // again.
        http.Route("late", new LoopbackResponse { Body = Png(32, 32), Gate = later.Task });
        first.OnButton();
        var left = reader.Download!;
        second.OnButton();
        _ = reader.Download!.Completion.ContinueWith(_ => world.Driver.Wake(), TaskScheduler.Default);
        world.Driver.UntilWoken("the second picture", () => reader.Download is null);
        // Released after the second picture is in place, the order in which a late result could
        // overwrite it.
        later.SetResult();
        _ = left.Completion.ContinueWith(_ => world.Driver.Wake(), TaskScheduler.Default);
        world.Driver.UntilWoken("the left download ends", () => left.IsDone);
        world.Driver.Frames(3);
        Assert.True(reader.NewsImage.SceneObject.ActiveSelf);
        // 640 is the second notice's picture; the late one is 32 wide.
        Assert.Equal(640, reader.ShownTexture!.Width);
    }
}
