using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The hand's selection prompts, their replies, hiding, burials from the hand and vanishing cards, as the seat view
/// forwards the own seat's events to them. The hand view implements it once its prompts are built; until then the
/// seat view logs each forwarded prompt.
/// </summary>
public interface IHandPrompts
{
    void StartAddChosenDice(int[] colors, int mayNum, int mustNum, int powerID);

    void StartThrowFromDeck(int[] card_id, int mayNum, int mustNum, int powerID);

    void StartSelectPowerText(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int powerID, int defaultIndex, string replaceText);

    void StartBuryFromHand(int[] card_id, int mayNum, int mustNum, int powerID);

    void StartSelectDice(int[] dice_ids, int mayNum, int mustNum, int powerID);

    void StartTmpSelectFromHand(int[] card_id, int mayNum, int mustNum, int powerID);

    void SelectTmpCardSuccess(int cardID, int index);

    void SelectTmpCardFailure(int cardID, int index);

    void ClearTmpCardSuccess(int cardID, int index);

    void ClearTmpCardFailure(int cardID, int index);

    void SelectTmpDiceSuccess(int diceID, int index);

    void SelectTmpDiceFailure(int diceID, int index);

    void ClearTmpDiceSuccess(int diceID, int index);

    void ClearTmpDiceFailure(int diceID, int index);

    void SelectTmpChoiceSuccess(int index);

    void SelectTmpChoiceFailure(int index);

    void ClearTmpChoiceSuccess(int index);

    void ClearTmpChoiceFailure(int index);

    /// <summary>The end of a card or choice prompt; built, not queued.</summary>
    Sequence FinishTmpActionTween();

    /// <summary>The end of a dice prompt; built, not queued.</summary>
    Sequence FinishTmpDiceActionTween();

    /// <summary>Hand cards untouchable and the strip hidden at once; returns their move away.</summary>
    Sequence GetHidHandCardTween();

    /// <summary>Takes the hand cards at those positions out of the hand (positions read before removing), in that order.</summary>
    Card[] BuryFromHand(int[] ids, int[] indexSet);

    void VanishCardDroppedTable(int pileIndex, int cardId, int cardIndex);

    void VanishCardDroppedSupply(int pileIndex, int cardId, int cardIndex);

    void VanishCardhand(int cardId, int cardIndex);

    void VanishCardGot(int cardId, int cardIndex);

    void VanishCardNextGot(int cardId, int cardIndex);
}
