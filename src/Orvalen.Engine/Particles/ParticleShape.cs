namespace Orvalen.Engine;

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>At the origin, flying in a random direction.</summary>
    Point,

    /// <summary>Inside a sphere of the radius, flying outwards.</summary>
    Sphere,

    /// <summary>Inside a disc of the radius in the local XY plane, flying outwards in that plane.</summary>
    Circle,

    /// <summary>From a disc of the radius in the local XZ plane, flying up (local +Y) within the cone angle.</summary>
    Cone,
}
