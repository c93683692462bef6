/*
 * Plays presses, moves and releases on a binder card and checks what the card asks of the open
 * deck editor. The constructor opens a recording editor on the shared ScreenRouter, where the card
 * finds it, so it has to be open before the first frame and closed after the test.
 * PressMoveRelease feeds the frames of a whole gesture, while the hold tests feed them singly to
 * count them. The outcome turns on DropDeckX: x 1100 lies over the deck list, x 400 does not.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Network;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>A binder card's touch in the deck editor, with a recording editor open on the screen router.</summary>
public sealed class CardDeckEditTests : IDisposable
{
    private readonly CardWorld world = new() { Screen = MainController.SceneState.DeckEdit };
    private readonly RecordingDeckEditor editor;
    private readonly IDisposable opened;

    public CardDeckEditTests()
    {
        editor = new RecordingDeckEditor(world.Camera);
        opened = ScreenRouter.Current.Open(editor);
    }

    public void Dispose()
    {
        // Closes the editor before its world goes. The test without an editor has already disposed
        // this handle, so a second Dispose must do no harm.
        opened.Dispose();
        world.Dispose();
    }

    private Card Binder(Card.CardTouchMode mode = Card.CardTouchMode.Pickup) =>
        world.Take(CardWorld.Action, Card.CardHolder.Binder, mode, Vector3.Zero);

    // Press on the card, move to x in steps, hold there, release there.
    private void PressMoveRelease(Card card, float x, int holdFrames = 2)
    {
        var at = world.ScreenOf(card.Transform.Position);
        world.Frame(at, held: true);
        world.Frame(new Vector2((at.X + x) / 2, at.Y), held: true);
        // The default gesture lasts five frames: press, halfway, two held, release. Two held
        // frames are too few to bring up the card information, so no "show" mixes into the
        // expected calls.
        for (int i = 0; i < holdFrames; i++) world.Frame(new Vector2(x, at.Y), held: true);
        world.Frame(new Vector2(x, at.Y), held: false);
    }

    /// <summary>
    /// The questions come in a fixed order and stop at the first refusal: a full deck ends it
    /// before "info?", and shown information ends it before "add". The limit is checked with uid 11
    /// and a maximum of 3, but the card is added by its id, 101.
    /// </summary>
    public static TheoryData<bool, bool, string> Releases => new()
    {
        // fewer than max copies in the deck, card information shown, what the editor is asked
        { true, false, "segments off, check 11 3, info?, add 101, indicator off, segments on" },
        { false, false, "segments off, check 11 3, indicator off, segments on" },
        { true, true, "segments off, check 11 3, info?, indicator off, segments on" },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_card_released_over_the_deck_list_goes_in_unless_the_limit_is_reached_or_the_information_is_shown(bool room, bool info, string calls)
    {
        editor.Room = room;
        editor.InfoShown = info;
        var card = Binder();
        PressMoveRelease(card, 1100);

        Assert.Equal(calls, string.Join(", ", editor.Calls));
        Assert.False(card.Dragged);
        // The card goes home in every row, including the one where it was added, since the deck
        // receives an id and not the view.
        world.Driver.Frames(3);
        Assert.True(Vector3.Distance(Vector3.Zero, card.Transform.Position) < 1e-3f);
        Assert.True(Rotation.Angle(Quaternion.Identity, card.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void A_card_released_left_of_the_deck_list_springs_back_without_asking()
    {
        var card = Binder();
        // 400 is below the edge at 889.6, so not even the copy limit is checked.
        PressMoveRelease(card, 400);
        Assert.Equal("segments off, indicator off, segments on", string.Join(", ", editor.Calls));
        world.Driver.Frames(3);
        Assert.True(Vector3.Distance(Vector3.Zero, card.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_held_card_follows_at_depth_800_in_the_binders_drag_pose()
    {
        var card = Binder();
        var at = world.ScreenOf(Vector3.Zero);
        world.Frame(at, held: true);
        world.Frame(new Vector2(300, 200), held: true);
        Assert.True(card.Dragged);
        // The third component is the distance from the camera, so the card is expected 800 units
        // in front of it under the pointer.
        var expected = world.Camera.ScreenToWorldPoint(new Vector3(300, 200, 800));
        Assert.True(Vector3.Distance(expected, card.Target) < 1e-2f);
        Assert.True(Rotation.Angle(Rotation.Euler(90, 180, 0), card.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void A_card_held_still_shows_the_card_information_and_a_move_restarts_the_count()
    {
        var card = Binder();
        var at = world.ScreenOf(Vector3.Zero);
        var still = new Vector2(400, 300);
        world.Frame(at, held: true);
        int frames = 0;
        // Twelve held frames stay short of the time the information needs, but are enough to show
        // up in the count below if the move failed to reset it.
        for (; frames < 12; frames++) world.Frame(still, held: true);
        Assert.DoesNotContain(editor.Calls, c => c.StartsWith("show", StringComparison.Ordinal));

        // 100 pixels at depth 800 is over a hundred units: the count starts again.
        var moved = still + new Vector2(0, 100);
        int afterMove = 0;
        // The cap of 40 frames ends the loop if the information never comes, and the next
        // assertion then fails.
        while (!editor.Calls.Contains("show 101") && afterMove < 40)
        {
            world.Frame(moved, held: true);
            afterMove++;
        }
        Assert.Contains("show 101", editor.Calls);
        // A full wait takes 18 to 24 frames. Had the earlier 12 still counted, it would have taken
        // only 6 to 12 and missed this range.
        Assert.InRange(afterMove, 18, 24);
        Assert.Equal(0f, card.FeatureTime);
    }

    [Fact]
    public void A_card_held_over_the_deck_list_never_shows_the_card_information()
    {
        var card = Binder();
        world.Frame(world.ScreenOf(Vector3.Zero), held: true);
        // 40 frames are well over the 24 that suffice elsewhere, so only the position over the
        // list, 1000 against 889.6, holds the information back.
        for (int i = 0; i < 40; i++) world.Frame(new Vector2(1000, 300), held: true);
        Assert.DoesNotContain(editor.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Equal(0f, card.FeatureTime);
    }

    [Fact]
    public void A_clickable_card_raises_its_click_and_does_not_move()
    {
        var card = Binder(Card.CardTouchMode.Clickable);
        int clicks = 0;
        card.ClickCardEvent += (sender, _) =>
        {
            Assert.Same(card, sender);
            clicks++;
        };
        // The full drag gesture is used on purpose: it must still give one click and leave the
        // card at the origin. No "indicator off" is recorded either, as no drag took place.
        PressMoveRelease(card, 1100);
        Assert.Equal(1, clicks);
        Assert.Equal("segments off, segments on", string.Join(", ", editor.Calls));
        Assert.Equal(Vector3.Zero, card.Transform.Position);
        Assert.False(card.Dragged);
    }

    [Fact]
    public void With_no_editor_open_a_binder_card_does_nothing()
    {
        // Closed before the first frame, so the card finds no editor; even the segment buttons are
        // left alone.
        opened.Dispose();
        var card = Binder();
        PressMoveRelease(card, 1100);
        Assert.Empty(editor.Calls);
        Assert.False(card.Dragged);
        Assert.Equal(Vector3.Zero, card.Transform.Position);
    }

    /// <summary>
    /// Plays the controller and its builder in one object, so the calls to both land in a single
    /// list and their order can be compared. Room and InfoShown start out so that a release over
    /// the list adds the card.
    /// </summary>
    private sealed class RecordingDeckEditor(Camera camera) : IDeckEditController, IDeckBuilder
    {
        public List<string> Calls { get; } = [];

        public bool Room { get; set; } = true;

        public bool InfoShown { get; set; }

        public IDeckBuilder Builder => this;

        public Camera? UICamera => camera;

        /// <summary>
        /// The left edge of the deck list in pixels: 1280 * 0.695 = 889.6.
        /// </summary>
        public float DropDeckX => 1280 * 0.695f;

        public void AddDeck(int cardId) => Calls.Add("add " + cardId);

        public bool CheckMaxNumPerCards(int uid, int max)
        {
            // Both arguments are only recorded; the answer is whatever the test put in Room.
            Calls.Add($"check {uid} {max}");
            return Room;
        }

        public bool IsActiveCardInfo()
        {
            Calls.Add("info?");
            return InfoShown;
        }

        public void ShowCardInfo(int id) => Calls.Add("show " + id);

        public void SetEnabledSegmentButtons(bool e) => Calls.Add(e ? "segments on" : "segments off");

        public void OffIndicator() => Calls.Add("indicator off");
    }
}
