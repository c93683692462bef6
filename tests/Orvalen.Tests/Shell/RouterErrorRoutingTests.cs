/*
 * Checks which open screen an error reaches and what the alert's OK button then does. Each test
 * opens fake screens on a RootWorld, raises an error or a socket close on the root controller,
 * steps until the panel is up, and presses OK through the panel. The fakes record the calls made
 * on them, so a test can tell a callback that is merely attached to the alert from one that has
 * run. xUnit makes a new instance for every case, so no screen or alert carries over.
 */
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

/// <summary>
/// Error routing finds the screens concerned on the host's screen router: only a screen that is open and takes
/// the hand-over is reached, on this host only.
/// </summary>
public sealed class RouterErrorRoutingTests : IDisposable
{
    /// <summary>
    /// Put into the maintenance text below, so that finding it in the panel proves the return to
    /// the title got as far as the login step.
    /// </summary>
    private const string Restarted = "restarted at the login step";

    private readonly RootWorld w = new();

    public RouterErrorRoutingTests()
    {
        ErrorMessages.InitializeLocalization();
        ConstPhrase.InitializeLocalization();
        // With the server state at 0 the return to the title ends in an alert carrying the
        // maintenance text, which a test can read without any server.
        w.Root.serverState = 0;
        w.Root.maintenanceInfo = Restarted;
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The action behind button 0, the OK button; null both when the panel has no callbacks and
    /// when OK merely closes it.
    /// </summary>
    private Action? Callback => w.Alerter.CallBacks.Count > 0 ? w.Alerter.CallBacks[0] : null;

    private T Open<T>() where T : FakeScreen, new()
    {
        // The step after this lets the new component start, so the router knows the screen before
        // the test raises its error.
        var screen = new SceneObject(typeof(T).Name).AddComponent<T>();
        w.Step();
        return screen;
    }

    /// <summary>
    /// Destruction takes effect as a frame runs, so without the step the screen could still be
    /// found.
    /// </summary>
    private void Close(Component screen)
    {
        SceneObject.Destroy(screen.SceneObject);
        w.Step();
    }

    private void Error(int no)
    {
        w.Root.ErrorNo(no);
        w.Steps(2);
    }

    private void Ok()
    {
        // Hide only notes the button; the frames after it run the callback, and also bring up a
        // second alert if the callback raises one.
        w.Alerter.Hide(0);
        w.Steps(3);
    }

    /// <summary>
    /// The two Closed cases open a screen and close it again before the error, which catches a
    /// router that keeps hold of destroyed screens.
    /// </summary>
    public enum Opened { None, DeckEditor, Match, Both, DeckEditorClosed, MatchClosed }

    /// <summary>
    /// Each row gives the error, the screens open and the method expected behind OK, with null for
    /// a plain alert. With both screens open, each error must still pick its own.
    /// </summary>
    public static TheoryData<int, Opened, string?> HandOvers => new()
    {
        { Const.ErrorDeckNameTooLong, Opened.None, null },
        { Const.ErrorDeckNameTooLong, Opened.Match, null },
        { Const.ErrorDeckNameTooLong, Opened.DeckEditor, nameof(FakeDeckEditor.DeckNameErrorCallback) },
        { Const.ErrorDeckNameTooLong, Opened.Both, nameof(FakeDeckEditor.DeckNameErrorCallback) },
        { Const.ErrorDeckNameTooLong, Opened.DeckEditorClosed, null },
        { Const.ErrorNotEndMatch, Opened.None, null },
        { Const.ErrorNotEndMatch, Opened.DeckEditor, null },
        { Const.ErrorNotEndMatch, Opened.Match, nameof(FakeMatch.CloseWaitingHandler) },
        { Const.ErrorNotEndMatch, Opened.Both, nameof(FakeMatch.CloseWaitingHandler) },
        { Const.ErrorNotEndMatch, Opened.MatchClosed, null },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void The_deck_name_and_unfinished_match_errors_reach_only_the_open_screen_that_takes_them(int errorNo, Opened open, string? handOver)
    {
        FakeDeckEditor? editor = null;
        FakeMatch? match = null;
        if (open is Opened.DeckEditor or Opened.Both or Opened.DeckEditorClosed) editor = Open<FakeDeckEditor>();
        if (open is Opened.Match or Opened.Both or Opened.MatchClosed) match = Open<FakeMatch>();
        if (open == Opened.DeckEditorClosed) Close(editor!);
        if (open == Opened.MatchClosed) Close(match!);

        Error(errorNo);
        Assert.Equal(ErrorMessages.Get(errorNo), w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text);
        if (handOver is null)
        {
            Assert.Null(Callback);
        }
        else
        {
            // Name and target match only if the screen's own method is the callback; wrapping it
            // in a lambda would change both and fail here.
            Assert.Equal(handOver, Callback!.Method.Name);
            Assert.Same(errorNo == Const.ErrorDeckNameTooLong ? editor : match, Callback.Target);
        }
        Ok();
        // A screen that was never opened adds nothing, while a closed one still has its record, so
        // a late call on it would show up as well.
        var calls = (editor?.Calls ?? []).Concat(match?.Calls ?? []).ToList();
        Assert.Equal(handOver is null ? [] : new[] { handOver }, calls);
    }

    [Fact]
    public void A_screen_open_in_another_client_takes_no_hand_over()
    {
        var elsewhere = new PlainDeckEditor();
        // The router belongs to a separate client context, so this editor is open there but
        // unknown to the world's host.
        using var opened = ScreenRouter.Of(new ClientContext()).Open(elsewhere);
        Error(Const.ErrorDeckNameTooLong);
        Assert.True(w.Alerter.DontTouchScreen!.Enabled);
        Assert.Null(Callback);
        Ok();
        Assert.Equal(0, elsewhere.Calls);
    }

    private sealed class PlainDeckEditor : IDeckEditReplies
    {
        public int Calls { get; private set; }

        /// <summary>
        /// Runs the reply at once, so a hand-over that came through the queue would be counted too.
        /// </summary>
        public void Queue(Action reply) => reply();

        public void DeckNameErrorCallback() => Calls++;

        public void DecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow) { }

        public void CompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow) { }

        public void SurplusDecompositionConfirm(int white, int green, int blue, int red, int yellow) { }

        public void SurplusDecompositionResult(bool success, int white, int green, int blue, int red, int yellow, int[] cardInvIds) { }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_closed_battle_connection_alerts_only_while_a_duel_screen_is_open(bool duelOpen, bool alerted)
    {
        // The lobby is open in both rows, so the alert can depend only on the duel screen.
        var lobby = Open<FakeLobby>();
        FakeDuel? duel = duelOpen ? Open<FakeDuel>() : null;
        w.Root.SocketClose("Battle");
        w.Steps(2);
        Assert.Equal(alerted, w.Alerter.DontTouchScreen!.Enabled);
        if (!alerted) return;
        Ok();
        // OK goes back to the title, which drops the duel's and the lobby's pending work.
        Assert.Equal(Restarted, w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text);
        Assert.Equal([nameof(FakeScreen.Abort)], duel!.Calls);
        Assert.Equal([nameof(FakeScreen.Abort)], lobby.Calls);
    }

    [Fact]
    public void A_closed_duel_screen_no_longer_makes_a_battle_close_alert()
    {
        var duel = Open<FakeDuel>();
        Close(duel);
        w.Root.SocketClose("Battle");
        w.Steps(2);
        Assert.False(w.Alerter.DontTouchScreen!.Enabled);
    }

    [Fact]
    public void A_fatal_error_aborts_the_open_duel_before_its_alert_and_leaves_the_lobby_alone()
    {
        var duel = Open<FakeDuel>();
        var lobby = Open<FakeLobby>();
        // Read before any frame runs: the abort happens inside ErrorNo, whereas the alert needs
        // further steps to appear.
        w.Root.ErrorNo(Const.ErrorSocketDown);
        Assert.Equal([nameof(FakeScreen.Abort)], duel.Calls);
        Assert.Empty(lobby.Calls);
    }

    [Fact]
    public void The_root_controller_is_the_open_root_screen_while_it_lives_and_its_alert_is_the_panels()
    {
        // Fetched while the controller lives and kept, because w.Root throws once the controller
        // is gone.
        var router = ScreenRouter.Of(ClientContext.For(w.Host));
        var root = Assert.IsAssignableFrom<IRootScreen>(router.Find<IRootScreen>());
        Assert.Same(w.Root, root);
        var ran = 0;
        root.ShowAlert("from a session", () => ran++);
        w.Steps(2);
        Assert.Equal("from a session", w.Host.FindByName(Alerter.TextName)!.GetComponent<Label>()!.Text);
        Ok();
        Assert.Equal(1, ran);

        SceneObject.Destroy(w.Root.SceneObject);
        w.Step();
        Assert.Null(router.Find<IRootScreen>());
    }
}
