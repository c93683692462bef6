using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>
/// The root's screen switches: cover the screen, unload every screen scene, load the new one and uncover it
/// again (or leave that to the new screen). A switch to a lobby or story screen first reconnects its session.
/// </summary>
internal sealed class SceneSwitcher(MainController root, SessionKeeper sessions)
{
    public void SwitchState(MainController.SceneState s, bool bFadeOut)
    {
        switch (s)
        {
            case MainController.SceneState.Lobby or MainController.SceneState.DeckSelect:
                sessions.Reconnect(root.LobbySession, "lobby");
                break;
            case MainController.SceneState.CharaStory:
                sessions.Reconnect(root.DataSession, "data");
                break;
            case MainController.SceneState.Download:
                SwitchScene(ScreenRegistry.SceneName(s));
                return;
        }
        FadeIn(MainController.SwitchCoverSeconds, () =>
        {
            SwitchScene(ScreenRegistry.SceneName(s));
            if (bFadeOut) FadeOut(MainController.SwitchUncoverSeconds, null);
        });
    }

    public void FadeIn(float time, Action? act)
    {
        CoverOrLog()?.FadeIn(time, act);
        root.LoadingShow?.Invoke(time);
    }

    public void FadeOut(float time, Action? act)
    {
        CoverOrLog()?.FadeOut(time, act);
        root.LoadingHide?.Invoke(time);
    }

    /// <summary>Unloads every loaded screen scene and loads <paramref name="sceneName"/>; the root's own scene stays.</summary>
    public void SwitchScene(string sceneName)
    {
        var scenes = root.Host.Scenes;
        foreach (var name in MainController.SceneNameSet)
            if (name != root.Name && scenes.IsLoaded(name)) scenes.Unload(name);
        if (scenes.RegisteredNames.Contains(sceneName)) scenes.LoadAdditive(sceneName);
        else Debugger.LogFatal("MainController: there is no screen", sceneName);
        Bundle.UnloadUnusedAssets();
        GC.Collect();
    }

    private Fade? CoverOrLog()
    {
        if (root.fade is null) Debugger.LogFatal("MainController: no fade overlay");
        return root.fade;
    }
}
