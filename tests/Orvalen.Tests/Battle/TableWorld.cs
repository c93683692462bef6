using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.TestSupport;
using CardRecord = Orvalen.Models.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The duel screen's table part on a headless host of its own (<see cref="DuelScreenWorld"/>, 0.02 s a frame): the
/// real controller and its queue, the pool with real figures, the table, supply row and discard stack as the duel
/// scene builds them, recording pile markers and a recording resolution window that note the game time of each
/// call, and a seat manager on "Entrants" that reports set up unless told otherwise. The duel's models are built and
/// driven from queued actions, as the battle session would.
/// </summary>
internal sealed class TableWorld : IDisposable
{
    public const int Small = 1501;      // monster, base size 0, hp 5
    public const int Medium = 303;      // monster, base size 1, hp 8
    public const int Large = 305;       // monster, base size 2, hp 12
    public const int Relic = 302;       // artifact, price 4, point 3
    public const int Cup = 1102;        // artifact, price 2, point 1
    public const int Odd = 307;         // monster of base size 3
    public const int Boss = 10020;      // the large boss that changes the stage
    public const int Supply1 = 1101;
    public const int Supply2 = 1103;

    public static readonly Vector3 SeatCameraPosition = new(0, 9, -7);
    public static readonly Quaternion SeatCameraRotation = Rotation.Euler(32, 0, 0);

    private readonly DuelScreenWorld screen;

    public TableWorld(double frameSeconds = 0.02, int seed = 7)
    {
        screen = new DuelScreenWorld(frameSeconds: frameSeconds);
        Host.Random = new Random(seed);
        LoadCards();
        Player.Instance.CurrentSupplyCharaIDs = [1, 2, 3];
        Host.Resources.RegisterTemplate(BattleTable.PileTemplatePath, () =>
        {
            var obj = new SceneObject("Pile");
            var pile = obj.AddComponent<RecordingPile>();
            pile.World = this;
            return obj;
        });
        var layout = new BattleLayout { Controller = Controller };
        TablePart.Build(layout);
        Table = layout.Table!;
        Supply = layout.Supply!;
        Trash = layout.Trash!;
        Window = new RecordingWindow(this);
        Table.battlePileSolution = Window;
        Table.diceManager = null;
        Seats = new SceneObject("Entrants").AddComponent<FakeSeatManager>();
        Seats.Position = SeatCameraPosition;
        Seats.Rotation = SeatCameraRotation;
    }

    public GameHost Host => screen.Host;

    public ManualClock Clock => screen.Clock;

    public FrameDriver Driver => screen.Driver;

    public BattleController Controller => screen.Controller;

    public Camera Camera => screen.MainCamera;

    public RecordingBattleServer Server => screen.Battle;

    public RecordingBattleServer Tutorial => screen.Tutorial;

    public FakeDuelShell Shell => screen.Shell;

    public BattleTable Table { get; }

    public Supply Supply { get; }

    public Trash Trash { get; }

    public RecordingWindow Window { get; }

    public FakeSeatManager Seats { get; }

    /// <summary>The table's markers, index for index with its frames.</summary>
    public List<RecordingPile> Piles => [.. Table.pileList.Cast<RecordingPile>()];

    /// <summary>Game seconds since <see cref="Mark"/>, rounded to the millisecond.</summary>
    public double Since => Math.Round(Clock.Seconds - mark, 3);

    private double mark;

    public void Mark() => mark = Clock.Seconds;

    public static void LoadCards() => CardRecord.InitData(
    [
        new CardParam { id = Small, name = "Imp", kind = 4, hp = 5, bp = 1, point = 2, price = 1, color = 4, base_size = 0 },
        new CardParam { id = Medium, name = "Wolf", kind = 4, hp = 8, bp = 2, point = 3, price = 2, color = 4, base_size = 1 },
        new CardParam { id = Large, name = "Ogre", kind = 4, hp = 12, bp = 3, point = 4, price = 3, color = 4, base_size = 2 },
        new CardParam { id = Relic, name = "Relic", kind = 2, price = 4, point = 3, color = 3 },
        new CardParam { id = Cup, name = "Cup", kind = 2, price = 2, point = 1, color = 3 },
        new CardParam { id = Odd, name = "Titan", kind = 4, hp = 20, color = 4, base_size = 3 },
        new CardParam { id = Boss, name = "Moon", kind = 4, hp = 30, color = 4, base_size = 2 },
        new CardParam { id = Supply1, name = "Lance", kind = 1, price = 3, point = 2, color = 1 },
        new CardParam { id = Supply2, name = "Shield", kind = 1, price = 5, point = 1, color = 2 },
    ]);

    /// <summary>Builds a duel of <paramref name="seats"/> seats from a queued action, with its table cards and frame count.</summary>
    public void QueueRoom(int[] tableCards, int max = 3, int seats = 2, int myIndex = 0, int[]? supply = null, int supplyDeck = 12) =>
        Controller.Commands += () => Room(tableCards, max, seats, myIndex, supply, supplyDeck);

    public static void Room(int[] tableCards, int max = 3, int seats = 2, int myIndex = 0, int[]? supply = null, int supplyDeck = 12)
    {
        int[] ids = Enumerable.Range(501, seats).ToArray();
        int[] hp = Enumerable.Repeat(20, seats).ToArray();
        string names = string.Join(",", new[] { "Aki", "棋士", "Cid", "Dora" }.Take(seats));
        Game.Instance.initialize(seats, ids, names, hp, hp, myIndex, 3, 15, max, tableCards, 20,
            supply ?? [Supply1, Supply2, Supply1], [Supply1], supplyDeck, [1, 2], [3], [4, 5, 6], []);
    }

    /// <summary>Runs <paramref name="action"/> as one queued model update.</summary>
    public void Queue(Action action) => Controller.Commands += action;

    /// <summary>Frames until the table is set up, then the mark is set there.</summary>
    public void UntilSetUp()
    {
        Driver.Until("the table is set up", () => Table.IsSetUp, maxFrames: 200);
        Mark();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds and gives the seconds since the mark then.</summary>
    public double When(string what, Func<bool> condition, int maxFrames = 1000)
    {
        Driver.Until(what, condition, maxFrames);
        return Since;
    }

    /// <summary>Frames until the controller has nothing left to play or take.</summary>
    public void Settle(int maxFrames = 2000) => Driver.Until("the queue is done", () =>
        Controller.Commands.Count == 0 && (Controller.mainSequence is null || !Controller.mainSequence.IsActive || Controller.mainSequence.IsComplete), maxFrames);

    public int BattleOks => Server.Calls.Count(c => c.Name == "CsBattleOk");

    public void Dispose() => screen.Dispose();
}

/// <summary>A pile marker that counts as the real one does and records each call with its game time.</summary>
internal sealed class RecordingPile : Component, IPile
{
    private int pileType = IPile.PurchaseType;
    private int cardCount;

    public TableWorld? World { get; set; }

    public List<string> Calls { get; } = [];

    public int BonusPoint { get; set; }

    public int PileType => pileType;

    public int CardCount => cardCount;

    public void InitEntrant(string[] nameSet) => Note("init " + string.Join(",", nameSet));

    public void SetPileKind(int kind)
    {
        pileType = kind == IPile.PurchaseType ? IPile.PurchaseType : IPile.BattleType;
        Note("kind " + kind);
    }

    public void OnPile(int index, bool countOnly)
    {
        cardCount++;
        Note($"on {index} {countOnly}");
    }

    public void PointUpdate(int p) => Note("point " + p);

    public void AllClear()
    {
        cardCount = 0;
        Note("clear");
    }

    private void Note(string call) => Calls.Add($"{World?.Since ?? 0:0.00} {call}");
}

/// <summary>A resolution window that records each call with the game time it was made (or its tween played) since the world's mark.</summary>
internal sealed class RecordingWindow(TableWorld world) : IBattlePileSolution
{
    private bool open;
    private int openIdx = -1;

    public List<string> Calls { get; } = [];

    /// <summary>What <see cref="IsOpenedPile"/> answers for the pile shown, as the real window does once opened.</summary>
    public bool Open
    {
        get => open;
        set => open = value;
    }

    public void SetSolution(Orvalen.Battle.Card? target, int idx, float xPos, int type, int HProPrice)
    {
        openIdx = idx;
        Note($"set {target?.ID} {idx} {MathF.Round(xPos)} {type} {HProPrice}");
    }

    public Tween OpenWindow() => new Sequence().AppendCallback(() =>
    {
        open = true;
        Note("open");
    });

    public Tween AddPice(int avatarIdx, int cardID, int Total)
    {
        Note($"add {avatarIdx} {cardID} {Total}");
        return new Sequence();
    }

    public void SetWinPiece(int idx) => Note("win " + idx);

    public Tween CloseWindow(int bonusPoint) => new Sequence().AppendCallback(() =>
    {
        open = false;
        Note("close " + bonusPoint);
    });

    public bool IsOpenedPile(int idx) => open && openIdx == idx;

    private void Note(string call) => Calls.Add($"{world.Since:0.00} {call}");
}

/// <summary>The seat manager on "Entrants": its camera pose, and set up as the test says (at once unless told).</summary>
internal sealed class FakeSeatManager : Component, IEntrantManager
{
    public IEntrantView? Entrant => null;

    public bool IsSetUp { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 GetCameraPosition() => Position;

    public Quaternion GetCameraRotate() => Rotation;
}
