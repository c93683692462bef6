namespace Orvalen.Engine.Backend;

/// <summary>
/// The order of a flat pass's draws: items in one state are drawn together where no item drawn between them
/// overlaps, so a pass of many small pictures and texts needs a draw per state instead of one per change.
/// Each item joins the latest group of its state unless an item of a group after that one overlaps its box;
/// then it starts a group of its own. The items of a group keep their order, and so do the groups.
/// </summary>
internal sealed class FlatGroups<TState> where TState : IEquatable<TState>
{
    private struct Item
    {
        public float X0, Y0, X1, Y1;
        public int Next;
    }

    private struct Group
    {
        public TState State;
        public int First, Last;
        public float X0, Y0, X1, Y1;
    }

    private readonly List<Item> items = new(256);
    private readonly List<Group> groups = new(32);

    public int Count => groups.Count;

    public void Clear()
    {
        items.Clear();
        groups.Clear();
    }

    /// <summary>Adds the next item (in drawing order) with its pass-space box; returns the group it joins.</summary>
    public int Add(TState state, float x0, float y0, float x1, float y1)
    {
        int index = items.Count;
        items.Add(new Item { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1, Next = -1 });
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        var groups = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(this.groups);
        int join = -1;
        for (int g = groups.Length - 1; g >= 0; g--)
        {
            if (groups[g].State.Equals(state))
            {
                join = g;
                break;
            }
            if (Overlaps(groups[g], all, x0, y0, x1, y1)) break;
        }
        if (join < 0)
        {
            this.groups.Add(new Group { State = state, First = index, Last = index, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 });
            return this.groups.Count - 1;
        }
        ref var group = ref groups[join];
        all[group.Last].Next = index;
        group.Last = index;
        group.X0 = Math.Min(group.X0, x0);
        group.Y0 = Math.Min(group.Y0, y0);
        group.X1 = Math.Max(group.X1, x1);
        group.Y1 = Math.Max(group.Y1, y1);
        return join;
    }

    public TState StateOf(int group) => groups[group].State;

    /// <summary>The group's first item, or -1.</summary>
    public int First(int group) => groups[group].First;

    /// <summary>The item after this one in its group, or -1.</summary>
    public int Next(int item) => items[item].Next;

    // The group's box first; where it overlaps, its items one by one: a group's box grows over the screen as items
    // far apart join it, and would keep apart what does not overlap.
    private static bool Overlaps(in Group g, ReadOnlySpan<Item> all, float x0, float y0, float x1, float y1)
    {
        if (!Meets(x0, y0, x1, y1, g.X0, g.Y0, g.X1, g.Y1)) return false;
        for (int i = g.First; i >= 0; i = all[i].Next)
        {
            ref readonly var m = ref all[i];
            if (Meets(x0, y0, x1, y1, m.X0, m.Y0, m.X1, m.Y1)) return true;
        }
        return false;
    }

    // Touching edges count: anti-aliased edges share pixels.
    private static bool Meets(float x0, float y0, float x1, float y1, float bx0, float by0, float bx1, float by1) =>
        x0 <= bx1 && bx0 <= x1 && y0 <= by1 && by0 <= y1;
}
