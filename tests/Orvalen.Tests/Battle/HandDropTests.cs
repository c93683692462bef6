using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The hand's answers to the server's drop results and drop data, raised by the real seat model from the duel's
/// queue as the session does, with the table issue's table and supply row (a row of four slots) behind the seat view double.
/// </summary>
public sealed class HandDropTests : IDisposable
{
    private readonly HandWorld world = new();
    private readonly LogCapture log = Logger.Capture();

    public HandDropTests() => world.Draw(CardWorld.Action, CardWorld.Artifact, CardWorld.Both);

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    private Hand Hand => world.Hand;

    private void FromQueue(Action raise)
    {
        world.Cards.Controller.Commands += raise;
        world.Run(0.5);
    }

    private string Logged => string.Join("\n", log.Entries.Select(e => e.Text));

    public static TheoryData<string, int, int, int, int, int[], string, string> Drops => new()
    {
        // case, card id, hand index, place type, place index,
        // the hand's ids afterwards, the piles afterwards ("T" table frames, "S" supply frames; "pool": no pile), logged
        { "a valid index", CardWorld.Artifact, 1, 2, 2, [CardWorld.Action, CardWorld.Both], "S[] [] [103]", "" },
        { "a valid index showing another id", CardWorld.Both, 0, 1, 0, [CardWorld.Artifact, CardWorld.Both], "T[104]", "" },
        { "an index outside, the card found by id", CardWorld.Artifact, 7, 1, 1, [CardWorld.Action, CardWorld.Both], "T[] [103]", "" },
        { "an index outside, no card with the id", CardWorld.Monster, 7, 1, 1, [CardWorld.Action, CardWorld.Artifact, CardWorld.Both], "", "dropped card not in the hand" },
        { "a table frame outside the row", CardWorld.Action, 0, 1, 40, [CardWorld.Artifact, CardWorld.Both], "pool", "drop place outside its row" },
        { "a supply frame outside the row", CardWorld.Action, 0, 2, -1, [CardWorld.Artifact, CardWorld.Both], "pool", "drop place outside its row" },
        { "supply frame 3 before any supply list", CardWorld.Both, 2, 2, 3, [CardWorld.Action, CardWorld.Artifact], "S[] [] [] [104]", "" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_success_moves_the_card_to_its_frames_pile(string what, int id, int index, int type, int place, int[] hand, string piles, string logged)
    {
        var before = Hand.CardList.ToArray();
        var taken = index is >= 0 and < 3 ? before[index] : before.FirstOrDefault(c => c!.ID == id);

        FromQueue(() => world.Seat.DropCardSucsess(id, index, type, place, 0));

        Assert.Equal(hand, Hand.CardList.Select(c => c!.ID));
        for (int i = 0; i < Hand.CardList.Count; i++) Assert.Equal(i, Hand.CardList[i]!.HolderIndex);
        // The server accepted it: the sound, the idle reset and the seat's record whatever the view could do.
        Assert.Contains("CardSteal1", world.Sounds.Last());
        Assert.Contains(world.SeatView.Names, c => c == "ResetHandoffTime");
        Assert.Equal([id], world.Seat.GetPiledCards(place, type == 1));
        Assert.Equal(piles, Piles());
        if (taken is not null && piles.Length > 0)
        {
            Assert.Equal(Card.CardTouchMode.Ignore, taken.TouchMode);
            if (piles == "pool") Assert.Same(world.Cards.Pool.Transform, taken.Transform.Parent);
            else
            {
                Assert.Equal(id, taken.ID);
                Assert.Same(Hand.dropTarget, taken.Transform.Parent);
                var frame = type == 2 ? world.Supply.GetSupplyWPos(place) : world.Table.GetTableWPos(place);
                // On the cloth in front of its frame (the frames lie on it), not under it: a card's thickness up, 0.8 nearer.
                var onCloth = frame!.Value + new Vector3(0, Card.Thickness, -0.8f);
                Assert.True(Vector3.Distance(onCloth, taken.Transform.Position) < 1e-3f, $"{what}: {taken.Transform.Position}");
            }
        }
        if (logged.Length == 0) Assert.DoesNotContain("Hand:", Logged);
        else Assert.Contains(logged, Logged);
    }

    [Fact]
    public void A_successful_drop_of_the_only_card_empties_the_hand_without_a_relay()
    {
        FromQueue(() =>
        {
            world.Seat.DropCardSucsess(CardWorld.Action, 0, 1, 0, 0);
            world.Seat.DropCardSucsess(CardWorld.Artifact, 0, 1, 0, 0);
        });
        var last = Hand.CardList.Single()!;
        var pose = last.Transform.Position;
        FromQueue(() => world.Seat.DropCardSucsess(CardWorld.Both, 0, 1, 1, 0));

        Assert.Equal(0, Hand.GetCardCount());
        Assert.Equal("T[101 103] [104]", Piles());
        Assert.NotEqual(pose, last.Transform.Position);
        // Two cards on one pile never share a plane: the later lies a card's thickness above.
        var pile = Hand.DropTableCards[0];
        Assert.Equal(Card.Thickness, pile[1].Transform.Position.Y - pile[0].Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void A_refused_drop_springs_a_hand_card_back_into_the_fan(int index, bool springs)
    {
        var cards = Hand.CardList.Select(c => c!).ToArray();
        var homes = cards.Select(c => c.Transform.LocalPosition).ToArray();
        cards[1].TmpPickUpDrag(new Vector3(640, 500, 0));
        world.Run(0.3);

        FromQueue(() => world.Seat.DropCardFailure(CardWorld.Artifact, index));

        if (springs) Assert.Equal(homes[1], cards[1].Transform.LocalPosition);
        else Assert.True(Vector3.Distance(homes[1], cards[1].Transform.LocalPosition) > 1, "the lifted card stays lifted");
        Assert.Equal(3, Hand.GetCardCount());
        if (!springs) Assert.Contains("refused drop outside the hand", Logged);
    }

    public static TheoryData<string, int[], int[], int[], int[], string, string> DropData => new()
    {
        // case, ids, drop types, battle points, gem points; each hand card's drop type bits afterwards (attack a, purchase p), logged
        { "all match", [CardWorld.Action, CardWorld.Artifact, CardWorld.Both], [2, 1, 0], [5, 6, 7], [1, 2, 3], "p a -", "" },
        { "an id mismatch", [CardWorld.Action, CardWorld.Action, CardWorld.Both], [2, 1, 2], [1, 1, 1], [1, 1, 1], "p p p", "drop data skipped 1 101" },
        { "more entries than cards", [CardWorld.Action, CardWorld.Artifact, CardWorld.Both, CardWorld.Action], [3, 3, 3, 3], [1, 1, 1, 1], [1, 1, 1, 1], "ap ap ap", "drop data skipped 3 101" },
        { "lists of unequal length", [CardWorld.Action, CardWorld.Artifact, CardWorld.Both], [2, 1], [1, 1, 1], [1], "p p ap", "unequal length 3 2 3 1" },
        { "no lists", [], [], [], [], "a p ap", "" },
    };

    [Theory]
    [MemberData(nameof(DropData))]
    public void Temporary_drop_data_is_taken_entry_by_entry_up_to_the_shortest_list(string what, int[] ids, int[] types, int[] bps, int[] gps, string bits, string logged)
    {
        FromQueue(() => world.Seat.HandCardsTmpDataUpdate(ids, types, bps, gps));

        Assert.Equal(bits, string.Join(" ", Hand.CardList.Select(c => Bits(c!))));
        if (logged.Length == 0) Assert.DoesNotContain("Hand:", Logged);
        else Assert.Contains(logged, Logged);
        Assert.NotNull(what);
    }

    private static string Bits(Card card) =>
        card.IsAttackCard || card.IsPurchaseCard ? (card.IsAttackCard ? "a" : "") + (card.IsPurchaseCard ? "p" : "") : "-";

    private string Piles()
    {
        if (Hand.DropTableCards.Count + Hand.DropSupplyCards.Count == 0)
            return world.Cards.Pool.FreeCards > 0 && Logged.Contains("outside its row", StringComparison.Ordinal) ? "pool" : "";
        static string Rows(IReadOnlyList<IReadOnlyList<Card>> rows) => string.Join(" ", rows.Select(r => "[" + string.Join(" ", r.Select(c => c.ID)) + "]"));
        return (Hand.DropTableCards.Count > 0 ? "T" + Rows(Hand.DropTableCards) : "") + (Hand.DropSupplyCards.Count > 0 ? "S" + Rows(Hand.DropSupplyCards) : "");
    }
}
