namespace Orvalen.Engine;

/// <summary>Lists the particle systems of an effect template, so callers can tint or restart them together.</summary>
public sealed class ParticleEffect : Component
{
    public string Kind { get; set; } = "";

    /// <summary>True for effects that loop until stopped; the others end within a second.</summary>
    public bool Looping { get; set; }

    public List<ParticleSystem> Systems { get; set; } = [];
}
