/*
 * Synthesises sounds in memory from formulas and seeded noise. StandInBundles calls Tune and
 * Effect, which fill a buffer of float samples and pass it to Wav for the header and 16-bit
 * conversion. Tonal voices are mixed into the buffer by Add, while Swish and Rumble write filtered
 * noise straight into it. Random choices are seeded from the name, so a name keeps its sound from
 * run to run.
 */
using System.Buffers.Binary;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// Short generated sounds as 16-bit mono WAV: a looping four-bar phrase per tune (its notes picked from the
/// tune's name in a pentatonic scale) and an effect per kind of effect name (beeps, clicks, card swishes,
/// dice rattles, fanfares, zaps, rumbles).
/// </summary>
internal static class Tones
{
    /// <summary>
    /// Buffer lengths, voice timing and the header share this rate, so pitch and duration hold if
    /// it changes; the noise filters work per sample and would sound different.
    /// </summary>
    public const int Rate = 22050;

    private static readonly double[] pentatonic = [0, 2, 4, 7, 9, 12, 14, 16];

    public static byte[] Tune(string name, double seconds = 3.2)
    {
        // The root is drawn first, then one pitch per note, so an added or moved draw changes the
        // tunes. Cached bundles keep the old sound until StandInBundles.GeneratorVersion is
        // raised.
        var random = new Random((int)Placeholders.Fnv1a(name));
        double root = 196 * Math.Pow(2, random.Next(0, 7) / 12.0);
        int notes = 8;
        double step = seconds / notes;
        var samples = new float[(int)(seconds * Rate)];
        for (int n = 0; n < notes; n++)
        {
            double f = root * Math.Pow(2, pentatonic[random.Next(pentatonic.Length)] / 12.0);
            Add(samples, n * step, step * 0.95, t => 0.22 * Math.Sin(2 * Math.PI * f * t) + 0.08 * Math.Sin(4 * Math.PI * f * t), 0.01, 0.25);
            // This bass is at half the root's frequency, an octave below. With the default length
            // the last one runs from 2.4 to 3.16 s, so the loop point falls in silence.
            if (n % 2 == 0) Add(samples, n * step, step * 1.9, t => 0.12 * Math.Sin(Math.PI * root * t), 0.05, 0.5);
        }
        return Wav(samples);
    }

    /// <summary>
    /// The tests are case-sensitive, so the name must keep its table spelling: "Beep2" gives 1100
    /// Hz, while "beep2" would reach the random pitch at the end.
    /// </summary>
    public static byte[] Effect(string name)
    {
        var random = new Random((int)Placeholders.Fnv1a(name));
        float[] s;
        if (name.StartsWith("Beep", StringComparison.Ordinal)) s = Beep(880 + 110 * Digit(name));
        else if (name.StartsWith("Button", StringComparison.Ordinal) || name.StartsWith("Select", StringComparison.Ordinal)) s = Chirp(660 + 60 * Digit(name), 990 + 60 * Digit(name), 0.09);
        else if (name.StartsWith("Card", StringComparison.Ordinal)) s = Swish(random, name.Contains("Short", StringComparison.Ordinal) ? 0.08 : 0.18);
        else if (name == "Dice") s = Rattle(random);
        else if (name.StartsWith("ResultWin", StringComparison.Ordinal) || name == "HighLowWin" || name == "Growth" || name == "Unlock") s = Arpeggio(523.25, 1);
        else if (name.StartsWith("ResultLose", StringComparison.Ordinal) || name == "HighLowLose") s = Arpeggio(392, -1);
        else if (name.StartsWith("Shooting", StringComparison.Ordinal)) s = Chirp(1400, 300, 0.22);
        else if (name is "PointUp" or "Power" or "ChangePhase" or "Popup") s = Chirp(440, 880, 0.18);
        else if (name == "PointDown") s = Chirp(660, 330, 0.18);
        else if (name is "Quake" or "Slash") s = Rumble(random, name == "Slash" ? 0.2 : 0.6);
        else s = Beep(300 + random.Next(600));
        return Wav(s);
    }

    private static int Digit(string name) => name.Length > 0 && char.IsDigit(name[^1]) ? name[^1] - '0' : 0;

    private static float[] Beep(double f)
    {
        var s = new float[(int)(0.14 * Rate)];
        Add(s, 0, 0.14, t => 0.35 * Math.Sign(Math.Sin(2 * Math.PI * f * t)) * 0.6, 0.005, 0.05);
        return s;
    }

    private static float[] Chirp(double from, double to, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        // The phase is the integral of a linearly moving frequency, hence the 2 in the divisor;
        // without it a 440 to 880 Hz sweep would end at 1320.
        Add(s, 0, seconds, t => 0.35 * Math.Sin(2 * Math.PI * (from * t + (to - from) * t * t / (2 * seconds))), 0.005, seconds / 3);
        return s;
    }

    private static float[] Swish(Random random, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Moving 35% of the way to each new random value smooths the noise; the half sine
            // below fades it in and out.
            low += (random.NextDouble() * 2 - 1 - low) * 0.35;
            double t = (double)i / s.Length;
            s[i] = (float)(low * 0.5 * Math.Sin(Math.PI * t));
        }
        return s;
    }

    private static float[] Rattle(Random random)
    {
        var s = new float[(int)(0.5 * Rate)];
        for (int k = 0; k < 7; k++)
        {
            // Starts are at least 0.04 s apart and a click lasts 0.03 s, so none overlap; the last
            // ends by 0.41 s.
            double at = k * 0.06 + random.NextDouble() * 0.02, f = 1800 + random.Next(900);
            Add(s, at, 0.03, t => 0.4 * Math.Sin(2 * Math.PI * f * t), 0.001, 0.02);
        }
        return s;
    }

    private static float[] Arpeggio(double root, int direction)
    {
        // Semitones from the root: a rising major chord, or a falling minor one ending a fourth
        // below the root.
        double[] steps = direction > 0 ? [0, 4, 7, 12] : [7, 3, 0, -5];
        var s = new float[(int)(0.8 * Rate)];
        for (int k = 0; k < steps.Length; k++)
        {
            double f = root * Math.Pow(2, steps[k] / 12.0);
            Add(s, k * 0.15, k == steps.Length - 1 ? 0.35 : 0.16, t => 0.3 * Math.Sin(2 * Math.PI * f * t), 0.005, 0.08);
        }
        return s;
    }

    private static float[] Rumble(Random random, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // The small factor leaves only slow, weak swings, hence the gain of 2.5 below.
            low += (random.NextDouble() * 2 - 1 - low) * 0.05;
            s[i] = (float)(low * 2.5 * (1 - (double)i / s.Length));
        }
        return s;
    }

    /// <summary>Adds a voice from <paramref name="start"/> for <paramref name="length"/> seconds with linear attack and release.</summary>
    private static void Add(float[] samples, double start, double length, Func<double, double> voice, double attack, double release)
    {
        int from = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count && from + i < samples.Length; i++)
        {
            double t = (double)i / Rate;
            // With length 0.38, attack 0.01 and release 0.25, the level holds from 0.01 to 0.13 s,
            // then falls to zero. The attack must be above zero because t starts at 0.
            double envelope = Math.Min(1, Math.Min(t / attack, (length - t) / release));
            samples[from + i] += (float)(voice(t) * Math.Max(0, envelope));
        }
    }

    public static byte[] Wav(float[] samples)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        // Mixed voices can exceed 1, so samples are clamped before the cast to keep them within 16
        // bits.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
