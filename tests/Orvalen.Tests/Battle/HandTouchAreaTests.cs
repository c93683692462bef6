using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The touch strip through the real gesture dispatcher, fed pointer samples: slots, pick and change borders, lifting,
/// dragging, releases, the drop-target highlights and dispatch switched off mid-drag.
/// </summary>
public sealed class HandTouchAreaTests : IDisposable
{
    private readonly HandWorld world = new();

    public void Dispose() => world.Dispose();

    private HandTouchArea Strip => world.Strip;

    private Hand Hand => world.Hand;

    private void Draw(params int[] ids)
    {
        world.Draw(ids);
        Assert.True(Strip.IsRegistered);
        world.SeatView.Calls.Clear();
    }

    // One frame with the finger at strip point (x, y), held.
    private void Hold(float x, float y) => world.Cards.Frame(world.StripPoint(x, y), held: true, 0.02);

    private void Release(float x, float y) => world.Cards.Frame(world.StripPoint(x, y), held: false, 0.02);

    private IEnumerable<string> Requests => world.Cards.Server.Calls.Select(c => c.Name).Where(n => n.Contains("Drop", StringComparison.Ordinal));

    public static TheoryData<int, float, float, int> Slots => new()
    {
        // hand size, finger x on the strip where it goes down, where it slides to at the same height, the card picked (-1 none)
        { 4, -1.4f, -1.4f, 0 },
        { 4, 0.2f, 0.2f, 2 },
        { 4, 0.2f, 1.6f, -1 },
        // The band's low edge, a hundredth inside: the screen round trip is not exact to the last bit.
        { 10, -2.49f, -2.49f, 0 },
        { 10, 2.4f, 2.4f, 9 },
        { 1, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_finger_picks_the_card_of_its_slot(int n, float down, float to, int picked)
    {
        Draw([.. Enumerable.Repeat(CardWorld.Action, n)]);

        Hold(down, 0);
        Hold(to, 0);

        Assert.Equal(picked < 0 ? null : Hand.CardList[picked], Strip.PickCard);
        if (picked >= 0) Assert.True(Strip.PickCard!.Dragged, "the picked card is lifted");
        else Assert.All(Hand.CardList, c => Assert.False(c!.Dragged));
    }

    [Fact]
    public void A_pick_holds_while_sliding_above_the_change_border_and_switches_below_it()
    {
        Draw(CardWorld.Action, CardWorld.Artifact, CardWorld.Both, CardWorld.Action);
        var cards = Hand.CardList.Select(c => c!).ToArray();

        Hold(-0.4f, 0);
        Assert.Same(cards[1], Strip.PickCard);
        Hold(1.1f, 0);
        Assert.Same(cards[1], Strip.PickCard);
        Hold(1.1f, -0.5f);
        Assert.Same(cards[3], Strip.PickCard);
        Assert.False(cards[1].Dragged, "the card given up springs back");

        Release(1.1f, -0.5f);
        Assert.Null(Strip.PickCard);
        Assert.Empty(Requests);
        world.Run(0.3);
        Assert.Equal(cards[3].Home.Position, cards[3].Transform.LocalPosition);
    }

    [Fact]
    public void A_card_neither_attack_nor_purchase_stays_lifted_above_the_border_and_releases_without_a_request()
    {
        Draw(CardWorld.Monster, CardWorld.Action);
        var card = Hand.CardList[0]!;
        Hold(-0.5f, 0);
        world.Run(0.2);
        var lifted = card.Target;

        Hold(-0.5f, 1.5f);
        Hold(0.5f, 2f);
        Assert.Same(card, Strip.PickCard);
        Assert.False(card.TmpPickUp);
        Assert.Equal(lifted, card.Target);

        Release(0.5f, 2f);
        world.Run(0.3);
        Assert.Empty(Requests);
        Assert.Equal(card.Home.Position, card.Transform.LocalPosition);
    }

    [Fact]
    public void A_droppable_card_follows_the_finger_above_the_border_and_returns_to_its_lifted_pose_below()
    {
        Draw(CardWorld.Action, CardWorld.Artifact);
        var card = Hand.CardList[0]!;
        Hold(-0.5f, 0);
        world.Run(0.2);
        var lifted = card.Target;

        Hold(-0.5f, 1.5f);
        Assert.True(card.TmpPickUp);
        Assert.NotEqual(lifted, card.Target);

        Hold(-0.5f, 0.1f);
        Assert.False(card.TmpPickUp);
        Assert.Same(card, Strip.PickCard);
        Assert.True(Vector3.Distance(lifted, card.Target) < 1e-3f);
    }

    public static TheoryData<int, string[]> Highlights => new()
    {
        { CardWorld.Action, ["Stop", "PlayAtack"] },
        { CardWorld.Artifact, ["Stop", "PlayPurchase"] },
        { CardWorld.Both, ["Stop", "PlayPurchase", "PlayAtack"] },
        { CardWorld.Monster, ["Stop"] },
    };

    [Theory]
    [MemberData(nameof(Highlights))]
    public void The_picked_card_lights_its_drop_targets_until_the_finger_lifts(int id, string[] calls)
    {
        Draw(id);
        Hold(0, 0);
        Assert.Equal(calls, world.SeatView.Names);

        Release(0, 0);
        Assert.Equal([.. calls, "Stop"], world.SeatView.Names);
    }

    [Fact]
    public void A_touch_on_an_empty_hand_only_stops_the_highlights_when_lifted()
    {
        world.Draw();
        Assert.Equal(0, Hand.GetCardCount());
        Assert.True(Strip.IsRegistered);
        world.SeatView.Calls.Clear();

        Hold(0, 0);
        Hold(0, 1);
        Assert.Null(Strip.PickCard);
        Assert.Empty(world.SeatView.Calls);
        Release(0, 1);
        Assert.Equal(["Stop"], world.SeatView.Names);
    }

    [Fact]
    public void Switching_dispatch_off_mid_drag_ends_the_drag_like_a_lifted_finger()
    {
        Draw(CardWorld.Action, CardWorld.Artifact);
        var card = Hand.CardList[0]!;
        Hold(-0.5f, 0);
        // Up at the left, over the cave's wall: no drop target under the held card.
        Hold(-6f, 4f);
        Assert.True(card.TmpPickUp);
        // Held there until it has arrived: on its way it crosses the supply row.
        world.Run(0.2);

        world.Cards.Gestures.AllOff("end of the play phase");

        Assert.Null(Strip.PickCard);
        Assert.False(card.TmpPickUp);
        Assert.Equal("Stop", world.SeatView.Names.Last());
        Hold(0.5f, 0);
        Assert.Null(Strip.PickCard);
        world.Run(0.3);
        Assert.Equal(card.Home.Position, card.Transform.LocalPosition);
        Assert.Empty(Requests);
    }

    [Fact]
    public void An_attack_card_released_over_a_monster_asks_to_drop_it_there()
    {
        Draw(CardWorld.Artifact, CardWorld.Action);
        var monster = world.Table.GetFigure(0)!;
        var box = monster.SceneObject.GetComponentInChildren<BoxCollider>()!;
        var target = world.ScreenOf(Vector3.Transform(box.Center, box.Transform.LocalToWorld));

        Hold(0.5f, 0);
        Assert.Same(Hand.CardList[1], Strip.PickCard);
        Hold(0.5f, 1.5f);
        // The finger on the monster's middle, above the pick border; the held card rides 30 pixels higher, still on it.
        for (int i = 0; i < 10; i++) world.Cards.Frame(target, held: true, 0.02);
        world.Cards.Frame(target, held: false, 0.02);

        var request = Assert.Single(world.Cards.Server.Calls, c => c.Name == "CsEntrantDropCardAction");
        Assert.Equal([CardWorld.Action, 1, Card.DIST_TABLE, 0], request.Args.Select(a => (int)a!));
    }
}
