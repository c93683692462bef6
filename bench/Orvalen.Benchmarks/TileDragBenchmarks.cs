using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Assets;
using Orvalen.TestSupport;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of the editor's first tile held and dragged over a segment of 24 tiles, headless on the editor's own
/// scene with the UI event system fed scripted pointer frames: the follow move retargeted, the hold count, the hit
/// areas' one ray cast, and the indicator placed. The pointer sweeps down from the second tile's upper half to the
/// seventh tile's lower half and back, six pixels a frame: the indicator moves as it crosses the halves, and the
/// held copy keeps moving, so the hold never opens the card information.
/// Results in docs/perf/deck-editor.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TileDragBenchmarks
{
    public const int Tiles = 24;

    // Three copies each of four cards of one character and four of another: 24 positions, all in the first segment.
    private static readonly int[] cards = [301, 302, 303, 304, 1101, 1102, 1103, 1104];

    private readonly ManualClock clock = new();
    private readonly HeldInput input = new();
    private FrameDriver driver = null!;
    private GameHost? host;
    private DeckEditController editor = null!;
    private Vector2[] sweep = [];
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(clock, clock);
        driver = new FrameDriver(host, clock, 1.0 / 60);
        EventSystem.Install(host, input);
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        driver.RunFrame();
        Card.InitData(EngineJson.Deserialize<CardParamSet>(SampleMasterData.ReadTable("", "card"))!.Array);
        Library.InitData(EngineJson.Deserialize<LibraryParamSet>(SampleMasterData.ReadTable("", "library"))!.Array);
        CardInventory.Clear();
        var avatar = new Avatar(new AvatarParam { id = 1, name = "Bench" });
        Player.Instance.Avatar = avatar;
        var deck = new int[Tiles];
        for (var i = 0; i < Tiles; i++)
        {
            deck[i] = cards[i / 3];
            _ = new CardInventory(new CardInventoryParam(70001 + i, Card.ID(deck[i])!));
        }
        avatar.AddSupplyCardDeck(100, "bench", false, Tiles, Tiles, deck, Const.DeckKindBattle);
        DeckSelectController.SelectedDeckIndex = avatar.SupplyCardDecks.FindIndex(d => d.ID == 100);
        editor = DeckEditScene.Build();
        driver.Frames(2);
        var tiles = editor.Builder!.cardTiles;
        if (tiles.Count(t => t.SceneObject.ActiveSelf) != Tiles) throw new InvalidOperationException("the segment does not show 24 tiles");

        var top = ScreenOf(tiles[1].SceneObject.GetComponentInChildren<CardTileHitTop>()!.Transform);
        var bottom = ScreenOf(tiles[6].SceneObject.GetComponentInChildren<CardTileHitBottom>()!.Transform);
        var n = (int)MathF.Ceiling(Vector2.Distance(top, bottom) / 6);
        var down = Enumerable.Range(0, n + 1).Select(i => Vector2.Lerp(top, bottom, (float)i / n)).ToArray();
        sweep = [.. down, .. down.Reverse().Skip(1).Take(n - 1)];
        Frame(ScreenOf(tiles[0].SceneObject.GetComponentInChildren<CardTileHitTop>()!.Transform));
        for (var i = 0; i < 600; i++) Drag();
        if (editor.currentDragging != tiles[0]) throw new InvalidOperationException("the first tile is not held");
        if (editor.IsActiveCardInfo()) throw new InvalidOperationException("the hold opened the card information");
        if (!editor.Builder.Indicator!.ActiveSelf) throw new InvalidOperationException("no indicator");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>The pointer one step on along the sweep, held, and one frame.</summary>
    [Benchmark]
    public int Drag()
    {
        step = step + 1 == sweep.Length ? 0 : step + 1;
        Frame(sweep[step]);
        return editor.Builder!.currentInsertIndex;
    }

    /// <summary>
    /// The same scene's frame with the pointer up and still over the rows (the first call drops the held tile): what a
    /// frame of this screen costs without the drag.
    /// </summary>
    [Benchmark]
    public int IdleFrame()
    {
        input.Frame.MouseButtons = 0;
        driver.RunFrame();
        return editor.Builder!.currentInsertIndex;
    }

    private void Frame(Vector2 at)
    {
        input.Frame.MousePosition = at;
        input.Frame.MouseButtons = 1;
        driver.RunFrame();
    }

    private Vector2 ScreenOf(Transform t)
    {
        var s = editor.UICamera!.WorldToScreenPoint(t.Position);
        return new Vector2(s.X, s.Y);
    }

    private sealed class HeldInput : IInputSource
    {
        public InputFrame Frame { get; } = new();

        public InputFrame Poll() => Frame;
    }
}
