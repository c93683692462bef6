using Orvalen.Engine.Backend;

namespace Orvalen.Engine.Tests.Draw;

public class TargetPageSpaceTests
{
    private sealed class Owner(string name)
    {
        public override string ToString() => name;
    }

    private static void AssertApart(IReadOnlyList<TargetPageSpace<Owner>.Slot> slots, int side)
    {
        foreach (var s in slots)
            Assert.True(s.X >= 1 && s.Y >= 1 && s.X + s.W + 1 <= side && s.Y + s.H + 1 <= side, $"slot at {s.X},{s.Y} {s.W}x{s.H} leaves the page or its frame");
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
            {
                var (a, b) = (slots[i], slots[j]);
                if (a.Page != b.Page) continue;
                // Frames included: one pixel around each belongs to nobody.
                bool apart = a.X + a.W + 1 <= b.X - 1 || b.X + b.W + 1 <= a.X - 1 || a.Y + a.H + 1 <= b.Y - 1 || b.Y + b.H + 1 <= a.Y - 1;
                Assert.True(apart, $"slots {i} and {j} on page {a.Page} touch");
            }
    }

    [Theory]
    [InlineData(new[] { 130, 170, 120, 30 }, 108)] // card faces and world labels
    [InlineData(new[] { 60, 60, 61, 9, 7, 200, 250, 250 }, 90)]
    [InlineData(new[] { 510, 510 }, 20)]
    public void SlotsNeverShareAPixelAndFillPagesInTurn(int[] sizes, int count)
    {
        var space = new TargetPageSpace<Owner>(1024);
        var owners = new List<Owner>();
        var slots = new List<TargetPageSpace<Owner>.Slot>();
        for (int i = 0; i < count; i++)
        {
            int k = i % (sizes.Length / 2) * 2;
            var owner = new Owner("t" + i);
            owners.Add(owner);
            slots.Add(space.Place(sizes[k], sizes[k + 1], owner));
        }
        AssertApart(slots, 1024);
        Assert.True(space.PageCount >= 1);
        Assert.Equal(Enumerable.Range(0, space.PageCount), slots.Select(s => s.Page).Distinct().Order());
        GC.KeepAlive(owners);
    }

    [Fact]
    public void TooLargeATargetIsRefused()
    {
        var space = new TargetPageSpace<Owner>(64);
        Assert.Throws<ArgumentOutOfRangeException>(() => space.Place(63, 10, new Owner("wide")));
        Assert.Throws<ArgumentOutOfRangeException>(() => space.Place(0, 10, new Owner("empty")));
        Assert.Equal(0, space.PageCount);
    }

    [Fact]
    public void AGoneOwnersSlotGoesToTheNextTargetOfItsSizeOnceThePagesAreFull()
    {
        var gone = new HashSet<Owner>();
        var space = new TargetPageSpace<Owner>(64) { IsAlive = s => s.Owner.TryGetTarget(out var o) && !gone.Contains(o) };
        var owners = Enumerable.Range(0, 4).Select(i => new Owner("o" + i)).ToList();
        // 30 x 30 in a frame is 32: four fill a 64-pixel page.
        var slots = owners.Select(o => space.Place(30, 30, o)).ToList();
        Assert.Equal(1, space.PageCount);

        gone.Add(owners[2]);
        var next = space.Place(30, 30, new Owner("next"));
        Assert.Equal(1, space.PageCount);
        Assert.Equal((slots[2].Page, slots[2].X, slots[2].Y), (next.Page, next.X, next.Y));

        // A different size does not fit the freed rectangle: a new page.
        gone.Add(owners[3]);
        var other = space.Place(20, 20, new Owner("other"));
        Assert.Equal(2, space.PageCount);
        Assert.Equal(1, other.Page);
        AssertApart([slots[0], slots[1], next, other], 64);
    }

    [Fact]
    public void APageWithoutLiveOwnersIsPackedAnewAndItsOldSlotsAreNotHandedOut()
    {
        var gone = new HashSet<Owner>();
        var space = new TargetPageSpace<Owner>(64) { IsAlive = s => s.Owner.TryGetTarget(out var o) && !gone.Contains(o) };
        var live = new Dictionary<Owner, TargetPageSpace<Owner>.Slot>();
        Owner Put(string name, int w, int h)
        {
            var o = new Owner(name);
            live[o] = space.Place(w, h, o);
            return o;
        }
        void Kill(Owner o)
        {
            gone.Add(o);
            live.Remove(o);
        }
        // Two full pages of three: a 30 x 30, a 28 x 30 beside it, a 60 x 28 below.
        var a0 = Put("a0", 30, 30);
        var g = Put("g", 28, 30);
        var c0 = Put("c0", 60, 28);
        var a2 = Put("a2", 30, 30);
        Put("h", 28, 30);
        Put("d", 60, 28);
        Assert.Equal(2, space.PageCount);

        // A 30 x 30 of each page goes; the next placement frees both rectangles (page 0's below page 1's).
        Kill(a0);
        Kill(a2);
        Put("e", 40, 40);
        Assert.Equal(3, space.PageCount);
        // The rest of page 0 goes: it is packed anew from its corner for a large target...
        Kill(g);
        Kill(c0);
        var f = Put("f", 60, 50);
        Assert.Equal((0, 1, 1), (live[f].Page, live[f].X, live[f].Y));
        // ...and its old 30 x 30 rectangle, under it now, is not handed out again.
        Put("again 1", 30, 30);
        Put("again 2", 30, 30);
        AssertApart(live.Values.ToList(), 64);
    }
}
