using System.Numerics;

namespace Orvalen.Shell;

/// <summary>The pointer state handed to touch targets; the dispatcher keeps one and passes it to every call.</summary>
public sealed class GestureInfo
{
    /// <summary>Pointer position in screen pixels from the bottom left (z 0).</summary>
    public Vector3 ScreenPosition { get; set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector3 DeltaPosition { get; set; }

    public bool IsDown { get; set; }

    public bool IsUp { get; set; }

    public bool IsDrag { get; set; }

    /// <summary>Seconds covered by the kept trace.</summary>
    public double DeltaTime { get; set; }

    /// <summary>Newest kept trace position minus the oldest.</summary>
    public Vector3 DragDistance { get; set; }
}
