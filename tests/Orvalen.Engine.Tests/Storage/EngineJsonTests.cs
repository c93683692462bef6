/*
 * Checks the JSON settings the engine shares: exact member names, public fields included, full
 * 64-bit range, and options that are locked against changes.
 */
namespace Orvalen.Engine.Tests.Storage;

public class EngineJsonTests
{
    public sealed class Words
    {
        public List<ulong> target = [];
    }

    public sealed class Row
    {
        public int charactor_id;
        public string Name { get; set; } = "";
        public long big;
        /// <summary>
        /// The JSON never names this field, so 42 shows that a missing member keeps its initial
        /// value.
        /// </summary>
        public int untouched = 42;
    }

    /// <summary>
    /// The second row holds 2^63, one above long.MaxValue, and the third holds ulong.MaxValue. A
    /// detour through a signed or floating-point number would change them.
    /// </summary>
    [Theory]
    [InlineData(new ulong[] { 5 }, "{\"target\":[5]}")]
    [InlineData(new ulong[] { 0, 9223372036854775808 }, "{\"target\":[0,9223372036854775808]}")]
    [InlineData(new ulong[] { 18446744073709551615 }, "{\"target\":[18446744073709551615]}")]
    [InlineData(new ulong[] { 0 }, "{\"target\":[0]}")]
    public void Unsigned_words_round_trip_exactly(ulong[] words, string json)
    {
        Assert.Equal(json, EngineJson.Serialize(new Words { target = [.. words] }));
        Assert.Equal(words, EngineJson.Deserialize<Words>(json)!.target);
    }

    [Fact]
    public void Names_are_exact_fields_count_and_unknown_or_missing_members_are_harmless()
    {
        var row = EngineJson.Deserialize<Row>("{\"charactor_id\":3,\"Name\":\"a\",\"big\":-9223372036854775808,\"extra\":[1,{\"x\":2}]}")!;
        Assert.Equal(3, row.charactor_id);
        Assert.Equal("a", row.Name);
        Assert.Equal(long.MinValue, row.big);
        Assert.Equal(42, row.untouched);

        // Names that differ only in case count as unknown, so both members keep their initial
        // values.
        var wrongCase = EngineJson.Deserialize<Row>("{\"Charactor_Id\":3,\"name\":\"a\"}")!;
        Assert.Equal(0, wrongCase.charactor_id);
        Assert.Equal("", wrongCase.Name);
    }

    [Fact]
    public void The_shared_options_cannot_be_changed()
    {
        Assert.True(EngineJson.Options.IsReadOnly);
        Assert.ThrowsAny<InvalidOperationException>(() => EngineJson.Options.IncludeFields = false);
    }
}
