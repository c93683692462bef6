/*
 * Builds the deck select screen in code: a canvas with background, heading, counter, back button
 * and nine slots, wired to one DeckSelectController. Build creates the controller before the
 * widgets that need it, because the counter is stored in it and the back button calls its
 * GoToLobby. Slot makes each tile hidden and without a deck; the controller's LayOut later fills
 * and shows as many as the avatar's decks need. A tap runs from the tile's button through
 * DeckSelectDeck.OnSelectDeck to the callback LayOut gave it.
 */
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using static Orvalen.Shell.ScreenBuilder;

namespace Orvalen.Deck;

/// <summary>The deck select screen's scene "DeckSelect": 3 × 3 deck slots, the counter and the back button.</summary>
public static class DeckSelectScene
{
    public const string SlotName = "DeckSelectDeck";
    public const string CounterName = "DecksNum";

    private static readonly Color slotColor = new(0.18f, 0.22f, 0.3f, 1f);
    private static readonly Color slotBorder = new(0.55f, 0.62f, 0.78f, 1f);

    public static DeckSelectController Build()
    {
        var canvas = Canvas("DeckSelectCanvas", 0);
        var screen = canvas.Transform;
        Fill("Background", screen, LobbyScene.Background).IsRaycastTarget = false;
        var controller = new SceneObject(nameof(DeckSelectController)).AddComponent<DeckSelectController>();
        Text("Heading", screen, new Vector2(0, 315), new Vector2(800, 60), 36, Localization.Get("デッキ選択"));
        controller.DecksNum = Text(CounterName, screen, new Vector2(480, 315), new Vector2(200, 50), 30);
        Button("BackButton", screen, new Vector2(-520, 315), new Vector2(200, 56), Localization.Get("戻る"), controller.GoToLobby, QuietButtonColor);
        var frame = SlotFrame();
        var slots = new DeckSelectDeck?[DeckSelectController.ONE_PAGE_MAX];
        // Row by row from the top left, the order in which LayOut fills them: the column is i % 3
        // and the row i / 3 in whole numbers, so slot 5 lands at x = (2 - 1) * 400 = 400 and y =
        // 160 - 1 * 190 = -30.
        for (var i = 0; i < slots.Length; i++)
            slots[i] = Slot(screen, i, new Vector2((i % 3 - 1) * 400, 160 - i / 3 * 190), frame);
        controller.DeckSelectDecks = slots;
        return controller;
    }

    internal static Sprite SlotFrame() => Frame("DeckSlotFrame", slotColor, slotBorder);

    /// <summary>One slot; a quest slot's empty face asks for a deck instead of offering a new one.</summary>
    internal static DeckSelectDeck Slot(Transform parent, int index, Vector2 at, Sprite frame, bool quest = false)
    {
        // The index goes only into the object's name; the slot's idx stays -1 until SetDeck, and
        // that -1 is what a tap on a fresh new-deck slot hands on.
        var window = Panel(SlotName + index, parent, at, new Vector2(380, 170), Color.White);
        window.Sprite = frame;
        var slot = window.SceneObject.AddComponent<DeckSelectDeck>();
        slot.WindowImage = window;
        var button = window.SceneObject.AddComponent<Button>();
        button.TargetGraphic = window;
        button.OnClick.AddListener(slot.OnSelectDeck);
        slot.DeckButton = button;
        var exist = Placed<RectTransform>("ExistDeck", window.Transform, Vector2.Zero, new Vector2(380, 170));
        slot.ExistDeck = exist.SceneObject;
        slot.DeckName = Text("DeckName", exist.Transform, new Vector2(0, 55), new Vector2(360, 40), 24);
        // Three faces to match the three places of CharaImgs, at x = -100, 0 and 100.
        for (var f = 0; f < 3; f++)
            slot.CharaImgs[f] = Panel("Face" + f, exist.Transform, new Vector2((f - 1) * 100, -20), new Vector2(84, 84), Color.White);
        // Lies in the same place as ExistDeck; DeckSlotView.Show turns one of the two on and the
        // other off.
        var fresh = Placed<RectTransform>("NewDeck", window.Transform, Vector2.Zero, new Vector2(380, 170));
        if (quest)
        {
            Text("ChooseDeckLabel", fresh.Transform, Vector2.Zero, new Vector2(360, 40), 24, Localization.Get("デッキを選択"));
        }
        else
        {
            Text("Plus", fresh.Transform, new Vector2(0, 10), new Vector2(200, 120), 96, "+");
            Text("NewDeckLabel", fresh.Transform, new Vector2(0, -60), new Vector2(360, 36), 22, Localization.Get("新しいデッキ"));
        }
        slot.NewDeck = fresh.SceneObject;
        window.SceneObject.SetActive(false);
        return slot;
    }
}
