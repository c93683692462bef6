using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// The logged-in avatar: its counters, decks, owned cards, worn parts and per-character levels. The data
/// session builds it from the avatar record on its socket thread, the lobby session changes decks, cards
/// and chaosium there too, and the main thread does the rest; every operation runs under the avatar's one
/// lock (<see cref="SyncRoot"/>). Lock order: <see cref="Player"/>, then an avatar, then the registries of
/// owned copies. Events are raised after the lock is released.
/// </summary>
public class Avatar : BaseModel, IAvatarParts
{
    /// <summary>Quest decks have this many slots whatever the server grants for battle decks.</summary>
    public const int QuestDeckSlots = 8;

    private readonly Lock gate = new();

    internal int id;
    internal string name = "";
    private int gems;
    private int rGems;
    private int exp;
    private int level;
    private int deckInvMax;
    private int deckEditorKind;
    private int chaosiumWhite, chaosiumGreen, chaosiumBlue, chaosiumRed, chaosiumYellow;
    private bool hasInvited;
    private readonly List<SupplyCardDeck> supplyCardDecks = [];
    private readonly Dictionary<int, List<CardInventory>> cards = [];
    private readonly List<AvatarPart> equipedPartsSet = [];
    private readonly OrderedDictionary<int, CharacterLevel> characterLevels = [];

    public event EventHandler? UpdateGemEvent;
    public event EventHandler? UpdateRedGemEvent;
    public event EventHandler? UpdateSupplyCardDeckEvent;
    public event EventHandler? DeleteSupplyCardDeckCompleteEvent;
    public event EventHandler? UpdateNoticeEvent;
    public event EventHandler? UpdateCharaLevelEvent;

    /// <summary>An avatar with nothing but what the caller sets.</summary>
    internal Avatar()
    {
    }

    /// <summary>
    /// Builds the avatar from the server's record, registering its owned cards and parts. A record whose
    /// lists cannot be applied throws <see cref="FormatException"/> before anything is registered; the data
    /// session uses <see cref="Create"/>, which refuses such a record with a log line instead.
    /// </summary>
    public Avatar(AvatarParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (param.Problem() is { } problem) throw new FormatException("avatar record " + param.id + ": " + problem);
        lock (gate)
        {
            id = param.id;
            name = param.name ?? "";
            gems = param.gems;
            rGems = param.rGems;
            chaosiumWhite = param.chaosiumWhite;
            chaosiumGreen = param.chaosiumGreen;
            chaosiumBlue = param.chaosiumBlue;
            chaosiumRed = param.chaosiumRed;
            chaosiumYellow = param.chaosiumYellow;
            exp = param.exp;
            level = param.level;
            deckInvMax = param.deckInvMax;
            hasInvited = param.hasInvited;

            for (int i = 0; i < param.partNum; i++)
            {
                var part = AvatarPart.ID(param.partIdSet[i]);
                if (part == null)
                {
                    Debugger.LogYellow("Avatar: owned part", param.partInvIdSet[i], "is unknown part", param.partIdSet[i], "- skipped");
                    continue;
                }
                _ = new AvatarPartInventory(new AvatarPartinventoryParam
                {
                    inventoryID = param.partInvIdSet[i],
                    avatarPart = part,
                    used = param.partUsedSet[i],
                });
            }
            equipedPartsSet.AddRange(AvatarPartInventory.GetEquipedItems());

            var names = param.DeckNames();
            var verified = param.deckVerifiedSet.Split(',');
            for (int i = 0; i < names.Length; i++)
            {
                var deck = new SupplyCardDeckParam
                {
                    id = param.deckIdSet[i],
                    name = names[i],
                    verified = bool.Parse(verified[i]),
                    nextIdxTwo = param.nextIdxTwoSet[i],
                    nextIdxThree = param.nextIdxThreeSet[i],
                    kind = param.deckCardKindSet[i],
                };
                for (int k = 0; k < SupplyCardDeck.Size; k++)
                    deck[k] = param.DeckCardIdSet(k)[i];
                supplyCardDecks.Add(new SupplyCardDeck(deck));
            }

            for (int i = 0; i < param.cardInvCcIdSet.Length; i++)
                AddCard(param.cardInvIdSet[i], param.cardInvCcIdSet[i]);

            for (int j = 0; j < param.clCharaIDSet.Length; j++)
                SetCharacterLevel(param.clCharaIDSet[j], param.clLevelSet[j], param.clPointSet[j], param.clStoryNum[j]);
        }
    }

    /// <summary>The avatar of the record, or none (logged) when the record's lists cannot be applied.</summary>
    public static Avatar? Create(AvatarParam param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (param.Problem() is { } problem)
        {
            Debugger.LogRed("Avatar: refused the avatar record", param.id, problem);
            return null;
        }
        return new Avatar(param);
    }

    /// <summary>The avatar's lock; hold it to walk <see cref="Cards"/> or <see cref="GetEquipedParts"/>.</summary>
    public Lock SyncRoot => gate;

    public int ID { get { lock (gate) return id; } }
    public string Name { get { lock (gate) return name; } }
    public int Gems { get { lock (gate) return gems; } }
    public int RGems { get { lock (gate) return rGems; } }
    public int Exp { get { lock (gate) return exp; } }
    public int Level { get { lock (gate) return level; } }
    public int ChaosiumWhite { get { lock (gate) return chaosiumWhite; } }
    public int ChaosiumGreen { get { lock (gate) return chaosiumGreen; } }
    public int ChaosiumBlue { get { lock (gate) return chaosiumBlue; } }
    public int ChaosiumRed { get { lock (gate) return chaosiumRed; } }
    public int ChaosiumYellow { get { lock (gate) return chaosiumYellow; } }

    public bool HasInvited
    {
        get { lock (gate) return hasInvited; }
        set { lock (gate) hasInvited = value; }
    }

    public int DeckEditorKind { get { lock (gate) return deckEditorKind; } }

    /// <summary>The slots of the deck kind the deck screens work on.</summary>
    public int DeckInvMax { get { lock (gate) return deckEditorKind != Const.DeckKindBattle ? QuestDeckSlots : deckInvMax; } }

    /// <summary>A new list of the decks of the kind the deck screens work on, in list order.</summary>
    public List<SupplyCardDeck> SupplyCardDecks
    {
        get { lock (gate) return CurrentKindDecks(); }
    }

    /// <summary>The live map of owned copies by card id; walk it under <see cref="SyncRoot"/>.</summary>
    public Dictionary<int, List<CardInventory>> Cards => cards;

    /// <summary>The live list of worn parts; walk it under <see cref="SyncRoot"/>.</summary>
    public List<AvatarPart> GetEquipedParts() => equipedPartsSet;

    public List<AvatarPartInventory>? GetEquipedPartInvs()
    {
        lock (gate) return AvatarPartInventory.GetEquipedItemInvs();
    }

    /// <summary>The character's progress, added at level 1 when the avatar had none.</summary>
    public CharacterLevel GetCharacterLevel(int id)
    {
        lock (gate)
        {
            if (!characterLevels.TryGetValue(id, out var entry))
            {
                entry = new CharacterLevel(id);
                characterLevels.Add(id, entry);
            }
            return entry;
        }
    }

    public int GetCharacterLv(int id)
    {
        lock (gate) return GetCharacterLevel(id).CharaLv;
    }

    public int GetCharacterPoint(int id)
    {
        lock (gate) return GetCharacterLevel(id).CharaPoint;
    }

    public bool IsEnableStory(int charaId, int num)
    {
        int stories;
        lock (gate) stories = GetCharacterLevel(charaId).StoryNum;
        Debugger.Log("StoryNum:", stories, "Num", num);
        return stories >= num;
    }

    /// <summary>The ids of the characters that are not event characters, in the order they were added.</summary>
    public int[] GetUsedCharacterIDList()
    {
        lock (gate) return [.. characterLevels.Values.Where(c => !c.IsEvent()).Select(c => c.CharaID)];
    }

    /// <summary>At most three characters that are not event characters: highest level first, then most points, then earliest added.</summary>
    public OrderedDictionary<int, CharacterLevel> GetTop3Characters()
    {
        lock (gate)
        {
            var top = characterLevels.Values.Where(c => !c.IsEvent())
                .OrderByDescending(c => c.CharaLv).ThenByDescending(c => c.CharaPoint).Take(3);
            var result = new OrderedDictionary<int, CharacterLevel>();
            foreach (var c in top) result.Add(c.CharaID, c);
            return result;
        }
    }

    /// <summary>The most positions holding <paramref name="cardId"/> in any one deck of either kind.</summary>
    public int GetCardsMaxNumInDecks(int cardId)
    {
        lock (gate)
            return supplyCardDecks.Select(d => d.Cards.Count(c => c.Id == cardId)).DefaultIfEmpty(0).Max();
    }

    public void SetGems(int gem)
    {
        lock (gate) gems = gem;
        DispatchEvent(UpdateGemEvent);
    }

    public void SetRedGems(int gem)
    {
        lock (gate) rGems = gem;
        DispatchEvent(UpdateRedGemEvent);
    }

    public void UpdateChaosium(int white, int green, int blue, int red, int yellow)
    {
        lock (gate)
        {
            chaosiumWhite = white;
            chaosiumGreen = green;
            chaosiumBlue = blue;
            chaosiumRed = red;
            chaosiumYellow = yellow;
        }
    }

    public void UpdateAvatarRank(int rank, int point)
    {
        lock (gate)
        {
            level = rank;
            exp = point;
        }
    }

    public void SetDeckEditorKind(int dk)
    {
        lock (gate) deckEditorKind = dk;
    }

    /// <summary>Registers a new owned copy and files it under its card id.</summary>
    public void AddCard(int cardInventoryId, int cardId)
    {
        lock (gate)
        {
            var copy = new CardInventory(new CardInventoryParam(cardInventoryId, SupplyCardDeck.CardOf(cardId)));
            if (!cards.TryGetValue(cardId, out var copies))
            {
                copies = [];
                cards[cardId] = copies;
            }
            copies.Add(copy);
        }
    }

    /// <summary>Sets level and points, and the story count unless <paramref name="storyNum"/> is 0.</summary>
    public void UpdateCharacterLevel(int id, int lv, int point, int storyNum)
    {
        lock (gate) SetCharacterLevel(id, lv, point, storyNum);
        DispatchEvent(UpdateCharaLevelEvent);
    }

    public void UpdateCharacterStoryNum(int id, int storyNum)
    {
        lock (gate) GetCharacterLevel(id).StoryNum = storyNum;
        DispatchEvent(UpdateCharaLevelEvent);
    }

    public void UpdateNotice() => DispatchEvent(UpdateNoticeEvent);

    public void AddSupplyCardDeck(int deckId, string deckName, bool verified, int nextIdxTwo, int nextIdxThree, int[] cardsId, int kind)
    {
        ArgumentNullException.ThrowIfNull(cardsId);
        var param = new SupplyCardDeckParam { id = deckId, name = deckName ?? "", verified = verified, nextIdxTwo = nextIdxTwo, nextIdxThree = nextIdxThree, kind = kind };
        for (int k = 0; k < SupplyCardDeck.Size && k < cardsId.Length; k++)
            param[k] = cardsId[k];
        lock (gate) supplyCardDecks.Add(new SupplyCardDeck(param));
        DispatchEvent(UpdateSupplyCardDeckEvent);
    }

    /// <summary>Updates the first deck of the current kind with <paramref name="deckId"/>; nothing (and no event) when there is none.</summary>
    public void UpdateSupplyCardDeck(int deckId, bool verified, int nextIdxTwo, int nextIdxThree, int[] cardsId)
    {
        ArgumentNullException.ThrowIfNull(cardsId);
        lock (gate)
        {
            var deck = CurrentKindDecks().Find(d => d.ID == deckId);
            if (deck == null) return;
            deck.UpdateCards(verified, nextIdxTwo, nextIdxThree, cardsId);
        }
        DispatchEvent(UpdateSupplyCardDeckEvent);
    }

    public void UpdateSupplyCardDeckName(int deckId, string deckName)
    {
        lock (gate) CurrentKindDecks().Find(d => d.ID == deckId)?.UpdateName(deckName);
    }

    /// <summary>
    /// A composed copy: registered like a received card, unless its inventory id is already registered (that
    /// copy would be replaced) or its card has no record; then nothing is made and false comes back (logged).
    /// </summary>
    public bool AddComposedCard(int cardInventoryId, int cardId)
    {
        if (Card.ID(cardId) is not { } record || record.Id != cardId)
        {
            Debugger.LogYellow("Avatar: composed copy of a card without a record dropped:", cardId, cardInventoryId);
            return false;
        }
        if (CardInventory.IsRegistered(cardInventoryId))
        {
            Debugger.LogYellow("Avatar: composed copy with a registered inventory id dropped:", cardInventoryId);
            return false;
        }
        AddCard(cardInventoryId, cardId);
        return true;
    }

    /// <summary>A copy broken down: it leaves the owned cards and the registry; its card id, or 0 when it was not owned.</summary>
    public int RemoveCard(int cardInventoryId)
    {
        var cardId = 0;
        lock (gate)
        {
            foreach (var (id, copies) in cards)
                if (copies.RemoveAll(c => c.InventoryID == cardInventoryId) > 0)
                {
                    cardId = id;
                    if (copies.Count == 0) cards.Remove(id);
                    break;
                }
            CardInventory.DeleteCardInventory(cardInventoryId);
        }
        return cardId;
    }

    /// <summary>Removes every deck with <paramref name="deckId"/>, of either kind.</summary>
    public void DeleteSupplyCardDeckComplete(int deckId)
    {
        lock (gate) supplyCardDecks.RemoveAll(d => d.ID == deckId);
        DispatchEvent(DeleteSupplyCardDeckCompleteEvent);
    }

    /// <summary>The server confirmed a new outfit: exactly these entries are worn, in this order.</summary>
    public void UpdateAvatarPartsInventores(int[] invIds)
    {
        ArgumentNullException.ThrowIfNull(invIds);
        lock (gate)
        {
            AvatarPartInventory.TakeOffAll();
            equipedPartsSet.Clear();
            foreach (int invId in invIds)
                if (AvatarPartInventory.PutOn(invId) is { } part)
                    equipedPartsSet.Add(part);
        }
    }

    /// <summary>Sold parts leave the part registry.</summary>
    public void RemoveAvatarPartsInventores(int[] invIds)
    {
        ArgumentNullException.ThrowIfNull(invIds);
        Debugger.Log("けすやつ", string.Join(",", invIds));
        lock (gate) AvatarPartInventory.RemoveInventories(invIds);
    }

    private void SetCharacterLevel(int id, int lv, int point, int storyNum)
    {
        var entry = GetCharacterLevel(id);
        entry.CharaLv = lv;
        entry.CharaPoint = point;
        if (storyNum != 0) entry.StoryNum = storyNum;
    }

    private List<SupplyCardDeck> CurrentKindDecks() => supplyCardDecks.FindAll(d => d.Kind == deckEditorKind);
}
