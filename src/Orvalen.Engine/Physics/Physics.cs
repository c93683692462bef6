namespace Orvalen.Engine;

/// <summary>Ray casts against the enabled box colliders of active objects in the current host.</summary>
public static class Physics
{
    /// <summary>The nearest hit; a ray starting inside a box does not hit that box.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        hit = default;
        bool found = false;
        foreach (var c in RenderWorld.Of(GameHost.Current).Colliders)
        {
            if (!c.IsActiveAndEnabled || !Layers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (!c.Raycast(ray, out float d) || d > maxDistance) continue;
            // Colliders are kept in the order they were enabled; ties go to the earliest created.
            if (!found || d < hit.Distance || (d == hit.Distance && c.CreationIndex < hit.Collider.CreationIndex))
            {
                hit = new RaycastHit(c, ray.GetPoint(d), d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit, nearest first; equal distances by collider creation.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in RenderWorld.Of(GameHost.Current).Colliders)
        {
            if (!c.IsActiveAndEnabled || !Layers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (c.Raycast(ray, out float d) && d <= maxDistance) hits.Add(new RaycastHit(c, ray.GetPoint(d), d));
        }
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.CreationIndex.CompareTo(b.Collider.CreationIndex));
        return [.. hits];
    }

    /// <summary>
    /// Every hit, nearest first (equal distances by collider creation), written into <paramref name="results"/>
    /// (cleared first) so a caller casting every frame allocates nothing once the list has grown; returns the count.
    /// </summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in RenderWorld.Of(GameHost.Current).Colliders)
        {
            if (!c.IsActiveAndEnabled || !Layers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (!c.Raycast(ray, out float d) || d > maxDistance) continue;
            var hit = new RaycastHit(c, ray.GetPoint(d), d);
            // Insertion keeps the order without a comparer; a ray meets few colliders.
            int at = results.Count;
            while (at > 0 && Before(hit, results[at - 1])) at--;
            results.Insert(at, hit);
        }
        return results.Count;
    }

    private static bool Before(in RaycastHit a, in RaycastHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.CreationIndex < b.Collider.CreationIndex);
}
