using Orvalen.Engine.Backend;

namespace Orvalen.Engine.Tests.Draw;

/// <summary>How a flat pass's items are grouped into draws: fewer draws, the same picture.</summary>
public class FlatGroupsTests
{
    // An item: its state (say, its texture) and its box.
    public readonly record struct Item(char State, float X0, float Y0, float X1, float Y1);

    public static TheoryData<string, Item[], string> Cases => new()
    {
        // Panels and their texts side by side: one draw per state.
        {
            "two panels with text", [new('P', 0, 0, 10, 10), new('T', 2, 2, 8, 8), new('P', 20, 0, 30, 10), new('T', 22, 2, 28, 8)],
            "P:0,2 T:1,3"
        },
        // A panel over an earlier text stays after it.
        { "panel over text", [new('P', 0, 0, 10, 10), new('T', 2, 2, 8, 8), new('P', 4, 4, 6, 6)], "P:0 T:1 P:2" },
        // The texts' group spans the gap between the two texts (its box covers 0..30), yet nothing of it lies under the
        // third panel: the panel joins the first group.
        {
            "gap inside a group's box", [new('P', 0, 0, 10, 10), new('T', 0, 0, 2, 2), new('T', 28, 0, 30, 2), new('P', 14, 0, 16, 2)],
            "P:0,3 T:1,2"
        },
        // Touching edges count as overlapping: anti-aliased edges share pixels.
        { "touching edges", [new('P', 0, 0, 10, 10), new('T', 10, 0, 20, 10), new('P', 20, 0, 30, 10)], "P:0 T:1 P:2" },
        // The latest group of the state is the one joined, never an earlier one past it.
        {
            "latest group of the state", [new('P', 0, 0, 10, 10), new('T', 0, 0, 10, 10), new('P', 0, 0, 10, 10), new('T', 50, 0, 60, 10), new('P', 50, 0, 60, 10)],
            "P:0 T:1,3 P:2,4"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ItemsJoinTheLatestGroupOfTheirStateUnlessSomethingBetweenOverlapsThem(string name, Item[] items, string expected)
    {
        var groups = new FlatGroups<char>();
        foreach (var it in items) groups.Add(it.State, it.X0, it.Y0, it.X1, it.Y1);
        var written = new List<string>();
        for (int g = 0; g < groups.Count; g++)
        {
            var members = new List<int>();
            for (int i = groups.First(g); i >= 0; i = groups.Next(i)) members.Add(i);
            written.Add(groups.StateOf(g) + ":" + string.Join(",", members));
        }
        Assert.True(expected == string.Join(" ", written), $"{name}: {string.Join(" ", written)}");
    }

    [Fact]
    public void ClearingStartsAfresh()
    {
        var groups = new FlatGroups<char>();
        groups.Add('P', 0, 0, 1, 1);
        groups.Add('T', 0, 0, 1, 1);
        groups.Clear();
        Assert.Equal(0, groups.Add('T', 0, 0, 1, 1));
        Assert.Equal(1, groups.Count);
        Assert.Equal(-1, groups.Next(groups.First(0)));
    }
}
