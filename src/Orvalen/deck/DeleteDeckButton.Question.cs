using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>Deletion only after Yes; the button answers again after No and stays off after Yes.</summary>
public sealed partial class DeleteDeckButton
{
    /// <summary>The editor that sends the deletion.</summary>
    internal DeckEditController? Editor { get; set; }

    public void ClickHandler()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        ButtonEnabled(false);
        DeckEditController.Ask(ConstPhrase.DeleteDeckAskMessage, DeleteDeck, Calcel);
    }

    public void DeleteDeck() => Editor?.DeleteDeck();

    public void Calcel() => ButtonEnabled(true);
}
