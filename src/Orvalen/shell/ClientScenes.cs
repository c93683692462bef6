using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The client's start: the boot scene with its boot object, the root's scene, the shell's own screens, and what
/// runs when the app loads. The screens above the shell are registered by the client's screen list, which
/// boots through here.
/// </summary>
public static class ClientScenes
{
    public const string BootScene = "Boot";

    /// <summary>Registers the boot scene and "main", and the app-load step; <paramref name="silenceLog"/> adds the logging facade that narrows the shipped build's log to its faults and steps.</summary>
    public static void Register(GameHost host, bool silenceLog = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(BootScene, _ =>
        {
            var boot = new SceneObject(StartMain.ObjectName);
            if (silenceLog) boot.AddComponent<Debugger>();
            boot.AddComponent<StartMain>();
        });
        host.Scenes.Register(MainScene.Name, _ => MainScene.Build());
        StartUpScenes.Register(host);
        ScreenRegistry.Register(host, MainController.SceneState.Register, static () => RegisterScene.Build());
        host.Scenes.OnAppLoad(() =>
        {
            SteadBehaviour.Create();
            // A ready report may wait across the duel screen's loading; it must outlive scene switches.
            ReadyReport.StartRoutine = static routine => SteadBehaviour.StartSteadRoutine(routine);
            Sound.VolumeBGM = static () => OptionManager.GetOptionInfo().VolumeBGM;
            Sound.VolumeSE = static () => OptionManager.GetOptionInfo().VolumeSE;
            // The sessions' quit handler, once however often the scenes are registered.
            SteadBehaviour.QuitHooks -= Server.CloseAll;
            SteadBehaviour.QuitHooks += Server.CloseAll;
        });
    }

    /// <summary>Registers the scenes and asks for the boot scene; the client starts in the next frame.</summary>
    public static void Boot(GameHost host, bool silenceLog = true)
    {
        Register(host, silenceLog);
        host.Scenes.LoadAdditive(BootScene);
    }
}
