using System.Globalization;
using System.Text;
using Figure = Orvalen.Battle.Figure;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.View.Lobby;

namespace Orvalen.Lobby;

/// <summary>
/// The lobby screen's controller: its action list, and the results the lobby session hands to it through the
/// screen router while the screen is open.
/// </summary>
public class LobbyController : BaseController, ILobbyReplies
{
    public const string PromoCodeSuccessText = "プロモコードの受取に成功しました";

    private static readonly ContextSlot<LobbyController?> instance = new((LobbyController?)null);


    /// <summary>The launch-link values, found by name when the screen starts.</summary>
    internal UrlReceiver? urlReceiver;

    private bool started;

#pragma warning disable IDE1006 // kept: the lobby's scene references
    public AvatarImage? currentAvatar;
    public AvatarInfo? avatarInfo;
    public Figure?[] figures = new Figure?[3];
    public Label?[] charaLevels = new Label?[3];
    public Image? RuleImage;
    public Sprite?[] RuleImageSprites = [];
    public SceneObject? badge;
    public Label? badgeNum;
    public string[] FAQText = [];
    public string[] RuleText = [];
    public string[] RuleText2 = [];
    public SceneObject? FAQandRule;
    public Label? FAQandRuleText;
    public Label? FAQandRule2Text;
    public Image? FAQandRuleImage;
    public ScrollRect? scrollRect;

    /// <summary>The present popup; none until the lobby's panels are built.</summary>
    public IPresentPopup? presentManager;

    /// <summary>The mission popup; none until the lobby's panels are built.</summary>
    public IRemoveMission? missionManager;

    /// <summary>The ranking-reward panel; none until the lobby's panels are built.</summary>
    public IRewardCardsPopup? rewardCardsPanel;
#pragma warning restore IDE1006

    /// <summary>The lobby's buttons that lead to another screen, by that screen; dimmed while it is not registered.</summary>
    internal readonly Dictionary<MainController.SceneState, Button> screenButtons = [];

    /// <summary>The character shown by each figure, 0 for a hidden one.</summary>
    internal readonly int[] figureCharacters = new int[3];

    /// <summary>This host's lobby controller from its start until it is destroyed; none otherwise.</summary>
    public static LobbyController? Instance => instance.Value;

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    // ---- Requests other screens send through the lobby. They only send (and at most play a sound), so they
    // work while no lobby screen exists; the replies come back through the lobby session.

    private static LobbyServer Session => MainController.LobbySource();

    public static void ReadNoice(int invID, int selectIndex)
    {
        PlaySe(Sound.SE.Select2);
        Session.CsReadNotice(invID, selectIndex);
    }

    public static void RecieveAchievementReward(int achievementInvId)
    {
        PlaySe(Sound.SE.Select2);
        Session.CsRecieveAchievementReward(achievementInvId);
    }

    public static void UpdateNotice() => Session.CsUpdateNotice();

    /// <summary>The gem-priced card-pack purchase.</summary>
    public static void BuyRealMoneyItem(int no) => Session.CsBuyRealMoneyItem(no);

    public static void DecompositionCard(int cardInvId) => Session.CsDecompositionCard(cardInvId);

    public static void CompositionCard(int cardId) => Session.CsCompositionCard(cardId);

    /// <summary>Asks what breaking the surplus cards would give; <paramref name="includeGold"/> takes gold cards too.</summary>
    public static void SurplusDecomposition(bool includeGold) => Session.CsDecompositionSurplusCards(includeGold);

    public static void SurplusDecompositionConfirmed() => Session.CsDecompositionSurplusCardsConfirmed();

    public static void SellSurplusPartsPre() => Session.CsSellSurplusPartsPre();

    public static void SellSurplusPartsOk() => Session.CsSellSurplusPartsOk();

    /// <summary>Saves the outfit: the worn part inventory ids, each followed by a comma.</summary>
    public static void ChangeAvatarPart(int[] attachInvIds) => Session.CsChangeAvatarPart(AttachText(attachInvIds));

    /// <summary>"1,2,3," for three ids, the empty text for none.</summary>
    internal static string AttachText(int[]? ids)
    {
        if (ids is null || ids.Length == 0) return "";
        var text = new StringBuilder();
        foreach (var id in ids)
            text.Append(id.ToString(CultureInfo.InvariantCulture)).Append(',');
        return text.ToString();
    }

    public void SuccessPromoCodeGet() => Alert(PromoCodeSuccessText);

    /// <summary>The reward notice leaves the present list, then the panel turns over the granted cards.</summary>
    public void GetRandomCardsResult(int[] cardIds)
    {
        if (rewardCardsPanel is not { } panel)
        {
            Debugger.LogRed("LobbyController: reward cards with no reward panel", cardIds.Length);
            return;
        }
        if (panel.GetNoticeInventory() is { } shown) presentManager?.RemovePresent(shown);
        panel.OpenCards(cardIds);
    }

    /// <summary>The present popup's way to the ranking-reward panel for a selectable reward, one action later.</summary>
    public void ShowRewadCardsPanel(NoticeInventory ni) => Commands += () => rewardCardsPanel?.ShowPanel(ni);

    /// <summary>
    /// A present row was received. A selectable reward (kind 2) stays listed: it leaves only once its cards arrive
    /// (<see cref="GetRandomCardsResult"/>).
    /// </summary>
    public void PresentRecievedHandler(object? sender, IPresentEventArgs e)
    {
        var ni = e.NoticeInventory;
        if (ni.Notice?.Kind == Const.NoticeKindSelectableTreasure) return;
        Commands += () => presentManager?.RemovePresent(ni);
    }

    /// <summary>A mission row was received: the mission leaves the list one action later.</summary>
    public void AchievementRewardRecievedHandler(object? sender, IMissionEventArgs e)
    {
        var ai = e.AchievementInventory;
        Commands += () => missionManager?.RemoveMission(ai);
    }

    /// <summary>Sends the launch link's promo code once per value.</summary>
    public void SendPromoCode()
    {
        if (urlReceiver is not { } links || UrlReceiver.IsAbsent(links.PromoCode) || links.PromoCode == links.BeforeCode) return;
        links.BeforeCode = links.PromoCode!;
        MainController.LobbySource().CsSendPromoCode(links.PromoCode!);
    }

    /// <summary>Sends the launch link's invite code once per value.</summary>
    public void SendInviteCode()
    {
        if (urlReceiver is not { } links || UrlReceiver.IsAbsent(links.InviteCode) || links.InviteCode == links.BeforeInviteCode) return;
        links.BeforeInviteCode = links.InviteCode!;
        MainController.LobbySource().CsPutInviteCode(links.InviteCode!);
    }

    // ---- The help panel.

    public void OnFAQButton()
    {
        PlaySe(Sound.SE.Select4);
        FAQandRuleText?.Text = ForLanguage(FAQText);
        FAQandRuleImage?.SceneObject.SetActive(false);
        FAQandRule2Text?.SceneObject.SetActive(false);
        OpenHelp();
    }

    public void OnRuleButton()
    {
        PlaySe(Sound.SE.Select4);
        FAQandRuleText?.Text = ForLanguage(RuleText);
        FAQandRuleImage?.SceneObject.SetActive(true);
        FAQandRule2Text?.Text = ForLanguage(RuleText2);
        FAQandRule2Text?.SceneObject.SetActive(true);
        OpenHelp();
    }

    public void OnFAQandRuleClose()
    {
        PlaySe(Sound.SE.Select3);
        FAQandRule?.SetActive(false);
    }

    private void OpenHelp()
    {
        FAQandRule?.SetActive(true);
        scrollRect?.VerticalNormalizedPosition = 1;
    }

    // A language with no entry of its own reads the first.
    private static string ForLanguage(string[] texts)
    {
        var lang = Player.Instance.Lang;
        return lang >= 0 && lang < texts.Length ? texts[lang] : texts.Length > 0 ? texts[0] : "";
    }

    // ---- Screen buttons.

    public void GoToBattle() => Go(Sound.SE.Button2, MainController.SceneState.Match, false);

    public void GoToDeckSelect() => Go(Sound.SE.Button1, MainController.SceneState.DeckSelect, true);

    public void GoToDarkRoom() => Go(Sound.SE.Button2, MainController.SceneState.Darkroom, false);

    public void GoToAvatarCloset() => Go(Sound.SE.Button2, MainController.SceneState.AvatarCloset, true);

    public void GoToLibrary() => Go(Sound.SE.Button2, MainController.SceneState.CharaLibrary, true);

    public void GoToCharaLibrary() => Go(Sound.SE.Button2, MainController.SceneState.CharaLibrary, true);

    public void GoToShop() => Go(Sound.SE.Button2, MainController.SceneState.Shop, true);

    /// <summary>The way into the quest screens.</summary>
    public void GoToQuest() => Go(Sound.SE.Button1, MainController.SceneState.Quest, true);

    private static void Go(Sound.SE se, MainController.SceneState state, bool fadeOut)
    {
        PlaySe(se);
        MetaScreen.SwitchState(state, fadeOut);
    }

    /// <summary>A button whose screen is not registered is dimmed and does nothing (a switch there would show an empty screen).</summary>
    internal void DimMissingScreens()
    {
        foreach (var (state, button) in screenButtons)
        {
            var live = ScreenRegistry.IsRegistered(Host, state);
            button.Interactable = live;
            if (button.TargetGraphic is { } face)
                face.Color = new Color(face.Color.R, face.Color.G, face.Color.B, live ? 1f : 0.35f);
        }
    }

    /// <summary>The top three characters as figures with "Name   Lv.N" captions; the rest hidden.</summary>
    internal void SetTopCharacters()
    {
        var top = Player.Instance.Avatar?.GetTop3Characters();
        for (var k = 0; k < figures.Length; k++)
        {
            var shown = top is not null && k < top.Count;
            figures[k]?.SceneObject.SetActive(shown);
            figureCharacters[k] = shown ? top!.GetAt(k).Key : 0;
            if (!shown) continue;
            var (id, level) = top!.GetAt(k);
            figures[k]?.SetSupplyChara(id);
            charaLevels[k]?.Text = CharacterName(id) + "   Lv." + level.CharaLv.ToString(CultureInfo.InvariantCulture);
        }
    }

    // Every character is expected to have a library entry; one without is named by its id.
    private static string CharacterName(int id)
    {
        if (Library.CharaID(id) is { } entry) return entry.Name;
        Debugger.LogRed("LobbyController: no library entry for character", id);
        return id.ToString(CultureInfo.InvariantCulture);
    }

    internal void UpdateNoticeBadge()
    {
        var count = Player.Instance.PresentNoticeCount;
        badge?.SetActive(count != 0);
        badgeNum?.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateGemHandler(object? sender, EventArgs e) => Commands += () => avatarInfo?.SetGems(Player.Instance.Avatar?.Gems ?? 0);

    private void UpdateNoticeHandler(object? sender, EventArgs e) => Commands += () =>
    {
        UpdateNoticeBadge();
        if (presentManager is { } presents && PopupActive(presents)) presents.SetNoticeData();
    };

    private static bool PopupActive(object popup) => popup is not Component component || component.SceneObject.ActiveInHierarchy;

    private Avatar? subscribed;

    private void Subscribe()
    {
        Unsubscribe();
        if (Player.Instance.Avatar is not { } avatar) return;
        avatar.UpdateGemEvent += UpdateGemHandler;
        avatar.UpdateNoticeEvent += UpdateNoticeHandler;
        subscribed = avatar;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } avatar) return;
        avatar.UpdateGemEvent -= UpdateGemHandler;
        avatar.UpdateNoticeEvent -= UpdateNoticeHandler;
        subscribed = null;
    }

    // On every enable: the live parts of the screen.
    private void Refresh()
    {
        Subscribe();
        avatarInfo?.SetGems(Player.Instance.Avatar?.Gems ?? 0);
        var lang = Player.Instance.Lang;
        if (RuleImage is { } rules && lang >= 0 && lang < RuleImageSprites.Length && RuleImageSprites[lang] is { } picture)
            rules.Sprite = picture;
        SetTopCharacters();
        UpdateNoticeBadge();
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        base.OnDisabled();
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
        // A quest visit left through the title would otherwise leave deck select on quest decks.
        if (InputGestureManager.Instance is { } gestures && Camera.Main is { } camera) gestures.CurrentCamera = camera;
        if (Player.Instance.Avatar is { } avatar)
        {
            currentAvatar?.SetAvatar(avatar);
            avatar.SetDeckEditorKind(Const.DeckKindBattle);
            avatarInfo?.SetAvatarInfo(avatar.Name, avatar.Level);
            avatarInfo?.SetGems(avatar.Gems);
            avatarInfo?.SetRGems(avatar.RGems);
        }
        DimMissingScreens();
        Refresh();
        Sound.SwitchBgm(Sound.BGM.Lobby);
        urlReceiver = SceneObject.Find(UrlReceiver.ObjectName)?.GetComponent<UrlReceiver>();
        SendPromoCode();
        SendInviteCode();
        started = true;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }

    // Coming back to the lobby after it was hidden offers the promo code again.
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!started) return;
        Refresh();
        SendPromoCode();
    }
}
