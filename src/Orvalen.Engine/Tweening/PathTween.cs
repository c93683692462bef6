using System.Numerics;

namespace Orvalen.Engine.Tweening;

/// <summary>
/// Moves a position from where it is when the tween starts through the given points in order, at
/// constant speed along the path (a Catmull-Rom curve is measured in <see cref="Resolution"/> pieces per
/// segment). Segments of zero length are skipped, so coinciding points never produce NaN.
/// </summary>
public sealed class PathTween : Tweener
{
    public const int DefaultResolution = 10;

    private readonly Accessor<Vector3> access;
    private readonly Vector3[] waypoints;
    private Vector3[] nodes = [];
    private double[] reach = [];
    private double total;

    public PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration,
        PathMode mode = PathMode.CatmullRom, int resolution = DefaultResolution)
        : this(points, duration, mode, resolution)
    {
        access = new(getter, setter);
        Ready();
    }

    internal PathTween(object owner, Func<object, Vector3> getter, Action<object, Vector3> setter, IReadOnlyList<Vector3> points,
        float duration, PathMode mode, int resolution)
        : this(points, duration, mode, resolution)
    {
        access = new(owner, getter, setter);
        Target = owner;
        Ready();
    }

    private PathTween(IReadOnlyList<Vector3> points, float duration, PathMode mode, int resolution) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "At least one piece per segment.");
        waypoints = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException("Path points must be finite.", nameof(points));
            waypoints[i] = p;
        }
        Mode = mode;
        Resolution = mode == PathMode.Linear ? 1 : resolution;
    }

    public PathMode Mode { get; }

    public int Resolution { get; }

    /// <summary>The path's length, known once the tween has started.</summary>
    public float Length => (float)total;

    private protected override void OnBegin()
    {
        // The path starts where the object is when the tween starts.
        nodes = new Vector3[waypoints.Length + 1];
        nodes[0] = access.Read();
        waypoints.CopyTo(nodes, 1);
        int segments = nodes.Length - 1;
        reach = new double[segments * Resolution + 1];
        var previous = nodes[0];
        for (int j = 1; j < reach.Length; j++)
        {
            var p = PointAt(j / Resolution, (j % Resolution) / (float)Resolution);
            reach[j] = reach[j - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        total = reach[^1];
    }

    private protected override void Apply(float eased, float raw)
    {
        Vector3 p;
        if (eased >= 1f || total <= 0) p = nodes[^1];
        else if (eased <= 0f) p = nodes[0];
        else p = At(eased * total);
        access.Write(p);
    }

    private Vector3 At(double distance)
    {
        int lo = 1, hi = reach.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (reach[mid] < distance) lo = mid + 1;
            else hi = mid;
        }
        // Piece lo runs from reach[lo - 1] to reach[lo]; a piece of zero length is never chosen past its end.
        double span = reach[lo] - reach[lo - 1];
        float u = span > 0 ? (float)((distance - reach[lo - 1]) / span) : 1f;
        int piece = lo - 1;
        float t = (piece % Resolution + u) / Resolution;
        return PointAt(piece / Resolution, t);
    }

    // Point at parameter t of a segment; the curve's ends are extended by mirroring the neighbour point.
    private Vector3 PointAt(int segment, float t)
    {
        if (segment >= nodes.Length - 1) return nodes[^1];
        var p1 = nodes[segment];
        var p2 = nodes[segment + 1];
        if (t >= 1f) return p2;
        if (Mode == PathMode.Linear) return Vector3.Lerp(p1, p2, t);
        var p0 = segment > 0 ? nodes[segment - 1] : 2 * p1 - p2;
        var p3 = segment + 2 < nodes.Length ? nodes[segment + 2] : 2 * p2 - p1;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
