using System.Collections;
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// What the closet and the shop share: the avatar in the outfit being edited, the kind tabs with their folding
/// sub-tab groups, the kind lists paged nine at a time, the tiles' long-press name, and the red-gem counter.
/// Touch stays blocked until the avatar is ready; then the screen takes the lobby server's replies.
/// </summary>
public abstract class OutfitEditorController<TEntry, TTile, TModel> : BaseController, IOutfitEditor, IOutfitEditorView
    where TTile : OutfitTile
    where TModel : OutfitAvatarParts, new()
{
    /// <summary>The red-gem counter's count-up.</summary>
    public const float RedGemSeconds = 0.6f;

    /// <summary>The sub-tab groups fold open and shut over this time.</summary>
    public const float FoldSeconds = 0.2f;

#pragma warning disable IDE1006 // kept: the screens' fields
    public RectTransform? clothesContents;
    public RectTransform? partsContents;
    public Label? closetInfo;
    public SceneObject? leftArrow;
    public SceneObject? rightArrow;
    public AvatarImage? avatarImage;
    public PartsKind mainKind = PartsKind.Non;
    public PartsKind subKind = PartsKind.Non;
    public int nowPage;
    public SceneObject? dontTouch;
    public int redGems;
#pragma warning restore IDE1006

    private Label? redGemLabel;
    private Avatar? subscribed;
    private bool ready;
    private bool opened;

    /// <summary>The outfit being edited; made anew each time the screen opens.</summary>
    protected TModel outfit = new();

    /// <summary>The kind lists 0 to 12; built anew each time the screen opens.</summary>
    protected Dictionary<PartsKind, List<TEntry>> kindLists = OutfitKinds.NewLists<TEntry>();

    /// <summary>The nine tiles, filled from the page's first entry.</summary>
    protected abstract TTile?[] Tiles { get; }

    /// <summary>The thirteen tabs, element i the tab of kind i.</summary>
    protected abstract OutfitTab?[] Tabs { get; }

    /// <summary>The red-gem text, by the screen's own name for it.</summary>
    protected internal Label? RedGemLabel
    {
        get => redGemLabel;
        set => redGemLabel = value;
    }

    public Random Wobble { get; set; } = Random.Shared;

    /// <summary>True once the avatar was ready and the screen took over from its blocking cover.</summary>
    public bool IsReady => ready;

    public int RedGems
    {
        get => redGems;
        set
        {
            redGems = value;
            redGemLabel?.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The list of a kind; an empty one for a kind without a list.</summary>
    protected List<TEntry> ListOf(PartsKind kind) => kindLists.TryGetValue(kind, out var list) ? list : [];

    /// <summary>Fills the kind lists afresh.</summary>
    protected abstract void BuildLists();

    /// <summary>Fills a tile from an entry.</summary>
    protected abstract void FillTile(TTile tile, TEntry entry);

    /// <summary>Whether the outfit wears what the entry shows.</summary>
    protected abstract bool IsWorn(TEntry entry);

    /// <summary>Records the screen as its kind's open screen (or forgets it with null).</summary>
    protected abstract void Record(bool open);

    /// <summary>After the red-gem count changed: the shop's price panel follows it.</summary>
    protected virtual void OnRedGemsChanged()
    {
    }

    protected static void PlaySe(Sound.SE se) => MetaScreen.PlaySe(se);

    protected static Avatar? Me => Player.Instance.Avatar;

    // ---- Opening.

    /// <summary>The screen's opening: counter, lists, the outfit copied from the avatar, its picture, Clothes and Tops.</summary>
    protected virtual void Open()
    {
        Subscribe();
        RedGems = Me?.RGems ?? 0;
        kindLists = OutfitKinds.NewLists<TEntry>();
        BuildLists();
        outfit = new TModel();
        outfit.SetAvatarParts(Me);
        UpdateAvatarImage();
        ChangeContentsSelect(PartsKind.Clothes, PartsKind.Tops);
    }

    protected override void OnStart()
    {
        foreach (var tab in Tabs)
        {
            if (tab is null) continue;
            tab.editor = this;
            tab.SetActive(false);
        }
        foreach (var tile in Tiles)
            tile?.editor = this;
        base.OnStart();
        dontTouch?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!ready && Player.Instance.GetState() == PlayerState.AvatarReady)
        {
            ready = true;
            if (!opened)
            {
                opened = true;
                Open();
            }
            dontTouch?.SetActive(false);
            Sound.SwitchBgm(Sound.BGM.Lobby);
            Record(true);
            OpenOnRouter();
        }
        base.OnUpdate();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!opened) return;
        Subscribe();
        RedGems = Me?.RGems ?? 0;
    }

    protected override void OnDisabled()
    {
        Unsubscribe();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        Record(false);
        base.OnDestroyed();
    }

    // ---- Tabs and pages.

    public void OnTouchContents(int kind)
    {
        if (kind is < 0 or >= OutfitKinds.KindCount) return;
        var touched = (PartsKind)kind;
        if (OutfitKinds.IsSubKind(kind))
        {
            if (touched == subKind) return;
            PlaySe(Sound.SE.Button1);
            ChangeContentsSelect(mainKind, touched);
            return;
        }
        if (touched == mainKind) return;
        PlaySe(Sound.SE.Button1);
        ChangeContentsSelect(touched, touched + 1);
    }

    public void ChangeContentsSelect(PartsKind main, PartsKind sub)
    {
        var tabs = Tabs;
        for (var i = 0; i < tabs.Length; i++)
            tabs[i]?.SetActive(i == (int)main || i == (int)sub);
        if (main != mainKind)
        {
            Fold(clothesContents, main == PartsKind.Clothes);
            Fold(partsContents, main == PartsKind.Parts);
        }
        nowPage = 0;
        mainKind = main;
        subKind = sub;
        UpdateNowPage(true);
    }

    // Plays on its own, outside the screen's queue.
    private static void Fold(RectTransform? group, bool open)
    {
        if (group is null) return;
        group.Transform.KillTweens();
        group.Transform.ScaleAxisTo(1, open ? 1f : 0f, FoldSeconds).BindTo(group.SceneObject);
    }

    public void UpdateNowPage(bool inAnim)
    {
        var list = ListOf(subKind);
        var count = list.Count;
        var pages = OutfitKinds.PageCount(count);
        var first = nowPage * OutfitKinds.OnePageMax;
        closetInfo?.Text = OutfitKinds.PageLabel(subKind, nowPage, pages);
        var tiles = Tiles;
        foreach (var tile in tiles)
            tile?.Hide();
        leftArrow?.SetActive(nowPage != 0);
        rightArrow?.SetActive(nowPage < pages - 1);
        for (var k = 0; k < OutfitKinds.OnePageMax && k < tiles.Length && first + k < count; k++)
        {
            if (tiles[k] is not { } tile) continue;
            var entry = list[first + k];
            FillTile(tile, entry);
            tile.Show();
            if (inAnim) tile.InAnim();
            tile.SetWearMark(IsWorn(entry));
        }
    }

    public void OnPageChangeButton(int dir)
    {
        PlaySe(Sound.SE.Button1);
        var pages = OutfitKinds.PageCount(ListOf(subKind).Count);
        nowPage = Math.Clamp(nowPage + dir, 0, Math.Max(0, pages - 1));
        UpdateNowPage(true);
    }

    /// <summary>Keeps the page while it exists, else the last page; for a list that got shorter.</summary>
    protected void ClampPage()
    {
        var pages = OutfitKinds.PageCount(ListOf(subKind).Count);
        nowPage = Math.Clamp(nowPage, 0, Math.Max(0, pages - 1));
    }

    public void OnPartInfo(int id)
    {
        PlaySe(Sound.SE.Button1);
        closetInfo?.Text = AvatarPartInventory.GetAvatarPartInventory(id)?.AvatarPart?.Name ?? "";
    }

    public void OffPartInfo(int id)
    {
        PlaySe(Sound.SE.Button1);
        UpdateNowPage(false);
    }

    public void UpdateAvatarImage() => avatarImage?.SetAvatarNoMerge(outfit);

    /// <summary>Hides every tile's wear mark.</summary>
    protected void ResetWearMark()
    {
        foreach (var tile in Tiles)
            tile?.SetWearMark(false);
    }

    /// <summary>Takes every piece of clothing off the outfit, redrawing after each; body parts stay.</summary>
    protected void TakeOffClothes()
    {
        foreach (var inv in outfit.GetEquipedPartInvs().ToArray())
        {
            if (!OutfitKinds.IsClothes(inv.AvatarPart)) continue;
            outfit.DetachAvatarPartsInv(inv.InventoryID);
            UpdateAvatarImage();
        }
    }

    // ---- Red gems.

    private void Subscribe()
    {
        Unsubscribe();
        if (Me is not { } avatar) return;
        avatar.UpdateRedGemEvent += UpdateRedGemHandler;
        subscribed = avatar;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } avatar) return;
        avatar.UpdateRedGemEvent -= UpdateRedGemHandler;
        subscribed = null;
    }

    // Raised on whichever thread stored the gems; the count-up runs from the screen's list.
    private void UpdateRedGemHandler(object? sender, EventArgs e) => Commands += CountRedGems;

    private void CountRedGems()
    {
        var target = Me?.RGems ?? 0;
        var count = new Sequence()
            .Append(Tweens.To(() => RedGems, v => RedGems = v, target, RedGemSeconds).WithEase(Ease.Linear))
            .BindTo(SceneObject);
        JoinTween(count);
        OnRedGemsChanged();
    }

    // ---- Waiting for the lobby server.

    /// <summary>
    /// Polls <paramref name="answered"/> once a second; after 120 polls without an answer the time-out alert shows and
    /// <paramref name="gaveUp"/> runs. A later answer still applies.
    /// </summary>
    protected Routine AwaitReply(Func<bool> answered, Action gaveUp)
    {
        timeoutCounter = 0;
        return StartRoutine(Polls(answered, gaveUp));
    }

    private IEnumerator Polls(Func<bool> answered, Action gaveUp)
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            if (answered()) break;
            if (!TimeOutCheck()) continue;
            gaveUp();
            break;
        }
        timeoutCounter = 0;
    }

    IReadOnlyList<OutfitTile?> IOutfitEditorView.Tiles => Tiles;

    IReadOnlyList<OutfitTab?> IOutfitEditorView.Tabs => Tabs;

    OutfitAvatarParts IOutfitEditorView.Outfit => outfit;

    (PartsKind Main, PartsKind Sub, int Page) IOutfitEditorView.Selection => (mainKind, subKind, nowPage);

    int IOutfitEditorView.Count(PartsKind kind) => ListOf(kind).Count;

    Label? IOutfitEditorView.Info => closetInfo;

    (bool Left, bool Right) IOutfitEditorView.Arrows => (leftArrow?.ActiveSelf ?? false, rightArrow?.ActiveSelf ?? false);

    float IOutfitEditorView.Fold(PartsKind main) => (main == PartsKind.Clothes ? clothesContents : partsContents)?.Transform.LocalScale.Y ?? -1;
}

/// <summary>An outfit editor as a test or a benchmark looks at it, whichever screen it is.</summary>
internal interface IOutfitEditorView
{
    IReadOnlyList<OutfitTile?> Tiles { get; }

    IReadOnlyList<OutfitTab?> Tabs { get; }

    OutfitAvatarParts Outfit { get; }

    (PartsKind Main, PartsKind Sub, int Page) Selection { get; }

    int Count(PartsKind kind);

    /// <summary>The vertical scale of a main tab's sub-tab group.</summary>
    float Fold(PartsKind main);

    Label? Info { get; }

    /// <summary>Whether the left and the right arrow are shown.</summary>
    (bool Left, bool Right) Arrows { get; }
}
