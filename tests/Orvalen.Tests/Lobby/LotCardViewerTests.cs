/*
 * Drives the draw viewer of a screen built by DarkroomWorld, with a fresh world and viewer for
 * each test case. Cards go in through SetCards, and where initIndicator is used it comes first
 * with the same card count. TurnPage then moves by one page, and frames must run before the
 * buttons take touches again. Results are read from the sorted card data and from which views,
 * dots and marks are active.
 */
using Orvalen.Lobby;
using Orvalen.Shell;
using static Orvalen.Tests.Lobby.DarkroomWorld;

namespace Orvalen.Tests.Lobby;

/// <summary>The draw viewer on the built screen: its order, its pages and buttons, its page dots and the new marks.</summary>
public sealed class LotCardViewerTests : IDisposable
{
    private readonly DarkroomWorld world = new();
    private readonly LotCardViewer viewer;

    public LotCardViewerTests() => viewer = world.Open().LotCardViewer!;

    public void Dispose() => world.Dispose();

    private int Shown => viewer.Cards.Count(v => v!.SceneObject.ActiveSelf);

    /// <summary>
    /// Writes one letter per active dot, "O" for the lit one and "o" for the rest; a hidden dot
    /// adds nothing. Three pages with the first one open read "Ooo".
    /// </summary>
    private string Dots => string.Join("", viewer.PageIndicators.Select(d => !d.SceneObject.ActiveSelf ? "" : d.IsOn ? "O" : "o"));

    [Fact]
    public void Cards_sort_by_kind_then_rarest_first_then_by_id()
    {
        viewer.SetCards(Cards(PlainMonster, RareEight, Plain, RareSeven, EightPlain, RareThree, Six, PlainArtifact, SevenPlain, Plain));
        // Plain is handed over twice and must come out twice, side by side: sorting does not merge
        // duplicates.
        Assert.Equal([EightPlain, RareThree, Plain, Plain, SevenPlain, RareSeven, PlainArtifact, RareEight, Six, PlainMonster], viewer.cardsData!.Select(c => c.Id));
        // Ten cards fill exactly one page, so the views can be compared with the whole sorted
        // array.
        Assert.Equal(viewer.cardsData!.Select(c => c.Id), viewer.Cards.Select(v => v!.ID));
    }

    // Cards in the draw; per page: whether Prev and Next take touches, and how many views show.
    public static TheoryData<int, string> Paging => new()
    {
        { 5, "-- 5" },
        { 10, "-- 10" },
        { 11, "-N 10|P- 1" },
        { 20, "-N 10|P- 10" },
        { 25, "-N 10|PN 10|P- 5" },
    };

    [Theory]
    [MemberData(nameof(Paging))]
    public void Pages_hold_ten_cards_and_the_buttons_follow_the_pages_either_side(int count, string pages)
    {
        viewer.initIndicator(count);
        viewer.SetCards(Cards(Filler(count)));
        var seen = new List<string>();
        for (var page = 0; ; page++)
        {
            // Interactable tells whether there is a page on that side. The short lock after a turn
            // acts on Enabled instead, so it does not disturb this reading.
            seen.Add($"{(viewer.PrevButton!.Interactable ? "P" : "-")}{(viewer.NextButton!.Interactable ? "N" : "-")} {Shown}");
            if (!viewer.NextButton.Interactable) break;
            viewer.TurnPage(1);
            world.Driver.Frames(6);
        }
        Assert.Equal(pages, string.Join("|", seen));
        // The last page of 25 holds five cards, so views 5 to 9 must be hidden and not keep cards
        // of the page before.
        if (count == 25)
            Assert.All(viewer.Cards.Skip(5), v => Assert.False(v!.SceneObject.ActiveSelf));
        // And back to the first page.
        while (viewer.PrevButton!.Interactable)
        {
            viewer.TurnPage(-1);
            world.Driver.Frames(6);
        }
        Assert.Equal(0, viewer.currentPage);
    }

    [Fact]
    public void Dots_show_one_per_page_and_none_for_a_single_page_after_a_longer_draw()
    {
        viewer.initIndicator(25);
        viewer.SetCards(Cards(Filler(25)));
        Assert.Equal("Ooo", Dots);
        viewer.TurnPage(1);
        Assert.Equal("oOo", Dots);
        world.Driver.Frames(6);

        // The same viewer still has three dots from the longer draw; one page must clear them all,
        // the first included.
        viewer.initIndicator(5);
        viewer.SetCards(Cards(Filler(5)));
        Assert.Equal("", Dots);
    }

    [Fact]
    public void The_page_buttons_ignore_touches_for_a_fifth_of_a_second_after_a_turn()
    {
        // Thirty cards make three pages. After one turn the middle page is open, with a page on
        // both sides, so a disabled button here can only come from the lock.
        viewer.SetCards(Cards(Filler(30)));
        viewer.TurnPage(1);
        Assert.False(viewer.NextButton!.Enabled || viewer.PrevButton!.Enabled);
        world.Driver.Frames(2);
        Assert.False(viewer.NextButton.Enabled);
        world.Driver.Frames(4);
        Assert.True(viewer.NextButton.Enabled && viewer.PrevButton!.Enabled);
        // A turn past the last page is not taken.
        viewer.TurnPage(1);
        world.Driver.Frames(6);
        // Pages count from 0, so 2 is already the last of three and this call must leave
        // currentPage as it is.
        viewer.TurnPage(1);
        Assert.Equal(2, viewer.currentPage);
    }

    [Fact]
    public void The_new_mark_shows_on_cards_seen_neither_in_the_binder_nor_in_a_draw()
    {
        world.Flags.SetFlag(Six, FlagManager.Kind.Card);
        world.Flags.SetFlag(PlainArtifact, FlagManager.Kind.DarkRoom);
        viewer.SetCards(Cards(Plain, PlainArtifact, Six, Unknown));
        // The unknown id is shown as card 0 and sorts first. It gets no mark although no flag was
        // set for it.
        Assert.Equal([0, Plain, PlainArtifact, Six], viewer.Cards.Take(4).Select(v => v!.ID));
        Assert.Equal([false, true, false, false], viewer.Cards.Take(4).Select(v => v!.NewMark!.SceneObject.ActiveSelf));
    }
}
