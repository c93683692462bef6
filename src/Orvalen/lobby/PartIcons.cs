using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>The pictures of part tiles and of the red gem: a pooled sprite with its masked material, or a plain face.</summary>
internal static class PartIcons
{
    public const string RedGemSprite = "UI_item_0";
    public const string RedGemMaterial = "UI_itemmat";
    public const string RedGemMask = "UI_itemAlpha";

    /// <summary>The plain faces where no picture is pooled.</summary>
    public static readonly Color RedGemColor = new(0.9f, 0.2f, 0.3f, 1f);
    public static readonly Color MissingIconColor = new(0.4f, 0.42f, 0.5f, 1f);

    /// <summary>The part's icon sprite, its material and the material's mask.</summary>
    public static void Show(Image? icon, AvatarPart part)
    {
        if (icon is null) return;
        Set(icon, part.IconImage, part.Material.Length > 0 ? part.Material : null, part.Material + "Alpha", MissingIconColor, keepShape: false);
    }

    public static void ShowRedGem(Image? image)
    {
        if (image is null) return;
        Set(image, RedGemSprite, RedGemMaterial, RedGemMask, RedGemColor, keepShape: true);
    }

    private static void Set(Image image, string spriteName, string? materialName, string maskName, Color plain, bool keepShape)
    {
        // Without a pooled picture: a plain face, in the image's own shape where it has one (a tile's icon
        // must not keep the picture of the part it showed before).
        if (SpriteManager.Instance?.GetSprite(spriteName) is not { } sprite)
        {
            if (!keepShape) image.Sprite = null;
            image.Material = null;
            image.Color = plain;
            return;
        }
        image.Sprite = sprite;
        image.Color = Color.White;
        var pool = OVMaterial.GetInstance();
        if (materialName is null || !pool.HasData(materialName))
        {
            image.Material = null;
            return;
        }
        var material = new Material(pool.GetData(materialName));
        material.SetTexture(Material.MaskTextureProperty, pool.GetMask(maskName));
        image.Material = material;
    }
}
