/*
 * Checks the tutorial's spoken lines and the deck-choice texts that
 * ConstPhrase.TutorialPhraseManager gives out. A test selects a timing with SetTiming and drains
 * it with GetNextTutorialPhrase until null, then compares speakers, sprite tags, counts or
 * language. The Timings table serves both as theory data and as the list of timings that may
 * speak, so a change to the script has to be matched there and in the fixed totals.
 */
using System.Text.RegularExpressions;
using Orvalen.Models;
using Orvalen.Shell;
using Timing = Orvalen.Shell.ConstPhrase.TutorialPhraseManager.Timing;

namespace Orvalen.Tests.Battle.Tutorial;

/// <summary>The tutorial's lines over the shipped phrase table, in a client context of this test's own.</summary>
public sealed partial class TutorialPhraseTests : IDisposable
{
    /// <summary>
    /// These three tags must match the text in the lines character for character, since they are
    /// searched for by ordinal comparison.
    /// </summary>
    private const string Point = "<sprite index=31>";
    private const string Purchase = "<sprite index=32>";
    private const string Attack = "<sprite index=33>";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the context is bound before the case runs
    /// and released by Dispose after it.
    /// </summary>
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    // Every timing that has lines, with its speakers in order and the sprite tags its lines carry.
    public static TheoryData<Timing, int[], string[]> Timings => new()
    {
        { Timing.Timing1_1, [0, 0, 0, 0, 1], [Point] },
        { Timing.Timing1_2, [0, 0], [Point] },
        { Timing.Timing1_2_, [0], [] },
        { Timing.Timing1_2__, [0, 0], [] },
        { Timing.Timing1_3, [0, 0, 0, 0, 0], [] },
        { Timing.Timing1_4, [0, 0, 0, 0, 0], [Purchase] },
        { Timing.Timing1_5, [0, 0, 0], [Attack] },
        { Timing.Timing1_6, [0, 0], [] },
        { Timing.Timing1_7, [0, 0], [] },
        { Timing.Timing1_8, [0, 0, 0], [] },
        { Timing.Timing1_9, [0, 0, 0], [Point] },
        { Timing.Timing2_1, [0], [] },
        { Timing.Timing2_2, [0, 0, 1], [] },
        { Timing.Timing2_3, [0, 0, 0, 0], [Purchase] },
        { Timing.Timing2_4, [0, 0], [] },
        { Timing.Timing2_5, [0, 0], [] },
        { Timing.Timing2_6, [0], [] },
        { Timing.Timing2_7, [0, 0], [] },
        { Timing.Timing2_7_, [0, 0, 0, 0], [Point] },
        { Timing.Timing3_1, [0], [Point] },
        { Timing.Timing3_2, [0, 0, 1], [Point] },
        { Timing.Timing3_2_, [1, 0], [] },
        { Timing.Timing3_3, [0, 0, 0, 0], [] },
        { Timing.Timing3_4, [0, 0], [] },
        { Timing.Timing3_5, [0], [Purchase, Attack] },
        { Timing.Timing3_6, [0], [] },
        { Timing.Timing3_7, [0, 0, 0], [Purchase] },
        { Timing.Timing3_8, [0, 0, 1], [Point] },
        { Timing.Timing3_9, [0, 0, 0, 0, 0], [Purchase] },
        { Timing.Timing3_10, [0, 0, 1], [Point] },
        { Timing.Timing4_1, [0, 0], [] },
        { Timing.Timing4_2, [0], [] },
        { Timing.Timing5_1, [0, 0, 0], [] },
        { Timing.Timing5_2, [0, 0], [] },
        { Timing.Timing5_3, [0, 0, 0], [Attack] },
        { Timing.Timing5_4, [0], [] },
        { Timing.Timing5_5, [0, 0], [] },
        { Timing.Timing5_6, [0, 0], [Point] },
        { Timing.Timing5_6_, [0, 0], [] },
        { Timing.Timing5_6__, [0, 0, 1], [] },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Each_timing_says_its_lines_by_their_speakers_then_none_for_ever(Timing timing, int[] speakers, string[] tags)
    {
        var manager = new ConstPhrase.TutorialPhraseManager();
        manager.SetTiming(timing);
        // Drain has already met the first null, so the five calls further down check that the
        // manager stays at the end and does not wrap round.
        var lines = Drain(manager);
        Assert.Equal(speakers, lines.Select(l => l.Idx));
        // Only presence counts: a tag used in several lines is found once. Both sides are sorted
        // below, so the order of tags in a row does not matter.
        var found = new[] { Point, Purchase, Attack }.Where(tag => lines.Any(l => l.Msg.Contains(tag, StringComparison.Ordinal)));
        Assert.Equal(tags.Order(), found.Order());
        for (var i = 0; i < 5; i++) Assert.Null(manager.GetNextTutorialPhrase());
        // Selecting it again starts over.
        manager.SetTiming(timing);
        Assert.Equal(lines[0].Msg, manager.GetNextTutorialPhrase()!.Msg);
    }

    [Fact]
    public void The_script_has_101_lines_over_40_timings_and_the_others_say_nothing()
    {
        var manager = new ConstPhrase.TutorialPhraseManager();
        // The enum's values include Count itself, so it is selected as well and must yield no
        // lines.
        var spoken = Enum.GetValues<Timing>().ToDictionary(t => t, t =>
        {
            manager.SetTiming(t);
            return Drain(manager).Count;
        });
        Assert.Equal(101, spoken.Values.Sum());
        var withLines = Timings.Select(row => (Timing)row[0]).ToHashSet();
        Assert.Equal(40, withLines.Count);
        // Works both ways: a listed timing without lines fails, and so does an unlisted one that
        // speaks.
        Assert.All(spoken, s => Assert.Equal(withLines.Contains(s.Key), s.Value > 0));
        // Pins the numbers behind the names, so adding or moving a timing in the middle of the
        // enum shows up here.
        Assert.Equal(57, (int)Timing.Count);
        Assert.Equal(26, (int)Timing.Timing3_2_);
        Assert.Equal(52, (int)Timing.Timing5_6__);
    }

    [Fact]
    public void In_Japanese_the_lines_are_their_keys_and_the_first_names_the_game()
    {
        // The language is set before anything is read: the deck texts are static members, yet they
        // give Japanese here and translated text in the Chinese test.
        Localization.CurrentLanguage = Localization.Japanese;
        var manager = new ConstPhrase.TutorialPhraseManager();
        manager.SetTiming(Timing.Timing1_1);
        Assert.Contains("オルヴァレン：ヴァントレル", manager.GetNextTutorialPhrase()!.Msg, StringComparison.Ordinal);
        Assert.Equal(["攻撃タイプ", "購買タイプ", "バランスタイプ"], ConstPhrase.TutorialPhraseManager.DeckSelectTitle);
        Assert.Equal("攻撃と購買のバランスがとれたデッキです。こちらを初期デッキとして選択しますか？", ConstPhrase.TutorialPhraseManager.DeckSelectInfo[2]);
    }

    [Fact]
    public void In_Traditional_Chinese_every_line_and_deck_text_is_translated_with_its_sprite_tags()
    {
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        var manager = new ConstPhrase.TutorialPhraseManager();
        var script = ConstPhrase.TutorialPhraseManager.Script;
        // No two lines share a key, so each of the 101 has an entry of its own to translate.
        Assert.Equal(101, script.Select(l => l.Key).Distinct().Count());
        var said = new List<string>();
        // Timings are taken in the order they first appear, which lets said[i] pair with script[i]
        // as long as the lines of one timing stand together in the script.
        foreach (var timing in script.Select(l => l.Timing).Distinct())
        {
            manager.SetTiming(timing);
            said.AddRange(Drain(manager).Select(l => l.Msg));
        }
        // Checked before the loop because the loop indexes both lists with the same number.
        Assert.Equal(script.Count, said.Count);
        for (var i = 0; i < said.Count; i++)
        {
            Assert.False(Kana().IsMatch(said[i]), "untranslated: " + script[i].Key);
            // Stricter than the theory above: the full tags are compared in order and number, so a
            // dropped, repeated or swapped sprite fails.
            Assert.Equal(Tags().Matches(script[i].Key).Select(m => m.Value), Tags().Matches(said[i]).Select(m => m.Value));
        }
        var deckTexts = ConstPhrase.TutorialPhraseManager.DeckSelectTitle.Concat(ConstPhrase.TutorialPhraseManager.DeckSelectInfo).ToArray();
        // Three titles and three descriptions; the count keeps the check below from passing on an
        // empty list.
        Assert.Equal(6, deckTexts.Length);
        Assert.All(deckTexts, t => Assert.False(Kana().IsMatch(t), "untranslated: " + t));
    }

    /// <summary>
    /// Reads from the manager's current position, so SetTiming has to come first, and leaves it at
    /// the end. It returns only because the manager gives null after the last line.
    /// </summary>
    private static List<ConstPhrase.TutorialPhraseManager.TutorialPhrase> Drain(ConstPhrase.TutorialPhraseManager manager)
    {
        var lines = new List<ConstPhrase.TutorialPhraseManager.TutorialPhrase>();
        while (manager.GetNextTutorialPhrase() is { } line) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Kana gives away Japanese text, while characters shared with Chinese do not match: 攻撃タイプ is
    /// caught by its タイプ. The long-vowel mark and the middle dot belong to the Katakana block and
    /// match too.
    /// </summary>
    [GeneratedRegex(@"[\p{IsHiragana}\p{IsKatakana}]")]
    private static partial Regex Kana();

    /// <summary>
    /// Takes any sprite number, not just the three named above.
    /// </summary>
    [GeneratedRegex(@"<sprite index=\d+>")]
    private static partial Regex Tags();
}
