using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Desktop.Sandbox;

/// <summary>
/// The sandbox's seat area (scenario "seats"): the real seat area of the duel screen, with log lines that scripts time
/// their screenshots by (the panels' points, the hurry-up pulse, the card prompt, the turn end). Until the hand has
/// prompts of its own, a stand-in shows the HUD's select-end button for the card and dice prompts.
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
                if (seat.Prompts is null) seat.Prompts = new StandInPrompts(hud);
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

    /// <summary>The prompts' part the HUD shows: the select-end button with its caption, opened and closed; no cards move.</summary>
    private sealed class StandInPrompts(EntrantUI hud) : IHandPrompts
    {
        public void StartAddChosenDice(int[] colors, int mayNum, int mustNum, int powerID) { }

        public void StartThrowFromDeck(int[] card_id, int mayNum, int mustNum, int powerID) { }

        public void StartSelectPowerText(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int powerID, int defaultIndex, string replaceText) { }

        public void StartBuryFromHand(int[] card_id, int mayNum, int mustNum, int powerID) { }

        public void StartSelectDice(int[] dice_ids, int mayNum, int mustNum, int powerID) => Open(powerID, mayNum, mustNum);

        public void StartTmpSelectFromHand(int[] card_id, int mayNum, int mustNum, int powerID) => Open(powerID, mayNum, mustNum);

        public void SelectTmpCardSuccess(int cardID, int index) { }

        public void SelectTmpCardFailure(int cardID, int index) { }

        public void ClearTmpCardSuccess(int cardID, int index) { }

        public void ClearTmpCardFailure(int cardID, int index) { }

        public void SelectTmpDiceSuccess(int diceID, int index) { }

        public void SelectTmpDiceFailure(int diceID, int index) { }

        public void ClearTmpDiceSuccess(int diceID, int index) { }

        public void ClearTmpDiceFailure(int diceID, int index) { }

        public void SelectTmpChoiceSuccess(int index) { }

        public void SelectTmpChoiceFailure(int index) { }

        public void ClearTmpChoiceSuccess(int index) { }

        public void ClearTmpChoiceFailure(int index) { }

        public Sequence FinishTmpActionTween() => hud.EndSelectCardTween();

        public Sequence FinishTmpDiceActionTween() => hud.EndSelectCardTween();

        public Sequence GetHidHandCardTween() => new();

        public Orvalen.Battle.Card[] BuryFromHand(int[] ids, int[] indexSet) => [];

        public void VanishCardDroppedTable(int pileIndex, int cardId, int cardIndex) { }

        public void VanishCardDroppedSupply(int pileIndex, int cardId, int cardIndex) { }

        public void VanishCardhand(int cardId, int cardIndex) { }

        public void VanishCardGot(int cardId, int cardIndex) { }

        public void VanishCardNextGot(int cardId, int cardIndex) { }

        private void Open(int powerID, int mayNum, int mustNum)
        {
            hud.SelectEndButtonAction = static () => BattleController.Instance?.FinishTmpSelectCard();
            BattleController.Instance?.AddTween(hud.StartSelectCardTween(powerID, mayNum, mustNum));
        }
    }
}
