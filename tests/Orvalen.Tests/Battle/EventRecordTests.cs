/*
 * Checks that event records hand back the values given to their constructors, including where the
 * arguments come in an unexpected order. Each row pairs a value read from a record with the
 * expected one.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

public class EventRecordTests
{
    /// <summary>
    /// Must stay above the prompt: static initialisers run in textual order, and the prompt would
    /// otherwise receive null.
    /// </summary>
    private static readonly int[] ids = [1201, 1202, 1203];

    private static readonly SelectCardEventArgs prompt = new(ids, 1, 1, 300, 4, 5, 6, 0, "");
    private static readonly PowerOnEventArgs power = new(1201, 2, 77);
    private static readonly OtherCardEventArgs other = new(2, 1201, 5);

    // Constructors whose argument order differs from the field order are where a mix-up would hide.
    public static TheoryData<string, object, object> Fields() => new()
    {
        { "boss flags absent", new TableCardSetEventArgs(ids, [0, 1, 2], null).BossFlags, new[] { 0, 0, 0 } },
        { "power id", power.ID, 1201 },
        { "power timing", power.Timing, 2 },
        { "power uid", power.UID, 77 },
        { "other seat", other.EntrantIdx, 2 },
        { "other card", other.ID, 1201 },
        { "other index", other.Index, 5 },
        { "prompt title", prompt.TitleKind, 4 },
        { "prompt caption", prompt.CaptionKind, 5 },
        { "prompt buttons", prompt.ButtonKind, 6 },
        { "prompt default", prompt.DefaultIndex, 0 },
        { "prompt text", prompt.ReplaceText, "" },
        { "card text form", new CardEventArgs(1201, 3).ToString(), "idx:3, id:1201" },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void RecordReportsWhatItWasBuiltWith(string field, object actual, object expected)
    {
        // The name only labels the row in the test output.
        _ = field;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void GivenBossFlagsAreTheVeryArray()
    {
        // Checked by reference: flags given are kept as they are, whereas null gives zeros, one
        // for each of the three cards.
        int[] flags = [0, 1, 0];
        Assert.Same(flags, new TableCardSetEventArgs(ids, [0, 1, 2], flags).BossFlags);
    }
}
