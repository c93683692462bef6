namespace Orvalen.Engine;

/// <summary>A monotonic clock in seconds from an arbitrary origin; the frame clock reads it once per frame.</summary>
public interface IClock
{
    double Seconds { get; }
}
