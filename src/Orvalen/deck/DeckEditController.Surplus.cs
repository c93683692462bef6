using System.Collections;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The surplus breakdown's road through the editor: ask, offer, confirm or cancel, result. One operation at a
/// time; asking and confirming each wait at most 120 one-second polls before the time-out alert ends the lock.
/// </summary>
public partial class DeckEditController
{
    public enum SurplusState
    {
        Idle,
        Asking,
        Offered,
        Confirming,
        Finishing,
    }

    private SurplusState surplusState;
    private Routine? surplusWait;

    public SurplusState SurplusStep => surplusState;

    /// <summary>True when no surplus operation runs.</summary>
    public bool CanStartSurplus => surplusState == SurplusState.Idle;

    public void SurplusDecomposition(bool includeGoldCard)
    {
        if (!CanStartSurplus) return;
        if (CraftUI is { } ui) ui.SurplusEnded = SurplusEnded;
        Wait(SurplusState.Asking);
        LobbyController.SurplusDecomposition(includeGoldCard);
    }

#pragma warning disable IDE1006 // kept: the given operation name
    /// <summary>The alert for an empty offer; the lock ends behind it.</summary>
    public void showAlertNothingCards()
    {
        Alert(SurplusDecompositionNothingCardsText);
        EndSurplus();
    }
#pragma warning restore IDE1006

    public void SurplusDecompositionStart(object? sender, EventArgs args)
    {
        if (surplusState != SurplusState.Offered) return;
        Wait(SurplusState.Confirming);
        LobbyController.SurplusDecompositionConfirmed();
    }

    public void SurplusDecompositionCancel(object? sender, EventArgs args)
    {
        if (surplusState != SurplusState.Offered) return;
        EndSurplus();
    }

    // The offer: dropped when nothing asked for it (a late one after a time-out).
    private void OnSurplusOffer(int[] amounts)
    {
        if (surplusState != SurplusState.Asking)
        {
            Debugger.LogYellow("DeckEditController: surplus offer with no request waiting, dropped");
            return;
        }
        if (amounts.Sum(a => (long)a) == 0)
        {
            showAlertNothingCards();
            return;
        }
        surplusState = SurplusState.Offered;
        surplusPanel = amounts;
        CraftUI?.ShowSurplusDecompositionPanel(amounts[0], amounts[1], amounts[2], amounts[3], amounts[4]);
    }

    // The result: the copies leave the binder (each card's label refreshed once) whenever it comes; the panel
    // only when this operation was waiting for it. The session has already set the totals and the registry.
    private void OnSurplusResult(bool success, int[] cardInvIds)
    {
        if (success && Binder is { } binder)
        {
            var cards = new List<int>();
            var inDeck = new List<int>();
            foreach (var invId in cardInvIds)
            {
                var entry = binder.binderCards.FindIndex(e => e.Value.Exists(c => c.InventoryID == invId));
                if (entry < 0)
                {
                    inDeck.Add(invId);
                    continue;
                }
                var cardId = binder.binderCards[entry].Key;
                binder.Delete(cardId, invId, false);
                if (!cards.Contains(cardId)) cards.Add(cardId);
            }
            // After the binder's own: a copy handed to the deck must not be one broken down too.
            foreach (var invId in inDeck) ReplaceInDeck(invId, binder, cards);
            foreach (var cardId in cards) binder.UpdateCount(cardId);
        }
        if (surplusState != SurplusState.Confirming) return;
        EndSurplus();
    }

    // A broken-down copy the unsaved deck holds keeps its place through a copy of the same card left in the binder
    // (a surplus leaves at least as many as one deck may hold); with none left it leaves the deck list. Kept, the
    // list would hold a copy no longer owned, and the binder would offer one too many.
    private void ReplaceInDeck(int invId, CardBinder binder, List<int> cards)
    {
        if (Builder is not { } builder || builderParamRef is not { } deck) return;
        CardInventory? gone = null;
        foreach (var segment in deck.SegmentDeckSet)
            gone ??= segment.Find(c => c.InventoryID == invId);
        if (gone is null) return;
        var cardId = gone.Card.Id;
        var spare = binder.PopCard(cardId);
        builder.ReplaceCopy(gone, spare);
        if (!cards.Contains(cardId)) cards.Add(cardId);
    }

    private void Wait(SurplusState state)
    {
        surplusState = state;
        timeoutCounter = 0;
        if (surplusWait is null) surplusWait = StartRoutine(SurplusWait());
    }

    private IEnumerator SurplusWait()
    {
        while (surplusState is SurplusState.Asking or SurplusState.Confirming)
        {
            yield return Orvalen.Engine.Wait.Seconds(1);
            if (surplusState is not (SurplusState.Asking or SurplusState.Confirming)) break;
            if (TimeOutCheck()) EndSurplus();
        }
        surplusWait = null;
    }

    // The panel slides out and the lock ends when it has; without the craft controls, at once.
    private void EndSurplus()
    {
        surplusPanel = null;
        if (CraftUI is { } ui)
        {
            surplusState = SurplusState.Finishing;
            ui.CancelSurplusDecomposition();
        }
        else SurplusEnded();
    }

    private void SurplusEnded() => surplusState = SurplusState.Idle;
}
