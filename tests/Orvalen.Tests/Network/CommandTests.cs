/*
 * Tests the message layer through TestCodec: the encoders that build client payloads, and
 * ReceiveCommand, which takes a batch of server payloads, picks a decoder by the two-byte id and
 * runs it. ServerMessage builds the incoming bytes. Two records on the codec show the outcome:
 * Decoded holds what the handlers produced, and Log holds the message names and invalid ids. Drops
 * with their reason go to the Logger instead, so tests that check them must start Logger.Capture
 * before receiving.
 */
using System.IO.Compression;
using Orvalen.Engine;
using Orvalen.Network;
using Orvalen.StandIn.Net;

namespace Orvalen.Tests.Network;

public class CommandTests
{
    /// <summary>
    /// Without fields the result is the bare two-byte id, which is how the tests make a message
    /// with an empty body.
    /// </summary>
    private static byte[] Message(int id, Action<ServerMessage>? fields = null)
    {
        var m = new ServerMessage(id);
        fields?.Invoke(m);
        return m.ToArray();
    }

    /// <summary>
    /// Text carries a two-byte big-endian count of UTF-8 bytes, not characters: 300 gives 012c, and
    /// "é" counts as 2. Integer arrays made by EncodeInts carry no count at all, so the receiver
    /// must know their length.
    /// </summary>
    public static TheoryData<string, byte[], string> ClientFields => new()
    {
        { "text of 300 bytes", Command.EncodeText(new string('x', 300))[..2], "012c" },
        { "empty text", Command.EncodeText(""), "0000" },
        { "text in UTF-8", Command.EncodeText("é"), "0002c3a9" },
        { "byte 257 keeps the low bits", Command.EncodeByte(257), "01" },
        { "bool", Command.Combine(Command.EncodeBool(true), Command.EncodeBool(false)), "0100" },
        { "i32 big-endian", Command.EncodeInt(-2), "fffffffe" },
        { "fixed ints, no count", Command.EncodeInts([1, 258]), "0000000100000102" },
        { "combine keeps order", Command.Combine([1], [], [2, 3]), "010203" },
    };

    [Theory]
    [MemberData(nameof(ClientFields))]
    public void Client_fields_encode_as_the_wire_expects(string what, byte[] bytes, string hex)
    {
        Assert.True(hex == Convert.ToHexStringLower(bytes), what);
    }

    [Fact]
    public void A_client_payload_records_its_family_and_name_and_refuses_oversized_text()
    {
        var codec = new TestCodec();
        Assert.Equal("0000" + "0002" + "6869" + "00000007" + "01" + "07", Convert.ToHexStringLower(codec.CsHello("hi", 7)));
        Assert.Equal(["Test:CsHello"], codec.Log);
        Assert.Equal("BaseCommand", codec.ToString());

        // 40,000 characters would fit a two-byte count, but each "é" takes two bytes, and 80,000
        // is over 65,535. The limit therefore has to be checked on the encoded length. The log
        // still holds one entry, so a refused message must not record its name.
        Assert.Throws<WireFormatException>(() => codec.CsHello(new string('é', 40_000), 1));
        Assert.Single(codec.Log);
    }

    /// <summary>
    /// Each row holds a label, the payloads of one batch, the expected Decoded lines and the
    /// expected Log lines. A name is logged before its body is read, which is why a short body or a
    /// throwing handler still leaves "Test:ScText" or "Test:ScThrows" with no decoded line. A
    /// payload shorter than two bytes leaves neither.
    /// </summary>
    public static TheoryData<string, byte[][], string[], string[]> Dispatches => new()
    {
        {
            "ids in order, keep-alive leaves no log line",
            [Message(0, m => m.Text("a")), Message(1), Message(0, m => m.Text("b"))],
            ["text a", "keep-alive", "text b"],
            ["Test:ScText", "Test:ScText"]
        },
        {
            "an id past the table is logged and the next still runs",
            [Message(5), Message(57), Message(0, m => m.Text("after"))],
            ["text after"],
            ["Command:Invalid cmd No5", "Command:Invalid cmd No57", "Test:ScText"]
        },
        {
            "two bytes run the decoder with an empty body, which then comes up short",
            [Message(1), Message(0), Message(0, m => m.Text("ok"))],
            ["keep-alive", "text ok"],
            ["Test:ScText", "Test:ScText"]
        },
        {
            "payloads without a whole id are dropped",
            [[], [0], Message(0, m => m.Text("ok"))],
            ["text ok"],
            ["Test:ScText"]
        },
        {
            "fields: bool 0x02 is true, an empty array",
            [Message(2, m => m.Int(-7).Byte(2).Byte(255).Ints([]))],
            ["numbers -7 True 255 []"],
            ["Test:ScNumbers"]
        },
        {
            "a compressed body",
            [Message(3, m => m.Compressed(b => b.Text("deck").Ints([1, 2, 3])))],
            ["packed deck [1,2,3]"],
            ["Test:ScPacked"]
        },
        {
            "a failing handler drops only its message",
            [Message(4), Message(0, m => m.Text("still"))],
            ["text still"],
            ["Test:ScThrows", "Test:ScText"]
        },
    };

    [Theory]
    [MemberData(nameof(Dispatches))]
    public void Dispatch_runs_each_payload_on_its_own(string what, byte[][] payloads, string[] decoded, string[] log)
    {
        var codec = new TestCodec();
        codec.ReceiveCommand(payloads);
        // SequenceEqual inside Assert.True lets the failure message carry the row's label and the
        // actual lines.
        Assert.True(decoded.SequenceEqual(codec.Decoded), what + ": " + string.Join(" | ", codec.Decoded));
        Assert.True(log.SequenceEqual(codec.Log), what + ": " + string.Join(" | ", codec.Log));
    }

    /// <summary>
    /// Bodies whose counts promise more than they hold. FFFFFFFF is also -1 as a signed integer, so
    /// a reader that compares signed values could let it past a length check.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "text count past the body", Message(0, m => m.Raw([0, 0, 0, 9, 0x61])) },
        { "text count near 4 GiB", Message(0, m => m.Raw([0xff, 0xff, 0xff, 0xff])) },
        { "array count past the body", Message(2, m => m.Int(1).Byte(1).Byte(1).Raw([0, 0, 0, 2, 0, 0, 0, 1])) },
        { "array count near 4 GiB", Message(2, m => m.Int(1).Byte(1).Byte(1).Raw([0xff, 0xff, 0xff, 0xff])) },
        { "i32 cut short", Message(2, m => m.Raw([0, 0, 1])) },
        { "body that does not inflate", Message(3, m => m.Raw([1, 2, 3, 4, 5])) },
        { "inflated body over the cap", Message(3, m => m.Raw(Deflate(new byte[64 * 1024]))) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bodies_that_break_their_counts_or_caps_are_dropped_with_a_log_line(string what, byte[] payload)
    {
        // The cap is half of the 64 KiB that the last row inflates to; its zeros pack into a small
        // payload, so the size on the wire gives no warning.
        var codec = new TestCodec { MaxInflatedLength = 32 * 1024 };
        using var log = Logger.Capture();
        // This counter adds up allocations on the calling thread and does not fall when garbage is
        // collected, so a large buffer made from a false count shows even if it is freed at once.
        // The limit below is 1 MiB.
        var before = GC.GetAllocatedBytesForCurrentThread();
        codec.ReceiveCommand([payload]);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        codec.ReceiveCommand([Message(0, m => m.Text("next"))]);
        Assert.True(codec.Decoded.SequenceEqual(["text next"]), what);
        Assert.True(allocated < 1 << 20, $"{what}: {allocated} bytes allocated before the refusal");
        Assert.True(log.Contains("dropped: WireFormatException"), what);
    }

    [Fact]
    public void A_refusal_counts_its_offset_from_the_body_after_the_command_id()
    {
        var codec = new TestCodec();
        using var log = Logger.Capture();
        // The offset is 4 bytes of integer, two single bytes and the 4-byte count, 10 in all;
        // counting the id would give 12. Two integers need 8 bytes and the body has 4 left.
        codec.ReceiveCommand([Message(2, m => m.Int(1).Byte(1).Byte(1).Raw([0, 0, 0, 2, 0, 0, 0, 1]))]);
        Assert.True(log.Contains("integer array needs 8 bytes at offset 10, 4 left"), "offset within the body");
    }

    [Fact]
    public void Random_and_truncated_payloads_never_escape_the_dispatch()
    {
        // The fixed seed repeats the same 3,000 payloads on every run, so a failure can be
        // reproduced.
        var rng = new Random(8);
        var codec = new TestCodec { MaxInflatedLength = 64 * 1024 };
        var valid = new[]
        {
            Message(0, m => m.Text("abc")),
            Message(2, m => m.Int(5).Byte(1).Byte(9).Ints([4, 5, 6])),
            Message(3, m => m.Compressed(b => b.Text("x").Ints([7]))),
        };
        for (var i = 0; i < 3000; i++)
        {
            byte[] payload;
            // Even rounds send random bytes with the id's high byte cleared, which keeps the id
            // under 256 and reaches the decoders more often. Odd rounds cut a valid message at a
            // random point; Next excludes its upper bound, so the + 1 lets the whole message
            // through too.
            if (i % 2 == 0)
            {
                payload = new byte[rng.Next(0, 40)];
                rng.NextBytes(payload);
                if (payload.Length >= 2)
                    payload[0] = 0;
            }
            else
            {
                var source = valid[rng.Next(valid.Length)];
                payload = source[..rng.Next(0, source.Length + 1)];
            }
            codec.ReceiveCommand([payload]);
        }
        codec.ReceiveCommand([Message(0, m => m.Text("alive"))]);
        // Some random or cut payloads may decode properly, so the check looks at the last line
        // rather than the whole list.
        Assert.Equal("text alive", codec.Decoded[^1]);
    }

    private static byte[] Deflate(byte[] plain)
    {
        using var packed = new MemoryStream();
        // Disposing the compressor writes the end of the zlib stream, so its block has to close
        // before ToArray copies the bytes.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(plain);
        return packed.ToArray();
    }
}
