namespace Orvalen.Engine;

/// <summary>Thrown when a destroyed (or unloaded) scene object or component is changed.</summary>
public sealed class ObjectDestroyedException(string name, string operation)
    : InvalidOperationException($"{operation}: the object \"{name}\" has been destroyed.")
{
    public string ObjectName { get; } = name;
}
