using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvalen.Engine;

/// <summary>One corner of a camera-facing particle quad: position, straight-alpha RGBA colour, texture coordinate.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ParticleVertex
{
    public Vector3 Position;
    public Vector4 Color;
    public Vector2 Uv;
}
