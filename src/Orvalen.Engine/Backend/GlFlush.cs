namespace Orvalen.Engine.Backend;

/// <summary>
/// Hands the driver what has been drawn so far. A software rasteriser starts on a frame's draws only at a flush;
/// left to the present, it works while the client waits for it, and the client's own work on the rest of the frame
/// cannot overlap it. Without the function (no SDL, no GL) it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool looked;

    /// <summary>Called with the window's GL context current (the entry point is looked up at the first call).</summary>
    public static void Now()
    {
        if (!looked)
        {
            flush = (delegate* unmanaged<void>)Sdl.GlProc("glFlush");
            looked = true;
        }
        if (flush is not null) flush();
    }
}
