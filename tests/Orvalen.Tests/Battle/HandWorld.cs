using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Tests.Battle;

/// <summary>
/// The hand as the duel scene places it, in the card views' world (<see cref="CardWorld"/>, 0.02 s a frame): the duel's
/// camera pose and lens, a two-seat duel with the local seat 0, the hand and its strip from the scene part, the deck
/// prepared, and the hand's sounds recorded with their game times.
/// </summary>
internal sealed class HandWorld : IDisposable
{
    private readonly CardWorld cards = new();
    private readonly DuelScope duel = new();
    private readonly Action<Sound.SE> previousSounds;
    private readonly double start;

    public HandWorld(int deck = 20, int[]? supply = null)
    {
        // The seat starts with an empty hand and a deck of its own size; the table shows a monster and an artifact.
        Game.Instance.initialize(2, [501, 502], "P0,P1", [20, 21], [20, 21], 0, 3, 15, 6, [CardWorld.Monster, CardWorld.Artifact], 20,
            supply ?? [CardWorld.Artifact, CardWorld.Action, CardWorld.Both, CardWorld.Action], [], deck, [], [], [], []);
        var camera = cards.Camera;
        camera.Transform.Position = BattleControllerPart.MainCameraPosition;
        camera.Transform.Rotation = BattleControllerPart.MainCameraRotation;
        camera.FieldOfView = BattleControllerPart.FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200;
        // The table issue's views as the duel scene places them: the seat view double hands them to the hand.
        var layout = new BattleLayout();
        TablePart.Build(layout);
        Table = layout.Table!;
        Supply = layout.Supply!;
        Trash = layout.Trash!;
        Supply.SetMyIndex(0);
        Trash.SetMyIndex(0);
        (Hand, Strip) = HandPart.Build(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        SeatArea = RecordingSeatArea.Build(() => Now, Hand, Table, Supply, Trash);
        previousSounds = Hand.PlaySe;
        Hand.PlaySe = se => Sounds.Add($"{Now:0.00} {se}");
        Hand.SetMyIndex(0, true);
        Driver.FrameSeconds = 0.02;
        start = cards.Clock.Seconds;
        Run(0.2);
        // The table's opening plays on the duel's queue first: the views' queued steps come after it.
        Driver.Until("the table is set up", () => Table.IsSetUp, 200);
        Driver.Until("the table's opening has played", () => Cards.Server.Calls.Any(c => c.Name == "CsBattleOk"), 1000);
        Run(0.1);
    }

    public Hand Hand { get; }

    public BattleTable Table { get; }

    public Supply Supply { get; }

    public Trash Trash { get; }

    public RecordingSeatArea SeatArea { get; }

    /// <summary>The seat view's and the HUD's calls, with their times.</summary>
    public RecordingSeatView SeatView => SeatArea.View;

    public HandTouchArea Strip { get; }

    public CardWorld Cards => cards;

    public Orvalen.TestSupport.FrameDriver Driver => cards.Driver;

    public Camera Camera => cards.Camera;

    public Orvalen.Models.Entrant Seat => Game.Instance.PlayerEntrant!;

    /// <summary>Sounds with the game time they played at, seconds since the world was made.</summary>
    public List<string> Sounds { get; } = [];

    public double Now => Math.Round(cards.Clock.Seconds - start, 2);

    /// <summary>Runs frames of 0.02 s for <paramref name="seconds"/>.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / 0.02);
        for (int i = 0; i < frames; i++) Driver.RunFrame(0.02);
    }

    /// <summary>Cards of these ids join the seat model's hand and the view draws them, fast, to the end.</summary>
    public void Draw(params int[] ids)
    {
        Seat.DrawCardSet(ids);
        Hand.GetDrawCardSetTween(true);
        Run(0.3 + ids.Length * 0.25);
    }

    /// <summary>The screen point of a world point.</summary>
    public Vector2 ScreenOf(Vector3 world) => cards.ScreenOf(world);

    /// <summary>The strip plane's world point under screen point <paramref name="screen"/>.</summary>
    public Vector3 OnStrip(Vector2 screen)
    {
        float depth = Camera.WorldToScreenPoint(Strip.Transform.Position).Z;
        return Camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }

    /// <summary>The screen point whose strip-plane point is world (x, y).</summary>
    public Vector2 StripPoint(float x, float y)
    {
        // The plane faces the camera: move along its up axis from the point at height 0 under x.
        var centre = Strip.Transform.Position;
        var up = Strip.Transform.Up;
        var at = centre + Strip.Transform.Right * (x - centre.X) + up * ((y - centre.Y) / up.Y);
        return ScreenOf(at);
    }

    public void Dispose()
    {
        Hand.PlaySe = previousSounds;
        duel.Dispose();
        cards.Dispose();
    }
}
