/*
 * Reads and writes 16-bit PCM WAV bytes. Decode walks the RIFF chunks in file order, takes
 * channels and rate from the format chunk and returns at the first data chunk, so the format must
 * come before the data. Chunks of other kinds are stepped over, and input it cannot read throws
 * AudioDecodeException. Encode writes a plain 44-byte header followed by the samples, a layout
 * Decode reads back for mono and stereo.
 */
using System.Buffers.Binary;

namespace Orvalen.Engine;

/// <summary>RIFF WAVE with 16-bit PCM samples (plain or extensible format tag), mono or stereo, any rate.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
            throw new AudioDecodeException("not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var position = 12;
        while (position + 8 <= data.Length)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 4)..]);
            var body = position + 8;
            // The loop condition keeps data.Length - body at zero or more. Comparing unsigned
            // catches sizes above int.MaxValue before the cast to int below.
            if (size > (uint)(data.Length - body))
            {
                // Only a data chunk after the format may claim more bytes than remain; it is cut
                // to what is there, so a truncated recording still plays.
                if (!id.SequenceEqual("data"u8) || !haveFormat)
                    throw new AudioDecodeException($"chunk \"{Ascii(id)}\" runs past the end of the file");
                size = (uint)(data.Length - body);
            }
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16)
                    throw new AudioDecodeException("format chunk too short");
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // An extensible header carries the actual format tag in the first two bytes of its
                // sub-format field, at offset 24. A chunk too short for it keeps the extensible
                // tag and is refused next.
                if (tag == FormatExtensible && chunk.Length >= 26)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                if (tag != FormatPcm)
                    throw new AudioDecodeException($"format tag {tag} is not PCM");
                if (bits != 16)
                    throw new AudioDecodeException($"{bits}-bit samples; only 16-bit PCM is read");
                if (channels is < 1 or > 2)
                    throw new AudioDecodeException($"{channels} channels; only mono and stereo are read");
                if (rate <= 0)
                    throw new AudioDecodeException($"sample rate {rate}");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    throw new AudioDecodeException("data chunk before the format chunk");
                var frameBytes = 2 * channels;
                // Dividing before multiplying drops an incomplete last frame: 10 stereo bytes give
                // 10 / 4 = 2 frames, so 4 samples.
                var samples = new short[chunk.Length / frameBytes * channels];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(2 * i)..]);
                return new AudioClip(name, samples, channels, rate);
            }
            // RIFF pads odd-sized chunks to an even length: a 5-byte body at 20 puts the next
            // header at 26. Without the pad byte, later ids would be misread.
            position = body + (int)size + (int)(size & 1);
        }
        throw new AudioDecodeException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static string Ascii(ReadOnlySpan<byte> id)
    {
        // The id comes from the file, so bytes outside printable ASCII become '?' in the error
        // message.
        Span<char> chars = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++)
            chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>Writes 16-bit PCM WAV bytes (tests, tools and the tone generator use it).</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int rate)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte prefix: two samples make 48 bytes, written as
        // 40.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], (short)FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second: 22050 Hz mono gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], samples[i]);
        return bytes;
    }
}
