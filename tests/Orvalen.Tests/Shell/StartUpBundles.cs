using Orvalen.Engine;

namespace Orvalen.Tests.Shell;

/// <summary>A bundle cache and its hash store that the start-up worlds of one test class share, so only the first downloads.</summary>
public sealed class StartUpBundles : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("orvalen-startup-bundles-");

    public StartUpBundles()
    {
        Cache = new BundleCache(Path.Combine(folder.FullName, "bundles"));
        Store = new Preferences(folder.FullName);
    }

    public BundleCache Cache { get; }

    public Preferences Store { get; }

    public void Dispose() => folder.Delete(recursive: true);
}
