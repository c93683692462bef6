using System.Diagnostics.CodeAnalysis;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// The running duel: its seats, the shared table, the own seat, stage and turn limit, whether it has
/// begun and whether a play phase runs, and the input-lock counter. One per client context at a time.
/// </summary>
public class Game : BaseModel
{
    private const int MaxSeats = 4;
    private const int SupplySlots = 12;

    private static readonly ContextSlot<Holder> current = new(static _ => new Holder());
    private static readonly ContextSlot<Func<PlayerState>> readPlayerState = new(static _ => static () => Player.Instance.GetState());

    // Published whole once built: the inactivity check reads the own seat from the network thread.
    private volatile Entrant[] entrantSet = [];
    private readonly List<OtherAvatar> otherAvatars = [];
    private volatile int myIndex;
    private int untouchable;

    internal Game()
    {
    }

    public event EventHandler? GameStartEvent;
    public event EventHandler<StartPlayPhaseArgs>? StartPlayPhaseEvent;
    public event EventHandler? EndPlayPhaseEvent;
    public event EventHandler<UntouchableEventArgs>? UpdateUntouchableEvent;

    /// <summary>The duel object, created empty on first use.</summary>
    public static Game Instance => current.Value.Get();

    /// <summary>The duel object if one exists, without creating one.</summary>
    internal static Game? Current => current.Value.Game;

    /// <summary>Where the duel reads the player's state; tests put their own here.</summary>
    internal static Func<PlayerState> ReadPlayerState
    {
        get => readPlayerState.Value;
        set => readPlayerState.Value = value;
    }

    /// <summary>The duel object of <paramref name="context"/>, created empty on first use (for a session bound to its context).</summary>
    internal static Game In(ClientContext context) => current.In(context).Get();

    public IReadOnlyList<Entrant> EntrantSet => entrantSet;

    public int EntrantNum => entrantSet.Length;

    public int MyIndex => myIndex;

    public int StageId { get; private set; }

    public int MaxTurn { get; private set; }

    public Table? Table { get; private set; }

    public bool Going { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsUntouchable => untouchable > 0;

    public Entrant? PlayerEntrant => Entrant(myIndex);

    /// <summary>True when every seat's avatar profile has loaded; always in the tutorial.</summary>
    public bool IsAllAvatarOK =>
        ReadPlayerState() == PlayerState.Tutorial
        || (otherAvatars.Count > 0 && otherAvatars.All(a => a.NowState == OtherAvatar.State.Loaded));

    /// <summary>Drops the duel object; the next <see cref="Instance"/> makes a fresh one.</summary>
    public static void ResetData() => current.Value.Game = null;

    /// <summary>Replaces the duel object with a fresh, empty one.</summary>
    public static void ResetInstance() => current.Value.Game = new Game();

    /// <summary>
    /// Whether a room record can build a duel: one to four seats, an id, hit points, maximum and name for
    /// every seat, and the own seat among them. Otherwise <paramref name="problem"/> says what is wrong.
    /// </summary>
    public static bool CheckRoomRecord(int entrantSize, [NotNullWhen(true)] int[]? avatarIds,
        [NotNullWhen(true)] string? avatarNames, [NotNullWhen(true)] int[]? hpSet,
        [NotNullWhen(true)] int[]? maxHpSet, int myIndex, out string problem)
    {
        problem = entrantSize < 1 || entrantSize > MaxSeats ? $"seat count {entrantSize} is not 1 to {MaxSeats}"
            : avatarIds is null || avatarIds.Length < entrantSize ? "fewer avatar ids than seats"
            : avatarNames is null || avatarNames.Split(',').Length < entrantSize ? "fewer names than seats"
            : hpSet is null || hpSet.Length < entrantSize ? "fewer hit points than seats"
            : maxHpSet is null || maxHpSet.Length < entrantSize ? "fewer maximum hit points than seats"
            : myIndex < 0 || myIndex >= entrantSize ? $"own seat {myIndex} is not one of {entrantSize} seats"
            : "";
        return problem.Length == 0;
    }

    public Entrant? Entrant(int i)
    {
        var seats = entrantSet;
        return i >= 0 && i < seats.Length ? seats[i] : null;
    }

    /// <summary>
    /// Builds the duel from the room record, once per duel object. A record that breaks the room limits
    /// builds nothing and raises nothing.
    /// </summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public void initialize(int entrantSize, int[]? avatarIds, string? avatarNames, int[]? hpSet, int[]? maxHpSet,
    #pragma warning restore IDE1006
        int myIndex, int stageId, int maxTurn, int tableCardMax, int[]? tableCardsIDs, int tableCardNum,
        int[]? supplyCards, int[]? handCards, int handDecksNum,
        int[]? allCard0, int[]? allCard1, int[]? allCard2, int[]? allCard3)
    {
        if (Going)
        {
            Debugger.LogYellow("Game: the duel is already built; a second room record is ignored");
            return;
        }
        if (!CheckRoomRecord(entrantSize, avatarIds, avatarNames, hpSet, maxHpSet, myIndex, out var problem))
        {
            Debugger.LogRed("Game: room record refused:", problem);
            return;
        }

        this.myIndex = myIndex;
        var names = avatarNames.Split(',');
        int[]?[] allCards = [allCard0, allCard1, allCard2, allCard3];
        bool tutorial = ReadPlayerState() == PlayerState.Tutorial;

        var seats = new Entrant[entrantSize];
        for (int i = 0; i < entrantSize; i++)
        {
            bool own = i == myIndex;
            seats[i] = new Entrant(avatarIds[i], names[i], hpSet[i], maxHpSet[i], i, own,
                own ? supplyCards : null, own ? SupplySlots - (supplyCards?.Length ?? 0) : 0,
                own ? handCards : null, own ? handDecksNum : 0, allCards[i]);
            if (!tutorial) otherAvatars.Add(OtherAvatar.GetOtherAvatarInfo(avatarIds[i]));
        }
        entrantSet = seats;

        StageId = stageId;
        MaxTurn = maxTurn;
        Table = new Table(tableCardsIDs, tableCardNum, tableCardMax);
        Going = true;
        DispatchEvent(GameStartEvent);
    }

    public void StartPlayPhase(int waitSec)
    {
        IsPlaying = true;
        DispatchEvent(StartPlayPhaseEvent, new StartPlayPhaseArgs(waitSec));
    }

    public void EndPlayPhase()
    {
        IsPlaying = false;
        DispatchEvent(EndPlayPhaseEvent);
    }

    /// <summary>Nested locks announce one start: only the step from 0 raises.</summary>
    public void IncUntouchableCount()
    {
        if (untouchable == 0)
            DispatchEvent(UpdateUntouchableEvent, new UntouchableEventArgs(true));
        untouchable++;
    }

    /// <summary>Only the step down to 0 announces the end; a step below 0 is the server's fault.</summary>
    public void DecUntouchableCount()
    {
        if (untouchable <= 0)
            Debugger.LogYellow("Game: input lock released while not locked; counter now", untouchable - 1);
        untouchable--;
        if (untouchable == 0)
            DispatchEvent(UpdateUntouchableEvent, new UntouchableEventArgs(false));
    }

    // The context's duel object: replaced whole, read from the session's thread too.
    private sealed class Holder
    {
        private Game? game;

        public Game? Game
        {
            get => Volatile.Read(ref game);
            set => Volatile.Write(ref game, value);
        }

        public Game Get()
        {
            var found = Volatile.Read(ref game);
            if (found is not null) return found;
            Interlocked.CompareExchange(ref game, new Game(), null);
            return Volatile.Read(ref game)!;
        }
    }
}
