using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Tests.Net;

public class FramingTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private sealed class Echo : IConnectionHandler
    {
        // Sends each payload back, so a test sees both directions.
        public void OnMessage(StandInConnection connection, byte[] payload) => connection.Send([.. payload]);
    }

    private static void Until(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(5);
        }
    }

    public static TheoryData<string, byte[][], int, string> ClientStreams()
    {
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
    public void Client_frames_are_read_by_their_lengths(string what, byte[][] writes, int frames, string problem)
    {
        using var listener = new StandInListener(() => new Echo());
        using var client = new RawClient(listener.Port);
        var server = RawClient.Accepted(listener, 0);
        var problems = new List<string>();
        server.Problem += problems.Add;
        foreach (var w in writes)
        {
            client.SendRaw(w);
            Thread.Sleep(20);
        }
        client.SendRaw(RawClient.Frame([0, 7]));
        Until(() => server.Received.Count == frames + 1);
        Assert.Equal(7, server.Received[^1].Id);
        Assert.True(problem == "" ? problems.Count == 0 : problems.Any(p => p.Contains(problem)), what);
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
        var one = RawClient.Accepted(listener, 0);
        var two = RawClient.Accepted(listener, 1);

        one.EnableCipher(key);
        first.UseKey(key);
        first.Send(0, "hello");
        second.SendClear(0, "hello");

        Assert.Equal(RawClient.Payload(0, "hello"), first.Receive());
        Assert.Equal(RawClient.Payload(0, "hello"), second.Receive());
        Until(() => one.Received.Count == 1 && two.Received.Count == 1);
        Assert.True(one.Received[0].Enciphered);
        Assert.NotEqual(one.Received[0].Payload, one.Received[0].Wire[2..^1]);
        Assert.False(two.Received[0].Enciphered);
        Assert.True(one.Sent[0].Enciphered);
        Assert.False(two.Sent[0].Enciphered);
    }

    [Fact]
    public void Random_client_bytes_never_take_the_listener_down()
    {
        var rng = new Random(5);
        using var listener = new StandInListener(() => new Echo());
        for (var round = 0; round < 10; round++)
        {
            using var client = new RawClient(listener.Port);
            var junk = new byte[rng.Next(1, 2000)];
            rng.NextBytes(junk);
            client.SendRaw(junk);
        }
        using var last = new RawClient(listener.Port);
        last.SendClear(3, 42);
        Assert.Equal(RawClient.Payload(3, 42), last.Receive());
    }
}
