using System.Numerics;

namespace Orvalen.Engine;

/// <summary>One live particle; positions are local or world as the system simulates.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
}
