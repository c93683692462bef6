/*
 * Drives the piled-card viewer through opening, paging, zooming and closing, and checks the
 * window, the thumbnails, the held card and the gesture switch after a set number of frames. The
 * constructor builds a new world, duel and viewer for each test case, so no state passes from one
 * case to the next. Tests open the viewer directly with Held and Ids, or through the duel
 * controller by a long press, and then run frames because moves and scaling play over time. Frame
 * counts are part of the checks: too few would read a move half done, too many would hide the
 * order in which things finish.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The piled-card viewer from its generated layout in the card screen's world (<see cref="CardWorld"/>, 0.1 s a
/// frame): the real pool, gesture dispatcher and duel controller, the viewer attached to the controller as the
/// duel scene attaches it, and a running two-seat duel whose seat model holds the piled ids.
/// </summary>
public sealed class PiledCardWatcherTests : IDisposable
{
    private readonly CardWorld world = new();
    private readonly DuelScope duel = new();
    private readonly PiledCardWatcher watcher;

    public PiledCardWatcherTests()
    {
        // Two seats with a running duel: the long-press test reads the player's seat from it and
        // adds piled ids there.
        DuelScope.Build(2);
        var canvas = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        canvas.AddComponent<Canvas>();
        watcher = PiledCardWatcherTemplate.Build(canvas.Transform);
        // The controller reaches the viewer through this field, so the long press and
        // EndFeaturedCardView tests depend on it.
        world.Controller.piledCardWatcher = watcher;
        // One frame passes before a test body starts, so the checks on the starting state see the
        // viewer after its first frame.
        world.Driver.RunFrame();
    }

    public void Dispose()
    {
        duel.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Kinds alternate from index 0, so the page size shows in the ids: with seven to a page, page
    /// 1 starts at index 7, an odd one, and so with 103, while page 2 starts at index 14 and with
    /// 101.
    /// </summary>
    private static int[] Ids(int n) => [.. Enumerable.Range(0, n).Select(k => k % 2 == 0 ? CardWorld.Action : CardWorld.Artifact)];

    private Card Held(int id = CardWorld.Monster, Card.CardHolder holder = Card.CardHolder.Table) =>
        world.Take(id, holder, Card.CardTouchMode.Figure, new Vector3(1, 0, 0), index: 2);

    private PiledCardSlot Thumb(int i) => (PiledCardSlot)watcher.PiledCards[i];

    private float WindowScaleY => watcher.Window!.Transform.LocalScale.Y;

    /// <summary>
    /// Turns the thumbnail row into one string, with a dash for a slot whose body is hidden; a
    /// hidden slot's leftover ID therefore can't affect a comparison.
    /// </summary>
    private string Shown() => string.Join(",", Enumerable.Range(0, watcher.PiledCards.Length)
        .Select(i => Thumb(i).Body!.ActiveSelf ? Thumb(i).ID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));

    [Fact]
    public void At_start_every_slot_holds_its_own_card_view_facing_the_interface_camera_and_the_viewer_is_shut()
    {
        var slots = watcher.PiledCards.Cast<PiledCardSlot>().Prepend((PiledCardSlot)watcher.FeatureCard!).ToList();
        // Seven thumbnails and the large slot make eight; a view shared by two slots would lower
        // the distinct count.
        Assert.Equal(8, slots.Select(s => s.CardView).Distinct().Count());
        Assert.All(slots, s =>
        {
            Assert.Same(s.Scaler, s.CardView!.Transform.Parent);
            Assert.Equal(Card.CardHolder.Select, s.CardView.Holder);
            Assert.Equal(Card.CardTouchMode.Ignore, s.CardView.TouchMode);
            Assert.Equal(StandardLayers.UI, s.CardView.SceneObject.Layer);
        });
        Assert.False(watcher.Window!.ActiveSelf);
        Assert.Equal(0f, WindowScaleY);

        // Opening takes no more views from the pool.
        var views = slots.Select(s => s.CardView).ToList();
        watcher.Open(Held(), Ids(3));
        Assert.Equal(views, slots.Select(s => s.CardView));
    }

    /// <summary>
    /// The last page index is 0 for no ids as well as for seven, and an eighth id brings index 1.
    /// The pages are walked forwards and then back, so a thumbnail left over from a fuller or
    /// emptier page would show in either direction.
    /// </summary>
    [Theory]
    // Ids, pages' last index, then per page the thumbnails shown and the arrows (left, right).
    [InlineData(0, 0, new[] { "-,-,-,-,-,-,-" }, new[] { "00" })]
    [InlineData(7, 0, new[] { "101,103,101,103,101,103,101" }, new[] { "00" })]
    [InlineData(8, 1, new[] { "101,103,101,103,101,103,101", "103,-,-,-,-,-,-" }, new[] { "01", "10" })]
    [InlineData(15, 2, new[] { "101,103,101,103,101,103,101", "103,101,103,101,103,101,103", "101,-,-,-,-,-,-" }, new[] { "01", "11", "10" })]
    public void Pages_of_seven_with_arrows_that_show_where_there_is_a_page(int count, int pageMax, string[] pages, string[] arrows)
    {
        watcher.Open(Held(), Ids(count));
        Assert.Equal(pageMax, watcher.PageMax);
        Assert.Equal(CardWorld.Monster, ((PiledCardSlot)watcher.FeatureCard!).ID);

        for (int page = 0; page < pages.Length; page++)
        {
            // Page 0 is what Open shows, so the first pass presses nothing.
            if (page > 0) watcher.OnRightButton();
            Check(page);
        }
        for (int page = pages.Length - 2; page >= 0; page--)
        {
            watcher.OnLeftButton();
            Check(page);
        }

        void Check(int page)
        {
            Assert.Equal(page, watcher.PageNum);
            Assert.Equal(pages[page], Shown());
            string shown = (watcher.LeftButton!.SceneObject.ActiveSelf ? "1" : "0") + (watcher.RightButton!.SceneObject.ActiveSelf ? "1" : "0");
            Assert.Equal(arrows[page], shown);
        }
    }

    [Fact]
    public void A_zoom_takes_a_tenth_of_a_second_and_presses_and_releases_meanwhile_are_ignored()
    {
        watcher.Open(Held(), Ids(5));
        var scaler = Thumb(2).Scaler!;
        // The steps run in order on one open viewer, each starting from the state the last one
        // left. The pointer calls go through the thumbnail itself with no event data, so its
        // handlers must work without reading it, and IncreaseIdx 2 shows that it passes on its own
        // index.
        var steps = new (string What, Action Act, float Scale, float Z, bool Enlarged)[]
        {
            ("a press enlarges it", () => Thumb(2).OnPointerDown(null!), 200, -20, true),
            ("a press on it again is ignored", () => watcher.OnIncreaseButtonDown(2), 200, -20, true),
            ("a press on another is ignored", () => watcher.OnIncreaseButtonDown(4), 200, -20, true),
            ("a release on another is ignored", () => watcher.OnIncreaseButtonUp(4), 200, -20, true),
            ("the release on it shrinks it", () => Thumb(2).OnPointerUp(null!), 100, -10, false),
        };
        Assert.False(watcher.IsIncreaseMoving);
        foreach (var (what, act, scale, z, enlarged) in steps)
        {
            world.Driver.Step(what, () =>
            {
                act();
                // A zoom moves for 0.1 s, then settles.
                world.Driver.RunFrame(0.05);
                // With the frame before, this makes 0.15 s, just past the 0.1 s zoom.
                world.Driver.Frames(2, 0.05);
                Assert.False(watcher.IsIncreaseMoving);
                Assert.Equal(scale, scaler.LocalScale.X, 1);
                Assert.Equal(z, scaler.LocalPosition.Z, 1);
                Assert.Equal(enlarged, watcher.IsIncrease);
                Assert.Equal(enlarged ? 2 : -1, watcher.IncreaseIdx);
            });
        }
    }

    /// <summary>
    /// The release comes 0.05 s into the 0.1 s growth. It is dropped and not kept for later: 0.15 s
    /// afterwards the thumbnail is still at 200.
    /// </summary>
    [Fact]
    public void A_release_while_the_thumbnail_still_grows_is_ignored()
    {
        watcher.Open(Held(), Ids(5));
        watcher.OnIncreaseButtonDown(3);
        world.Driver.RunFrame(0.05);
        Assert.True(watcher.IsIncreaseMoving);
        watcher.OnIncreaseButtonUp(3);
        world.Driver.Frames(3, 0.05);

        Assert.True(watcher.IsIncrease);
        Assert.Equal(200f, Thumb(3).Scaler!.LocalScale.X, 1);
    }

    [Fact]
    public void Opening_flies_the_held_card_to_the_large_slot_and_switches_gestures_off()
    {
        var card = Held();
        var place = watcher.FeatureCard!.Scaler!.Parent!;
        watcher.Open(card, Ids(2));

        Assert.True(world.Gestures.IsAllOff);
        Assert.Equal(ConstPhrase.CardWatchTitle, watcher.Title!.Text);
        Assert.True(watcher.Window!.ActiveSelf);
        // Three frames of 0.1 s are enough for both the window's opening and the card's flight.
        world.Driver.Frames(3);
        Assert.Equal(1f, WindowScaleY, 3);
        Assert.True(Vector3.Distance(place.Position, card.Transform.Position) < 1e-3f, $"{place.Position} {card.Transform.Position}");
        Assert.Equal(place.LocalScale, card.cardObject!.Transform.LocalScale);
        Assert.Same(card, watcher.PickCard);
    }

    [Fact]
    public void Close_springs_the_card_back_then_shuts_the_viewer_and_then_switches_gestures_on()
    {
        var card = Held();
        // Taken before Open, which moves the card away from here.
        var home = card.Transform.Position;
        watcher.Open(card, Ids(2));
        world.Driver.Frames(3);

        watcher.OnCloseButton();
        // After 0.3 s the card is home while the window is still partly open and gestures are off;
        // the window shuts within the next two frames, and gestures are on after one more.
        world.Driver.Frames(3);
        Assert.True(Vector3.Distance(home, card.Transform.Position) < 1e-3f);
        Assert.Equal(Vector3.One, card.cardObject!.Transform.LocalScale);
        Assert.True(WindowScaleY > 0);
        Assert.True(world.Gestures.IsAllOff);
        world.Driver.Frames(2);
        Assert.Equal(0f, WindowScaleY, 3);
        Assert.False(watcher.Window!.ActiveSelf);
        Assert.Null(watcher.PickCard);
        world.Driver.RunFrame();
        Assert.False(world.Gestures.IsAllOff);
    }

    [Fact]
    public void The_play_phase_end_closes_silently_and_leaves_gestures_off_also_when_the_viewer_was_shut()
    {
        // With the viewer shut this call must change nothing, so gestures stay on.
        world.Controller.EndFeaturedCardView();
        world.Driver.Frames(3);
        Assert.Equal(0f, WindowScaleY);
        Assert.False(world.Gestures.IsAllOff);

        var card = Held();
        var home = card.Transform.Position;
        watcher.Open(card, Ids(2));
        world.Driver.Frames(3);
        world.Controller.EndFeaturedCardView();
        // Six frames are as many as the close button needs to switch gestures back on, so finding
        // them still off here shows that this way of closing leaves them off.
        world.Driver.Frames(6);

        Assert.True(Vector3.Distance(home, card.Transform.Position) < 1e-3f);
        Assert.False(watcher.Window!.ActiveSelf);
        Assert.True(world.Gestures.IsAllOff);
    }

    [Theory]
    [InlineData(Card.CardHolder.Table, 55)]
    [InlineData(Card.CardHolder.Supply, 77)]
    public void A_long_press_on_a_table_or_supply_card_opens_the_viewer_on_that_places_piled_ids(Card.CardHolder holder, int piled)
    {
        var me = Game.Instance.PlayerEntrant!;
        // Both ids sit at index 2, the held card's index, and differ only in the flag: true is
        // read for a table card, false for a supply card. Reading the wrong place would show the
        // other id.
        me.AddPiledCard(2, true, 55);
        me.AddPiledCard(2, false, 77);
        var card = world.Take(CardWorld.Monster, holder, Card.CardTouchMode.Figure, new Vector3(1, 0, 0), index: 2);
        var at = world.ScreenOf(card.Transform.Position);

        // Held past the hold time (0.1 s a frame).
        for (int i = 0; i < 25 && watcher.PickCard is null; i++) world.Frame(at, held: true);

        Assert.Same(card, watcher.PickCard);
        Assert.Equal([piled], watcher.AllCardIds);
        Assert.Equal(piled.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",-,-,-,-,-,-", Shown());
        Assert.True(world.Gestures.IsAllOff);
    }

    [Fact]
    public void A_held_view_given_back_to_the_pool_and_reused_meanwhile_is_only_forgotten()
    {
        var card = Held();
        watcher.Open(card, Ids(2));
        world.Driver.Frames(3);
        world.Pool.RestitutionCard(card);
        var reused = world.Pool.GetFreeCard(false);
        // The case needs the pool to hand back the same object: the viewer's reference then still
        // points to a live card that now belongs to the hand, and Close must not move it.
        Assert.Same(card, reused);
        reused.SetCard(CardWorld.Action);
        reused.Holder = Card.CardHolder.Hand;
        // Read after the reuse, since this is the place the card has to keep.
        var where = reused.Transform.Position;

        watcher.Close();
        world.Driver.Frames(6);

        Assert.Equal(where, reused.Transform.Position);
        Assert.Null(watcher.PickCard);
        Assert.False(watcher.Window!.ActiveSelf);
    }
}
