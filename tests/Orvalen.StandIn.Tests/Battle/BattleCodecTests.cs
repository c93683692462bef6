/*
 * Pins the battle protocol's wire form in both directions by comparing script lines with
 * hexadecimal payloads. Server messages go from a line or a list of values through BattleEncoder
 * to bytes, and client commands go from bytes through BattleDecoder to a line. Each direction has
 * a table of good cases and one of refused cases, and BattleScriptLine's parser has refusals of
 * its own.
 */
using Orvalen.StandIn.Battle;

namespace Orvalen.StandIn.Tests.Battle;

public class BattleCodecTests
{
    /// <summary>
    /// Spaces are dropped, so payloads can be grouped by field for reading.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Fact]
    public void Vocabulary_is_complete_and_dense()
    {
        Assert.Equal(117, BattleLayouts.ServerMessages.Count);
        Assert.Equal(22, BattleLayouts.ClientCommands.Count);
        foreach (var list in new[] { BattleLayouts.ServerMessages, BattleLayouts.ClientCommands })
        {
            Assert.Equal(list.Count, list.Select(m => m.Name).Distinct().Count());
            // The id must equal the position in the list, which lets a received id be used
            // directly as an index into ServerMessages.
            Assert.All(list, (m, i) => Assert.Equal(i, m.Id));
        }
        Assert.Equal(23, BattleLayouts.Server("ScMatchOk").Fields.Count);
        Assert.Equal(BattleLayouts.Server("ScMatchOk").Fields, BattleLayouts.Server("ScRentoryOk").Fields);
        Assert.DoesNotContain(BattleLayouts.ClientCommands, c => c.Fields.Contains(BattleField.IntList));
    }

    /// <summary>
    /// A payload starts with a two-byte id, high byte first. Lists and texts carry a four-byte
    /// count, which for texts counts UTF-8 bytes: é and a quotation mark are C3 A9 22, so the count
    /// is 3.
    /// </summary>
    public static TheoryData<string, string> ServerPayloads => new()
    {
        // seat 1, hand [10, 11], nothing dropped, got [12]: the 25-byte body
        { "ScEntrantClearHandEvent 1 [10,11] [] [12]",
          "0063 01 00000002 0000000A 0000000B 00000000 00000001 0000000C" },
        // two dice, counts 1 and 1: 4 + 8 + 2 = 14 bytes, nothing after the counts
        { "ScEntrantStartSelectDiceEvent [3,5] 1 1", "0058 00000002 00000003 00000005 01 01" },
        // card id in body bytes 3..6, card index in byte 7
        { "ScEntrantVanishCardEvent 2 11 4 1201 7", "0037 02 0B 04 000004B1 07" },
        { "ScEntrantStartSelectPowerTextEvent 1 2 -1 0 255 3 \"\"",
          "0072 00000001 00000002 FFFFFFFF 00 FF 03 00000000" },
        { "ScEntrantUpdateHitPointEvent 0 250", "0049 00 FA" },
        { "ScGameDetermineEntrantStep \"é\\\"\"", "003B 00000003 C3A922" },
        { "ScKeepAlive", "0004" },
    };

    [Theory]
    [MemberData(nameof(ServerPayloads))]
    public void Encodes_server_messages_in_wire_order(string line, string payload)
    {
        Assert.Equal(Hex(payload), BattleEncoder.EncodeLine(line));
        var (name, values) = BattleScriptLine.Parse(line);
        // Formatting the parsed values must give the same line back, including the escaped
        // quotation mark and the empty lists.
        Assert.Equal(line, BattleScriptLine.Format(name, values));
    }

    [Fact]
    public void The_two_encoder_forms_agree()
    {
        Assert.Equal(
            BattleEncoder.EncodeLine("ScUpdateAchievementData [1] [2,3] [] \"2025-01-01 UTC\""),
            BattleEncoder.Encode("ScUpdateAchievementData", new[] { 1 }, new[] { 2, 3 }, Array.Empty<int>(), "2025-01-01 UTC"));
    }

    /// <summary>
    /// The rows cover numbers outside one byte, too few and too many values, a wrong type and an
    /// unknown name.
    /// </summary>
    public static TheoryData<string, object[]> BadServerValues => new()
    {
        { "ScEntrantDeadEvent", [256] },
        { "ScEntrantDeadEvent", [-1] },
        { "ScEntrantDeadEvent", [] },
        { "ScEntrantDeadEvent", [1, 2] },
        { "ScGameFinish", [1] },
        { "ScGameDetermineEntrantStep", [3] },
        { "ScUpdateGem", ["3"] },
        { "ScNoSuchMessage", [] },
    };

    [Theory]
    [MemberData(nameof(BadServerValues))]
    public void Refuses_values_that_do_not_fit(string name, object[] values) =>
        Assert.ThrowsAny<ArgumentException>(() => BattleEncoder.Encode(name, values));

    [Theory]
    [InlineData("ScGameFinish [1,x]")]
    [InlineData("ScGameFinish [1,2")]
    [InlineData("ScGameDetermineEntrantStep \"open")]
    [InlineData("ScUpdateGem twelve")]
    [InlineData("   ")]
    public void Refuses_malformed_script_lines(string line) =>
        Assert.Throws<FormatException>(() => BattleScriptLine.Parse(line));

    /// <summary>
    /// Integers are signed and single bytes are not, so FFFFFFFF reads as -1 and FF as 255. Texts
    /// here have a two-byte count, unlike the four-byte count in server messages.
    /// </summary>
    public static TheoryData<string, string> ClientPayloads => new()
    {
        { "00 04 00 00 01 02", "CsBattleStart 258" },
        { "00 0D 05 02", "CsEntrantSelectTmpDice 5 2" },
        { "00 06 00 00 04 B1 03 01 02", "CsEntrantDropCardAction 1201 3 1 2" },
        { "00 00 00 00 00 07", "CsNegotiation 7" },
        { "00 02", "CsLogout" },
        { "00 14", "CsSetReady" },
        { "00 01 0000 0003 C3A922", "CsLogin \"\" \"é\\\"\"" },
        { "00 0A FFFFFFFF FF", "CsEntrantSelectTmpCard -1 255" },
        { "00 15 00 00 00 01", "CsReentry 1" },
    };

    [Theory]
    [MemberData(nameof(ClientPayloads))]
    public void Decodes_client_commands(string payload, string line) =>
        Assert.Equal(line, BattleDecoder.Decode(Hex(payload)).ToString());

    /// <summary>
    /// The reasons number fields from zero: the drop command lacking its fourth value ends before
    /// field 3. Id 0x16 is 22, the first one past the 22 known commands. A text count is signed, so
    /// FFFF is refused as -1.
    /// </summary>
    [Theory]
    [InlineData("00", "no command id")]
    [InlineData("00 16", "unknown")]
    [InlineData("00 06 00 00 04 B1 03 01", "ends before field 3")]
    [InlineData("00 06 00 00 04 B1 03 01 02 00", "after the last field")]
    [InlineData("00 01 FFFF", "text count -1")]
    [InlineData("00 01 0004 4142", "text count 4")]
    [InlineData("00 01 0001 FF 0000", "not UTF-8")]
    public void Refuses_malformed_client_commands(string payload, string reason)
    {
        Assert.False(BattleDecoder.TryDecode(Hex(payload), out _, out string error));
        Assert.Contains(reason, error);
        // Both entry points are checked on the same bytes: TryDecode reports the reason, while
        // Decode throws.
        Assert.Throws<InvalidDataException>(() => BattleDecoder.Decode(Hex(payload)));
    }
}
