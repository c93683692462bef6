/*
 * Pins down two sources of card draws: a sequence fixed by the seed, and a queue that takes
 * precedence while it holds anything. Both are used through Draw, and Expected gives tests the
 * seeded result without a lottery of their own.
 */
using Orvalen.StandIn.Lobby;

namespace Orvalen.StandIn.Tests.Servers;

/// <summary>The stand-in's card-pack draws: five seeded picks a pack from the entry's cards, or the exact draws a test queued.</summary>
public sealed class CardLotteryTests
{
    private static readonly LobbyFixture.CardPack one = new(1, 100, [301, 302, 303], 1);
    /// <summary>
    /// The last number is the pack count: ten packs of five cards make the 50 ids checked below.
    /// </summary>
    private static readonly LobbyFixture.CardPack ten = new(2, 900, [301, 302, 303, 1101], 10);

    [Fact]
    public void A_seed_gives_the_same_draws_and_each_pack_is_five_cards_of_the_entry()
    {
        var first = new CardLottery { Seed = 12 };
        var again = new CardLottery { Seed = 12 };
        int[][] drawn = [first.Draw(one), first.Draw(ten)];
        // The draws must be made in the same order on both sides, as each continues the seed's
        // sequence.
        Assert.Equal(drawn, [again.Draw(one), again.Draw(ten)]);
        Assert.Equal(drawn, CardLottery.Expected(12, one, ten));
        Assert.Equal((5, 50), (drawn[0].Length, drawn[1].Length));
        Assert.All(drawn[1], id => Assert.Contains(id, ten.Cards));
        Assert.NotEqual(drawn[1], new CardLottery { Seed = 13 }.Draw(ten));
    }

    [Fact]
    public void Queued_draws_answer_the_next_purchases_in_order_whatever_their_size()
    {
        var lottery = new CardLottery();
        lottery.Queue(301, 302, 303, 304, 305, 306, 999999);
        // An empty call queues a purchase that yields no cards.
        lottery.Queue();
        lottery.Queue(307, 307, 1107, 1506, 1507);
        Assert.Equal([301, 302, 303, 304, 305, 306, 999999], lottery.Draw(ten));
        Assert.Empty(lottery.Draw(one));
        Assert.Equal([307, 307, 1107, 1506, 1507], lottery.Draw(one));
        // With the queue used up, the seeded sequence starts at its first draw, so queued answers
        // use none of it.
        Assert.Equal(CardLottery.Expected(CardLottery.DefaultSeed, one)[0], lottery.Draw(one));
    }
}
