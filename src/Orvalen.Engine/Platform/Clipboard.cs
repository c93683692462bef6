namespace Orvalen.Engine;

/// <summary>Clipboard text; the window backend installs the desktop's clipboard when there is a display.</summary>
public static class Clipboard
{
    private static IClipboardBackend backend = new InProcessClipboard();

    public static IClipboardBackend Backend
    {
        get => backend;
        set => backend = value ?? new InProcessClipboard();
    }

    /// <summary>The clipboard's text, or "" when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try
        {
            return backend.GetText() ?? "";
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
            backend.SetText(text ?? "");
        }
        catch (Exception e)
        {
            Logger.Alert("clipboard: write failed: " + e.Message);
        }
    }
}
