/*
 * Translates between the bytes of the battle connection and method calls, in both directions. The
 * constructor registers one decoder per server message with the base class; a decoder reads its
 * fields in order and calls the method of the same name on the receiver the session picks. Going
 * out, BattleServer's request methods call a builder, which checks the narrow fields, encodes each
 * one and hands them to Payload with the command's id. The two id ranges are separate: server ids
 * follow from the order of registration, client ids are written in each builder.
 */
using System.Text;
using Orvalen.Engine;
using Orvalen.Network;

namespace Orvalen.Battle;

/// <summary>
/// The battle server's codec, bound to its session: builders of the 22 client commands and the 117
/// server-message handlers, each at the index equal to its id, each calling its namesake on the server the
/// session hands the message to when it arrives (the session decides afresh for every message).
/// A handler reads through the bounds-checked reader: a body that ends before its fields, or whose count
/// runs past its end, is dropped with its name logged and the next message is still delivered.
/// A builder refuses a byte argument outside 0..255 and a text over 32,767 UTF-8 bytes (the count travels
/// as a signed 16-bit number): it logs the command's name and throws <see cref="WireFormatException"/>,
/// which the session's send drops, so nothing is sent or recorded as sent.
/// </summary>
public sealed class BattleCommand : Command, IHandshakeCommand
{
    private const int MaxTextBytes = short.MaxValue;

    /// <summary>
    /// The session is kept rather than a receiver, as the receiver can change between two messages
    /// when the tutorial starts or ends.
    /// </summary>
    private readonly BattleServer session;

    /// <summary>
    /// BattleServer creates this codec inside its own constructor, before it has set PlayerSource,
    /// which Receiver needs. So this constructor may store the session and register lambdas but
    /// must not touch Target; each lambda looks it up only when a message arrives.
    /// </summary>
    public BattleCommand(BattleServer session)
        : base("Battle")
    {
        ArgumentNullException.ThrowIfNull(session);
        this.session = session;
        // The position in this list is the message id: ScNegoCert is 0, ScLoginCert 1, and so on
        // to ScTableWinPileCardEvent at 116. Inserting, removing or moving a line shifts the ids
        // after it, and bodies would then be decoded as another message. C# evaluates arguments
        // from left to right, so the Read calls consume the body in the order written, which has
        // to be the order on the wire.
        On(nameof(IBattleServer.ScNegoCert), r => Target.ScNegoCert(r.ReadString(), r.ReadString()));
        On(nameof(IBattleServer.ScLoginCert), r => Target.ScLoginCert(r.ReadString(), r.ReadString()));
        On(nameof(IBattleServer.ScLoginFail), r => Target.ScLoginFail());
        On(nameof(IBattleServer.ScErrorNo), r => Target.ScErrorNo(r.ReadInt()));
        On(nameof(IBattleServer.ScKeepAlive), r => Target.ScKeepAlive());
        // Twenty-three fields. BattleServer does not pass avatarAiIndex, turn, tableHp, graveNum
        // and usedNum on to the duel, but they must still be read, or the fields after them would
        // be taken from the wrong place. The four byte reads in a row are stageId, maxTurn, turn
        // and tableCardMax; the compiler would not notice two of them swapped.
        On(nameof(IBattleServer.ScMatchOk), r => Target.ScMatchOk(
            r.ReadByte(), r.ReadIntArray(), r.ReadString(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(),
            r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadIntArray(), r.ReadByte(),
            r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadInt(),
            r.ReadByte(), r.ReadIntArray(), r.ReadIntArray(), r.ReadInt(), r.ReadInt()));
        On(nameof(IBattleServer.ScGameStart), r => Target.ScGameStart());
        On(nameof(IBattleServer.ScGameFinish), r => Target.ScGameFinish(r.ReadIntArray()));
        On(nameof(IBattleServer.ScGameDrawPhase), r => Target.ScGameDrawPhase(r.ReadIntArray(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScGameTurnStart), r => Target.ScGameTurnStart(r.ReadByte()));
        On(nameof(IBattleServer.ScGameOpenCommonDice), r => Target.ScGameOpenCommonDice(r.ReadIntArray()));
        // The waiting time is a single byte, so a play phase cannot be announced with more than
        // 255 seconds.
        On(nameof(IBattleServer.ScGameStartPlay), r => Target.ScGameStartPlay(r.ReadByte()));
        On(nameof(IBattleServer.ScGameEndPlay), r => Target.ScGameEndPlay());
        On(nameof(IBattleServer.ScGamePurchaseResult), r => Target.ScGamePurchaseResult());
        On(nameof(IBattleServer.ScGameBattleResult), r => Target.ScGameBattleResult());
        On(nameof(IBattleServer.ScGameClearEntrantsCards), r => Target.ScGameClearEntrantsCards());
        On(nameof(IBattleServer.ScGameDrawEntrantsCards), r => Target.ScGameDrawEntrantsCards());
        On(nameof(IBattleServer.ScGameFinishTurn), r => Target.ScGameFinishTurn());
        On(nameof(IBattleServer.ScTableDrawCardsEvent), r => Target.ScTableDrawCardsEvent(r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScTableUpdateCardsIndexEvent), r => Target.ScTableUpdateCardsIndexEvent(r.ReadIntArray(), r.ReadIntArray()));
        // The third array is read to fill the interface's parameter; BattleServer hands only the
        // first two to the table.
        On(nameof(IBattleServer.ScTableUpdateDiceEvent), r => Target.ScTableUpdateDiceEvent(r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScTableChangeDiceEvent), r => Target.ScTableChangeDiceEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScTableAddPileCardEvent), r => Target.ScTableAddPileCardEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScTableStartPileCardEvent), r => Target.ScTableStartPileCardEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScTableOpenPileCardEvent), r => Target.ScTableOpenPileCardEvent(r.ReadByte(), r.ReadInt(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScTableEndPileCardEvent), r => Target.ScTableEndPileCardEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScTableDamageCardEvent), r => Target.ScTableDamageCardEvent(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScTableUpdateCardHpEvent), r => Target.ScTableUpdateCardHpEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScSupplyUpdateCardPriceEvent), r => Target.ScSupplyUpdateCardPriceEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantBuryFromDeckEvent), r => Target.ScEntrantBuryFromDeckEvent(r.ReadIntArray(), r.ReadIntArray()));
        // Ids 30 to 37 share one layout: an int array, mayNum, mustNum and powerId. In
        // BattleServer each of them queues its prompt and then pauses the normal list. The first
        // six even end in the same StartBuryFromHand call there, so only the id and the logged
        // name tell them apart.
        On(nameof(IBattleServer.ScEntrantStartCopyFromHandEvent), r => Target.ScEntrantStartCopyFromHandEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartAddNextBackCardEvent), r => Target.ScEntrantStartAddNextBackCardEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartGetFromWasteCardsEvent), r => Target.ScEntrantStartGetFromWasteCardsEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartBuryFromHandAndGiveCardOtherEvent), r => Target.ScEntrantStartBuryFromHandAndGiveCardOtherEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent), r => Target.ScEntrantStartThrowAndAddTmpAttackCardsFromHandEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartDrawAndThrowCardEvent), r => Target.ScEntrantStartDrawAndThrowCardEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartThrowFromDeckEvent), r => Target.ScEntrantStartThrowFromDeckEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartAddChosenDiceEvent), r => Target.ScEntrantStartAddChosenDiceEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantCopyFromHandCardsEvent), r => Target.ScEntrantCopyFromHandCardsEvent());
        On(nameof(IBattleServer.ScEntrantGetFromWasteCardsEvent), r => Target.ScEntrantGetFromWasteCardsEvent());
        On(nameof(IBattleServer.ScEntrantChangeHandCardEvent), r => Target.ScEntrantChangeHandCardEvent());
        On(nameof(IBattleServer.ScEntrantAddNextBackCardEvent), r => Target.ScEntrantAddNextBackCardEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantHandToNextBackCardEvent), r => Target.ScEntrantHandToNextBackCardEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantGotCardEvent), r => Target.ScEntrantGotCardEvent(r.ReadByte(), r.ReadInt(), r.ReadByte(), r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantGotCardToDeckEvent), r => Target.ScEntrantGotCardToDeckEvent(r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantThrowCardsFromDeckEvent), r => Target.ScEntrantThrowCardsFromDeckEvent(r.ReadByte(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantAddHandCardsEvent), r => Target.ScEntrantAddHandCardsEvent(r.ReadByte(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantDrawNextBackCardsEvent), r => Target.ScEntrantDrawNextBackCardsEvent(r.ReadByte(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantDeadEvent), r => Target.ScEntrantDeadEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantOnModEvent), r => Target.ScEntrantOnModEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantOffModEvent), r => Target.ScEntrantOffModEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantActiveModEvent), r => Target.ScEntrantActiveModEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantIncCardEvent), r => Target.ScEntrantIncCardEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantDecCardEvent), r => Target.ScEntrantDecCardEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantBuriedCardEvent), r => Target.ScEntrantBuriedCardEvent(r.ReadByte(), r.ReadInt()));
        // The decoder passes dist on unjudged; BattleServer does nothing for a value outside 1 to
        // 6, 8 and 11, such as 7.
        On(nameof(IBattleServer.ScEntrantVanishCardEvent), r => Target.ScEntrantVanishCardEvent(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantFinalizeTmpSelect), r => Target.ScEntrantFinalizeTmpSelect());
        On(nameof(IBattleServer.ScEntrantUntouchableOnEvent), r => Target.ScEntrantUntouchableOnEvent());
        On(nameof(IBattleServer.ScEntrantUntouchableOffEvent), r => Target.ScEntrantUntouchableOffEvent());
        On(nameof(IBattleServer.ScGameDetermineEntrantStep), r => Target.ScGameDetermineEntrantStep(r.ReadString()));
        On(nameof(IBattleServer.ScEntrantOnCancelAction), r => Target.ScEntrantOnCancelAction(r.ReadByte()));
        // The one byte names a seat and no prompt. BattleServer therefore matches the own seat's
        // finish to the oldest prompt still open, which relies on prompts and finishes being
        // handled in the order they arrive.
        On(nameof(IBattleServer.ScEntrantFinishTmpAction), r => Target.ScEntrantFinishTmpAction(r.ReadByte()));
        // Of the two ints, totalSharedPoint comes first and cardId second; BattleServer uses only
        // the second. It tells the event to every seat, each with a flag saying whether it is the
        // seat named here.
        On(nameof(IBattleServer.ScEntrantDefeatMonsterEvent), r => Target.ScEntrantDefeatMonsterEvent(r.ReadByte(), r.ReadInt(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantFailedDefeatMonsterEvent), r => Target.ScEntrantFailedDefeatMonsterEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantGotArtifactEvent), r => Target.ScEntrantGotArtifactEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantFailedGotArtifactEvent), r => Target.ScEntrantFailedGotArtifactEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantGotActionEvent), r => Target.ScEntrantGotActionEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantFailedGotActionEvent), r => Target.ScEntrantFailedGotActionEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantUpdateHandEnablementEvent), r => Target.ScEntrantUpdateHandEnablementEvent(r.ReadIntArray()));
        On(nameof(IBattleServer.ScUpdateGem), r => Target.ScUpdateGem(r.ReadInt()));
        // Attack, action and hit points are one byte each but sherd points are an int, so only a
        // sherd total can pass 255.
        On(nameof(IBattleServer.ScEntrantUpdateAttackPointEvent), r => Target.ScEntrantUpdateAttackPointEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantUpdateActionPointEvent), r => Target.ScEntrantUpdateActionPointEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantUpdateSherdPointEvent), r => Target.ScEntrantUpdateSherdPointEvent(r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantUpdateHitPointEvent), r => Target.ScEntrantUpdateHitPointEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantDamageEvent), r => Target.ScEntrantDamageEvent(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()));
        // Between the seat and the closing tmpPoint stand the same four fields, in the same order
        // and widths, as in the client's CsEntrantDropCardAction.
        On(nameof(IBattleServer.ScEntrantDropCardSuccessEvent), r => Target.ScEntrantDropCardSuccessEvent(r.ReadByte(), r.ReadInt(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantDropCardFailureEvent), r => Target.ScEntrantDropCardFailureEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantUpdateCanGetTableEvent), r => Target.ScEntrantUpdateCanGetTableEvent(r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantUpdateCanGetSupplyEvent), r => Target.ScEntrantUpdateCanGetSupplyEvent(r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantStartOtherSelectWaitingEvent), r => Target.ScEntrantStartOtherSelectWaitingEvent());
        On(nameof(IBattleServer.ScEntrantFinishOtherSelectWaitingEvent), r => Target.ScEntrantFinishOtherSelectWaitingEvent());
        // This id, 81, and the next are two more pausing prompts in the layout of ids 30 to 37.
        On(nameof(IBattleServer.ScEntrantStartTmpSelectFromHandEvent), r => Target.ScEntrantStartTmpSelectFromHandEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantStartBuryFromHandEvent), r => Target.ScEntrantStartBuryFromHandEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte(), r.ReadInt()));
        // The selection answers use the widths of the client's requests: card events read an int
        // and a byte, as CardAt writes them, dice events two bytes and choice events one, as Bytes
        // writes them. A card line copied for dice would read too much.
        On(nameof(IBattleServer.ScEntrantSelectTmpCardSuccessEvent), r => Target.ScEntrantSelectTmpCardSuccessEvent(r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantSelectTmpCardFailureEvent), r => Target.ScEntrantSelectTmpCardFailureEvent(r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantClearTmpCardSuccessEvent), r => Target.ScEntrantClearTmpCardSuccessEvent(r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantClearTmpCardFailureEvent), r => Target.ScEntrantClearTmpCardFailureEvent(r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantBuryFromHandCardsEvent), r => Target.ScEntrantBuryFromHandCardsEvent(r.ReadByte(), r.ReadIntArray(), r.ReadIntArray()));
        // Unlike the card prompts, this one carries no powerId, so its body ends after mustNum,
        // and it does not pause the queue.
        On(nameof(IBattleServer.ScEntrantStartSelectDiceEvent), r => Target.ScEntrantStartSelectDiceEvent(r.ReadIntArray(), r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantSelectTmpDiceSuccessEvent), r => Target.ScEntrantSelectTmpDiceSuccessEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantSelectTmpDiceFailureEvent), r => Target.ScEntrantSelectTmpDiceFailureEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantClearTmpDiceSuccessEvent), r => Target.ScEntrantClearTmpDiceSuccessEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantClearTmpDiceFailureEvent), r => Target.ScEntrantClearTmpDiceFailureEvent(r.ReadByte(), r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantSelectTmpChoiceSuccessEvent), r => Target.ScEntrantSelectTmpChoiceSuccessEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantSelectTmpChoiceFailureEvent), r => Target.ScEntrantSelectTmpChoiceFailureEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantClearTmpChoiceSuccessEvent), r => Target.ScEntrantClearTmpChoiceSuccessEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantClearTmpChoiceFailureEvent), r => Target.ScEntrantClearTmpChoiceFailureEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantDrawCardEvent), r => Target.ScEntrantDrawCardEvent(r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantDrawSupplyCardEvent), r => Target.ScEntrantDrawSupplyCardEvent(r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray()));
        // This call can do more than queue work: for the own seat BattleServer runs its inactivity
        // check within it, on the read thread, and may send the logout from there.
        On(nameof(IBattleServer.ScEntrantClearHandEvent), r => Target.ScEntrantClearHandEvent(r.ReadByte(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantThrowCardsFromHandEvent), r => Target.ScEntrantThrowCardsFromHandEvent(r.ReadByte(), r.ReadIntArray(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScEntrantFinishPhaseEvent), r => Target.ScEntrantFinishPhaseEvent(r.ReadByte()));
        On(nameof(IBattleServer.ScEntrantCardPowerOnEvent), r => Target.ScEntrantCardPowerOnEvent(r.ReadByte(), r.ReadInt(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScEntrantCardPowerOffEvent), r => Target.ScEntrantCardPowerOffEvent(r.ReadByte(), r.ReadInt(), r.ReadByte()));
        On(nameof(IBattleServer.ScTableCardPowerOnEvent), r => Target.ScTableCardPowerOnEvent(r.ReadInt(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScMatchStartFailed), r => Target.ScMatchStartFailed(r.ReadInt()));
        On(nameof(IBattleServer.ScToAi), r => Target.ScToAi(r.ReadByte()));
        On(nameof(IBattleServer.ScToPlayer), r => Target.ScToPlayer(r.ReadByte()));
        // Reads the same 23 fields in the same order as ScMatchOk. BattleServer does nothing with
        // them, yet the line has to stay: it holds id 108 and keeps ids 109 to 116 in place.
        On(nameof(IBattleServer.ScRentoryOk), r => Target.ScRentoryOk(
            r.ReadByte(), r.ReadIntArray(), r.ReadString(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(),
            r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadIntArray(), r.ReadByte(),
            r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadInt(),
            r.ReadByte(), r.ReadIntArray(), r.ReadIntArray(), r.ReadInt(), r.ReadInt()));
        On(nameof(IBattleServer.ScWasteDecCardEvent), r => Target.ScWasteDecCardEvent(r.ReadInt()));
        On(nameof(IBattleServer.ScUpdateAchievementData), r => Target.ScUpdateAchievementData(r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadString()));
        On(nameof(IBattleServer.ScUpdateAchievementProgress), r => Target.ScUpdateAchievementProgress(r.ReadInt(), r.ReadByte(), r.ReadInt()));
        On(nameof(IBattleServer.ScHandCardsTmpDataUpdate), r => Target.ScHandCardsTmpDataUpdate(r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray()));
        On(nameof(IBattleServer.ScTableUpdateCardBpEvent), r => Target.ScTableUpdateCardBpEvent(r.ReadByte(), r.ReadByte()));
        // Pauses the queue like the card prompts but has a layout of its own: titleKind,
        // captionKind and buttonKind as ints, then mayNum, mustNum and defaultIndex as bytes, then
        // the replacement text. There is no id array and no powerId.
        On(nameof(IBattleServer.ScEntrantStartSelectPowerTextEvent), r => Target.ScEntrantStartSelectPowerTextEvent(
            r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadByte(), r.ReadByte(), r.ReadByte(),
            r.ReadString()));
        On(nameof(IBattleServer.ScEntrantGotCardToHandEvent), r => Target.ScEntrantGotCardToHandEvent(r.ReadInt(), r.ReadByte()));
        // By topic it belongs with the pile events at ids 22 to 25, but its id is 116. The list
        // follows ids, not topics, so a further message goes after this one.
        On(nameof(IBattleServer.ScTableWinPileCardEvent), r => Target.ScTableWinPileCardEvent(r.ReadByte(), r.ReadByte()));
    }

    /// <summary>
    /// A property, so that the routing is asked again at each call. In a handler the target is
    /// evaluated before the Read calls, so the receiver is already chosen when a short body makes a
    /// read fail, and its method is then not called.
    /// </summary>
    private IBattleServer Target => session.Receiver;

    /// <summary>
    /// Adds a decoder under the next id, together with the name that is logged when a body is
    /// dropped. The names come from nameof, so renaming an interface method changes the log entry
    /// but leaves the id as it is.
    /// </summary>
    private void On(string name, Action<CommandReader> decode) => AddReceiveCommand(name, decode);

    /// <summary>
    /// Client ids run from 0 to 21 and are independent of the server ids: 0 is CsNegotiation going
    /// out and ScNegoCert coming in.
    /// </summary>
    public byte[] CsNegotiation(int uid) => Payload(nameof(CsNegotiation), 0, EncodeInt(uid));

    public byte[] CsLogin(string acknowledgement, string cryptedSign)
    {
        // Both texts are measured before either is encoded, so a refusal leaves no half-built
        // command.
        FitTexts(nameof(CsLogin), acknowledgement, cryptedSign);
        return Payload(nameof(CsLogin), 1, EncodeText(acknowledgement), EncodeText(cryptedSign));
    }

    public byte[] CsLogout() => Payload(nameof(CsLogout), 2);

    public byte[] CsKeepAlive() => Payload(nameof(CsKeepAlive), 3);

    public byte[] CsBattleStart(int roomId) => Payload(nameof(CsBattleStart), 4, EncodeInt(roomId));

    public byte[] CsBattleOk() => Payload(nameof(CsBattleOk), 5);

    public byte[] CsEntrantDropCardAction(int cardId, int cardIndex, int distType, int distIndex)
    {
        // cardId is not checked, as it travels as a full int. The other three are single bytes: a
        // cardIndex of 255 is sent, while 256 or -1 is refused.
        FitBytes(nameof(CsEntrantDropCardAction), cardIndex, distType, distIndex);
        return Payload(nameof(CsEntrantDropCardAction), 6, EncodeInt(cardId), EncodeByte(cardIndex), EncodeByte(distType), EncodeByte(distIndex));
    }

    /// <summary>
    /// Ids 7 to 11 share the body CardAt builds, so these five builders differ only in name and id.
    /// A neighbour's id used by mistake would produce a well-formed command with another meaning.
    /// </summary>
    public byte[] CsEntrantGetSupplyAction(int cardId, int index) => CardAt(nameof(CsEntrantGetSupplyAction), 7, cardId, index);

    public byte[] CsEntrantGetTableAction(int cardId, int index) => CardAt(nameof(CsEntrantGetTableAction), 8, cardId, index);

    public byte[] CsEntrantBattleTableAction(int cardId, int index) => CardAt(nameof(CsEntrantBattleTableAction), 9, cardId, index);

    public byte[] CsEntrantSelectTmpCard(int cardId, int index) => CardAt(nameof(CsEntrantSelectTmpCard), 10, cardId, index);

    public byte[] CsEntrantClearTmpCard(int cardId, int index) => CardAt(nameof(CsEntrantClearTmpCard), 11, cardId, index);

    public byte[] CsEntrantFinishTmpSelectCard() => Payload(nameof(CsEntrantFinishTmpSelectCard), 12);

    /// <summary>
    /// A die's id is sent as one byte, unlike a card's id, so both values go through Bytes and both
    /// are range-checked.
    /// </summary>
    public byte[] CsEntrantSelectTmpDice(int diceId, int index) => Bytes(nameof(CsEntrantSelectTmpDice), 13, diceId, index);

    public byte[] CsEntrantClearTmpDice(int diceId, int index) => Bytes(nameof(CsEntrantClearTmpDice), 14, diceId, index);

    public byte[] CsEntrantFinishTmpSelectDice() => Payload(nameof(CsEntrantFinishTmpSelectDice), 15);

    public byte[] CsEntrantSelectTmpChoice(int index) => Bytes(nameof(CsEntrantSelectTmpChoice), 16, index);

    public byte[] CsEntrantClearTmpChoice(int index) => Bytes(nameof(CsEntrantClearTmpChoice), 17, index);

    public byte[] CsEntrantFinishTmpSelectChoice() => Payload(nameof(CsEntrantFinishTmpSelectChoice), 18);

    public byte[] CsEntrantOnCancelAction() => Payload(nameof(CsEntrantOnCancelAction), 19);

    public byte[] CsSetReady() => Payload(nameof(CsSetReady), 20);

    /// <summary>
    /// Has the same body as CsBattleStart, a single room id; only id 21 in place of 4 tells the two
    /// apart.
    /// </summary>
    public byte[] CsReentry(int roomId) => Payload(nameof(CsReentry), 21, EncodeInt(roomId));

    // A card id (int) followed by its position (byte).
    private byte[] CardAt(string name, int id, int cardId, int index)
    {
        FitBytes(name, index);
        return Payload(name, id, EncodeInt(cardId), EncodeByte(index));
    }

    /// <summary>
    /// Builds a command whose fields are all single bytes, in the order given: Bytes(name, 13, 2,
    /// 5) yields the fields 2 and 5 under id 13.
    /// </summary>
    private byte[] Bytes(string name, int id, params ReadOnlySpan<int> values)
    {
        FitBytes(name, values);
        // Payload takes one array per field, so each value gets its own, and the outer array is
        // passed as the whole list of fields.
        var fields = new byte[values.Length][];
        for (int i = 0; i < values.Length; i++)
            fields[i] = EncodeByte(values[i]);
        return Payload(name, id, fields);
    }

    // Sending the low 8 bits would name another card, frame or die without any error.
    private static void FitBytes(string name, params ReadOnlySpan<int> values)
    {
        // Ends at the first value out of range, since Refuse throws; an empty list passes.
        foreach (int value in values)
        {
            if (value is < 0 or > byte.MaxValue)
                Refuse(name, "a byte field is outside 0..255");
        }
    }

    /// <summary>
    /// Measures UTF-8 bytes, not characters. A hiragana character takes three bytes, so 10,922 of
    /// them (32,766 bytes) pass, while 10,923 (32,769 bytes) are refused; exactly 32,767 bytes
    /// still pass. A null text does not reach Refuse, as GetByteCount throws ArgumentNullException
    /// for it.
    /// </summary>
    private static void FitTexts(string name, params ReadOnlySpan<string> texts)
    {
        foreach (string text in texts)
        {
            if (Encoding.UTF8.GetByteCount(text) > MaxTextBytes)
                Refuse(name, $"a text is over {MaxTextBytes} bytes");
        }
    }

    // Names the command and the rule, never the value.
    private static void Refuse(string name, string why)
    {
        // The entry is written before the throw because the session's send drops the exception, so
        // the caller of a request sees no error. This method never returns normally, and the Fit
        // checks rely on that to keep a bad value from being encoded.
        Logger.Write(LogLevel.LogFatal, $"Battle:{name} refused: {why}");
        throw new WireFormatException($"{name}: {why}");
    }
}
