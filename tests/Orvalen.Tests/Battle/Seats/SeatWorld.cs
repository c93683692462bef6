using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.TestSupport;
using SeatView = Orvalen.Battle.Entrant;

namespace Orvalen.Tests.Battle.Seats;

/// <summary>
/// The duel screen's seat area on a headless host of its own (<see cref="DuelScreenWorld"/>, 0.02 s a frame): the real
/// controller and queue, the table, supply row, discard stack and hand as the duel scene builds them, an interface
/// canvas with its "PlayerUI" panel, and the seat area's own part: the seat manager, the seat view and the HUD with
/// four panels. Sounds are recorded with their game times; the damage kind is drawn from a seeded source. The duel's
/// models are built and driven from queued actions, as the battle session would.
/// </summary>
internal sealed class SeatWorld : IDisposable
{
    private readonly DuelScreenWorld screen;
    private double mark;

    public SeatWorld(PlayerState state = PlayerState.Login, int seed = 3)
    {
        screen = new DuelScreenWorld(state, frameSeconds: 0.02);
        Host.Random = new Random(seed);
        TableWorld.LoadCards();
        BattleEffectTemplates.Register(Host.Resources);
        Player.Instance.CurrentSupplyCharaIDs = [1, 2, 3];
        SeatSounds.PlaySe = se => Sounds.Add($"{Since:0.00} {se}");
        AvatarInfo.DamageRandom = new Random(seed);
        Controller.cardListWatcher = Lists;

        var uiCamera = new SceneObject("UICamera") { Layer = StandardLayers.UI }.AddComponent<Camera>();
        uiCamera.Transform.Position = new Vector3(0, 0, -20000);
        uiCamera.Orthographic = true;
        uiCamera.OrthographicSize = 360;
        var canvasObject = new SceneObject("BattleUICanvas") { Layer = StandardLayers.UI };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 200;
        canvasObject.AddComponent<CanvasScaler>();
        PlayerUI = ScreenBuilder.Placed<RectTransform>("PlayerUI", canvasObject.Transform, new Vector2(0, -310), new Vector2(1280, 100)).Transform;

        var layout = new BattleLayout { Controller = Controller, MainCamera = screen.MainCamera, UICanvas = canvasObject.Transform, UICamera = uiCamera };
        TablePart.Build(layout);
        HandPart.Build(layout);
        SeatsPart.Build(layout);
        Table = layout.Table!;
        Supply = layout.Supply!;
        Trash = layout.Trash!;
        Hand = layout.Hand!;
        Table.diceManager = null;
        Manager = SceneObject.Find(EntrantManager.ObjectName)!.GetComponent<EntrantManager>()!;
        Seat = Manager.Entrant!;
        Hud = SceneObject.Find(EntrantUI.ObjectName)!.GetComponent<EntrantUI>()!;
    }

    public GameHost Host => screen.Host;

    public ManualClock Clock => screen.Clock;

    public FrameDriver Driver => screen.Driver;

    public BattleController Controller => screen.Controller;

    public RecordingBattleServer Server => screen.Battle;

    public InputGestureManager Gestures => screen.Gestures;

    public List<string> RelayLines => screen.RelayLines;

    public RecordingWatchers Lists { get; } = new("list");

    public Transform PlayerUI { get; }

    public BattleTable Table { get; }

    public Supply Supply { get; }

    public Trash Trash { get; }

    public Hand Hand { get; }

    public EntrantManager Manager { get; }

    public SeatView Seat { get; }

    public EntrantUI Hud { get; }

    public List<string> Sounds { get; } = [];

    public Orvalen.Models.Entrant Own => Game.Instance.PlayerEntrant!;

    public AvatarInfo Panel(int i) => Hud.GetEntrantAvatar(i)!.AvataInfoUI!;

    /// <summary>Game seconds since <see cref="Mark"/>, rounded to the millisecond.</summary>
    public double Since => Math.Round(Clock.Seconds - mark, 3);

    public void Mark() => mark = Clock.Seconds;

    /// <summary>
    /// Builds a duel of <paramref name="seats"/> seats from a queued action: avatars 501 on, names "Aki", "棋士", "Cid",
    /// "Dora", hit points 20 (seat 1: 20 of 30), seat 2 owning cards 305, 1101, 303, 1101; every profile is known unless told.
    /// </summary>
    public void QueueRoom(int seats = 3, int myIndex = 0, bool profiles = true, int[]? tableCards = null, int[]? hand = null, int deck = 12)
    {
        Queue(() =>
        {
            int[] ids = Enumerable.Range(501, seats).ToArray();
            int[] hp = Enumerable.Repeat(20, seats).ToArray();
            int[] max = Enumerable.Range(0, seats).Select(i => i == 1 ? 30 : 20).ToArray();
            string names = string.Join(",", new[] { "Aki", "棋士", "Cid", "Dora" }.Take(seats));
            Game.Instance.initialize(seats, ids, names, hp, max, myIndex, 3, 15, 3, tableCards ?? [TableWorld.Medium, TableWorld.Relic, TableWorld.Small], 20,
                [TableWorld.Supply1, TableWorld.Supply2, TableWorld.Supply1], hand ?? [], deck,
                [TableWorld.Supply1, TableWorld.Supply2], [TableWorld.Relic], [TableWorld.Large, TableWorld.Supply1, TableWorld.Medium, TableWorld.Supply1], []);
            if (profiles) screen.LoadAvatars();
        });
    }

    /// <summary>A room, the seat area set up and every panel's picture reported ready; the queue then settled and the mark set.</summary>
    public void SetUpDuel(int seats = 3, int myIndex = 0)
    {
        QueueRoom(seats, myIndex);
        Driver.Until("the seat is set up", () => Manager.IsSetUp, maxFrames: 400);
        ReadyPictures();
        Driver.Until("the opening draw is queued", () => Manager.DrawQueued, maxFrames: 50);
        Settle();
        Mark();
    }

    /// <summary>Every open panel's picture counts as composed.</summary>
    public void ReadyPictures()
    {
        foreach (var slot in Hud.entrantsAvatar)
            if (slot.AvataInfoUI is { } panel && panel.SceneObject.ActiveSelf) panel.AvatarFace!.SetAvatarNoMerge(null);
    }

    /// <summary>The pictures of these seats' panels stop composing: they never report ready.</summary>
    public void StallPictures(params int[] seats)
    {
        foreach (var i in seats) Panel(i).AvatarFace!.ClearAvatar();
    }

    /// <summary>Runs <paramref name="action"/> as one queued server action.</summary>
    public void Queue(Action action) => Controller.Commands += action;

    /// <summary>Runs frames of 0.02 s for <paramref name="seconds"/>.</summary>
    public void Run(double seconds) => Driver.Frames((int)Math.Round(seconds / 0.02));

    /// <summary>Frames until the controller has nothing left to play or take.</summary>
    public void Settle(int maxFrames = 3000) => Driver.Until("the queue is done", () =>
        Controller.Commands.Count == 0 && (Controller.mainSequence is null || !Controller.mainSequence.IsActive || Controller.mainSequence.IsComplete), maxFrames);

    /// <summary>Every card view of the duel's views and of the pool, by where it lies.</summary>
    public Dictionary<Orvalen.Battle.Card, List<string>> CardHomes()
    {
        var homes = new Dictionary<Orvalen.Battle.Card, List<string>>();
        void Add(Orvalen.Battle.Card? c, string where)
        {
            if (c is null) return;
            if (!homes.TryGetValue(c, out var list)) homes[c] = list = [];
            list.Add(where);
        }
        foreach (var c in Hand.CardList) Add(c, "hand");
        foreach (var c in Hand.GotCards) Add(c, "got");
        foreach (var c in Hand.NextBackCards) Add(c, "next");
        foreach (var pile in Hand.DropTableCards) foreach (var c in pile) Add(c, "dropped");
        foreach (var pile in Hand.DropSupplyCards) foreach (var c in pile) Add(c, "dropped");
        foreach (var c in Hand.SelectCardList) Add(c, "prompt");
        foreach (var c in Trash.cardList) Add(c, "trash");
        // The bury place's views go back to the pool once they land there.
        foreach (var c in Table.cardList.Values) Add(c, "table");
        foreach (var c in Supply.cardList.Values) Add(c, "supply");
        foreach (var c in CardPoolManager.Instance.PooledCards) Add(c, "pool");
        return homes;
    }

    public void Dispose() => screen.Dispose();
}
