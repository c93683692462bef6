using System.Net;
using System.Net.Sockets;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn.Net;
using static Orvalen.Tests.Network.WireHarness;

namespace Orvalen.Tests.Network;

public sealed class TransportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each runs under a
    /// ClientContext of its own until Dispose ends the binding.
    /// </summary>
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    // Each case: the server's reads as chunks, then per read the payloads the client delivered.
    public static TheoryData<string, byte[][], string[], string[]> Reads()
    {
        // A server frame is a four-byte big-endian length, the payload and a one-byte terminator.
        // The cuts below rely on that: big[..3] and b[..2] end inside the length itself, a[..5]
        // just after the first payload byte.
        var a = Frame(Text("A"));
        var b = Frame(Text("B"));
        var big = Frame(Text(new string('x', 200)));
        // A payload whose text holds 0x0A, so a read can end on that byte in mid-frame.
        var lf = Frame(Text("x\ny"));
        // IndexOf finds the first 0x0A, which lies before the frame's own terminator, and the
        // added one keeps that byte in the first read. A reader that took a trailing 0x0A for the
        // end of a frame would fail here.
        var lfCut = Array.IndexOf(lf, (byte)0x0A) + 1;
        // The third value has one entry for each chunk: the lines decoded during that read joined
        // by "|", or an empty string when the read completed no frame. An empty fourth value
        // checks nothing about the log.
        return new()
        {
            { "two frames in one read", [[.. a, .. b]], ["text A|text B"], [] },
            {
                "a frame split over three reads",
                [big[..3], big[3..100], big[100..]],
                ["", "", "text " + new string('x', 200)],
                ["GSSocket:Receive Halt! packet write buffer", "GSSocket:got halt!!"]
            },
            { "a read ending in 0x0A mid-frame", [[.. a, .. lf[..lfCut]], lf[lfCut..]], ["text A", "text x\ny"], [] },
            { "a bad terminator drops only that frame", [[.. Frame(Text("bad"), 0x0B), .. b]], ["text B"], ["without its terminator"] },
            { "an empty payload is delivered and then dropped for its missing id", [[0, 0, 0, 0, 0x0A, .. a]], ["text A"], ["payload of 0 bytes"] },
            { "a read that stops just before the terminator", [[.. a, .. b[..^1]], b[^1..]], ["text A", "text B"], [] },
            { "held bytes join frames across reads", [[.. a, .. b[..2]], [.. b[2..], .. a[..5]], a[5..]], ["text A", "text B", "text A"], [] },
            {
                "frames of other lengths after a long one, read after read",
                [[.. big, .. a], [.. b, .. lf, .. big[..9]], [.. big[9..], .. a]],
                ["text " + new string('x', 200) + "|text A", "text B|text x\ny", "text " + new string('x', 200) + "|text A"],
                []
            },
        };
    }

    [Theory]
    [MemberData(nameof(Reads))]
    public void Frames_are_joined_and_split_by_their_lengths(string what, byte[][] chunks, string[] perRead, string[] logs)
    {
        using var log = Logger.Capture();
        using var wire = new WireHarness();
        var server = wire.Connect();
        var seen = new List<string>();
        foreach (var chunk in chunks)
        {
            var before = wire.Codec.Decoded.Count;
            server.SendRaw(chunk);
            // Waiting here before the next send keeps TCP from joining two chunks into one read,
            // and the equal count shows that the chunk was not split either, so the entries of
            // perRead line up with the chunks.
            Assert.Equal(chunk.Length, wire.NextRead());
            seen.Add(string.Join("|", wire.Codec.Decoded.Skip(before)));
        }
        Assert.True(perRead.SequenceEqual(seen), what + ": " + string.Join(" / ", seen));
        foreach (var line in logs)
            Assert.True(log.Contains(line), what + ": no log line " + line);
        Assert.True(wire.Host.Connected, what);
    }

    /// <summary>
    /// The cap is compared with the payload length alone, and a payload equal to it still passes:
    /// the frame here carries 64 payload bytes in 69, is accepted at a cap of 64 and ends the
    /// connection at 63.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(63, false)]
    public void A_frame_over_the_cap_closes_the_connection_and_reports_a_close(int cap, bool delivered)
    {
        using var wire = new WireHarness(new WireSettings { MaxFrameLength = cap });
        var server = wire.Connect();
        wire.Host.EnableCloseAction();
        server.SendRaw(Frame(new byte[64]));
        wire.NextRead();
        if (delivered)
        {
            Assert.True(wire.Host.Connected);
            Assert.Empty(wire.RunMain());
            return;
        }
        Await(server.Ended.ContinueWith(_ => true));
        Assert.False(wire.Host.Connected);
        Assert.Equal(["close Test"], wire.RunMain());
    }

    // Connection life: what is sent, delivered and reported around Init, closes and the cipher.
    public static TheoryData<string> Lives => new()
    {
        "send before init",
        "send after the peer closed",
        "peer close before close reports are on",
        "peer close after close reports are on",
        "local close",
        "second init",
        "refused connect",
        "connect time-out",
        "peer reset",
        "peer close answering our farewell",
    };

    /// <summary>
    /// Each name must match a case label below exactly: the switch has no default, so an unmatched
    /// name would run no assertions.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lives))]
    public void Connection_life_reports_only_what_the_server_did(string what)
    {
        using var log = Logger.Capture();
        using var wire = new WireHarness();
        var hello = wire.Codec.CsHello("hi", 1);
        switch (what)
        {
            case "send before init":
                wire.Host.SendCommand(hello);
                wire.Host.SendCommandWithoutCrypt(hello);
                wire.Host.Close();
                Assert.False(wire.Host.Connected);
                Assert.Empty(wire.RunMain());
                break;
            case "send after the peer closed":
            {
                var server = wire.Connect();
                server.Close();
                Assert.Equal(0, wire.NextRead());
                wire.Host.SendCommand(hello);
                Assert.Empty(server.Received);
                Assert.Empty(wire.RunMain());
                break;
            }
            case "peer close before close reports are on":
                wire.Connect().Close();
                Assert.Equal(0, wire.NextRead());
                Assert.True(log.Contains("GSSocket:Receive Close"));
                Assert.Empty(wire.RunMain());
                break;
            case "peer close after close reports are on":
                var s = wire.Connect();
                wire.Host.EnableCloseAction();
                s.Close();
                Assert.Equal(0, wire.NextRead());
                Assert.Equal(["close Test"], wire.RunMain());
                break;
            case "peer close answering our farewell":
            {
                // A logout's answer is the server's close; it may arrive before our own close is made.
                var server = wire.Connect();
                wire.Host.EnableCloseAction();
                // Must come before server.Close(): a close read without it would be reported, as
                // in the case above.
                wire.Host.ExpectClose();
                server.Close();
                Assert.Equal(0, wire.NextRead());
                Assert.Empty(wire.RunMain());
                break;
            }
            case "local close":
            {
                var server = wire.Connect();
                // Close reports are switched on so that the empty list at the end shows that our
                // own close is not reported, and not merely that reports were off.
                wire.Host.EnableCloseAction();
                wire.Host.Close();
                Await(server.Ended.ContinueWith(_ => true));
                // Once the read loop has stopped, nothing more can be reported.
                Await(wire.Host.Reading);
                Assert.False(wire.Host.Connected);
                Assert.Empty(wire.RunMain());
                break;
            }
            case "second init":
            {
                var first = wire.Connect(0);
                wire.Host.EnableCloseAction();
                wire.Host.SetSession(new string('7', 40));
                var second = wire.Connect(1);
                first.SendRaw(Frame(Text("stale")));
                Await(first.Ended.ContinueWith(_ => true));
                wire.Host.SendCommand(hello);
                wire.ServerFrames.Until(() => second.Received.Count == 1, "the frame on the new connection");
                Assert.Equal(hello, second.Received[0].Payload);
                Assert.Empty(first.Received);
                Assert.Empty(wire.Codec.Decoded);
                Assert.Empty(wire.RunMain());
                break;
            }
            case "refused connect":
            {
                // Bound but never listening: the port stays ours, so no other test's listener can take it, and a
                // connect to it is refused.
                using var bound = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                bound.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                wire.Host.Init("127.0.0.1", ((IPEndPoint)bound.LocalEndPoint!).Port, wire.Codec);
                Assert.False(Await(wire.Host.Connecting));
                Assert.False(wire.Host.Connected);
                Assert.True(log.Contains("Host:SocketError"));
                Assert.Empty(wire.RunMain());
                break;
            }
            case "connect time-out":
                wire.Host.Settings = new WireSettings { ConnectTimeout = TimeSpan.Zero };
                wire.Host.Init(wire.Listener.Host, wire.Listener.Port, wire.Codec);
                Assert.False(Await(wire.Host.Connecting));
                Assert.False(wire.Host.Connected);
                Assert.True(log.Contains("Host:SocketErrorno connection to 127.0.0.1"));
                break;
            case "peer reset":
            {
                // A bare listener with no read pending, so a zero linger makes its close a reset.
                using var raw = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                raw.Start();
                wire.Host.Init("127.0.0.1", ((System.Net.IPEndPoint)raw.LocalEndpoint).Port, wire.Codec);
                using var peer = raw.AcceptSocket();
                Assert.True(Await(wire.Host.Connecting));
                peer.LingerState = new System.Net.Sockets.LingerOption(true, 0);
                peer.Close();
                // The read error is reported before the read loop stops.
                Await(wire.Host.Reading);
                Assert.True(log.Contains("GSSocket:io error"));
                Assert.False(wire.Host.Connected);
                // A read error is reported although EnableCloseAction was not called, and as an
                // error, not a close.
                Assert.Equal(["error 24"], wire.RunMain());
                break;
            }
        }
    }

    [Fact]
    public void The_cipher_covers_payloads_both_ways_once_set_and_never_the_callers_array()
    {
        using var wire = new WireHarness();
        var server = wire.Connect();
        var key = "00112233445566778899aabbccddeeff01234567";
        var hello = wire.Codec.CsHello("hi", 1);
        var copy = (byte[])hello.Clone();

        wire.Host.SendCommand(hello);
        wire.Host.SetSession(key);
        // The first frame may be handled before or after this call, so its Payload could depend on
        // timing; the assertion on it reads the raw Wire bytes instead.
        server.EnableCipher(key);
        wire.Host.SendCommand(hello);
        wire.Host.SendCommandWithoutCrypt(hello);
        wire.ServerFrames.Until(() => server.Received.Count == 3, "three frames");

        Assert.Equal(copy, hello);
        var frames = server.Received;
        // Wire[2..^1] drops the two bytes ahead of the payload and the one behind it, leaving the
        // payload as it travelled. Frame 0 was sent before the key was set and frame 2 bypassed
        // the cipher, so both are plain.
        Assert.Equal(hello, frames[0].Wire[2..^1]);
        Assert.Equal(new StandInCipher(key).Apply(hello), frames[1].Wire[2..^1]);
        Assert.Equal(hello, frames[1].Payload);
        Assert.Equal(hello, frames[2].Wire[2..^1]);

        server.Send(Text("secret"));
        wire.NextRead();
        Assert.Equal(["text secret"], wire.Codec.Decoded);
    }

    [Fact]
    public void What_is_sent_while_the_connect_is_held_goes_out_once_it_is_up_in_order_and_as_sent()
    {
        using var wire = new WireHarness();
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        wire.Host.HoldConnect = () => release.Task;
        var key = "00112233445566778899aabbccddeeff01234567";
        var hello = wire.Codec.CsHello("hi", 1);
        var later = wire.Codec.CsHello("later", 2);

        wire.Host.Init(wire.Listener.Host, wire.Listener.Port, wire.Codec);
        wire.Host.SendCommandWithoutCrypt(hello);
        // Set after Init but before the connection is up, the key must hold for this connection;
        // one set before Init is dropped, as the second-init case shows.
        wire.Host.SetSession(key);
        wire.Host.SendCommand(hello);
        Assert.False(wire.Host.Connected);
        release.SetResult();
        Assert.True(Await(wire.Host.Connecting));
        wire.Host.SendCommand(later);

        var server = Await(wire.Listener.Connection(0));
        // The harness's Connect was not used, so the pulse is hooked up by hand. Frames handled
        // before this line are not lost, because Until checks the count before it first waits.
        server.Handled += _ => wire.ServerFrames.Pulse();
        wire.ServerFrames.Until(() => server.Received.Count == 3, "three frames");
        var cipher = new StandInCipher(key);
        var frames = server.Received;
        Assert.Equal(hello, frames[0].Wire[2..^1]);
        Assert.Equal(cipher.Apply(hello), frames[1].Wire[2..^1]);
        Assert.Equal(cipher.Apply(later), frames[2].Wire[2..^1]);
    }

    [Fact]
    public void A_payload_too_long_for_a_client_frame_is_not_sent()
    {
        using var log = Logger.Capture();
        using var wire = new WireHarness();
        var server = wire.Connect();
        // 65,535 is the largest length two bytes can hold. The oversized payload goes first: only
        // the other one arriving shows that it was dropped and that the connection still works.
        wire.Host.SendCommand(new byte[65_536]);
        wire.Host.SendCommand(new byte[65_535]);
        wire.ServerFrames.Until(() => server.Received.Count == 1, "the largest frame");
        Assert.Equal(65_535, server.Received[0].Payload.Length);
        Assert.True(log.Contains("does not fit a client frame"));
    }

    [Fact]
    public void Two_threads_sending_a_thousand_frames_each_never_interleave()
    {
        using var wire = new WireHarness();
        var server = wire.Connect();
        var key = "0f1e2d3c4b5a69788796a5b4c3d2e1f00f1e2d3c";
        wire.Host.SetSession(key);
        server.EnableCipher(key);
        // Text, level and filler all derive from thread and index, so a mixed-up frame gives
        // itself away: thread 1 at i = 53 sends "1:53:bbb" with level 53. The filler of 0 to 49
        // letters varies the frame length.
        var senders = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 1000; i++)
                wire.Host.SendCommand(wire.Codec.CsHello($"{t}:{i}:" + new string((char)('a' + t), i % 50), i));
        })).ToList();
        senders.ForEach(s => s.Start());
        senders.ForEach(s => s.Join());
        wire.ServerFrames.Until(() => server.Received.Count == 2000, "2000 frames");

        // next[t] is the index expected from thread t. The two threads may alternate in any
        // pattern, but each one's own frames must arrive in the order sent.
        var next = new int[2];
        foreach (var frame in server.Received)
        {
            var r = new ClientMessageReader(frame.Payload);
            var text = r.ReadText();
            var level = r.ReadInt();
            var parts = text.Split(':');
            var t = int.Parse(parts[0]);
            Assert.Equal(next[t], int.Parse(parts[1]));
            Assert.Equal(next[t], level);
            Assert.Equal(new string((char)('a' + t), level % 50), parts[2]);
            next[t]++;
        }
        Assert.Equal([1000, 1000], next);
    }

    [Fact]
    public void A_random_byte_stream_leaves_the_connection_reading_or_closed_with_a_report()
    {
        var rng = new Random(21);
        for (var round = 0; round < 20; round++)
        {
            using var log = Logger.Capture();
            using var wire = new WireHarness(new WireSettings { MaxFrameLength = 4096, MaxInflatedLength = 8192 });
            var server = wire.Connect();
            wire.Host.EnableCloseAction();
            var sent = 0;
            for (var i = 0; i < 30 && wire.Host.Connected; i++)
            {
                var chunk = new byte[rng.Next(1, 300)];
                rng.NextBytes(chunk);
                // Pure noise rarely gets past the length, since four random bytes nearly always
                // exceed the cap of 4096. About one chunk in three therefore starts with a
                // well-formed frame of at most 40 random payload bytes, which can bring noise to
                // the decoders as well.
                if (rng.Next(3) == 0)
                    chunk = [.. Frame(chunk[..Math.Min(chunk.Length, 40)]), .. chunk];
                server.SendRaw(chunk);
                sent++;
                // Must come before Connected is checked again: after a close no further read
                // arrives, and a wait for one would time out.
                wire.NextRead();
            }
            var reports = wire.RunMain();
            if (wire.Host.Connected)
                Assert.Empty(reports);
            else
                Assert.Equal(["close Test"], reports);
            Assert.False(log.Contains("dispatch failed"), "an exception reached the read loop");
            Assert.True(sent > 0);
        }
    }
}
