/*
 * Shows one card's details and carries the state its crafting controls work from. SetInfo is the
 * entry point: it stores the id, then fills the card view, the labels, the copy counts and finally
 * the gain, cost and buttons. The count and crafting steps take no id and read the stored one, so
 * they can be rerun alone when counts change or a request is cancelled or answered. HideCardInfo
 * ends the display and hands the same id back to the editor.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;
using Card = Orvalen.Battle.Card;
using CardFader = Orvalen.Battle.CardFader;

namespace Orvalen.Deck;

/// <summary>
/// The card information panel over the binder's place: its own card view and the card's name, colour type,
/// caption and copy counts. Closing it brings the binder back.
/// </summary>
public sealed partial class CardInfo : Component
{
    public const int CardPositionOfset = 271;

#pragma warning disable IDE1006 // kept: the panel's field name
    public Card? card;
#pragma warning restore IDE1006
    public Label? CharaNameText;
    public Label? TypeText;
    public Label? CaptionText;
    public Label? CardCountText;

    /// <summary>
    /// Set only by SetInfo; the craft requests also act on this id.
    /// </summary>
    private int cardId;

    internal DeckEditController? Editor { get; set; }

    public int CardId => cardId;

    /// <summary>
    /// Reactivates the card view but not the panel's own object, which HideCardInfo also switches
    /// off.
    /// </summary>
    public void SetInfo(int id)
    {
        cardId = id;
        Lobby.MetaScreen.PlaySe(Sound.SE.Select1);
        card?.SceneObject.SetActive(true);
        initializeCardPosition();
        initCard(id);
        UpdateCardCount();
        SetCraftInfo();
    }

#pragma warning disable IDE1006 // kept: the panel's operation names
    public void initializeCardPosition()
    {
        if (card is null) return;
        var at = card.Transform.LocalPosition;
        // Scales the offset by the aspect ratio, so a wider screen pushes the card further left:
        // 1920 by 1080 gives about -481. Y and Z are kept.
        card.Transform.LocalPosition = at with { X = -CardPositionOfset * Screen.Width / Screen.Height };
    }

    public void initCard(int id)
    {
        var data = SupplyCardDeck.CardOf(id);
        if (card is { } view)
        {
            view.Holder = Card.CardHolder.CardInfo;
            view.SetCard(id);
            view.SetAllPoint();
            view.CardFader?.SetShader(CardFader.Type.Default);
            view.OffGesture();
        }
        CharaNameText?.Text = data.CharacterName.Length > 0 ? data.Name + "  /  " + data.CharacterName : data.Name;
        // A colour without a phrase leaves the label empty.
        TypeText?.Text = ConstPhrase.ColorPhrases.TryGetValue(data.Color, out var type) ? type : "";
        CaptionText?.Text = CaptionBreak().Replace(data.Caption, "\n");
    }
#pragma warning restore IDE1006

    public void UpdateCardCount()
    {
        var max = SupplyCardDeck.CardOf(cardId).Max;
        CardCountText?.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} / {2} {3}",
            ConstPhrase.NumOwned, CardBinder.BinderCache.GetCardsNumInInventories(cardId), ConstPhrase.MaxOfTheCardInDeck, max);
        // Decomposition depends on the owned count, so its button is judged again with every count
        // refresh.
        UpdateDecomposition();
    }

    /// <summary>The close control: the panel hides, the indicator goes off and the binder shows again.</summary>
    public void HideCardInfo()
    {
        card?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
        Lobby.MetaScreen.PlaySe(Sound.SE.Button1);
        Editor?.Builder?.OffIndicator();
        Editor?.ShowAllCards(cardId);
    }

    /// <summary>
    /// The comma and the whitespace after it are both replaced, so "a, b" becomes two lines without
    /// a comma.
    /// </summary>
    [GeneratedRegex(@",\s*")]
    private static partial Regex CaptionBreak();
}
