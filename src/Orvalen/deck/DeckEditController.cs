using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The deck editor's controller: it loads the deck chosen on deck select (or a new one) into the binder and the
/// deck list, validates and saves it through the lobby session, asks before leaving with unsaved changes, turns the
/// session's deck replies and crafting results into steps of its action list, and returns to deck select.
/// One save at a time: from a create or update going out until its reply (or a refused name), nothing sends again.
/// </summary>
public partial class DeckEditController : BaseController, IDeckEditReplies, IDeckEditController
{
    public const string SurplusDecompositionNothingCardsText = "余剰カードを所持していません";

    public const int DeckSize = SupplyCardDeck.Size;

    /// <summary>The share of the screen width left of the border between binder and deck list.</summary>
    public const float DropDeckShare = 0.695f;

    private static readonly ContextSlot<DeckEditController?> instance = new((DeckEditController?)null);

    private static readonly Action<string, Action, Action> defaultAsk = static (text, yes, no) =>
        Alerter.Instance?.Show(text, Alerter.Buttons.YesNo, yes, no);

    private static readonly ContextSlot<Action<string, Action, Action>> ask = new(static _ => defaultAsk);

    private static readonly IDeckBuilder noBuilder = new NoBuilder();

    /// <summary>White, green, blue, red, yellow as the editor shows them.</summary>
    internal readonly int[] chaosiumShown = new int[5];

    /// <summary>The five amounts the surplus-breakdown panel offers, while it is open.</summary>
    internal int[]? surplusPanel;

#pragma warning disable IDE1006 // kept: the editor's field names
    public int deckId = -1;
    public int currentDeckIndex = -1;
    public BuilderParamRef? builderParamRef;
#pragma warning restore IDE1006

    public CardBinder? Binder;
    public DeckBuilder? Builder;
    public ColorFilterPanel? ColorFilter;
    public PriceFilterPanel? PriceFilter;
    public InitialFilterPanel? InitialFilter;
    public NameFilterPanel? NameFilter;
    public DeckNameEditor? NameEditor;
    public DeleteDeckButton? DeleteButton;
    public Button? BackButton;
    public Button? SaveButton;
    public CardInfo? CardInfo;
    public Camera? UICamera;
    public SceneObject? FrontUICanvas;

    private Avatar? subscribed;
    private bool saving;
    private bool leaving;

    /// <summary>The running editor, from its start until it ends.</summary>
    public static DeckEditController? Instance => instance.Value;

    /// <summary>The border between binder and deck list in screen pixels: the window's current width × 0.695.</summary>
    public static float DropDeckX => Screen.Width * DropDeckShare;

    /// <summary>The Yes/No question: text, then what Yes and No run. The alert panel unless a test records it.</summary>
    internal static Action<string, Action, Action> Ask
    {
        get => ask.Value;
        set => ask.Value = value ?? defaultAsk;
    }

    /// <summary>True while a create or update is out.</summary>
    public bool IsSaving => saving;

    IDeckBuilder IDeckEditController.Builder => (IDeckBuilder?)Builder ?? noBuilder;

    Camera? IDeckEditController.UICamera => UICamera;

    float IDeckEditController.DropDeckX => DropDeckX;

    protected override void OnStart()
    {
        Sound.SwitchBgm(Sound.BGM.DeckEdit);
        if (InputGestureManager.Instance is { } gestures)
        {
            if (UICamera is not null) gestures.CurrentCamera = UICamera;
            gestures.AllOn(nameof(DeckEditController));
        }
        instance.Value = this;
        currentDeckIndex = DeckSelectController.SelectedDeckIndex;
        base.OnStart();
        OpenOnRouter();
        if (Player.Instance.Avatar is { } avatar)
            ShowChaosium(avatar.ChaosiumWhite, avatar.ChaosiumGreen, avatar.ChaosiumBlue, avatar.ChaosiumRed, avatar.ChaosiumYellow);
        Wire();
        if (Binder is not null || Builder is not null) reloadCurrentDeck();
    }

    // The screen's parts reach the editor through these, not through the running instance.
    private void Wire()
    {
        Binder?.Editor = this;
        Builder?.Editor = this;
        ColorFilter?.Editor = this;
        PriceFilter?.Editor = this;
        InitialFilter?.Editor = this;
        NameFilter?.Editor = this;
        CardInfo?.Editor = this;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        // However the editor ends (also the title after an error), the next visit opens on a cleared filter.
        CardFilter.Instance.Clear();
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }

#pragma warning disable IDE1006 // kept: the editor's operation names
    /// <summary>Loads the deck of <see cref="currentDeckIndex"/> into the binder and the deck list.</summary>
    public void reloadCurrentDeck()
    {
        var info = CardInventory.GetInventoryDic(currentDeckIndex);
        deckId = info.DeckId;
        NameEditor?.SetDeckName(info.Name);
        builderParamRef = new BuilderParamRef(info.Deck, info.SegmentIdx);
        Binder?.setCardsData(WithoutBlankCards(info.Cards));
        Builder?.setCardsData(builderParamRef);
        Subscribe();
        DeleteButton?.Show(currentDeckIndex >= 0);
    }
#pragma warning restore IDE1006

    /// <summary>A binder card released over the deck list: into the current segment when the rules allow it.</summary>
    public void AddDeck(int cardId)
    {
        SetInteractableSaveButton();
        if (Builder is null || Binder is null || !Builder.IsInsertOK(cardId)) return;
        if (Binder.PopCard(cardId) is not { } ci) return;
        Builder.Insert(ci);
        Binder.UpdateCount(cardId);
    }

    /// <summary>A deck tile released over the binder: its copy goes back.</summary>
    public void AddBinder(CardInventory ci)
    {
        SetInteractableSaveButton();
        Binder?.Add(ci);
    }

    public bool CheckMaxNumPerCards(int uid, int max) => (builderParamRef?.GetCardCount(uid) ?? 0) < max;

    public int GetCountInBuilder(int cardId)
    {
        if (builderParamRef is not { } deck) return 0;
        var n = 0;
        foreach (var segment in deck.SegmentDeckSet)
            foreach (var ci in segment)
                if (ci.Card.Id == cardId) n++;
        return n;
    }

    public bool IsActiveCardInfo() => CardInfo is { } info && info.SceneObject.ActiveSelf;

    public void ShowCardInfo(int id)
    {
        if (CardInfo is not { } info) return;
        Binder?.SceneObject.SetActive(false);
        info.SceneObject.SetActive(true);
        info.SetInfo(id);
    }

    public void ShowAllCards(int cardId)
    {
        Binder?.SceneObject.SetActive(true);
        Binder?.UpdateCount(cardId);
    }

    public void JumpToCharacterCardsInBinder(int characterId) => Binder?.ShowCharacterCards(characterId);

    public void SetInteractableSaveButton()
    {
        BackButton?.Interactable = true;
        SaveButton?.Interactable = true;
    }

    public void UpdateDeckName(string name)
    {
        if (deckId > 0) MainController.LobbySource().CsUpdateDeckName(deckId, name);
    }

    public void DeleteDeck()
    {
        if (deckId > 0) MainController.LobbySource().CsDeleteDeck(deckId);
    }

    /// <summary>OK of the alert for a refused deck name: the name before the edit shows again, and Save may send again.</summary>
    public void DeckNameErrorCallback()
    {
        NameEditor?.RevertName();
        if (!saving) return;
        saving = false;
        SetInteractableSaveButton();
    }

    public void ReloadBinder() => Binder?.UpdateCardFilter();

    public void ColorFilterChanged(int color, bool on) => ColorFilter?.ChangeState(color, on);

    public void PriceFilterChanged(int price, bool on) => PriceFilter?.ChangeState(price, on);

    public void InitialFilterChanged(string initial) => InitialFilter?.CriateCriteria(initial);

    public void ChangeCardFilter(int type, int[] criteria, bool on)
    {
        if (on) CardFilter.Instance.AddCriteria((CardFilter.FilterType)type, criteria);
        else CardFilter.Instance.RemoveCriteria((CardFilter.FilterType)type, criteria);
        Binder?.UpdateCardFilter();
    }

    public void ChangeCardFilter(int type, string text)
    {
        if (type is (int)CardFilter.FilterType.Initial or (int)CardFilter.FilterType.Name)
            CardFilter.Instance.AddCriteria((CardFilter.FilterType)type, text);
        Binder?.UpdateCardFilter();
    }

    public void SaveButtonClickHandler()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        SaveButton?.Interactable = false;
        validateDeck();
    }

    public void BackButtonClickHandler()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        BackButton?.Interactable = false;
        if (Builder?.hasChanged() ?? false)
            Ask(ConstPhrase.DeckSaveAskMessage, validateDeck, () => Commands += GotoSelectScene);
        else
            Commands += GotoSelectScene;
    }

#pragma warning disable IDE1006 // kept: the editor's operation names
    /// <summary>A complete deck saves (or, unchanged, only shows the notice); an incomplete one asks first.</summary>
    public void validateDeck()
    {
        if (saving || builderParamRef is not { } deck) return;
        var complete = deck.DeckCardCount == DeckSize;
        var characters = deck.GetSegmentCharID(0) > 0 && deck.GetSegmentCharID(1) > 0 && deck.GetSegmentCharID(2) > 0;
        if (complete && characters)
        {
            if (Builder?.hasChanged() ?? false) Save();
            else Commands += () => noticeAndGotoSelect(ConstPhrase.SaveCompleted);
            return;
        }
        Ask(ErrorMessages.Get(complete ? 3 : 2), Save, SetInteractableSaveButton);
    }

    public void noticeAndGotoSelect(string text) => MetaScreen.Alert(text, GotoSelectScene);
#pragma warning restore IDE1006

    /// <summary>Sends the deck: segment 1, 2 and 3's card ids, zeros up to 24, and the two segment starts.</summary>
    public void Save()
    {
        if (saving || builderParamRef is not { } deck) return;
        var ids = deck.GetIdList();
        if (deckId == -1 && ids.Count == 0)
        {
            Commands += GotoSelectScene;
            return;
        }
        while (ids.Count < DeckSize) ids.Add(0);
        int two = deck.GetSegmentIdx(1), three = deck.GetSegmentIdx(2);
        saving = true;
        var session = MainController.LobbySource();
        if (deckId <= 0)
            session.CsCreateDeck(NameEditor?.GetDeckName() ?? DeckCardsInfo.NewDeckName, two, three, [.. ids], Player.Instance.Avatar?.DeckEditorKind ?? Const.DeckKindBattle);
        else
            session.CsUpdateDeck(deckId, two, three, [.. ids]);
    }

    /// <summary>Leaves for deck select: the NEW marks looked at become seen, the filter is cleared.</summary>
    public void GotoSelectScene()
    {
        if (leaving) return;
        leaving = true;
        FlagManager.Instance.SetFlag(Binder?.GetLookedCardIds() ?? [], FlagManager.Kind.Card);
        CardFilter.Instance.Clear();
        MetaScreen.SwitchState(MainController.SceneState.DeckSelect, true);
    }

    /// <summary>One card broken down (the session has removed the copy): the binder and the counters follow.</summary>
    public void DecompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow)
    {
        ShowDecomposed(cardId, cardInvId);
        ShowChaosium(white, green, blue, red, yellow);
    }

    /// <summary>One card composed (the session has registered the copy): the binder and the counters follow.</summary>
    public void CompositionResult(int cardId, int cardInvId, int white, int green, int blue, int red, int yellow)
    {
        ShowComposed(cardId, cardInvId);
        ShowChaosium(white, green, blue, red, yellow);
    }

    /// <summary>Offers the surplus breakdown, or says there is nothing to break down when it would yield nothing.</summary>
    public void SurplusDecompositionConfirm(int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow)
    {
        int[] amounts = [chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow];
        if (amounts.Sum(a => (long)a) != 0)
            surplusPanel = amounts;
        else
            Alert(SurplusDecompositionNothingCardsText);
    }

    /// <summary>A breakdown carried out removes the listed copies and closes the panel; a refused one leaves it open.</summary>
    public void SurplusDecompositionResult(bool success, int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed, int chaosiumYelllow, int[] cardInvIds)
    {
        if (!success)
            return;
        foreach (var invId in cardInvIds)
            CardInventory.DeleteCardInventory(invId);
        surplusPanel = null;
        ShowChaosium(chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYelllow);
    }

    // Raised on the read thread: only a step is queued.
    private void DeckSaveHandler(object? sender, EventArgs e) => Commands += () => noticeAndGotoSelect(ConstPhrase.SaveCompleted);

    private void DeckDleteCompleteHandler(object? sender, EventArgs e) => Commands += () => noticeAndGotoSelect(ConstPhrase.DeleteCompleted);

    private void Subscribe()
    {
        Unsubscribe();
        if (Player.Instance.Avatar is not { } avatar) return;
        avatar.UpdateSupplyCardDeckEvent += DeckSaveHandler;
        avatar.DeleteSupplyCardDeckCompleteEvent += DeckDleteCompleteHandler;
        subscribed = avatar;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } avatar) return;
        avatar.UpdateSupplyCardDeckEvent -= DeckSaveHandler;
        avatar.DeleteSupplyCardDeckCompleteEvent -= DeckDleteCompleteHandler;
        subscribed = null;
    }

    // A copy whose card has no master-data record reads as the blank card; in the deck it would go out as an empty slot.
    private static List<KeyValuePair<int, List<CardInventory>>> WithoutBlankCards(List<KeyValuePair<int, List<CardInventory>>> entries)
    {
        var blank = entries.FindIndex(e => e.Key == 0);
        if (blank < 0) return entries;
        Debugger.LogYellow("DeckEditController: copies of no known card kept out of the binder:",
            string.Join(",", entries[blank].Value.Select(c => c.InventoryID)));
        entries.RemoveAt(blank);
        return entries;
    }

    private void ShowChaosium(int white, int green, int blue, int red, int yellow)
    {
        chaosiumShown[0] = white;
        chaosiumShown[1] = green;
        chaosiumShown[2] = blue;
        chaosiumShown[3] = red;
        chaosiumShown[4] = yellow;
        ChaosiumViewer?.SetValues(white, green, blue, red, yellow);
    }

    private sealed class NoBuilder : IDeckBuilder
    {
        public void SetEnabledSegmentButtons(bool e)
        {
        }

        public void OffIndicator()
        {
        }
    }
}
