/*
 * Offers each incoming message to the shared handshake first and, once that has logged a user in,
 * dispatches what it leaves over by command id. Answers come from the config when it has an entry;
 * avatar records and profiles fall back to the account store, which is read under its Gate lock
 * because the lobby changes the same avatars. The handler keeps no state between messages: the
 * login is looked up on the connection each time. A request that cannot be answered is reported on
 * the connection instead of getting a reply.
 */
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn.Data;

/// <summary>
/// The data server's side of one connection: the handshake and relogin, then unasked the account's avatar
/// record (or the registration parts for an account without one), and answers to avatar-record, other-avatar
/// and story requests. A record set in <see cref="DataConfig.Avatars"/> wins over the account's own avatar, which
/// is the one the lobby changes (avatar id = user id).
/// </summary>
public sealed class DataHandler(Handshake handshake, DataConfig config, StandInAccounts? accounts = null) : IConnectionHandler
{
    // Client command ids.
    public const int CsNegotiation = 0, CsLogin = 1, CsLogout = 2, CsKeepAlive = 3, CsCreateAvatarSuccess = 4, CsRequestAvatarInfo = 5,
        CsRequestOtherAvatarInfo = 6, CsRequestStoryInfo = 7, CsRequestFriendsInfo = 8, CsFriendInvite = 9, CsSendComebackFriend = 10,
        CsCheckExistPlayer = 11, CsRequestChannelListInfo = 12, CsRequestRankInfo = 13, CsRequestRankingList = 14, CsFindAvatar = 15,
        CsGetStory = 16, CsRelogin = 17;

    // Server message ids.
    public const int ScNegoCert = 0, ScLoginCert = 1, ScLoginFail = 2, ScKeepAlive = 3, ScErrorNo = 4, ScAvatarInfo = 5,
        ScAchievementInfo = 6, ScRegisterInfo = 7, ScOtherAvatarInfo = 8, ScStoryInfo = 9, ScFriendListInfo = 10, ScExistPlayerInfo = 11,
        ScChannelListInfo = 12, ScUpdateRank = 13, ScAchievementClear = 14, ScAddNewAchievement = 15, ScDeleteAchievement = 16,
        ScUpdateAchievementInfo = 17, ScResultAvatarsList = 18, ScUpdateAchievementData = 19, ScUpdateAchievementProgress = 20,
        ScStoryContent = 21, ScReloginOk = 22;

    /// <summary>
    /// The arguments are positional numbers, so their order must stay that of HandshakeIds: the
    /// relogin command first, then the replies. A swapped pair would still compile.
    /// </summary>
    public static HandshakeIds Ids { get; } = new(CsRelogin, ScNegoCert, ScLoginCert, ScLoginFail, ScReloginOk, ScErrorNo);

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        // This is read before the handshake runs, because the handshake may log the user in. Null
        // before and an id afterwards marks the login that has just succeeded.
        var before = Handshake.LoggedInUid(connection);
        if (handshake.TryHandle(connection, r))
        {
            // A fresh login, not a relogin, is followed by the account's record or its registration offer.
            if (before is null && r.Id == CsLogin && Handshake.LoggedInUid(connection) is { } uid)
                SendAvatarOrRegistration(connection, uid);
            return;
        }
        // Past this point a user id is certain, so the cases below need no login check of their
        // own.
        if (Handshake.LoggedInUid(connection) is not { } user)
        {
            connection.Report($"data command {r.Id} before the login");
            return;
        }
        switch (r.Id)
        {
            case CsLogout:
                r.End();
                connection.Close();
                return;
            case CsRequestAvatarInfo:
                r.End();
                SendAvatarOrRegistration(connection, user);
                return;
            case CsRequestOtherAvatarInfo:
            {
                var id = r.ReadInt();
                r.End();
                // A configured profile wins over the stored avatar. When neither exists the
                // pattern fails on null, and the client gets no message.
                if ((config.Profiles.TryGetValue(id, out var known) ? known : OwnProfile(id)) is { } p)
                    connection.Send(new ServerMessage(ScOtherAvatarInfo).Int(id).Text(p.Name).Int(p.Level).Text(p.PartsSet).ToArray());
                else
                    connection.Report($"no avatar {id} to describe");
                return;
            }
            case CsGetStory:
            {
                // The three reads must keep this order, as each one moves the reader on; the
                // language is a single byte.
                int libId = r.ReadInt(), num = r.ReadInt(), lang = r.ReadByte();
                r.End();
                // A story id of 0 means none was set, and the library id is sent instead: libId 7
                // with StoryId 0 answers 7, with StoryId 301 answers 301.
                if (config.Stories.TryGetValue((libId, num, lang), out var s))
                    connection.Send(new ServerMessage(ScStoryContent).Compressed(m => m.Int(s.StoryId != 0 ? s.StoryId : libId).Text(s.Title).Text(s.Subtitle).Text(s.Content)).ToArray());
                else
                    connection.Report($"no story {libId}/{num} in language {lang}");
                return;
            }
            default:
                connection.Report($"data command {r.Id} is not served by the stand-in");
                return;
        }
    }

    public void SendErrorNo(StandInConnection connection, int number) =>
        connection.Send(new ServerMessage(ScErrorNo).Int(number).ToArray());

    private void SendAvatarOrRegistration(StandInConnection connection, int uid)
    {
        // OwnRecord gives null for a user without an avatar, and that null is what selects the
        // registration message.
        if ((config.Avatars.TryGetValue(uid, out var set) ? set : OwnRecord(uid)) is { } record)
            connection.Send(record.Message());
        else
            connection.Send(new ServerMessage(ScRegisterInfo).Text(config.RegisterParts).ToArray());
    }

    private AvatarRecord? OwnRecord(int uid)
    {
        if (accounts is null)
            return null;
        // The record is built inside the lock, so a lobby request that holds the same gate cannot
        // change the avatar halfway through. Sending happens after the lock is released.
        lock (accounts.Gate)
            return accounts.Avatar(uid) is { } avatar ? AvatarRecord.From(uid, avatar) : null;
    }

    private DataConfig.Profile? OwnProfile(int id)
    {
        if (accounts is null)
            return null;
        // WornParts is worked out under the lock too, so name, level and outfit belong to the same
        // moment.
        lock (accounts.Gate)
            return accounts.Avatar(id) is { } avatar ? new DataConfig.Profile(avatar.Name, avatar.Level, avatar.WornParts()) : null;
    }
}
