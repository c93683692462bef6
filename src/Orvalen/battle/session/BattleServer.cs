using System.Runtime.CompilerServices;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The client's session with the battle server, one per client context. The match session stores the battle
/// server's endpoint in it; the duel screen connects there, once per duel. Its codec hands every message to
/// <see cref="Receiver"/>, chosen afresh for each message: the tutorial server while the player is in the
/// tutorial, else this session. On the socket's read thread it only answers the handshake, keeps the login
/// flag, enters the room state, runs the inactivity check and writes the result to the command log; every
/// duel change is one action per server event on the lists of the duel screen open on its context's router,
/// run on the main thread in arrival order. Server values are outside input: an action whose seat, table or
/// screen is gone when it runs drops itself with a log line.
/// </summary>
public sealed class BattleServer : Server, IBattleServer
{
    public const string InactivityLogoutKey = "操作がなかったため切断しました";
    public const string MatchStartFailedKey = "戦闘開始に失敗しました(他プレイヤーの中断)";
    public const string RoomRefusedKey = "戦闘開始に失敗しました";

    /// <summary>Idle turns after which the own hand's clearing logs the player out.</summary>
    public const int InactivityTurns = 2;

    private static readonly ContextSlot<BattleServer> instance = new(static context => Create(context));

    // The match session hands the announced battle endpoint on without naming this layer; wired once per process.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void AttachToMatchSessions() => MatchServer.DefaultBattleSession = static () => Instance;
#pragma warning restore CA2255

    private readonly ScreenRouter router;
    private readonly BattleCommand command;
    private readonly Lock promptGate = new();

    // The own seat's prompts still waiting for their finish, oldest first: true for one that paused the queue.
    private readonly Queue<bool> openPrompts = new();

    private int isLogin;
    private int nonActiveCount;

    // Between the login and the duel's own end a close by the server is reported.
    private int closeCounts;

    /// <summary>A session of the calling flow's context.</summary>
    internal BattleServer()
    {
        router = Router;
        command = new BattleCommand(this);
        serverName = "Battle";
        host.SetCloseHandler(OnServerClosed);
        PostToRoot = (action, what) => Reports.Post(action, what);
        SocketClose = name => Reports.SocketClose(name);
        PlayerSource = () => ClientContext.Current == Context ? Player.Instance : InContext(static () => Player.Instance);
        Alert = (text, ok) =>
        {
            if (router.Find<IRootScreen>() is { } root) root.ShowAlert(text, ok);
            else Logger.Alert("Alert:", text);
        };
        GotoTitleFromError = () =>
        {
            if (router.Find<IRootScreen>() is { } root) root.GotoTitleFromError();
            else Logger.Write(LogLevel.LogRed, "BattleServer: no root controller to return to the title");
        };
    }

    /// <summary>The context's one battle session, created on first use (possibly on a socket thread) and never replaced.</summary>
    public static BattleServer Instance => instance.Value;

    /// <summary>The battle session of <paramref name="context"/>.</summary>
    internal static BattleServer In(ClientContext context) => instance.In(context);

    // Made bound to its context, so that the session and its connection belong to it wherever it is first asked for.
    private static BattleServer Create(ClientContext context)
    {
        using (ClientContext.Bind(context))
            return new BattleServer();
    }

    /// <summary>The server this session hands the next message to: decided afresh for every message.</summary>
    internal IBattleServer Receiver => BattleServerSwitcher.Route(Context, PlayerSource().IsTutorial, this);

    internal BattleCommand Codec => command;

    public bool IsLogin => Volatile.Read(ref isLogin) != 0;

    /// <summary>Turns since the player last dropped a card or ended a turn.</summary>
    public int NonActiveCount => Volatile.Read(ref nonActiveCount);

    // Seams to the player, the alert panel and the root controller. The duel screen is the one open on the
    // router of the session's context, found once per event; the alert and the way to the title go to the
    // root screen open there.

    internal Func<Player> PlayerSource { get; set; }

    /// <summary>Appends work to the root controller's list (missions).</summary>
    internal Func<Action, string, bool> PostToRoot { get; set; }

    /// <summary>Reports a close by the server to the root controller.</summary>
    internal Action<string> SocketClose { get; set; }

    /// <summary>Shows an alert with one OK button that runs the callback, if any. Main thread.</summary>
    internal Action<string, Action?> Alert { get; set; }

    /// <summary>The phrase table's text for a key.</summary>
    internal Func<string, string> Localize { get; set; } = Localization.Get;

    internal Action GotoTitleFromError { get; set; }

    /// <summary>Back to the matchmaking screen, through the duel screen that was aborted.</summary>
    internal Action<IBattleScreen> GoToMatch { get; set; } = static screen => screen.GoToMatch();

    /// <summary>Connects to the stored endpoint.</summary>
    public void Connect()
    {
        var (address, port) = Endpoint;
        if (address is null)
        {
            Logger.Write(LogLevel.LogRed, "BattleServer: no battle server announced yet");
            return;
        }
        Connect(address, port);
    }

    /// <summary>A new connection replacing the previous one; the pair is not stored.</summary>
    public void Connect(string address, int port)
    {
        Volatile.Write(ref closeCounts, 0);
        host.Init(address, port, command);
    }

    public void CsKeepAlive() => Send(command.CsKeepAlive);

    // Requests.

    /// <summary>Close reports on, cipher on, then the user id in the clear.</summary>
    public void Negotiation()
    {
        if (host.Socket is not null)
            EnableCloseAction();
        NegotiationWith(command);
    }

    public void CsBattleStart(int roomId) => Send(() => command.CsBattleStart(roomId));

    public void CsBattleOk() => Send(command.CsBattleOk);

    public void CsEntrantOnCancelAction()
    {
        Interlocked.Exchange(ref nonActiveCount, 0);
        Send(command.CsEntrantOnCancelAction);
    }

    public void CsEntrantDropCardAction(int card_id, int card_index, int dist_type, int dist_index)
    {
        Interlocked.Exchange(ref nonActiveCount, 0);
        Send(() => command.CsEntrantDropCardAction(card_id, card_index, dist_type, dist_index));
    }

    public void CsEntrantGetTableAction(int id, int index) => Send(() => command.CsEntrantGetTableAction(id, index));

    public void CsEntrantBattleTableAction(int id, int index) => Send(() => command.CsEntrantBattleTableAction(id, index));

    public void CsEntrantGetSupplyAction(int id, int index) => Send(() => command.CsEntrantGetSupplyAction(id, index));

    public void CsEntrantSelectTmpCard(int id, int index) => Send(() => command.CsEntrantSelectTmpCard(id, index));

    public void CsEntrantClearTmpCard(int id, int index) => Send(() => command.CsEntrantClearTmpCard(id, index));

    public void CsEntrantFinishTmpSelectCard() => Send(command.CsEntrantFinishTmpSelectCard);

    public void CsEntrantSelectTmpDice(int id, int index) => Send(() => command.CsEntrantSelectTmpDice(id, index));

    public void CsEntrantClearTmpDice(int id, int index) => Send(() => command.CsEntrantClearTmpDice(id, index));

    public void CsEntrantFinishTmpSelectDice() => Send(command.CsEntrantFinishTmpSelectDice);

    public void CsEntrantSelectTmpChoice(int index) => Send(() => command.CsEntrantSelectTmpChoice(index));

    public void CsEntrantClearTmpChoice(int index) => Send(() => command.CsEntrantClearTmpChoice(index));

    public void CsEntrantFinishTmpSelectChoice() => Send(command.CsEntrantFinishTmpSelectChoice);

    public void CsSetReady() => Send(command.CsSetReady);

    /// <summary>Leaves the room; the connection stays open, and the server may now close it unreported.</summary>
    public void CsLogOut()
    {
        Volatile.Write(ref isLogin, 0);
        Volatile.Write(ref closeCounts, 0);
        // The end of a duel that never connected (the tutorial's) comes here too, and goes nowhere.
        if (!Connected) Logger.Write(LogLevel.Log, "BattleServer: log out without a connection, dropped");
        Send(command.CsLogout);
    }

    // Session events.

    public void ScNegoCert(string cryptedSign, string ok) => AnswerNegoCert(command, cryptedSign);

    public void ScLoginCert(string msg, string key)
    {
        LogLoginCert(msg);
        Volatile.Write(ref isLogin, 1);
        Volatile.Write(ref closeCounts, 1);
    }

    public void ScLoginFail() => LogLoginFail();

    public void ScKeepAlive()
    {
    }

    public override void ScErrorNo(int i)
    {
        Volatile.Write(ref closeCounts, 0);
        base.ScErrorNo(i);
    }

    /// <summary>
    /// The room record. One the duel cannot be built from sends the player back to matchmaking, as a
    /// failed start does, instead of leaving them waiting for a duel that never comes.
    /// </summary>
    public void ScMatchOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex,
        int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp,
        int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo,
        int[] supplyCards, int[] handCards, int handDecksNum, int usedNum)
    {
        if (!Game.CheckRoomRecord(entrantSize, avatarIds, avatarNames, avatarHps, avatarMaxHps, yourNo, out var problem))
        {
            Logger.Write(LogLevel.LogRed, "BattleServer: room record refused: " + problem);
            MatchStartFailure(RoomRefusedKey);
            return;
        }
        Interlocked.Exchange(ref nonActiveCount, 0);
        lock (promptGate)
            openPrompts.Clear();
        var player = PlayerSource();
        if (!player.IsTutorial)
            player.SetState(PlayerState.OtherAvatarChecking);
        Queue(nameof(ScMatchOk), () => Duel.initialize(entrantSize, avatarIds, avatarNames, avatarHps, avatarMaxHps, yourNo,
            stageId, maxTurn, tableCardMax, tableCards, tableCardNum, supplyCards, handCards, handDecksNum,
            allCard0, allCard1, allCard2, allCard3));
    }

    public void ScRentoryOk(int entrantSize, int[] avatarIds, string avatarNames, int[] avatarHps, int[] avatarMaxHps, int[] avatarAiIndex,
        int stageId, int maxTurn, int turn, int tableCardMax, int[] tableCards, int tableCardNum, int[] tableHp,
        int[] allCard0, int[] allCard1, int[] allCard2, int[] allCard3, int graveNum, int yourNo,
        int[] supplyCards, int[] handCards, int handDecksNum, int usedNum)
    {
    }

    public void ScMatchStartFailed(int matchId)
    {
        Volatile.Write(ref closeCounts, 0);
        MatchStartFailure(MatchStartFailedKey);
    }

    /// <summary>The alert, then at once, without waiting for its OK, the abort and the way back to matchmaking.</summary>
    private void MatchStartFailure(string key)
    {
        if (Screen() is not { } screen)
        {
            DropNoScreen("match start failure");
            return;
        }
        screen.Queue(() => Alert(Localize(key), null));
        screen.Queue(() =>
        {
            screen.Abort();
            GoToMatch(screen);
        });
    }

    public void ScGameFinish(int[] result)
    {
        Volatile.Write(ref closeCounts, 0);
        command.CommandLog(string.Join(", ", result.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        command.CommandLog("resultLength:" + result.Length.ToString(CultureInfo.InvariantCulture));
        if (Screen() is { } screen)
            screen.Queue(() => screen.BeginResult(result));
        else
            DropNoScreen(nameof(ScGameFinish));
    }

    public void ScToAi(int entrantIndex)
    {
        if (Screen() is { } screen)
            screen.Queue(() => screen.PlayerToAI(entrantIndex));
        else
            DropNoScreen(nameof(ScToAi));
    }

    public void ScToPlayer(int entrantIndex)
    {
        if (Screen() is { } screen)
            screen.Queue(() => screen.AIToPlayer(entrantIndex));
        else
            DropNoScreen(nameof(ScToPlayer));
    }

    public void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt)
    {
        var player = PlayerSource();
        if (!player.IsAvatarReady)
        {
            Logger.Write(LogLevel.Log, "BattleServer: missions before the avatar is ready, dropped");
            return;
        }
        PostToRoot(() => player.SetMission(achievementInvId, achievementId, achievementProgress, achievementEndAt), nameof(ScUpdateAchievementData));
    }

    public void ScUpdateAchievementProgress(int achivementInvId, int state, int progress)
    {
        if (!PlayerSource().IsAvatarReady)
        {
            Logger.Write(LogLevel.Log, "BattleServer: mission progress before the avatar is ready, dropped");
            return;
        }
        PostToRoot(() =>
        {
            if (AchievementInventory.GetAchivementInventories().TryGetValue(achivementInvId, out var inventory))
            {
                inventory.Progress = progress;
                inventory.State = state;
            }
        }, nameof(ScUpdateAchievementProgress));
    }

    // Game flow.

    public void ScGameStart() { }

    public void ScGameDrawPhase(int[] kind_set, int[] id_set) { }

    public void ScGameTurnStart(int turn) { }

    public void ScGameOpenCommonDice(int[] dice_set) => Queue(nameof(ScGameOpenCommonDice), () =>
    {
        if (TableOf(nameof(ScGameOpenCommonDice)) is not { } table || OwnSeat(nameof(ScGameOpenCommonDice)) is not { } own)
            return;
        table.OpenCommonDice(dice_set);
        table.UpdateCardView();
        own.UpdateCardView();
        // Counted before the ready report goes out: the server's next event, and the inactivity check it runs
        // on the read thread, may come back before this action has finished.
        Interlocked.Increment(ref nonActiveCount);
        own.CsSetReady();
    });

    public void ScGameStartPlay(int waitSec) => Queue(nameof(ScGameStartPlay), () => Duel.StartPlayPhase(waitSec));

    public void ScGameEndPlay() => Queue(nameof(ScGameEndPlay), () => Duel.EndPlayPhase());

    public void ScGamePurchaseResult() { }

    public void ScGameBattleResult() { }

    public void ScGameClearEntrantsCards() { }

    public void ScGameDrawEntrantsCards() { }

    public void ScGameFinishTurn() { }

    public void ScGameDetermineEntrantStep(string can_select_done) { }

    public void ScEntrantUntouchableOnEvent() => Queue(nameof(ScEntrantUntouchableOnEvent), () => Duel.IncUntouchableCount());

    public void ScEntrantUntouchableOffEvent() => Queue(nameof(ScEntrantUntouchableOffEvent), () => Duel.DecUntouchableCount());

    public void ScUpdateGem(int point) => Queue(nameof(ScUpdateGem), () =>
    {
        if (PlayerSource().Avatar is { } avatar) avatar.SetGems(point);
        else Logger.Write(LogLevel.LogYellow, "BattleServer: ScUpdateGem without an avatar, dropped");
    });

    // Table.

    public void ScTableDrawCardsEvent(int[] card_ids, int[] index_set, int[] boss_flag) =>
        OnTable(nameof(ScTableDrawCardsEvent), t =>
        {
            t.DrawCardSet(card_ids, index_set, boss_flag);
            BothViews(t);
        });

    public void ScTableUpdateCardsIndexEvent(int[] indexSet, int[] cardIds) =>
        OnTable(nameof(ScTableUpdateCardsIndexEvent), t => t.UpdateCardsIndex(indexSet, cardIds));

    public void ScTableUpdateDiceEvent(int[] base_dices, int[] additional_dices, int[] additinalDicesType) =>
        OnTable(nameof(ScTableUpdateDiceEvent), t =>
        {
            t.UpdateDice(base_dices, additional_dices);
            BothViews(t);
        });

    public void ScTableChangeDiceEvent(int dice_index, int dice_num) =>
        OnTable(nameof(ScTableChangeDiceEvent), t =>
        {
            t.ChangeDice(dice_index, dice_num);
            BothViews(t);
        });

    public void ScTableAddPileCardEvent(int pileIndex, int entrantIndex) =>
        OnTable(nameof(ScTableAddPileCardEvent), t => t.AddPileCard(pileIndex, entrantIndex));

    public void ScTableStartPileCardEvent(int pileIndex) =>
        OnTable(nameof(ScTableStartPileCardEvent), t => t.StartPileCard(pileIndex));

    public void ScTableOpenPileCardEvent(int pileIndex, int cardId, int entrantIndex, int point) =>
        OnTable(nameof(ScTableOpenPileCardEvent), t => t.OpenPileCard(pileIndex, cardId, entrantIndex, point));

    public void ScTableWinPileCardEvent(int pileIndex, int entrantIndex) =>
        OnTable(nameof(ScTableWinPileCardEvent), t => t.WinPileCard(pileIndex, entrantIndex));

    public void ScTableEndPileCardEvent(int pileIndex) =>
        OnTable(nameof(ScTableEndPileCardEvent), t => t.EndPileCard(pileIndex));

    public void ScTableDamageCardEvent(int targetPileIndex, int damage, int damageType, int fromType, int attackPileIndex) =>
        OnTable(nameof(ScTableDamageCardEvent), t => t.DamageCard(targetPileIndex, damage, damageType, fromType, attackPileIndex));

    public void ScTableUpdateCardHpEvent(int pileIndex, int changedHp) =>
        OnTable(nameof(ScTableUpdateCardHpEvent), t => t.UpdateCardHp(pileIndex, changedHp));

    public void ScTableCardPowerOnEvent(int cardId, int args, int uid) =>
        OnTable(nameof(ScTableCardPowerOnEvent), t => t.PowerOn(cardId, args, uid));

    public void ScWasteDecCardEvent(int cardId) => OnTable(nameof(ScWasteDecCardEvent), t => t.WasteDecCard(cardId));

    public void ScEntrantBuriedCardEvent(int entrantIndex, int cardId) =>
        OnTable(nameof(ScEntrantBuriedCardEvent), t => t.BuriedCard(entrantIndex, cardId));

    public void ScTableUpdateCardBpEvent(int pileIndex, int changedBp) { }

    /// <summary>Where the card vanishes decides at once who is told: the grave and the table for 8 and 11, the seat for 1 to 6.</summary>
    public void ScEntrantVanishCardEvent(int entrantIndex, int dist, int distIndex, int cardId, int cardIndex)
    {
        if (dist is 8 or 11)
            OnTable(nameof(ScEntrantVanishCardEvent), t => t.VanishCard(dist, distIndex, cardId, cardIndex));
        else if (dist is >= 1 and <= 6)
            OnSeat(nameof(ScEntrantVanishCardEvent), entrantIndex, s => s.VanishCard(dist, distIndex, cardId, cardIndex));
    }

    // Seat events on the seat the event names.

    public void ScEntrantAddNextBackCardEvent(int entrantIndex, int cardId) =>
        OnSeat(nameof(ScEntrantAddNextBackCardEvent), entrantIndex, s => s.AddNextBackCard(cardId));

    public void ScEntrantHandToNextBackCardEvent(int entrantIndex, int cardId, int index) =>
        OnSeat(nameof(ScEntrantHandToNextBackCardEvent), entrantIndex, s => s.AddNextBackCardFromHand(cardId, index));

    public void ScEntrantGotCardEvent(int entrantIndex, int cardId, int pileType, int pileIndex, int to) =>
        OnSeat(nameof(ScEntrantGotCardEvent), entrantIndex, s => s.GotCard(cardId, pileType, pileIndex, to));

    public void ScEntrantThrowCardsFromDeckEvent(int entrantIndex, int[] cardIds) =>
        OnSeat(nameof(ScEntrantThrowCardsFromDeckEvent), entrantIndex, s => s.ThrowCardsFromDeck(cardIds));

    public void ScEntrantAddHandCardsEvent(int entrantIndex, int[] cardIds) =>
        OnSeat(nameof(ScEntrantAddHandCardsEvent), entrantIndex, s => s.AddDirectHandCard(cardIds));

    public void ScEntrantDrawNextBackCardsEvent(int entrantIndex, int[] cardIds) =>
        OnSeat(nameof(ScEntrantDrawNextBackCardsEvent), entrantIndex, s => s.DrawNextBackCard(cardIds));

    public void ScEntrantDeadEvent(int entrantIndex) => OnSeat(nameof(ScEntrantDeadEvent), entrantIndex, static s => s.Dead());

    public void ScEntrantIncCardEvent(int entrantIndex, int cardId) =>
        OnSeat(nameof(ScEntrantIncCardEvent), entrantIndex, s => s.IncCard(cardId));

    public void ScEntrantDecCardEvent(int entrantIndex, int cardId) =>
        OnSeat(nameof(ScEntrantDecCardEvent), entrantIndex, s => s.DecCard(cardId));

    public void ScEntrantOnCancelAction(int entrant_index) =>
        OnSeat(nameof(ScEntrantOnCancelAction), entrant_index, static s => s.TurnEnd());

    public void ScEntrantFinishPhaseEvent(int entrant_index) =>
        OnSeat(nameof(ScEntrantFinishPhaseEvent), entrant_index, static s => s.TurnEnd());

    /// <summary>For the own seat the inactivity check runs first, so its logout's abort also drops this event's action.</summary>
    public void ScEntrantClearHandEvent(int entrant_index, int[] hand_ids, int[] dropped_ids, int[] got_ids)
    {
        var game = Duel;
        if (entrant_index == game.MyIndex)
            CheckInactivity(game);
        OnSeat(nameof(ScEntrantClearHandEvent), entrant_index, s => s.ClearHand(hand_ids, dropped_ids, got_ids));
    }

    public void ScEntrantThrowCardsFromHandEvent(int entrant_index, int[] card_ids, int[] index_set) =>
        OnSeat(nameof(ScEntrantThrowCardsFromHandEvent), entrant_index, s => s.ThrowCardsFromHand(card_ids, index_set));

    public void ScEntrantBuryFromHandCardsEvent(int entrant_index, int[] card_ids, int[] index_set) =>
        OnSeat(nameof(ScEntrantBuryFromHandCardsEvent), entrant_index, s => s.BuryFromHandCards(card_ids, index_set));

    public void ScEntrantCardPowerOnEvent(int entrantIndex, int cardId, int args, int uid) =>
        OnSeat(nameof(ScEntrantCardPowerOnEvent), entrantIndex, s => s.PowerOn(cardId, args, uid));

    public void ScEntrantFailedDefeatMonsterEvent(int entrantIndex, int cardId, int index) =>
        OnSeat(nameof(ScEntrantFailedDefeatMonsterEvent), entrantIndex, s => s.FailedDefeatMonster(cardId, index));

    public void ScEntrantFailedGotArtifactEvent(int entrantIndex, int cardId, int index) =>
        OnSeat(nameof(ScEntrantFailedGotArtifactEvent), entrantIndex, s => s.FailedGotArtifact(cardId, index));

    public void ScEntrantGotActionEvent(int entrantIndex, int cardId, int index) =>
        OnSeat(nameof(ScEntrantGotActionEvent), entrantIndex, s => s.GotAction(cardId, index));

    public void ScEntrantFailedGotActionEvent(int entrantIndex, int cardId, int index) =>
        OnSeat(nameof(ScEntrantFailedGotActionEvent), entrantIndex, s => s.FailedGotAction(cardId, index));

    public void ScEntrantUpdateAttackPointEvent(int entrant_index, int point) =>
        OnSeat(nameof(ScEntrantUpdateAttackPointEvent), entrant_index, s => s.BattlePoint = point);

    public void ScEntrantUpdateActionPointEvent(int entrant_index, int point) =>
        OnSeat(nameof(ScEntrantUpdateActionPointEvent), entrant_index, s => s.ActionPoint = point);

    public void ScEntrantUpdateSherdPointEvent(int entrant_index, int point) =>
        OnSeat(nameof(ScEntrantUpdateSherdPointEvent), entrant_index, s => s.SherdPoint = point);

    public void ScEntrantUpdateHitPointEvent(int entrant_index, int hp) =>
        OnSeat(nameof(ScEntrantUpdateHitPointEvent), entrant_index, s => s.HP = hp);

    public void ScEntrantDamageEvent(int entrantIndex, int damageNum, int damageType, int damageFrom, int fromIndex) =>
        OnSeat(nameof(ScEntrantDamageEvent), entrantIndex, s => s.Damage(damageNum, damageType, damageFrom, fromIndex));

    public void ScEntrantDropCardFailureEvent(int entrant_index, int card_id, int index) =>
        OnSeat(nameof(ScEntrantDropCardFailureEvent), entrant_index, s => s.DropCardFailure(card_id, index));

    // Events told to every seat that exists when the action runs.

    public void ScEntrantDefeatMonsterEvent(int entrantIndex, int totalSharedPoint, int cardId, int index) =>
        OnEverySeat(nameof(ScEntrantDefeatMonsterEvent), (s, j) => s.DefeatMonster(cardId, index, j == entrantIndex));

    public void ScEntrantGotArtifactEvent(int entrantIndex, int cardId, int index) =>
        OnEverySeat(nameof(ScEntrantGotArtifactEvent), (s, j) => s.GotArtifact(cardId, index, entrantIndex, j == entrantIndex));

    // Events of the own seat.

    public void ScEntrantBuryFromDeckEvent(int[] cardIds, int[] cardIndex) =>
        OnOwnSeat(nameof(ScEntrantBuryFromDeckEvent), s => s.BuryFromDeck(cardIds, cardIndex));

    public void ScEntrantGotCardToDeckEvent(int cardId, int index) =>
        OnOwnSeat(nameof(ScEntrantGotCardToDeckEvent), s => s.GotCardToDeck(cardId, index));

    public void ScEntrantGotCardToHandEvent(int cardId, int index) =>
        OnOwnSeat(nameof(ScEntrantGotCardToHandEvent), s => s.GotCardToHand(cardId, index));

    public void ScEntrantDrawCardEvent(int[] card_ids) => OnOwnSeat(nameof(ScEntrantDrawCardEvent), s => s.DrawCardSet(card_ids));

    public void ScEntrantDrawSupplyCardEvent(int[] card_ids, int[] index_set, int[] price_set) =>
        OnOwnSeat(nameof(ScEntrantDrawSupplyCardEvent), s => s.DrawSupplyCardSet(card_ids, index_set, price_set));

    public void ScSupplyUpdateCardPriceEvent(int pileIndex, int changedPrice) =>
        OnOwnSeat(nameof(ScSupplyUpdateCardPriceEvent), s => s.UpdateSupplyCardPrice(pileIndex, changedPrice));

    /// <summary>A drop that succeeded is always the player's own, whatever seat the message names.</summary>
    public void ScEntrantDropCardSuccessEvent(int entrantIndex, int cardId, int index, int distType, int distIndex, int tmpPoint) =>
        OnOwnSeat(nameof(ScEntrantDropCardSuccessEvent), s => s.DropCardSucsess(cardId, index, distType, distIndex, tmpPoint));

    public void ScEntrantUpdateHandEnablementEvent(int[] card_ids) =>
        OnOwnSeat(nameof(ScEntrantUpdateHandEnablementEvent), s => s.UpdateHandEnablement(card_ids));

    public void ScEntrantUpdateCanGetTableEvent(int[] card_id) =>
        OnOwnSeat(nameof(ScEntrantUpdateCanGetTableEvent), s => s.UpdateCanGetTable(card_id));

    public void ScEntrantUpdateCanGetSupplyEvent(int[] card_id) =>
        OnOwnSeat(nameof(ScEntrantUpdateCanGetSupplyEvent), s => s.UpdateCanGetSupply(card_id));

    public void ScHandCardsTmpDataUpdate(int[] cardsId, int[] cardsDropType, int[] cardsBp, int[] cardsGp) =>
        OnOwnSeat(nameof(ScHandCardsTmpDataUpdate), s => s.HandCardsTmpDataUpdate(cardsId, cardsDropType, cardsBp, cardsGp));

    public void ScEntrantFinalizeTmpSelect() => OnOwnSeat(nameof(ScEntrantFinalizeTmpSelect), static s => s.FinalizeTmpSelect());

    // Prompts and answers.

    public void ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent), s => s.StartBuryFromHand(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartBuryFromHandAndGiveCardOtherEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartBuryFromHandAndGiveCardOtherEvent), s => s.StartBuryFromHand(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartGetFromWasteCardsEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartGetFromWasteCardsEvent), s => s.StartBuryFromHand(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartCopyFromHandEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartCopyFromHandEvent), s => s.StartBuryFromHand(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartAddNextBackCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartAddNextBackCardEvent), s => s.StartBuryFromHand(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartDrawAndThrowCardEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartDrawAndThrowCardEvent), s => s.StartBuryFromHand(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartBuryFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartBuryFromHandEvent), s => s.StartBuryFromHand(card_id, mayNum, mustNum, powerId));

    public void ScEntrantStartThrowFromDeckEvent(int[] cardIds, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartThrowFromDeckEvent), s => s.StartThrowFromDeck(cardIds, mayNum, mustNum, powerId));

    public void ScEntrantStartAddChosenDiceEvent(int[] diceColors, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartAddChosenDiceEvent), s => s.StartAddChosenDice(diceColors, mayNum, mustNum, powerId));

    public void ScEntrantStartTmpSelectFromHandEvent(int[] card_id, int mayNum, int mustNum, int powerId) =>
        PausingPrompt(nameof(ScEntrantStartTmpSelectFromHandEvent), s => s.StartTmpSelectFromHand(card_id, mayNum, mustNum, powerId));

    public void ScEntrantStartSelectPowerTextEvent(int titleKind, int captionKind, int buttonKind, int mayNum, int mustNum, int defaultIndex, string replaceText) =>
        PausingPrompt(nameof(ScEntrantStartSelectPowerTextEvent),
            s => s.StartSelectPowerText(titleKind, captionKind, buttonKind, mayNum, mustNum, defaultIndex, replaceText));

    /// <summary>The dice prompt does not pause the queue; its finish is remembered to end it on screen.</summary>
    public void ScEntrantStartSelectDiceEvent(int[] dice_ids, int mayNum, int mustNum)
    {
        if (Screen() is not { } screen)
        {
            DropNoScreen(nameof(ScEntrantStartSelectDiceEvent));
            return;
        }
        lock (promptGate)
            openPrompts.Enqueue(false);
        screen.Queue(OwnSeatAction(nameof(ScEntrantStartSelectDiceEvent), s => s.StartSelectDice(dice_ids, mayNum, mustNum)));
    }

    public void ScEntrantSelectTmpCardSuccessEvent(int card_id, int index) =>
        OnOwnSeatPaused(nameof(ScEntrantSelectTmpCardSuccessEvent), s => s.SelectTmpCardSuccess(card_id, index));

    public void ScEntrantSelectTmpCardFailureEvent(int card_id, int index) =>
        OnOwnSeatPaused(nameof(ScEntrantSelectTmpCardFailureEvent), s => s.SelectTmpCardFailure(card_id, index));

    public void ScEntrantClearTmpCardSuccessEvent(int card_id, int index) =>
        OnOwnSeatPaused(nameof(ScEntrantClearTmpCardSuccessEvent), s => s.ClearTmpCardSuccess(card_id, index));

    public void ScEntrantClearTmpCardFailureEvent(int card_id, int index) =>
        OnOwnSeatPaused(nameof(ScEntrantClearTmpCardFailureEvent), s => s.ClearTmpCardFailure(card_id, index));

    public void ScEntrantSelectTmpChoiceSuccessEvent(int index) =>
        OnOwnSeatPaused(nameof(ScEntrantSelectTmpChoiceSuccessEvent), s => s.SelectTmpChoiceSuccess(index));

    public void ScEntrantSelectTmpChoiceFailureEvent(int index) =>
        OnOwnSeatPaused(nameof(ScEntrantSelectTmpChoiceFailureEvent), s => s.SelectTmpChoiceFailure(index));

    public void ScEntrantClearTmpChoiceSuccessEvent(int index) =>
        OnOwnSeatPaused(nameof(ScEntrantClearTmpChoiceSuccessEvent), s => s.ClearTmpChoiceSuccess(index));

    public void ScEntrantClearTmpChoiceFailureEvent(int index) =>
        OnOwnSeatPaused(nameof(ScEntrantClearTmpChoiceFailureEvent), s => s.ClearTmpChoiceFailure(index));

    public void ScEntrantSelectTmpDiceSuccessEvent(int dice_id, int index) =>
        OnOwnSeat(nameof(ScEntrantSelectTmpDiceSuccessEvent), s => s.SelectTmpDiceSuccess(dice_id, index));

    public void ScEntrantSelectTmpDiceFailureEvent(int dice_id, int index) =>
        OnOwnSeat(nameof(ScEntrantSelectTmpDiceFailureEvent), s => s.SelectTmpDiceFailure(dice_id, index));

    public void ScEntrantClearTmpDiceSuccessEvent(int dice_id, int index) =>
        OnOwnSeat(nameof(ScEntrantClearTmpDiceSuccessEvent), s => s.ClearTmpDiceSuccess(dice_id, index));

    public void ScEntrantClearTmpDiceFailureEvent(int dice_id, int index) =>
        OnOwnSeat(nameof(ScEntrantClearTmpDiceFailureEvent), s => s.ClearTmpDiceFailure(dice_id, index));

    /// <summary>
    /// The own seat's finish ends its oldest open prompt: a pausing one from the pause list with the switch
    /// back; the dice prompt from the normal list, closed on screen by its own event. Any other finish runs
    /// from the normal list and switches nothing, so it can never close a later prompt's dialog.
    /// </summary>
    public void ScEntrantFinishTmpAction(int entrant_index)
    {
        if (Screen() is not { } screen)
        {
            DropNoScreen(nameof(ScEntrantFinishTmpAction));
            return;
        }
        bool? paused = null;
        if (entrant_index == Duel.MyIndex)
        {
            lock (promptGate)
                if (openPrompts.TryDequeue(out bool p))
                    paused = p;
        }
        switch (paused)
        {
            case true:
                screen.QueuePaused(SeatAction(nameof(ScEntrantFinishTmpAction), entrant_index, static s => s.FinishTmpAction()));
                screen.SetPause(false);
                break;
            case false:
                screen.Queue(SeatAction(nameof(ScEntrantFinishTmpAction), entrant_index, static s => s.FinishTmpDiceAction()));
                break;
            default:
                screen.Queue(SeatAction(nameof(ScEntrantFinishTmpAction), entrant_index, static s => s.FinishTmpAction()));
                break;
        }
    }

    // Events that change nothing.

    public void ScEntrantCopyFromHandCardsEvent() { }

    public void ScEntrantGetFromWasteCardsEvent() { }

    public void ScEntrantChangeHandCardEvent() { }

    public void ScEntrantChargeBackEvent() { }

    public void ScEntrantOnModEvent(int entrantIndex, int powerId) { }

    public void ScEntrantOffModEvent(int entrantIndex, int powerId) { }

    public void ScEntrantActiveModEvent(int entrantIndex, int powerId) { }

    public void ScEntrantSelectSupplyAction(int entrant_index, int card_id, int index) { }

    public void ScEntrantSelectTableAction(int entrant_index, int card_kind, int card_id, int index) { }

    public void ScEntrantCardPowerOffEvent(int entrantIndex, int cardId, int args) { }

    public void ScEntrantGetCardEvent(int entrant_index, int dice_pow, int kind, int card_id) { }

    public void ScEntrantStartOtherSelectWaitingEvent() { }

    public void ScEntrantFinishOtherSelectWaitingEvent() { }

    // The inactivity rule: two turns in a row without a drop or a turn end, and the own hand's clearing logs out.
    private void CheckInactivity(Game game)
    {
        if (PlayerSource().IsTutorial || Volatile.Read(ref nonActiveCount) < InactivityTurns)
            return;
        if (game.PlayerEntrant is not { IsAlive: true })
            return;
        Logger.Write(LogLevel.LogRed, "BattleServer: no action for " + InactivityTurns + " turns, logging out");
        CsLogOut();
        if (Screen() is not { } screen)
        {
            DropNoScreen("inactivity logout");
            return;
        }
        screen.Queue(() =>
        {
            screen.Abort();
            Alert(Localize(InactivityLogoutKey), GotoTitleFromError);
        });
    }

    private void OnServerClosed()
    {
        if (Interlocked.Exchange(ref closeCounts, 0) != 0)
            SocketClose(serverName);
        else
            Logger.Write(LogLevel.Log, "BattleServer: connection closed after the duel's end");
    }

    private void PausingPrompt(string what, Action<Models.Entrant> apply)
    {
        if (Screen() is not { } screen)
        {
            DropNoScreen(what);
            return;
        }
        lock (promptGate)
            openPrompts.Enqueue(true);
        screen.Queue(OwnSeatAction(what, apply));
        screen.SetPause(true);
    }

    private void Queue(string what, Action action)
    {
        if (Screen() is { } screen) screen.Queue(action);
        else DropNoScreen(what);
    }

    private void OnTable(string what, Action<Table> apply) => Queue(what, () =>
    {
        if (TableOf(what) is { } table) apply(table);
    });

    private void OnSeat(string what, int index, Action<Models.Entrant> apply) => Queue(what, SeatAction(what, index, apply));

    private void OnOwnSeat(string what, Action<Models.Entrant> apply) => Queue(what, OwnSeatAction(what, apply));

    private void OnOwnSeatPaused(string what, Action<Models.Entrant> apply)
    {
        if (Screen() is { } screen) screen.QueuePaused(OwnSeatAction(what, apply));
        else DropNoScreen(what);
    }

    private void OnEverySeat(string what, Action<Models.Entrant, int> apply) => Queue(what, () =>
    {
        var seats = Duel.EntrantSet;
        if (seats.Count == 0)
            Logger.Write(LogLevel.LogYellow, $"BattleServer: {what} before the room is built, dropped");
        for (int j = 0; j < seats.Count; j++)
            apply(seats[j], j);
    });

    private Action SeatAction(string what, int index, Action<Models.Entrant> apply) => () =>
    {
        if (Duel.Entrant(index) is { } seat) apply(seat);
        else Logger.Write(LogLevel.LogYellow, $"BattleServer: {what} names seat {index}, which the duel does not have; dropped");
    };

    private Action OwnSeatAction(string what, Action<Models.Entrant> apply) => () =>
    {
        if (OwnSeat(what) is { } seat) apply(seat);
    };

    private Models.Entrant? OwnSeat(string what)
    {
        var seat = Duel.PlayerEntrant;
        if (seat is null)
            Logger.Write(LogLevel.LogYellow, $"BattleServer: {what} without an own seat, dropped");
        return seat;
    }

    private Table? TableOf(string what)
    {
        var table = Duel.Table;
        if (table is null)
            Logger.Write(LogLevel.LogYellow, $"BattleServer: {what} before the table is built, dropped");
        return table;
    }

    // The table's and the own seat's card views.
    private void BothViews(Table table)
    {
        table.UpdateCardView();
        Duel.PlayerEntrant?.UpdateCardView();
    }

    // The duel of the session's context: actions run on its main thread, the checks on the read thread.
    private Game Duel => Game.In(Context);

    /// <summary>The duel screen open on the router of the session's context, or null.</summary>
    private IBattleScreen? Screen() => router.Find<IBattleScreen>();

    private static void DropNoScreen(string what) =>
        Logger.Write(LogLevel.LogYellow, $"BattleServer: {what} without a duel screen, dropped");
}
