namespace Orvalen.Engine.Backend;

/// <summary>
/// Where small targets sit in shared square pages: shelf packing, left to right in rows, each rectangle in a
/// one-pixel frame that belongs to nobody. A rectangle whose owner is gone is handed out again to a target
/// of the same size, and a page left without a live owner is packed anew; both only once the pages are full.
/// </summary>
internal sealed class TargetPageSpace<TOwner>(int side) where TOwner : class
{
    public sealed class Slot(int page, int x, int y, int w, int h, TOwner owner)
    {
        public readonly int Page = page, X = x, Y = y, W = w, H = h;
        public readonly WeakReference<TOwner> Owner = new(owner);
    }

    private sealed class Shelf
    {
        public readonly List<Slot> Slots = [];
        public int X, Y, Row;
    }

    private readonly List<Shelf> pages = [];
    private readonly Dictionary<(int W, int H), Stack<Slot>> free = [];

    public int Side => side;
    public int PageCount => pages.Count;

    /// <summary>Whether a slot's owner still holds it; a test seam.</summary>
    internal Func<Slot, bool> IsAlive { get; set; } = static slot => slot.Owner.TryGetTarget(out _);

    /// <summary>A rectangle for <paramref name="owner"/>; a new page when nothing else fits.</summary>
    public Slot Place(int w, int h, TOwner owner)
    {
        if (w < 1 || h < 1 || w + 2 > side || h + 2 > side) throw new ArgumentOutOfRangeException(nameof(w), $"{w} x {h} does not fit a page of {side}");
        if (TakeFree(w, h, owner) is { } reused) return reused;
        int? found = FindShelf(w + 2, h + 2);
        if (found is null)
        {
            Sweep();
            if (TakeFree(w, h, owner) is { } freed) return freed;
            found = FindShelf(w + 2, h + 2);
            if (found is null)
            {
                pages.Add(new Shelf());
                found = FindShelf(w + 2, h + 2);
            }
        }
        int page = found!.Value;
        var shelf = pages[page];
        var slot = new Slot(page, shelf.X + 1, shelf.Y + 1, w, h, owner);
        shelf.X += w + 2;
        shelf.Row = Math.Max(shelf.Row, h + 2);
        shelf.Slots.Add(slot);
        return slot;
    }

    /// <summary>Forgets every page (their targets were lost).</summary>
    public void Clear()
    {
        pages.Clear();
        free.Clear();
    }

    private Slot? TakeFree(int w, int h, TOwner owner)
    {
        if (!free.TryGetValue((w, h), out var stack) || !stack.TryPop(out var old)) return null;
        var slot = new Slot(old.Page, old.X, old.Y, w, h, owner);
        pages[old.Page].Slots.Add(slot);
        return slot;
    }

    private int? FindShelf(int w, int h)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (page.X + w > side)
            {
                if (page.Y + page.Row + h > side) continue;
                page.X = 0;
                page.Y += page.Row;
                page.Row = 0;
            }
            if (page.Y + h <= side) return i;
        }
        return null;
    }

    private void Sweep()
    {
        for (int p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            for (int i = page.Slots.Count - 1; i >= 0; i--)
            {
                var slot = page.Slots[i];
                if (IsAlive(slot)) continue;
                page.Slots.RemoveAt(i);
                if (!free.TryGetValue((slot.W, slot.H), out var stack)) free[(slot.W, slot.H)] = stack = new();
                stack.Push(slot);
            }
            if (page.Slots.Count > 0) continue;
            // Nothing left alive on it: the whole page is free again, and none of its old rectangles is handed out.
            foreach (var stack in free.Values)
            {
                var keep = stack.Where(s => s.Page != p).Reverse().ToList();
                stack.Clear();
                foreach (var s in keep) stack.Push(s);
            }
            page.X = page.Y = page.Row = 0;
        }
    }
}
