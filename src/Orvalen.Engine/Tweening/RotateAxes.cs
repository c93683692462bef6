namespace Orvalen.Engine.Tweening;

/// <summary>Which axes an added turn is about.</summary>
public enum RotateAxes
{
    /// <summary>The object's own axes: local rotation × the turn.</summary>
    Own,

    /// <summary>The world's axes: the turn × world rotation.</summary>
    World,
}
