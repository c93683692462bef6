namespace Orvalen.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopMode
{
    /// <summary>Every loop replays from the values recorded when the tween first started.</summary>
    Restart,

    /// <summary>Odd loops play backwards, so the value swings between start and end.</summary>
    BackAndForth,
}
