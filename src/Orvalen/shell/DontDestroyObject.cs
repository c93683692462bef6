using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>The one persistent parent, "_DontDestroyObject_", under which utility objects survive every scene switch.</summary>
public static class DontDestroyObject
{
    public const string ObjectName = "_DontDestroyObject_";

    private static readonly ContextSlot<SceneObject?> instance = new((SceneObject?)null);

    /// <summary>The parent of the current host, made on first use.</summary>
    public static SceneObject Instance
    {
        get
        {
            var host = GameHost.Current;
            var context = ClientContext.For(host);
            if (instance.In(context) is { } kept && kept.IsAlive()) return kept;
            var made = new SceneObject(ObjectName);
            made.Host.Scenes.MakePersistent(made);
            context.Set(instance, made);
            return made;
        }
    }

    /// <summary>Makes <paramref name="obj"/> a child of the persistent parent, keeping its local pose.</summary>
    public static void Set(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.SetParent(Instance.Transform, keepWorldPose: false);
    }
}
