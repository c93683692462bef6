using Orvalen.Network;

namespace Orvalen.Tests.Network;

/// <summary>
/// A small codec for the wire tests. Server ids: 0 ScText (text), 1 ScKeepAlive, 2 ScNumbers (i32, bool, byte,
/// int array), 3 ScPacked (compressed: text, int array), 4 ScThrows. Every decode is recorded as one line.
/// </summary>
internal sealed class TestCodec : Command
{
    private readonly Lock gate = new();
    private readonly List<string> decoded = [];
    private readonly List<string> commandLog = [];

    public TestCodec(string family = "Test")
        : base(family)
    {
        CommandLog = entry =>
        {
            lock (gate)
                commandLog.Add(entry);
        };
        AddReceiveCommand("ScText", r => Record("text " + r.ReadString()));
        AddReceiveCommand("ScKeepAlive", _ => Record("keep-alive"));
        AddReceiveCommand("ScNumbers", r => Record($"numbers {r.ReadInt()} {r.ReadBool()} {r.ReadByte()} [{string.Join(",", r.ReadIntArray())}]"));
        AddReceiveCommand("ScPacked", r =>
        {
            var inner = r.Inflate();
            Record($"packed {inner.ReadString()} [{string.Join(",", inner.ReadIntArray())}]");
        });
        AddReceiveCommand("ScThrows", _ => throw new InvalidOperationException("handler fault"));
    }

    /// <summary>Runs after each decode, on the thread that decoded.</summary>
    public Action<string>? OnDecoded { get; set; }

    public IReadOnlyList<string> Decoded
    {
        get { lock (gate) return decoded.ToArray(); }
    }

    public IReadOnlyList<string> Log
    {
        get { lock (gate) return commandLog.ToArray(); }
    }

    public byte[] CsHello(string name, int level) => Payload(nameof(CsHello), 0, EncodeText(name), EncodeInt(level), EncodeBool(true), EncodeByte(level));

    private void Record(string line)
    {
        lock (gate)
            decoded.Add(line);
        OnDecoded?.Invoke(line);
    }
}
