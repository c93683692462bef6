using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The duel-frame budget scene with every registered duel view, headless: a frame in which the scene only runs
/// on (labels and faces changing their text, the timer's bars shrinking, the banner typing, the held card
/// following its pointer, the cards re-laid in the hand) allocates nothing. Game time is held, as in the
/// bench's still picture, so the scene's own one-off events (a page slide, an effect started) do not come up.
/// </summary>
// Label.Measurer is process-wide, and a window of this process sets it to its fonts while it runs.
[Collection(WindowFontsCollection.Name)]
public sealed class BudgetSceneAllocationTests
{
    [Fact]
    public void A_steady_frame_with_every_duel_view_allocates_nothing()
    {
        DuelFrameViews.RegisterAll();
        var clock = new ManualClock();
        using var host = new GameHost(clock, clock);
        host.Scenes.Register("bench", _ => DrawBenchScene.Build(host));
        host.Scenes.LoadAdditive("bench");
        RenderSystem.Install(host).Backend = new RecordingBackend { Record = false };
        // Past starts, first layouts, label buffers growing to their size and the first round of face changes.
        for (int i = 0; i < 150; i++) Step(clock, host);
        host.Time.TimeScale = 0;
        for (int i = 0; i < 90; i++) Step(clock, host);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Step(clock, host);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
