namespace Orvalen.Models;

/// <summary>What an owned card copy is made from: its inventory id and its card.</summary>
public class CardInventoryParam
{
    public int InventoryID;
    public Card Card;

    public CardInventoryParam(int id, Card c)
    {
        InventoryID = id;
        Card = c;
    }
}
