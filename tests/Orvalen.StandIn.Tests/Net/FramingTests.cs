/*
 * Tests how the listener and its connections cut the byte stream into frames, encipher them and
 * survive bad input. Each test starts a listener whose Echo handler returns every payload, so one
 * exchange exercises both directions. RawClient writes and reads the raw bytes, while the server's
 * connection object gives its record of frames sent and received. Client frames have a two-byte
 * length and server frames a four-byte one, and both end in a terminator byte.
 */
using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Tests.Net;

public class FramingTests
{
    /// <summary>
    /// Bounds each wait, so that a lost frame fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(10);

    private sealed class Echo : IConnectionHandler
    {
        // Sends each payload back, so a test sees both directions.
        public void OnMessage(StandInConnection connection, byte[] payload) => connection.Send([.. payload]);
    }

    // Completes when the connection has handled a payload with this id.
    private static Task HandledId(StandInConnection connection, int id)
    {
        // Continuations run asynchronously so that the waiting test doesn't resume inside the
        // connection's Handled event and hold it up.
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connection.Handled += frame =>
        {
            if (frame.Id == id)
                seen.TrySetResult();
        };
        return seen.Task;
    }

    public static TheoryData<string, byte[][], int, string> ClientStreams()
    {
        // The payload itself contains the terminator value 0x0A, so a reader that looked for the
        // terminator instead of using the length would cut the frame short. The frame is 7 bytes
        // long, and the cuts at 1 and 4 used below fall inside its length and its payload.
        var a = RawClient.Frame([0, 1, 0x0A, 0x0A]);
        var b = RawClient.Frame([0, 2]);
        return new()
        {
            { "two frames in one write", [[.. a, .. b]], 2, "" },
            { "a frame in three writes", [a[..1], a[1..4], a[4..]], 1, "" },
            { "a bad terminator drops that frame only", [[.. RawClient.Frame([0, 9], 0x0B), .. b]], 1, "without its terminator" },
            { "an empty payload is a frame too", [[0, 0, 0x0A, .. b]], 2, "" },
        };
    }

    [Theory]
    [MemberData(nameof(ClientStreams))]
    public async Task Client_frames_are_read_by_their_lengths(string what, byte[][] writes, int frames, string problem)
    {
        using var listener = new StandInListener(() => new Echo());
        using var client = new RawClient(listener.Port);
        var server = RawClient.Accepted(listener, 0);
        var problems = new List<string>();
        server.Problem += problems.Add;
        // Set up before anything is written, so the fence frame can't be handled unseen.
        var fence = HandledId(server, 7);
        long written = 0;
        foreach (var w in writes)
        {
            client.SendRaw(w);
            // The stand-in takes each write off the socket before the next is made, so each is a read of its own.
            written += w.Length;
            await server.ReadAtLeast(written).WaitAsync(patience);
        }
        // A later frame: once it is handled, every earlier byte has been.
        client.SendRaw(RawClient.Frame([0, 7]));
        await fence.WaitAsync(patience);
        // The fence frame is counted as well, hence one more than the case expects.
        Assert.Equal(frames + 1, server.Received.Count);
        Assert.Equal(7, server.Received[^1].Id);
        Assert.True(problem == "" ? problems.Count == 0 : problems.Any(p => p.Contains(problem)), what);
        // The loop includes the fence. The echoes must come back in the order in which the frames
        // were received.
        for (var i = 0; i <= frames; i++)
            Assert.Equal(server.Received[i].Payload, client.Receive());
    }

    [Fact]
    public void The_cipher_switches_on_for_both_directions_and_stays_per_connection()
    {
        var key = "00112233445566778899aabbccddeeff00112233";
        using var listener = new StandInListener(() => new Echo());
        using var first = new RawClient(listener.Port);
        using var second = new RawClient(listener.Port);
        // The clients connect one after the other, and the index follows the order of acceptance.
        var one = RawClient.Accepted(listener, 0);
        var two = RawClient.Accepted(listener, 1);

        // Both ends must switch before the first enciphered message, as neither side announces the
        // change on the wire here.
        one.EnableCipher(key);
        first.UseKey(key);
        first.Send(0, "hello");
        second.SendClear(0, "hello");

        Assert.Equal(RawClient.Payload(0, "hello"), first.Receive());
        Assert.Equal(RawClient.Payload(0, "hello"), second.Receive());
        // Each connection records a payload before its handler answers it, so the echoes mean both are recorded.
        Assert.Single(one.Received);
        Assert.Single(two.Received);
        Assert.True(one.Received[0].Enciphered);
        // Without its two-byte length and its terminator the wire form is the enciphered body,
        // which must differ from the plain payload.
        Assert.NotEqual(one.Received[0].Payload, one.Received[0].Wire[2..^1]);
        Assert.False(two.Received[0].Enciphered);
        Assert.True(one.Sent[0].Enciphered);
        Assert.False(two.Sent[0].Enciphered);
    }

    /// <summary>
    /// The cuts are offsets into the whole frame. The length takes bytes 0 to 3, so a cut at 2
    /// splits it and one at 4 comes right after it.
    /// </summary>
    public static TheoryData<string, int[], string?> ServerSplits() => new()
    {
        { "inside the length", [2], null },
        { "after the length and inside the body", [4, 7], null },
        { "before the terminator, enciphered", [3, 11], "00112233445566778899aabbccddeeff00112233" },
    };

    [Theory]
    [MemberData(nameof(ServerSplits))]
    public void A_server_frame_written_in_parts_reads_as_the_whole_frame(string what, int[] cuts, string? key)
    {
        using var listener = new StandInListener(() => new Echo());
        using var client = new RawClient(listener.Port);
        var server = RawClient.Accepted(listener, 0);
        if (key is not null)
        {
            server.EnableCipher(key);
            client.UseKey(key);
        }
        var payload = RawClient.Payload(0, "split frame");
        var wire = new List<byte>();
        var reads = 0;
        // The client reads what each write put on the wire before the next write is made.
        server.SendInParts(payload, cuts, written =>
        {
            // The callback gets the total written so far, so the difference is the size of the new
            // part: cuts at 4 and 7 give reads of 4 and 3 bytes.
            wire.AddRange(client.ReceiveRaw(written - wire.Count));
            reads++;
        });
        // The frame is 5 bytes longer than its payload, 4 for the length and 1 for the terminator.
        // The part after the last cut has no callback and is read here.
        wire.AddRange(client.ReceiveRaw(payload.Length + 5 - wire.Count));

        Assert.True(cuts.Length == reads, what);
        Assert.Equal(payload, client.Unframe([.. wire]));
        Assert.Equal(payload, Assert.Single(server.Sent).Payload);
        Assert.Equal(key is not null, server.Sent[0].Enciphered);
        // Nothing follows the frame: a later echo is the next thing on the wire.
        client.Send(0, "after");
        Assert.Equal(RawClient.Payload(0, "after"), client.Receive());
    }

    [Fact]
    public void Random_client_bytes_never_take_the_listener_down()
    {
        // The fixed seed makes each run send the same bytes, so a failure can be repeated.
        var rng = new Random(5);
        using var listener = new StandInListener(() => new Echo());
        for (var round = 0; round < 10; round++)
        {
            using var client = new RawClient(listener.Port);
            var junk = new byte[rng.Next(1, 2000)];
            rng.NextBytes(junk);
            client.SendRaw(junk);
        }
        // Each junk client is closed at the end of its round, possibly in the middle of a frame. A
        // new client that gets its echo shows that the listener still accepts and answers.
        using var last = new RawClient(listener.Port);
        last.SendClear(3, 42);
        Assert.Equal(RawClient.Payload(3, 42), last.Receive());
    }
}
