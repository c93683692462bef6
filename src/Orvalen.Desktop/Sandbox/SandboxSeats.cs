using System.Collections;
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;
using SeatModel = Orvalen.Models.Entrant;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's table (scenario "table") with the duel scene's own seat area: once its seat manager has set the seat
/// up, it logs each table moment the script takes a picture of, in the frame the duel's queue reaches it.
/// </summary>
internal static class SandboxSeats
{
    public const string Scenario = "table";

    public const string TableDrawLogLine = "TableSandbox: table draw";
    public const string SupplyDrawnLogLine = "TableSandbox: supply drawn";
    public const string PriceLogLine = "TableSandbox: supply price";
    public const string ThrowLogLine = "TableSandbox: throws";
    public const string PileLogLine = "TableSandbox: pile";
    public const string DamageLogLine = "TableSandbox: damage";
    public const string BurialLogLine = "TableSandbox: burial";

    /// <summary>Shows the invisible frames and anchors as outlines (the sandbox's switch, off unless set).</summary>
    public static bool OutlineAnchors { get; set; }

    public static void Register(GameHost host)
    {
        Game? logged = null;
        host.AddPhaseHandler(FramePhase.EndOfFrame, () =>
        {
            if (BattleController.Instance is null)
            {
                logged = null;
                return;
            }
            var seats = SceneObject.Find(EntrantManager.ObjectName)?.GetComponent<IEntrantManager>();
            // After the seat is set up, so each line follows what the seat view queued for the same event.
            var game = Game.Instance;
            if (seats is { IsSetUp: true } && logged != game && game.PlayerEntrant is { } seat && game.Table is { } table)
            {
                logged = game;
                LogMoments(seat, table);
            }
        });
    }

    private static void LogMoments(Orvalen.Models.Entrant seat, Orvalen.Models.Table table)
    {
        seat.ThrowCardsFromDeckEvent += static (_, _) => Logger.Log(ThrowLogLine);
        seat.UpdateSupplyCardPriceEvent += static (_, _) => BattleController.Instance?.AddFunc(static () => Logger.Log(PriceLogLine));
        table.DrawCardSetEvent += static (_, _) => Logger.Log(TableDrawLogLine);
        table.StartPileCardEvent += static (_, _) => Logger.Log(PileLogLine);
        table.DamageCardEvent += static (_, _) => Logger.Log(DamageLogLine);
        table.BuriedCardEvent += static (_, _) => Logger.Log(BurialLogLine);
    }
}
