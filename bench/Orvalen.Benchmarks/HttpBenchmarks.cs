/*
 * Times downloads of one blob from a local server that Setup starts and Cleanup disposes.
 */
using BenchmarkDotNet.Attributes;
using Orvalen.Engine;
using Orvalen.TestSupport;

namespace Orvalen.Benchmarks;

/// <summary>One hundred 256 KB GETs, one after another, from the loopback server.</summary>
[MemoryDiagnoser]
public class HttpBenchmarks
{
    private LoopbackHttpServer? server;
    private string url = "";

    [GlobalSetup]
    public void Setup()
    {
        server = new LoopbackHttpServer();
        server.Serve("blob", new byte[256 * 1024]);
        url = server.Url("blob");
    }

    [GlobalCleanup]
    public void Cleanup() => server?.Dispose();

    [Benchmark]
    public async Task<long> Sequential100Gets()
    {
        long total = 0;
        for (var i = 0; i < 100; i++)
        {
            var get = Http.Get(url);
            // Each request must complete before the next one starts and before its bytes are read.
            await get.Completion;
            total += get.Bytes.Length;
        }
        // 100 × 262,144 = 26,214,400 when every body arrives whole.
        return total;
    }
}
