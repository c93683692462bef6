namespace Orvalen.Engine;

/// <summary>The window's frame as a texture, UI included.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// This frame's picture when called after the render phase (end-of-frame routines, phase 7); null with
    /// a log line when nothing draws (no device).
    /// </summary>
    public static Texture? CaptureScreen()
    {
        var backend = Graphics.Backend;
        if (backend is null)
        {
            Logger.Alert("CaptureScreen: no graphics device, nothing to capture");
            return null;
        }
        var tex = new Texture(Screen.Width, Screen.Height) { Name = "screen" };
        backend.ReadPixels(null, new RectInt(0, 0, Screen.Width, Screen.Height)).CopyTo(tex.Pixels);
        tex.Apply();
        return tex;
    }
}
