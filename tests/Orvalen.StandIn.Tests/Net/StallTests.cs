using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Tests.Net;

public class StallTests
{
    /// <summary>
    /// Real time, not the manual clock: it only limits how long a failing test can hang.
    /// </summary>
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(10);

    private sealed class Echo : IConnectionHandler
    {
        /// <summary>
        /// The payload is spread into a new collection, so the received array itself is not what
        /// gets sent.
        /// </summary>
        public void OnMessage(StandInConnection connection, byte[] payload) => connection.Send([.. payload]);
    }

    /// <summary>
    /// This frame is 18 bytes and the second 13, so the cuts in Stalls fall at 0, 1, 2, 9, 17 and
    /// 22. The last leaves the second frame with its length and two payload bytes.
    /// </summary>
    private static readonly byte[] first = RawClient.Frame(RawClient.Payload(1, "first frame"));
    private static readonly byte[] second = RawClient.Frame(RawClient.Payload(2, "second"));

    // Where the client stops writing in the stream First + Second.
    public static TheoryData<string, int> Stalls() => new()
    {
        { "nothing sent", 0 },
        { "one length byte", 1 },
        { "the length only", 2 },
        { "half the body", 9 },
        { "all but the terminator", first.Length - 1 },
        { "a whole frame, then half the next", first.Length + 4 },
    };

    // Writes the bytes and returns once the stand-in has taken them off the socket.
    private static async Task Write(RawClient client, StandInConnection server, byte[] bytes, long before = 0)
    {
        if (bytes.Length == 0)
            return;
        client.SendRaw(bytes);
        await server.ReadAtLeast(before + bytes.Length).WaitAsync(patience);
    }

    /// <summary>
    /// Each cut is played on two connections to one listener: the first resumes a tick early and
    /// lives, the second never resumes and is closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_stalled_connection_is_dropped_at_the_bound_and_not_before(string what, int cut)
    {
        var clock = new ManualClock();
        using var listener = new StandInListener(() => new Echo()) { Clock = clock };
        var bound = listener.StallBound;
        byte[] stream = [.. first, .. second];
        var firstDone = cut >= first.Length;

        // The rest comes a tick before the bound: the connection carries on.
        using (var client = new RawClient(listener.Port))
        {
            var server = RawClient.Accepted(listener, 0);
            await Write(client, server, stream[..cut]);
            // Ranges 2..^1 strip the length and the terminator, leaving the payload the echo
            // returns. Reading it here also shows that the first frame is finished before the
            // clock moves.
            if (firstDone)
                Assert.Equal(first[2..^1], client.Receive());
            clock.Advance(bound - TimeSpan.FromTicks(1));
            client.SendRaw(stream[cut..]);
            if (!firstDone)
                Assert.Equal(first[2..^1], client.Receive());
            // Both frames must be answered before the long jump below, or the clock would pass the
            // bound in the middle of a frame.
            Assert.Equal(second[2..^1], client.Receive());
            // Between whole frames a client may idle as long as it likes (the real one waits for its user),
            // and a frame begun after that has the whole bound from its own start.
            clock.Advance(bound * 10);
            // The connection has already read the 31 bytes of the stream, so this waits for a
            // total of 36. Five bytes are the length and three of the payload, which starts a new
            // frame at the present clock time.
            await Write(client, server, first[..5], stream.Length);
            clock.Advance(bound - TimeSpan.FromTicks(1));
            client.SendRaw(first[5..]);
            Assert.True(first[2..^1].SequenceEqual(client.Receive()), what);
        }

        // The same start, and the bound passes: the stand-in says why and closes.
        using (var client = new RawClient(listener.Port))
        {
            var server = RawClient.Accepted(listener, 1);
            var problems = new List<string>();
            // Subscribed before the clock moves, so the message raised on closing is not missed.
            server.Problem += problems.Add;
            await Write(client, server, stream[..cut]);
            if (firstDone)
                Assert.Equal(first[2..^1], client.Receive());
            clock.Advance(bound);
            await server.Ended.WaitAsync(patience);
            Assert.True(client.Closed(), what);
            // An unfinished frame is not counted as received: only the cut at 22 had a whole one.
            Assert.Equal(firstDone ? 1 : 0, server.Received.Count);
            Assert.Contains(problems, p => p.Contains("within 30 s") && p.EndsWith("closing"));
        }
    }

    public static TheoryData<string, byte[]> ShortBoundStalls() => new()
    {
        { "never begins", [] },
        { "half a frame", first[..(first.Length / 2)] },
    };

    /// <summary>
    /// No Clock is set, so real time has to end the stall; 500 ms leaves ample room inside the 10 s
    /// patience.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShortBoundStalls))]
    public async Task On_the_system_clock_a_short_bound_closes_the_stall(string what, byte[] sent)
    {
        using var listener = new StandInListener(() => new Echo()) { StallBound = TimeSpan.FromMilliseconds(500) };
        using var client = new RawClient(listener.Port);
        var server = RawClient.Accepted(listener, 0);
        await Write(client, server, sent);
        await server.Ended.WaitAsync(patience);
        Assert.True(client.Closed(), what);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1000)]
    public void A_bound_that_is_not_positive_is_refused(int milliseconds)
    {
        using var listener = new StandInListener(() => new Echo());
        Assert.Throws<ArgumentOutOfRangeException>(() => listener.StallBound = TimeSpan.FromMilliseconds(milliseconds));
        // Infinite is -1 ms, a negative value that must still be accepted, so a plain check for
        // values above zero would break this.
        listener.StallBound = Timeout.InfiniteTimeSpan;
        Assert.Equal(Timeout.InfiniteTimeSpan, listener.StallBound);
    }

    [Fact]
    public async Task Without_keeping_closed_connections_an_ended_one_leaves_the_list_and_its_wait()
    {
        using var listener = new StandInListener(() => new Echo()) { KeepClosed = false };
        using var stays = new RawClient(listener.Port);
        var kept = RawClient.Accepted(listener, 0);
        Task ended;
        using (var leaves = new RawClient(listener.Port))
            ended = RawClient.Accepted(listener, 1).Ended;
        await ended.WaitAsync(patience);

        Assert.Same(kept, Assert.Single(listener.Connections));
        // Index 0 still answers with the open connection, while asking for the ended one fails at
        // once rather than waiting.
        Assert.Same(kept, await listener.Connection(0));
        await Assert.ThrowsAsync<InvalidOperationException>(() => listener.Connection(1));
    }
}
