using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The pile markers as the real table view makes and drives them from queued table-model events, with the seat
/// area's faces (<see cref="PileWorld"/>: three seats, the player at seat 0).
/// </summary>
public sealed class PileMarkerTests : IDisposable
{
    private readonly PileWorld world = new();

    public void Dispose() => world.Dispose();

    private Pile Marker => world.Marker(0);

    private void Piled(params int[] seats)
    {
        foreach (int seat in seats) world.Queue(t => t.AddPileCard(0, seat));
        world.Settle("the piles are taken");
        // The faces' moves play beside the queue: 0.1 s for each face shown.
        world.Driver.Frames(10);
    }

    private static bool Shown(PiledEntrantInfo info) => info.Face!.ActiveSelf;

    private float X(PiledEntrantInfo info) => info.Face!.Transform.LocalPosition.X / Marker.FaceUnit;

    private static Color32 FaceOf(PiledEntrantInfo info) =>
        info.Face!.GetComponent<Image>()!.Sprite is { } sprite ? sprite.Texture.GetPixel(sprite.Texture.Width / 2, sprite.Texture.Height / 2) : default;

    [Fact]
    public void The_table_makes_a_real_marker_under_every_frame_with_four_face_slots_all_hidden()
    {
        Assert.Equal(6, world.Table.pileList.Count);
        Assert.All(world.Table.pileList, p =>
        {
            var pile = Assert.IsType<Pile>(p);
            Assert.Equal(PileTemplate.FaceSlots, pile.infos.Length);
            Assert.DoesNotContain(pile.infos, Shown);
            Assert.False(pile.point!.SceneObject.ActiveSelf);
            Assert.Same(world.Table.Transform, pile.Transform.Parent);
            // Its slots are the faces on its own plaque's board, the ones drawn with it.
            Assert.All(pile.infos, i => Assert.Same(pile.plaque, i.Face!.Transform.Parent!.Parent));
        });
        // No two markers share a slot entry or a face (a face shown on one would show on none of them).
        var slots = world.Table.pileList.SelectMany(p => ((Pile)p).infos).ToArray();
        Assert.Equal(slots.Length, slots.Distinct().Count());
        Assert.Equal(slots.Length, slots.Select(i => i.Face).Distinct().Count());
        Assert.Equal((Pile.BattleType, Pile.PurchaseType), (world.Marker(0).PileType, world.Marker(1).PileType));
        Assert.Equal(PileWorld.RelicBonus, world.Marker(1).BonusPoint);
    }

    [Fact]
    public void The_players_own_drops_count_and_add_up_without_a_face_and_the_clearing_starts_from_zero()
    {
        var me = Game.Instance.PlayerEntrant!;
        // An empty marker draws nothing over the table; its total shows the plate.
        Assert.False(Marker.plate!.ActiveSelf);
        Piled(0, 0);
        Assert.False(Marker.plate.ActiveSelf);
        me.DropCardSucsess(41, 0, Const.DistTable, 0, 4);
        me.DropCardSucsess(42, 0, Const.DistTable, 0, 3);
        // A drop on a supply frame is not a table pile's.
        me.DropCardSucsess(43, 0, Const.DistSupply, 0, 9);

        Assert.Equal(2, Marker.CardCount);
        Assert.DoesNotContain(Marker.infos, Shown);
        Assert.True(Marker.point!.SceneObject.ActiveSelf);
        Assert.Equal("7", Marker.point.Text);
        Assert.True(Marker.plate.ActiveSelf);
        Assert.Equal(Marker.BPColor, Marker.point.Color);

        Piled(2);
        world.Queue(t => t.StartPileCard(0));
        world.Queue(t => t.EndPileCard(0));
        world.Settle("the pile is resolved");
        Assert.Equal(0, Marker.CardCount);
        Assert.Equal("0", Marker.point.Text);
        Assert.False(Marker.point.SceneObject.ActiveSelf);
        Assert.DoesNotContain(Marker.infos, Shown);
        Assert.False(Marker.plate.ActiveSelf);
        // The pictures stay loaded: the next pile shows them without asking the HUD again.
        Assert.True(Marker.infos[2].Loaded);

        me.DropCardSucsess(44, 0, Const.DistTable, 0, 2);
        Piled(0);
        Assert.Equal(1, Marker.CardCount);
        Assert.Equal("2", Marker.point.Text);
    }

    [Theory]
    // Seats in the order they pile; the x of each seat's face once the moves played (seat order, 0.556 apart).
    [InlineData(new[] { 2, 1 }, new[] { float.NaN, -0.278f, 0.278f })]
    [InlineData(new[] { 1, 2 }, new[] { float.NaN, -0.278f, 0.278f })]
    [InlineData(new[] { 2 }, new[] { float.NaN, float.NaN, 0f })]
    [InlineData(new[] { 1, 0, 2, 1 }, new[] { float.NaN, -0.278f, 0.278f })]
    public void Other_seats_faces_show_in_seat_order_and_a_second_card_moves_nothing(int[] order, float[] xs)
    {
        Piled(order);
        Assert.Equal(order.Length, Marker.CardCount);
        for (int seat = 0; seat < xs.Length; seat++)
        {
            var info = Marker.infos[seat];
            Assert.Equal(!float.IsNaN(xs[seat]), Shown(info));
            if (!Shown(info)) continue;
            Assert.Equal(xs[seat], X(info), 3);
            Assert.Equal(PileWorld.FaceColour(seat).ToColor32(), FaceOf(info));
        }

        // One more card of a seat already shown: counted, nothing moves.
        var before = Marker.infos.Select(X).ToArray();
        Piled(order[0]);
        Assert.Equal(order.Length + 1, Marker.CardCount);
        Assert.Equal(before, Marker.infos.Select(X));
    }

    [Fact]
    public void The_faces_move_one_after_another_in_a_tenth_of_a_second_each_and_the_new_face_shows_last()
    {
        Piled(2);
        world.Queue(t => t.AddPileCard(0, 1));
        world.Driver.Until("the second pile is taken", () => Marker.CardCount == 2, maxFrames: 20);
        // Seat 1 first, to the left, then seat 2 from the middle to the right, then seat 1 shows.
        world.Driver.RunFrame(0.1);
        Assert.Equal((-0.278f, 0f, false), (X(Marker.infos[1]), X(Marker.infos[2]), Shown(Marker.infos[1])), new NearTriple());
        world.Driver.RunFrame(0.1);
        world.Driver.RunFrame(0.05);
        Assert.Equal((-0.278f, 0.278f, true), (X(Marker.infos[1]), X(Marker.infos[2]), Shown(Marker.infos[1])), new NearTriple());
    }

    [Theory]
    [InlineData(2, Pile.PurchaseType)]
    [InlineData(4, Pile.BattleType)]
    [InlineData(1, Pile.BattleType)]
    [InlineData(0, Pile.BattleType)]
    public void The_kind_makes_a_purchase_pile_only_for_an_artifact(int kind, int pileType)
    {
        Marker.SetPileKind(kind);
        Assert.Equal(pileType, Marker.PileType);
        Assert.Equal(pileType == Pile.PurchaseType ? Marker.GPColor : Marker.BPColor, Marker.point!.Color);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(255)]
    public void A_seat_outside_the_face_slots_is_counted_and_shows_no_face(int seat)
    {
        Piled(seat, 1);
        Assert.Equal(2, Marker.CardCount);
        Assert.Equal([false, true, false, false], Marker.infos.Select(Shown));
        Assert.Equal(0f, X(Marker.infos[1]), 3);
    }

    [Fact]
    public void A_face_not_there_yet_leaves_the_slot_unloaded_and_is_tried_at_the_seats_next_pile()
    {
        var hud = new RecordingEntrantUI(world.Hud);
        hud.Withheld.Add(2);
        Marker.Faces = hud;
        Piled(2);
        Assert.False(Marker.infos[2].Loaded);
        Assert.Equal([2], hud.Asked);

        hud.Withheld.Clear();
        Piled(2, 2);
        Assert.True(Marker.infos[2].Loaded);
        Assert.Equal(PileWorld.FaceColour(2).ToColor32(), FaceOf(Marker.infos[2]));
        // Loaded once, never asked again.
        Assert.Equal([2, 2], hud.Asked);
    }

    private sealed class NearTriple : IEqualityComparer<(float, float, bool)>
    {
        public bool Equals((float, float, bool) a, (float, float, bool) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && a.Item3 == b.Item3;

        public int GetHashCode((float, float, bool) obj) => 0;
    }
}
