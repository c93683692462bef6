namespace Orvalen.Engine;

/// <summary>What the platform tells the app; delivered to components in phase 1.</summary>
public enum LifecycleNotice
{
    Background,
    Foreground,
    QuitRequest,
}
