using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;
using Xunit.Abstractions;

using Orvalen.StandIn.Tests.Net;

namespace Orvalen.StandIn.MemoryTests;

// The measure is the whole process's managed heap: nothing else may allocate while it is taken. The project
// holds only such tests, so no other test class's leftovers run beside them.
[CollectionDefinition("Process memory", DisableParallelization = true)]
public class ProcessMemoryCollection;

[Collection("Process memory")]
public class FloodMemoryTests(ITestOutputHelper output)
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(30);
    private const string Key = "aabbccddeeff00112233445566778899aabbccdd";
    private const int HalfFrames = 300, Idle = 800, HalfBody = 32 * 1024;

    // Live managed bytes after a full, compacting collection: what the stand-in still holds. The working set
    // is not used: the runtime keeps freed heap committed and returns it to the system when it chooses.
    private static long LiveBytes()
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // The real client's side: negotiation and login, enciphered from the answer on.
    private static void LogIn(RawClient client)
    {
        client.SendClear(HandshakeIds.CsNegotiation, 1001);
        client.UseKey(Key);
        var nego = client.Receive();
        Assert.Equal(HandshakeIds.Generic.ScNegoCert, RawClient.Id(nego));
        var at = 2;
        client.Send(HandshakeIds.CsLogin, Handshake.DefaultAcknowledgement, RawClient.TextAt(nego, ref at));
        Assert.Equal(HandshakeIds.Generic.ScLoginCert, RawClient.Id(client.Receive()));
    }

    private static void KeepAlive(RawClient client)
    {
        client.Send(SessionHandler.CsKeepAlive);
        Assert.Equal(SessionHandler.ScKeepAlive, RawClient.Id(client.Receive()));
    }

    // Sends the bytes once the stand-in has the client's connection and returns its end once they are taken;
    // the connection itself is not kept here, so it cannot count as held.
    private static async Task<Task> Opened(StandInListener listener, int index, RawClient client, byte[] bytes)
    {
        var server = await listener.Connection(index).WaitAsync(patience);
        if (bytes.Length > 0)
        {
            client.SendRaw(bytes);
            await server.ReadAtLeast(bytes.Length).WaitAsync(patience);
        }
        return server.Ended;
    }

    [Theory]
    [InlineData("the clients close them")]
    [InlineData("the stand-in drops them at the bound")]
    public async Task Half_frames_and_idle_connections_from_one_address_are_let_go_and_the_real_client_is_served(string closing)
    {
        var clock = new ManualClock();
        using var servers = new StandInServers();
        servers.Accounts.SetSessionKey(1001, Key);
        var listener = servers.Session;
        listener.Clock = clock;
        listener.KeepClosed = false;
        byte[] half = [0xFF, 0xFF, .. new byte[HalfBody]];
        var next = 0;
        RawClient? real = null;

        // Opens the flood, lets the real client in meanwhile when asked, closes the flood as the row says and
        // returns the live bytes while it was open.
        async Task<long> Flood(bool withRealClient)
        {
            var flood = new List<RawClient>();
            var ends = new List<Task>();
            for (var i = 0; i < HalfFrames + Idle; i++)
            {
                var client = new RawClient(listener.Port);
                flood.Add(client);
                ends.Add(await Opened(listener, next++, client, i < HalfFrames ? half : []));
            }
            if (withRealClient)
            {
                real = new RawClient(listener.Port);
                next++;
                LogIn(real);
                KeepAlive(real);
            }
            var open = LiveBytes();
            Assert.Equal(HalfFrames + Idle + (real is null ? 0 : 1), listener.Connections.Count);

            if (closing == "the clients close them")
                flood.ForEach(c => c.Dispose());
            else
                clock.Advance(listener.StallBound);
            await Task.WhenAll(ends).WaitAsync(patience);
            // The test's own ends of the sockets live in this process too: let them go before measuring.
            flood.ForEach(c => c.Dispose());
            return open;
        }

        // A first round grows what the runtime keeps once grown (socket and event queues, pool threads), by up
        // to a few MB depending on how the closes bunch up; the second is measured against what is left.
        await Flood(withRealClient: false);
        Assert.Empty(listener.Connections);
        var baseline = LiveBytes();
        var held = await Flood(withRealClient: true);
        using (real)
        {
            KeepAlive(real!);
            // Only the real client is left, and it is still served.
            Assert.Single(listener.Connections);
            var after = LiveBytes();
            output.WriteLine($"{closing}: live managed heap {baseline / 1024} KiB before, {held / 1024} KiB with the flood open, {after / 1024} KiB after it closed");

            // The measure sees what the stand-in holds, so its return below means something.
            Assert.True(held - baseline >= (long)HalfFrames * HalfBody, $"held {held - baseline} bytes");
            // Generous: an eighth of what the open flood held.
            Assert.True(after - baseline < (held - baseline) / 8, $"{after - baseline} bytes still held after the close");
        }
    }
}
