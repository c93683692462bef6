namespace Orvalen.Engine;

/// <summary>What the platform window reports; the SDL window backend reads its flags, tests script it.</summary>
public interface IWindowState
{
    bool IsMinimised { get; }
}
