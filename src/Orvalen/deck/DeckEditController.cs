using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The deck editor's controller: its instance, action list and the crafting results the lobby session hands
/// to it. The chaosium display follows the totals each result carries.
/// </summary>
public class DeckEditController : BaseController, IDeckEditReplies
{
    public const string SurplusDecompositionNothingCardsText = "余剰カードを所持していません";

    private static readonly ContextSlot<DeckEditController?> instance = new((DeckEditController?)null);


    /// <summary>White, green, blue, red, yellow as the editor shows them.</summary>
    internal readonly int[] chaosiumShown = new int[5];

    /// <summary>The five amounts the surplus-breakdown panel offers, while it is open.</summary>
    internal int[]? surplusPanel;

    /// <summary>The deck name shown in the name editor, and the name it had before the edit.</summary>
    internal string deckNameShown = "";
    internal string deckNameBeforeEdit = "";

    /// <summary>This host's editor controller once it has first opened; never cleared, so test it for being alive.</summary>
    public static DeckEditController? Instance => instance.Value;

    /// <summary>Puts the shown deck name back to the name before the refused edit.</summary>
    public void DeckNameErrorCallback() => deckNameShown = deckNameBeforeEdit;

    /// <summary>One card broken down: its copy leaves the registry.</summary>
    public void DecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow)
    {
        CardInventory.DeleteCardInventory(cardInvId);
        ShowChaosium(white, green, blue, red, yellow);
    }

    /// <summary>One card composed: its new copy registers itself.</summary>
    public void CompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow)
    {
        _ = new CardInventory(new CardInventoryParam(cardInvId, SupplyCardDeck.CardOf(cardId)));
        ShowChaosium(white, green, blue, red, yellow);
    }

    /// <summary>Offers the surplus breakdown, or says there is nothing to break down when it would yield nothing.</summary>
    public void SurplusDecompositionConfirm(int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow)
    {
        int[] amounts = [chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow];
        if (amounts.Sum(a => (long)a) != 0)
            surplusPanel = amounts;
        else
            Alert(SurplusDecompositionNothingCardsText);
    }

    /// <summary>A breakdown carried out removes the listed copies and closes the panel; a refused one leaves it open.</summary>
    public void SurplusDecompositionResult(bool success, int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow, int[] cardInvIds)
    {
        if (!success)
            return;
        foreach (var invId in cardInvIds)
            CardInventory.DeleteCardInventory(invId);
        surplusPanel = null;
        ShowChaosium(chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow);
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
    }

    private void ShowChaosium(int white, int green, int blue, int red, int yellow)
    {
        chaosiumShown[0] = white;
        chaosiumShown[1] = green;
        chaosiumShown[2] = blue;
        chaosiumShown[3] = red;
        chaosiumShown[4] = yellow;
    }
}
