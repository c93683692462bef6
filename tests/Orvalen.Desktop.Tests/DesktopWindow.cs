using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// One run of the desktop program under the virtual display, in a temporary folder of its own (its data folder
/// is data/ inside it, passed as <c>--data-dir</c>), deleted on dispose. The run must end by itself within its
/// time-out; pictures it wrote are read back from the folder.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    private (int ExitCode, string Output, string Errors)? last;

    public DesktopWindow(string prefix)
    {
        Assert.True(Xvfb.RunPath is not null, "CI=true but xvfb-run is missing: run bash scripts/setup.sh.");
        Folder = Directory.CreateTempSubdirectory(prefix);
    }

    public DirectoryInfo Folder { get; }

    public string DataDir => Path.Combine(Folder.FullName, "data");

    /// <summary>What the last run wrote on standard output.</summary>
    public string Output => last?.Output ?? "";

    /// <summary>A file in the run's folder.</summary>
    public string File(string name) => Path.Combine(Folder.FullName, name);

    /// <summary>Runs the program with <paramref name="arguments"/>; it must quit within the time-out and exit 0.</summary>
    public (string Output, string Errors) Run(TimeSpan timeout, params string[] arguments) => RunWith(new Dictionary<string, string>(), timeout, arguments);

    public (string Output, string Errors) RunWith(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] arguments)
    {
        var (exitCode, output, errors) = Launch(environment, timeout, arguments);
        Assert.True(exitCode == 0, $"exit code {exitCode}: {errors}");
        return (output, errors);
    }

    /// <summary>Runs the program; it must quit within the time-out, with whatever exit code.</summary>
    public (int ExitCode, string Output, string Errors) Launch(IReadOnlyDictionary<string, string> environment, TimeSpan timeout, params string[] arguments)
    {
        var result = Xvfb.RunWith(environment, timeout, [.. arguments, "--data-dir", DataDir]);
        Assert.True(result is not null, $"the desktop program did not quit within {timeout.TotalSeconds:0} s");
        last = result;
        return result.Value;
    }

    /// <summary>
    /// Plays a script from the test's Scripts folder: it is copied into the run's folder, so the screenshots it
    /// writes (and the one of a failed wait) land there. The screenshots come back by their paths relative to it.
    /// </summary>
    public ScriptRun RunScript(string script, TimeSpan timeout, params string[] arguments) =>
        RunScriptWith(new Dictionary<string, string> { ["ORVALEN_AUDIO"] = "null" }, script, timeout, arguments);

    public ScriptRun RunScriptWith(IReadOnlyDictionary<string, string> environment, string script, TimeSpan timeout, params string[] arguments) =>
        Play(script, copy => Launch(environment, timeout, ["--script", copy, .. arguments]));

    /// <summary>
    /// Plays a script through the run command, as a user starts the game: scripts/run.sh builds and starts the
    /// stand-ins on this run's data folder, then the client. <paramref name="arguments"/> go to run.sh (its
    /// stand-in options among them). The stand-ins' state file stays in the data folder between runs.
    /// </summary>
    public ScriptRun RunScriptThroughRunCommand(string script, TimeSpan timeout, params string[] arguments) =>
        PlayThrough(Command("run.sh"), [], script, timeout, arguments);

    /// <summary>
    /// Plays a script through the duel sandbox's command, scripts/duel-sandbox.sh <paramref name="scenario"/>: the run command
    /// with the stand-ins playing that battle scenario, whose match the client's lobby finds through matchmaking. <paramref name="arguments"/>
    /// go to the client (a fixed step, say).
    /// </summary>
    public ScriptRun RunScriptThroughSandbox(string scenario, string script, TimeSpan timeout, params string[] arguments) =>
        PlayThrough(Command("duel-sandbox.sh"), [scenario], script, timeout, arguments);

    private ScriptRun PlayThrough(string command, string[] leading, string script, TimeSpan timeout, string[] arguments) =>
        Play(script, copy =>
        {
            var environment = new Dictionary<string, string>
            {
                ["ORVALEN_AUDIO"] = "null",
                // Set, it would point the client elsewhere and start no stand-in.
                ["ORVALEN_ASSET_SERVER"] = "",
                // The run command's builds must leave no build process holding the output pipes open.
                ["MSBUILDDISABLENODEREUSE"] = "1",
                ["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0",
            };
            var result = Xvfb.RunProgram(environment, timeout, ["bash", command, .. leading, "--script", copy, .. arguments, "--data-dir", DataDir]);
            Assert.True(result is not null, $"{Path.GetFileName(command)} did not end within {timeout.TotalSeconds:0} s");
            last = result;
            return result.Value;
        });

    private ScriptRun Play(string script, Func<string, (int ExitCode, string Output, string Errors)> launch)
    {
        var copy = File(Path.GetFileName(script));
        System.IO.File.Copy(Path.Combine(AppContext.BaseDirectory, "Scripts", script), copy);
        var (exitCode, output, errors) = launch(copy);
        var shots = new Dictionary<string, Texture>();
        foreach (var png in Directory.EnumerateFiles(Folder.FullName, "*.png", SearchOption.AllDirectories))
            if (!png.StartsWith(DataDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                shots[Path.GetRelativePath(Folder.FullName, png).Replace('\\', '/')] = Texture.Decode(System.IO.File.ReadAllBytes(png));
        return new ScriptRun(exitCode, output, errors, shots);
    }

    /// <summary>A picture the run wrote into its folder, decoded; its absence fails the test with what the run said.</summary>
    public Texture Picture(string name)
    {
        var path = File(name);
        Assert.True(System.IO.File.Exists(path), $"the run quit before writing {name}: " + Output);
        return Texture.Decode(System.IO.File.ReadAllBytes(path));
    }

    // A command under scripts/ of the checkout these tests were built from.
    private static string Command(string name)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "scripts", name);
            if (System.IO.File.Exists(candidate) && System.IO.File.Exists(Path.Combine(folder.FullName, "Orvalen.slnx")))
                return candidate;
        }
        throw new InvalidOperationException($"no scripts/{name} above {AppContext.BaseDirectory}");
    }

    public void Dispose() => Folder.Delete(recursive: true);
}

/// <summary>How a scripted run ended and the screenshots it wrote, by path relative to its folder.</summary>
internal sealed record ScriptRun(int ExitCode, string Output, string Errors, IReadOnlyDictionary<string, Texture> Screenshots);
