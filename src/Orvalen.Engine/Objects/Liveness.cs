namespace Orvalen.Engine;

/// <summary>Null-safe life checks: work queued to a closed screen must find its objects absent.</summary>
public static class Liveness
{
    /// <summary>False for null, destroyed and unloaded objects.</summary>
    public static bool IsAlive(this SceneObject? sceneObject) => sceneObject is not null && sceneObject.Alive;

    /// <summary>False for null and destroyed components, and for components of dead objects.</summary>
    public static bool IsAlive(this Component? component) => component is not null && component.Alive;
}
