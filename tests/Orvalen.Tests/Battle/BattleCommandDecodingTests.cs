using Orvalen.Engine;
using Orvalen.Models;
using System.Buffers.Binary;
using Orvalen.StandIn.Battle;

namespace Orvalen.Tests.Battle;

public sealed class BattleCommandDecodingTests : IDisposable
{
    /// <summary>
    /// Names that must not turn up among the server message layouts; the test over the whole table
    /// checks each layout against them.
    /// </summary>
    private static readonly string[] withoutMessage =
        ["ScEntrantChargeBackEvent", "ScEntrantSelectSupplyAction", "ScEntrantSelectTableAction", "ScEntrantGetCardEvent"];

    private readonly BattleCodecFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Puts the id in front as two big-endian bytes, so id 114 with body "03" becomes 00 72 03.
    /// </summary>
    private static byte[] Payload(int id, string body) =>
        [(byte)(id >> 8), (byte)id, .. Convert.FromHexString(body.Replace(" ", ""))];

    /// <summary>
    /// Ints and counts take four big-endian bytes here, for texts too, and byte fields take one. In
    /// the row for id 99, 01 is the byte, 00000002 announces 10 and 11, 00000000 is the empty list,
    /// and 00000001 announces 12.
    /// </summary>
    public static TheoryData<int, string, string> Bodies => new()
    {
        // an empty list hands on an empty array and the next field starts right after its count
        { 8, "00000000 00000001 00000009", "ScGameDrawPhase [] [9]" },
        { 59, "00000000", "ScGameDetermineEntrantStep \"\"" },
        { 9, "C8", "ScGameTurnStart 200" },
        { 69, "FFFFFFFF", "ScUpdateGem -1" },
        { 73, "02 FA", "ScEntrantUpdateHitPointEvent 2 250" },
        { 99, "01 00000002 0000000A 0000000B 00000000 00000001 0000000C", "ScEntrantClearHandEvent 1 [10,11] [] [12]" },
        { 88, "00000002 00000003 00000005 01 01", "ScEntrantStartSelectDiceEvent [3,5] 1 1" },
        { 114, "00000001 00000002 00000003 01 00 02 00000000", "ScEntrantStartSelectPowerTextEvent 1 2 3 1 0 2 \"\"" },
        { 18, "00000001 00000011 00000001 00000002 00000000", "ScTableDrawCardsEvent [17] [2] []" },
        { 55, "01 02 03 000004B1 07", "ScEntrantVanishCardEvent 1 2 3 1201 7" },
        // bytes after the last field are not read and the message is still delivered
        { 48, "03 FF FF", "ScEntrantDeadEvent 3" },
        { 0, "00000002 C3A9 00000002 6F6B", "ScNegoCert \"é\" \"ok\"" },
        { 7, "00000013" + string.Concat(Enumerable.Range(0, 19).Select(i => i.ToString("X8"))),
          "ScGameFinish [" + string.Join(",", Enumerable.Range(0, 19)) + "]" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Decodes_bodies_into_one_call_in_wire_order(int id, string body, string call)
    {
        fixture.Receive(Payload(id, body));
        Assert.Equal([call], fixture.BattleCalls);
        // The fixture's player is in the Login state, which routes to the battle branch, so the
        // tutorial branch must stay silent.
        Assert.Empty(fixture.Tutorial.Calls);
    }

    public static IEnumerable<object[]> AllMessages() =>
        from m in BattleLayouts.ServerMessages from v in Enumerable.Range(0, BattleSamples.Variants) select new object[] { m.Id, v };

    [Theory]
    [MemberData(nameof(AllMessages))]
    public void Every_message_reaches_its_namesake_with_the_values_sent(int id, int variant)
    {
        // The table is indexed by message id, so a layout's position must equal its id.
        var layout = BattleLayouts.ServerMessages[id];
        var values = BattleSamples.Values(layout, variant);

        fixture.Receive(BattleEncoder.Encode(layout, values));

        Assert.Equal([BattleScriptLine.Format(layout.Name, values)], fixture.BattleCalls);
        Assert.DoesNotContain(layout.Name, withoutMessage);
        // The keep-alive is delivered like the others but leaves no line in the command log.
        Assert.Equal(layout.Name == "ScKeepAlive" ? [] : ["Battle:" + layout.Name], fixture.CommandLog);
    }

    [Fact]
    public void An_id_past_the_table_reaches_no_handler_and_the_next_message_still_arrives()
    {
        // With 117 entries the valid ids run from 0 to 116, so 117 is the first one past the end.
        // Both payloads go in with one Receive, which shows that the bad id does not end the
        // batch.
        Assert.Equal(117, fixture.Codec.ReceiveCommandCount);
        fixture.Receive(Payload(117, "00"), BattleEncoder.Encode("ScGameStart"));
        Assert.Equal(["ScGameStart"], fixture.BattleCalls);
        Assert.Equal(["Command:Invalid cmd No117", "Battle:ScGameStart"], fixture.CommandLog);
    }

    /// <summary>Each message cut at every field boundary and one byte short, and each count claiming too much.</summary>
    public static IEnumerable<object[]> Malformed()
    {
        foreach (var layout in BattleLayouts.ServerMessages)
        {
            var values = BattleSamples.Values(layout, 2);
            var payload = BattleEncoder.Encode(layout, values);
            // Offsets within the body, without the two id bytes: entry i is where field i starts
            // and the last entry is the body's length.
            var bounds = BattleSamples.Boundaries(layout, values);
            // The full length is left out because it would be no cut. The filter removes the -1
            // that an empty body would give, and Distinct merges equal cuts: a body of a single
            // byte field has bounds 0 and 1, and both ways of cutting it give 0.
            var cuts = bounds[..^1].Append(bounds[^1] - 1).Where(c => c >= 0 && c < bounds[^1]).Distinct();
            foreach (int cut in cuts)
                yield return [layout.Id, $"cut at {cut}", payload[..(2 + cut)]];
            for (int i = 0; i < layout.Fields.Count; i++)
            {
                if (layout.Fields[i] is not (BattleField.IntList or BattleField.Text))
                    continue;
                int at = 2 + bounds[i];
                // What remains after this field's four-byte count, later fields included.
                long left = payload.Length - at - 4;
                // The smallest count that the remaining bytes cannot satisfy. With 12 bytes left,
                // a list claims 4 ints, which need 16 bytes, and a text claims 13 bytes.
                long oneTooMany = layout.Fields[i] == BattleField.IntList ? left / 4 + 1 : left + 1;
                // The first value is -1 when read as signed and over four billion when unsigned,
                // so either reading must be refused.
                foreach (long count in new[] { 0xFFFFFFFFL, oneTooMany })
                {
                    // Each case damages its own copy; the encoded payload is reused for the other
                    // fields and counts.
                    var bad = (byte[])payload.Clone();
                    BinaryPrimitives.WriteUInt32BigEndian(bad.AsSpan(at), (uint)count);
                    yield return [layout.Id, $"field {i} count {count}", bad];
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_body_is_dropped_and_logged_and_the_next_message_arrives(int id, string how, byte[] payload)
    {
        string name = BattleLayouts.ServerMessages[id].Name;
        using var log = Logger.Capture();
        // The counter covers this thread only, which works because Receive handles the messages on
        // the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();

        fixture.Receive(payload, BattleEncoder.Encode("ScEntrantDeadEvent", 3));

        // A decoder that sized its array from a huge claimed count before checking it against the
        // body would break this bound.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 256 * 1024, how);
        Assert.Equal(["ScEntrantDeadEvent 3"], fixture.BattleCalls);
        Assert.True(log.Contains("Battle:" + name + " dropped"), how);
    }

    [Fact]
    public void Random_bodies_never_throw_out_of_the_read_path()
    {
        // The fixed seed replays the same sequence, so a failing payload comes up again on the
        // next run.
        var random = new Random(20_000);
        var valid = BattleLayouts.ServerMessages.Select(m => BattleEncoder.Encode(m, BattleSamples.Values(m, 2))).ToArray();
        for (int n = 0; n < 20_000; n++)
        {
            byte[] payload;
            if (n % 2 == 0)
            {
                payload = new byte[2 + random.Next(0, 48)];
                random.NextBytes(payload);
                // The upper bound is exclusive, so ids run from 0 to 117 and include the one just
                // past the table.
                BinaryPrimitives.WriteUInt16BigEndian(payload, (ushort)random.Next(0, 118));
            }
            else
            {
                // a valid message with a few bytes flipped or cut, so counts land near their limits
                payload = (byte[])valid[random.Next(valid.Length)].Clone();
                // Index 2 is the lowest changed, so the id stays valid. The length check skips
                // messages that consist of the id alone, where there is no body byte to change.
                for (int k = random.Next(1, 4); k > 0 && payload.Length > 2; k--)
                    payload[random.Next(2, payload.Length)] = (byte)random.Next(256);
                payload = payload[..random.Next(2, payload.Length + 1)];
            }
            fixture.Receive(payload);
        }
        fixture.Receive(BattleEncoder.Encode("ScGameStart"));
        // Random payloads may decode into calls of their own, so only the last call is checked:
        // the codec must still deliver after all of them.
        Assert.Equal("ScGameStart", fixture.Battle.Calls[^1].Name);
    }

    [Theory]
    [InlineData(PlayerState.Login, PlayerState.Tutorial)]
    [InlineData(PlayerState.Tutorial, PlayerState.Battle)]
    public void Each_message_goes_to_the_server_of_the_state_at_its_arrival(PlayerState before, PlayerState after)
    {
        var first = BattleEncoder.Encode("ScEntrantDeadEvent", 1);
        var second = BattleEncoder.Encode("ScEntrantDeadEvent", 2);
        fixture.Player.SetState(before);
        // The first message's handler changes the player's state while the batch is still being
        // read. The second must then reach the other server, which fails if the route is chosen
        // once per batch.
        var (flipper, flips) = RecordingBattleServer.Create(() => fixture.Player.SetState(after));
        var (other, others) = RecordingBattleServer.Create();
        // Override takes the battle server first and the tutorial server second, so the flipper
        // goes into the slot that the starting state selects. Login selects the battle slot.
        using var routes = before == PlayerState.Tutorial
            ? Orvalen.Battle.BattleServerSwitcher.Override(other, flipper)
            : Orvalen.Battle.BattleServerSwitcher.Override(flipper, other);

        fixture.Receive(first, second);

        Assert.Equal(["ScEntrantDeadEvent 1"], RecordingBattleServer.Lines(flips));
        Assert.Equal(["ScEntrantDeadEvent 2"], RecordingBattleServer.Lines(others));
    }
}
