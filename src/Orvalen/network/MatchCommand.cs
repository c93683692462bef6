/*
 * Translates between the match server's byte payloads and typed calls. The constructor pairs each
 * incoming message name with a lambda that reads the fields and calls the IMatchMessages target;
 * MatchServer passes itself. The Cs methods build and return byte arrays without sending them,
 * which MatchServer does.
 */
namespace Orvalen.Network;

/// <summary>The match server's codec: six client commands, ten server messages.</summary>
public sealed class MatchCommand : Command, IHandshakeCommand
{
    public MatchCommand(IMatchMessages server)
        : base("Match")
    {
        // C# evaluates arguments left to right, so the order of the reads in each lambda is the
        // order the fields are taken from the message; swapping two reads would misassign them.
        AddReceiveCommand(nameof(MatchServer.ScNegoCert), r => server.ScNegoCert(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(MatchServer.ScLoginCert), r => server.ScLoginCert(r.ReadString(), r.ReadString()));
        AddReceiveCommand(nameof(MatchServer.ScLoginFail), _ => server.ScLoginFail());
        AddReceiveCommand(nameof(MatchServer.ScStageInfo), r => server.ScStageInfo(r.ReadInt(), r.ReadInt(), r.ReadInt()));
        AddReceiveCommand(nameof(MatchServer.ScBattleServerInfo), r => server.ScBattleServerInfo(r.ReadString(), r.ReadInt()));
        AddReceiveCommand(nameof(MatchServer.ScMatchOk), r => server.ScMatchOk(r.ReadInt()));
        AddReceiveCommand(nameof(MatchServer.ScRentoryInfo), r => server.ScRentoryInfo(r.ReadString(), r.ReadInt(), r.ReadInt(), r.ReadIntArray()));
        AddReceiveCommand(nameof(MatchServer.ScOtherAvatarInfo), r => server.ScOtherAvatarInfo(r.ReadInt(), r.ReadString(), r.ReadInt(), r.ReadString()));
        AddReceiveCommand(nameof(MatchServer.ScErrorNo), r => server.ScErrorNo(r.ReadInt()));
        AddReceiveCommand(nameof(MatchServer.ScKeepAlive), _ => server.ScKeepAlive());
    }

    public byte[] CsNegotiation(int uid) => Payload(nameof(CsNegotiation), 0, EncodeInt(uid));

    public byte[] CsLogin(string acknowledgement, string cryptedSign) =>
        Payload(nameof(CsLogin), 1, EncodeText(acknowledgement), EncodeText(cryptedSign));

    /// <summary>
    /// Requested by MatchServer.ScNegoCert after its negotiation answer, when the open screen has
    /// no stage info yet.
    /// </summary>
    public byte[] CsGetStageInfo() => Payload(nameof(CsGetStageInfo), 2);

    /// <summary>
    /// Both parameters are ints, but matchType goes through EncodeByte and supplyDeckId through
    /// EncodeInt.
    /// </summary>
    public byte[] CsMatchStart(int matchType, int supplyDeckId) => Payload(nameof(CsMatchStart), 3, EncodeByte(matchType), EncodeInt(supplyDeckId));

    public byte[] CsLogout() => Payload(nameof(CsLogout), 4);

    public byte[] CsKeepAlive() => Payload(nameof(CsKeepAlive), 5);
}
