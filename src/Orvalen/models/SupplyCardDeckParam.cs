namespace Orvalen.Models;

/// <summary>What a deck is made from: the server's id, name, verified flag, 24 card ids, segment starts and kind.</summary>
public class SupplyCardDeckParam
{
    public int id;
    public string name = "";
    public bool verified;

    /// <summary>The card ids of positions 0 to 23; 0 is a free position.</summary>
    public int id1, id2, id3, id4, id5, id6, id7, id8, id9, id10, id11, id12,
        id13, id14, id15, id16, id17, id18, id19, id20, id21, id22, id23, id24;

    public int nextIdxTwo;
    public int nextIdxThree;
    public int kind;

    /// <summary>The card id at <paramref name="position"/>, 0 to 23.</summary>
    public int this[int position]
    {
        get => Slot(position);
        set => Slot(position) = value;
    }

    private ref int Slot(int position)
    {
        switch (position)
        {
            case 0: return ref id1;
            case 1: return ref id2;
            case 2: return ref id3;
            case 3: return ref id4;
            case 4: return ref id5;
            case 5: return ref id6;
            case 6: return ref id7;
            case 7: return ref id8;
            case 8: return ref id9;
            case 9: return ref id10;
            case 10: return ref id11;
            case 11: return ref id12;
            case 12: return ref id13;
            case 13: return ref id14;
            case 14: return ref id15;
            case 15: return ref id16;
            case 16: return ref id17;
            case 17: return ref id18;
            case 18: return ref id19;
            case 19: return ref id20;
            case 20: return ref id21;
            case 21: return ref id22;
            case 22: return ref id23;
            case 23: return ref id24;
            default: throw new ArgumentOutOfRangeException(nameof(position), position, "a deck has positions 0 to 23");
        }
    }
}
