using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using CardData = Orvalen.Models.Card;
using CardView = Orvalen.Battle.Card;

namespace Orvalen.Lobby;

/// <summary>
/// The card-pack lottery screen: four tabs with their banners and sale tiles, the gem counter, the rate page of the
/// tab, and the gem purchase that locks the screen until the drawn cards have been shown (the show's half is in
/// DarkroomController.Show.cs).
/// </summary>
public partial class DarkroomController : BaseController, IDarkroomReplies
{
    public const int TabCount = 4;

    /// <summary>A gem-priced catalogue entry.</summary>
    public const int GemItemType = 2;

    public const string GemTileBackground = "UI_darkroom_win1";

    /// <summary>The rate page key of each tab; tab 0 has none.</summary>
    public static readonly IReadOnlyList<string?> RatePageKeys = [null, "lot_rate_url", "lot_rate_url_second", "lot_rate_url_third"];

    private static readonly ContextSlot<DarkroomController?> instance = new((DarkroomController?)null);

    private static readonly Func<string, bool> defaultOpenPage = WebOpener.Open;
    private static readonly Func<string, Sprite?> defaultSprites = static name => SpriteManager.Instance?.GetSprite(name) ?? DarkroomPictures.Find(name);
    private static readonly Action<int> defaultBuy = LobbyController.BuyRealMoneyItem;
    private static readonly Func<FlagManager> defaultFlags = static () => FlagManager.Instance;

    private static readonly ContextSlot<Func<string, bool>> openPage = new(static _ => defaultOpenPage);
    private static readonly ContextSlot<Func<string, Sprite?>> sprites = new(static _ => defaultSprites);
    private static readonly ContextSlot<Action<int>> buy = new(static _ => defaultBuy);
    private static readonly ContextSlot<Func<FlagManager>> flags = new(static _ => defaultFlags);

#pragma warning disable IDE1006 // kept: the screen's scene references and state as the screen names them
    public Label? GemText;
    public RealMoneyItem[] RealMoneyItems = [];
    public Image? DontTouch;
    public bool Staging;
    public SceneObject? LotRate;
    public Image? GemPackPanel;
    public Image? FirstPackPanel;
    public Image? SecondPackPanel;
    public Image? ThirdPackPanel;
    public Image? HighLightPanel;
    public string[] FirstPackSpriteStrSet = [];
    public string[] SecondPackSpriteStrSet = [];
    public string[] ThirdPackSpriteStrSet = [];
    public string[] GemPackSpriteStrSet = [];
    public Image?[] MainPanelSet = new Image?[2];
    public string[] FirstMainPanelSpriteStrSet = [];
    public string[] SecondMainPanelSpriteStrSet = [];
    public string[] ThirdMainPanelSpriteStrSet = [];
    public string[] GemMainPanelSpriteStrSet = [];
    internal Sprite?[] packSpriteSet = new Sprite?[TabCount];
    internal Image?[] packImageSet = new Image?[TabCount];
    internal Sprite?[] mainPanelSpriteSet = new Sprite?[TabCount];
    internal Vector3 mainPos;
    internal Vector3 nextPos;
    internal int currentRev;
#pragma warning restore IDE1006

    // A purchase is out: the time-out poll runs until its result arrives or it gives up.
    private bool waitingForResult;
    private Routine? purchaseWait;
    private Avatar? subscribed;

    /// <summary>This host's lottery screen from its start until it is destroyed; none otherwise.</summary>
    public static DarkroomController? Instance => instance.Value;

    /// <summary>Opens a rate page in the system browser; tests record the address instead.</summary>
    internal static Func<string, bool> OpenPage
    {
        get => openPage.Value;
        set => openPage.Value = value ?? defaultOpenPage;
    }

    /// <summary>Where the tab and banner pictures come from: the sprite pool, else the screen's generated pictures.</summary>
    internal static Func<string, Sprite?> Sprites
    {
        get => sprites.Value;
        set => sprites.Value = value ?? defaultSprites;
    }

    /// <summary>Sends the gem purchase of a catalogue entry through the lobby's relay.</summary>
    internal static Action<int> Buy
    {
        get => buy.Value;
        set => buy.Value = value ?? defaultBuy;
    }

    /// <summary>The "seen" flags the screen reads and writes.</summary>
    internal static Func<FlagManager> Flags
    {
        get => flags.Value;
        set => flags.Value = value ?? defaultFlags;
    }

    /// <summary>True from a tile tap until its result arrives or the wait gives up.</summary>
    internal bool WaitingForResult => waitingForResult;

    private static Action<Sound.SE> PlaySe => MetaScreen.PlaySe;

    // ---- Tabs.

    private Image? TabPicture(int t) => t switch
    {
        0 => GemPackPanel,
        1 => FirstPackPanel,
        2 => SecondPackPanel,
        3 => ThirdPackPanel,
        _ => null,
    };

    private string[] TabSpriteNames(int t) => t switch
    {
        0 => GemPackSpriteStrSet,
        1 => FirstPackSpriteStrSet,
        2 => SecondPackSpriteStrSet,
        _ => ThirdPackSpriteStrSet,
    };

    private string[] MainSpriteNames(int t) => t switch
    {
        0 => GemMainPanelSpriteStrSet,
        1 => FirstMainPanelSpriteStrSet,
        2 => SecondMainPanelSpriteStrSet,
        _ => ThirdMainPanelSpriteStrSet,
    };

    /// <summary>Tab button <paramref name="r"/>: the tab's tiles, banner, highlight and rate button; the current tab again does nothing.</summary>
    public void ChangeRev(int r)
    {
        if (r == currentRev || r is < 0 or >= TabCount) return;
        currentRev = r;
        LotRate?.SetActive(r != 0);
        FillTiles();
        if (HighLightPanel is { } highlight && packImageSet[r] is { } tab)
            highlight.Transform.MoveTo(tab.Transform.Position, 0.1f).WithEase(Ease.InQuad).BindTo(SceneObject);
        SlideMainPanel(r);
        gemItemButtonSetIntaractable();
    }

    // The new banner slides in from the right while the old one leaves to the left; both end where they began.
    private void SlideMainPanel(int r)
    {
        if (MainPanelSet is not [{ } shown, { } next]) return;
        var picture = mainPanelSpriteSet[r];
        next.Sprite = picture;
        nextPos = next.Transform.Position;
        mainPos = shown.Transform.Position;
        var slide = new Sequence().BindTo(SceneObject);
        slide.Append(shown.Transform.MoveXTo(-1000, 0.1f, local: true).WithEase(Ease.InQuad));
        slide.Join(next.Transform.MoveXTo(0, 0.1f, local: true).WithEase(Ease.InQuad));
        slide.AppendCallback(() => shown.Sprite = picture);
        slide.AppendCallback(() => next.Transform.Position = nextPos);
        slide.AppendCallback(() => shown.Transform.Position = mainPos);
    }

    private void FillTiles()
    {
        for (var i = 0; i < RealMoneyItems.Length; i++)
            RealMoneyItems[i].SetItemData(Orvalen.Models.RealMoneyItem.Index(currentRev, i));
    }

    /// <summary>The rate button: the current tab's rate page, an absolute http or https address, in the browser.</summary>
    public void ClickLotRateButton()
    {
        PlaySe(Sound.SE.Button1);
        if (RatePageKeys[currentRev] is not { } key) return;
        var url = Localization.Get(key);
        // The address comes from the phrase table: only an absolute web address goes to the browser.
        if (!IsWebAddress(url) || !OpenPage(url)) Logger.Write(LogLevel.LogYellow, "Darkroom: rate page not opened:", key, url);
    }

    internal static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !url!.Any(char.IsControl);

    public void OnButtonGoLobby()
    {
        PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
    }

    // ---- Gems and tiles.

#pragma warning disable IDE1006 // kept: the screen's operation names
    public void updateGemText() => GemText?.Text = (Player.Instance.Avatar?.Gems ?? 0).ToString(CultureInfo.InvariantCulture);
#pragma warning restore IDE1006

    /// <summary>A gem tile can be bought exactly when the gems reach its price; other tiles are left as they are.</summary>
#pragma warning disable IDE1006 // kept: the screen's operation names
    public void gemItemButtonSetIntaractable()
#pragma warning restore IDE1006
    {
        var gems = Player.Instance.Avatar?.Gems ?? 0;
        foreach (var tile in RealMoneyItems)
            if (tile.RmItemType == GemItemType)
                tile.SetInteractable(gems >= tile.Item.Price);
    }

    /// <summary>Raised on any thread; the counter and the tiles change on the screen's action list.</summary>
#pragma warning disable IDE1006 // kept: the screen's operation names
    public void updateGemHandler(object? sender, EventArgs args) => Commands += () =>
#pragma warning restore IDE1006
    {
        updateGemText();
        gemItemButtonSetIntaractable();
    };

    /// <summary>Locks (every tile's button off, the blocker shown) or unlocks the screen.</summary>
    public void OnDontTouch(bool on)
    {
        foreach (var tile in RealMoneyItems)
            if (tile.Button is { } button) button.Enabled = !on;
        DontTouch?.SceneObject.SetActive(on);
    }

    /// <summary>
    /// A tile's purchase: the screen stays locked until the result arrives, or for at most
    /// <see cref="BaseController.ServerTimeOut"/> one-second polls, after which the time-out alert shows and the
    /// screen unlocks. A result that comes later still runs its show.
    /// </summary>
    internal void BuyItem(int itemId)
    {
        OnDontTouch(true);
        waitingForResult = true;
        timeoutCounter = 0;
        StopRoutine(purchaseWait);
        purchaseWait = StartRoutine(PurchaseWait());
        Buy(itemId);
    }

    private IEnumerator PurchaseWait()
    {
        while (waitingForResult)
        {
            yield return Wait.Seconds(1);
            if (!waitingForResult) yield break;
            if (!TimeOutCheck()) continue;
            waitingForResult = false;
            if (!Staging) OnDontTouch(false);
        }
    }

    private void Subscribe()
    {
        Unsubscribe();
        if (Player.Instance.Avatar is not { } avatar) return;
        avatar.UpdateGemEvent += updateGemHandler;
        subscribed = avatar;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } avatar) return;
        avatar.UpdateGemEvent -= updateGemHandler;
        subscribed = null;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Subscribe();
        updateGemText();
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        base.OnDisabled();
    }

    protected override void OnStart()
    {
        base.OnStart();
        OpenOnRouter();
        // The enable came before the scene set the counter.
        updateGemText();
        FillTiles();
        gemItemButtonSetIntaractable();
        LotOkButton?.SceneObject.SetActive(false);
        foreach (var effect in RareCardEffects) effect?.SetActive(false);

        var lang = Player.Instance.Lang;
        for (var t = 0; t < TabCount; t++)
        {
            var names = TabSpriteNames(t);
            if (lang < 0 || lang >= names.Length) continue;
            packImageSet[t] = TabPicture(t);
            packSpriteSet[t] = Sprites(names[lang]);
            if (packImageSet[t] is { } picture && packSpriteSet[t] is { } sprite) picture.Sprite = sprite;
        }
        for (var t = 0; t < TabCount; t++)
        {
            var names = MainSpriteNames(t);
            if (lang >= 0 && lang < names.Length) mainPanelSpriteSet[t] = Sprites(names[lang]);
        }
        MainPanelSet[0]?.Sprite = mainPanelSpriteSet[currentRev];
        LotRate?.SetActive(false);

        instance.Value = this;
        if (InputGestureManager.Instance is { } gestures)
        {
            gestures.CurrentCamera = Camera.Main;
            gestures.AllOn("");
        }
        Sound.SwitchBgm(Sound.BGM.DarkRoom);
        initBasePositions();
        CardObjects?.SetActive(false);
        resetLotUl();
        MetaScreen.FadeOut(1.0f);
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        if (instance.Value == this) instance.Value = null;
        base.OnDestroyed();
    }
}
