using System.Reflection;
using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// Stands in for a battle server whose implementation is not attached: every call is logged by its
/// operation name (never its values, which may hold a key) and dropped.
/// </summary>
internal class UnattachedBattleServer : DispatchProxy
{
    private string branch = "";

    internal static IBattleServer For(string branch)
    {
        var server = Create<IBattleServer, UnattachedBattleServer>();
        ((UnattachedBattleServer)(object)server).branch = branch;
        return server;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        Logger.Write(LogLevel.LogYellow, $"Battle: no {branch} server attached; {targetMethod?.Name} dropped");
        return null;
    }
}
