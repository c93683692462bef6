namespace Orvalen.Engine;

/// <summary>A small seeded generator (xorshift32) so that a system with a fixed seed replays exactly, without allocating.</summary>
internal struct ParticleRandom
{
    private uint state;

    public ParticleRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return state = x;
    }

    /// <summary>In [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>In [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;
}
