/*
 * Builds the shop screen's object tree and returns its controller with the scene references filled
 * in. Build lets the shared outfit editor lay out the screen, then puts shop components on its
 * tiles and tabs, adds the price panel and creates the touch cover last. No entry is shown yet:
 * currency icons, acquired bands and marked prices start hidden and Buy starts off. ShopController
 * and ShopParts switch them later, using a currency code as the index into the icon arrays.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Lobby;

/// <summary>The shop's scene "Shop": the shared outfit editor with priced tiles and the price panel with Buy.</summary>
public static class ShopScene
{
    public const string Name = "Shop";
    public const string BuyButtonName = "BuyButton";
    public const string BeforeName = "CurrencyBefore";
    public const string AfterName = "CurrencyAfter";

    private static readonly Color panelColor = new(0.1f, 0.12f, 0.18f, 1f);
    private static readonly Color bandColor = new(0.08f, 0.08f, 0.1f, 0.85f);

    public static ShopController Build()
    {
        // The controller has to exist first, because the editor's build takes it and its GoToLobby
        // handler.
        var c = new SceneObject(nameof(ShopController)).AddComponent<ShopController>();
        var built = OutfitEditorScene.Build(c, "ショップ", c.GoToLobby);
        var screen = built.Screen;
        // Tile k goes to slot k of an array sized by OutfitKinds.OnePageMax, so the editor must
        // not build more tiles than that; the tabs below are bound to KindCount in the same way.
        for (var k = 0; k < built.Tiles.Length; k++)
            c.shopParts[k] = Tile(built.Tiles[k]);
        for (var k = 0; k < built.Tabs.Length; k++)
        {
            var tab = built.Tabs[k].SceneObject.AddComponent<ShopContents>();
            OutfitEditorScene.WireTab(tab, built.Tabs[k], k);
            c.shopContents[k] = tab;
        }
        PricePanel(c, screen);
        c.dontTouch = OutfitEditorScene.Cover("DontTouch", screen, 0.01f);
        return c;
    }

    /// <summary>The currency icons by code: the red gem, then a disc in each chaosium colour.</summary>
    internal static Image[] CurrencyIcons(Transform parent, string name, Vector2 at, float side)
    {
        var icons = new Image[ShopController.CurrencyCount];
        for (var i = 0; i < icons.Length; i++)
        {
            // Code 0 takes the red gem's colour, codes 1 to 5 read the colour table at their own
            // index. The fallback serves only while OVConstant has no instance.
            var colour = i == ShopController.RedGemCurrency ? PartIcons.RedGemColor : OVConstant.Instance?.ColorSet[i] ?? ChaosiumColor(i);
            var icon = Panel(name + i, parent, at, new Vector2(side, side), colour);
            icon.Sprite = OutfitEditorScene.Disc();
            icon.IsRaycastTarget = false;
            // Hidden until updatePrice or SetItem turns on the icon whose index equals the
            // currency: code 2 lights the third icon.
            icon.SceneObject.SetActive(false);
            icons[i] = icon;
        }
        return icons;
    }

    // The layout's colours, for a scene built before the colour table is up.
    private static Color ChaosiumColor(int i) => new OVConstant().ColorSet[i];

    private static ShopParts Tile(Transform tile)
    {
        var view = OutfitEditorScene.Tile<ShopParts>(tile);
        view.icon!.RectTransform.AnchoredPosition = new Vector2(0, 10);
        view.icon.RectTransform.SizeDelta = new Vector2(76, 76);
        var images = CurrencyIcons(tile, "Currency", new Vector2(-34, -40), 20);
        view.currencyImages = images;
        view.priceText = Text("Price", tile, new Vector2(10, -40), new Vector2(70, 26), 20, "", TextAnchor.MiddleLeft);
        // Has the same place and size as the plain price, so the marked price covers it exactly;
        // SetWearMark copies the text over when the mark goes on.
        var on = Text("PriceOn", tile, new Vector2(10, -40), new Vector2(70, 26), 20, "", TextAnchor.MiddleLeft);
        on.Color = OutfitEditorScene.WearColor;
        on.SceneObject.SetActive(false);
        view.priceTextOn = on;
        var band = Panel("AcquiredBg", tile, new Vector2(0, -2), new Vector2(OutfitEditorScene.TileSide, 32), bandColor);
        // The band lets touches through to the tile, whose OnRelease refuses the tap of an
        // acquired part.
        band.IsRaycastTarget = false;
        band.SceneObject.SetActive(false);
        view.acquiredBg = band;
        var acquired = Text("AcquiredText", tile, new Vector2(0, -2), new Vector2(OutfitEditorScene.TileSide, 32), 18, Localization.Get("入手済み"));
        acquired.SceneObject.SetActive(false);
        view.acquiredText = acquired;
        return view;
    }

    private static void PricePanel(ShopController c, Transform screen)
    {
        var face = Panel("PricePanel", screen, new Vector2(505, -70), new Vector2(240, 360), panelColor);
        face.IsRaycastTarget = false;
        var t = face.Transform;
        c.CurrencyIcons = CurrencyIcons(t, "CurrencyIcon", new Vector2(0, 125), 56);
        Text("HoldingLabel", t, new Vector2(0, 70), new Vector2(220, 30), 20, Localization.Get("所持"));
        c.CurrencyBeforeText = Text(BeforeName, t, new Vector2(0, 38), new Vector2(220, 44), 34, "0");
        Text("AfterLabel", t, new Vector2(0, -6), new Vector2(220, 30), 20, Localization.Get("購入後"));
        var after = Text(AfterName, t, new Vector2(0, -40), new Vector2(220, 50), 40, "0");
        after.Color = ShopController.EnoughColor;
        c.CurrencyAfterText = after;
        var buy = Button(BuyButtonName, t, new Vector2(0, -125), new Vector2(200, 64), Localization.Get("購入"), c.ClickBuyItemButton);
        // Matches resetPrice: zeros and no Buy until updatePrice finds the tried part affordable
        // and not owned.
        buy.Interactable = false;
        c.BuyButton = buy;
    }
}
