using System.Buffers.Binary;
using Orvalen.StandIn.Net;

namespace Orvalen.StandIn.Battle;

/// <summary>
/// A battle endpoint without handshake or cipher: as soon as a client connects it sends the given server
/// payloads in the clear, framed back to back in one write or split into writes at the given byte offsets,
/// and it records every client command it receives.
/// </summary>
public sealed class ScriptedBattleEndpoint : IConnectionHandler
{
    private readonly byte[] stream;
    private readonly int[] splits;
    private readonly Lock gate = new();
    private readonly List<BattleClientCommand> commands = [];
    private readonly List<string> refused = [];
    private readonly List<(int Count, TaskCompletionSource Done)> waits = [];

    /// <param name="payloads">Server payloads ([u16 id][fields]), sent in this order.</param>
    /// <param name="splitAt">Offsets into the framed stream at which a new write starts; none sends one write.</param>
    public ScriptedBattleEndpoint(IEnumerable<byte[]> payloads, IEnumerable<int>? splitAt = null)
    {
        stream = Frames(payloads);
        splits = (splitAt ?? []).Where(s => s > 0 && s < stream.Length).Distinct().Order().ToArray();
    }

    /// <summary>The framed stream the endpoint writes.</summary>
    public int StreamLength => stream.Length;

    public IReadOnlyList<BattleClientCommand> Commands
    {
        get { lock (gate) return commands.ToArray(); }
    }

    /// <summary>Why each client payload that did not decode was refused.</summary>
    public IReadOnlyList<string> Refused
    {
        get { lock (gate) return refused.ToArray(); }
    }

    /// <summary>Completes once at least <paramref name="count"/> commands have been received.</summary>
    public Task WhenReceived(int count)
    {
        lock (gate)
        {
            if (commands.Count >= count)
                return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            waits.Add((count, done));
            return done.Task;
        }
    }

    public void OnConnected(StandInConnection connection)
    {
        int from = 0;
        foreach (int split in splits.Append(stream.Length))
        {
            connection.SendRaw(stream.AsSpan(from, split - from));
            from = split;
        }
    }

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        bool ok = BattleDecoder.TryDecode(payload, out var command, out string error);
        lock (gate)
        {
            if (!ok)
            {
                refused.Add(error);
                return;
            }
            commands.Add(command);
            foreach (var wait in waits.Where(w => commands.Count >= w.Count).ToArray())
            {
                waits.Remove(wait);
                wait.Done.TrySetResult();
            }
        }
    }

    // Server frames: [u32 length][payload][0x0A], all joined so the script can be cut anywhere.
    private static byte[] Frames(IEnumerable<byte[]> payloads)
    {
        var joined = new List<byte>();
        Span<byte> length = stackalloc byte[4];
        foreach (var payload in payloads)
        {
            BinaryPrimitives.WriteUInt32BigEndian(length, (uint)payload.Length);
            joined.AddRange(length);
            joined.AddRange(payload);
            joined.Add(0x0A);
        }
        return joined.ToArray();
    }
}
