using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Battle;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

public sealed class BattleCommandBuildingTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly List<string> commandLog = [];
    private readonly BattleCommand codec;

    public BattleCommandBuildingTests()
    {
        codec = new BattleServer().Codec;
        codec.CommandLog = commandLog.Add;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Finds the builder by the line's first word and passes it the parsed values, so a new row
    /// needs no code here. Reflection wraps what a builder throws in TargetInvocationException; the
    /// inner exception is rethrown because Assert.Throws matches the exact type.
    /// </summary>
    private byte[] Build(string line)
    {
        var (name, values) = BattleScriptLine.Parse(line);
        var builder = typeof(BattleCommand).GetMethod(name) ?? throw new ArgumentException($"no builder {name}");
        try
        {
            return (byte[])builder.Invoke(codec, values)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>
    /// The hex starts with the two-byte command id; ints follow as four big-endian bytes, so 258 is
    /// 00 00 01 02 and -1 is FFFFFFFF. A text has a two-byte count of its UTF-8 bytes, so "é" is
    /// 0002 C3A9. Spaces only group the digits.
    /// </summary>
    public static TheoryData<string, string> Payloads => new()
    {
        { "CsNegotiation 7", "00 00 00 00 00 07" },
        { "CsLogin \"ABCDEFGH\" \"é\"", "00 01 0008 4142434445464748 0002 C3A9" },
        { "CsLogout", "00 02" },
        { "CsKeepAlive", "00 03" },
        { "CsBattleStart 258", "00 04 00 00 01 02" },
        { "CsBattleOk", "00 05" },
        { "CsEntrantDropCardAction 1201 3 1 2", "00 06 00 00 04 B1 03 01 02" },
        { "CsEntrantGetSupplyAction -1 0", "00 07 FFFFFFFF 00" },
        { "CsEntrantGetTableAction 5 255", "00 08 00000005 FF" },
        { "CsEntrantBattleTableAction 6 1", "00 09 00000006 01" },
        { "CsEntrantSelectTmpCard 1201 4", "00 0A 000004B1 04" },
        { "CsEntrantClearTmpCard 1201 4", "00 0B 000004B1 04" },
        { "CsEntrantFinishTmpSelectCard", "00 0C" },
        { "CsEntrantSelectTmpDice 5 2", "00 0D 05 02" },
        { "CsEntrantClearTmpDice 0 255", "00 0E 00 FF" },
        { "CsEntrantFinishTmpSelectDice", "00 0F" },
        { "CsEntrantSelectTmpChoice 2", "00 10 02" },
        { "CsEntrantClearTmpChoice 2", "00 11 02" },
        { "CsEntrantFinishTmpSelectChoice", "00 12" },
        { "CsEntrantOnCancelAction", "00 13" },
        { "CsSetReady", "00 14" },
        { "CsReentry 1", "00 15 00000001" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Builds_each_command_and_logs_its_name(string line, string payload)
    {
        var built = Build(line);

        Assert.Equal(Convert.FromHexString(payload.Replace(" ", "")), built);
        Assert.Equal(line, BattleDecoder.Decode(built).ToString());
        Assert.Equal(["Battle:" + line.Split(' ')[0]], commandLog);
    }

    /// <summary>Every byte field of every command given 256 and -1, the other fields valid.</summary>
    public static IEnumerable<object[]> OutOfRangeBytes() =>
        from layout in BattleLayouts.ClientCommands
        from i in Enumerable.Range(0, layout.Fields.Count)
        where layout.Fields[i] == BattleField.Byte
        from bad in new[] { 256, -1, 300 }
        select new object[] { BattleScriptLine.Format(layout.Name, layout.Fields.Select((_, k) => (object)(k == i ? bad : 1)).ToArray()) };

    [Theory]
    [MemberData(nameof(OutOfRangeBytes))]
    public void A_byte_argument_outside_0_to_255_builds_nothing(string line)
    {
        using var log = Logger.Capture();

        Assert.Throws<WireFormatException>(() => Build(line));
        Assert.Empty(commandLog);
        Assert.True(log.Contains($"Battle:{line.Split(' ')[0]} refused"));
    }

    [Fact]
    public void A_text_over_the_signed_16_bit_count_builds_nothing()
    {
        string longest = new('a', short.MaxValue);
        // Bytes 0 and 1 hold the id, so 2..4 is the count of the first text: 32767, the largest
        // that fits.
        Assert.Equal([0x7F, 0xFF], codec.CsLogin(longest, "")[2..4]);

        // The login that succeeded was logged; clearing it lets the last assertion see only the
        // refused ones.
        commandLog.Clear();
        Assert.Throws<WireFormatException>(() => codec.CsLogin("ok", longest + "a"));
        // The limit counts bytes, not characters: 16,384 times "é" is 32,768 bytes in UTF-8, one
        // too many.
        Assert.Throws<WireFormatException>(() => codec.CsLogin(new string('é', 16_384), "ok"));
        Assert.Empty(commandLog);
    }
}
