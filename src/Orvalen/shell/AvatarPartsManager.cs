using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The avatar-part templates (objects with a sprite renderer) by the name of their object; the
/// composer asks it for fresh copies. The first template of a name stays. Main thread only.
/// </summary>
public sealed class AvatarPartsManager : Component
{
    private static readonly HostInstance<AvatarPartsManager> instance = new();

    private Dictionary<string, SpriteRenderer> partsList = new(StringComparer.Ordinal);

    /// <summary>The pool, recorded when the component is created; none before.</summary>
    public static AvatarPartsManager? Instance => instance.Raw;

    protected override void OnCreated()
    {
        partsList = new Dictionary<string, SpriteRenderer>(StringComparer.Ordinal);
        instance.Set(this);
    }

    /// <summary>Files each template under its object's name, in list order.</summary>
    public void SetAvatarParts(IEnumerable<SpriteRenderer> list)
    {
        foreach (var template in list)
        {
            if (!partsList.TryAdd(template.SceneObject.Name, template))
                Logger.Write(LogLevel.LogYellow, "AvatarPartsManager: kept the first template named", template.SceneObject.Name);
        }
    }

    /// <summary>A new copy of the named template's whole object, returned as its sprite renderer; none for an unknown name.</summary>
    public SpriteRenderer? CreateAvatarParts(string? patsName) =>
        patsName != null && partsList.TryGetValue(patsName, out var template) ? SceneObject.Instantiate(template) : null;
}
