namespace Orvalen.Engine;

/// <summary>
/// A short generated tone standing in for missing sound art. The pitch comes from a stable hash of the name, so
/// different effects sound different and the same name sounds the same in every run.
/// </summary>
public sealed class ToneClip : AudioClip
{
    public const int Rate = 22050;

    public ToneClip(string name, double seconds) : base(name, Generate(name, seconds), 1, Rate)
    {
        Frequency = FrequencyOf(name);
    }

    public double Frequency { get; }

    /// <summary>Two octaves upwards from 220 Hz in semitones, chosen by FNV-1a of the name.</summary>
    public static double FrequencyOf(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name ?? "")
        {
            hash = (hash ^ (byte)c) * 16777619u;
            hash = (hash ^ (byte)(c >> 8)) * 16777619u;
        }
        return 220.0 * Math.Pow(2.0, hash % 24 / 12.0);
    }

    private static short[] Generate(string name, double seconds)
    {
        if (!(seconds > 0) || seconds > 600)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tone lasts more than 0 and at most 600 s");
        var frequency = FrequencyOf(name);
        var count = Math.Max(1, (int)Math.Round(seconds * Rate));
        var ramp = Math.Min(count / 2, Rate / 100);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var envelope = ramp == 0 ? 1.0 : Math.Min(1.0, Math.Min(i, count - 1 - i) / (double)ramp);
            samples[i] = (short)(Math.Sin(2 * Math.PI * frequency * i / Rate) * envelope * 0.4 * short.MaxValue);
        }
        return samples;
    }
}
