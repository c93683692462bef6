using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A box in its object's space (centre and size), turned and scaled with the object; ray casts hit it.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    // The inverse of the placement last cast against: a collider that has not moved is not inverted again.
    private Matrix4x4 placed, inverse;
    private bool placedKnown, invertible;

    public bool Raycast(in Ray ray, out float distance)
    {
        var world = Transform.LocalToWorld;
        if (!placedKnown || world != placed)
        {
            invertible = Matrix4x4.Invert(world, out inverse);
            placed = world;
            placedKnown = true;
        }
        if (!invertible)
        {
            distance = 0;
            return false;
        }
        return RayBox.IntersectInverse(ray, inverse, Center, Size, out distance);
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Of(Host).Colliders, this);

    protected internal override void OnDisabled() => RenderWorld.Of(Host).Colliders.Remove(this);

    protected internal override void OnDestroyed() => RenderWorld.Of(Host).Colliders.Remove(this);
}
