using Orvalen.Engine;

namespace Orvalen.Battle;

/// <summary>
/// The pile marker under one table frame, as the table view uses it: which seats piled cards there this turn,
/// the local player's running point total, the pile's kind and the frame card's bonus points. The table view
/// makes one per frame from the template "Prefabs/Pile" and calls it from the table model's pile events.
/// </summary>
public interface IPile
{
    /// <summary>2 a purchase pile (artifact), 4 a battle pile (monster).</summary>
    public const int PurchaseType = 2;

    public const int BattleType = 4;

    /// <summary>The marker's own object; the table view parents it and gives it its frame's local pose.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The <c>Point</c> of the card on the frame.</summary>
    int BonusPoint { get; set; }

    /// <summary><see cref="PurchaseType"/> or <see cref="BattleType"/>.</summary>
    int PileType { get; }

    /// <summary>Cards piled on the frame since the last clearing.</summary>
    int CardCount { get; }

    /// <summary>Made: the seats' names in seat order; hides the label and every face, count 0.</summary>
    void InitEntrant(string[] nameSet);

    /// <summary>The frame card's kind: 2 makes a purchase pile, anything else a battle pile.</summary>
    void SetPileKind(int kind);

    /// <summary>Seat <paramref name="index"/> piled one card; its face shows unless <paramref name="countOnly"/> (the local player).</summary>
    void OnPile(int index, bool countOnly);

    /// <summary>Shows the point label and adds the local player's drop value to its total.</summary>
    void PointUpdate(int p);

    /// <summary>The pile was resolved: count 0, faces hidden, total 0 and the label hidden.</summary>
    void AllClear();
}
