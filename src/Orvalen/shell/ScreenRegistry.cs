using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>A screen: its state, the scene it lives in, and whether the boot object clears it out.</summary>
public sealed record ScreenEntry(MainController.SceneState State, string SceneName, bool UnloadedByBoot);

/// <summary>
/// The one list of screens: every <see cref="MainController.SceneState"/> with its scene name, in state order.
/// The root's and the boot object's scene lists are read from it. A screen's builder is registered per host
/// with <see cref="Register"/>; screens above the shell are registered by the client's top-level screen list.
/// </summary>
public static class ScreenRegistry
{
    // The boot object clears out the screens up to "AvatarCloset"; the later ones are loaded only over them.
    private const int BootUnloads = 14;

    private static readonly string[] names =
    [
        "Start", "Maintain", "Title", "Register", "Lobby", "BattleLobby", "Battle", "DeckSelect", "DeckEdit", "Match",
        "Restart", "Darkroom", "Download", "AvatarCloset", "Library", "CharaLibrary", "CharaStory", "Shop", "Quest",
        "QuestChara", "QuestChapter", "QuestStage",
    ];

    private static readonly ContextSlot<Dictionary<MainController.SceneState, Action>> builders = new(static _ => []);

    /// <summary>Every screen, by state value.</summary>
    public static IReadOnlyList<ScreenEntry> Screens { get; } = Build();

    /// <summary>The scene of <paramref name="state"/>.</summary>
    public static string SceneName(MainController.SceneState state) => Screens[(int)state].SceneName;

    /// <summary>The scene names by state value (a fresh array).</summary>
    public static string[] SceneNames() => [.. Screens.Select(static s => s.SceneName)];

    /// <summary>The scenes the boot object unloads (a fresh array).</summary>
    public static string[] BootSceneNames() => [.. Screens.Where(static s => s.UnloadedByBoot).Select(static s => s.SceneName)];

    /// <summary>Makes <paramref name="build"/> the builder of <paramref name="state"/>'s scene on <paramref name="host"/>.</summary>
    public static void Register(GameHost host, MainController.SceneState state, Action build)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(build);
        var name = SceneName(state);
        builders.In(ClientContext.For(host))[state] = build;
        host.Scenes.Register(name, _ => build());
    }

    /// <summary>Whether a builder for <paramref name="state"/> was registered on <paramref name="host"/>.</summary>
    public static bool IsRegistered(GameHost host, MainController.SceneState state) =>
        builders.In(ClientContext.For(host)).ContainsKey(state);

    private static ScreenEntry[] Build()
    {
        var states = Enum.GetValues<MainController.SceneState>();
        if (states.Length != names.Length) throw new InvalidOperationException("every screen state needs its scene name");
        var entries = new ScreenEntry[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            if ((int)states[i] != i) throw new InvalidOperationException("the screen states must run from 0 without gaps");
            entries[i] = new ScreenEntry(states[i], names[i], i < BootUnloads);
        }
        return entries;
    }
}
