namespace Orvalen.Engine.Tweening;

/// <summary>How a turn to Euler angles gets there.</summary>
public enum RotateMode
{
    /// <summary>Each axis turns its shortest way, so (0, r + 720, 0) ends at r after less than half a turn.</summary>
    Fast,

    /// <summary>Each axis turns by the raw difference of the angles, whole turns included.</summary>
    FastBeyond360,
}
