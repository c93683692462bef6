using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>One deck slot of the matchmaking screen: name, three faces, and a tap that hands over slot index and deck id.</summary>
public sealed class DuelSelectDeck : DeckSlotView
{
#pragma warning disable IDE1006 // kept: the slot's field names
    public Action<int, int>? selectCallBack;
#pragma warning restore IDE1006

    /// <summary>The character id of each segment, 0 for none.</summary>
    public int[] CharacterIDs { get; private set; } = [0, 0, 0];

    public void SetDeck(int idx, SupplyCardDeck deck, Action<int, int>? callBack)
    {
        CharacterIDs = deck.GetCharacterID();
        selectCallBack = callBack;
        ShowDeck(idx, deck, callBack is not null);
    }

    public void OnSelectDeck()
    {
        MetaScreen.PlaySe(Sound.SE.Select1);
        selectCallBack?.Invoke(idx, deckInvID);
    }
}
