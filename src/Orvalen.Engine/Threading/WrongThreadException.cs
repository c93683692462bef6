namespace Orvalen.Engine;

/// <summary>Thrown when objects, routines or tweens are changed from a thread other than the main thread.</summary>
public sealed class WrongThreadException(string operation)
    : InvalidOperationException($"{operation} must run on the main thread (called on thread {Environment.CurrentManagedThreadId}).");
