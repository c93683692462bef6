namespace Orvalen.Models;

/// <summary>The card count of one face-down pile; fixed for the duel.</summary>
public class BaseDeck : BaseModel
{
    private readonly int num;

    public BaseDeck(int deckNum)
    {
        num = deckNum;
    }

    public int Num => num;
}
