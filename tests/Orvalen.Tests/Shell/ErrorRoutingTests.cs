/*
 * Follows errors, closed connections and background stays from the root controller to the alert
 * the player sees, and then to what OK leads to. A private World wraps the headless root world,
 * reads the alert's text, visibility and callback, opens real screens and answers the alert. Tests
 * report an event to the root, step a few frames, check the alert, press OK and look for one of
 * three outcomes: the restart marker, a quit host, or no alert. Which screens are open matters, as
 * some errors and closures are handled differently with them.
 */
using Orvalen.Battle;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

/// <summary>
/// Where the root controller sends server errors, closed connections and long stays in the background. A
/// return to the title is seen as the start-up running again from its login step, which here meets a
/// closed server and shows a marker text instead of connecting.
/// </summary>
public class ErrorRoutingTests
{
    /// <summary>
    /// Stands for a return to the title: seeing it as the alert's text means the start-up reached
    /// its login step again.
    /// </summary>
    private const string Restarted = "restarted at the login step";

    private sealed class World : IDisposable
    {
        /// <summary>
        /// Inner is created by its property initializer before this body runs, so Root can already
        /// be used here. The message tables are filled first because the tests compare alert texts.
        /// </summary>
        public World()
        {
            ErrorMessages.InitializeLocalization();
            ConstPhrase.InitializeLocalization();
            Root.serverState = 0;
            Root.maintenanceInfo = Restarted;
        }

        public RootWorld Inner { get; } = new();

        public MainController Root => Inner.Root;

        public string Text => Inner.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text;

        public bool Shown => Inner.Alerter.DontTouchScreen!.Enabled;

        /// <summary>
        /// The first registered callback, or null when the alert has none and OK merely closes it.
        /// </summary>
        public Action? Callback => Inner.Alerter.CallBacks.Count > 0 ? Inner.Alerter.CallBacks[0] : null;

        /// <summary>
        /// Puts the screen on an object of its own and steps one frame, so the component has
        /// started before a test uses it.
        /// </summary>
        public T Screen<T>() where T : Component, new()
        {
            var screen = new SceneObject(typeof(T).Name).AddComponent<T>();
            Inner.Step();
            return screen;
        }

        /// <summary>
        /// Answers the alert with index 0, then steps three frames so that the callback's
        /// consequences, such as the restart's own alert, are visible to the next assertion.
        /// </summary>
        public void Ok()
        {
            Inner.Alerter.Hide(0);
            Inner.Steps(3);
        }

        public void Dispose() => Inner.Dispose();
    }

    /// <summary>
    /// What OK is expected to lead to. Title, Quit and Nothing are used by the table of routes,
    /// which checks them in its switch.
    /// </summary>
    public enum After { Title, Quit, Nothing, DeckEditor, Match }

    public static TheoryData<int, string, After> Routes => new()
    {
        { 0, "サーバが応答しません。しばらくしてからゲームを再起動してください", After.Title },
        { 7, "デッキ中のキャラクター数が規定数を超えています", After.Title },
        { 14, "多重ログインが検出されました。アプリを終了します", After.Quit },
        { 15, "", After.Title },
        { 22, "", After.Title },
        { 24, "通信が切断されました", After.Quit },
        { 25, "プロモコードはすでに消費されたか、存在しません", After.Nothing },
        { 30, "", After.Title },
        { -1, "", After.Title },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_error_number_shows_its_text_and_OK_does_what_the_number_asks(int errorNo, string text, After after)
    {
        using var w = new World();
        // Gives the root's queue an entry before the error arrives; the title cases require an
        // empty queue after OK.
        w.Root.Commands += () => { };
        w.Root.ErrorNo(errorNo);
        w.Inner.Steps(2);
        Assert.True(w.Shown);
        Assert.Equal(text, w.Text);
        w.Ok();
        switch (after)
        {
            case After.Title:
                Assert.Equal(0, w.Root.Commands.Count);
                // The alert seen here is no longer the error's: OK closed that one, and the
                // restarted login step has opened another with the marker.
                Assert.True(w.Shown);
                Assert.Equal(Restarted, w.Text);
                break;
            case After.Quit:
                Assert.True(w.Inner.Host.HasQuit);
                break;
            case After.Nothing:
                Assert.False(w.Shown);
                Assert.False(w.Inner.Host.HasQuit);
                break;
        }
    }

    [Fact]
    public void Errors_4_and_21_hand_over_to_their_open_screens_and_show_only_the_text_without_them()
    {
        using var w = new World();
        // With neither screen open, both errors show their text, carry no callback, and OK only
        // closes the alert.
        foreach (var errorNo in new[] { 4, 21 })
        {
            w.Root.ErrorNo(errorNo);
            w.Inner.Steps(2);
            Assert.Equal(ErrorMessages.Get(errorNo), w.Text);
            Assert.Null(w.Callback);
            w.Ok();
            Assert.False(w.Shown);
        }

        var editor = w.Screen<DeckEditController>();
        w.Root.ErrorNo(4);
        w.Inner.Steps(2);
        // The callback is compared by target and method name and is not invoked, so this shows who
        // would be called and not what the call does.
        Assert.Same(editor, w.Callback!.Target);
        Assert.Equal(nameof(DeckEditController.DeckNameErrorCallback), w.Callback.Method.Name);

        var match = w.Screen<MatchController>();
        w.Root.ErrorNo(21);
        w.Inner.Steps(2);
        Assert.Same(match, w.Callback!.Target);
        Assert.Equal(nameof(MatchController.CloseWaitingHandler), w.Callback.Method.Name);
    }

    [Fact]
    public void Fatal_errors_drop_the_duel_queue_before_the_alert_and_a_return_to_the_title_drops_the_lobby_queue()
    {
        using var w = new World();
        var duel = w.Screen<BattleController>();
        var lobby = w.Screen<LobbyController>();
        var ran = new List<string>();
        duel.Commands += () => ran.Add("duel");
        lobby.Commands += () => ran.Add("lobby");
        w.Root.ErrorNo(Const.ErrorSocketDown);
        // Checked before any frame is stepped, so the duel's queue must be emptied inside the
        // ErrorNo call itself, while the lobby keeps its one action.
        Assert.Equal(0, duel.Commands.Count);
        Assert.Equal(1, lobby.Commands.Count);

        // Refills the duel's queue so that the return to the title has something to drop there;
        // the lobby still holds its first action.
        duel.Commands += () => ran.Add("duel");
        w.Root.GotoTitleFromError();
        Assert.Equal(0, duel.Commands.Count);
        Assert.Equal(0, lobby.Commands.Count);
        // Both queues are already empty; the extra frames show that neither action was carried
        // over and run later.
        w.Inner.Steps(3);
        Assert.Empty(ran);
    }

    [Theory]
    [InlineData("Lobby")]
    [InlineData("Data")]
    [InlineData("Match")]
    [InlineData("Battle")]
    public void A_closed_connection_other_than_the_login_servers_shows_nothing_without_a_duel_screen(string serverName)
    {
        using var w = new World();
        w.Root.SocketClose(serverName);
        w.Inner.Steps(3);
        Assert.False(w.Shown);
    }

    [Fact]
    public void A_closed_battle_connection_during_a_duel_shows_the_disconnect_text_and_OK_returns_to_the_title()
    {
        using var w = new World();
        // The open duel is what makes this closure visible; without it the same server name shows
        // no alert.
        w.Screen<BattleController>();
        w.Root.SocketClose("Battle");
        w.Inner.Steps(2);
        Assert.Equal("サーバーとの通信が切断されました", w.Text);
        w.Ok();
        Assert.Equal(Restarted, w.Text);
    }

    [Fact]
    public void A_closed_login_server_connection_shows_the_disconnect_text_and_OK_quits()
    {
        using var w = new World();
        w.Root.SocketClose("Auth");
        w.Inner.Steps(2);
        Assert.Equal("サーバーとの通信が切断されました", w.Text);
        w.Ok();
        Assert.True(w.Inner.Host.HasQuit);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(51, true)]
    public void Coming_back_from_the_background_after_more_than_50_s_counts_as_a_lost_connection(int seconds, bool lost)
    {
        using var w = new World();
        w.Inner.Host.Post(LifecycleNotice.Background);
        // Lets the background notice be handled before the clock moves, so the time away is
        // measured from the earlier reading.
        w.Inner.Step();
        w.Inner.Clock.Advance(seconds);
        w.Inner.Host.Post(LifecycleNotice.Foreground);
        w.Inner.Steps(2);
        Assert.Equal(lost, w.Shown);
        // After the short stay there is no alert to answer, so the rest applies to the 51 s case
        // only.
        if (!lost) return;
        Assert.Equal("サーバーとの通信が切断されました", w.Text);
        w.Ok();
        Assert.Equal(Restarted, w.Text);
    }
}
