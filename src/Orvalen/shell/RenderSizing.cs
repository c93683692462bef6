using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>The root's render-resolution rule and the landscape hold, applied at start and whenever the window's size changes.</summary>
internal sealed class RenderSizing
{
    private (int Width, int Height)? renderedFor;

    /// <summary>The render size for a screen: its height at most 1280 pixels, the aspect ratio kept, products truncated.</summary>
    public static (int Width, int Height) For(int width, int height)
    {
        float scale = Math.Min(1f, (float)MainController.MaxRenderHeight / height);
        return ((int)(width * scale), (int)(height * scale));
    }

    /// <summary>Keeps the app in the landscape orientation the device is held in; portrait and flat change nothing.</summary>
    public static void HoldLandscape()
    {
        if (Device.Orientation == DeviceOrientation.LandscapeLeft && Device.ScreenOrientation != DeviceOrientation.LandscapeLeft)
            Device.ScreenOrientation = DeviceOrientation.LandscapeLeft;
        if (Device.Orientation == DeviceOrientation.LandscapeRight && Device.ScreenOrientation != DeviceOrientation.LandscapeRight)
            Device.ScreenOrientation = DeviceOrientation.LandscapeRight;
    }

    public void Apply(bool always)
    {
        var (width, height) = For(Screen.Width, Screen.Height);
        renderedFor = (width, height);
        if (!always && (width, height) == (Screen.Width, Screen.Height)) return;
        Screen.SetResolution(width, height, Screen.FullScreen, MainController.PreferredRefreshRate);
    }

    /// <summary>A desktop window can be resized; the rule follows its size.</summary>
    public void Follow()
    {
        if (renderedFor != (Screen.Width, Screen.Height)) Apply(always: false);
    }
}
