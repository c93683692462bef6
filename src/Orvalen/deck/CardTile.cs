using System.Globalization;
using System.Text.RegularExpressions;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// One row of the deck list: the card's face, name, colour dice, price, copy limit and the copies of its unique
/// card in the deck. Made from the template "Prefabs/CardTile" by the deck list and reused.
/// </summary>
public sealed partial class CardTile : Component
{
    public const string TemplatePath = "Prefabs/CardTile";
    public const string DiceFormat = "Diceies/dice ({0})";

#pragma warning disable IDE1006 // kept: the tile's field names
    public Label? nameText;
    public Label? gemText;
    public Label? maxNumText;
    public Label? numText;
    public SceneObject? grayOut;
    public string powerText = "";
#pragma warning restore IDE1006
    public Image?[] Diceies = new Image?[5];
    public Image? CharaImage;
    public Image? ArtifactImage;
    public Image? TileImage;
    public Label? ToolTip;
    public int NameTextSizeBig = 18;
    public int NameTextSizeSmall = 18;
    public int ID;

    private CardInventory? cardInventory;

    /// <summary>The tile's upper and lower hit areas.</summary>
    internal List<CardTileHitArea> HitAreas { get; } = [];

    public CardInventory? CardInventory => cardInventory;

    public new Label? Name => nameText;

    public Label? Gem => gemText;

    public Label? MaxNum => maxNumText;

    public Label? Num => numText;

    /// <summary>The deck list whose counts the tile shows; set by the list when it makes the tile.</summary>
    internal DeckBuilder? Builder { get; set; }

    public void SetCard(CardInventory ci)
    {
        ArgumentNullException.ThrowIfNull(ci);
        cardInventory = ci;
        var card = ci.Card;
        var colors = OVConstant.Instance?.ColorSet;
        for (var k = 0; k < Diceies.Length; k++)
        {
            if (Diceies[k] is not { } die) continue;
            var shown = k < card.ColorCondition;
            die.SceneObject.SetActive(shown);
            if (shown && colors is not null && card.Color >= 0 && card.Color < colors.Count) die.Color = colors[card.Color];
        }
        if (nameText is not null)
        {
            var dice = card.ColorCondition != 0;
            nameText.FontSize = dice ? NameTextSizeSmall : NameTextSizeBig;
            nameText.Alignment = dice ? TextAnchor.LowerLeft : TextAnchor.MiddleLeft;
            nameText.Text = card.Name;
        }
        ID = card.Id;
        gemText?.Text = card.Price.ToString(CultureInfo.InvariantCulture);
        maxNumText?.Text = card.Max.ToString(CultureInfo.InvariantCulture);
        numText?.Text = (Builder?.GetTileCount(card.CardUniqueId) ?? 0).ToString(CultureInfo.InvariantCulture);
        powerText = CaptionBreak().Replace(card.Caption, "\n");
        ToolTip?.Text = powerText;
        var character = card.CharacterID >= 1;
        ArtifactImage?.SceneObject.SetActive(!character);
        CharaImage?.SceneObject.SetActive(character);
        if ((character ? CharaImage : ArtifactImage) is { } face) Face(face, card);
    }

    /// <summary>The count shown for the copies of the tile's unique card.</summary>
    internal void ShowCount(int n) => numText?.Text = n.ToString(CultureInfo.InvariantCulture);

    private static void Face(Image face, Orvalen.Models.Card card)
    {
        // Without the pooled face the generated row keeps its own colour box.
        if (SpriteManager.Instance?.GetSprite(card.CardImage + "_face") is not { } sprite) return;
        face.Sprite = sprite;
        var pool = OVMaterial.GetInstance();
        if (!pool.HasData(card.FaceMaterial + "mat")) return;
        var material = new Material(pool.GetData(card.FaceMaterial + "mat"));
        material.SetTexture(Material.MaskTextureProperty, pool.GetMask(card.FaceMaterial + "Alpha"));
        face.Material = material;
    }

    [GeneratedRegex(@",\s*")]
    private static partial Regex CaptionBreak();
}
