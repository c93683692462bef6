using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The duel sandbox (<c>--duel-sandbox NAME</c>): the client as it starts, with a button "SandboxMatch" on the lobby that
/// opens a minimal matchmaking scene "Match", which finds the match the stand-ins play as scenario NAME and switches to
/// the duel screen. A later scenario that needs more of the client than the found match adds it here under its name.
/// </summary>
internal static class DuelSandbox
{
    public const string ButtonName = "SandboxMatch";

    /// <summary>Logged in the frame the duel's play phase starts.</summary>
    public const string PlayPhaseLogLine = "DuelSandbox: play phase";

    /// <summary>Puts the sandbox's lobby and match scenes in place of the client's on <paramref name="host"/>.</summary>
    public static void Register(GameHost host, string scenario)
    {
        Logger.Log("DuelSandbox: scenario " + scenario);
        ScreenRegistry.Register(host, MainController.SceneState.Lobby, static () => LobbyScene.Build(AddButton));
        ScreenRegistry.Register(host, MainController.SceneState.Match, static () => BuildMatch());
        if (scenario == CardsSandbox.Scenario) CardsSandbox.Register(host);
        if (scenario == PromptsSandbox.Scenario) PromptsSandbox.Register(host);
        if (scenario == DiceFiguresSandbox.Scenario) DiceFiguresSandbox.Register(host);
        if (scenario == SandboxSeats.Scenario) SandboxSeats.Register(host);
        if (scenario == HandSandbox.Scenario) HandSandbox.Register(host);
        if (scenario == HandSandbox.DropsScenario) HandSandbox.Register(host);
        if (scenario == SeatsSandbox.Scenario) SeatsSandbox.Register(host);
        if (ResultSandbox.IsScenario(scenario)) ResultSandbox.Register(host);
        if (scenario == PilesSandbox.Scenario) PilesSandbox.Register(host);
        // Scripts time their screenshots from the play phase's start: the duel's events come at network speed.
        bool playing = false;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            bool now = BattleController.Instance is not null && Game.Instance.IsPlaying;
            if (now == playing) return;
            playing = now;
            Logger.Log(now ? PlayPhaseLogLine : "DuelSandbox: play phase over");
        });
    }

    private static void AddButton(Transform screen) =>
        // The lobby goes to matchmaking without uncovering: the match scene uncovers itself once it is logged in.
        Button(ButtonName, screen, new Vector2(0, 0), new Vector2(320, 72), ButtonName,
            static () => MainController.Instance?.SwitchState(MainController.SceneState.Match, false));

    private static SandboxMatch BuildMatch()
    {
        var canvas = Canvas("MatchCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        Text("Heading", screen, new Vector2(0, 315), new Vector2(1200, 60), 40, "Match");
        var status = Text("Status", screen, new Vector2(0, 0), new Vector2(1200, 60), 28);
        var obj = new SceneObject(nameof(MatchController));
        obj.AddComponent<MatchController>();
        var match = obj.AddComponent<SandboxMatch>();
        match.Status = status;
        return match;
    }
}
