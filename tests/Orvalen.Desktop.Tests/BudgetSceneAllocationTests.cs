using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The duel-frame budget scene with every registered duel view, headless: a frame in which the scene only runs
/// on (labels and faces changing their text, the timer's bars shrinking, the banner typing, the held card
/// following its pointer, the cards re-laid in the hand) allocates nothing. Game time is held, as in the
/// bench's still picture, so the scene's own timed events (a page slide, an effect started) do not come up; the
/// second test lets them come up.
/// </summary>
// Label.Measurer is process-wide, and a window of this process sets it to its fonts while it runs.
[Collection(WindowFontsCollection.Name)]
public sealed class BudgetSceneAllocationTests
{
    [Fact]
    public void A_steady_frame_with_every_duel_view_allocates_nothing()
    {
        var (clock, host) = BuildScene();
        using var _ = host;
        // Past starts, first layouts, label buffers growing to their size and the first round of face changes.
        for (int i = 0; i < 150; i++) Step(clock, host);
        host.Time.TimeScale = 0;
        for (int i = 0; i < 90; i++) Step(clock, host);

        var rounds = new Rounds();
        while (rounds.Next())
            for (int i = 0; i < 60; i++) rounds.Step(i, clock, host);
        Assert.True(rounds.OneAllocatedNothing, rounds.Report);
    }

    /// <summary>
    /// Game time running, the scene's own timed events come up: the dialog pages one card on every 30th frame
    /// (the press, then the slide's end 0.2 s later showing the slots' new cards), the held card circling over the
    /// sheet enters and leaves a drop place (its marks start and stop), the dice roll again. Once each has played
    /// (and the pools and buffers the scene's first seconds fill have grown), a second round of them allocates nothing.
    /// </summary>
    [Fact]
    public void The_scenes_timed_events_allocate_nothing_once_each_has_played()
    {
        var (clock, host) = BuildScene();
        using var _ = host;
        for (int i = 0; i < 600; i++) Step(clock, host);
        var dialog = SceneObject.Find(CardSelector.ObjectName)?.GetComponent<CardSelector>();
        var held = host.FindAllOfType<Card>().Find(static c => c.Transform.Parent?.SceneObject.Name == "CardSheet" && c.Holder == Card.CardHolder.Hand);
        Assert.NotNull(dialog);
        Assert.NotNull(held?.effectPlayer);

        var rounds = new Rounds();
        while (rounds.Next())
        {
            int pages = 0, slideEnds = 0, markChanges = 0;
            int page = dialog.PageNum;
            bool sliding = dialog.IsServerWaiting, marked = held.IsPlayingCanDropEffect();
            // Two circles of the held card: each passes over a drop place and leaves it.
            for (int i = 0; i < 260; i++)
            {
                rounds.Step(i, clock, host);
                if (dialog.PageNum != page) pages++;
                if (sliding && !dialog.IsServerWaiting) slideEnds++;
                if (held.IsPlayingCanDropEffect() != marked) markChanges++;
                page = dialog.PageNum;
                sliding = dialog.IsServerWaiting;
                marked = held.IsPlayingCanDropEffect();
            }

            Assert.True(pages >= 8 && slideEnds >= 8, $"{pages} page presses and {slideEnds} slide ends in the round");
            Assert.True(markChanges >= 4, $"{markChanges} drop-mark starts and stops in the round");
        }
        Assert.True(rounds.OneAllocatedNothing, rounds.Report);
    }

    /// <summary>
    /// Up to three rounds of frames, until one allocates nothing. Something the scene allocates for its events or
    /// frames does so in every round; the runtime's own one-offs (seen once on a loaded machine, 3.5 KB in one round)
    /// do not come back. The report names the frames that allocated, for the round that fails.
    /// </summary>
    private sealed class Rounds
    {
        private const int Most = 3;
        private readonly List<string> rounds = [];
        private readonly List<string> frames = [];
        private bool open;
        private long allocated;

        public bool OneAllocatedNothing { get; private set; }

        public string Report => string.Join("; ", rounds);

        public bool Next()
        {
            if (open) Close();
            open = !OneAllocatedNothing && rounds.Count < Most;
            return open;
        }

        public void Step(int frame, ManualClock clock, GameHost host)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            BudgetSceneAllocationTests.Step(clock, host);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) return;
            allocated += bytes;
            frames.Add($"frame {frame}: {bytes} B");
        }

        private void Close()
        {
            OneAllocatedNothing = allocated == 0;
            rounds.Add($"round {rounds.Count + 1}: {allocated} B" + (frames.Count > 0 ? " (" + string.Join(", ", frames) + ")" : ""));
            frames.Clear();
            allocated = 0;
        }
    }

    private static (ManualClock Clock, GameHost Host) BuildScene()
    {
        DuelFrameViews.RegisterAll();
        var clock = new ManualClock();
        var host = new GameHost(clock, clock);
        host.Scenes.Register("bench", _ => DrawBenchScene.Build(host));
        host.Scenes.LoadAdditive("bench");
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        return (clock, host);
    }

    private static void Step(ManualClock clock, GameHost host)
    {
        clock.Advance(1 / 60.0);
        host.RunFrame();
    }
}

/// <summary>Tests that measure text headless, kept apart from the window drawn in this process, which swaps the process-wide measurer for its fonts.</summary>
[CollectionDefinition(Name)]
public sealed class WindowFontsCollection
{
    public const string Name = "window fonts";
}
