namespace Orvalen.Engine.Backend;

/// <summary>Reads the window's minimised flag from SDL; the handle is the SDL window of the MonoGame game.</summary>
internal sealed class SdlWindowState(Func<IntPtr> handle) : IWindowState
{
    public bool IsMinimised => (Sdl.WindowFlags(handle()) & Sdl.WindowMinimized) != 0;
}
