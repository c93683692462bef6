using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>The boot object of the first scene: clears out any screen scene still loaded and loads the root's scene "main".</summary>
public sealed class StartMain : Component
{
    public const string ObjectName = "StartMain";

    /// <summary>The screens this object unloads, read from the screen registry: the first fourteen of the root controller's list.</summary>
    public static readonly string[] SceneNameSet = ScreenRegistry.BootSceneNames();

    protected override void OnStart()
    {
        UnloadScreens();
        Host.Scenes.LoadAdditive(MainScene.Name);
    }

    /// <summary>The reset of a return to the title after an error: the models a new login refills, the screens, then the root's restart.</summary>
    public void RestartMain()
    {
        AvatarPartInventory.ResetData();
        Game.ResetData();
        Story.ResetData();
        UnloadScreens();
        if (MainController.Instance is { } root) root.Restart();
        else Debugger.LogFatal("StartMain: no root controller to restart");
    }

    private void UnloadScreens()
    {
        Bundle.UnloadUnusedAssets();
        GC.Collect();
        var scenes = Host.Scenes;
        foreach (var name in SceneNameSet)
            if (scenes.IsLoaded(name)) scenes.Unload(name);
    }
}
