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
            var samples = new List<short>(total > 0 && total < int.MaxValue / 2 ? (int)total * channels : 4096);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (var i = 0; i < read; i++)
                    samples.Add(ToShort(buffer[i]));
            if (samples.Count == 0)
                throw new AudioDecodeException("the Ogg stream holds no audio");
            var frames = samples.Count / channels * channels;
            return new AudioClip(name, [.. samples.GetRange(0, frames)], channels, rate);
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new AudioDecodeException("corrupt Ogg Vorbis stream: " + e.Message, e);
        }
    }

    private static short ToShort(float sample)
    {
        var scaled = sample * 32767f;
        return scaled >= 32767f ? short.MaxValue : scaled <= -32768f ? short.MinValue : (short)scaled;
    }
}
