using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Deck;

/// <summary>What both deck slot views hold: a deck (name and three faces) or the new-deck slot, and the slot's button.</summary>
public abstract class DeckSlotView : Component
{
#pragma warning disable IDE1006 // kept: the slot's field names
    public SceneObject? ExistDeck;
    public SceneObject? NewDeck;
    public Button? DeckButton;
    public Image?[] CharaImgs = new Image?[3];
    public Label? DeckName;
    public int idx = -1;
    public int deckInvID;
#pragma warning restore IDE1006

    /// <summary>Shows the deck with its index; the faces whose sprites the pool lacks stay off.</summary>
    protected void ShowDeck(int idx, SupplyCardDeck deck, bool tappable)
    {
        this.idx = idx;
        deckInvID = deck.ID;
        DeckName?.Text = deck.Name;
        DeckSlotFaces.Show(CharaImgs, deck);
        Show(tappable, exists: true);
    }

    /// <summary>Shows the slot; without a callback its button does not react.</summary>
    protected void Show(bool tappable, bool exists)
    {
        DeckButton?.Interactable = tappable;
        ExistDeck?.SetActive(exists);
        NewDeck?.SetActive(!exists);
        SceneObject.SetActive(true);
    }
}
