/*
 * Opens the card-list overlay through the duel controller, presses its buttons directly and reads
 * back what is on display. Shown packs the visible ids and arrows into one string, so a page is
 * compared as text. Each test has a PromptWorld of its own, because xUnit makes a new instance of
 * the class per test, and Dispose ends it. Timed effects move only while w.Frames runs, so a check
 * placed before that call sees the state at the moment of the press.
 */
using Orvalen.Battle;
using Orvalen.Engine.Tweening;

namespace Orvalen.Tests.Battle;

/// <summary>The card-list overlay as the duel scene builds it, opened through the duel controller (0.1 s frames).</summary>
public sealed class CardListWatcherTests : IDisposable
{
    private static readonly int[] eleven = [201, 202, 203, 204, 205, 206, 207, 208, 209, 210, 211];

    private readonly PromptWorld w = new();

    public void Dispose() => w.Dispose();

    private CardListWatcher O => w.Overlay;

    /// <summary>
    /// Only slots with an active body count, so a short last page yields just its own ids.
    /// </summary>
    private int[] Page() => [.. O.HoldCards.Where(s => s.Body!.ActiveSelf).Select(s => s.card!.ID)];

    private (bool Left, bool Right) Arrows() => (O.LeftButton!.SceneObject.ActiveSelf, O.RightButton!.SceneObject.ActiveSelf);

    // The page's ids and the arrows shown, as "201,202 <>" ('<' Left, '>' Right).
    private string Shown() => string.Join(",", Page()) + " " + (Arrows().Left ? "<" : "") + (Arrows().Right ? ">" : "");

    [Fact]
    public void Eleven_ids_give_pages_of_five_five_and_one_and_the_last_page_hides_Right()
    {
        w.Controller.BeginBattleCardListView(eleven, "title", "caption");
        Assert.Equal("201,202,203,204,205 >", Shown());
        O.OnRightButton();
        Assert.Equal("206,207,208,209,210 <>", Shown());
        O.OnRightButton();
        Assert.Equal("211 <", Shown());
        O.OnRightButton();
        // Eleven ids at five a page give pages 0 to 2, so the press on the last page changes
        // nothing.
        Assert.Equal(2, O.PageNum);
        O.OnLeftButton();
        Assert.Equal("206,207,208,209,210 <>", Shown());
        Assert.Equal(("title", "caption"), (O.Title!.Text, O.Caption!.Text));
    }

    [Fact]
    public void An_empty_list_shows_no_thumbnails_and_no_arrows()
    {
        w.Controller.BeginBattleCardListView([], "title", "caption");

        Assert.Empty(Page());
        Assert.Equal((false, false), Arrows());
        Assert.True(O.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_new_list_while_open_starts_again_at_page_0()
    {
        w.Controller.BeginBattleCardListView(eleven, "a", "b");
        O.OnRightButton();
        O.OnRightButton();

        w.Controller.BeginBattleCardListView([301, 302, 303, 304, 305, 306], "c", "d");

        // PageMax is the last page's index, not a count: six ids fill pages 0 and 1.
        Assert.Equal((0, 1), (O.PageNum, O.PageMax));
        Assert.Equal("301,302,303,304,305 >", Shown());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_close_button_turns_gestures_back_on_at_its_end_and_the_phase_end_leaves_them_off(bool button, bool offAfter)
    {
        w.Controller.BeginBattleCardListView(eleven, "t", "c");
        Assert.True(w.Gestures.IsAllOff);

        if (button) O.OnCloseButton();
        else w.Controller.EndBattleCardListView();
        // Both ways of closing look alike until the closing has played; only the frames after this
        // separate them.
        Assert.True(w.Gestures.IsAllOff);
        w.Frames(3);

        Assert.Equal(offAfter, w.Gestures.IsAllOff);
        Assert.False(O.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_enlarge_while_the_table_animates_waits_for_it_and_on_an_idle_queue_starts_at_once()
    {
        w.Controller.BeginBattleCardListView(eleven, "t", "c");
        var scaler = O.HoldCards[1].Scaler!;
        w.Run(() => w.Controller.AddTween(Tweens.Wait(1f)));
        w.Frames(2);
        Assert.True(w.Controller.mainSequence!.IsPlaying);

        O.OnShowUp(1);
        // The 1 s wait takes ten frames. After 2 + 5 it still holds the enlarge back; after six
        // more, 13 in all, the enlarge has begun and ended. The shrink below meets an idle queue
        // and needs only two.
        w.Frames(5);
        Assert.Equal((O.ShowDownScale, O.ShowDownZ), (scaler.LocalScale.X, scaler.LocalPosition.Z));
        w.Frames(6);
        Assert.Equal((O.ShowUpScale, O.ShowUpZ), (scaler.LocalScale.X, scaler.LocalPosition.Z));

        O.OnShowDown(1);
        w.Frames(2);
        Assert.Equal((O.ShowDownScale, O.ShowDownZ), (scaler.LocalScale.X, scaler.LocalPosition.Z));
    }
}
