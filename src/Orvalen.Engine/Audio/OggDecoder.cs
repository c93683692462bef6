/*
 * Decodes a whole Ogg Vorbis byte array into one AudioClip. Decode pulls blocks of interleaved
 * floats until the reader returns none, Convert scales each block into a growing 16-bit array, and
 * the array is then cut to the count read. Failures inside the decoding leave as
 * AudioDecodeException.
 */
using NVorbis;

namespace Orvalen.Engine;

/// <summary>Ogg Vorbis through NVorbis (which MonoGame brings), decoded whole into 16-bit samples.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(string name, byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 2)
                throw new AudioDecodeException($"{channels} channels; only mono and stereo are read");
            if (rate <= 0)
                throw new AudioDecodeException($"sample rate {rate}");
            var total = reader.TotalSamples;
            // The reported length only sizes the first array; the loop decides what is kept. The
            // upper bound keeps total * channels within int range for stereo.
            var samples = new short[total is > 0 and < int.MaxValue / 4 ? total * channels : 64 * 1024];
            var buffer = new float[4096 * channels];
            var count = 0;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (count + read > samples.Length)
                    Array.Resize(ref samples, Math.Max(samples.Length * 2, count + read));
                Convert(buffer.AsSpan(0, read), samples.AsSpan(count));
                count += read;
            }
            // Drops a trailing partial frame: 5 stereo samples become 4.
            count = count / channels * channels;
            if (count == 0)
                throw new AudioDecodeException("the Ogg stream holds no audio");
            if (count != samples.Length)
                Array.Resize(ref samples, count);
            return new AudioClip(name, samples, channels, rate);
        }
        catch (AudioDecodeException)
        {
            // Rethrown as is, so the catch below does not relabel it as a corrupt stream.
            throw;
        }
        catch (Exception e)
        {
            throw new AudioDecodeException("corrupt Ogg Vorbis stream: " + e.Message, e);
        }
    }

    private static void Convert(ReadOnlySpan<float> from, Span<short> to)
    {
        // Decoded peaks can pass 1.0: 1.2 scales to about 39320 and is held at 32767 instead of
        // wrapping negative.
        for (var i = 0; i < from.Length; i++)
            to[i] = (short)Math.Clamp(from[i] * 32767f, -32768f, 32767f);
    }
}
