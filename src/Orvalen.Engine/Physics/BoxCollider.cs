using System.Numerics;

namespace Orvalen.Engine;

/// <summary>A box in its object's space (centre and size), turned and scaled with the object; ray casts hit it.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public bool Raycast(in Ray ray, out float distance) =>
        RayBox.Intersect(ray, Transform.LocalToWorld, Center, Size, out distance);

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Of(Host).Colliders, this);

    protected internal override void OnDisabled() => RenderWorld.Of(Host).Colliders.Remove(this);

    protected internal override void OnDestroyed() => RenderWorld.Of(Host).Colliders.Remove(this);
}
