/*
 * Feeds byte arrays to AudioClip.Decode and checks the clip or the error that comes back, then
 * checks the generated ToneClip. WAV input is built by hand in Wav(), so that single header fields
 * can be made wrong, while Ogg input comes from a fixture file. Unreadable input of either kind
 * must end in AudioDecodeException with a message.
 */
using System.Buffers.Binary;

namespace Orvalen.Engine.Tests.Audio;

public sealed class AudioDecodeTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>A canonical 44-byte-header WAV with the given format fields and sample bytes.</summary>
    internal static byte[] Wav(ushort tag, int channels, int rate, int bits, byte[] data)
    {
        var bytes = new byte[44 + data.Length];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes of its own tag and length field: with 4 data bytes
        // the array is 48 long and the field says 40.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        // A plain PCM format chunk has 16 bytes, the six fields written next; the data chunk
        // therefore begins at 20 + 16 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], tag);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo at 16 bits gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data.Length);
        data.CopyTo(s[44..]);
        return bytes;
    }

    [Theory]
    [InlineData(1, 8000, 8000, 1.0)]
    [InlineData(2, 44100, 22050, 0.5)]
    [InlineData(1, 11025, 0, 0.0)]
    public void Pcm16_wav_gives_channels_rate_and_length(int channels, int rate, int frames, double seconds)
    {
        // Two bytes per sample, so 22050 stereo frames need 88200 bytes and last 22050 / 44100 =
        // 0.5 s. The row with no frames shows that an empty data chunk is a valid clip of length
        // 0.
        var clip = AudioClip.Decode("w", Wav(1, channels, rate, 16, new byte[frames * channels * 2]));

        Assert.Equal("w", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 6);
    }

    [Fact]
    public void Wav_samples_are_read_little_endian_and_interleaved()
    {
        // The low byte comes first: 01 00 is 1, FF FF is -1, 00 80 is -32768 and FF 7F is 32767.
        // Those are two stereo frames, left in file order with both ends of the range intact.
        var clip = AudioClip.Decode("w", Wav(1, 2, 8000, 16, [0x01, 0x00, 0xFF, 0xFF, 0x00, 0x80, 0xFF, 0x7F]));

        Assert.Equal(new short[] { 1, -1, short.MinValue, short.MaxValue }, clip.Samples);
    }

    [Fact]
    public void Wav_written_by_the_encoder_reads_back()
    {
        // Two of the values don't fit in one byte and two are negative, so a swapped byte order or
        // a lost sign would show.
        short[] samples = [5, -7, 300, -300];

        var clip = AudioClip.Decode("w", WavDecoder.Encode(samples, 2, 22050));

        Assert.Equal(samples, clip.Samples);
        Assert.Equal(2, clip.Channels);
    }

    /// <summary>
    /// Most WAV rows break one thing in an otherwise well-formed file. Cutting at 36 ends just
    /// before the data chunk, and cutting at 20 ends before the format fields. The text names the
    /// row and is also passed as the clip's name.
    /// </summary>
    public static TheoryData<string, byte[]> Bad => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, new byte[10]) },
        { "24-bit", Wav(1, 1, 8000, 24, new byte[12]) },
        { "float", Wav(3, 1, 8000, 32, new byte[16]) },
        { "three channels", Wav(1, 3, 8000, 16, new byte[12]) },
        { "zero rate", Wav(1, 1, 0, 16, new byte[4]) },
        { "no data chunk", Wav(1, 1, 8000, 16, [])[..36] },
        { "cut header", Wav(1, 1, 8000, 16, new byte[4])[..20] },
        { "not WAVE", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI "u8] },
        { "unknown bytes", [1, 2, 3, 4, 5, 6] },
        { "empty", [] },
        { "corrupt Ogg", CorruptOgg() },
        { "Ogg signature only", [.. "OggS"u8, 0, 0, 0] },
    };

    private static byte[] CorruptOgg()
    {
        var bytes = Fixture("tone-mono.ogg");
        // The first 40 bytes stay as they were, so the data still begins with the Ogg signature
        // and fails inside the Ogg decoder, not as an unknown format. XOR with a non-zero mask
        // changes each byte it touches.
        for (var i = 40; i < bytes.Length; i += 3)
            bytes[i] ^= 0x5A;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Bad))]
    public void Unreadable_audio_throws_AudioDecodeException_with_a_reason(string what, byte[] data)
    {
        // Assert.Throws accepts this exact type only, so an exception leaking from a decoding
        // library or from an array bound would fail the row.
        var e = Assert.Throws<AudioDecodeException>(() => AudioClip.Decode(what, data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_its_channels_rate_and_length()
    {
        var clip = AudioClip.Decode("o", Fixture("tone-mono.ogg"));

        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.24, 0.26);
        // Proves that sound was decoded and not silence of the right length. The cast to int
        // matters because Math.Abs throws for short.MinValue.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 4000);
    }

    [Fact]
    public void Tone_pitch_is_stable_per_name_and_tells_names_apart()
    {
        var names = new[] { "SE/Button1", "SE/Dice", "SE/Slash", "SE/Quake", "BGM/ovbgm1" };

        var pitches = names.Select(ToneClip.FrequencyOf).ToArray();

        Assert.Equal(pitches, names.Select(n => new ToneClip(n, 0.1).Frequency));
        // Pitches are derived from names and squeezed into 220 to 880, so two names may coincide;
        // one clash among the five is allowed.
        Assert.True(pitches.Distinct().Count() >= 4);
        Assert.All(pitches, p => Assert.InRange(p, 220, 880));
    }

    [Fact]
    public void Tone_lasts_the_asked_time()
    {
        var clip = new ToneClip("x", 0.5);

        Assert.Equal(0.5, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        // A length of zero is refused with an exception and doesn't give an empty clip, unlike a
        // WAV with no samples.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ToneClip("x", 0));
    }
}
