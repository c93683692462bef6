namespace Orvalen.Engine;

/// <summary>The name of the state the app's screens are in, for scripts that wait for one; the app supplies it.</summary>
public interface ISceneStateReader
{
    /// <summary>The current state's name, or null when there is none yet.</summary>
    string? CurrentState { get; }
}
