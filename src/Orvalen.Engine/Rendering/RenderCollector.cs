using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// Gathers one camera's items: opaque ones in arrival order, transparent ones as sortable groups (a
/// camera-space canvas is one group of many items) ordered by sorting layer, sorting order, distance (far
/// first) and creation. Reused from frame to frame without allocating.
/// </summary>
internal sealed class RenderCollector
{
    internal struct Entry
    {
        public int Layer;
        public int Order;
        public float Distance;
        public long Creation;
        public int Start;
        public int Count;
    }

    // A cached delegate: sorting through an IComparer would make a new delegate on every sort.
    private static readonly Comparison<Entry> entryOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Creation.CompareTo(b.Creation);
    };

    public readonly List<DrawItem> Opaque = [];
    public readonly List<DrawItem> Transparent = [];
    public readonly List<Entry> Entries = [];
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public int CullingMask;

    public void Reset(Vector3 position, Vector3 forward, int mask)
    {
        Opaque.Clear();
        Transparent.Clear();
        Entries.Clear();
        CameraPosition = position;
        CameraForward = forward;
        CullingMask = mask;
    }

    public float DistanceTo(Vector3 world) => Vector3.Dot(world - CameraPosition, CameraForward);

    /// <summary>A new opaque item to fill in place.</summary>
    public ref DrawItem NewOpaque() => ref DrawItems.Append(Opaque);

    /// <summary>A new transparent item of its own group, to fill in place.</summary>
    public ref DrawItem NewTransparent(int layer, int order, Vector3 position, long creation)
    {
        Entries.Add(new Entry { Layer = layer, Order = order, Distance = DistanceTo(position), Creation = creation, Start = Transparent.Count, Count = 1 });
        return ref DrawItems.Append(Transparent);
    }

    /// <summary>Starts a group whose items are added to <see cref="Transparent"/> until <see cref="EndGroup"/>.</summary>
    public int BeginGroup() => Transparent.Count;

    public void EndGroup(int start, int layer, int order, float distance, long creation)
    {
        if (Transparent.Count == start) return;
        Entries.Add(new Entry { Layer = layer, Order = order, Distance = distance, Creation = creation, Start = start, Count = Transparent.Count - start });
    }

    public void WriteTo(List<DrawItem> items)
    {
        items.AddRange(Opaque);
        Entries.Sort(entryOrder);
        // Whole groups at once: copying items one by one through the indexer costs two copies each.
        var transparent = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Transparent);
        foreach (var e in Entries) items.AddRange(transparent.Slice(e.Start, e.Count));
    }
}
