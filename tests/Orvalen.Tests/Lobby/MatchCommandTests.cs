/*
 * Tests the match codec without a network. Commands are built and compared as hex, while messages
 * are fed to ReceiveCommand and arrive as calls on a recorder that implements IMatchMessages. Rig
 * wires a new codec to such a recorder and to a list of logged command names, so cases share
 * nothing. Damaged and random bodies go the same way and must neither throw nor cause a wrong
 * call.
 */
using Orvalen.Network;
using Orvalen.StandIn.Net;

namespace Orvalen.Tests.Lobby;

/// <summary>The match codec: its six client commands byte for byte, its ten server messages, and damaged bodies.</summary>
public class MatchCommandTests
{
    private static (MatchCommand Codec, MessageRecorder<IMatchMessages> Recorder, List<string> Log) Rig()
    {
        var (messages, recorder) = MessageRecorder<IMatchMessages>.Create();
        var log = new List<string>();
        return (new MatchCommand(messages) { CommandLog = log.Add }, recorder, log);
    }

    /// <summary>
    /// Uses the recorder's own formatter, so expected and recorded calls compare as text, arrays
    /// included.
    /// </summary>
    private static string L(string name, params object?[] args) => MessageRecorder<IMatchMessages>.Line(name, args);

    /// <summary>
    /// A command starts with a two-byte id, high byte first. Integers take four bytes, so 1001 is
    /// 000003E9; text has a two-byte length before it, so OVCLIENT starts with 0008; the duel type
    /// is a single byte.
    /// </summary>
    public static TheoryData<string, Func<MatchCommand, byte[]>, string> Commands => new()
    {
        { "CsNegotiation", c => c.CsNegotiation(1001), "0000" + "000003E9" },
        { "CsLogin", c => c.CsLogin("OVCLIENT", "s"), "0001" + "0008" + "4F56434C49454E54" + "0001" + "73" },
        { "CsGetStageInfo", c => c.CsGetStageInfo(), "0002" },
        { "CsMatchStart", c => c.CsMatchStart((int)Orvalen.Lobby.MatchController.DuelType.Rank, 1234), "0003" + "01" + "000004D2" },
        { "CsLogout", c => c.CsLogout(), "0004" },
        { "CsKeepAlive", c => c.CsKeepAlive(), "0005" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_encodes_its_id_and_fields_and_logs_its_name(string name, Func<MatchCommand, byte[]> build, string hex)
    {
        var (codec, _, log) = Rig();
        Assert.Equal(hex, Convert.ToHexString(build(codec)));
        Assert.Equal(["Match:" + name], log);
    }

    public static TheoryData<byte[], string> Messages => new()
    {
        { new ServerMessage(0).Text("sig").Text("ok").ToArray(), L("ScNegoCert", "sig", "ok") },
        { new ServerMessage(1).Text("m").Text("k").ToArray(), L("ScLoginCert", "m", "k") },
        { new ServerMessage(2).ToArray(), L("ScLoginFail") },
        { new ServerMessage(3).Int(11).Int(12).Int(0).ToArray(), L("ScStageInfo", 11, 12, 0) },
        { new ServerMessage(4).Text("127.0.0.1").Int(4000).ToArray(), L("ScBattleServerInfo", "127.0.0.1", 4000) },
        { new ServerMessage(5).Int(3002).ToArray(), L("ScMatchOk", 3002) },
        { new ServerMessage(6).Text("h").Int(1).Int(3002).Ints([1, 2, 3]).ToArray(), L("ScRentoryInfo", "h", 1, 3002, new[] { 1, 2, 3 }) },
        { new ServerMessage(7).Int(77).Text("Rival").Int(9).Text("1,11").ToArray(), L("ScOtherAvatarInfo", 77, "Rival", 9, "1,11") },
        { new ServerMessage(8).Int(21).ToArray(), L("ScErrorNo", 21) },
        { new ServerMessage(9).ToArray(), L("ScKeepAlive") },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_message_reaches_its_operation_and_a_cut_body_is_dropped(byte[] payload, string call)
    {
        var (codec, recorder, _) = Rig();
        codec.ReceiveCommand([payload]);
        // Starts at 2 to keep the id whole, so the cut always falls in the body. ScErrorNo has six
        // bytes and is cut to 2, 3, 4 and 5; messages without a body are not cut at all. The same
        // codec takes them all, so one recorded call proves that no cut was dispatched.
        for (var cut = 2; cut < payload.Length; cut++)
            codec.ReceiveCommand([payload[..cut]]);
        Assert.Equal([call], recorder.Calls);
    }

    [Fact]
    public void Seeded_random_bodies_never_escape_the_dispatch()
    {
        // The fixed seed repeats the same bodies on each run, so a failure can be reproduced.
        var random = new Random(108);
        var (codec, recorder, _) = Rig();
        Assert.Equal(10, codec.ReceiveCommandCount);
        for (var round = 0; round < 1000; round++)
        {
            var payload = new byte[2 + random.Next(0, 40)];
            random.NextBytes(payload);
            payload[0] = 0;
            // Ids 0 to 9 are handled; 10 and 11 bring in unknown ones. Bodies run from 0 to 39
            // bytes, many too short for their message.
            payload[1] = (byte)random.Next(0, 12);
            codec.ReceiveCommand([payload]);
        }
        // Shows that some bodies did decode; otherwise the loop could pass by dropping everything.
        Assert.NotEmpty(recorder.Calls);
    }
}
