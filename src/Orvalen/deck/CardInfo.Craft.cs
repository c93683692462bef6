using System.Globalization;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The panel's crafting part: the gain of breaking one copy down and the cost of composing one, each with its
/// colour icons, and the two buttons, off with their reason where the panel refuses. The server decides the rest.
/// </summary>
public sealed partial class CardInfo
{
    public static readonly Color CostColor = new(1, 1, 1, 1);
    public static readonly Color CostShortColor = new(0.9137255f, 0.019607844f, 0.019607844f, 1);

    public Label? DecompositionNumText;
    public Label? CompositionNumText;
    public SceneObject?[] DecompositionFragments = new SceneObject?[5];
    public SceneObject?[] CompositionFragments = new SceneObject?[5];
    public Button? DecompositionButton;
    public Button? CompositionButton;
    public SceneObject? DecompositionDisableImage;
    public SceneObject? CompositionDisableImage;
    public Label? DecompiositionOtherText;
    public SceneObject? CompositionUI;
#pragma warning disable IDE1006 // kept: the panel's field name
    public ChaosiumViewer? chaosiumViewer;
#pragma warning restore IDE1006

    // Set while a request is out: the buttons stay off until the reply's counters have refreshed the panel.
    private bool asked;

    /// <summary>
    /// The gain and cost of one copy in its colour (each of the five for a colourless card), and whether the panel
    /// may offer composition: not for a rare card, nor for a rarity the table has no row for.
    /// </summary>
    public static (int Gain, int Cost, bool Composable, bool Known) Chaosiums(Orvalen.Models.Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.Rarity < 0 || card.Rarity >= Const.RarityToChaosiums.Length) return (0, 0, false, false);
        var row = Const.RarityToChaosiums[card.Rarity];
        var gain = row[Const.Decomposition] * (card.IsRare ? Const.GoldCardChaosiumRate : 1);
        var cost = row[Const.Composition];
        if (card.Color == 0)
        {
            gain /= 5;
            cost /= 5;
        }
        return (gain, cost, !card.IsRare, true);
    }

    /// <summary>Last step of <see cref="SetInfo"/>: counters, gain, cost and the composition button.</summary>
    internal void SetCraftInfo()
    {
        asked = false;
        chaosiumViewer?.Refresh();
        var data = SupplyCardDeck.CardOf(cardId);
        var (gain, cost, composable, known) = Chaosiums(data);
        if (!known) Debugger.LogYellow("CardInfo: no chaosium row for rarity", data.Rarity, "of card", data.Id);
        for (var i = 0; i < 5; i++)
        {
            var shown = data.Color == 0 || data.Color == i + 1;
            DecompositionFragments[i]?.SetActive(shown);
            CompositionFragments[i]?.SetActive(shown);
        }
        DecompositionNumText?.Text = "+" + gain.ToString(CultureInfo.InvariantCulture);
        CompositionUI?.SetActive(composable);
        CompositionNumText?.Text = "-" + cost.ToString(CultureInfo.InvariantCulture);
        RefreshCompoUI();
    }

    /// <summary>Part of <see cref="UpdateCardCount"/>: decomposition for an owned, decomposable card with a copy no deck needs.</summary>
    internal void UpdateDecomposition()
    {
        var data = SupplyCardDeck.CardOf(cardId);
        var o = CardBinder.BinderCache.GetCardsNumInInventories(cardId);
        var m = CardBinder.BinderCache.GetCardsMaxNumInDecks(cardId);
        var b = Editor?.GetCountInBuilder(cardId) ?? 0;
        var on = !asked && Chaosiums(data).Known && o > 0 && data.Decomposable && m < o && b < o;
        DecompositionButton?.Interactable = on;
        DecompositionDisableImage?.SetActive(!on);
        DecompiositionOtherText?.Text = on || o == 0 ? "" : !data.Decomposable ? ConstPhrase.DecompositionDisabledPrize : ConstPhrase.DecompositionDisabledUsing;
    }

#pragma warning disable IDE1006 // kept: the panel's operation names
    /// <summary>Composition is on when the counters cover the cost.</summary>
    public void RefreshCompoUI()
    {
        var data = SupplyCardDeck.CardOf(cardId);
        var (_, cost, composable, known) = Chaosiums(data);
        var on = !asked && known && composable && (chaosiumViewer?.CompositionValidate(data.Color, cost) ?? false);
        CompositionButton?.Interactable = on;
        CompositionDisableImage?.SetActive(!on);
        CompositionNumText?.Color = on ? CostColor : CostShortColor;
    }
#pragma warning restore IDE1006

    public void DecompositionCard() => AskFor(ConstPhrase.DecompositionAsk, () => Editor?.DecompositionCard(cardId));

    public void CompositionCard() => AskFor(ConstPhrase.CompositionAsk, () => Editor?.CompositionCard(cardId));

    /// <summary>No: the buttons come back as far as they are allowed.</summary>
    public void CancelHandler()
    {
        asked = false;
        UpdateCardCount();
        RefreshCompoUI();
    }

    /// <summary>The buttons judged again; a request that is out keeps them off.</summary>
    internal void Judge()
    {
        UpdateCardCount();
        RefreshCompoUI();
    }

    /// <summary>The reply's counters have run: the buttons are judged again.</summary>
    internal void Answered()
    {
        asked = false;
        Judge();
    }

    private void AskFor(string text, Action yes)
    {
        asked = true;
        DecompositionButton?.Interactable = false;
        CompositionButton?.Interactable = false;
        MetaScreen.PlaySe(Sound.SE.Button1);
        DeckEditController.Ask(text, yes, CancelHandler);
    }
}
