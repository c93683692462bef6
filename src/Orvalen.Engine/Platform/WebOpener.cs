namespace Orvalen.Engine;

/// <summary>
/// Opens web pages in the system browser. The addresses come from localisation data, so only absolute http and
/// https addresses are handed over, as one argument.
/// </summary>
public static class WebOpener
{
    public const string StorePageVariable = "ORVALEN_STORE_URL";

    internal static IUrlLauncher Launcher { get; set; } = new SystemUrlLauncher();

    /// <summary>The build's store page; <c>ORVALEN_STORE_URL</c> unless set.</summary>
    public static string? StorePageAddress { get; set; } = Environment.GetEnvironmentVariable(StorePageVariable);

    /// <returns>false, with a log line, for anything but an absolute http or https address or a failed start.</returns>
    public static bool Open(string? url)
    {
        if (url is null || !HttpService.TryParse(url, out var uri) || url.Any(char.IsControl))
        {
            Logger.Alert($"web opener: refused \"{url}\": not an absolute http or https address");
            return false;
        }
        try
        {
            Launcher.Launch(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            Logger.Alert($"web opener: could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>Opens the store page (an out-of-date build sends the player there).</summary>
    public static bool OpenStorePage()
    {
        if (string.IsNullOrEmpty(StorePageAddress))
        {
            Logger.Alert("web opener: no store page is configured");
            return false;
        }
        return Open(StorePageAddress);
    }
}
