/*
 * Holds the bounds of a particle setting: the system's setters pass them through Checked, and each
 * birth calls Draw.
 */
namespace Orvalen.Engine;

/// <summary>A constant or a uniform random range, drawn once per particle at its birth.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static ParticleRange Constant(float value) => new(value, value);

    public static implicit operator ParticleRange(float value) => Constant(value);

    /// <summary>
    /// Equal bounds use up no random number, so widening a constant shifts all later draws of a
    /// seeded run.
    /// </summary>
    internal float Draw(ref ParticleRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();

    internal ParticleRange Checked(string name)
    {
        // The negated comparisons also reject NaN.
        if (!(Min >= 0) || !(Max >= 0) || float.IsInfinity(Min) || float.IsInfinity(Max))
            throw new ArgumentOutOfRangeException(name, this, "must be finite and not negative");
        return Min <= Max ? this : new ParticleRange(Max, Min);
    }
}
