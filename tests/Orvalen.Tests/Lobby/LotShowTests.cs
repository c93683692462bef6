/*
 * Plays whole pack-opening shows on a screen built by DarkroomWorld and checks what is visible
 * after each stage. A test opens the screen, delivers a draw, runs to the first pack, steps on
 * with NextPack or skips to the viewer, and ends the show. Cards are dealt five to a pack, and
 * openedPacksNum follows the deals until the end of the show sets it back to 0. Seen flags live in
 * the world, so they can be set before a show and read after it.
 */
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.DarkroomWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The pack-opening show frame by frame on the real screen, timelines and card views: the events of the three
/// clips, the pack counter and skip slide, short and empty draws, new marks and the seen flags it leaves.
/// </summary>
public sealed class LotShowTests : IDisposable
{
    private readonly DarkroomWorld world = new();

    public void Dispose() => world.Dispose();

    private DarkroomController Screen => world.Screen;

    /// <summary>Hears the timelines' events beside the screen's relay.</summary>
    private sealed class EventRecorder : Component
    {
        /// <summary>
        /// Stays null until the test assigns a list, and events heard before that are dropped.
        /// </summary>
        public List<string>? Heard;
        public string Clip = "";

        private void Add(string name) => Heard?.Add(Clip + ":" + name);

        /// <summary>
        /// Nothing subscribes these methods. The component is only added to the timeline's object
        /// and events reach it by method name, so names and parameters must match those of the
        /// clips' events.
        /// </summary>
        public void PackBgEffectActivate() => Add(nameof(PackBgEffectActivate));
        public void PackOpen() => Add(nameof(PackOpen));
        public void PackOpened() => Add(nameof(PackOpened));
        public void CameraAngleDowned() => Add(nameof(CameraAngleDowned));
        public void CardAnimationStarted() => Add(nameof(CardAnimationStarted));
        public void CardDealed() => Add(nameof(CardDealed));
        public void PlayRareCardEffect(int index) => Add(nameof(PlayRareCardEffect) + index);
        public void CardsAnimationComplete() => Add(nameof(CardsAnimationComplete));
    }

    [Fact]
    public void Each_clip_raises_its_events_in_order_and_one_pack_ends_after_its_first_ok()
    {
        world.Open();
        var heard = new List<string>();
        // Each timeline gets its own recorder, but all three write to one list, so the order
        // across clips is checked as well as the order inside each.
        foreach (var (timeline, clip) in new[] { (Screen.PackOpenAnimator!, "case"), (Screen.CameraAnimator!, "camera"), (Screen.CardsAnimator!, "cards") })
        {
            var recorder = timeline.SceneObject.AddComponent<EventRecorder>();
            (recorder.Heard, recorder.Clip) = (heard, clip);
        }
        world.Deliver(Plain, RareThree, PlainMonster, Six, PlainArtifact);
        world.UntilFirstPack();

        // Each of the five cards raises its deal and then its effect event with its index, giving
        // twelve entries with the start and the end. The effect event comes for plain cards too;
        // the handler decides whether anything glows.
        string[] cards = ["cards:CardAnimationStarted", .. Enumerable.Range(0, 5).SelectMany(i => new[] { "cards:CardDealed", "cards:PlayRareCardEffect" + i }), "cards:CardsAnimationComplete"];
        Assert.Equal(["case:PackBgEffectActivate", "case:PackOpen", "case:PackOpened", "camera:CameraAngleDowned", .. cards], heard);
        Assert.Equal($"{Plain} {RareThree} {PlainMonster} {Six} {PlainArtifact}", world.Dealt());
        // One pack: no counter text, no slide, no skip.
        Assert.Equal("", Screen.ProgressCountText!.Text);
        Assert.Equal(Screen.progressCounterBasePosition.X, Screen.ProgressCounter!.Transform.LocalPosition.X, 3);
        Assert.False(Screen.SkipButton!.Interactable);
        // The grade's rare glow behind the rare card only.
        Assert.Equal([false, true, false, false, false], Screen.RareCardEffects.Select(e => e!.ActiveSelf));
        // One deal sound per card, five for the pack.
        Assert.Equal(5, world.Events.Count(e => e == "se CardSteal1"));

        world.EndShow();
        // Once the show has ended, the controls are back, the touch block is off, the shop items
        // can be pressed and the camera is up again.
        Assert.True(Screen.uiCanvasGroup!.SceneObject.ActiveSelf);
        Assert.False(Screen.DontTouch!.SceneObject.ActiveSelf);
        Assert.All(Screen.RealMoneyItems, t => Assert.True(t.Button!.Enabled));
        Assert.Equal("Up", Screen.CameraAnimator!.CurrentStateName);
        // The show flagged what it dealt.
        Assert.All(new[] { Plain, RareThree, PlainMonster, Six, PlainArtifact }, id => Assert.True(world.Flags.HasFlag(id, FlagManager.Kind.DarkRoom), $"{id} seen"));
    }

    [Fact]
    public void Ten_packs_count_from_the_first_deal_and_skip_is_not_offered_on_the_last_pack()
    {
        world.Open();
        world.Deliver(Filler(50));
        // Goes step by step instead of through UntilFirstPack, to stop at the start of the first
        // deal. The touch that opens the case is given only after the controls have faded.
        world.Driver.Until("the show starts", () => Screen.Staging, 10);
        world.Driver.Until("the controls have faded", () => !Screen.uiCanvasGroup!.SceneObject.ActiveSelf, 40);
        world.Touch();
        // The number rises when a deal starts, not when its cards have all been shown, so the
        // counter already reads 1/10 here.
        world.Driver.Until("the first deal starts", () => Screen.openedPacksNum == 1, 100);
        Assert.Equal("1/10 Packs", Screen.ProgressCountText!.Text);
        // Has to be read before the pack is shown, because the counter slides during the deal.
        var restingX = Screen.ProgressCounter!.Transform.LocalPosition.X;
        world.Driver.Until("the pack is shown", () => world.OkShown, 200);
        // The limits of 100 only prove that both moved well away from rest, the counter to the
        // right and the skip button to the left; end positions are not fixed here.
        Assert.True(Screen.ProgressCounter.Transform.LocalPosition.X > restingX + 100, "the counter slid in");
        Assert.True(Screen.SkipButtonRect!.Transform.LocalPosition.X < Screen.skipButtonBasePosition.X - 100, "the skip button slid in");

        // Takes one value per pack while its OK button is shown: the first here, the second after
        // the counter check, the rest in the loop, ten in all.
        var skipOffered = new List<bool> { Screen.SkipButton!.Interactable };
        world.Screen.ClickLotOkButton();
        world.Driver.Until("the second deal starts", () => Screen.openedPacksNum == 2, 100);
        Assert.Equal("2/10 Packs", Screen.ProgressCountText.Text);
        world.Driver.Until("the second pack is shown", () => world.OkShown, 200);
        skipOffered.Add(Screen.SkipButton.Interactable);
        for (var pack = 3; pack <= 10; pack++)
        {
            world.NextPack();
            skipOffered.Add(Screen.SkipButton.Interactable);
        }
        Assert.Equal("10/10 Packs", Screen.ProgressCountText.Text);
        Assert.Equal([.. Enumerable.Repeat(true, 9), false], skipOffered);
        world.EndShow();
        Assert.Equal(0, Screen.openedPacksNum);
    }

    [Fact]
    public void Skip_on_the_third_pack_opens_the_viewer_and_its_close_flags_the_whole_draw_and_unlocks()
    {
        world.Open();
        // 26 cards make six packs, the last holding a single card. RareSeven is the fifth card of
        // pack 3, and EightPlain stands alone in pack 6, which the skip leaves undealt.
        int[] draw = [.. Filler(14), RareSeven, .. Filler(10), EightPlain];
        world.Deliver(draw);
        world.UntilFirstPack();
        world.NextPack();
        world.NextPack();
        Assert.True(Screen.SkipButton!.Interactable);
        Screen.ClickSkipButton();
        // The skip ends the dealing at once, but Staging stays true until the viewer has been
        // closed, so the two flags are not interchangeable.
        Assert.False(Screen.ShowRunning);
        // Waits for both the viewer's object and its data, since the checks below read cardsData.
        world.Driver.Until("the viewer's first page", () => Screen.LotCardViewer!.Viewer!.ActiveSelf && Screen.LotCardViewer.cardsData is not null, 40);
        Assert.True(Screen.DontTouch!.SceneObject.ActiveSelf);
        // The viewer gets the whole draw, not just the 15 cards dealt before the skip.
        Assert.Equal(26, Screen.LotCardViewer!.cardsData!.Length);

        world.Driver.Frames(20);
        Screen.LotCardViewer.ClickCloseButton();
        world.Driver.Until("the screen is back", () => !Screen.Staging, 60);
        // Covers packs 4 to 6 as well, which were never dealt, so these flags cannot come from the
        // deals alone. Flags are kept per id, so repeated cards need one check.
        Assert.All(draw.Distinct(), id => Assert.True(world.Flags.HasFlag(id, FlagManager.Kind.DarkRoom), $"{id} seen"));
        Assert.True(Screen.uiCanvasGroup!.SceneObject.ActiveSelf);
        Assert.Equal(1f, Screen.uiCanvasGroup.Alpha, 3);
        Assert.False(Screen.DontTouch.SceneObject.ActiveSelf);
        Assert.False(Screen.LotCardViewer.Viewer!.ActiveSelf);
        // The close's end-then-start of the cards is undone by the reset: no pack is dealt behind it.
        world.Driver.Frames(60);
        // Checked after sixty more frames, so that a deal started by the close would have had time
        // to raise the number or move a timeline.
        Assert.Equal((0, "Idle", "Up"), (Screen.openedPacksNum, Screen.CardsAnimator!.CurrentStateName, Screen.CameraAnimator!.CurrentStateName));
        Assert.False(Screen.CardObjects!.ActiveSelf);
    }

    [Fact]
    public void Seven_cards_are_a_full_pack_and_a_short_one_whose_missing_views_stay_hidden_and_dark()
    {
        world.Open();
        // Five cards and two: RareSeven is fourth in the first pack, so glow 3 is lit there, and
        // the second pack has no card for that view.
        world.Deliver(Plain, Plain, Plain, RareSeven, Plain, PlainMonster, PlainArtifact);
        world.UntilFirstPack();
        Assert.Equal("1/2 Packs", Screen.ProgressCountText!.Text);
        Assert.True(Screen.RareCardEffects[3]!.ActiveSelf);
        world.NextPack();
        Assert.Equal("2/2 Packs", Screen.ProgressCountText.Text);
        // Dealt writes "-" for a view without a card.
        Assert.Equal($"{PlainMonster} {PlainArtifact} - - -", world.Dealt());
        // Glow 3 was on for the first pack and must be put out, although no card takes its place.
        Assert.All(Screen.RareCardEffects, e => Assert.False(e!.ActiveSelf));
        Assert.False(Screen.SkipButton!.Interactable);
        world.EndShow();
    }

    [Fact]
    public void An_empty_draw_shows_nothing_and_unlocks_at_once()
    {
        world.Open();
        // The press blocks touches until a result arrives. Without it, the unlocking below would
        // have nothing to undo.
        Screen.RealMoneyItems[0].ItemButtonClick();
        Assert.True(Screen.DontTouch!.SceneObject.ActiveSelf);
        world.Deliver();
        world.Driver.Frames(2);
        Assert.False(Screen.Staging);
        Assert.False(Screen.DontTouch.SceneObject.ActiveSelf);
        Assert.False(Screen.WaitingForResult);
        Assert.True(Screen.uiCanvasGroup!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_draw_beyond_five_hundred_cards_shows_its_first_five_hundred()
    {
        world.Open();
        // Capturing starts before the delivery so that the message about the cut is caught.
        using var log = Logger.Capture();
        world.Deliver(Filler(503));
        world.Driver.Until("the show starts", () => Screen.Staging, 10);
        // 500 cards at five to a pack are 100 packs; the last three cards are left out.
        Assert.Equal((500, 100), (Screen.allCardsData.Length, Screen.packsNum));
        Assert.True(log.Contains("Darkroom: a draw of 503 cards shows its first 500"));
    }

    [Fact]
    public void New_marks_skip_cards_seen_in_the_binder_in_an_earlier_draw_or_this_visit_and_the_blank_card()
    {
        // Either flag is enough to suppress the mark: Six is known from the binder, SevenPlain
        // from an earlier draw.
        world.Flags.SetFlag(Six, FlagManager.Kind.Card);
        world.Flags.SetFlag(SevenPlain, FlagManager.Kind.DarkRoom);
        world.Open();
        // Pack 1: binder-seen, draw-seen, twice in the pack, the unknown id; pack 2: one from pack 1, then new ones.
        world.Deliver(Six, SevenPlain, Plain, Plain, Unknown, Plain, RareThree, RareSeven, RareEight, PlainMonster);
        world.UntilFirstPack();
        Assert.Equal($"{Six} {SevenPlain} {Plain} {Plain} 0", world.Dealt());
        // One sign per view, "N" for a marked card. Both copies of Plain are marked, so the first
        // copy does not make the second count as seen within the same pack.
        Assert.Equal("..NN.", world.Marks());
        world.NextPack();
        // Plain was dealt in pack 1 and has lost its mark; the other four are new.
        Assert.Equal(".NNNN", world.Marks());
        world.EndShow();
        Assert.False(world.Flags.HasFlag(0, FlagManager.Kind.DarkRoom), "the blank card is not flagged");

        // A later show of this visit marks none of the cards dealt before.
        world.Deliver(RareEight, Plain, PlainArtifact, PlainMonster, Six);
        world.UntilFirstPack();
        // Only PlainArtifact is new: Six is in the binder and the other three were dealt in the
        // first show.
        Assert.Equal("..N..", world.Marks());
    }

    [Fact]
    public void Animation_events_outside_a_show_change_nothing()
    {
        world.Open();
        // These handlers are called directly with no draw delivered. Each must notice that no show
        // is running, or a stray event would count a pack, start the cards or light the flash.
        Screen.StartCardsAnimation();
        Screen.CardAnimationStarted();
        Screen.PlayPackOpenEffect();
        world.Driver.Frames(5);
        Assert.Equal((0, false, false), (Screen.openedPacksNum, Screen.playingCardAnimation, Screen.CaseOpenFlashEffect0!.ActiveSelf));
        Assert.False(Screen.CardObjects!.ActiveSelf);
    }
}
