/*
 * Checks how a draw is graded from 0 to 3, both through the controller's static steps and through
 * EvaluateCards on an open screen. GetCardsNumEachLotRate counts the cards by key, PacksOf turns
 * the card total into packs, and Grade weighs the counts against a threshold that depends on the
 * packs. EvaluateCards then lowers the result by a number from the host's random, so tests put a
 * fixed or seeded one there first. It also leaves gotAnyRareCard set on the screen.
 */
using Orvalen.Lobby;
using static Orvalen.Tests.Lobby.DarkroomWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>The draw's grade: its counts by key, the threshold that grows with the packs, the random lowering and the rare flag.</summary>
public sealed class LotGradeTests : IDisposable
{
    private readonly DarkroomWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Always draws the same x.</summary>
    private sealed class FixedRandom(int x) : Random
    {
        /// <summary>
        /// Ignores the range it is given, and only this overload is replaced, so x takes effect
        /// only where the code draws through Next(min, max).
        /// </summary>
        public override int Next(int minValue, int maxValue) => x;
    }

    // A draw of `packs` packs: the special cards first, the rest filler.
    private static int[] Draw(int packs, params int[] special) => [.. special, .. Filler(packs * 5 - special.Length)];

    [Fact]
    public void The_counts_take_rarity_above_seven_and_six_and_split_the_rare_cards_by_rarity()
    {
        var counts = DarkroomController.GetCardsNumEachLotRate(Cards(EightPlain, RareEight, SevenPlain, RareSeven, RareThree, RareThree, Six, Plain));
        // N4 includes the cards of N5: the two eights and the two sevens make 4. The R keys do not
        // overlap: RareEight, RareSeven and the two RareThree each fall under one key. Six and
        // Plain count nowhere.
        Assert.Equal(new Dictionary<string, int> { ["N5"] = 2, ["N4"] = 4, ["R5"] = 1, ["R4"] = 1, ["R3"] = 2 }, counts);
    }

    // Packs, the special cards, the grade before lowering: t is 0 below 20 packs, 1 for 20 to 29, 2 for 30 to 39.
    public static TheoryData<int, int[], int> Grades => new()
    {
        { 1, [], 0 },
        { 1, [Six], 0 },
        { 1, [RareThree], 1 },
        { 1, [SevenPlain], 2 },
        { 1, [RareSeven], 2 },
        { 1, [EightPlain], 3 },
        { 10, [EightPlain], 3 },
        { 20, [EightPlain], 2 },
        { 20, [EightPlain, EightPlain], 3 },
        { 20, [SevenPlain], 1 },
        { 20, [SevenPlain, SevenPlain], 2 },
        { 29, [EightPlain], 2 },
        { 29, [EightPlain, EightPlain], 3 },
        { 30, [EightPlain, EightPlain], 2 },
        { 30, [EightPlain, EightPlain, EightPlain], 3 },
        { 30, [RareEight], 3 },
    };

    [Theory]
    [MemberData(nameof(Grades))]
    public void The_grade_follows_the_counts_against_the_threshold_of_the_packs(int packs, int[] special, int grade)
    {
        // Filler must add nothing to the counts, or the rows with many packs would be graded by
        // their padding. At 20 packs t is 1: one EightPlain does not exceed it and gives 2, two do
        // and give 3. A single RareEight gives 3 even at 30 packs.
        var cards = Cards(Draw(packs, special));
        Assert.Equal(grade, DarkroomController.Grade(DarkroomController.GetCardsNumEachLotRate(cards), DarkroomController.PacksOf(cards.Length)));
        // Nothing lowers a grade at x = 99.
        world.Host.Random = new FixedRandom(99);
        Assert.Equal(grade, world.Open().EvaluateCards(cards));
    }

    [Fact]
    public void A_short_last_pack_counts_as_a_pack()
    {
        // PacksOf rounds up: 101 cards are 20 full packs and one card more, so 21.
        Assert.Equal((1, 2, 20, 21), (DarkroomController.PacksOf(5), DarkroomController.PacksOf(7), DarkroomController.PacksOf(100), DarkroomController.PacksOf(101)));
        // 96 cards are 20 packs, so one plain card of rarity 8 is no longer enough.
        Assert.Equal(2, DarkroomController.Grade(DarkroomController.GetCardsNumEachLotRate(Cards([EightPlain, .. Filler(95)])), DarkroomController.PacksOf(96)));
    }

    /// <summary>
    /// Grade, x, lowered grade, with rows on both sides of each limit. Grade 3 drops to 2 below 15;
    /// grade 2 drops to 0 below 10 and to 1 below 30; grade 1 drops to 0 below 30; grade 0 stays.
    /// </summary>
    public static TheoryData<int, int, int> Lowerings => new()
    {
        { 3, 14, 2 }, { 3, 15, 3 },
        { 2, 9, 0 }, { 2, 10, 1 }, { 2, 29, 1 }, { 2, 30, 2 },
        { 1, 29, 0 }, { 1, 30, 1 },
        { 0, 0, 0 }, { 0, 99, 0 },
    };

    [Theory]
    [MemberData(nameof(Lowerings))]
    public void The_lowering_draws_x_from_the_host_s_random(int grade, int x, int lowered)
    {
        world.Host.Random = new FixedRandom(x);
        Assert.Equal(lowered, world.Open().lowerEvaluation(grade));
    }

    [Fact]
    public void A_seeded_host_lowers_the_same_way_every_time()
    {
        var cards = Cards(Draw(10, EightPlain));
        // This Random and the host's start from the same seed, so they agree only if the grading
        // is the first to draw from the host's, with the same range. The 3 is the grade of one
        // EightPlain in ten packs before lowering.
        var expected = DarkroomController.Lower(3, new Random(7).Next(0, 100));
        world.Host.Random = new Random(7);
        Assert.Equal(expected, world.Open().EvaluateCards(cards));
    }

    public static TheoryData<int[], bool> RareDraws => new()
    {
        { [Plain, EightPlain, SevenPlain], false },
        { [Plain, RareThree], true },
        { [RareSeven], true },
        { [RareEight], true },
    };

    [Theory]
    [MemberData(nameof(RareDraws))]
    public void The_draw_holds_a_rare_card_whatever_its_rarity(int[] ids, bool rare)
    {
        var screen = world.Open();
        // The returned grade is not needed here; the call is made for the flag it leaves on the
        // screen.
        screen.EvaluateCards(Cards(ids));
        Assert.Equal(rare, screen.gotAnyRareCard);
    }
}
