/*
 * Gives the client its shared numbers as compile-time integers, plus four immutable tables read by
 * index; nothing here changes after initialization, so threads need no lock to read it. The
 * integers are copied into calling code at compilation, so an assembly built against an old value
 * keeps it until rebuilt, while the tables are read at run time. Many groups reuse the same small
 * values, so a number has meaning only within its group. Table positions matter too:
 * CharacterLevel clamps a level to the last index of CharaLevelExpTable, 10, and RankPointTable
 * has RankSize + 1 entries because ranks start at 1.
 */
using System.Collections.Immutable;

namespace Orvalen;

/// <summary>The game's named numbers: server and master-data codes, limits, and four rule tables.</summary>
public static class Const
{
    // Ranks, levels and limits
    public const int RankSize = 13;
    public const int AvatarPartMax = 50, AvatarCardMax = 100, AvatarDeckMax = 6, DeckNameStrMax = 12, ApInvMax = 30;
    public const int DeckKindBattle = 0, DeckKindQuest = 1;
    /// <summary>
    /// In seconds: 1800 is 30 minutes.
    /// </summary>
    public const int AvatarRecoverySec = 1800;
    public const int LotRarityNum = 1000000, LotPackRevMax = 1, RankingRewardPackRevMix = 3;
    /// <summary>
    /// Each colour's code is LevelCapAll plus the matching DiceColor value, so LevelCapRed is 100 +
    /// 4 = 104; reordering either group breaks that match.
    /// </summary>
    public const int LevelCapAll = 100, LevelCapWhite = 101, LevelCapGreen = 102, LevelCapBlue = 103, LevelCapRed = 104,
        LevelCapYellow = 105, LevelCapChara = 106;
    /// <summary>
    /// States, a level and error codes share this line: InviteStateComp and InviteErrorCodeNotFound
    /// are both 1, so compare a value only with its own group.
    /// </summary>
    public const int InviteStatePend = 0, InviteStateComp = 1, InviteeMinLevel = 10, InviteErrorCodeNotFound = 1, InviteErrorHasInvited = 2;
    public const int CardToNoticeIdOffset = 2010000;

    // Avatar parts
    public const int AptBHair = 0, AptBEyes = 1, AptBMouth = 2, AptBSkin = 3, AptCTops = 10, AptCBottoms = 11, AptCOnepiece = 12,
        AptCOuterwear = 13, AptCShoes = 14, AptAAccessories = 15, AptAOthers = 16;
    /// <summary>
    /// These values overlap the detailed part codes above: AptBBody equals AptBSkin (3) and AptBody
    /// equals AptCTops (10), so a bare number does not tell which numbering it came from.
    /// </summary>
    public const int AptBBody = 3, AptBody = 10, AptClothes = 20, AptAccessory = 30;
    public const int ApsUsed = 1, ApsActivated = 2;

    // Cards
    public const int CardKindAction = 1, CardKindArtifact = 2, CardKindMonster = 4;
    /// <summary>
    /// Each affiliation is a single bit, so several fit in one int: regiment with super is 1 | 4 =
    /// 5, and all seven make 127. A further one has to take 128 to stay distinct.
    /// </summary>
    public const int CcAffilRegiment = 1, CcAffilAutomata = 2, CcAffilSuper = 4, CcAffilEngineer = 8, CcAffilEmpire = 16,
        CcAffilCarduus = 32, CcAffilLubiana = 64;
    /// <summary>
    /// DropTypeAll is DropTypeAttack | DropTypePurchase (1 | 2 = 3), so an equality test against
    /// one of the two misses a value that carries both.
    /// </summary>
    public const int DropTypeNone = 0, DropTypeAttack = 1, DropTypePurchase = 2, DropTypeAll = 3;
    public const int FigureSizeS = 0, FigureSizeM = 1, FigureSizeL = 2;
    /// <summary>
    /// Decomposition and Composition are the second index into RarityToChaosiums and must stay 0
    /// and 1: for rarity 4 the row is [25, 200], so decomposing yields 25 and composing costs 200.
    /// </summary>
    public const int Decomposition = 0, Composition = 1, GoldCardChaosiumRate = 3;
    /// <summary>
    /// Consecutive codes, not bits: 3 is PowerTimingTurnStart, not drop and battle together. Zero
    /// matches none of them.
    /// </summary>
    public const int PowerTimingDrop = 1, PowerTimingBattle = 2, PowerTimingTurnStart = 3, PowerTimingBattleEnd = 4,
        PowerTimingDefeat = 5, PowerTimingBuying = 6, PowerTimingBuySucc = 7;
    public const int Gem1Id = 19, Heal1Id = 85;

    // Rewards, notices and items
    public const int TrNone = 0, TrCard = 1, TrItem = 2, TrPart = 3, TrGem = 4, TrChaosWhite = 5, TrChaosGreen = 6, TrChaosBlue = 7,
        TrChaosRed = 8, TrChaosYellow = 9, TrRGem = 10, TrTipWhite = 11, TrTipGreen = 12, TrTipBlue = 13, TrTipRed = 14,
        TrTipYellow = 15, TrRandomCards = 16;
    public const int NoticeStateNew = 0, NoticeStateReaded = 1;
    public const int NoticeKindMessage = 0, NoticeKindFixedTreasure = 1, NoticeKindSelectableTreasure = 2;
    public const int ItemCardTicket = 0, ItemBasis = 1;
    /// <summary>
    /// The used state is 2, not 1, so test against the named value rather than treating the state
    /// as a 0 or 1 flag.
    /// </summary>
    public const int ItemStateNotUse = 0, ItemStateUsed = 2;
    public const int AchievementStateStart = 0, AchievementStateFinish = 1, AchievementStateFailed = 2, AchievementStateSuspend = 3;
    public const int RmItemTypeMoney = 1, RmItemTypeGem = 2, RmItemTypeApx = 3;

    // Servers, matches and the client
    public const int ServerStateOk = 0, ServerStateDown = 1, ServerStateExit = 2;
    public const int ServerTypeAuth = 0, ServerTypeLobby = 1, ServerTypeData = 2, ServerTypeBattle = 3, ServerTypeMatch = 4, ServerTypeQuest = 5;
    public const int MatchTypeCasual = 0, MatchTypeRank = 1, MatchTypeEvent = 2;
    /// <summary>
    /// Larger numbers mean lower standing, as in RankPointTable, where 13 is the lowest rank;
    /// MatchRankLow equals RankSize.
    /// </summary>
    public const int MatchRankHigh = 4, MatchRankMiddle = 8, MatchRankLow = 13;
    public const int MatchStateOk = 0, MatchStateStart = 1, MatchStateEnd = 2, MatchStateAbort = 3, MatchStateAbortEnd = 4;
    /// <summary>
    /// ConstLoader.TableFolder adds "tcn/" to the download address for LangTcn alone; LangJpn and
    /// any other number get the plain "bin/" folder.
    /// </summary>
    public const int LangJpn = 0, LangTcn = 1;
    public const int TuteTypeStart = 0, TuteTypeStartQuest = 1, TuteTypeStartBattle = 2, TuteTypeStartEnd = 3, TuteTypeBattle = 4,
        TuteTypeChange = 5, TuteTypeHilow = 6, TuteTypeEvent = 7, TuteTypeEntrance = 8, TuteTypeQuest = 9, TuteTypeDeck = 10,
        TuteTypeDuel = 11, TuteTypeItem = 12, TuteTypeShop = 13;
    public const int DebugCodeEnemyDamege10 = 0, DebugCodeSelfDamage1 = 1, DebugCodeSetLastTurn = 2, DebugCodeAllHpRemain1 = 3,
        DebugCodeSelfAllDamage1 = 4;

    // Server error numbers
    public const int ErrorServerInfo = 0, ErrorApLack = 1, ErrorDeckCardsNumFew = 2, ErrorDeckCharacterNumFew = 3,
        ErrorDeckNameTooLong = 4, ErrorDeckMaxSize = 5, ErrorDeckCardsNumOver = 6, ErrorDeckCharacterNumOver = 7,
        ErrorDeckCharacterMixed = 8, ErrorDeckOverMaxOfTheCard = 9, ErrorDeckInconsistency = 10, ErrorDeckDeleteFailed = 11,
        ErrorDeck = 12, ErrorTransCode = 13, ErrorDoubleLogin = 14, ErrorItemNotExist = 15, ErrorGetItem = 16, ErrorLot = 17,
        ErrorGetCard = 18, ErrorRmItemShop = 19, ErrorNotEnoughGem = 20, ErrorNotEndMatch = 21, ErrorMatchStart = 22,
        ErrorReentoryStart = 23, ErrorSocketDown = 24, ErrorPromoCode = 25;

    // Duel codes
    public const int MaxTurn = 64, PhaseWaitSec = 100, BaseDice = 3, TableCardNum = 5, EntrantMaxHp = 50, BonusCharaCardMax = 8,
        FailureGameIndex = 4;
    public const int SupplyMaxBattle = 3, SupplyMaxQuest = 1, SupplyCardsMaxBattle = 24, SupplyCardsMaxQuest = 12;
    public const int ProgrssStart = 0, ProgrssAbort = 0, ProgrssEnd = 0;
    public const int DistNone = 0, DistTable = 1, DistSupply = 2, DistHand = 3, DistDropped = 4, DistGot = 5, DistNextGot = 6,
        DistUsed = 7, DistWaste = 8, DistDeckTop = 9, DistDeckBottom = 10, DistTableCard = 11, DistSupplyCard = 12;
    /// <summary>
    /// Other groups list the five colours in this same order from a different start: red is 4 here,
    /// 5 in ChoiceTypeColorRed, 8 in TrChaosRed and 14 in TrTipRed. Convert by the group's offset;
    /// never pass one group's number as another's.
    /// </summary>
    public const int DiceColorVoid = 0, DiceColorWhite = 1, DiceColorGreen = 2, DiceColorBlue = 3, DiceColorRed = 4, DiceColorYellow = 5;
    public const int DiceTypeComon = 0, DiceTypeAct = 1, DiceTypeMons = 2, DiceTypeTtl = 3;
    public const int ChoiceTypeYes = 0, ChoiceTypeNo = 1, ChoiceTypeColorWhite = 2, ChoiceTypeColorGreen = 3, ChoiceTypeColorBlue = 4,
        ChoiceTypeColorRed = 5, ChoiceTypeColorYellow = 6;
    /// <summary>
    /// A second numbering under the same prefix: ChoiceTypeAttack, ChoiceTypeGem and ChoiceTypeHeal
    /// repeat the values of yes, no and white above, so the reader of a choice must know which
    /// question was asked.
    /// </summary>
    public const int ChoiceTypeAttack = 0, ChoiceTypeGem = 1, ChoiceTypeHeal = 2;
    public const int DamageTypeCardToMons = 0, DamageTypeMonsToEnt = 1, DamageTypeCardToEnt = 2, DamageTypeMonsToMons = 3;
    /// <summary>
    /// One bit per condition, so one int can hold several: a turn limit together with a boss is 1 |
    /// 2 = 3. Test with a mask, and give a new condition the next free bit, 32.
    /// </summary>
    public const int FinishCondMaxTurn = 1, FinishCondBoss = 2, FinishCondAllDeath = 4, FinishCondOneLive = 8, FinishCondOneDeath = 16;
    /// <summary>
    /// Title types and button types are numbered separately and both use 1 and 2, so the two cannot
    /// be swapped or kept in one field without saying which it is.
    /// </summary>
    public const int SelectableAny = 0, SelectTitleTypeSelectBuryCard = 1, SelectTitleTypeTmpCards = 2, SelectButtonTypeYesNo = 1,
        SelectButtonTypeTmpCardKind = 2;
    public const int StageDeckCardTypeNone = 0, StageDeckCardTypeBoss = 1, StageDeckCardTypeOtherBoss = 2;
    public const int QuestDeckCardTypeNone = 0, QuestDeckCardTypeBoss = 1, QuestDeckCardTypeOtherBoss = 2;
    public const int ResultTypeClear = 0, ResultTypeFailure = 1, ResultTypeTurnEnd = 2;
    /// <summary>
    /// TalkKindSize is the count of the kinds before it, 0 to 11, not a kind itself; a kind added
    /// at the end takes 12 and moves the size to 13.
    /// </summary>
    public const int TalkKindOpenCard = 0, TalkKindGetCard = 1, TalkKindUpdateEnemyHp = 2, TalkKindUpdateAvatarHp = 3,
        TalkKindUpdateTurn = 4, TalkKindResult = 5, TalkKindLogin = 6, TalkKindDefeat = 7, TalkKindBuff = 8, TalkKindStart = 9,
        TalkKindTurnAlert = 10, TalkKindGameEndInfo = 11, TalkKindSize = 12;
    /// <summary>
    /// StartSelectTypeGetCard, 49, stands apart from the others, which run from 100001 to 100011,
    /// so a range check over that run leaves it out.
    /// </summary>
    public const int StartSelectTypeGetCard = 49, StartSelectTypeThrow = 100001, StartSelectTypeBury = 100002,
        StartSelectTypeNextGet = 100003, StartSelectTypeAddDice = 100004, StartSelectTypeCopy = 100005,
        StartSelectTypeAllThrow = 100006, StartSelectTypeHalfThrow = 100007, StartSelectTypeNextGetMust = 100008,
        StartSelectTypeGetDeck = 100009, StartSelectTypeGetActionColor = 100010, StartSelectTypeSekectTmpCardKind = 100011;

    /// <summary>A step that cannot be reached.</summary>
    private const int Unreachable = 999999999;

    /// <summary>By rank (13 lowest, 1 highest): the points held at that rank to rise one rank.</summary>
    public static readonly ImmutableArray<int> RankPointTable =
        [Unreachable, Unreachable, 48, 35, 25, 18, 15, 12, 10, 8, 6, 5, 4, 3];

    /// <summary>By character level: the experience needed at that level to reach the next.</summary>
    public static readonly ImmutableArray<int> CharaLevelExpTable =
        [0, 30, 60, 170, 340, 570, 860, 1210, 1620, 2090, Unreachable];

    /// <summary>By rarity, then by <see cref="Decomposition"/> or <see cref="Composition"/>: chaosium yielded or cost per copy.</summary>
    public static readonly ImmutableArray<ImmutableArray<int>> RarityToChaosiums =
    [
        [0, 0], [5, 40], [5, 40], [5, 40], [25, 200], [150, 750], [250, 1250], [400, 2000], [600, 3000],
    ];

    /// <summary>By ranking-reward rank, four positions: the rarities offered, best first; 0 ends a row.</summary>
    public static readonly ImmutableArray<ImmutableArray<int>> RankToRewardRarity =
    [
        [0, 0, 0, 0], [7, 6, 5, 3], [6, 5, 3, 0], [6, 5, 3, 0], [5, 3, 0, 0], [5, 3, 0, 0], [5, 3, 0, 0],
        [3, 0, 0, 0], [3, 0, 0, 0], [3, 0, 0, 0], [3, 0, 0, 0],
    ];
}
