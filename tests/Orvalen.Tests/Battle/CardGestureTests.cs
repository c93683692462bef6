/*
 * Exercises how a card view reacts to touch during a two-player duel: lifting, following the
 * finger, opening viewers, finding a drop place, sending the drop and returning home. Tests that
 * depend on dispatching feed pointer samples through the world's frames, while the others call the
 * card's gesture handlers or touch strip methods directly and then run the driver so that tweens
 * advance. Results are read from the card's state, the controller's text fields and the recording
 * viewers, effects and server. World and duel state are shared through the fixture fields and the
 * global game instance, so the duel must be built before a test touches either.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The card view's touch in the duel: the real gesture dispatcher on pointer samples (0.1 s a frame), a perspective
/// camera looking down at the table, the duel controller with recording viewers and a recording battle server.
/// </summary>
public sealed class CardGestureTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world and the duel scope both
    /// exist when the two-seat duel is built. xUnit creates a new instance for each test case,
    /// which gives each theory row its own pair.
    /// </summary>
    private readonly CardWorld world = new();
    private readonly DuelScope duel = new();

    public CardGestureTests() => DuelScope.Build(2);

    /// <summary>
    /// Released in the reverse order of creation, so the world still exists while the duel scope is
    /// torn down.
    /// </summary>
    public void Dispose()
    {
        duel.Dispose();
        world.Dispose();
    }

    private Camera Camera => world.Camera;

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each coordinate, and a
    /// distance equal to the tolerance passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Depth becomes the z of the screen point, meaning distance from the camera along its view.
    /// The same pixel at depth 10 and at depth 20 therefore gives different world points.
    /// </summary>
    private Vector3 World(Vector2 screen, float depth) => Camera.ScreenToWorldPoint(new Vector3(screen, depth));

    private Card Take(int id, Card.CardHolder holder, Card.CardTouchMode mode, Vector3 at, int index = 0) =>
        world.Take(id, holder, mode, at, index);

    private static GestureInfo At(Vector2 screen) => new() { ScreenPosition = new Vector3(screen, 0) };

    /// <summary>
    /// Goes through the dispatcher with four held frames at 0, 40, 80 and 120 pixels above the
    /// card. The empty text proves the down was ignored, and the unchanged position proves the drag
    /// was. Hand cards are moved through the TmpPickUp methods instead, as the later tests do.
    /// </summary>
    [Fact]
    public void A_hand_card_ignores_its_own_down_and_drag()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 0, -2));
        var at = world.ScreenOf(card.Transform.Position);
        for (int i = 0; i < 4; i++) world.Frame(at + new Vector2(0, 40 * i), held: true);
        world.Frame(at, held: false);

        Assert.False(card.Dragged);
        Assert.Equal("", world.Controller.battleUICardText!.Text);
        Near(new Vector3(0, 0, -2), card.Transform.Position);
    }

    /// <summary>
    /// The first two rows pin the border as belonging to the lower side: exactly 0.2 of the height
    /// still lifts the card from its own place, and one pixel more makes it follow the finger at
    /// twice the depth. The remaining rows give fingers at different heights but expect a target
    /// based on the card's own place, with only the large mode coming nearer to the camera.
    /// </summary>
    public static TheoryData<Card.CardTouchMode, float, string, float> Lifts => new()
    {
        // touch mode, finger height as a share of the screen (a pixel above the border as +1), the target, depth
        { Card.CardTouchMode.Pickup, 0.2f, "own +100", 10 },
        { Card.CardTouchMode.Pickup, 0.2f + 1 / 720f, "finger +30", 20 },
        { Card.CardTouchMode.LargeFeature, 0.5f, "own +30", 5 },
        { Card.CardTouchMode.Figure, 0.5f, "own +30", 10 },
        { Card.CardTouchMode.Feature, 0.1f, "own +30", 10 },
        { Card.CardTouchMode.SpecialFeature, 0.5f, "own +30", 10 },
        { Card.CardTouchMode.Clickable, 0.5f, "own +30", 10 },
    };

    [Theory]
    [MemberData(nameof(Lifts))]
    public void A_held_card_lifts_by_its_touch_mode_and_faces_the_camera(Card.CardTouchMode mode, float share, string target, float depth)
    {
        bool hand = mode == Card.CardTouchMode.Pickup;
        var card = Take(CardWorld.Action, hand ? Card.CardHolder.Hand : Card.CardHolder.Table, mode, new Vector3(2, 0, 1));
        // Hidden beforehand so the later check can tell the modes apart: a drag must switch the
        // body on for a table card and leave it untouched for a hand card.
        card.cardObject!.SetActive(false);
        var own = world.ScreenOf(card.Transform.Position);
        // Rounded to a whole pixel because the share is a fraction. On a 720-pixel screen, 0.2
        // becomes 144 and the next row becomes 145.
        var finger = new Vector2(700, MathF.Round(share * Camera.PixelHeight));

        if (hand) card.TmpPickUpDrag(new Vector3(finger, 0));
        else card.OnGestureDrag(At(finger));

        // The offset is added in screen space before projecting, so its world length depends on
        // the row's depth. The own position was taken before the drag, since the chase moves the
        // card afterwards.
        var screen = target == "own +100" ? own + new Vector2(0, 100) : target == "own +30" ? own + new Vector2(0, 30) : finger + new Vector2(0, 30);
        Near(World(screen, depth), card.Target);
        Assert.True(card.Dragged);
        Assert.Equal(!hand, card.cardObject.ActiveSelf);
        // The card's up axis is its face normal, so it must point back against the view. Fixing
        // the forward axis as well rules out a card that faces the camera but is twisted around
        // the view line.
        Near(-Camera.Transform.Forward, card.Transform.Up);
        Near(-Camera.Transform.Up, card.Transform.Forward);
        Assert.False(card.IsReverse());
        // The chase reaches the target.
        world.Driver.Frames(10);
        Near(card.Target, card.Transform.Position, 0.05f);
    }

    /// <summary>
    /// Pitch 0 covers a camera whose view is horizontal, where an orientation built on the
    /// assumption of looking downwards would fail. The 30 degree yaw keeps the expected axes off
    /// the world axes, so a hard-coded direction cannot pass by chance.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(0)]
    public void Facing_the_camera_turns_the_face_back_along_the_view_for_a_tilted_or_level_camera(float pitch)
    {
        Camera.Transform.Rotation = Rotation.Euler(pitch, 30, 0);
        var card = Take(CardWorld.Action, Card.CardHolder.Table, Card.CardTouchMode.Feature, new Vector3(0, 0, 5));
        card.OnGestureDrag(At(new Vector2(640, 360)));
        Near(-Camera.Transform.Forward, card.Transform.Up);
        Near(-Camera.Transform.Up, card.Transform.Forward);
    }

    /// <summary>
    /// Two rules about when the target changes. A hand card recomputes it on each drag unless the
    /// untouchable count is raised, and resumes once the count drops again.
    /// </summary>
    [Fact]
    public void A_held_hand_card_stops_following_while_the_duel_is_untouchable_and_other_modes_keep_their_first_target()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 0, -2));
        card.TmpPickUpOn();
        card.TmpPickUpDrag(new Vector3(300, 400, 0));
        var first = card.Target;
        Game.Instance.IncUntouchableCount();
        card.TmpPickUpDrag(new Vector3(900, 500, 0));
        Assert.Equal(first, card.Target);
        Game.Instance.DecUntouchableCount();
        card.TmpPickUpDrag(new Vector3(900, 500, 0));
        // The finger at 500 is well above the border, so the target is 30 pixels over it, at 530,
        // and at depth 20.
        Near(World(new Vector2(900, 530), 20), card.Target);

        var table = Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Feature, new Vector3(3, 0, 0));
        table.OnGestureDrag(At(new Vector2(100, 100)));
        var kept = table.Target;
        // The card moves towards its target during these frames. If the second drag measured 30
        // pixels from the card's current place again, the target would creep up the screen for as
        // long as the finger rests.
        world.Driver.Frames(3);
        table.OnGestureDrag(At(new Vector2(100, 100)));
        Assert.Equal(kept, table.Target);
    }

    /// <summary>
    /// At 0.1 s a frame, the rows hold the card for about 1 s and 1.9 s, on either side of the
    /// long-press limit.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(19, true)]
    public void A_long_press_on_a_table_card_opens_the_piled_card_viewer_before_the_finger_lifts(int frames, bool opens)
    {
        var me = Game.Instance.PlayerEntrant!;
        // The pile index 2 matches the card's index below. The entry added with false, 77, must
        // not be listed, so the viewer is expected to show only 55 and 56.
        me.AddPiledCard(2, true, 55);
        me.AddPiledCard(2, true, 56);
        me.AddPiledCard(2, false, 77);
        var card = Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, new Vector3(1, 0, 0), index: 2);
        var at = world.ScreenOf(card.Transform.Position);
        // The press frame is the first drag frame; each frame of the chase counts 0.1 s.
        for (int i = 0; i < frames; i++) world.Frame(at, held: true);

        if (opens)
        {
            // Checked while the pointer is still held: no release frame has been fed, so the press
            // duration alone opened the viewer.
            Assert.Equal([$"piled {CardWorld.Monster}: 55,56"], world.Watcher.Opened);
            Assert.True(card.FeatureTime > Card.OverFeatureTime);
            // The viewer switched gestures off, which released the card at once.
            Assert.False(card.Dragged);
            // Switches gestures on again under the test's own name, as no release frame follows in
            // this branch.
            world.Gestures.AllOn("test");
        }
        else
        {
            Assert.Empty(world.Watcher.Opened);
            Assert.True(card.Dragged);
            world.Frame(at, held: false);
            Assert.False(card.Dragged);
        }
        // Both branches end alike: the card is home, its body is hidden again because of the
        // figure mode, and the tilt towards the camera is gone from the body.
        world.Driver.Frames(3);
        Near(new Vector3(1, 0, 0), card.Transform.Position);
        Assert.False(card.cardObject!.ActiveSelf);
        Assert.Equal(Quaternion.Identity, card.cardObject.Transform.LocalRotation);
    }

    /// <summary>
    /// Half a turn about the z axis points the card's up axis downwards, which makes it face down.
    /// In feature mode neither a down nor a drag has an effect; changing only the touch mode lets
    /// the next down show name and text.
    /// </summary>
    [Fact]
    public void A_face_down_card_takes_a_tap_only_when_clickable_and_its_release_is_ignored()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Table, Card.CardTouchMode.Feature, Vector3.Zero);
        card.Transform.Rotation = Rotation.AngleAxis(180, Vector3.UnitZ);
        card.OnGestureDown(At(Vector2.Zero));
        Assert.Equal("", world.Controller.battleUICardName!.Text);
        card.OnGestureDrag(At(Vector2.Zero));
        Assert.False(card.Dragged);

        card.TouchMode = Card.CardTouchMode.Clickable;
        card.OnGestureDown(At(Vector2.Zero));
        Assert.Equal(("Lancer", "Deals 1"), (world.Controller.battleUICardName.Text, world.Controller.battleUICardText!.Text));
    }

    /// <summary>
    /// The card is displaced by hand after being placed, so a spring back would pull it off (0, 1,
    /// 0) within the three frames. The text comes from the down; the up does nothing further
    /// because no drag had marked the card as held.
    /// </summary>
    [Fact]
    public void A_release_without_a_drag_frame_shows_the_text_but_neither_springs_back_nor_drops()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Table, Card.CardTouchMode.Feature, Vector3.Zero);
        card.Transform.LocalPosition = new Vector3(0, 1, 0);
        card.OnGestureDown(At(Vector2.Zero));
        card.OnGestureUp(At(Vector2.Zero));
        world.Driver.Frames(3);
        Assert.Equal("Lancer", world.Controller.battleUICardName!.Text);
        Assert.Equal(new Vector3(0, 1, 0), card.Transform.LocalPosition);
        Assert.Empty(world.Server.Calls);
    }

    /// <summary>
    /// An attack card accepts monsters, directly or through their figure. A purchase card accepts
    /// artifacts, supply cards and blank table cards, and a card that is both accepts either group.
    /// A card in the hand is refused even for the combined type, so the holder matters as well as
    /// the kind.
    /// </summary>
    public static TheoryData<int, string, bool> DropTargets => new()
    {
        // held card (attack, purchase or both), what lies under it, whether it is the target
        { CardWorld.Action, "table monster", true },
        { CardWorld.Action, "table artifact", false },
        { CardWorld.Action, "supply card", false },
        { CardWorld.Action, "figure's monster", true },
        { CardWorld.Action, "blank card", false },
        { CardWorld.Artifact, "table monster", false },
        { CardWorld.Artifact, "table artifact", true },
        { CardWorld.Artifact, "supply card", true },
        { CardWorld.Artifact, "figure's monster", false },
        { CardWorld.Artifact, "blank card", true },
        { CardWorld.Both, "table monster", true },
        { CardWorld.Both, "table artifact", true },
        { CardWorld.Both, "supply card", true },
        { CardWorld.Both, "figure's monster", true },
        { CardWorld.Both, "hand card", false },
    };

    [Theory]
    [MemberData(nameof(DropTargets))]
    public void A_held_hand_card_finds_its_drop_place_by_its_drop_type(int held, string under, bool found)
    {
        var below = new Vector3(0, 0, 0);
        // The figure case falls to the default arm and is built below, since it needs an extra
        // scene object besides the card.
        Card? expected = under switch
        {
            "table monster" => Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, below),
            "table artifact" => Take(CardWorld.Artifact, Card.CardHolder.Table, Card.CardTouchMode.Figure, below),
            "supply card" => Take(CardWorld.Action, Card.CardHolder.Supply, Card.CardTouchMode.SpecialFeature, below),
            "blank card" => Take(0, Card.CardHolder.Table, Card.CardTouchMode.Figure, below),
            "hand card" => Take(CardWorld.Monster, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, below),
            _ => null,
        };
        if (under == "figure's monster")
        {
            // The figure stands over the frame; its card lies elsewhere.
            expected = Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, new Vector3(6, 0, 6));
            var figure = new SceneObject("figure");
            figure.Transform.Position = below;
            figure.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            figure.AddComponent<RecordingFigure>().AttachedCard = expected;
        }
        // Held three units above the origin, so that the candidate lies beneath it as seen from
        // the camera.
        var card = Take(held, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 3, 0));

        // For rows without a target the expected value is null, so returning some other card fails
        // just as returning the wrong kind does.
        Assert.Same(found ? expected : null, card.GetCardCameraRaycast());
    }

    public static TheoryData<string> QueueStates => new() { "none yet", "idle", "playing", "open" };

    /// <summary>
    /// The send does not depend on the tween queue, but switching input off is queued behind it.
    /// Without a queue, the drop starts one and input goes off on the first frame. A queue that is
    /// filled but not yet started still accepts the step, which runs after the 0.3 s wait. One that
    /// has finished or is already playing leaves input on for the 0.5 s checked here.
    /// </summary>
    [Theory]
    [MemberData(nameof(QueueStates))]
    public void A_drop_sends_at_once_and_switches_input_off_only_through_an_open_queue(string queue)
    {
        var monster = Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, Vector3.Zero, index: 3);
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 0, -3), index: 1);
        var controller = world.Controller;
        if (queue == "idle")
        {
            // The 0.1 s wait is over well within three frames, so this queue has already finished
            // when the drop comes.
            controller.AddTween(Tweens.Wait(0.1f));
            world.Driver.Frames(3);
        }
        if (queue == "playing")
        {
            // One frame starts the queue, and the 5 s wait keeps it playing past the end of the
            // test.
            controller.AddTween(Tweens.Wait(5f));
            world.Driver.RunFrame();
        }
        // No frame is run after adding, so the queue has not started when the card is dropped.
        if (queue == "open") controller.AddTween(Tweens.Wait(0.3f));
        card.TmpPickUpOn();
        // The finger is placed 30 pixels below the monster to cancel the 30 pixels that the target
        // adds.
        card.TmpPickUpDrag(new Vector3(world.ScreenOf(Vector3.Zero) - new Vector2(0, 30), 0));
        // Over the monster, held above the border: the card follows the finger at depth 20 right over it.
        card.Transform.Position = card.Target;
        card.TmpPickUpOff(true);

        // The numbers are the card, its hand index 1, place type 1 for a table card and the
        // monster's index 3. The line is there before any frame has run, which shows that the send
        // is immediate.
        Assert.Equal(["CsEntrantDropCardAction 101 1 1 3"], RecordingBattleServer.Lines(world.Server));
        Assert.True(card.Dragged);
        Assert.False(world.Gestures.IsAllOff);
        world.Driver.RunFrame();
        Assert.Equal(queue == "none yet", world.Gestures.IsAllOff);
        // Brings the total to five frames, 0.5 s, which is enough for the 0.3 s wait of the open
        // queue to pass.
        world.Driver.Frames(4);
        Assert.Equal(queue is "none yet" or "open", world.Gestures.IsAllOff);
        // A card whose drop was sent stays held instead of springing back.
        Assert.True(card.Dragged);
        Assert.NotNull(monster);
    }

    /// <summary>
    /// Hand index 4 and supply index 5 differ, so swapping the two arguments in the command would
    /// be noticed. A supply card gives place type 2 where a table card gives 1.
    /// </summary>
    [Fact]
    public void A_hand_card_over_a_supply_card_asks_for_place_type_two_with_the_frames_index()
    {
        Take(CardWorld.Action, Card.CardHolder.Supply, Card.CardTouchMode.SpecialFeature, Vector3.Zero, index: 5);
        var card = Take(CardWorld.Artifact, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 2, 0), index: 4);
        card.TmpPickUpOn();
        // Sets the position explicitly because the drop place is looked up from where the card is,
        // not from the target the lift has just given it.
        card.Transform.Position = new Vector3(0, 2, 0);
        card.TmpPickUpOff(true);
        Assert.Equal(["CsEntrantDropCardAction 103 4 2 5"], RecordingBattleServer.Lines(world.Server));
    }

    /// <summary>
    /// The rows differ only in the final state of the body: a feature card keeps it shown, a figure
    /// card hides it again.
    /// </summary>
    [Theory]
    [InlineData(Card.CardTouchMode.Feature, true)]
    [InlineData(Card.CardTouchMode.Figure, false)]
    public void A_spring_back_lets_go_at_once_and_reaches_home_in_a_fifth_of_a_second(Card.CardTouchMode mode, bool bodyShown)
    {
        var card = Take(CardWorld.Monster, Card.CardHolder.Table, mode, new Vector3(2, 0, 0));
        var home = card.Home;
        card.OnGestureDrag(At(new Vector2(500, 500)));
        world.Driver.Frames(5);
        // 30 pixels up the screen at the card's own depth: about half a unit.
        Assert.True(Vector3.Distance(card.Transform.LocalPosition, home.Position) > 0.4f);

        // The held flag falls before any movement. After one frame (0.1 s) the card must still be
        // on its way, and after the second (0.2 s) it must be home, which brackets the duration.
        card.GestureUpHandler();
        Assert.False(card.Dragged);
        world.Driver.Frames(1);
        Assert.True(Vector3.Distance(card.Transform.LocalPosition, home.Position) > 0.05f);
        world.Driver.Frames(1);
        Near(home.Position, card.Transform.LocalPosition);
        Assert.True(Rotation.Angle(home.Rotation, card.Transform.LocalRotation) < 0.1f);
        // One further frame lets the end of the return take effect before the body's visibility is
        // checked.
        world.Driver.RunFrame();
        Assert.Equal(bodyShown, card.cardObject!.ActiveSelf);
    }

    /// <summary>
    /// Three outcomes for a card leaving the hand. In each the home location decides where the
    /// tween ends, so home is checked as soon as it is set and the position only after frames have
    /// run.
    /// </summary>
    [Fact]
    public void A_dropped_card_goes_onto_its_pile_and_a_judged_one_into_the_dropped_row()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(1, 0, 1));
        card.DropPile(new Vector3(3, 2, 5));
        Assert.Equal(Card.CardTouchMode.Ignore, card.TouchMode);
        Near(new Vector3(2, 1.2f, 3.2f), card.Home.Position);
        world.Driver.Frames(3);
        Near(new Vector3(2, 1.2f, 3.2f), card.Transform.LocalPosition);
        Assert.True(Rotation.Angle(Rotation.AngleAxis(180, Vector3.UnitY), card.Transform.LocalRotation) < 0.1f);

        var judged = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, Vector3.Zero);
        // An accepted card becomes viewable at once, and its new home in the row is already set
        // without running a frame.
        judged.BattleDropJudge(true, 2);
        Assert.Equal(Card.CardTouchMode.Feature, judged.TouchMode);
        Near(new Vector3(1.2f, 0.15f, -0.1f), judged.Home.Position);

        var refused = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, Vector3.Zero);
        // Home is moved away from the card's current place, so a refusal must visibly travel to
        // it. The touch mode stays at pickup, which lets the player lift the card again.
        refused.SetHomeLocation(new Vector3(0.5f, 0, 0), Quaternion.Identity);
        refused.BattleDropJudge(false, 0);
        world.Driver.Frames(3);
        Assert.Equal(Card.CardTouchMode.Pickup, refused.TouchMode);
        Near(new Vector3(0.5f, 0, 0), refused.Transform.LocalPosition);

        refused.BattleGotAction(false);
        Assert.Equal(Card.CardTouchMode.Feature, refused.TouchMode);
    }

    /// <summary>
    /// The trash list must hold only the local player's 11 and 12, without the other seat's 13. The
    /// buried list takes both entries, in the order they were added: 21, then 22.
    /// </summary>
    [Theory]
    [InlineData(Card.CardHolder.Trash)]
    [InlineData(Card.CardHolder.Bury)]
    public void Dragging_a_stack_card_lists_the_local_players_discards_or_the_buried_cards(Card.CardHolder holder)
    {
        Game.Instance.Entrant(0)!.AddTrashCard([11, 12]);
        Game.Instance.Entrant(1)!.AddTrashCard([13]);
        Game.Instance.Table!.BuriedCard(1, 21);
        Game.Instance.Table.BuriedCard(0, 22);
        // The other seat's stack: the list is still the local player's.
        var card = Take(CardWorld.Action, holder, Card.CardTouchMode.ListUp, new Vector3(-2, 0, 0), index: 1);
        var at = world.ScreenOf(card.Transform.Position);
        // The first frame is the press and the second moves it 20 pixels, giving the drag that
        // opens the list. The card itself is not left held, and gestures are off while the list is
        // open.
        world.Frame(at, held: true);
        world.Frame(at + new Vector2(20, 0), held: true);

        string expected = holder == Card.CardHolder.Trash
            ? $"list {ConstPhrase.UsedCardWatchTitle} / {ConstPhrase.UsedCardWatchCaption}: 11,12"
            : $"list {ConstPhrase.BurryCardWatchTitle} / {ConstPhrase.BurryCardWatchCaption}: 21,22";
        Assert.Equal([expected], world.Lists.Opened);
        Assert.False(card.Dragged);
        Assert.True(world.Gestures.IsAllOff);
    }

    /// <summary>
    /// Walks the strip's calls in the order of a real gesture: on, drag, out, off. Out only returns
    /// the card to its lifted pose and keeps it held; off ends the hold, and its argument says
    /// whether a drop is attempted.
    /// </summary>
    [Fact]
    public void The_touch_strip_lifts_drags_puts_back_and_releases_a_hand_card()
    {
        var effects = new RecordingEffectPlayer();
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 0, -2));
        card.effectPlayer = effects;
        var own = world.ScreenOf(card.Transform.Position);

        card.TmpPickUpOn();
        Assert.True(card.Dragged);
        Near(World(own + new Vector2(0, 100), 10), card.Target);
        Assert.Equal("Lancer", world.Controller.battleUICardName!.Text);
        Assert.Equal(["play 2"], effects.Calls);
        // The panel fades in over time, so its alpha is read only after 0.2 s.
        world.Driver.Frames(2);
        Assert.Equal(1f, world.Panel.Alpha);

        card.TmpPickUpDrag(new Vector3(640, 600, 0));
        Assert.True(card.TmpPickUp);
        Near(World(new Vector2(640, 630), 20), card.Target);

        // Cleared so that the next check sees only what moving out causes: both effects stop and
        // the lift effect starts anew.
        effects.Calls.Clear();
        card.TmpPickUpOut();
        Assert.False(card.TmpPickUp);
        Assert.True(card.Dragged);
        Assert.Equal(["stop 2", "stop 3", "play 2"], effects.Calls);
        // Measured from where the card lay before the lift, although the chase has moved it since.
        // Otherwise it would settle higher after each return.
        Near(World(own + new Vector2(0, 100), 10), card.Target);

        card.TmpPickUpOff(false);
        Assert.False(card.Dragged);
        world.Driver.Frames(3);
        Near(new Vector3(0, 0, -2), card.Transform.Position);
        Assert.Equal(0f, world.Panel.Alpha);
        Assert.Empty(world.Server.Calls);

        // Released with a drop over nothing: it springs back, nothing is sent.
        card.TmpPickUpOn();
        card.TmpPickUpOff(true);
        Assert.False(card.Dragged);
        Assert.Empty(world.Server.Calls);
    }

    /// <summary>
    /// The effect follows changes, not frames: the second drag over the monster adds no further
    /// play, and the first one away from it gives a single stop. Positions are set by hand because
    /// no frames run here to move the card.
    /// </summary>
    [Fact]
    public void A_held_hand_card_plays_the_can_drop_effect_exactly_while_over_a_drop_place()
    {
        var effects = new RecordingEffectPlayer();
        Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, Vector3.Zero);
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(4, 0, -2));
        card.effectPlayer = effects;
        card.TmpPickUpOn();
        card.Transform.Position = new Vector3(0, 3, 0);
        card.TmpPickUpDrag(new Vector3(640, 600, 0));
        card.TmpPickUpDrag(new Vector3(640, 600, 0));
        card.Transform.Position = new Vector3(4, 3, 0);
        card.TmpPickUpDrag(new Vector3(640, 600, 0));
        Assert.Equal(["play 2", "play 3", "stop 3"], effects.Calls);
    }

    /// <summary>
    /// The first release comes with no drag and in ignore mode, the second after a drag in feature
    /// mode, and both must call back. With another holder the same callback stays silent, so the
    /// count remains at two.
    /// </summary>
    [Fact]
    public void A_released_select_card_runs_its_callback_held_or_not()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Select, Card.CardTouchMode.Ignore, Vector3.Zero);
        var picked = new List<Card>();
        card.SelectCallback = picked.Add;
        card.OnGestureUp(At(Vector2.Zero));
        card.TouchMode = Card.CardTouchMode.Feature;
        card.OnGestureDrag(At(Vector2.Zero));
        card.OnGestureUp(At(Vector2.Zero));
        Assert.Equal([card, card], picked);

        card.Holder = Card.CardHolder.Binder;
        card.OnGestureDrag(At(Vector2.Zero));
        card.OnGestureUp(At(Vector2.Zero));
        Assert.Equal(2, picked.Count);
    }

    /// <summary>
    /// Returning a view to the pool unregisters it. Taking one with false does not register it yet;
    /// that happens when it is detached from its parent.
    /// </summary>
    [Fact]
    public void A_view_registers_with_the_dispatcher_exactly_while_it_is_out_of_the_pool()
    {
        var card = Take(CardWorld.Action, Card.CardHolder.Table, Card.CardTouchMode.Feature, Vector3.Zero);
        Assert.True(card.IsRegistered);
        world.Pool.RestitutionCard(card);
        Assert.False(card.IsRegistered);
        var again = world.Pool.GetFreeCard(false);
        Assert.False(again.IsRegistered);
        again.Transform.SetParent(null);
        Assert.True(again.IsRegistered);
    }

    [Fact]
    public void A_held_hand_card_following_the_pointer_allocates_nothing_once_moving()
    {
        Take(CardWorld.Monster, Card.CardHolder.Table, Card.CardTouchMode.Figure, Vector3.Zero);
        var card = Take(CardWorld.Action, Card.CardHolder.Hand, Card.CardTouchMode.Pickup, new Vector3(0, 0, -3));
        // Used in place of the recording player, whose growing list of calls would itself allocate
        // and spoil the measurement.
        var effects = new SteadyEffectPlayer();
        card.effectPlayer = effects;
        card.TmpPickUpOn();
        var over = new Vector3(world.ScreenOf(Vector3.Zero) - new Vector2(0, 30), 0);
        var away = new Vector3(40, 700, 0);
        var tweens = TweenEngine.For(world.Host);
        // Each frame the chase reaches the pointer's target, over the monster and away from it in turn.
        void Frame(int i)
        {
            card.TmpPickUpDrag(i % 2 == 0 ? over : away);
            // Updates the tween engine directly, so the measurement covers only the drag and the
            // chase and not the rest of a driver frame.
            tweens.Update(0.1f, 0.1f);
        }
        // Warm-up: one-time allocations and first-call costs fall here, before the counter is
        // read.
        for (int i = 0; i < 20; i++) Frame(i);
        // The counter is per thread, so work on other threads does not disturb the zero expected
        // below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int starts = effects.Starts;
        for (int i = 0; i < 20; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty frames alternate between over and away, so the card comes over the monster ten
        // times, and each arrival starts the effect once. This also proves that the measured loop
        // really did the work.
        Assert.Equal(10, effects.Starts - starts);
    }
}
