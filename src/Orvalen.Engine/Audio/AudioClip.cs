namespace Orvalen.Engine;

/// <summary>
/// Decoded audio: interleaved signed 16-bit samples. A destroyed clip keeps its description but can no longer
/// be played, which is how a pooled clip goes stale.
/// </summary>
public class AudioClip
{
    private volatile bool destroyed;

    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "mono or stereo only");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.Length % channels != 0)
            throw new ArgumentException("sample count is not a multiple of the channel count", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; set; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    public bool IsDestroyed => destroyed;

    /// <summary>Makes the clip unusable; sources holding it refuse to start.</summary>
    public void Destroy() => destroyed = true;

    /// <summary>Decodes WAV (16-bit PCM, mono or stereo) or Ogg Vorbis bytes, told apart by their signature.</summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length >= 4 && data[0] == 'R' && data[1] == 'I' && data[2] == 'F' && data[3] == 'F')
            return WavDecoder.Decode(name, data);
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S')
            return OggDecoder.Decode(name, data);
        throw new AudioDecodeException("neither a RIFF WAV nor an Ogg stream");
    }

    public override string ToString() => $"AudioClip {Name} {Length:0.###} s {Channels} ch {SampleRate} Hz";
}
