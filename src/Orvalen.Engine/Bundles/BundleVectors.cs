/*
 * Turns vectors into number arrays for the manifest and back. Reading back accepts an array only
 * if its length matches exactly, so null, shorter or longer arrays give the caller's fallback
 * instead of an exception.
 */
using System.Numerics;

namespace Orvalen.Engine;

/// <summary>Vectors and colours as the manifest writes them: plain number arrays.</summary>
internal static class BundleVectors
{
    public static float[] ToArray(Vector2 v) => [v.X, v.Y];
    public static float[] ToArray(Vector3 v) => [v.X, v.Y, v.Z];
    public static float[] ToArray(Vector4 v) => [v.X, v.Y, v.Z, v.W];

    public static Vector2 Vector2(float[]? a, Vector2 fallback) => a is { Length: 2 } ? new(a[0], a[1]) : fallback;
    public static Vector3 Vector3(float[]? a, Vector3 fallback) => a is { Length: 3 } ? new(a[0], a[1], a[2]) : fallback;
    public static Vector4 Vector4(float[]? a, Vector4 fallback) => a is { Length: 4 } ? new(a[0], a[1], a[2], a[3]) : fallback;
}
