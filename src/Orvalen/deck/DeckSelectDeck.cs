using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// One deck slot of the deck select and quest character screens: a deck (name, three faces) or the new-deck slot.
/// A tap hands the slot index to the screen; an empty quest slot on the quest character screen leads to deck select.
/// </summary>
public sealed class DeckSelectDeck : DeckSlotView
{
    public const string QuestFrame = "UI_common_select_quest";

#pragma warning disable IDE1006 // kept: the slot's field names
    public Image? WindowImage;
    public Action<int>? selectCallBack;
#pragma warning restore IDE1006

    public void SetDeck(int idx, SupplyCardDeck deck, Action<int>? callBack)
    {
        selectCallBack = callBack;
        ShowDeck(idx, deck, callBack is not null);
    }

    /// <summary>The new-deck slot; its index stays as it was (-1 on a fresh slot: a new deck).</summary>
    public void SetNewDeck(Action<int>? callBack)
    {
        selectCallBack = callBack;
        Show(callBack is not null, exists: false);
    }

    /// <summary>A slot showing no deck that still takes a tap (the quest character screen's, before a deck is chosen).</summary>
    public void SetEmpty()
    {
        idx = -1;
        selectCallBack = null;
        Show(true, exists: false);
    }

    public void OnSelectDeck()
    {
        if (Player.Instance.Avatar?.DeckEditorKind == Const.DeckKindQuest && idx == -1 && QuestCharaController.Instance?.CurrentDeck == this)
        {
            MetaScreen.SwitchState(MainController.SceneState.DeckSelect, true);
            return;
        }
        selectCallBack?.Invoke(idx);
    }

    protected override void OnStart()
    {
        if (Player.Instance.Avatar?.DeckEditorKind == Const.DeckKindQuest && WindowImage is { } frame && SpriteManager.Instance?.GetSprite(QuestFrame) is { } sprite)
            frame.Sprite = sprite;
    }
}
