using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's card screen (scenario "cards"): once the duel screen has its room, a sheet of pooled card views is laid out
/// facing the main camera (<see cref="CardSheet.BuildInView"/>): every frame, holder and look, a card to hold up and damage
/// numbers sliding over it.
/// </summary>
internal static class CardsSandbox
{
    public const string Scenario = "cards";

    /// <summary>Logged in the frame the sheet is laid out, so scripts can time their screenshots from it.</summary>
    public const string ShownLogLine = "DuelSandbox: card sheet";

    public static void Register(GameHost host)
    {
        bool built = false;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            var controller = BattleController.Instance;
            if (controller is null)
            {
                // A later duel screen gets a sheet of its own.
                built = false;
                return;
            }
            if (built || !Game.Instance.Going || Camera.Main is not { } camera) return;
            built = true;
            CardSheet.BuildInView(camera);
            // The duel screen keeps gestures off until a play phase, which this room never reaches: the sheet is to be touched.
            InputGestureManager.Instance?.AllOn("CardSheet");
            Logger.Log(ShownLogLine);
        });
    }
}
