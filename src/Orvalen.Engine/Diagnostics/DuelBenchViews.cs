namespace Orvalen.Engine;

/// <summary>
/// The duel views the frame budget measures. A view registers a builder that adds its parts to the
/// duel-sized bench scene (in the scene's world: its cameras, its HUD canvas); both the window benchmark and
/// the headless frame benchmark build every registered view after the scene's own parts.
/// </summary>
public static class DuelBenchViews
{
    private static readonly object gate = new();
    private static readonly List<(string Name, Action<DuelBenchViews.Parts> Build)> views = [];

    /// <summary>What a view's builder is handed: the host and the scene's HUD canvas to put overlay parts under.</summary>
    public readonly record struct Parts(GameHost Host, Canvas Hud);

    /// <summary>Adds a view once; registering a name again replaces its builder.</summary>
    public static void Register(string name, Action<Parts> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        lock (gate)
        {
            int at = views.FindIndex(v => v.Name == name);
            if (at >= 0) views[at] = (name, build);
            else views.Add((name, build));
        }
    }

    /// <summary>The registered views' names, in registration order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (gate) return views.ConvertAll(v => v.Name);
        }
    }

    internal static void BuildAll(Parts parts)
    {
        (string Name, Action<Parts> Build)[] all;
        lock (gate) all = [.. views];
        foreach (var (_, build) in all) build(parts);
    }
}
