using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The duel sandbox (<c>--duel-sandbox NAME</c>): the client as it is, whose lobby's match button and matchmaking find the
/// match the stand-ins play as scenario NAME. A scenario that needs more of the client than the found match (seat
/// drivers, log lines for the scripts) adds it here under its name.
/// </summary>
internal static class DuelSandbox
{
    /// <summary>Logged in the frame the duel's play phase starts.</summary>
    public const string PlayPhaseLogLine = "DuelSandbox: play phase";

    /// <summary>Adds scenario <paramref name="scenario"/>'s own parts and the play phase's log lines on <paramref name="host"/>.</summary>
    public static void Register(GameHost host, string scenario)
    {
        Logger.Log("DuelSandbox: scenario " + scenario);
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
}
