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
        foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x720x24" }.Concat(command))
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
        return (process.ExitCode, output.Result, errors.Result);
    }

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
