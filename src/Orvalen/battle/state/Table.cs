namespace Orvalen.Models;

/// <summary>
/// What all seats share in a duel: the starting table cards, the frame count, the table deck, the grave
/// and the dice. It keeps no pile contents; most operations only announce the server's event.
/// </summary>
public class Table : BaseModel
{
    private readonly int[] startingCards;
    private readonly int max;
    private readonly BaseDeck deck;
    private readonly List<Card> buryCardList = [];

    public Table(int[]? idSet, int len, int mx)
    {
        startingCards = idSet ?? [];
        deck = new BaseDeck(len);
        max = mx;
    }

    public event EventHandler? UpdateCardViewEvent;
    public event EventHandler<TableCardSetEventArgs>? DrawCardSetEvent;
    public event EventHandler<DiceEventArgs>? RemoveBaseDiceEvent;
    public event EventHandler<DiceEventArgs>? AddBaseDiceEvent;
    public event EventHandler<DiceEventArgs>? AddAdditionalDiceEvent;
    public event EventHandler<DiceEventArgs>? RemoveAdditionalDiceEvent;
    public event EventHandler<DiceEventArgs>? OpenDiceEvent;
    public event EventHandler<ChangeDiceEventArgs>? ChangeDiceEvent;
    public event EventHandler<AddPileCardArgs>? AddPileCardEvent;
    public event EventHandler<OpenPileCardArgs>? OpenPileCardEvent;
    public event EventHandler<OpenPileCardArgs>? WinPileCardEvent;
    public event EventHandler<TableDamageCardArgs>? DamageCardEvent;
    public event EventHandler<TableUpdateCardHpArgs>? UpdateCardHpEvent;
    public event EventHandler<PileIndexArgs>? EndPileCardEvent;
    public event EventHandler<PileIndexArgs>? StartPileCardEvent;
    public event EventHandler<VanishCardEventArgs>? VanishCardEvent;
    public event EventHandler<CardEventArgs>? BuriedCardEvent;
    public event EventHandler<PowerOnEventArgs>? PowerOnEvent;
    public event EventHandler<TableUpdateCardsIndexArgs>? UpdateCardsIndexEvent;

    public int[] StartingCards => startingCards;

    public int Max => max;

    public BaseDeck Deck => deck;

    /// <summary>A copy of the grave, oldest first.</summary>
    public Card[] BuryCardList => [.. buryCardList];

    /// <summary>The grave's card ids, oldest first, as a new array.</summary>
    public int[] BuryCardIDList => buryCardList.Select(c => c.Id).ToArray();

    public int[] BaseDiceSet { get; private set; } = [];

    public int[] AdditionalDiceSet { get; private set; } = [];

    public void OpenCommonDice(int[]? diceSet)
    {
        BaseDiceSet = diceSet ?? [];
        DispatchEvent(OpenDiceEvent, new DiceEventArgs(BaseDiceSet, []));
    }

    /// <summary>
    /// Announces before storing, so a listener of the base change still finds both old sets and a
    /// listener of the additional change finds the new base set beside the old additional one.
    /// </summary>
    public void UpdateDice(int[]? diceSet, int[]? additionalDiceSet)
    {
        diceSet ??= [];
        additionalDiceSet ??= [];

        if (diceSet.Length > BaseDiceSet.Length)
            DispatchEvent(AddBaseDiceEvent, new DiceEventArgs(diceSet, AdditionalDiceSet));
        else if (diceSet.Length < BaseDiceSet.Length)
            DispatchEvent(RemoveBaseDiceEvent, new DiceEventArgs(diceSet, AdditionalDiceSet));
        BaseDiceSet = diceSet;

        int n = additionalDiceSet.Length, m = AdditionalDiceSet.Length;
        if (n > m)
            DispatchEvent(AddAdditionalDiceEvent, new DiceEventArgs(additionalDiceSet[m..], []));
        else if (n < m)
            DispatchEvent(RemoveAdditionalDiceEvent, new DiceEventArgs(Enumerable.Range(n, m - n).ToArray(), []));
        AdditionalDiceSet = additionalDiceSet;
    }

    /// <summary>Sets die i of the running index (base dice first); an index in neither set changes nothing.</summary>
    public void ChangeDice(int i, int n)
    {
        if (i >= 0 && i < BaseDiceSet.Length)
            BaseDiceSet[i] = n;
        else if (i >= 0 && i - BaseDiceSet.Length < AdditionalDiceSet.Length)
            AdditionalDiceSet[i - BaseDiceSet.Length] = n;
        DispatchEvent(ChangeDiceEvent, new ChangeDiceEventArgs(i, n));
    }

    /// <summary>Dice of a colour in play; a void die counts for every colour.</summary>
    public int CountColor(int color)
    {
        int count = 0;
        foreach (var die in BaseDiceSet)
            if (die == color || die == 0) count++;
        foreach (var die in AdditionalDiceSet)
            if (die == color || die == 0) count++;
        return count;
    }

    public void DrawCardSet(int[] idSet, int[] indexSet, int[]? boss_flag) =>
        DispatchEvent(DrawCardSetEvent, new TableCardSetEventArgs(idSet, indexSet, boss_flag));

    public void AddPileCard(int pileIndex, int entrantIndex) =>
        DispatchEvent(AddPileCardEvent, new AddPileCardArgs(pileIndex, entrantIndex));

    public void StartPileCard(int pileIndex) =>
        DispatchEvent(StartPileCardEvent, new PileIndexArgs(pileIndex));

    public void OpenPileCard(int pileIndex, int cardId, int entrantIndex, int point) =>
        DispatchEvent(OpenPileCardEvent, new OpenPileCardArgs(pileIndex, cardId, entrantIndex, point));

    public void WinPileCard(int pileIndex, int entrantIndex) =>
        DispatchEvent(WinPileCardEvent, new OpenPileCardArgs(pileIndex, -1, entrantIndex, -1));

    public void EndPileCard(int pileIndex) =>
        DispatchEvent(EndPileCardEvent, new PileIndexArgs(pileIndex));

    public void DamageCard(int targetPileIndex, int damage, int damageType, int fromType, int attackPileIndex) =>
        DispatchEvent(DamageCardEvent, new TableDamageCardArgs(targetPileIndex, damage, damageType, fromType, attackPileIndex));

    public void UpdateCardHp(int pileIndex, int changedHp) =>
        DispatchEvent(UpdateCardHpEvent, new TableUpdateCardHpArgs(pileIndex, changedHp));

    public void UpdateCardsIndex(int[] indexSet, int[] cardIds) =>
        DispatchEvent(UpdateCardsIndexEvent, new TableUpdateCardsIndexArgs(indexSet, cardIds));

    public void BuriedCard(int entrantIdx, int cardID)
    {
        buryCardList.Add(DuelCards.Record(cardID));
        PushGraveCount();
        DispatchEvent(BuriedCardEvent, new CardEventArgs(cardID, entrantIdx));
    }

    /// <summary>Takes the newest grave entry of the card out, if there is one. No event.</summary>
    public void WasteDecCard(int cardID)
    {
        int last = buryCardList.FindLastIndex(c => c.Id == cardID);
        if (last >= 0) buryCardList.RemoveAt(last);
        PushGraveCount();
    }

    public void PowerOn(int cardID, int timing, int uid) =>
        DispatchEvent(PowerOnEvent, new PowerOnEventArgs(cardID, timing, uid));

    /// <summary>Only the waste place touches the grave; every place is announced.</summary>
    public void VanishCard(int dist, int distIndex, int cardId, int cardIndex)
    {
        if (dist == Const.DistWaste && cardIndex >= 0 && cardIndex < buryCardList.Count)
        {
            buryCardList.RemoveAt(cardIndex);
            PushGraveCount();
        }
        DispatchEvent(VanishCardEvent, new VanishCardEventArgs(dist, distIndex, cardId, cardIndex));
    }

    public void UpdateCardView() => DispatchEvent(UpdateCardViewEvent);

    private void PushGraveCount()
    {
        var counters = DuelCounters.Current();
        if (counters is not null) counters.GraveCountInfo = buryCardList.Count;
    }
}
