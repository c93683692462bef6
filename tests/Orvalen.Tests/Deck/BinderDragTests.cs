/*
 * Feeds scripted pointer samples to the gesture dispatcher and checks what a binder card, the deck
 * and the editor's controls do in response. The constructor sets up an InputGestureManager that
 * reads one shared InputState, and Frame writes a sample there before running one world frame.
 * PressMoveRelease builds a whole drag out of such frames, while tests that must change something
 * in mid-drag call Frame themselves. A test stocks the world with owned copies before opening the
 * editor, then reads the result from the segment lists, the view's counter and its pose. The
 * static screen hook on Card is replaced for the test and put back in Dispose.
 */
using System.Numerics;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Tests.Deck.DeckEditWorld;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Deck;

/// <summary>
/// A binder card's touch on the real editor screen, through the gesture dispatcher fed scripted pointer samples
/// (0.1 s a frame): drops into the shown segment, refusals that spring back, the long press, the tabs while held.
/// </summary>
public sealed class BinderDragTests : IDisposable
{
    private readonly DeckEditWorld world = new();
    private readonly InputState input = new();
    /// <summary>
    /// Card.ScreenState is static and outlives the test, so its old value is kept here for Dispose
    /// to restore.
    /// </summary>
    private readonly Func<MainController.SceneState?> previousScreen;
    private readonly InputGestureManager gestures;

    /// <summary>
    /// Field initialisers run first, so the world already exists when the gesture manager's scene
    /// object is created. The manager reads the same InputState instance that Frame samples into.
    /// </summary>
    public BinderDragTests()
    {
        previousScreen = Card.ScreenState;
        Card.ScreenState = () => MainController.SceneState.DeckEdit;
        gestures = new SceneObject(nameof(InputGestureManager)).AddComponent<InputGestureManager>();
        gestures.InputSource = () => input;
    }

    /// <summary>
    /// The static hook goes back before the world is torn down; left in place, it would report
    /// DeckEdit to whatever test runs next.
    /// </summary>
    public void Dispose()
    {
        Card.ScreenState = previousScreen;
        world.Dispose();
    }

    /// <summary>
    /// The sample must come before the frame, or the dispatcher would react to the previous pointer
    /// state. Button value 1 means held and 0 means released, so a release needs a frame of its own
    /// with held false.
    /// </summary>
    private void Frame(Vector2 at, bool held)
    {
        input.Sample(new InputFrame { MousePosition = at, MouseButtons = held ? 1 : 0 });
        world.Driver.RunFrame();
    }

    /// <summary>
    /// Projects the view's world position through the editor's UI camera and drops the depth. The
    /// result holds for the moment of the call, so read it before the card starts to move.
    /// </summary>
    private static Vector2 ScreenOf(DeckEditController editor, Card view)
    {
        var s = editor.UICamera!.WorldToScreenPoint(view.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    // Press on the view, move to x in two steps, hold there, release there.
    private void PressMoveRelease(DeckEditController editor, Card view, float x, int holdFrames = 2)
    {
        // Taken once, because the view leaves this point as soon as it is dragged; its height is
        // then used for the whole gesture.
        var at = ScreenOf(editor, view);
        Frame(at, held: true);
        // The halfway step makes the drag a movement over several frames: from 200 to 600 the
        // pointer passes 400.
        Frame(new Vector2((at.X + x) / 2, at.Y), held: true);
        for (var i = 0; i < holdFrames; i++) Frame(new Vector2(x, at.Y), held: true);
        // The release repeats the last held position, so the drop is judged at x itself.
        Frame(new Vector2(x, at.Y), held: false);
    }

    /// <summary>
    /// Gives the view three frames to return, then compares it with its home in local space. The
    /// small tolerance allows for a movement that ends close to home but not exactly on it.
    /// </summary>
    private void SpringsHome(Card view)
    {
        world.Driver.Frames(3);
        Assert.True(Vector3.Distance(view.Home.Position, view.Transform.LocalPosition) < 1e-2f, $"at {view.Transform.LocalPosition}, home {view.Home.Position}");
        Assert.False(view.Dragged);
    }

    [Fact]
    public void A_card_released_right_of_the_border_goes_into_the_shown_segment()
    {
        world.Own(Ash, 2);
        world.Own(Doll);
        var editor = world.Open();
        // Shows segment 1 instead of the first one, so a drop that ignored the shown tab would
        // land in segment 0 and fail below.
        editor.Builder!.OnTabButton(1);
        // CurrentCards can also hold hidden views, hence the test for an active one.
        var doll = editor.Binder!.CurrentCards.Single(v => v.ID == Doll && v.SceneObject.ActiveSelf);
        // A precondition: in Clickable mode the card would not be draggable, and the drop below
        // would prove nothing.
        Assert.Equal(Card.CardTouchMode.Pickup, doll.TouchMode);
        PressMoveRelease(editor, doll, DeckEditController.DropDeckX + 100);
        Assert.Equal([Doll], editor.builderParamRef!.SegmentDeckSet[1].Select(c => c.Card.Id));
        Assert.Empty(editor.builderParamRef.SegmentDeckSet[0]);
        // The one owned copy is now in the deck, so the binder counts none left.
        Assert.Equal("x0", doll.NumText!.Text);
        Assert.False(doll.Dragged);
    }

    [Fact]
    public void A_card_released_left_of_the_border_springs_back_and_the_deck_stays()
    {
        world.Own(Ash);
        var editor = world.Open();
        var ash = editor.Binder!.CurrentCards[0];
        PressMoveRelease(editor, ash, DeckEditController.DropDeckX - 200);
        // Checked before the spring-back frames run, so the refusal is already settled at the
        // release.
        Assert.Equal(0, editor.builderParamRef!.DeckCardCount);
        SpringsHome(ash);
    }

    [Fact]
    public void Into_a_full_deck_the_card_stays_in_the_binder_and_Back_and_Save_answer_again()
    {
        // 24 cards without a character (limit 3 each): eight kinds of three.
        int[] full = [.. new[] { 9001, 9002, 9101, 1, 5, 6, 10, 19 }.SelectMany(id => new[] { id, id, id })];
        // The array names each id three times, so this loop gives three copies of every kind, all
        // of them used by the deck.
        foreach (var id in full) world.Own(id);
        world.Own(Bat);
        world.Own(Ash);
        var editor = world.Open(world.Deck(100, 8, 16, full));
        // Both buttons are switched off by hand; the last assertion can then hold only if the
        // refused drop switches them on again.
        editor.BackButton!.Interactable = false;
        editor.SaveButton!.Interactable = false;
        var ash = editor.Binder!.CurrentCards.Single(v => v.ID == Ash && v.SceneObject.ActiveSelf);
        PressMoveRelease(editor, ash, DeckEditController.DropDeckX + 100);
        Assert.Equal(24, editor.builderParamRef!.DeckCardCount);
        Assert.Equal("x1", ash.NumText!.Text);
        Assert.True(editor.BackButton.Interactable && editor.SaveButton.Interactable);
    }

    [Fact]
    public void A_card_at_its_copy_limit_is_grey_untouchable_as_a_drag_and_springs_back()
    {
        world.Own(Ash, 4);
        var editor = world.Open(world.Deck(100, 3, 3, Ash, Ash, Ash));
        // Four owned less three in the deck leaves x1, yet the mode is Clickable: the copy limit
        // decides here, not the lack of copies.
        var ash = editor.Binder!.CurrentCards[0];
        Assert.Equal(("x1", Card.CardTouchMode.Clickable), (ash.NumText!.Text, ash.TouchMode));
        // A grey card released over the list opens its information instead of moving.
        PressMoveRelease(editor, ash, DeckEditController.DropDeckX + 100);
        Assert.Equal(3, editor.builderParamRef!.DeckCardCount);
        Assert.True(editor.IsActiveCardInfo());
        // Compared exactly, without the tolerance of SpringsHome, because the card must not have
        // moved at all.
        Assert.Equal(Vector3.Zero, ash.Transform.LocalPosition - ash.Home.Position);
    }

    [Fact]
    public void The_limit_reached_while_held_springs_the_card_back()
    {
        // Ash in the binder (Pickup); while it is held two copies of its unique card reach the deck without the
        // binder shading again: the card view's own test of the limit refuses the drop.
        world.Own(Ash, 2);
        // The copies are kept because they are put into the deck by hand during the drag.
        var gold = world.Own(GoldAsh, 2);
        var editor = world.Open(world.Deck(100, 1, 1, Ash));
        var ash = editor.Binder!.CurrentCards.Single(v => v.ID == Ash && v.SceneObject.ActiveSelf);
        var at = ScreenOf(editor, ash);
        Frame(at, held: true);
        // A first move with the button held, made while the deck still has room for another copy.
        Frame(at + new Vector2(50, 0), held: true);
        // Writes to the segment list directly instead of calling AddDeck, which would shade the
        // binder again. One Ash and two gold copies make three, the limit for their shared unique
        // id.
        editor.builderParamRef!.SegmentDeckSet[1].AddRange(gold);
        Frame(new Vector2(DeckEditController.DropDeckX + 100, at.Y), held: true);
        Frame(new Vector2(DeckEditController.DropDeckX + 100, at.Y), held: false);
        // An accepted drop would have made this four.
        Assert.Equal(3, editor.builderParamRef.DeckCardCount);
        Assert.Equal([Ash], editor.builderParamRef.SegmentDeckSet[0].Select(c => c.Card.Id));
        SpringsHome(ash);
    }

    [Fact]
    public void The_tabs_are_off_while_a_card_is_held_and_on_after_its_release()
    {
        world.Own(Ash);
        var editor = world.Open();
        var ash = editor.Binder!.CurrentCards[0];
        var at = ScreenOf(editor, ash);
        Frame(at, held: true);
        Frame(at + new Vector2(40, 0), held: true);
        // The 40 pixel move is enough to start the drag, and the tabs are already off in that same
        // frame.
        Assert.All(editor.Builder!.SegmentButtons, b => Assert.False(b.Enabled));
        // Held, it follows the pointer at depth 800 of the screen's camera, in the pose that faces it.
        var expected = editor.UICamera!.ScreenToWorldPoint(new Vector3(at.X + 40, at.Y, 800));
        Assert.True(Vector3.Distance(expected, ash.Target) < 1e-2f);
        Assert.True(Rotation.Angle(Rotation.Euler(90, 180, 0), ash.Transform.Rotation) < 0.1f);
        // Together with the line above, this ties the computed facing pose to the fixed angles, so
        // a change to either one shows up here.
        Assert.True(Rotation.Angle(Card.FacingCamera(editor.UICamera), ash.Transform.Rotation) < 0.1f);
        Frame(at + new Vector2(40, 0), held: false);
        Assert.All(editor.Builder.SegmentButtons, b => Assert.True(b.Enabled));
    }

    [Fact]
    public void A_card_held_still_over_the_binder_shows_its_information_and_over_the_list_never()
    {
        world.Own(Ash);
        world.Own(Shield);
        var editor = world.Open();
        var ash = editor.Binder!.CurrentCards[0];
        var at = ScreenOf(editor, ash);
        Frame(at, held: true);
        // Thirty frames are three seconds of holding, longer than the 2.5 seconds allowed for
        // Shield below, so a panel that was merely slow would be noticed.
        for (var i = 0; i < 30; i++) Frame(new Vector2(DeckEditController.DropDeckX + 60, 300), held: true);
        Assert.False(editor.IsActiveCardInfo());
        // This release drops Ash into the deck, which is why the last deck check expects one Ash
        // and not an empty segment.
        Frame(new Vector2(DeckEditController.DropDeckX + 60, 300), held: false);

        // Ash keeps its place in the binder with no copies left, so Shield is still at index 1.
        var shield = editor.Binder.CurrentCards[1];
        Frame(ScreenOf(editor, shield), held: true);
        // Stops as soon as the panel opens and gives up after 25 frames, so the exact length of
        // the long press is not fixed here.
        for (var i = 0; i < 25 && !editor.IsActiveCardInfo(); i++) Frame(new Vector2(400, 300), held: true);
        Assert.True(editor.IsActiveCardInfo());
        Assert.False(editor.Binder.SceneObject.ActiveSelf);
        Assert.Equal(Shield, editor.CardInfo!.CardId);
        Assert.Equal("灰燼の盾  /  リゼット", editor.CardInfo.CharaNameText!.Text);
        // Released with the panel open, over the list: the deck does not change.
        Frame(new Vector2(DeckEditController.DropDeckX + 60, 300), held: true);
        Frame(new Vector2(DeckEditController.DropDeckX + 60, 300), held: false);
        // Only Ash, released over the list before: with the panel open the deck does not change.
        Assert.Equal([Ash], editor.builderParamRef!.SegmentDeckSet[0].Select(c => c.Card.Id));
        editor.CardInfo.HideCardInfo();
        Assert.True(editor.Binder.SceneObject.ActiveSelf);
        Assert.False(editor.IsActiveCardInfo());
    }

    [Fact]
    public void With_the_editor_gone_a_binder_card_does_nothing()
    {
        world.Own(Ash);
        var editor = world.Open();
        var ash = editor.Binder!.CurrentCards[0];
        var at = ScreenOf(editor, ash);
        // Camera and card position are both read while the editor exists, since neither can be
        // asked of it after the Destroy.
        var camera = editor.UICamera!;
        // The screen's camera stays for the dispatcher; only the editor leaves the router.
        Assert.NotNull(Orvalen.Network.ScreenRouter.Current.Find<Orvalen.Battle.IDeckEditController>());
        SceneObject.Destroy(editor);
        // The frame lets the removal take effect before the router is asked again.
        world.Driver.RunFrame();
        // Hands the saved camera to the dispatcher, so that the pointer frames below still have a
        // camera to work with.
        gestures.CurrentCamera = camera;
        Assert.Null(Orvalen.Network.ScreenRouter.Current.Find<Orvalen.Battle.IDeckEditController>());
        Frame(at, held: true);
        // A move of 600 pixels would be a clear drag if the editor were there.
        Frame(at + new Vector2(600, 0), held: true);
        Frame(at + new Vector2(600, 0), held: false);
        Assert.False(ash.Dragged);
        Assert.Equal(ash.Home.Position, ash.Transform.LocalPosition);
    }
}
