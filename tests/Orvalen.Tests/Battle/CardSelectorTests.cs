/*
 * Plays both sides of the selection dialog's exchange with the server. A tap or an opening prompt
 * puts a message into w.Sent, and the test then calls the matching Success or Failure method in
 * the server's place. A tap has to get past three separate holds: a slide in progress, a 0.3 s
 * lock after the last tap, and an unanswered request. Most of the frame counts here are chosen to
 * let one of them run out while another still holds. Card prompts go straight to D.Open, the other
 * kinds through w.Hand.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The selection dialog as the duel scene builds it, on the duel's queue (0.1 s frames): what each tap sends, what
/// each answer of the server shows, its locks, pages, lowering and closing.
/// </summary>
public sealed class CardSelectorTests : IDisposable
{
    /// <summary>
    /// An id's place in this list is the index that messages and SelectedPositions carry: 103 is
    /// index 2 whichever slot shows it.
    /// </summary>
    private static readonly int[] seven = [101, 102, 103, 104, 105, 106, 107];

    private readonly PromptWorld w = new();

    public void Dispose() => w.Dispose();

    private CardSelector D => w.Dialog;

    /// <summary>
    /// Reads the five slots of the row and leaves out the sixth entry, which is at size 0 when the
    /// row is at rest.
    /// </summary>
    private int[] Shown() => [.. D.SelectCards.Take(5).Where(s => s.IsShown).Select(s => s.ID)];

    // Taps slot k, lets the 0.3 s lock run out and answers with the server's confirmation.
    private void Pick(int slot)
    {
        D.OnSelectButton(slot);
        D.SelectTmpCardSuccess(D.SelectCards[slot].ID, D.SelectCards[slot].idx);
        w.Frames(4);
    }

    /// <summary>
    /// A may of 0 means no limit and becomes the number of candidates, here 7, while a may of 2
    /// stays 2. The counter is blank only in the row with must 1, and OK is usable from the start
    /// only with must 0, when choosing nothing is enough.
    /// </summary>
    public static TheoryData<int, int, int, int, string, bool> Counts => new()
    {
        // candidates, may, must: may in force, counter, OK from the start
        { 7, 0, 2, 7, "0/7", false },
        { 7, 0, 1, 7, "", false },
        { 7, 0, 0, 7, "0/7", true },
        { 3, 2, 2, 2, "0/2", false },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_card_prompt_counts_against_may_shows_the_counter_unless_must_is_1_and_allows_OK_from_must(
        int candidates, int may, int must, int mayInForce, string counter, bool ok)
    {
        D.Open(seven[..candidates], may, must, 300);

        Assert.Equal((mayInForce, counter, ok), (D.May, D.Counter!.Text, D.OKButton!.Interactable));
        Assert.True(w.Controller.IsCardSelectorOpened);
    }

    [Fact]
    public void Seven_candidates_page_one_card_at_a_time_and_taps_wait_for_each_slide()
    {
        D.Open(seven, 0, 1, 300);
        Assert.Equal((false, true), (D.LeftButton!.SceneObject.ActiveSelf, D.RightButton!.SceneObject.ActiveSelf));
        Assert.Equal([101, 102, 103, 104, 105], Shown());

        D.OnRightButton();
        D.OnRightButton();
        D.OnSelectButton(0);
        // The first press started a slide, so the second press and the tap were both dropped: the
        // page is 1, not 2, and nothing was sent.
        Assert.Equal(1, D.PageNum);
        Assert.Empty(w.Sent);
        w.Frames(3);
        Assert.Equal([102, 103, 104, 105, 106], Shown());
        D.OnRightButton();
        w.Frames(3);

        // Pages move by one card, so seven candidates in five slots give 7 - 5 = 2 as the last
        // page.
        Assert.Equal((2, 2), (D.PageNum, D.PageMax));
        Assert.Equal((true, false), (D.LeftButton.SceneObject.ActiveSelf, D.RightButton.SceneObject.ActiveSelf));
        Assert.Equal([103, 104, 105, 106, 107], Shown());
        D.OnLeftButton();
        w.Frames(3);
        Assert.Equal([102, 103, 104, 105, 106], Shown());
        Assert.True(D.RightButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_slide_plays_as_the_first_in_its_direction_did_and_leaves_the_row_at_rest()
    {
        D.Open(seven, 0, 1, 300);
        // Fetched once, so each slide is measured on the same object, which has to start from zero
        // again whatever the previous slide left behind.
        var spare = D.RestCards!;
        static string Size(SelectCard s) => $"{s.Scaler!.LocalScale.X:0.##}/{s.layoutElement!.PreferredWidth:0.##}";

        // Halfway (one 0.1 s frame) the spare and the leaving slot; at the end the row and the cards it shows.
        (string Half, string End) Slide(bool right)
        {
            if (right) D.OnRightButton();
            else D.OnLeftButton();
            w.Frames(1);
            // Going right, the card in slot 0 leaves; going left, the one in slot 4. At half time
            // the ease stands at 1 - 0.5 × 0.5 = 0.75, so the spare has 75 of 100 in scale and 105
            // of 140 in width, and the leaving slot the remaining 25 and 35.
            string half = Size(spare) + " " + Size(right ? D.SelectCards[0] : D.SelectCards[4]);
            w.Frames(2);
            return (half, string.Join(" ", D.SelectCards.Select(Size)) + " | " + string.Join(",", Shown()));
        }

        (string Half, string End)[] slides = [Slide(true), Slide(true), Slide(false), Slide(false), Slide(true), Slide(false)];

        // The spare three quarters grown, the leaving slot three quarters shrunk (the tweens' default ease), every time.
        Assert.All(slides, x => Assert.Equal("75/105 25/35", x.Half));
        // Five slots at full size and the spare back at zero: a slide that left either of them
        // part-way would break this string.
        string atRest = string.Join(" ", Enumerable.Repeat("100/140", 5)) + " 0/0";
        Assert.Equal(
            [atRest + " | 102,103,104,105,106", atRest + " | 103,104,105,106,107", atRest + " | 102,103,104,105,106",
             atRest + " | 101,102,103,104,105", atRest + " | 102,103,104,105,106", atRest + " | 101,102,103,104,105"],
            slides.Select(x => x.End));
    }

    [Fact]
    public void With_must_1_a_second_choice_clears_the_first_then_selects_and_holds_taps_until_both_are_confirmed()
    {
        D.Open(seven, 0, 1, 300);
        Pick(0);
        // Forgets the messages of the first choice, so the list below holds only what the second
        // one sends.
        w.Sent.Clear();

        D.OnSelectButton(1);
        // Lets the 0.3 s lock expire without an answer, so only the wait for the server can stop
        // the next tap.
        w.Frames(4);
        D.OnSelectButton(2);
        Assert.Equal(["CsEntrantClearTmpCard id:101 index:0", "CsEntrantSelectTmpCard id:102 index:1"], w.Sent);
        D.ClearTmpCardSuccess(101, 0);
        // Just the clear is confirmed so far; the select is still open, so this tap is dropped as
        // well.
        D.OnSelectButton(2);
        Assert.Equal(2, w.Sent.Count);
        D.SelectTmpCardSuccess(102, 1);

        Assert.False(D.IsServerWaiting);
        Assert.Equal((false, true, 1), (D.SelectCards[0].Selected, D.SelectCards[1].Selected, D.SelectedCount));
    }

    [Fact]
    public void With_must_1_a_choice_on_another_page_is_cleared_too_and_the_dialog_takes_taps_again()
    {
        D.Open(seven, 2, 1, 300);
        Pick(0);
        D.OnRightButton();
        w.Frames(3);
        D.OnRightButton();
        w.Frames(3);
        w.Sent.Clear();

        // After two slides slot 0 shows 103, and the chosen 101 is off the row. Its clear must
        // therefore come from the recorded choice, not from the slots on display.
        D.OnSelectButton(0);
        D.ClearTmpCardSuccess(101, 0);
        D.SelectTmpCardSuccess(103, 2);
        w.Frames(4);

        Assert.Equal(["CsEntrantClearTmpCard id:101 index:0", "CsEntrantSelectTmpCard id:103 index:2"], w.Sent);
        Assert.Equal((1, false), (D.SelectedCount, D.IsServerWaiting));
        // Holds the candidate's position 2, not slot 0 where it was tapped.
        Assert.Equal([2], D.SelectedPositions);
        D.OnOKButton();
        Assert.Equal("CsEntrantFinishTmpSelectCard", w.Sent[^1]);
    }

    [Fact]
    public void Tapping_a_selected_card_sends_a_clear_and_its_check_mark_goes_only_with_the_confirmation()
    {
        D.Open(seven, 0, 2, 300);
        Pick(2);
        Assert.Same(D.CheckSprite, D.SelectCards[2].Check!.Sprite);

        D.OnSelectButton(2);
        Assert.Equal("CsEntrantClearTmpCard id:103 index:2", w.Sent[^1]);
        // The request is out but unanswered, so the card still counts as selected; the display
        // follows the server, not the tap.
        Assert.True(D.SelectCards[2].Selected);
        D.ClearTmpCardSuccess(103, 2);

        Assert.Equal((false, 0, "0/7"), (D.SelectCards[2].Selected, D.SelectedCount, D.Counter!.Text));
        Assert.Same(D.NonCheckSprite, D.SelectCards[2].Check!.Sprite);
    }

    [Fact]
    public void A_confirmation_past_may_is_recorded_but_flips_nothing_and_counts_nothing()
    {
        D.Open(seven, 1, 0, 300);
        Pick(0);
        // Confirmed without a tap, as only the handling of the answer matters here. May is 1 and
        // already used up, so SelectedPositions grows to two entries while SelectedCount stays 1.
        D.SelectTmpCardSuccess(102, 1);

        Assert.Equal([0, 1], D.SelectedPositions);
        Assert.Equal((true, false, 1), (D.SelectCards[0].Selected, D.SelectCards[1].Selected, D.SelectedCount));
    }

    [Fact]
    public void A_tap_within_a_third_of_a_second_of_the_last_is_ignored_even_when_the_server_has_answered()
    {
        // Must is 3 so that a second tap adds a card. With must 1 it would send a clear as well,
        // and the message counts below would differ.
        D.Open(seven, 0, 3, 300);
        D.OnSelectButton(0);
        D.SelectTmpCardSuccess(101, 0);
        w.Frames(2);
        // Only 0.2 s after the first tap, so the lock still holds; two frames later, at 0.4 s, the
        // same tap goes out.
        D.OnSelectButton(1);
        Assert.Single(w.Sent);
        w.Frames(2);
        D.OnSelectButton(1);
        Assert.Equal(2, w.Sent.Count);
    }

    [Fact]
    public void A_yes_no_prompt_requests_its_default_as_it_opens_without_a_tap_lock_and_its_OK_finishes_the_choice()
    {
        w.Hand.StartThrowFromDeck([41], 1, 1, 300);
        Assert.Equal(["CsEntrantSelectTmpChoice index:1"], w.Sent);
        // The default's request waits for the server like a tap's does but sets no lock, which is
        // why the tap below works straight after the answer without a frame in between.
        Assert.Equal((true, false), (D.ServerWaiting, D.LockWaiting));
        Assert.Equal([ConstPhrase.ChoicesYes, ConstPhrase.ChoicesNo], D.ChoicesText.Take(2).Select(t => t.Text));

        w.Hand.SelectTmpChoiceSuccess(1);
        D.OnSelectButton(0);
        Assert.Equal(["CsEntrantSelectTmpChoice index:1", "CsEntrantClearTmpChoice index:1", "CsEntrantSelectTmpChoice index:0"], w.Sent);
        w.Hand.ClearTmpChoiceSuccess(1);
        w.Hand.SelectTmpChoiceSuccess(0);
        // Runs out the lock of the tap on choice 0 before OK is pressed.
        w.Frames(4);
        D.OnOKButton();
        Assert.Equal("CsEntrantFinishTmpSelectChoice", w.Sent[^1]);
        // The choice is already finished, so a second press must not send the message again.
        D.OnOKButton();
        Assert.Equal(1, w.Sent.Count(l => l == "CsEntrantFinishTmpSelectChoice"));
    }

    [Fact]
    public void A_die_colour_prompt_shows_each_colour_and_sends_the_colour_as_its_choice()
    {
        w.Hand.StartAddChosenDice([4, 1, 9], 1, 1, 300);
        Assert.Equal([true, true, true, false, false, false], D.SelectCards.Select(s => s.IsShown));
        Assert.NotEqual(D.DiceImages[0].Color, D.DiceImages[1].Color);
        // The 9 is shown white, while the two colours before it get tints that differ from each
        // other.
        Assert.Equal(Color.White, D.DiceImages[2].Color);
        Assert.Equal("", D.Counter!.Text);

        D.OnSelectButton(1);
        w.Hand.SelectTmpChoiceSuccess(1);

        Assert.Equal(["CsEntrantSelectTmpChoice index:1"], w.Sent);
        Assert.Equal([1], D.SelectedPositions);
        Assert.True(D.SelectCards[1].Selected);
    }

    [Fact]
    public void Lowering_lets_gestures_through_raising_stops_them_and_each_prompt_opens_raised()
    {
        D.Open(seven, 0, 1, 300);
        // Gestures are switched off by hand first, so that lowering the dialog has something to
        // release.
        w.Gestures.AllOff("test");
        D.OnUpDownButton();
        w.Frames(2);
        Assert.Equal((false, false), (D.IsUp, w.Gestures.IsAllOff));
        Assert.Equal(D.DownPos, D.Transform.LocalPosition.Y);
        D.OnUpDownButton();
        // Checked without running a frame: raising blocks gestures at the press, not at the end of
        // the movement.
        Assert.True(w.Gestures.IsAllOff);
        // Lowered once more, so the next Open has to raise the dialog and reset its arrow picture
        // by itself.
        D.OnUpDownButton();

        D.Open(seven, 0, 1, 300);
        w.Frames(2);
        Assert.True(D.IsUp);
        Assert.Equal(D.UpPos, D.Transform.LocalPosition.Y);
        Assert.Same(D.DownButtonSprite, D.UpDownImage!.Sprite);
    }

    [Fact]
    public void A_refusal_ends_the_wait_leaves_the_display_and_sends_nothing()
    {
        D.Open(seven, 0, 1, 300);
        Pick(0);
        // With must 1 and 101 chosen, this tap asks for a clear and a select, so both refusals
        // below have a request to answer.
        D.OnSelectButton(1);
        int sent = w.Sent.Count;

        D.ClearTmpCardFailure(101, 0);
        D.SelectTmpCardFailure(102, 1);
        // Time passes before the count is compared, so a message sent late would show up too.
        w.Frames(4);

        Assert.Equal(sent, w.Sent.Count);
        Assert.False(D.IsServerWaiting);
        Assert.Equal((true, false, 1), (D.SelectCards[0].Selected, D.SelectCards[1].Selected, D.SelectedCount));
    }

    [Fact]
    public void Unknown_title_and_button_kinds_fall_back_and_a_default_outside_the_choices_requests_nothing()
    {
        // Capturing starts before the prompt opens, because the default index is checked during
        // the opening.
        using var log = Logger.Capture();
        w.Hand.StartSelectPowerText(7, 5, 9, 1, 1, 0, 4, "");

        Assert.Equal(ConstPhrase.CardSelectTitle, D.Title!.Text);
        Assert.Equal([ConstPhrase.ChoicesYes, ConstPhrase.ChoicesNo], D.ChoicesText.Take(2).Select(t => t.Text));
        Assert.Empty(w.Sent);
        Assert.True(log.Contains("CardSelector: default index"));
    }

    [Fact]
    public void The_end_closes_in_a_fifth_of_a_second_and_only_then_clears_the_dialog_flag()
    {
        D.Open(seven, 0, 1, 300);
        // Leaves a request unanswered, so that ending the prompt has a wait to cancel.
        D.OnSelectButton(0);
        w.Frames(3);

        var close = D.FinishTmpAction();
        Assert.False(D.IsServerWaiting);
        w.Frames(1);
        // Halfway through the 0.2 s close the flag must still be set, since the dialog is still on
        // the screen.
        Assert.True(w.Controller.IsCardSelectorOpened);
        Assert.True(D.SceneObject.ActiveSelf);
        w.Frames(2);
        Assert.False(w.Controller.IsCardSelectorOpened);
        Assert.False(D.SceneObject.ActiveSelf);
        // Either state counts as ended, as a tween that has run out may already be inactive.
        Assert.True(close.IsComplete || !close.IsActive);
    }

    [Fact]
    public void A_close_still_playing_when_the_next_prompt_opens_leaves_that_one_open()
    {
        D.Open(seven, 0, 1, 300);
        D.FinishTmpAction();
        w.Frames(1);
        D.Open(seven, 0, 1, 301);
        // Long enough for the old 0.2 s close to have ended; had it kept playing, it would have
        // hidden the new prompt and left its Y scale below 1.
        w.Frames(4);

        Assert.True(w.Controller.IsCardSelectorOpened);
        Assert.True(D.SceneObject.ActiveSelf);
        Assert.Equal(1, D.Transform.LocalScale.Y);
    }
}
