using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

// The hand's selection prompts: the two it lays out on its prompt panel (cards of the hand, dice), the ones it hands
// to the selection dialog, the server's answers and the prompts' ends; the hand's hiding, burials from the hand and
// vanishing cards. The flags of the in-place prompts change only on the server's answers.
public sealed partial class Hand
{
    /// <summary>Seconds of the prompt panel's opening and closing, and of a prompt die's rise or drop.</summary>
    public const float SelectViewSeconds = 0.2f;

    public const float DiceRiseSeconds = 0.2f;

    /// <summary>
    /// The prompt panel's closed scale, in place of none: the panel's board and prompt cards are world canvases, and
    /// a world canvas placed under a zero scale stays undrawn once it grows again.
    /// </summary>
    public const float SelectViewClosedScale = 0.001f;

    /// <summary>Seconds the hand takes to gather at its pivot when hidden.</summary>
    public const float HideSeconds = 0.5f;

    private static readonly Quaternion selectCardRotation = Rotation.Euler(0, 180, 0);

#pragma warning disable IDE1006 // kept: the scene's reference under the name the views use
    public CardSelector? cardSelector;
#pragma warning restore IDE1006

    // Check marks over the prompt cards the server has selected, made on first use and kept.
    private readonly List<SceneObject> selectMarks = [];
    private IEntrantUI? promptHud;
    private PromptKind openPrompt;

    private enum PromptKind
    {
        None,
        Cards,
        Dice,
        Dialog,
    }

    /// <summary>The HUD, found on its scene object on first use.</summary>
    internal IEntrantUI? PromptHud
    {
        get
        {
            if (promptHud is Component { } c && !c.SceneObject.IsAlive()) promptHud = null;
            return promptHud ??= SceneObject.Find(EntrantUI.ObjectName)?.GetComponent<IEntrantUI>();
        }
        set => promptHud = value;
    }

    internal IReadOnlyList<Card> SelectCardList => selectCardList;

    internal IReadOnlyList<bool> SelectedCardFlags => selectedCardFlagList;

    internal IReadOnlyList<Dice> SelectDiceList => selectDiceList;

    internal IReadOnlyList<bool> SelectedDiceFlags => selectedDiceFlagList;

    // Prompt starts.

    /// <summary>The in-place card prompt: the candidates on the prompt panel, the hand re-laid then hidden.</summary>
    public void StartTmpSelectFromHand(int[]? card_id, int mayNum, int mustNum, int powerID)
    {
        CommonStart(static () => BattleController.Instance?.FinishTmpSelectCard(), dice: false);
        ReturnPromptCards();
        openPrompt = PromptKind.Cards;
        int[] ids = Candidates(card_id, nameof(StartTmpSelectFromHand));
        var xs = AlignCenter.GetXSet(FrameWidthSpace, ids.Length);
        for (int i = 0; i < ids.Length; i++)
        {
            var card = CardPoolManager.Instance.GetFreeCard(false);
            card.SetCard(ids[i]);
            card.HolderIndex = i;
            card.Holder = Card.CardHolder.Select;
            card.TouchMode = Card.CardTouchMode.Ignore;
            Place(card.Transform, xs[i]);
            card.Transform.LocalRotation = selectCardRotation;
            card.SceneObject.Name = "select" + i.ToString(CultureInfo.InvariantCulture);
            card.SelectCallback = SelectCardCheck;
            selectCardList.Add(card);
            selectedCardFlagList.Add(false);
        }
        var sequence = new Sequence();
        if (PromptHud is { } hud) sequence.Append(hud.StartSelectCardTween(powerID, mayNum, mustNum));
        sequence.Append(StartSelectViewTween());
        if (cardList.Count > 0)
        {
            sequence.Append(RelocationDrawCardSetTween());
            sequence.Append(GetHidHandCardTween());
        }
        Queue(sequence);
    }

    /// <summary>The in-place dice prompt: one tappable die per offered colour on the prompt panel, the hand hidden.</summary>
    public void StartSelectDice(int[]? dice_ids, int mayNum, int mustNum, int powerID)
    {
        CommonStart(static () => BattleController.Instance?.FinishTmpSelectDice(), dice: true);
        ReturnPromptDice();
        openPrompt = PromptKind.Dice;
        int[] colors = Candidates(dice_ids, nameof(StartSelectDice));
        if (diceManager is null && colors.Length > 0)
            Logger.Write(LogLevel.LogRed, "Hand: no dice tray for the dice prompt");
        var xs = AlignCenter.GetXSet(diceWidthSpace, colors.Length);
        for (int i = 0; diceManager is { } tray && i < colors.Length; i++)
        {
            var die = tray.GetFreeDice();
            die.Tachable = true;
            die.SetFrontFaceColor(colors[i]);
            Place(die.Transform, xs[i]);
            die.SceneObject.Name = "select" + i.ToString(CultureInfo.InvariantCulture);
            die.Index = i;
            die.SelectCallback = SelectDiceCheck;
            selectDiceList.Add(die);
            selectedDiceFlagList.Add(false);
        }
        var sequence = new Sequence();
        if (PromptHud is { } hud) sequence.Append(hud.StartSelectCardTween(powerID, mayNum, mustNum));
        sequence.Append(StartSelectViewTween());
        if (cardList.Count > 0) sequence.Append(GetHidHandCardTween());
        Queue(sequence);
    }

    /// <summary>Cards from the hand in the dialog; the hand stays where it is.</summary>
    public void StartBuryFromHand(int[]? card_id, int mayNum, int mustNum, int powerID)
    {
        CommonStart(static () => BattleController.Instance?.FinishTmpSelectCard(), dice: false);
        openPrompt = PromptKind.Dialog;
        Dialog()?.StartSelectCard(Candidates(card_id, nameof(StartBuryFromHand)), mayNum, mustNum, powerID);
    }

    /// <summary>A yes/no question in the dialog (default "No"); the ids are not read.</summary>
    public void StartThrowFromDeck(int[]? card_id, int mayNum, int mustNum, int powerID)
    {
        StartChoice();
        Dialog()?.StartSelectChoicese([ConstPhrase.ChoicesYes, ConstPhrase.ChoicesNo], mayNum, mustNum, powerID, 1, "");
    }

    public void StartSelectPowerText(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int powerID, int defaultIndex, string replaceText)
    {
        StartChoice();
        Dialog()?.StartSelectChoiceseText(titleKind, captionKind, buttonKind, mayNum, mustNum, powerID, defaultIndex, replaceText ?? "");
    }

    /// <summary>Die colours to add, in the dialog.</summary>
    public void StartAddChosenDice(int[]? colors, int mayNum, int mustNum, int powerID)
    {
        StartChoice();
        Dialog()?.StartSelectDice(Candidates(colors, nameof(StartAddChosenDice)), mayNum, mustNum, powerID);
    }

    // The server's answers.

    public void SelectTmpCardSuccess(int cardID, int index)
    {
        cardSelector?.SelectTmpCardSuccess(cardID, index);
        SetCardFlag(index, true);
    }

    public void SelectTmpCardFailure(int cardID, int index) => cardSelector?.SelectTmpCardFailure(cardID, index);

    public void ClearTmpCardSuccess(int cardID, int index)
    {
        cardSelector?.ClearTmpCardSuccess(cardID, index);
        SetCardFlag(index, false);
    }

    public void ClearTmpCardFailure(int cardID, int index) => cardSelector?.ClearTmpCardFailure(cardID, index);

    public void SelectTmpChoiceSuccess(int index)
    {
        cardSelector?.SelectTmpCardSuccess(-1, index);
        QueueEnableButton();
    }

    public void SelectTmpChoiceFailure(int index)
    {
        cardSelector?.SelectTmpCardFailure(-1, index);
        QueueEnableButton();
    }

    public void ClearTmpChoiceSuccess(int index)
    {
        cardSelector?.ClearTmpCardSuccess(-1, index);
        QueueEnableButton();
    }

    public void ClearTmpChoiceFailure(int index)
    {
        cardSelector?.ClearTmpCardFailure(-1, index);
        QueueEnableButton();
    }

    /// <summary>Queues the die's rise by one unit from where it stands now, then its flag.</summary>
    public void SelectTmpDiceSuccess(int diceID, int index) => QueueDieMove(index, 1f, true);

    /// <summary>Queues the die's drop by one unit from where it stands now, then clears its flag.</summary>
    public void ClearTmpDiceSuccess(int diceID, int index) => QueueDieMove(index, -1f, false);

    public void SelectTmpDiceFailure(int diceID, int index)
    {
    }

    public void ClearTmpDiceFailure(int diceID, int index)
    {
    }

    /// <summary>Select callback of a prompt card: clear when the server has it selected, else select.</summary>
    public void SelectCardCheck(Card card)
    {
        if (BattleController.Instance is not { } controller || card is null) return;
        int at = card.HolderIndex;
        if (at >= 0 && at < selectedCardFlagList.Count && selectedCardFlagList[at]) controller.ClearTmpCard(card.ID, at);
        else controller.SelectTmpCard(card.ID, at);
    }

    /// <summary>Select callback of a prompt die.</summary>
    public void SelectDiceCheck(Dice dice)
    {
        if (BattleController.Instance is not { } controller || dice is null) return;
        int at = dice.Index;
        if (at >= 0 && at < selectedDiceFlagList.Count && selectedDiceFlagList[at]) controller.ClearTmpDice(dice.Color, at);
        else controller.SelectTmpDice(dice.Color, at);
    }

    // Ends.

    /// <summary>
    /// Ends a card or choice prompt. At once the prompt cards go back to the pool, the hand cards become pickable and
    /// the fan's re-lay is queued (so it plays before the returned sequence); the sequence closes the dialog and the
    /// panel, hides the select-end button and switches the touch strip on.
    /// </summary>
    public Sequence FinishTmpActionTween()
    {
        var sequence = new Sequence();
        if (openPrompt is PromptKind.None or PromptKind.Dice)
        {
            Logger.Write(LogLevel.LogYellow, "Hand: a prompt's end with no card or choice prompt open");
            return sequence;
        }
        openPrompt = PromptKind.None;
        if (cardSelector is { } dialog) sequence.Append(dialog.FinishTmpAction());
        sequence.Append(EndSelectViewTween());
        ReturnPromptCards();
        PickupHand();
        if (cardList.Count > 0) Queue(RelocationDrawCardSetTween());
        if (PromptHud is { } hud)
        {
            sequence.Append(hud.EndSelectCardTween());
            sequence.Append(hud.EndSelectChoiceTween());
        }
        sequence.AppendCallback(SwitchStripOn);
        return sequence;
    }

    /// <summary>
    /// Ends the dice prompt: the dice back to the tray at once and the hand pickable. Inside the own seat's play
    /// phase with cards in hand the fan is re-laid first and the strip comes back at the end, so the player can go
    /// on playing; otherwise the hand stays gathered with the strip off until its next re-lay.
    /// </summary>
    public Sequence FinishTmpDiceActionTween()
    {
        var sequence = new Sequence();
        if (openPrompt != PromptKind.Dice)
        {
            Logger.Write(LogLevel.LogYellow, "Hand: a dice prompt's end with no dice prompt open");
            return sequence;
        }
        openPrompt = PromptKind.None;
        bool playOn = Game.Instance.IsPlaying && Game.Instance.PlayerEntrant is { IsAlive: true } && cardList.Count > 0;
        sequence.Append(EndSelectViewTween());
        ReturnPromptDice();
        PickupHand();
        if (playOn) Queue(RelocationDrawCardSetTween());
        if (PromptHud is { } hud) sequence.Append(hud.EndSelectCardTween());
        if (playOn) sequence.AppendCallback(SwitchStripOn);
        return sequence;
    }

    // The prompt panel and the hand's hiding.

    public Sequence StartSelectViewTween()
    {
        var sequence = new Sequence();
        if (selectView is not { } view) return sequence;
        sequence.AppendCallback(() => view.LocalScale = view.LocalScale with { X = 1 });
        sequence.Append(view.ScaleAxisTo(2, 1, SelectViewSeconds));
        return sequence;
    }

    public Sequence EndSelectViewTween()
    {
        var sequence = new Sequence();
        if (selectView is not { } view) return sequence;
        sequence.Append(view.ScaleAxisTo(2, SelectViewClosedScale, SelectViewSeconds));
        sequence.AppendCallback(() => view.LocalScale = view.LocalScale with { X = SelectViewClosedScale });
        return sequence;
    }

    /// <summary>At once the hand cards become untouchable and the strip goes off; the sequence gathers them at the pivot in 0.5 s.</summary>
    public Sequence GetHidHandCardTween()
    {
        foreach (var card in cardList)
            if (card is not null) card.TouchMode = Card.CardTouchMode.Ignore;
        SwitchStripOff();
        var sequence = new Sequence();
        var pivot = Pivot ?? myHandPos?.Parent;
        var gather = new Sequence();
        foreach (var card in cardList)
            if (card is not null && pivot is not null) gather.Join(card.Transform.MoveTo(pivot.Position, HideSeconds));
        if (gather.Duration <= 0) gather.AppendInterval(HideSeconds);
        sequence.Append(gather);
        sequence.AppendCallback(SwitchStripOff);
        return sequence;
    }

    // Cards leaving the hand.

    /// <summary>
    /// Takes the hand cards at <paramref name="index_set"/> (positions before any removal) out of the hand and returns
    /// them in that order. Positions outside the hand are skipped and a repeated one is taken once, as the seat model
    /// does: a view returned twice would go back to the pool twice. <paramref name="ids"/> is not read.
    /// </summary>
    public Card[] BuryFromHand(int[]? ids, int[]? index_set)
    {
        var taken = new List<Card>();
        foreach (int at in index_set ?? [])
        {
            if (at < 0 || at >= cardList.Count || cardList[at] is not { } card)
            {
                Logger.Write(LogLevel.LogYellow, "Hand: no hand card to bury at", at.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            if (taken.Contains(card))
            {
                Logger.Write(LogLevel.LogYellow, "Hand: hand position", at.ToString(CultureInfo.InvariantCulture), "named twice for burial; taken once");
                continue;
            }
            taken.Add(card);
        }
        foreach (var card in taken) cardList.Remove(card);
        return [.. taken];
    }

    /// <summary>Queues the destruction of <paramref name="_c"/>; false when there is none.</summary>
#pragma warning disable IDE1006 // kept: the parameter's name
    public bool VanishCard(int cardId, int cardIndex, Card? _c)
#pragma warning restore IDE1006
    {
        if (_c is not { } card) return false;
        if (BattleController.Instance is { } controller) controller.AddFunc(() => card.GetDestroyTweem());
        else card.GetDestroyTweem();
        return true;
    }

    public void VanishCardhand(int cardId, int cardIndex)
    {
        if (cardIndex < 0 || cardIndex >= cardList.Count) return;
        if (VanishCard(cardId, cardIndex, cardList[cardIndex])) cardList.RemoveAt(cardIndex);
    }

    public void VanishCardDroppedTable(int pileIndex, int cardId, int cardIndex) => VanishFrom(dropTableCardList, pileIndex, cardId, cardIndex);

    public void VanishCardDroppedSupply(int pileIndex, int cardId, int cardIndex) => VanishFrom(dropSupplyCardList, pileIndex, cardId, cardIndex);

    public void VanishCardGot(int cardId, int cardIndex) => VanishAt(gotCardList, cardId, cardIndex);

    public void VanishCardNextGot(int cardId, int cardIndex) => VanishAt(nextBackCardList, cardId, cardIndex);

    private void VanishFrom(List<List<Card>> piles, int pileIndex, int cardId, int cardIndex)
    {
        if (pileIndex < 0 || pileIndex >= piles.Count) return;
        VanishAt(piles[pileIndex], cardId, cardIndex);
    }

    private void VanishAt(List<Card> pile, int cardId, int cardIndex)
    {
        if (cardIndex < 0 || cardIndex >= pile.Count) return;
        if (VanishCard(cardId, cardIndex, pile[cardIndex])) pile.RemoveAt(cardIndex);
    }

    // Helpers.

    private void CommonStart(Action finish, bool dice)
    {
        if (PromptHud is { } hud) hud.SelectEndButtonAction = finish;
        if (dice) selectedDiceFlagList.Clear();
        else selectedCardFlagList.Clear();
    }

    private void StartChoice()
    {
        CommonStart(static () => BattleController.Instance?.FinishTmpSelectChoice(), dice: false);
        openPrompt = PromptKind.Dialog;
        if (cardList.Count > 0) Queue(GetHidHandCardTween());
    }

    private CardSelector? Dialog()
    {
        if (cardSelector is null) Logger.Write(LogLevel.LogRed, "Hand: no selection dialog for the prompt");
        return cardSelector;
    }

    // A prompt without ids (server data) has no candidates.
    private static int[] Candidates(int[]? ids, string what)
    {
        if (ids is not null) return ids;
        Logger.Write(LogLevel.LogYellow, "Hand:", what, "without ids; no candidates");
        return [];
    }

    // Under the anchor at the anchor's own local position plus x along its row.
    private void Place(Transform item, float x)
    {
        item.SetParent(selectCardBasePos, keepWorldPose: false);
        var origin = selectCardBasePos?.LocalPosition ?? Vector3.Zero;
        item.LocalPosition = origin + new Vector3(x, 0, 0);
    }

    private void SetCardFlag(int index, bool on)
    {
        if (openPrompt != PromptKind.Cards || index < 0 || index >= selectedCardFlagList.Count) return;
        selectedCardFlagList[index] = on;
        if (selectCardBasePos is not { } anchor) return;
        while (selectMarks.Count <= index) selectMarks.Add(SelectionPart.PromptMark(anchor, selectMarks.Count));
        var mark = selectMarks[index];
        var card = selectCardList[index].Transform.LocalPosition;
        mark.Transform.LocalPosition = card + new Vector3(0, 0.02f, CardTemplate.Height / 2 + 0.3f);
        mark.SetActive(on);
    }

    internal bool IsMarked(int index) => index >= 0 && index < selectMarks.Count && selectMarks[index].ActiveSelf;

    private void QueueDieMove(int index, float dz, bool on)
    {
        if (openPrompt != PromptKind.Dice || index < 0 || index >= selectDiceList.Count)
        {
            Logger.Write(LogLevel.LogYellow, "Hand: a dice answer for no prompt die at", index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var die = selectDiceList[index];
        float z = die.Transform.LocalPosition.Z + dz;
        var sequence = new Sequence()
            .Append(die.Transform.MoveZTo(z, DiceRiseSeconds, local: true))
            .AppendCallback(() =>
            {
                // The prompt may have ended, or another begun, while the move waited its turn.
                if (openPrompt == PromptKind.Dice && index < selectDiceList.Count && selectDiceList[index] == die)
                    selectedDiceFlagList[index] = on;
            });
        Queue(sequence);
    }

    private void QueueEnableButton()
    {
        if (BattleController.Instance is { } controller) controller.AddFunc(() => PromptHud?.EnableButton());
        else PromptHud?.EnableButton();
    }

    private void ReturnPromptCards()
    {
        foreach (var card in selectCardList) CardPoolManager.Instance.RestitutionCard(card);
        selectCardList.Clear();
        selectedCardFlagList.Clear();
        foreach (var mark in selectMarks) mark.SetActive(false);
    }

    private void ReturnPromptDice()
    {
        foreach (var die in selectDiceList)
        {
            if (diceManager is { } tray) tray.RestitutionDice(die);
            else die.Tachable = false;
        }
        selectDiceList.Clear();
        selectedDiceFlagList.Clear();
    }

    private void PickupHand()
    {
        foreach (var card in cardList)
            if (card is not null) card.TouchMode = Card.CardTouchMode.Pickup;
    }

    private void SwitchStripOff() => handTouchArea?.SceneObject.SetActive(false);

    // On the duel's queue; without a running duel screen a sequence plays by itself.
    private static void Queue(Sequence sequence)
    {
        if (BattleController.Instance is { } controller) controller.AddTween(sequence);
    }
}
