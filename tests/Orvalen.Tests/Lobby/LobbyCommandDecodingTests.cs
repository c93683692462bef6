/*
 * Feeds hand-built server payloads to LobbyCommand.ReceiveCommand and compares the calls that
 * reach ILobbyMessages, recorded as text lines. The Messages table gives each message's ID, a full
 * body and the expected call; it drives the plain decoding test, the truncation test and the
 * random test. Further tests fix single offsets and sign rules with literal hex. A body that
 * cannot be decoded must be dropped without an exception and without stopping the messages behind
 * it. Unlike the texts a client sends, those in server messages have a four-byte length.
 */
using Orvalen.Network;
using Orvalen.StandIn.Net;

namespace Orvalen.Tests.Lobby;

/// <summary>
/// The lobby server messages: every decoder against a body built from the message layout, the offsets that
/// move behind texts and arrays, and bodies that are short or over-counted.
/// </summary>
public class LobbyCommandDecodingTests
{
    /// <summary>
    /// Starting at 101 keeps the cards distinct from the small numbers used for other fields, so a
    /// shifted read shows up.
    /// </summary>
    private static readonly int[] cards = [.. Enumerable.Range(101, 24)];

    /// <summary>
    /// A new Rig starts with an empty record and log; the tests that expect an exact list of calls
    /// depend on that.
    /// </summary>
    private sealed class Rig
    {
        public Rig()
        {
            (var messages, Recorder) = MessageRecorder<ILobbyMessages>.Create();
            Codec = new LobbyCommand(messages) { CommandLog = Log.Add };
        }

        public MessageRecorder<ILobbyMessages> Recorder { get; }
        public LobbyCommand Codec { get; }
        public List<string> Log { get; } = [];

        /// <summary>
        /// Hands over all payloads in one batch and returns every call recorded by this rig so far,
        /// not only those of this batch.
        /// </summary>
        public IReadOnlyList<string> Receive(params byte[][] payloads)
        {
            Codec.ReceiveCommand(payloads);
            return Recorder.Calls;
        }
    }

    /// <summary>
    /// Uses the recorder's own formatter, so arrays are compared by their content as text and not
    /// by reference.
    /// </summary>
    private static string L(string name, params object?[] args) => MessageRecorder<ILobbyMessages>.Line(name, args);

    private static ServerMessage M(int id) => new(id);

    /// <summary>
    /// Appends the 24 cards with no count in front, unlike Ints, which writes one. It changes the
    /// builder it is given and returns it so the chain can go on.
    /// </summary>
    private static ServerMessage Deck(ServerMessage m)
    {
        foreach (var c in cards)
            m.Int(c);
        return m;
    }

    // Each server message with a body built from its layout, and the call it must reach.
    public static TheoryData<int, byte[], string> Messages => new()
    {
        { 0, M(0).Text("sig").Text("ok").ToArray(), L("ScNegoCert", "sig", "ok") },
        { 1, M(1).Text("m").Text("k").ToArray(), L("ScLoginCert", "m", "k") },
        { 2, M(2).ToArray(), L("ScLoginFail") },
        { 3, M(3).ToArray(), L("ScReloginOk") },
        { 4, M(4).Text("1,2").Text("3").Text("").ToArray(), L("ScAvatarRegistrationInfo", "1,2", "3", "") },
        { 5, M(5).Text("n").ToArray(), L("ScNews", "n") },
        { 6, M(6).Bool(true).ToArray(), L("ScCreateAvatarSuccess", true) },
        { 7, M(7).Byte(2).ToArray(), L("ScCheckAvatarName", true) },
        { 8, M(8).Int(1).Text("x").Int(2).Byte(200).ToArray(), L("ScEquipChangeSucc", 1, "x", 2, 200) },
        { 9, M(9).Int(1).Int(2).ToArray(), L("ScGetPart", 1, 2) },
        { 10, M(10).Text("h").Int(99).ToArray(), L("ScDataServerInfo", "h", 99) },
        { 11, M(11).Text("h").Int(98).ToArray(), L("ScMatchServerInfo", "h", 98) },
        { 12, Deck(M(12).Int(5).Int(6).Bool(true).Text("deck").Int(8).Int(16).Int(1)).ToArray(), L("ScCreateDeckOk", 5, 6, true, "deck", 8, 16, 1, cards) },
        { 13, Deck(M(13).Int(5).Int(6).Bool(false).Int(8).Int(16)).ToArray(), L("ScUpdateDeckOk", 5, 6, false, 8, 16, cards) },
        { 14, M(14).Int(5).Text("ab").ToArray(), L("ScUpdateDeckNameOk", 5, "ab") },
        { 15, M(15).Int(5).ToArray(), L("ScDeleteDeckOk", 5) },
        { 16, M(16).Int(9001).Int(101).ToArray(), L("ScGetCard", 9001, 101) },
        { 17, M(17).Ints([1, 2]).Ints([3]).ToArray(), L("ScAddItemInventory", new[] { 1, 2 }, new[] { 3 }) },
        { 18, M(18).Int(500).ToArray(), L("ScUpdateGem", 500) },
        { 19, M(19).Text("C").Text("E").ToArray(), L("ScTransitionCode", "C", "E") },
        { 20, M(20).Text("p").Text("n").ToArray(), L("ScTransitionCodeOk", "p", "n") },
        { 21, M(21).ToArray(), L("ScTransitionCodeFailed") },
        { 22, M(22).Ints([101, 0]).ToArray(), L("ScGetLotCards", new[] { 101, 0 }) },
        { 23, M(23).Int(4).ToArray(), L("ScUseItemSuccess", 4) },
        { 24, M(24).Int(1).Int(2).Int(3).Int(4).Int(5).Int(6).Int(7).ToArray(), L("ScDecompositionResult", 1, 2, 3, 4, 5, 6, 7) },
        { 25, M(25).Int(7).Int(6).Int(5).Int(4).Int(3).Int(2).Int(1).ToArray(), L("ScCompositionResult", 7, 6, 5, 4, 3, 2, 1) },
        { 26, M(26).Int(25).ToArray(), L("ScErrorNo", 25) },
        { 27, M(27).ToArray(), L("ScKeepAlive") },
        { 28, M(28).Ints([1]).Ints([2]).Ints([0]).Text("2030|").ToArray(), L("ScUpdateNoticeData", new[] { 1 }, new[] { 2 }, new[] { 0 }, "2030|") },
        { 29, M(29).Ints([1]).Ints([2]).Ints([3]).Text("e").ToArray(), L("ScUpdateAchievementData", new[] { 1 }, new[] { 2 }, new[] { 3 }, "e") },
        { 30, M(30).Ints([7001]).ToArray(), L("ScChangeAvatarPartSucc", new[] { 7001 }) },
        { 31, M(31).Int(1).Int(2).Int(3).Int(4).Int(5).ToArray(), L("ScDecompositionSurplusCardsConfirm", 1, 2, 3, 4, 5) },
        { 32, M(32).Bool(true).Int(1).Int(2).Int(3).Int(4).Int(5).Ints([9]).ToArray(), L("ScDecompositionSurplusCardsResult", true, 1, 2, 3, 4, 5, new[] { 9 }) },
        { 33, M(33).ToArray(), L("ScPromoCodeSuccess") },
        { 34, M(34).Int(1).Byte(2).Int(3).ToArray(), L("ScUpdateAchievementProgress", 1, 2, 3) },
        { 35, M(35).Int(11).Byte(255).ToArray(), L("ScUpdateStoryNum", 11, 255) },
        { 36, M(36).Compressed(b => b.Text("t").Text("s").Text("本文")).ToArray(), L("ScStoryContent", "t", "s", "本文") },
        { 37, M(37).Int(40).ToArray(), L("ScUpdateRGem", 40) },
        { 38, M(38).Ints([1, 2]).Ints([31, 32]).ToArray(), L("ScAddPartInventory", new[] { 1, 2 }, new[] { 31, 32 }) },
        { 39, M(39).Bool(true).Int(301).Int(20001).ToArray(), L("ScBuyShopItemResult", true, 301, 20001) },
        { 40, M(40).Ints([]).ToArray(), L("ScGetRandomCardsResult", Array.Empty<int>()) },
        { 41, M(41).Int(45).ToArray(), L("ScSellPartsPreResult", 45) },
        { 42, M(42).Ints([7003]).ToArray(), L("ScSellPartsResult", new[] { 7003 }) },
        { 43, M(43).Int(3).Int(60).ToArray(), L("ScEnergyInfo", 3, 60) },
        { 44, M(44).Int(5).ToArray(), L("ScUpdateEnergyMax", 5) },
        { 45, M(45).Text("123").ToArray(), L("ScInviteCode", "123") },
        { 46, M(46).Text("who").ToArray(), L("ScInviterConfirm", "who") },
        { 47, M(47).ToArray(), L("ScPutInviteCodeComplete") },
        { 48, M(48).Int(2).ToArray(), L("ScInviteError", 2) },
    };

    /// <summary>
    /// The rows also settle how single bytes are read: the flag of message 7 is true for a 2, not
    /// only for a 1, and the 200 in message 8 and the 255 in message 35 stay positive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_message_reaches_its_operation_with_its_fields_and_is_logged_except_the_keep_alive(int id, byte[] payload, string call)
    {
        var rig = new Rig();
        Assert.Equal([call], rig.Receive(payload));
        // The expected line starts with the operation's name, which is cut off at the bracket to
        // give the log entry.
        var name = call[..call.IndexOf('(')];
        Assert.Equal(id == 27 ? [] : ["Lobby:" + name], rig.Log);
    }

    [Fact]
    public void The_decoder_table_holds_the_49_messages()
    {
        var rig = new Rig();
        Assert.Equal(49, rig.Codec.ReceiveCommandCount);
        // The rows must run from 0 to 48 in order with no gap or repeat, so a new message needs
        // its row at the end and a new count above.
        Assert.Equal(Enumerable.Range(0, 49), Messages.Select(row => (int)row[0]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("デッキ名")]
    public void A_deck_name_of_n_bytes_moves_the_segment_starts_to_13_plus_n_and_the_first_card_to_25_plus_n(string name)
    {
        var payload = Deck(M(12).Int(5).Int(0).Bool(true).Text(name).Int(8).Int(16).Int(0)).ToArray();
        var n = System.Text.Encoding.UTF8.GetByteCount(name);
        // Skips the two-byte message ID, as the offsets in the test's name count from the start of
        // the body.
        var body = payload.AsSpan(2);
        // Two integers, a flag and the text length take 4 + 4 + 1 + 4 = 13 bytes before the name.
        // The two starts and the kind add 12 more, so the cards begin at 25 + n: 25 for an empty
        // name, and 37 for the Japanese one with its 12 bytes. This checks the built payload; the
        // last assertion checks the decoder.
        Assert.Equal(8, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[(13 + n)..]));
        Assert.Equal(101, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(body[(25 + n)..]));
        Assert.Equal([L("ScCreateDeckOk", 5, 0, true, name, 8, 16, 0, cards)], new Rig().Receive(payload));
    }

    [Fact]
    public void The_surplus_result_reads_its_totals_at_1_5_9_13_17_and_its_count_at_21()
    {
        // 0020 is message 32. The flag takes byte 0, five totals follow, then the count 2 at
        // offset 21 and the IDs 10 and 11 from offset 25.
        var body = Convert.FromHexString("0020" + "01" + "00000001" + "00000002" + "00000003" + "00000004" + "00000005" + "00000002" + "0000000A" + "0000000B");
        Assert.Equal([L("ScDecompositionSurplusCardsResult", true, 1, 2, 3, 4, 5, new[] { 10, 11 })], new Rig().Receive(body));
    }

    /// <summary>
    /// FF must arrive as 255; a signed read would give -1.
    /// </summary>
    [Theory]
    [InlineData("0023" + "0000000B" + "03", 11, 3)]
    [InlineData("0023" + "0000000B" + "FF", 11, 255)]
    public void The_story_number_is_one_unsigned_byte(string hex, int chara, int num) =>
        Assert.Equal([L("ScUpdateStoryNum", chara, num)], new Rig().Receive(Convert.FromHexString(hex)));

    /// <summary>
    /// The state takes only byte 4, so the progress starts unaligned at 5. Reading the state as
    /// four bytes would swallow part of 0x0304.
    /// </summary>
    [Fact]
    public void The_achievement_progress_follows_the_one_byte_state_at_offset_5() =>
        Assert.Equal([L("ScUpdateAchievementProgress", 1, 2, 0x0304)], new Rig().Receive(Convert.FromHexString("0022" + "00000001" + "02" + "00000304")));

    /// <summary>
    /// The two extra bytes neither cause the message to be dropped nor change its value.
    /// </summary>
    [Fact]
    public void Bytes_after_the_last_field_are_ignored() =>
        Assert.Equal([L("ScDeleteDeckOk", 5)], new Rig().Receive(Convert.FromHexString("000F" + "00000005" + "FFFF")));

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_body_cut_short_anywhere_is_dropped_and_the_next_message_still_arrives(int id, byte[] payload, string call)
    {
        // The table is shared with the decoding test, and this test has no use for the expected
        // call.
        _ = call;
        var next = M(15).Int(1).ToArray();
        // Starts at 2 so the message ID stays whole and the right decoder is chosen. A message
        // without fields has nothing to cut, so its loop does not run.
        for (var cut = 2; cut < payload.Length; cut++)
        {
            var rig = new Rig();
            // Both payloads go in as one batch: the failure of the first must not end the loop
            // over the rest.
            var calls = rig.Receive(payload[..cut], next);
            Assert.Equal(L("ScDeleteDeckOk", 1), calls[^1]);
            // A zlib body cut inside its checksum may still inflate whole.
            if (id != 36)
                Assert.Single(calls);
        }
    }

    /// <summary>
    /// In order: a huge count without items, a count of -1, three good lists before a text length
    /// far past the end, a negative text length, and a compressed body that does not inflate. The
    /// counts must be checked against the bytes left before anything is allocated or read.
    /// </summary>
    [Theory]
    [InlineData("0016" + "7FFFFFFF")]
    [InlineData("0016" + "FFFFFFFF" + "00000001")]
    [InlineData("001C" + "00000001" + "00000001" + "00000001" + "00000001" + "00000001" + "00000001" + "40000000")]
    [InlineData("0005" + "FFFFFFF0" + "61")]
    [InlineData("0024" + "789C0000")]
    public void Over_counted_and_undecodable_bodies_are_dropped(string hex) => Assert.Empty(new Rig().Receive(Convert.FromHexString(hex)));

    [Fact]
    public void Seeded_random_and_truncated_bodies_never_escape_the_dispatch()
    {
        // The fixed seed repeats the same payloads on each run, so a failure can be reproduced.
        var random = new Random(20261227);
        // One codec takes all 3000 rounds, so a bad body that upset its state would also show in
        // later rounds.
        var rig = new Rig();
        var samples = Messages.Select(row => (byte[])row[1]).ToArray();
        for (var round = 0; round < 3000; round++)
        {
            byte[] payload;
            if (round % 2 == 0)
            {
                // Even rounds send noise of 2 to 121 bytes. The ID is forced into 0 to 51, so most
                // rounds reach a decoder and some use 49 to 51, which have none.
                payload = new byte[2 + random.Next(0, 120)];
                random.NextBytes(payload);
                payload[0] = 0;
                payload[1] = (byte)random.Next(0, 52);
            }
            else
            {
                var sample = samples[random.Next(samples.Length)];
                // Odd rounds cut a good message anywhere, down to zero or one byte, too short even
                // for an ID. Slicing an array copies it, so the change below leaves the shared
                // sample intact. XOR with 1 to 255 always alters the byte, and starting at index 2
                // spares the ID.
                payload = sample[..random.Next(0, sample.Length + 1)];
                if (payload.Length > 2)
                    payload[random.Next(2, payload.Length)] ^= (byte)random.Next(1, 256);
            }
            rig.Codec.ReceiveCommand([payload]);
        }
        // The real check is that no round threw. This one makes sure the test does not pass merely
        // because every payload was dropped.
        Assert.NotEmpty(rig.Recorder.Calls);
    }
}
