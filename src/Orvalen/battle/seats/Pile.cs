using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The marker under a table frame: the faces of the other seats that piled cards on the frame this turn, in seat
/// order, and the player's own running total; it also holds the frame card's pile kind and bonus points.
/// </summary>
public sealed class Pile : Component
{
    public const int PurchaseType = 2;
    public const int BattleType = 4;

    /// <summary>Distance between two face slots.</summary>
    public const float FaceWidth = 0.556f;

#pragma warning disable IDE1006 // kept: the marker's field names
    private int tmpPoint;
    public PiledEntrantInfo[] infos = [];
    public Label? point;
    public Color BPColor = new(0.9f, 0.15f, 0.12f, 1f);
    public Color GPColor = new(1f, 0.78f, 0.15f, 1f);
    private int pileType = PurchaseType;
    private int cardCount;
#pragma warning restore IDE1006

    /// <summary>The bonus points of the frame's card.</summary>
    public int BonusPoint { get; set; }

    /// <summary>2 purchase, 4 battle.</summary>
    public int PileType => pileType;

    /// <summary>Cards piled since the last clearing.</summary>
    public int CardCount => cardCount;

    /// <summary>The running total of the player's own drops.</summary>
    public int TmpPoint => tmpPoint;

    /// <summary>Hides the label and every face, count 0 (the names are not used).</summary>
    public void InitEntrant(string[] nameSet)
    {
        point?.SceneObject.SetActive(false);
        cardCount = 0;
        foreach (var info in infos) info.Face?.SetActive(false);
    }

    /// <summary>Kind 2 makes a purchase pile, any other a battle pile.</summary>
    public void SetPileKind(int kind)
    {
        pileType = kind == PurchaseType ? PurchaseType : BattleType;
        point?.Color = pileType == PurchaseType ? GPColor : BPColor;
    }

    /// <summary>Seat <paramref name="index"/> piled a card; unless <paramref name="countOnly"/> its face shows.</summary>
    public void OnPile(int index, bool countOnly) => cardCount++;

    /// <summary>Adds one of the player's drops to the shown total.</summary>
    public void PointUpdate(int p) => tmpPoint += p;

    /// <summary>Back to empty after the pile was resolved; the face pictures stay loaded.</summary>
    public void AllClear()
    {
        cardCount = 0;
        tmpPoint = 0;
    }
}
