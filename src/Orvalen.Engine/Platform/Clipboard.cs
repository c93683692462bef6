namespace Orvalen.Engine;

/// <summary>
/// Clipboard text; the window backend installs the desktop's clipboard when there is a display. A backend set
/// while a host runs on the calling thread belongs to that host; one set with no host is everyone else's.
/// </summary>
public static class Clipboard
{
    private static IClipboardBackend shared = new InProcessClipboard();

    public static IClipboardBackend Backend
    {
        get => GameHost.CurrentOrNull?.FindService<HostClipboard>()?.Backend ?? shared;
        set
        {
            var chosen = value ?? new InProcessClipboard();
            if (GameHost.CurrentOrNull is { } host) host.GetService(static _ => new HostClipboard()).Backend = chosen;
            else shared = chosen;
        }
    }

    /// <summary>The clipboard's text, or "" when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try
        {
            return Backend.GetText() ?? "";
        }
        catch (Exception e)
        {
            Logger.Alert("clipboard: read failed: " + e.Message);
            return "";
        }
    }

    public static void SetText(string? text)
    {
        try
        {
            Backend.SetText(text ?? "");
        }
        catch (Exception e)
        {
            Logger.Alert("clipboard: write failed: " + e.Message);
        }
    }
}

internal sealed class HostClipboard
{
    public volatile IClipboardBackend? Backend;
}
