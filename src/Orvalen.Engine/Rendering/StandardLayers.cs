namespace Orvalen.Engine;

/// <summary>
/// The client's named render layers: "UI" (interface canvases, cards in dialogs), "Card" (cards on the table,
/// in the hand and on the piles) and "Dice" (drawn over the table). The duel screen and the duel-sized bench
/// scene use these numbers, so a view measured on the bench lands on the same layers in the duel.
/// </summary>
public static class StandardLayers
{
    public const int UI = 5, Card = 8, Dice = 9;
    public const string UIName = "UI", CardName = "Card", DiceName = "Dice";

    /// <summary>Names the three layers; names already given are kept.</summary>
    public static void Define()
    {
        if (Layers.NameToLayer(UIName) < 0) Layers.Define(UI, UIName);
        if (Layers.NameToLayer(CardName) < 0) Layers.Define(Card, CardName);
        if (Layers.NameToLayer(DiceName) < 0) Layers.Define(Dice, DiceName);
    }
}
