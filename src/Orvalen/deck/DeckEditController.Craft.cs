using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>Crafting in the editor: the mode button, the two requests, and the replies' redraw of binder and counters.</summary>
public partial class DeckEditController
{
    public ChaosiumViewer? ChaosiumViewer;
    public CraftUIManager? CraftUI;

    /// <summary>The craft/edit button: the binder's mode flips at once, its page when the switch reloads it.</summary>
    public void CraftButtonCrick()
    {
        if (Binder is not { } binder || (CraftUI?.IsSwitching ?? false)) return;
        MetaScreen.PlaySe(Sound.SE.Button1);
        if (binder.GetCurrentMode() == CardBinder.Mode.Craft)
        {
            binder.SwitchMode(CardBinder.Mode.Edit);
            if (CraftUI is { } ui) ui.ToEditMode();
            else ReloadBinder();
        }
        else
        {
            binder.SwitchMode(CardBinder.Mode.Craft);
            if (CraftUI is { } ui) ui.ToCraftMode();
            else ReloadBinder();
        }
    }

    /// <summary>Breaks down the binder's first copy of the card; nothing is sent when the binder has none.</summary>
    public void DecompositionCard(int cardId)
    {
        if (Binder?.GetCardInventories(cardId) is not { Count: > 0 } copies) return;
        LobbyController.DecompositionCard(copies[0].InventoryID);
    }

    public void CompositionCard(int cardId) => LobbyController.CompositionCard(cardId);

    // The session has already taken the copy out of the registry; the binder and the counters follow.
    private void ShowDecomposed(int cardId, int cardInvId)
    {
        Binder?.Delete(cardId, cardInvId, true);
        if (CardInfo is { } info && info.CardId == cardId) info.UpdateCardCount();
    }

    // The session registered the composed copy; one already shown here (a reused inventory id) is not shown twice.
    private void ShowComposed(int cardId, int cardInvId)
    {
        if (CardInventory.IsRegistered(cardInvId) && CardInventory.GetCardInventory(cardInvId) is { } ci && ci.Card.Id == cardId
            && !Shows(ci))
            Binder?.Add(ci);
    }

    private bool Shows(CardInventory ci)
    {
        if (Binder?.GetCardInventories(ci.Card.Id) is { } copies && copies.Contains(ci)) return true;
        return builderParamRef is { } deck && deck.SegmentDeckSet.Any(s => s.Contains(ci));
    }
}
