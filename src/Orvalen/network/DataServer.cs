using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Network;

/// <summary>
/// The data session: installs the logged-in avatar's record, fetches other avatars' summaries and story texts.
/// It sends no keep-alive. The avatar record and the registration offer are applied on the read thread; the
/// summaries and story texts go to the root controller's list. Most other messages have no effect here.
/// </summary>
public class DataServer : Server, IProfileRequests
{
    private static readonly ContextSlot<DataServer> instance = new(static c => Sessions.MadeIn(c, static () => new DataServer(Player.Instance)));

    private readonly DataCommand command;
    private readonly Player player;

    internal DataServer(Player player)
    {
        serverName = "Data";
        this.player = player;
        command = new DataCommand(this);
        Credentials = () =>
        {
            lock (player.SyncRoot)
                return (player.UID, player.SessionKey);
        };
        // The duel models ask for opponents' profiles through the data session of their context.
        ProfileRequests.Current = this;
    }

    /// <summary>The data session of the calling flow's client context.</summary>
    public static DataServer Instance => instance.Value;

    internal DataCommand Codec => command;

    /// <summary>Opens the connection to the data server the lobby announced, keeping the endpoint for reconnects.</summary>
    public void Connect(string address, int port)
    {
        Logger.Write(LogLevel.LogRed, "DataServer:Connect");
        Address = address;
        Port = port;
        host.Init(address, port, command);
    }

    /// <summary>Reconnects to the endpoint of the last <see cref="Connect(string, int)"/>.</summary>
    public void Connect()
    {
        if (Address is not { } address)
        {
            Logger.Write(LogLevel.LogRed, "DataServer: no data server address yet, no reconnect");
            return;
        }
        Connect(address, Port);
    }

    public void Negotiation() => NegotiationWith(command);

    public void Relogin()
    {
        Logger.Write(LogLevel.LogRed, "DataServer:Relogin");
        ReloginWith(command);
    }

    /// <summary>Leaves the data server when a duel starts; on a connection that is down nothing goes out.</summary>
    public void CsLogOut()
    {
        if (Connected)
        {
            ExpectClose();
            Send(command.CsLogout);
        }
        Close();
    }

    public void CsRequestAvatarInfo() => Send(command.CsRequestAvatarInfo);

    public void getOtherAvatarInfo(int id) => Send(() => command.CsRequestOtherAvatarInfo(id));

    public void CsGetStory(int libId, int num, int lang) => Send(() => command.CsGetStory(libId, num, lang));

    public void ScNegoCert(string cryptedSign, string ok) => AnswerNegoCert(command, cryptedSign);

    public void ScLoginCert(string msg, string key) => LogLoginCert(msg);

    public void ScLoginFail() => LogLoginFail();

    public void ScKeepAlive() => Logger.Write(LogLevel.LogRed, "DataServer: Keep Alive");

    /// <summary>
    /// The logged-in avatar's record, all 68 fields. It is checked whole before anything changes; a record
    /// whose lists do not fit together is logged and dropped, and the previous avatar stays.
    /// </summary>
    public void ScAvatarInfo(int id, string name, int gems, int rGems, int chaosiumWhite, int chaosiumGreen, int chaosiumBlue, int chaosiumRed,
        int chaosiumYellow, int exp, int level, int partNum, int[] partInvId, int[] partArray, int[] partUsed, int[] partEndAt, int partMax,
        int deckMax, int[] deckId, string deckName, string deckVerified,
        int[] deckCard01Id, int[] deckCard02Id, int[] deckCard03Id, int[] deckCard04Id, int[] deckCard05Id, int[] deckCard06Id,
        int[] deckCard07Id, int[] deckCard08Id, int[] deckCard09Id, int[] deckCard10Id, int[] deckCard11Id, int[] deckCard12Id,
        int[] deckCard13Id, int[] deckCard14Id, int[] deckCard15Id, int[] deckCard16Id, int[] deckCard17Id, int[] deckCard18Id,
        int[] deckCard19Id, int[] deckCard20Id, int[] deckCard21Id, int[] deckCard22Id, int[] deckCard23Id, int[] deckCard24Id,
        int[] nextIdxTwo, int[] nextIdxThree, int cardMax, int[] cardInvId, int[] cardInvCcId,
        int[] noticeInvId, int[] noticeId, int[] noticeReaded, string noticeExpireDate, int[] itemInvId, int[] itemId,
        int[] clCharaId, int[] clLevel, int[] clPoint, int[] achievementInvId, int[] achievementId, int[] achievementProgress,
        string achievementEndAt, int[] clStoryNum, int energy, int energyMax, int[] deckCardKind, bool hasInvited)
    {
        _ = (partMax, cardMax, energy, energyMax);
        Logger.Write(LogLevel.LogRed, "DataServer:");
        var param = new AvatarParam
        {
            id = id,
            name = name,
            gems = gems,
            rGems = rGems,
            chaosiumWhite = chaosiumWhite,
            chaosiumGreen = chaosiumGreen,
            chaosiumBlue = chaosiumBlue,
            chaosiumRed = chaosiumRed,
            chaosiumYellow = chaosiumYellow,
            exp = exp,
            level = level,
            partNum = partNum,
            partInvIdSet = partInvId,
            partIdSet = partArray,
            partUsedSet = partUsed,
            partEndAtSet = partEndAt,
            deckInvMax = deckMax,
            deckIdSet = deckId,
            deckNameSet = deckName,
            deckVerifiedSet = deckVerified,
            deckCard1IdSet = deckCard01Id, deckCard2IdSet = deckCard02Id, deckCard3IdSet = deckCard03Id, deckCard4IdSet = deckCard04Id,
            deckCard5IdSet = deckCard05Id, deckCard6IdSet = deckCard06Id, deckCard7IdSet = deckCard07Id, deckCard8IdSet = deckCard08Id,
            deckCard9IdSet = deckCard09Id, deckCard10IdSet = deckCard10Id, deckCard11IdSet = deckCard11Id, deckCard12IdSet = deckCard12Id,
            deckCard13IdSet = deckCard13Id, deckCard14IdSet = deckCard14Id, deckCard15IdSet = deckCard15Id, deckCard16IdSet = deckCard16Id,
            deckCard17IdSet = deckCard17Id, deckCard18IdSet = deckCard18Id, deckCard19IdSet = deckCard19Id, deckCard20IdSet = deckCard20Id,
            deckCard21IdSet = deckCard21Id, deckCard22IdSet = deckCard22Id, deckCard23IdSet = deckCard23Id, deckCard24IdSet = deckCard24Id,
            nextIdxTwoSet = nextIdxTwo,
            nextIdxThreeSet = nextIdxThree,
            cardInvIdSet = cardInvId,
            cardInvCcIdSet = cardInvCcId,
            clCharaIDSet = clCharaId,
            clLevelSet = clLevel,
            clPointSet = clPoint,
            clStoryNum = clStoryNum,
            deckCardKindSet = deckCardKind,
            hasInvited = hasInvited,
        };
        var problem = param.Problem()
            ?? Parallel("notice", noticeInvId.Length, noticeId.Length, noticeReaded.Length, Pieces(noticeExpireDate, noticeInvId.Length))
            ?? Parallel("item", itemInvId.Length, itemId.Length)
            ?? Parallel("mission", achievementInvId.Length, achievementId.Length, achievementProgress.Length, Pieces(achievementEndAt, achievementInvId.Length));
        if (problem is not null)
        {
            Logger.Write(LogLevel.LogRed, $"DataServer: avatar record {id} dropped, the previous avatar stays: {problem}");
            return;
        }

        // One unit under the account's lock: the main thread sees either the old record or the whole new one.
        lock (player.SyncRoot)
        {
            player.Avatar = new Avatar(param);
            player.SetState(PlayerState.AvatarReady);
            player.SetNotices(noticeInvId, noticeId, noticeReaded, noticeExpireDate);
            player.SetMission(achievementInvId, achievementId, achievementProgress, achievementEndAt);
            player.SetItemns(itemInvId, itemId);
        }
    }

    /// <summary>An account without an avatar: the parts offered for its registration.</summary>
    public void ScRegisterInfo(string parts)
    {
        var ids = string2intArray(parts);
        AvatarPart.SetRegisterParts(ids);
        player.SetState(PlayerState.AvatarRegister);
    }

    /// <summary>Another avatar's summary, applied on the main thread; its part list is read here so a bad one drops the message.</summary>
    public void ScOtherAvatarInfo(int id, string name, int level, string partsSet)
    {
        var parts = string2intArray(partsSet);
        Reports.Post(() => OtherAvatar.UpdateParam(id, name, level, parts, false), $"avatar {id}'s summary");
    }

    public void ScStoryContent(int id, string title, string subtitle, string content) =>
        Reports.Post(() => Story.UpdateParam(id, title, subtitle, content), $"story {id}'s text");

    public void ScReloginOk() => Logger.Write(LogLevel.Log, "DataServer: relogin ok");

    // Decoded and dropped: this client has no use for them.
    public virtual void ScAchievementInfo(string achievements, string achievementsState, string achievementsProgress, string achievementsEndAt, string achievementCode) { }

    public virtual void ScStoryInfo(int id, int bookType, string title, string content, string image, string age_no, int version) { }

    public virtual void ScFriendListInfo(string ids, string avIds, string stSet, string uidSet) { }

    public virtual void ScExistPlayerInfo(string uid, int id, int avId) { }

    public virtual void ScChannelListInfo(string id, string name, string rule, string max, string host, string port, string duel_host,
        string duel_port, string chat_host, string chat_port, string watch_host, string watch_port, string state, string caption,
        string count, string penalty_type, string cost_limit_min, string cost_limit_max, string watch_mode) { }

    public virtual void ScUpdateRank(int type, int rank, int point) { }

    public virtual void ScAchievementClear(int achiID, int itemType, int itemID, int itemNum, int cType) { }

    public virtual void ScAddNewAchievement(int invId, int achiId) { }

    public virtual void ScDeleteAchievement(int invId, int achiId) { }

    public virtual void ScUpdateAchievementInfo(int invId, int achiId, int state) { }

    public virtual void ScResultAvatarsList(string ids) { }

    public virtual void ScUpdateAchievementData(int[] achievementInvId, int[] achievementId, int[] achievementProgress, string achievementEndAt) { }

    public virtual void ScUpdateAchievementProgress(int achivementInvId, int state, int progress) { }

    // Null when every list is at least as long as the count that indexes it.
    private static string? Parallel(string what, int count, params int[] lengths)
    {
        foreach (var length in lengths)
            if (length < count)
                return $"{what} lists of {length} entries for {count} {what}s";
        return null;
    }

    // The "|"-joined date pieces; none are needed when there are no entries (the empty text is then one empty piece).
    private static int Pieces(string text, int count) => count == 0 ? 0 : text.Split('|').Length;
}
