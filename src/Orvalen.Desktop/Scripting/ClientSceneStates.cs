using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Desktop.Scripting;

/// <summary>
/// The scene state a script waits for: the root controller's state name once the client has one, else (a demo,
/// or the client before its root controller exists) the name of the first loaded scene.
/// </summary>
internal sealed class ClientSceneStates(GameHost host) : ISceneStateReader
{
    public string? CurrentState
    {
        get
        {
            if (MainController.Instance is { } main) return main.State.ToString();
            return host.Scenes.Loaded.Count > 0 ? host.Scenes.ActiveScene.Name : null;
        }
    }
}
