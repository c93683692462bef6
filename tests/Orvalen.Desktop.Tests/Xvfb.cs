using System.Diagnostics;

namespace Orvalen.Desktop.Tests;

/// <summary>Runs the desktop executable under a virtual display.</summary>
internal static class Xvfb
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? RunPath { get; } = Find("xvfb-run");

    /// <summary>The exit code and standard output, or null when it did not end within the time-out (it is then killed).</summary>
    public static (int ExitCode, string Output, string Errors)? Run(TimeSpan timeout, params string[] arguments) =>
        RunWith(new Dictionary<string, string>(), timeout, arguments);

    /// <summary>The same with extra environment variables for the client.</summary>
    public static (int ExitCode, string Output, string Errors)? RunWith(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] arguments) =>
        RunProgram(environment, timeout, ["dotnet", DesktopDll(), .. arguments]);

    /// <summary>Any command line under the virtual display (the run command, say); it and its children are killed when it overruns.</summary>
    public static (int ExitCode, string Output, string Errors)? RunProgram(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] command)
    {
        var start = new ProcessStartInfo(RunPath ?? throw new InvalidOperationException("xvfb-run is not installed."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        // The command's own exit status is written last on standard error: xvfb-run's own status can stand in for
        // it (5 when cleaning up its temporary folder failed, which happens when several runs end at once).
        foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "\"$@\"; echo \"" + ExitMark + "$?\" >&2", "sh" }.Concat(command))
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        process.WaitForExit();
        var text = errors.Result;
        var mark = text.LastIndexOf(ExitMark, StringComparison.Ordinal);
        if (mark < 0 || !int.TryParse(text.AsSpan(mark + ExitMark.Length).Trim(), out var status))
            return (process.ExitCode, output.Result, text);
        var end = text.IndexOf('\n', mark);
        return (status, output.Result, text.Remove(mark, (end < 0 ? text.Length : end + 1) - mark));
    }

    private const string ExitMark = "orvalen-window-test-exit=";

    private static string DesktopDll()
    {
        var dll = typeof(Program).Assembly.Location;
        if (!File.Exists(Path.ChangeExtension(dll, ".runtimeconfig.json")))
            throw new InvalidOperationException($"{dll} has no runtime configuration beside it.");
        return dll;
    }

    private static string? Find(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0) continue;
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
