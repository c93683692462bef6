namespace Orvalen.Engine;

/// <summary>
/// The app's persistent data folder: <c>ORVALEN_DATA_DIR</c> when set, else the user's local
/// application-data folder followed by "Orvalen". The path has no trailing separator, so callers
/// append "/name". A folder created here is readable by its owner only.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ORVALEN_DATA_DIR";

    private static readonly Lock gate = new();
    private static string? path;
    private static string? problem;

    /// <summary>
    /// The folder, resolved and created on first use. A folder that cannot be made is still the answer (the
    /// start-up's check reports it); the reason is in <see cref="Problem"/>.
    /// </summary>
    public static string Path
    {
        get
        {
            lock (gate)
            {
                return path ??= TryPrepare(Resolve(
                    Environment.GetEnvironmentVariable(EnvironmentVariable),
                    Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)));
            }
        }
    }

    /// <summary>Why the folder could not be made when it was resolved, or none.</summary>
    public static string? Problem
    {
        get { lock (gate) return problem; }
    }

    /// <summary>Uses the given folder from now on (the desktop's <c>--data-dir</c>); one that cannot be made is kept with its <see cref="Problem"/>.</summary>
    public static void Use(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var normalised = Normalise(folder);
        lock (gate) path = TryPrepare(normalised);
    }

    /// <summary>Which folder the variable and the platform folder give, without touching the disk.</summary>
    internal static string Resolve(string? variable, string? localAppData)
    {
        if (!string.IsNullOrWhiteSpace(variable)) return Normalise(variable);
        var root = string.IsNullOrEmpty(localAppData) ? System.IO.Path.GetTempPath() : localAppData;
        return Normalise(System.IO.Path.Combine(root, "Orvalen"));
    }

    private static string Normalise(string folder)
    {
        var full = System.IO.Path.GetFullPath(folder);
        var trimmed = System.IO.Path.TrimEndingDirectorySeparator(full);
        // The file-system root keeps its separator; everything else loses it.
        return trimmed.Length == 0 ? full : trimmed;
    }

    // Under the gate.
    private static string TryPrepare(string folder)
    {
        problem = null;
        try
        {
            return Prepare(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return folder;
        }
    }

    /// <summary>Creates the folder (owner-only) when missing. An existing folder keeps its rights.</summary>
    public static string Prepare(string folder)
    {
        if (Directory.Exists(folder)) return folder;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }
}
