using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>One decoded reward: treasure type, the id of what is given where the type has one, and the count.</summary>
public class NoticeTreasure
{
    public readonly int tgType;
    public readonly int id;
    public readonly int num;

    public NoticeTreasure(int tgType, int id, int num)
    {
        this.tgType = tgType;
        this.id = id;
        this.num = num;
        IconName = PickIcon(tgType, id);
    }

    /// <summary>The name of the icon sprite, or none for a type without one.</summary>
    public string? IconName { get; }

    /// <summary>The icon picture from the sprite pool, or none.</summary>
    public Sprite? Sprite => IconName == null ? null : SpritePool.Current?.GetSprite(IconName);

    /// <summary>The count; a selectable present's first treasure gives the rank the player picks from.</summary>
    public int Rank => num;

    private static string? PickIcon(int type, int id) => type switch
    {
        Const.TrCard => Card.ID(id)?.IsRare == true ? "UI_item_card_a" : "UI_item_card_b",
        Const.TrPart => "UI_item_parts",
        Const.TrGem => "UI_item_gem",
        Const.TrRGem => "UI_item_0",
        Const.TrRandomCards => "UI_item_card_a",
        _ => null,
    };
}
