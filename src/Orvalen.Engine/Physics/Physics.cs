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
}
