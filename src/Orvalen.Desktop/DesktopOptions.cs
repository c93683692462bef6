namespace Orvalen.Desktop;

/// <summary>The command line: <c>--frames N</c> quits after N frames, <c>--data-dir PATH</c> picks the data folder.</summary>
internal sealed record DesktopOptions(int? Frames, string? DataDir)
{
    public const string Usage = "usage: Orvalen.Desktop [--frames N] [--data-dir PATH]";

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        int? frames = null;
        string? dataDir = null;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is not ("--frames" or "--data-dir"))
            {
                error = $"unknown argument \"{name}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            if (name == "--frames")
            {
                if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) || count <= 0)
                {
                    error = $"--frames needs a positive whole number, not \"{value}\"";
                    return null;
                }
                frames = count;
            }
            else
            {
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = "--data-dir needs a folder";
                    return null;
                }
                dataDir = value;
            }
        }
        return new DesktopOptions(frames, dataDir);
    }
}
