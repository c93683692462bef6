using System.Globalization;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The deck select screen: the avatar's decks of the current kind in nine slots, a new-deck slot while there is
/// room, and the counter. A slot opens the deck editor; back returns by the deck kind. With more than nine decks
/// the first nine show, no new-deck slot, and the counter counts them all.
/// </summary>
public class DeckSelectController : BaseController
{
#pragma warning disable IDE1006 // kept: the screen's names
    public const int ONE_PAGE_MAX = 9;

    public DeckSelectDeck?[] DeckSelectDecks = [];
    public Label? DecksNum;
#pragma warning restore IDE1006

    private static readonly ContextSlot<int> selectedDeckIndex = new(static _ => -1);
    private static readonly ContextSlot<DeckSelectController?> instance = new((DeckSelectController?)null);

    /// <summary>The deck chosen for the editor, an index into the avatar's decks of the current kind; -1 for a new deck.</summary>
    public static int SelectedDeckIndex
    {
        get => selectedDeckIndex.Value;
        set => selectedDeckIndex.Value = value;
    }

    /// <summary>The running screen, from its start until it is destroyed.</summary>
    public static DeckSelectController? Instance => instance.Value;

    public static void GoToEdit(int index)
    {
        MetaScreen.PlaySe(Sound.SE.Select1);
        SelectedDeckIndex = index;
        MetaScreen.SwitchState(MainController.SceneState.DeckEdit, true);
    }

    public void GoToLobby()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        var quest = Player.Instance.Avatar?.DeckEditorKind is { } kind && kind != Const.DeckKindBattle;
        MetaScreen.SwitchState(quest ? MainController.SceneState.QuestChara : MainController.SceneState.Lobby, true);
    }

    /// <summary>Fills the slots from the avatar's decks of the current kind.</summary>
    public void LayOut()
    {
        foreach (var slot in DeckSelectDecks)
            slot?.SceneObject.SetActive(false);
        if (Player.Instance.Avatar is not { } avatar) return;
        var decks = avatar.SupplyCardDecks;
        var max = avatar.DeckInvMax;
        var shown = Math.Min(decks.Count, Math.Min(ONE_PAGE_MAX, DeckSelectDecks.Length));
        for (var i = 0; i < shown; i++)
            DeckSelectDecks[i]?.SetDeck(i, decks[i], GoToEdit);
        if (decks.Count < max && decks.Count < ONE_PAGE_MAX && decks.Count < DeckSelectDecks.Length)
            DeckSelectDecks[decks.Count]?.SetNewDeck(GoToEdit);
        DecksNum?.Text = decks.Count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        LayOut();
        Sound.SwitchBgm(Sound.BGM.DeckSelect);
    }

    protected override void OnDestroyed()
    {
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }
}
