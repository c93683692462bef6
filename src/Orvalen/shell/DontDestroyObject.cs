using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>The one persistent parent, "_DontDestroyObject_", under which utility objects survive every scene switch.</summary>
public static class DontDestroyObject
{
    public const string ObjectName = "_DontDestroyObject_";

    private static SceneObject? instance;

    /// <summary>The parent of the current host, made on first use.</summary>
    public static SceneObject Instance
    {
        get
        {
            if (!instance.IsAlive() || instance!.Host != GameHost.Current)
            {
                instance = new SceneObject(ObjectName);
                instance.Host.Scenes.MakePersistent(instance);
            }
            return instance;
        }
    }

    /// <summary>Makes <paramref name="obj"/> a child of the persistent parent, keeping its local pose.</summary>
    public static void Set(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Transform.SetParent(Instance.Transform, keepWorldPose: false);
    }
}
