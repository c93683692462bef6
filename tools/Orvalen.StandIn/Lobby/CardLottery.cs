namespace Orvalen.StandIn.Lobby;

/// <summary>
/// The stand-in's card-pack draws: five cards per pack, each picked from the entry's cards by a seeded random, so a
/// run with the same seed draws the same cards. A test can queue exact draws, which the next purchases answer
/// with instead (any count, unknown ids included).
/// </summary>
public sealed class CardLottery
{
    public const int DefaultSeed = 41;
    public const int CardsPerPack = 5;

    private readonly Lock gate = new();
    private readonly Queue<int[]> queued = new();
    private Random random = new(DefaultSeed);
    private int seed = DefaultSeed;

    /// <summary>Setting the seed starts its sequence of draws over.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            lock (gate)
            {
                seed = value;
                random = new Random(value);
            }
        }
    }

    /// <summary>The next purchase answers with exactly these ids.</summary>
    public void Queue(params int[] draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        lock (gate) queued.Enqueue([.. draw]);
    }

    /// <summary>The draw for one purchase of <paramref name="pack"/>: a queued one, else five seeded picks per pack.</summary>
    public int[] Draw(LobbyFixture.CardPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        lock (gate)
        {
            if (queued.TryDequeue(out var exact)) return exact;
            if (pack.Cards.Length == 0) return [];
            var drawn = new int[Math.Max(0, pack.Packs) * CardsPerPack];
            for (var i = 0; i < drawn.Length; i++) drawn[i] = pack.Cards[random.Next(pack.Cards.Length)];
            return drawn;
        }
    }

    /// <summary>What a fresh lottery with <paramref name="seed"/> draws for these purchases, in order (tests compare with it).</summary>
    public static int[][] Expected(int seed, params LobbyFixture.CardPack[] purchases)
    {
        var lottery = new CardLottery { Seed = seed };
        return [.. purchases.Select(lottery.Draw)];
    }
}
