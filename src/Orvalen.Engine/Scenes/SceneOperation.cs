namespace Orvalen.Engine;

/// <summary>A requested scene load or unload; done in the phase 2 that carries it out.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    /// <summary>The scene built (for a load) or removed (for an unload), once done.</summary>
    public Scene? Scene { get; internal set; }

    internal void Finish() => Succeed();

    internal void Refuse(string error) => Fail(error);
}
