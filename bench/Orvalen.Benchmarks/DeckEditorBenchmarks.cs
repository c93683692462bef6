using BenchmarkDotNet.Attributes;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Benchmarks;

/// <summary>
/// The deck editor's colour-filter toggle on a binder of 5,000 owned card ids, headless on the editor's own scene:
/// the criterion changed, the binder filtered, the stable sort by card id, and the page of eight views filled.
/// Results in docs/perf/deck-editor.md.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DeckEditorBenchmarks
{
    public const int OwnedCards = 5000;

    private static readonly int[] red = [4];

    private readonly ManualClock clock = new();
    private GameHost? host;
    private DeckEditController editor = null!;
    private bool redShown = true;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(clock, clock);
        host.Scenes.Register("bench", _ => { });
        host.Scenes.LoadAdditive("bench");
        host.RunFrame();
        // Card ids in an order other than their own, so the sort has work: colours and prices spread over them.
        var rows = Enumerable.Range(1, OwnedCards).Select(i => new CardParam
        {
            id = 100000 + i, name = "Card " + i, kind = 1 + i % 2, color = i % 6, price = i % 9, charactor_id = 0, max = 3, card_uid = 100000 + i,
        }).ToArray();
        Card.InitData([new CardParam { id = 0, name = "" }, .. rows]);
        Player.Instance.Avatar = null;
        var order = Enumerable.Range(1, OwnedCards).OrderBy(i => (i * 7919) % OwnedCards).ToArray();
        for (var k = 0; k < order.Length; k++)
            _ = new CardInventory(new CardInventoryParam(1 + k, Card.ID(100000 + order[k])!));
        DeckSelectController.SelectedDeckIndex = -1;
        editor = DeckEditScene.Build();
        host.RunFrame();
        host.RunFrame();
        if (editor.Binder!.filteredCards.Count != OwnedCards) throw new InvalidOperationException("the binder does not hold every card");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>Red off, then on again on the next call: the colour criterion between five colours and four.</summary>
    [Benchmark]
    public int ColorToggle()
    {
        redShown = !redShown;
        editor.ChangeCardFilter((int)CardFilter.FilterType.Color, red, redShown);
        return editor.Binder!.currentCardsLength;
    }
}
