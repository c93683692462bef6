/*
 * Feeds scripted pointer frames to the UI event system and checks what a press on a deck tile
 * turns into: a move within the segment, a return to the binder, a plain tap or the card
 * information. A test opens a deck of four cards, turns tiles into screen points with ScreenOf and
 * Area, and plays frames through Frame or Drag. Each call of Frame sets the pointer state and then
 * runs one driver frame, so the number of calls is also the time held. The outcome is read from
 * the segment's list, the tiles and the drag state.
 */
using System.Numerics;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Tests.Deck.DeckEditWorld;

namespace Orvalen.Tests.Deck;

/// <summary>
/// A deck tile's touch on the real editor screen through the UI event system fed scripted pointer frames (0.1 s a
/// frame): where a dragged tile lands by hit area, the drop back into the binder, the long hold, a second visit.
/// </summary>
public sealed class TileDragTests : IDisposable
{
    /// <summary>
    /// Four different cards, so that a segment's order can be read from its ids alone.
    /// </summary>
    private static readonly int[] four = [Ash, Shield, Wolf, Oath];
    private readonly DeckEditWorld world = new();
    private readonly HeldInput input = new();

    /// <summary>
    /// Field initializers run before this body, so the host and the input already exist when the
    /// event system is installed on them.
    /// </summary>
    public TileDragTests() => EventSystem.Install(world.Host, input);

    public void Dispose() => world.Dispose();

    private DeckEditController OpenFour()
    {
        foreach (var id in four) world.Own(id);
        // Both later segments start at 4, which puts the four cards in segment 1, the one shown on
        // opening.
        return world.Open(world.Deck(100, 4, 4, four));
    }

    private void Frame(Vector2 at, bool held)
    {
        // The state is set before the frame runs, because the event system polls it during that
        // frame.
        input.Frame = new InputFrame { MousePosition = at, MouseButtons = held ? 1 : 0 };
        world.Driver.RunFrame();
    }

    private static Vector2 ScreenOf(DeckEditController editor, Transform t)
    {
        var s = editor.UICamera!.WorldToScreenPoint(t.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// A tile has an upper and a lower hit area; which of them is under the pointer decides between
    /// inserting before and after the tile.
    /// </summary>
    private static Transform Area(CardTile tile, bool top) =>
        (top ? (CardTileHitArea)tile.SceneObject.GetComponentInChildren<CardTileHitTop>()! : tile.SceneObject.GetComponentInChildren<CardTileHitBottom>()!).Transform;

    // Press on the tile's top area, move in two steps to the target, hold a frame there, release there.
    private void Drag(Vector2 from, Vector2 to)
    {
        // Five frames in total, well short of the hold that opens the card information.
        Frame(from, held: true);
        Frame((from + to) / 2, held: true);
        Frame(to, held: true);
        Frame(to, held: true);
        Frame(to, held: false);
    }

    private static int[] Segment(DeckEditController editor) => [.. editor.builderParamRef!.SegmentDeckSet[0].Select(c => c.Card.Id)];

    /// <summary>
    /// The insert point is the target's index, plus one for the bottom area, counted with the
    /// dragged tile still in place; it drops by one if that tile stood before it. Tile 0 onto the
    /// bottom of tile 2 gives 3, then 2: Shield, Wolf, Ash, Oath. Dropping a tile on either half of
    /// itself changes nothing.
    /// </summary>
    public static TheoryData<int, int, bool, int[]> Drops => new()
    {
        // from tile, onto tile, top area, segment after
        { 0, 3, false, [Shield, Wolf, Oath, Ash] },
        { 3, 0, true, [Oath, Ash, Shield, Wolf] },
        { 0, 2, true, [Shield, Ash, Wolf, Oath] },
        { 0, 2, false, [Shield, Wolf, Ash, Oath] },
        { 2, 0, false, [Ash, Wolf, Shield, Oath] },
        { 3, 1, true, [Ash, Oath, Shield, Wolf] },
        { 1, 1, true, [Ash, Shield, Wolf, Oath] },
        { 1, 1, false, [Ash, Shield, Wolf, Oath] },
        { 3, 3, false, [Ash, Shield, Wolf, Oath] },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_dragged_tile_lands_at_the_hit_areas_insert_point(int from, int onto, bool top, int[] after)
    {
        var editor = OpenFour();
        var tiles = editor.Builder!.cardTiles;
        var pressed = tiles[from];
        Drag(ScreenOf(editor, Area(pressed, true)), ScreenOf(editor, Area(tiles[onto], top)));
        // The list and the tiles are compared separately, since the tiles have to be laid out
        // again after the move; the checks below make sure that no drag state is left over.
        Assert.Equal(after, Segment(editor));
        Assert.Equal(after, tiles.Take(4).Select(t => t.ID));
        Assert.False(editor.Builder.Indicator!.ActiveSelf);
        Assert.Null(editor.currentDragging);
        Assert.All(tiles, t => Assert.False(t.grayOut!.ActiveSelf));
        Assert.All(editor.Builder.SegmentButtons, b => Assert.True(b.Enabled));
    }

    [Fact]
    public void A_held_tile_shows_the_indicator_greys_out_and_locks_the_tabs_until_release()
    {
        var editor = OpenFour();
        var tiles = editor.Builder!.cardTiles;
        Frame(ScreenOf(editor, Area(tiles[0], true)), held: true);
        Frame(ScreenOf(editor, Area(tiles[2], false)), held: true);
        Frame(ScreenOf(editor, Area(tiles[2], false)), held: true);
        Assert.True(tiles[0].grayOut!.ActiveSelf);
        Assert.Same(tiles[0], editor.currentDragging);
        Assert.True(editor.Builder.Indicator!.ActiveSelf);
        // The bottom area of tile 2 means insert point 3, so the line lies three tile pitches
        // down, shifted by the offset.
        Assert.Equal(3 * -DeckBuilder.TilePitch - DeckBuilder.IndicatorOffset, editor.Builder.Indicator.Transform.LocalPosition.Y, 3);
        Assert.All(editor.Builder.SegmentButtons, b => Assert.False(b.Enabled));
        // What follows the pointer is a second tile marked by dragEnable; Single also fails if
        // more than one exists.
        var copy = world.Host.Scenes.ActiveScene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<CardTile>()).Single(t => t.dragEnable);
        Assert.Equal(Ash, copy.ID);
        Assert.Same(editor.FrontUICanvas!.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void A_tap_without_a_move_keeps_the_segment_and_lights_Back_and_Save()
    {
        var editor = OpenFour();
        // Switched off by hand, so that finding them on afterwards proves the release did it.
        editor.SaveButton!.Interactable = false;
        editor.BackButton!.Interactable = false;
        var at = ScreenOf(editor, Area(editor.Builder!.cardTiles[1], true));
        Frame(at, held: true);
        Frame(at, held: false);
        Assert.Equal(four, Segment(editor));
        Assert.True(editor.SaveButton.Interactable);
        Assert.True(editor.BackButton.Interactable);
    }

    [Fact]
    public void A_tile_released_left_of_the_border_goes_back_to_the_binder()
    {
        var editor = OpenFour();
        var from = ScreenOf(editor, Area(editor.Builder!.cardTiles[1], true));
        // Well to the left of the border at the same height, so only the horizontal position
        // decides.
        Drag(from, new Vector2(DeckEditController.DropDeckX - 200, from.Y));
        Assert.Equal([Ash, Wolf, Oath], Segment(editor));
        Assert.Contains("se CardSteal1", world.Events);
        Assert.Equal("3/24枚", editor.Builder.DeckCountText);
        // Three cards remain, so the fourth tile must be hidden.
        Assert.False(editor.Builder.cardTiles[3].SceneObject.ActiveSelf);
        Assert.Contains(editor.Binder!.CurrentCards, v => v.ID == Shield && v.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// With 0.1 s a frame, the information is still closed 1.4 s after the press and must be open
    /// by 2.0 s. Opening it ends the drag, yet the tile stays grey until the release.
    /// </summary>
    [Fact]
    public void A_tile_held_still_opens_the_card_information_and_its_release_changes_nothing()
    {
        var editor = OpenFour();
        var tile = editor.Builder!.cardTiles[2];
        var at = ScreenOf(editor, Area(tile, true));
        Frame(at, held: true);
        for (var i = 0; i < 14 && !editor.IsActiveCardInfo(); i++) Frame(at, held: true);
        Assert.False(editor.IsActiveCardInfo());
        for (var i = 0; i < 6 && !editor.IsActiveCardInfo(); i++) Frame(at, held: true);
        Assert.True(editor.IsActiveCardInfo());
        Assert.Equal(Wolf, editor.CardInfo!.CardId);
        Assert.Null(editor.currentDragging);
        Assert.True(tile.grayOut!.ActiveSelf);
        Frame(at, held: false);
        Assert.Equal(four, Segment(editor));
        Assert.False(tile.grayOut.ActiveSelf);
        Assert.False(editor.Builder.Indicator!.ActiveSelf);
    }

    /// <summary>
    /// Rebuilds the scene after a drag to show that no drag state outlives the first editor.
    /// </summary>
    [Fact]
    public void A_drag_works_again_on_a_second_visit()
    {
        var first = OpenFour();
        Drag(ScreenOf(first, Area(first.Builder!.cardTiles[0], true)), ScreenOf(first, Area(first.Builder.cardTiles[3], false)));
        foreach (var root in world.Host.Scenes.ActiveScene.GetRootObjects()) SceneObject.Destroy(root);
        // Lets the destroyed objects go before the second scene is built.
        world.Driver.RunFrame();
        var second = world.Open(0);
        var tiles = second.Builder!.cardTiles;
        Drag(ScreenOf(second, Area(tiles[0], true)), ScreenOf(second, Area(tiles[3], false)));
        // The first drag was not saved, so the second visit starts from the stored order; had it
        // been kept, the result would be Wolf, Oath, Ash, Shield.
        Assert.Equal([Shield, Wolf, Oath, Ash], Segment(second));
    }

    /// <summary>
    /// Returns the same frame at each poll until a test replaces it, so a held button stays held.
    /// </summary>
    private sealed class HeldInput : IInputSource
    {
        public InputFrame Frame { get; set; } = new();

        public InputFrame Poll() => Frame;
    }
}
