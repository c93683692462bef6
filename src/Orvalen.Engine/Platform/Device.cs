namespace Orvalen.Engine;

/// <summary>What a handheld would report. A desktop window is always held landscape-left and never sleeps.</summary>
public static class Device
{
    /// <summary>How the device is held.</summary>
    public static DeviceOrientation Orientation => DeviceOrientation.LandscapeLeft;

    /// <summary>The screen's orientation; setting it does nothing on a desktop.</summary>
    public static DeviceOrientation ScreenOrientation
    {
        get => DeviceOrientation.LandscapeLeft;
        set { }
    }

    /// <summary>The screen-sleep time-out in seconds; setting it does nothing on a desktop.</summary>
    public static int SleepTimeout
    {
        get => NeverSleep;
        set { }
    }

    public const int NeverSleep = -1;
}
