using Orvalen.Engine;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>Card pictures of the pile window: sprite, material and mask from the pools, the generated picture when the sprite is missing.</summary>
internal static class PilePictures
{
    /// <summary>Shows card <paramref name="card"/>'s "_b" picture on <paramref name="image"/>; the blank card without a record.</summary>
    public static void Show(Image image, AspectRatioFitter? fitter, Orvalen.Models.Card? card)
    {
        if (card is null)
        {
            Show(image, fitter, null, null, 0);
            return;
        }
        Show(image, fitter, card.CardImage + "_b", card.CardMaterial, card.Color);
    }

    public static void Show(Image image, AspectRatioFitter? fitter, string spriteName, string materialName) =>
        Show(image, fitter, spriteName, materialName, 0);

    private static void Show(Image image, AspectRatioFitter? fitter, string? spriteName, string? materialName, int color)
    {
        var sprite = spriteName is null ? null : SpriteManager.Instance?.GetSprite(spriteName);
        if (sprite is null)
        {
            if (spriteName is not null) Logger.Write(LogLevel.LogYellow, "BattlePileSolution: no picture", spriteName, "- the generated one stands in");
            sprite = CardTemplate.PictureFallback(color);
        }
        image.Sprite = sprite;
        var pool = OVMaterial.GetInstance();
        if (materialName is not null && pool.HasData(materialName + "mat"))
        {
            var material = pool.GetData(materialName + "mat");
            material.SetTexture(Material.MaskTextureProperty, pool.GetMask(materialName + "Alpha"));
            image.Material = material;
        }
        else
        {
            image.Material = null;
        }
        if (sprite.Rect.Height > 0) fitter?.AspectRatio = sprite.Rect.Width / sprite.Rect.Height;
        image.SetNativeSize();
    }
}
