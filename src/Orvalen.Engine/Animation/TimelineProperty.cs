namespace Orvalen.Engine;

/// <summary>What a timeline track animates on its target object.</summary>
public enum TimelineProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    CanvasGroupAlpha,
    /// <summary>Stepped: the value of the last key at or before the time.</summary>
    Active,
}
