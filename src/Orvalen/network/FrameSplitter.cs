using System.Buffers.Binary;
using Orvalen.Engine;

namespace Orvalen.Network;

/// <summary>
/// Joins and splits server frames ([u32 length][payload][0x0A]) by their length fields, whatever the reads'
/// boundaries. Bytes of an unfinished frame are held and joined in front of the next read.
/// </summary>
internal sealed class FrameSplitter
{
    private const int Header = 4;
    private readonly int maxFrameLength;
    private byte[] held = [];
    private int heldCount;

    public FrameSplitter(int maxFrameLength)
    {
        this.maxFrameLength = maxFrameLength;
    }

    public int HeldCount => heldCount;

    /// <summary>
    /// Adds <paramref name="count"/> read bytes and appends every frame they complete, deciphered, to
    /// <paramref name="payloads"/>. False when a frame announces more than the cap: the stream cannot go on.
    /// </summary>
    public bool Push(byte[] chunk, int count, Func<byte[], byte[]> decipher, List<byte[]> payloads) =>
        Push(chunk, count, (ReadOnlySpan<byte> payload) => decipher(payload.ToArray()), payloads);

    /// <summary>
    /// As <see cref="Push(byte[], int, Func{byte[], byte[]}, List{byte[]})"/>, with a step that makes each
    /// payload's array straight from the read (so deciphering can share the copy's pass).
    /// </summary>
    public bool Push(byte[] chunk, int count, CopyStep decipher, List<byte[]> payloads)
    {
        if (heldCount == 0)
        {
            var used = Walk(chunk.AsSpan(0, count), decipher, payloads, out var ok);
            if (!ok)
                return false;
            Hold(chunk.AsSpan(used, count - used));
            if (heldCount > 0)
                Logger.Write(LogLevel.Log, "GSSocket:Receive Halt! packet write buffer");
            return true;
        }

        var before = payloads.Count;
        Hold(chunk.AsSpan(0, count));
        var consumed = Walk(held.AsSpan(0, heldCount), decipher, payloads, out var fine);
        if (!fine)
            return false;
        if (payloads.Count > before)
            Logger.Write(LogLevel.Log, "GSSocket:got halt!!");
        heldCount -= consumed;
        held.AsSpan(consumed, heldCount).CopyTo(held);
        if (heldCount > 0)
            Logger.Write(LogLevel.Log, "GSSocket:Receive Halt! packet write buffer");
        return true;
    }

    private int Walk(ReadOnlySpan<byte> data, CopyStep decipher, List<byte[]> payloads, out bool ok)
    {
        long offset = 0;
        ok = true;
        while (data.Length - offset >= Header)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(data[(int)offset..]);
            if (length > maxFrameLength)
            {
                Logger.Write(LogLevel.LogFatal, $"GSSocket: server frame of {length} bytes is over the {maxFrameLength}-byte cap");
                ok = false;
                return (int)offset;
            }
            var end = offset + Header + length;
            if (end >= data.Length)
                break;
            if (data[(int)end] == 0x0A)
                payloads.Add(decipher(data.Slice((int)offset + Header, (int)length)));
            else
                Logger.Write(LogLevel.LogRed, $"GSSocket: frame of {length} bytes without its terminator, dropped");
            offset = end + 1;
        }
        return (int)offset;
    }

    private void Hold(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            return;
        var need = heldCount + bytes.Length;
        if (need > held.Length)
        {
            // Grow geometrically; the cap check on the length field bounds what can ever be held.
            var next = new byte[Math.Max(need, Math.Min(Math.Max(held.Length * 2, 256), maxFrameLength + Header + 1 + GSSocket.READ_BUFFER_SIZE))];
            held.AsSpan(0, heldCount).CopyTo(next);
            held = next;
        }
        bytes.CopyTo(held.AsSpan(heldCount));
        heldCount = need;
    }
}
