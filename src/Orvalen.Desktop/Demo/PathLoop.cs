/*
 * Each frame measures the whole loop, advances a distance along it and turns that distance into a
 * position by walking the legs in order.
 */
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>Moves its object round a closed path at constant speed, for ever.</summary>
public sealed class PathLoop : Component
{
    private float travelled;

    public Vector3[] Points { get; set; } = [];

    /// <summary>Pixels per second.</summary>
    public float Speed { get; set; } = 200f;

    protected internal override void OnUpdate()
    {
        if (Points.Length < 2) return;
        var length = 0f;
        for (var i = 0; i < Points.Length; i++) length += Vector3.Distance(Points[i], Points[(i + 1) % Points.Length]);
        if (length <= 0f) return;
        // Wrapping keeps the distance inside one lap: on a 400-pixel loop, 390 plus a 20-pixel
        // move becomes 10.
        travelled = (travelled + Speed * Host.Time.DeltaTime) % length;
        Transform.Position = PointAt(travelled);
    }

    private Vector3 PointAt(float distance)
    {
        for (var i = 0; i < Points.Length; i++)
        {
            var from = Points[i];
            var to = Points[(i + 1) % Points.Length];
            var step = Vector3.Distance(from, to);
            // The step check skips legs between equal points, which would divide by zero.
            if (distance <= step && step > 0f) return Vector3.Lerp(from, to, distance / step);
            distance -= step;
        }
        // Reached if rounding leaves distance past the last leg.
        return Points[0];
    }
}
