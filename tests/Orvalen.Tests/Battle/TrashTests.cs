/*
 * Checks where thrown cards come to rest on the discard stack, how they turn and what a clearing
 * or a refresh does. The constructor makes a duel without table cards and lets the opening finish,
 * so each test starts with an idle queue. Throw then sends one card through the controller's queue
 * and returns when it has settled, which keeps the cards in a known order. Heights and angles are
 * read from the card's transform and rounded before they are compared.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The discard stack as the duel scene builds it, its tweens queued as the seat view queues them: the heights of the
/// top three, the hidden bodies under them, the seeded angles in turn and the clearing.
/// </summary>
public sealed class TrashTests : IDisposable
{
    /// <summary>
    /// The frame is 0.01 s so that the short gap between landing and settling can be seen, and the
    /// seed is the one the angle test repeats.
    /// </summary>
    private readonly TableWorld world = new(0.01, seed: 11);

    public TrashTests()
    {
        TableWorld.Room([]);
        world.Driver.RunFrame();
        world.Settle();
    }

    public void Dispose() => world.Dispose();

    private Trash Trash => world.Trash;

    private Card Throw(int id = TableWorld.Supply1)
    {
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.SetCard(id);
        card.Transform.Position = new Vector3(0, 2, 0);
        // The tween is made inside the queued action, so the stack works out the card's place when
        // the controller takes the action.
        world.Queue(() => world.Controller.AddTween(Trash.GoToTween(card)));
        world.Settle();
        return card;
    }

    private float Height(Card card) => MathF.Round(card.Transform.Position.Y - Trash.Transform.Position.Y, 3);

    [Fact]
    public void The_angles_are_drawn_from_the_seeded_random_once_the_duel_goes()
    {
        // Same seed as the world, so the values match only while nothing else draws from the
        // host's random first.
        var expected = new Random(11);
        // The table's opening drew nothing; the stack drew its three angles.
        Assert.Equal(Enumerable.Range(0, 3).Select(_ => expected.NextSingle() * 360f), Trash.trashRots);
    }

    [Fact]
    public void The_newest_three_lie_at_0_05_and_0_10_above_the_base_and_older_bodies_hide()
    {
        var first = Throw();
        // A lone card lies at the top height, not at the base; each later card pushes it down a
        // step, 0.1 to 0.05 to 0, and the fourth hides it.
        Assert.Equal(0.1f, Height(first));

        var second = Throw();
        Assert.Equal((0.05f, 0.1f), (Height(first), Height(second)));

        var third = Throw();
        var fourth = Throw();
        Assert.Equal([0f, 0.05f, 0.1f], new[] { second, third, fourth }.Select(Height));
        Assert.False(first.cardObject!.ActiveSelf);
        Assert.All(new[] { second, third, fourth }, c => Assert.True(c.cardObject!.ActiveSelf));
        Assert.All(Trash.cardList, c => Assert.Equal((Card.CardHolder.Trash, Card.CardTouchMode.ListUp), (c.Holder, c.TouchMode)));
    }

    [Fact]
    public void A_card_lands_on_its_height_before_the_top_settles()
    {
        Throw();
        var card = CardPoolManager.Instance.GetFreeCard(false);
        card.Transform.Position = new Vector3(0, 2, 0);
        world.Queue(() => world.Controller.AddTween(Trash.GoToTween(card)));
        // The 0.15 s flight ends 0.05 above the base; the settling moves it 0.01 s later.
        float? landed = null;
        world.Host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            // Keeps the first reading under 0.06, which lies between the landing height of 0.05
            // and the final 0.1.
            if (landed is null && card.Transform.Position.Y < Trash.Transform.Position.Y + 0.06f) landed = Height(card);
        });
        world.Settle();
        Assert.Equal(0.05f, landed);
        Assert.Equal(0.1f, Height(card));
    }

    [Fact]
    public void Successive_cards_turn_to_angles_1_2_0_1_and_after_a_clearing_to_the_new_first()
    {
        var rots = Trash.trashRots.ToArray();
        var cards = Enumerable.Range(0, 4).Select(_ => Throw()).ToArray();
        // The angle index is the card's number on the stack modulo 3: cards 1 to 4 take 1, 2, 0
        // and 1.
        Assert.Equal(new[] { rots[1], rots[2], rots[0], rots[1] }.Select(Round), cards.Select(Yaw));

        var cleared = Trash.ClearTrash();
        Assert.Equal(cards, cleared);
        Assert.Empty(Trash.cardList);
        // Clearing draws new angles; the copy in rots still holds the old ones.
        Assert.NotEqual(rots, Trash.trashRots);
        var next = Throw();
        Assert.Equal(Round(Trash.trashRots[1]), Yaw(next));
    }

    [Fact]
    public void The_refresh_reaches_every_card_on_the_stack_at_once_hidden_ones_too()
    {
        // Called on an empty stack first, which has to pass without an error.
        Trash.UpdateCardView();
        var cards = Enumerable.Range(0, 4).Select(_ => Throw()).ToArray();
        foreach (var c in cards) c.SetTmpDropType(2);
        Trash.UpdateCardView();
        Assert.All(cards, c => Assert.False(c.IsPurchaseCard));
    }

    private static float Round(float angle) => MathF.Round(angle, 1);

    // The card's turn about the vertical axis, in [0, 360).
    private static float Yaw(Card card)
    {
        var forward = card.Transform.Forward;
        // X comes first, so a card facing +Z gives 0 and one facing +X gives 90; facing -X gives
        // -90, which the next line turns into 270.
        float deg = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return MathF.Round((deg + 360f) % 360f, 1);
    }
}
