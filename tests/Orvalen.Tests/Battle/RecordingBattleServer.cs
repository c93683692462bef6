using System.Reflection;
using Orvalen.Battle;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

/// <summary>A battle server that records every call: the operation's name and its arguments.</summary>
public class RecordingBattleServer : DispatchProxy
{
    private readonly List<(string Name, object?[] Args)> calls = [];
    private Action? afterCall;

    /// <summary>A recorder; <paramref name="afterCall"/> runs after each recorded call.</summary>
    public static (IBattleServer Server, RecordingBattleServer Recorder) Create(Action? afterCall = null)
    {
        var server = Create<IBattleServer, RecordingBattleServer>();
        var recorder = (RecordingBattleServer)(object)server;
        recorder.afterCall = afterCall;
        return (server, recorder);
    }

    public IBattleServer Proxy => (IBattleServer)(object)this;

    public IReadOnlyList<(string Name, object?[] Args)> Calls
    {
        get
        {
            lock (calls)
                return calls.ToArray();
        }
    }

    /// <summary>The calls a server received, each in the scenario line form.</summary>
    public static IReadOnlyList<string> Lines(RecordingBattleServer server) =>
        server.Calls.Select(c => BattleScriptLine.Format(c.Name, c.Args!)).ToArray();

    public void Clear()
    {
        lock (calls)
            calls.Clear();
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        lock (calls)
            calls.Add((targetMethod!.Name, args ?? []));
        afterCall?.Invoke();
        return null;
    }
}
