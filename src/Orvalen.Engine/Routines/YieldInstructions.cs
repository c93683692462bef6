namespace Orvalen.Engine;

/// <summary>
/// What a routine may yield. Besides these: <c>null</c> (next frame), a <see cref="Routine"/> or an
/// <see cref="System.Collections.IEnumerator"/> (resume as soon as that nested routine ends) and an
/// <see cref="AsyncOperation"/> (resume in the first phase 4 after it is done). Anything else counts as next frame.
/// Instructions hold no state, so one instance can be yielded again and again.
/// </summary>
public abstract class YieldInstruction
{
}

/// <summary>Resume in phase 4 of the next frame.</summary>
public sealed class WaitForNextFrame : YieldInstruction
{
}

/// <summary>Resume in the first phase 4 at or after the deadline in scaled scene time (and never in the same frame).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Wait for a number of seconds.");
        Seconds = Math.Max(0f, seconds);
    }

    public float Seconds { get; }
}

/// <summary>Resume in the first phase 4 (from the next frame on) where the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Resume in the first phase 4 (from the next frame on) where the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Resume in phase 7, after rendering; never in the phase 7 it was yielded in.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>Shorthands for the instructions.</summary>
public static class Wait
{
    public static WaitForNextFrame NextFrame { get; } = new();

    public static WaitForEndOfFrame EndOfFrame { get; } = new();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> predicate) => new(predicate);

    public static WaitWhile While(Func<bool> predicate) => new(predicate);
}
