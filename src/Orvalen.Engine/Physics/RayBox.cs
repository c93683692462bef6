using System.Numerics;

namespace Orvalen.Engine;

/// <summary>Ray against a box given in its own space and placed by a world matrix (rotation and non-uniform scale allowed).</summary>
public static class RayBox
{
    /// <summary>
    /// The distance along the ray to the box's surface, or false when the ray misses it, starts inside it
    /// or the placement cannot be inverted (a zero scale).
    /// </summary>
    public static bool Intersect(in Ray ray, in Matrix4x4 world, Vector3 center, Vector3 size, out float distance)
    {
        distance = 0;
        return Matrix4x4.Invert(world, out Matrix4x4 inv) && IntersectInverse(ray, inv, center, size, out distance);
    }

    /// <summary>The same with the placement's inverse given (world to box space).</summary>
    public static bool IntersectInverse(in Ray ray, in Matrix4x4 inv, Vector3 center, Vector3 size, out float distance)
    {
        distance = 0;
        // An affine map keeps the line parameter, so t measured in box space is the world distance.
        Vector3 o = Vector3.Transform(ray.Origin, inv) - center;
        Vector3 d = Vector3.TransformNormal(ray.Direction, inv);
        Vector3 half = Vector3.Abs(size) * 0.5f;

        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = half[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMin < 0) return false; // behind, or starting inside
        distance = tMin;
        return true;
    }
}
