using System.Collections.Concurrent;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A client context of the test's own, bound to the test's flow until disposed: the duel object, card records,
/// HUD counters and routes it sets reach no other test. Made first, before any seam is set.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly IDisposable binding;

    public TestWorld()
    {
        binding = ClientContext.Bind(Context);
    }

    public ClientContext Context { get; } = new();

    public void Dispose() => binding.Dispose();
}

/// <summary>A card registry where every id below 9000 has a record of its own and the rest have none.</summary>
internal static class TestCards
{
    public const int Unknown = 9000;
    private static readonly ConcurrentDictionary<int, Card> records = new();

    public static void Install() => DuelCards.Lookup = id => id < Unknown ? records.GetOrAdd(id, static i => new Card(i)) : null;

    public static int[] Ids(IEnumerable<Card> cards) => cards.Select(c => c.Id).ToArray();
}

/// <summary>Records every push to the HUD counters, in order.</summary>
internal sealed class RecordingCounters : IDuelCounters
{
    public List<string> Pushes { get; } = [];

    public int DeckCountInfo { set => Pushes.Add("deck " + value); }

    public int DiscardCountInfo { set => Pushes.Add("discard " + value); }

    public int GraveCountInfo { set => Pushes.Add("grave " + value); }

    /// <summary>Shows these counters as the running duel screen's until disposed.</summary>
    public IDisposable Attach()
    {
        DuelCounters.Current = () => this;
        return new Detach();
    }

    private sealed class Detach : IDisposable
    {
        public void Dispose() => DuelCounters.Current = static () => null;
    }
}

/// <summary>Seat and room values for building duels in tests, and the seams a duel reads, set for one test.</summary>
internal sealed class DuelScope : IDisposable
{
    private readonly Func<PlayerState> previousState = Game.ReadPlayerState;
    private readonly Action<int> previousRequest = OtherAvatar.SendProfileRequest;
    private PlayerState state;

    public DuelScope(PlayerState state = PlayerState.OtherAvatarChecking)
    {
        TestCards.Install();
        this.state = state;
        Game.ReadPlayerState = () => this.state;
        OtherAvatar.SendProfileRequest = Requests.Add;
        Game.ResetInstance();
    }

    public List<int> Requests { get; } = [];

    public PlayerState State { set => state = value; }

    /// <summary>Builds the current duel: seats get avatar ids 501, 502, ... and hit points 20, 21, ...</summary>
    public static void Build(int seats, int myIndex = 0, string? names = null, int[]? supply = null)
    {
        int[] ids = Enumerable.Range(501, seats).ToArray();
        int[] hp = Enumerable.Range(20, seats).ToArray();
        names ??= string.Join(",", Enumerable.Range(0, seats).Select(i => "P" + i));
        Game.Instance.initialize(seats, ids, names, hp, hp, myIndex, 3, 15, 6, [1, 2, 3], 20,
            supply ?? [31, 32, 33], [41, 42], 7, [1, 2], [3], [4, 5, 6], []);
    }

    public void Dispose()
    {
        Game.ReadPlayerState = previousState;
        OtherAvatar.SendProfileRequest = previousRequest;
        Game.ResetInstance();
    }
}
