using Orvalen.Engine;

namespace Orvalen.Tests.Shell;

/// <summary>An input source that reports the frame set for it once, then nothing held and nothing typed.</summary>
internal sealed class ScriptedInput : IInputSource
{
    public InputFrame? Next { get; set; }

    public InputFrame Poll()
    {
        var frame = Next ?? new InputFrame();
        Next = null;
        return frame;
    }
}
