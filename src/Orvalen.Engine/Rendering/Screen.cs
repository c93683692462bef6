namespace Orvalen.Engine;

/// <summary>The back buffer's size and the pending resolution request.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;
    public static bool FullScreen { get; internal set; }

    /// <summary>The last request not yet taken by the window; it takes effect next frame.</summary>
    public static (int Width, int Height, bool FullScreen)? PendingResolution { get; private set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width is < 1 or > Texture.MaxSide) throw new ArgumentOutOfRangeException(nameof(width));
        if (height is < 1 or > Texture.MaxSide) throw new ArgumentOutOfRangeException(nameof(height));
        PendingResolution = (width, height, fullScreen);
    }

    /// <summary>The frame rate asked for; 0 leaves the window's own pacing. The desktop loop runs at it.</summary>
    public static int PreferredRefreshRate { get; private set; }

    /// <summary>As <see cref="SetResolution(int, int, bool)"/>, also asking for a frame rate (0: no preference).</summary>
    public static void SetResolution(int width, int height, bool fullScreen, int preferredRefreshRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(preferredRefreshRate);
        SetResolution(width, height, fullScreen);
        PreferredRefreshRate = preferredRefreshRate;
    }

    /// <summary>The window takes the request at the start of a frame and reports the size it got.</summary>
    internal static (int Width, int Height, bool FullScreen)? TakeResolutionRequest()
    {
        var r = PendingResolution;
        PendingResolution = null;
        return r;
    }

    internal static void SetSize(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
    }
}
