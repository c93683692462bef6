using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's seat area (scenario "seats"): the real seat area of the duel screen, with log lines that scripts time
/// their screenshots by (the panels' points, the hurry-up pulse, the card prompt, the turn end).
/// </summary>
internal static class SeatsSandbox
{
    public const string Scenario = "seats";

    public const string PointsLogLine = "SeatsSandbox: points";
    public const string HurryLogLine = "SeatsSandbox: hurry up";
    public const string PromptLogLine = "SeatsSandbox: card prompt";
    public const string ClearLogLine = "SeatsSandbox: turn end";

    public static void Register(GameHost host)
    {
        BattleController? wired = null;
        bool hurried = false;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            var controller = BattleController.Instance;
            if (controller is null || ReferenceEquals(controller, wired) && hurried) return;
            var seats = SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<EntrantManager>();
            var hud = SceneObject.Find(EntrantUI.ObjectName)?.GetComponent<EntrantUI>();
            if (seats?.Entrant is not { } seat || hud is null) return;
            if (!ReferenceEquals(controller, wired))
            {
                if (!seat.IsSetUp || Game.Instance.PlayerEntrant is not { } player) return;
                wired = controller;
                hurried = false;
                player.UpdateSherdPointEvent += static (_, _) => Logger.Log(PointsLogLine);
                player.StartTmpSelectFromHandEvent += static (_, _) => Logger.Log(PromptLogLine);
                player.ClearHandEvent += static (_, _) => Logger.Log(ClearLogLine);
            }
            if (!hurried && hud.timer.IsPulsing)
            {
                hurried = true;
                Logger.Log(HurryLogLine);
            }
        });
    }
}
