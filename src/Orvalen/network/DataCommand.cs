/*
 * Maps the data server's wire messages to method calls in both directions. The constructor
 * registers a decoder per server message; the inherited ReceiveCommand picks one by the id at the
 * head of a payload, and the decoder reads the fields and calls the matching DataServer method.
 * The Cs methods go the other way: each returns a new byte array holding its id and encoded
 * fields, and leaves sending to the caller. Ids and field order are fixed by position and literals
 * here, so both must stay in step with the server.
 */
namespace Orvalen.Network;

/// <summary>The data server's messages: eighteen client commands, twenty-three server messages.</summary>
public sealed class DataCommand : Command, IReloginCommand
{
    /// <summary>
    /// The order of these calls is the protocol: a decoder's id is its position in the list, from 0
    /// for ScNegoCert to 22 for ScReloginOk. Inserting, removing or moving a line shifts the id of
    /// all that follow, so a new message goes at the end.
    /// </summary>
    public DataCommand(DataServer server)
        : base("Data")
    {
        // Arguments are read left to right before the call is made, so a body that runs short
        // throws in the reader and the server method is not called with partial data.
        AddReceiveCommand(nameof(DataServer.ScNegoCert), r => server.ScNegoCert(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(DataServer.ScLoginCert), r => server.ScLoginCert(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(DataServer.ScLoginFail), _ => server.ScLoginFail());
        // ReceiveCommand leaves this name out of the command log by matching its text, so renaming
        // the method would bring the entries back.
        AddReceiveCommand(nameof(DataServer.ScKeepAlive), _ => server.ScKeepAlive());
        AddReceiveCommand(nameof(DataServer.ScErrorNo), r => server.ScErrorNo(r.ReadInt()));
        // Inflate consumes the rest of the body and returns a separate reader, so the fields must
        // come from that one; the outer reader has nothing left.
        AddReceiveCommand(nameof(DataServer.ScAvatarInfo), r => ScAvatarInfo(server, r.Inflate()));
        AddReceiveCommand(nameof(DataServer.ScAchievementInfo), r =>
        {
            var b = r.Inflate();
            server.ScAchievementInfo(b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString());
        });
        AddReceiveCommand(nameof(DataServer.ScRegisterInfo), r => server.ScRegisterInfo(r.ReadString()));
        AddReceiveCommand(nameof(DataServer.ScOtherAvatarInfo), r => server.ScOtherAvatarInfo(r.ReadInt(), r.ReadString(), r.ReadInt(), r.ReadString()));
        AddReceiveCommand(nameof(DataServer.ScStoryInfo), r =>
        {
            var b = r.Inflate();
            server.ScStoryInfo(b.ReadInt(), b.ReadInt(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadInt());
        });
        AddReceiveCommand(nameof(DataServer.ScFriendListInfo), r => server.ScFriendListInfo(r.ReadString(), r.ReadString(), r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(DataServer.ScExistPlayerInfo), r => server.ScExistPlayerInfo(r.ReadString(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScChannelListInfo), r =>
        {
            var b = r.Inflate();
            // Nineteen texts in wire order. They share one type, so a swapped or shifted argument
            // still compiles.
            server.ScChannelListInfo(b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(),
                b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString(),
                b.ReadString(), b.ReadString(), b.ReadString(), b.ReadString());
        });
        // The first field is a single byte, making the body 1 + 4 + 4 = 9 bytes; reading it as an
        // integer would misalign the rest.
        AddReceiveCommand(nameof(DataServer.ScUpdateRank), r => server.ScUpdateRank(r.ReadByte(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScAchievementClear), r => server.ScAchievementClear(r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScAddNewAchievement), r => server.ScAddNewAchievement(r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScDeleteAchievement), r => server.ScDeleteAchievement(r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScUpdateAchievementInfo), r => server.ScUpdateAchievementInfo(r.ReadInt(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScResultAvatarsList), r => server.ScResultAvatarsList(r.ReadString()));
        // Each array carries its own 32-bit count, so the three may differ in length; two elements
        // take 4 + 8 = 12 bytes, an empty array 4.
        AddReceiveCommand(nameof(DataServer.ScUpdateAchievementData), r => server.ScUpdateAchievementData(r.ReadIntArray(), r.ReadIntArray(), r.ReadIntArray(), r.ReadString()));
        AddReceiveCommand(nameof(DataServer.ScUpdateAchievementProgress), r => server.ScUpdateAchievementProgress(r.ReadInt(), r.ReadByte(), r.ReadInt()));
        AddReceiveCommand(nameof(DataServer.ScStoryContent), r =>
        {
            var b = r.Inflate();
            server.ScStoryContent(b.ReadInt(), b.ReadString(), b.ReadString(), b.ReadString());
        });
        AddReceiveCommand(nameof(DataServer.ScReloginOk), _ => server.ScReloginOk());
    }

    /// <summary>
    /// The id literal must match the server's numbering. For uid 1 the payload is 00 00 00 00 00
    /// 01: two bytes of id, then the big-endian integer.
    /// </summary>
    public byte[] CsNegotiation(int uid) => Payload(nameof(CsNegotiation), 0, EncodeInt(uid));

    /// <summary>
    /// The texts are encoded before Payload runs, so one over the length limit throws without
    /// leaving a command-log entry.
    /// </summary>
    public byte[] CsLogin(string ok, string cryptedSign) => Payload(nameof(CsLogin), 1, EncodeText(ok), EncodeText(cryptedSign));

    /// <summary>
    /// With no fields the payload is just the two id bytes, 00 02.
    /// </summary>
    public byte[] CsLogout() => Payload(nameof(CsLogout), 2);

    public byte[] CsKeepAlive() => Payload(nameof(CsKeepAlive), 3);

    public byte[] CsCreateAvatarSuccess() => Payload(nameof(CsCreateAvatarSuccess), 4);

    public byte[] CsRequestAvatarInfo() => Payload(nameof(CsRequestAvatarInfo), 5);

    public byte[] CsRequestOtherAvatarInfo(int id) => Payload(nameof(CsRequestOtherAvatarInfo), 6, EncodeInt(id));

    public byte[] CsRequestStoryInfo(string ok, int id, string cryptedSign) =>
        Payload(nameof(CsRequestStoryInfo), 7, EncodeText(ok), EncodeInt(id), EncodeText(cryptedSign));

    public byte[] CsRequestFriendsInfo() => Payload(nameof(CsRequestFriendsInfo), 8);

    /// <summary>
    /// The uid travels as length-prefixed text here, whereas CsNegotiation and CsRelogin send it as
    /// a 32-bit integer.
    /// </summary>
    public byte[] CsFriendInvite(string uid) => Payload(nameof(CsFriendInvite), 9, EncodeText(uid));

    public byte[] CsSendComebackFriend(string uid) => Payload(nameof(CsSendComebackFriend), 10, EncodeText(uid));

    public byte[] CsCheckExistPlayer(string uid) => Payload(nameof(CsCheckExistPlayer), 11, EncodeText(uid));

    public byte[] CsRequestChannelListInfo() => Payload(nameof(CsRequestChannelListInfo), 12);

    public byte[] CsRequestRankInfo(int kind) => Payload(nameof(CsRequestRankInfo), 13, EncodeByte(kind));

    /// <summary>
    /// All three values go out as single bytes, so callers keep them within 0 to 255; a count of
    /// 300 would be sent as 44.
    /// </summary>
    public byte[] CsRequestRankingList(int kind, int offset, int count) =>
        Payload(nameof(CsRequestRankingList), 14, EncodeByte(kind), EncodeByte(offset), EncodeByte(count));

    public byte[] CsFindAvatar(string avatarName) => Payload(nameof(CsFindAvatar), 15, EncodeText(avatarName));

    public byte[] CsGetStory(int libId, int num, int lang) => Payload(nameof(CsGetStory), 16, EncodeInt(libId), EncodeInt(num), EncodeByte(lang));

    /// <summary>
    /// The uid precedes the key, which is sent as text, not as decoded bytes: a 40-digit key gives
    /// 2 + 4 + 2 + 40 = 48 bytes.
    /// </summary>
    public byte[] CsRelogin(int uid, string sessionKey) => Payload(nameof(CsRelogin), 17, EncodeInt(uid), EncodeText(sessionKey));

    // The 68 fields in wire order; C# evaluates the arguments left to right.
    private static void ScAvatarInfo(DataServer server, CommandReader b) => server.ScAvatarInfo(
        b.ReadInt(), b.ReadString(), b.ReadInt(), b.ReadInt(), b.ReadInt(), b.ReadInt(), b.ReadInt(), b.ReadInt(), b.ReadInt(), b.ReadInt(),
        b.ReadInt(), b.ReadInt(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadInt(), b.ReadInt(),
        b.ReadIntArray(), b.ReadString(), b.ReadString(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadInt(), b.ReadIntArray(), b.ReadIntArray(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadString(), b.ReadIntArray(), b.ReadIntArray(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(),
        b.ReadIntArray(), b.ReadIntArray(), b.ReadIntArray(), b.ReadString(),
        b.ReadIntArray(), b.ReadInt(), b.ReadInt(), b.ReadIntArray(), b.ReadBool());
}
