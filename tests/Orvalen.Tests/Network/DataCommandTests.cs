/*
 * Tests the Data message family against its real byte layout, in both directions. DataRig supplies
 * a session, a player and a main-thread queue: Receive decodes payloads, Session.Calls lists the
 * decoded calls, CommandLog lists names and invalid ids, and RunMain carries out the queued work.
 * Messages that change shared models such as OtherAvatar and Story take effect only at RunMain, so
 * tests look at the model both before and after it. Payloads are written as hex where the layout
 * matters and built with ServerMessage elsewhere.
 */
using System.IO.Compression;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Net;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Network;

public sealed class DataCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case binds its own
    /// context here and releases it in Dispose, even when an assertion fails.
    /// </summary>
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    private const string Key40 = "0123456789abcdef0123456789abcdef01234567";

    /// <summary>
    /// Each row is a method name and the full payload: two bytes of id, then the fields. 2001 is
    /// 000007D1, text has a two-byte count, and the 40 characters of Key40 give the count 0028 and
    /// travel as ASCII text, not as 20 decoded bytes.
    /// </summary>
    public static TheoryData<string, string> ClientMessages => new()
    {
        { "CsNegotiation", "0000" + "000007D1" },
        { "CsLogin", "0001" + "0002" + "4F4B" + "0003" + "736967" },
        { "CsLogout", "0002" },
        { "CsRequestAvatarInfo", "0005" },
        { "CsRequestOtherAvatarInfo", "0006" + "00000102" },
        { "CsRequestRankingList", "000E" + "01" + "2C" + "03" },
        { "CsGetStory", "0010" + "00000003" + "00000002" + "01" },
        { "CsRelogin", "0011" + "00000007" + "0028" + Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(Key40)) },
    };

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Client_messages_encode_to_their_bytes_and_record_their_name(string name, string hex)
    {
        using var rig = new DataRig();
        var codec = rig.Session.Codec;
        // The row names select the call, so a new row in ClientMessages needs an arm here or it
        // ends in the exception.
        byte[] payload = name switch
        {
            "CsNegotiation" => codec.CsNegotiation(2001),
            "CsLogin" => codec.CsLogin("OK", "sig"),
            "CsLogout" => codec.CsLogout(),
            "CsRequestAvatarInfo" => codec.CsRequestAvatarInfo(),
            "CsRequestOtherAvatarInfo" => codec.CsRequestOtherAvatarInfo(258),
            // The byte fields keep the low 8 bits: 300 is 0x2C.
            "CsRequestRankingList" => codec.CsRequestRankingList(1, 300, 3),
            "CsGetStory" => codec.CsGetStory(3, 2, 1),
            "CsRelogin" => codec.CsRelogin(7, Key40),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
        Assert.Equal(hex, Convert.ToHexString(payload));
        Assert.Equal(["Data:" + name], rig.CommandLog);
    }

    private static byte[] Body(int id, Action<ServerMessage> fields)
    {
        var m = new ServerMessage(id);
        fields(m);
        return m.ToArray();
    }

    /// <summary>
    /// The two id bytes stay outside the compressed part, so dispatch can pick the decoder before
    /// anything is inflated.
    /// </summary>
    private static byte[] Packed(int id, Action<ServerMessage> fields) => new ServerMessage(id).Compressed(fields).ToArray();

    /// <summary>
    /// Lists and texts from the server start with a four-byte count, unlike the two-byte count of
    /// client text. In the row with an empty first list, 00000000 is that list, 00000002 introduces
    /// 10 and 11, the next 00000000 is the third list, and 00000001 78 is the text "x". An empty
    /// text prints as nothing, which leaves two spaces in a row in the expected line.
    /// </summary>
    public static TheoryData<string, byte[], string> ServerMessages => new()
    {
        { "rank: byte, i32, i32", Convert.FromHexString("000D" + "01" + "00000005" + "00000064"), "ScUpdateRank 1 5 100" },
        { "progress: i32, byte, i32", Convert.FromHexString("0014" + "00000009" + "02" + "00000003"), "ScUpdateAchievementProgress 9 2 3" },
        { "an empty first list", Convert.FromHexString("0013" + "00000000" + "00000002" + "0000000A" + "0000000B" + "00000000" + "00000001" + "78"), "ScUpdateAchievementData [] [10,11] [] x" },
        { "texts of 4-byte counts", Body(DataHandler.ScExistPlayerInfo, m => m.Text("").Int(-1).Int(65536)), "ScExistPlayerInfo  -1 65536" },
        { "bytes after the last field", Body(DataHandler.ScAddNewAchievement, m => m.Int(4).Int(5).Int(99)), "ScAddNewAchievement 4 5" },
        { "compressed story info", Packed(DataHandler.ScStoryInfo, m => m.Int(3).Int(1).Text("T").Text("C").Text("I").Text("7").Int(12)), "ScStoryInfo 3 1 T C I 7 12" },
        { "compressed achievements", Packed(DataHandler.ScAchievementInfo, m => m.Text("1,2").Text("0,1").Text("").Text("a|b").Text("c")), "ScAchievementInfo 1,2 0,1  a|b c" },
        {
            "19 compressed texts",
            Packed(DataHandler.ScChannelListInfo, m => { foreach (var i in Enumerable.Range(1, 19)) m.Text(i.ToString()); }),
            "ScChannelListInfo " + string.Join(" ", Enumerable.Range(1, 19))
        },
    };

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Server_messages_decode_their_fields_at_their_offsets(string what, byte[] payload, string expected)
    {
        using var rig = new DataRig();
        rig.Receive(payload);
        // Checked first with the label, so a dropped or doubled message names its row before
        // Single would throw.
        Assert.True(rig.Session.Calls.Count == 1, what);
        Assert.Equal(expected, rig.Session.Calls.Single());
    }

    [Fact]
    public void An_empty_name_keeps_the_level_right_behind_its_count_and_summaries_apply_in_arrival_order_on_the_main_thread()
    {
        using var rig = new DataRig();
        const int id = 880_001;
        // After the id come an empty name (count 0), the level 0000000C = 12, and a three-byte
        // text 312C32, "1,2". A reader that skipped too much or too little for the empty name
        // would take the level from the wrong place.
        rig.Receive(Convert.FromHexString("0008" + id.ToString("X8") + "00000000" + "0000000C" + "00000003" + "312C32"));
        // Receiving has only queued the change; the profile does not exist until RunMain.
        Assert.Null(OtherAvatar.GetOtherAvatar(id));
        rig.RunMain();
        var profile = OtherAvatar.GetOtherAvatar(id)!;
        Assert.Equal(("", 12, OtherAvatar.State.Loaded), (profile.Name, profile.Rank, profile.NowState));
        // Worn parts by part type, descending: part 2 (type 9) before part 1 (type 2).
        Assert.Equal([2, 1], profile.PartsSet.Select(p => p.PartsID));

        // Both updates wait in the queue and run in order, so the second one's values remain. Its
        // list "404,1" ends up as part 1 alone: an id that matches no part is left out and does
        // not fail the message.
        rig.Receive(
            Body(DataHandler.ScOtherAvatarInfo, m => m.Int(id).Text("First").Int(13).Text("3,")),
            Body(DataHandler.ScOtherAvatarInfo, m => m.Int(id).Text("Second").Int(14).Text("404,1")));
        Assert.Equal("", profile.Name);
        rig.RunMain();
        Assert.Equal(("Second", 14), (profile.Name, profile.Rank));
        Assert.Equal([1], profile.PartsSet.Select(p => p.PartsID));
    }

    [Fact]
    public void Story_texts_are_stored_on_the_main_thread_overwriting_what_was_there()
    {
        using var rig = new DataRig();
        const int id = 880_101;
        // Old values are stored first, so the test can tell an overwrite from a first insert and
        // see that nothing changes before RunMain.
        Story.UpdateParam(id, "old", "old", "old");
        rig.Receive(Packed(DataHandler.ScStoryContent, m => m.Int(id).Text("第一話").Text("sub").Text("text")));
        Assert.Equal("old", Story.ID(id)!.Title);
        rig.RunMain();
        Assert.Equal(("第一話", "sub", "text"), (Story.ID(id)!.Title, Story.ID(id)!.Subtitle, Story.ID(id)!.Content));
    }

    [Fact]
    public void Unknown_ids_bodies_that_do_not_inflate_and_bad_part_lists_are_dropped_and_the_next_message_still_runs()
    {
        using var log = Logger.Capture();
        using var rig = new DataRig();
        // In order: an id past the table (0x17 = 23), a body that is not zlib data, a part list
        // with a word in it, a register text split by a semicolon, a rank message cut inside its
        // first integer, and one valid rank message. Only the last may reach Session.Calls.
        rig.Receive(
            Convert.FromHexString("0017"),
            Convert.FromHexString("0015" + "DEADBEEF00"),
            Body(DataHandler.ScOtherAvatarInfo, m => m.Int(880_201).Text("x").Int(1).Text("1,two")),
            Body(DataHandler.ScRegisterInfo, m => m.Text("1;2")),
            Convert.FromHexString("000D" + "01" + "0000"),
            Convert.FromHexString("000D" + "02" + "00000001" + "00000002"));

        Assert.Equal(["ScUpdateRank 2 1 2"], rig.Session.Calls);
        Assert.Contains("Command:Invalid cmd No23", rig.CommandLog);
        // The invalid id came first, and its log entry carries no family name because no decoder
        // was found for it.
        Assert.DoesNotContain("Data:", rig.CommandLog.First());
        Assert.True(log.Contains("Data:ScStoryContent dropped: WireFormatException"));
        Assert.True(log.Contains("Data:ScOtherAvatarInfo dropped: WireFormatException"));
        Assert.True(log.Contains("Data:ScUpdateRank dropped: WireFormatException"));
        // The unchanged state and the empty queue show that no refused message got halfway, for
        // instance by queuing its work before its fields were fully read.
        Assert.Equal(PlayerState.Login, rig.Player.GetState());
        Assert.Equal(0, rig.Root.Main.Count);
    }

    [Fact]
    public void An_inflated_body_over_the_cap_is_dropped()
    {
        using var log = Logger.Capture();
        using var rig = new DataRig();
        // Both messages inflate past 1,024 bytes, to over 4,096 and over 2,048, though repeated
        // characters pack far below that. The cap thus has to act on the inflated size.
        rig.Session.Codec.MaxInflatedLength = 1024;
        rig.Receive(Packed(DataHandler.ScResultAvatarsList, m => m.Text(new string('7', 4096))));
        rig.Receive(Packed(DataHandler.ScStoryContent, m => m.Int(1).Text(new string('a', 2048)).Text("").Text("")));
        Assert.True(log.Contains("Data:ScStoryContent dropped: WireFormatException: inflated body over 1024 bytes"));
        Assert.Equal(0, rig.Root.Main.Count);
    }

    [Fact]
    public void Seeded_random_and_truncated_bodies_of_every_message_fail_only_as_unreadable_messages()
    {
        using var log = Logger.Capture();
        using var rig = new DataRig();
        // A fixed seed gives the same bodies on every run, so a failing payload can be found
        // again.
        var random = new Random(20261227);
        var samples = new List<byte[]>
        {
            AvatarRecord.Veteran(5, "Fuzz").Message(),
            Packed(DataHandler.ScStoryContent, m => m.Int(1).Text("t").Text("s").Text("c")),
            Body(DataHandler.ScOtherAvatarInfo, m => m.Int(880_301).Text("n").Int(2).Text("1,2")),
            Body(DataHandler.ScUpdateAchievementData, m => m.Ints([1, 2]).Ints([3]).Ints([]).Text("e")),
        };
        // Covers ids 0 to 22, the range just below the invalid 23. Each id gets 40 random bodies,
        // and every fourth one is also sent compressed, so 230 packed samples join the 920 raw
        // ones.
        for (var id = 0; id < 23; id++)
        {
            for (var n = 0; n < 40; n++)
            {
                var body = new byte[random.Next(0, 48)];
                random.NextBytes(body);
                samples.Add([0, (byte)id, .. body]);
                if (n % 4 == 0)
                {
                    // A valid zlib stream around random bytes: the reader, not the inflater, must refuse it.
                    using var packed = new MemoryStream();
                    using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                        z.Write(body);
                    samples.Add([0, (byte)id, .. packed.ToArray()]);
                }
            }
        }
        // ToList copies the four valid messages before the loop adds to samples; a lazy Take would
        // still be reading the list while it grows and throw InvalidOperationException.
        var whole = samples.Take(4).ToList();
        foreach (var sample in whole)
            for (var cut = 2; cut < sample.Length; cut += Math.Max(1, sample.Length / 60))
                samples.Add(sample[..cut]);

        foreach (var payload in samples)
            rig.Receive(payload);

        var drops = log.Entries.Where(e => e.Text.Contains(" dropped: ", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so this line makes sure that there were drops to
        // examine.
        Assert.NotEmpty(drops);
        // Any other exception type here would mean that a decoder ran into bad data without
        // checking it first.
        Assert.All(drops, e => Assert.Contains("WireFormatException", e.Text));
        // The first sample is the valid avatar message with id 5, and none of the broken ones
        // after it may replace or clear that avatar.
        Assert.Equal(5, rig.Player.Avatar?.ID);
    }
}
