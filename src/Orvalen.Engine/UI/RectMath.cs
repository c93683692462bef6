using System.Numerics;

namespace Orvalen.Engine;

/// <summary>
/// The anchor arithmetic of rect transforms. A parent rect is given in the parent's local space; the result
/// is the child's size and the point its anchored position is measured from (its pivot sits there when the
/// anchored position is zero).
/// </summary>
public static class RectMath
{
    public static Vector2 Size(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        (anchorMax - anchorMin) * parent.Size + sizeDelta;

    public static Vector2 AnchorReference(Rect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        Vector2 min = parent.Min + anchorMin * parent.Size;
        Vector2 max = parent.Min + anchorMax * parent.Size;
        return min + (max - min) * pivot;
    }

    /// <summary>The rect in its own local space: the pivot is the origin.</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The scale of a canvas matching a reference resolution by width.</summary>
    public static float CanvasScale(float screenWidth, float referenceWidth = 1280f) =>
        referenceWidth <= 0 ? 1f : screenWidth / referenceWidth;
}
