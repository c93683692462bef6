namespace Orvalen.Engine;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>On top of every camera, in screen pixels, by sort order.</summary>
    ScreenSpaceOverlay,
    /// <summary>In front of its camera at the plane distance, drawn as one item of that camera.</summary>
    ScreenSpaceCamera,
    /// <summary>Into its own texture, shown as a quad in the scene; takes no pointer events.</summary>
    WorldSpace,
}
