using System.Globalization;
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Deck;

/// <summary>
/// The deck list: the current segment's cards as tiles, three segment tabs with the segments' faces, the insert
/// indicator and the counter. It applies the placement rule to a card from the binder and tells whether the deck
/// differs from the deck as loaded (by identity of the owned copies).
/// </summary>
public sealed class DeckBuilder : Component, IDeckBuilder
{
#pragma warning disable IDE1006 // kept: the deck list's given names (setCardsData, hasChanged, updateTileCount and its fields)
    public const string ContentName = "BuilderContent";
    public const float TilePitch = 54.7f;
    public const float IndicatorOffset = 17.5f;
    public const string FaceMaterial = DeckSlotFaces.FaceMaterial;
    public const string FaceMask = DeckSlotFaces.FaceMask;

    private static readonly ContextSlot<DeckBuilder?> instance = new((DeckBuilder?)null);

    public BuilderParamRef? builderParamRef;
    public int nowIndex;
    public List<CardInventory> deckCards = [];
    public List<CardInventory>[] beforeDeck = [[], [], []];
    public readonly List<CardTile> cardTiles = [];
    public int currentInsertIndex;
    public Image?[] tabImages = new Image?[3];
    public SceneObject?[] tabSelected = new SceneObject?[3];
    public Label? deckCount;
    public string deckCountFormat = "0/24枚";
    public SceneObject? Indicator;
    public List<Button> SegmentButtons = [];

    /// <summary>The tabs' face names ("000" for a segment without a character), drawn beside any pooled face.</summary>
    public Label?[] TabLabels = new Label?[3];

    private Transform? content;

    /// <summary>The deck list of the running editor; recorded when it is created.</summary>
    public static DeckBuilder? Instance => instance.Value;

    /// <summary>The editor it reports edits and tab jumps to.</summary>
    internal DeckEditController? Editor { get; set; }

    protected override void OnCreated() => instance.Value = this;

    protected override void OnDestroyed()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public void setCardsData(BuilderParamRef param)
    {
        ArgumentNullException.ThrowIfNull(param);
        builderParamRef = param;
        for (var i = 0; i < BuilderParamRef.SegmentCount; i++)
            beforeDeck[i] = [.. param.SegmentDeckSet[i]];
        CheckSegmentCharacter();
        UpdateDeckCount();
        ChangeTab(0);
    }

    /// <summary>The placement rule for a card from the binder into the current segment.</summary>
    public bool IsInsertOK(int cardID)
    {
        if (builderParamRef is not { } deck || deck.DeckCardCount >= SupplyCardDeck.Size) return false;
        var c = SupplyCardDeck.CardOf(cardID).CharacterID;
        var s = deck.GetSegmentCharID(nowIndex);
        return c == 0 || c == s || (s == 0 && !deck.IsContainsCharaID(c));
    }

    public void Insert(CardInventory ci)
    {
        ArgumentNullException.ThrowIfNull(ci);
        Editor?.SetInteractableSaveButton();
        deckCards.Remove(ci);
        if (Indicator is { ActiveSelf: true } && currentInsertIndex < deckCards.Count)
            deckCards.Insert(Math.Max(0, currentInsertIndex), ci);
        else
            deckCards.Add(ci);
        ShowTiles();
        updateTileCount(ci.Card.CardUniqueId);
        CheckSegmentCharacter();
        UpdateDeckCount();
    }

    public void Remove(CardInventory ci)
    {
        ArgumentNullException.ThrowIfNull(ci);
        deckCards.Remove(ci);
        for (var i = 0; i < cardTiles.Count; i++)
        {
            if (i < deckCards.Count)
            {
                cardTiles[i].SceneObject.SetActive(true);
                cardTiles[i].SetCard(deckCards[i]);
            }
            else cardTiles[i].SceneObject.SetActive(false);
        }
        updateTileCount(ci.Card.CardUniqueId);
        CheckSegmentCharacter();
        UpdateDeckCount();
    }

    public void OnTabButton(int index)
    {
        for (var i = 0; i < SegmentButtons.Count; i++)
            SegmentButtons[i].Interactable = i != index;
        for (var i = 0; i < tabSelected.Length; i++)
            tabSelected[i]?.SetActive(i == index);
        ChangeTab(index);
        if (builderParamRef is { } deck && deck.GetSegmentCharID(index) is var chara && chara > 0)
            Editor?.JumpToCharacterCardsInBinder(chara);
    }

    public void ChangeTab(int tabIdx)
    {
        nowIndex = ((tabIdx % 3) + 3) % 3;
        deckCards = builderParamRef?.SegmentDeckSet[nowIndex] ?? [];
        foreach (var tile in cardTiles) tile.SceneObject.SetActive(false);
        ShowTiles();
    }

    /// <summary>True when any segment differs from its copy at load: length, order or another copy at a place.</summary>
    public bool hasChanged()
    {
        if (builderParamRef is not { } deck) return false;
        for (var i = 0; i < BuilderParamRef.SegmentCount; i++)
        {
            var now = deck.SegmentDeckSet[i];
            var before = beforeDeck[i];
            if (now.Count != before.Count) return true;
            for (var k = 0; k < now.Count; k++)
                if (!ReferenceEquals(now[k], before[k])) return true;
        }
        return false;
    }

    public int GetTileCount(int cardUid) => builderParamRef?.GetCardCount(cardUid) ?? 0;

    public void SetEnabledSegmentButtons(bool e)
    {
        foreach (var button in SegmentButtons) button.Enabled = e;
    }

    public void OnIndicator()
    {
        if (Indicator is not { } indicator) return;
        if (!indicator.ActiveSelf) indicator.SetActive(true);
        // Above the tiles, which are added after it; moved only when something was added since.
        var t = indicator.Transform;
        if (t.Parent is { } parent && parent.GetChild(parent.ChildCount - 1) != t) t.SetAsLastSibling();
    }

    public void OffIndicator()
    {
        if (Indicator is { ActiveSelf: true } indicator) indicator.SetActive(false);
    }

    public void SetIndicator(int i)
    {
        if (Indicator is not { } indicator) return;
        var at = indicator.Transform.LocalPosition;
        var placed = new Vector3(at.X, i * -TilePitch - IndicatorOffset, 0);
        // Placed again only when the insert point moved: a new position makes its transform and draw item dirty.
        if (placed != at) indicator.Transform.LocalPosition = placed;
    }

    public void SetInsertIndex(int i) => currentInsertIndex = i;

    /// <summary>
    /// A copy gone from the registry: each place holding it takes <paramref name="with"/>, a copy of the same card,
    /// in the copy taken at load too so the swap alone is no change to save; without one it leaves the list.
    /// </summary>
    internal void ReplaceCopy(CardInventory gone, CardInventory? with)
    {
        if (builderParamRef is not { } deck) return;
        foreach (var segment in deck.SegmentDeckSet) Swap(segment);
        if (with is not null)
        {
            foreach (var segment in beforeDeck) Swap(segment);
            foreach (var tile in cardTiles)
                if (ReferenceEquals(tile.CardInventory, gone)) tile.SetCard(with);
            return;
        }
        foreach (var tile in cardTiles) tile.SceneObject.SetActive(false);
        ShowTiles();
        updateTileCount(gone.Card.CardUniqueId);
        CheckSegmentCharacter();
        UpdateDeckCount();
        Editor?.SetInteractableSaveButton();

        void Swap(List<CardInventory> list)
        {
            var i = list.IndexOf(gone);
            if (i < 0) return;
            if (with is null) list.RemoveAt(i);
            else list[i] = with;
        }
    }

    /// <summary>Each tab's face: the pooled sprite of the segment's character id in three digits, "000" for none.</summary>
    public void CheckSegmentCharacter()
    {
        for (var i = 0; i < tabImages.Length; i++)
        {
            var name = (builderParamRef?.GetSegmentCharID(i) ?? 0).ToString("D3", CultureInfo.InvariantCulture);
            TabLabels[i]?.Text = name;
            if (tabImages[i] is not { } face) continue;
            face.SceneObject.SetActive(true);
            var sprite = SpriteManager.Instance?.GetSprite(name);
            face.Sprite = sprite;
            face.Enabled = sprite is not null;
            if (sprite is null) continue;
            var pool = OVMaterial.GetInstance();
            var material = new Material(pool.GetData(FaceMaterial));
            material.SetTexture(Material.MaskTextureProperty, pool.GetMask(FaceMask));
            face.Material = material;
            face.SetNativeSize();
        }
    }

    public void UpdateDeckCount() =>
        deckCount?.Text = (builderParamRef?.DeckCardCount ?? 0).ToString(deckCountFormat, CultureInfo.InvariantCulture);

    /// <summary>The text the counter shows.</summary>
    public string DeckCountText => (builderParamRef?.DeckCardCount ?? 0).ToString(deckCountFormat, CultureInfo.InvariantCulture);

    public void updateTileCount(int cardUid)
    {
        var n = GetTileCount(cardUid);
        foreach (var tile in cardTiles)
            if (tile.CardInventory is { } ci && ci.Card.CardUniqueId == cardUid) tile.ShowCount(n);
    }

    private void ShowTiles()
    {
        for (var i = 0; i < deckCards.Count; i++)
        {
            if (i < cardTiles.Count)
            {
                cardTiles[i].SceneObject.SetActive(true);
                cardTiles[i].SetCard(deckCards[i]);
                continue;
            }
            if (NewTile() is not { } tile) return;
            tile.SetCard(deckCards[i]);
            cardTiles.Add(tile);
            updateTileCount(deckCards[i].Card.CardUniqueId);
        }
    }

    private CardTile? NewTile()
    {
        content ??= FindContent();
        if (content is null || Host.Resources.Instantiate(CardTile.TemplatePath, content) is not { } made) return null;
        var tile = made.GetComponent<CardTile>()!;
        tile.Builder = this;
        if (made.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new Vector2(0, -cardTiles.Count * TilePitch - TilePitch / 2);
        // The indicator stays after the tiles, so tiles keep sibling positions 0..n-1.
        if (Indicator is { } indicator && indicator.Transform.Parent == content) indicator.Transform.SetAsLastSibling();
        return tile;
    }

    private Transform? FindContent() => Named(SceneObject.Transform, ContentName);

    private static Transform? Named(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            if (Named(child, name) is { } found) return found;
        }
        return null;
    }
#pragma warning restore IDE1006
}
