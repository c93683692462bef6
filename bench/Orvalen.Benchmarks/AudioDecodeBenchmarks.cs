/*
 * Both encoded inputs are made once in Setup and kept in memory, so the benchmarks time
 * AudioClip.Decode without the synthesis or the file read.
 */
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;

namespace Orvalen.Benchmarks;

/// <summary>Decoding a second of stereo WAV and thirty seconds of stereo Ogg Vorbis.</summary>
[MemoryDiagnoser]
public class AudioDecodeBenchmarks
{
    private byte[] wav = [];
    private byte[] ogg = [];

    [GlobalSetup]
    public void Setup()
    {
        // Two interleaved channels of 44,100 frames give 88,200 samples.
        var samples = new short[44100 * 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Sin(i * 0.05) * 8000);
        wav = WavDecoder.Encode(samples, 2, 44100);
        ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-stereo30.ogg"));
    }

    [Benchmark]
    public int Wav1Second() => AudioClip.Decode("wav", wav).FrameCount;

    [Benchmark]
    public int Ogg30SecondsStereo() => AudioClip.Decode("ogg", ogg).FrameCount;
}
