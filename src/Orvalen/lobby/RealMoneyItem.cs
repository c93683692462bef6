using System.Globalization;
using System.Text.RegularExpressions;
using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// One sale tile of the card-pack screen: the catalogue entry's name, pack count and price, its background and
/// the gem symbol of a gem-priced entry. A tap buys the entry.
/// </summary>
public sealed partial class RealMoneyItem : Component
{
#pragma warning disable IDE1006 // kept: the tile's scene references
    public new Label? Name;
    public Label? Price;
    public Label? Description;
    public Label? Num;
    public Image? Bg;
    public Button? Button;
    public Image? GemIcon;
    private int rmItemType;
#pragma warning restore IDE1006

    /// <summary>The screen the tile buys for.</summary>
    internal DarkroomController? owner;

    public int Id { get; private set; }

    /// <summary>The entry's type; the gem symbol shows exactly for a gem-priced entry.</summary>
    public int RmItemType
    {
        get => rmItemType;
        set
        {
            rmItemType = value;
            GemIcon?.SceneObject.SetActive(value == DarkroomController.GemItemType);
        }
    }

    public Orvalen.Models.RealMoneyItem Item { get; private set; } = new(0);

    [GeneratedRegex(@"\d+", RegexOptions.CultureInvariant)]
    private static partial Regex Digits();

    [GeneratedRegex("<[^<>]*>", RegexOptions.CultureInvariant)]
    private static partial Regex Tags();

    /// <summary>
    /// The pack count a name gives: the first run of digits of its text, "1" without one. The rich-text tags are left
    /// out first: a colour such as #ffcc00 is no count.
    /// </summary>
    internal static string PackCount(string? name) => Digits().Match(Tags().Replace(name ?? "", "")) is { Success: true } m ? m.Value : "1";

    /// <summary>Shows an entry; the blank entry (id 0) hides the tile.</summary>
    public void SetItemData(Orvalen.Models.RealMoneyItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Id == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        Id = item.Id;
        Name?.Text = item.Name ?? "";
        Price?.Text = "\u3000" + item.Price.ToString(CultureInfo.InvariantCulture);
        RmItemType = item.RmItemType;
        SetItemBg(item.RmItemType);
        Item = item;
        Num?.Text = PackCount(item.Name);
        SetInteractable(true);
    }

    /// <summary>A gem tile's background is the gem-pack picture; other types keep theirs.</summary>
    public void SetItemBg(int type)
    {
        if (type != DarkroomController.GemItemType || Bg is null) return;
        if (DarkroomController.Sprites(DarkroomController.GemTileBackground) is { } sprite) Bg.Sprite = sprite;
    }

    public void SetInteractable(bool on) => Button?.Interactable = on;

    /// <summary>The tile's button: the sound, the lock, and the purchase of the entry with gems.</summary>
    public void ItemButtonClick()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        if (owner is { } screen)
            screen.BuyItem(Id);
        else
            DarkroomController.Buy(Id);
    }
}
