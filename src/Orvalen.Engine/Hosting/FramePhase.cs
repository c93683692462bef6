namespace Orvalen.Engine;

/// <summary>The eight phases of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input snapshot (registered handlers first), then work posted from other threads, then lifecycle notices.</summary>
    PlatformEvents = 1,

    /// <summary>Scene loads and unloads requested since the last phase 2, then component starts.</summary>
    SceneOperations = 2,

    /// <summary>Per-frame component hooks.</summary>
    Update = 3,

    /// <summary>Routines whose wait is over.</summary>
    Routines = 4,

    /// <summary>Tweens, then timelines and particles (registered handlers only).</summary>
    Tweens = 5,

    /// <summary>Drawing (registered handlers only; nothing headless).</summary>
    Render = 6,

    /// <summary>Routines waiting for the end of the frame.</summary>
    EndOfFrame = 7,

    /// <summary>Destroyed objects get their last hooks and leave the hierarchy.</summary>
    Cleanup = 8,
}
