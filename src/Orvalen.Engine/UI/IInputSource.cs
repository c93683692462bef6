namespace Orvalen.Engine;

/// <summary>The platform's input for the coming frame; the window implements it.</summary>
public interface IInputSource
{
    InputFrame Poll();
}
