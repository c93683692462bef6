/*
 * Tests the sample data from both sides: the shipped fixture and duels must give SampleCheck
 * nothing to report, and copies with one planted fault must give the expected report. Fixture
 * faults are edits made in place to a LobbyFixture, duel faults are text replacements in the first
 * duel. The remaining tests cover how BattleScenarios names, reads and orders duel files, using
 * both the real folder and a temporary one. Expected problems are matched as parts of messages, so
 * rewording a message in the checker or the reader means changing the tables here.
 */
using Orvalen.StandIn.Battle;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Players;

namespace Orvalen.StandIn.Tests.Players;

/// <summary>The shipped fixture and every sample duel against the sample master data, and the check's own faults found.</summary>
public class SampleDataTests
{
    /// <summary>
    /// Shared by the tests of this class, so a check must not carry anything over from one call to
    /// the next.
    /// </summary>
    private static readonly SampleCheck check = new();

    [Fact]
    public void The_shipped_fixture_names_only_ids_of_the_sample_master_data()
    {
        Assert.Empty(check.Fixture(LobbyFixture.Default()));
    }

    [Fact]
    public void The_sample_player_has_what_a_returning_player_shows()
    {
        var p = LobbyFixture.Default().Player;
        // Compared as a sequence, so the order of the characters counts as well as their ids.
        Assert.Equal([3, 11, 15], p.Characters.Select(c => c.CharaId));
        Assert.Equal(2, p.Decks.Count(d => d.Verified && d.Kind == 0));
        // Exactly one unverified deck and exactly one of kind 1 are required, so adding another of
        // either to the fixture fails here.
        Assert.Single(p.Decks, d => !d.Verified);
        Assert.Single(p.Decks, d => d.Kind == 1);
        Assert.Contains(p.Cards, c => c.CardId == 306);
        // More than three means at least four copies, so the sample includes a card held in excess
        // of what a deck can use.
        Assert.True(p.Cards.Count(c => c.CardId == 301) > 3, "a card beyond its limit");
        // Both worn and unworn parts must be present, so that each state can be shown.
        Assert.True(p.Parts.Count(x => x.Worn) > 0 && p.Parts.Count(x => !x.Worn) > 0);
        Assert.NotEmpty(p.Notices);
        Assert.NotEmpty(p.Missions);
        Assert.NotEmpty(p.Items);
    }

    /// <summary>
    /// Each row holds a label, an edit and part of the expected message. The edits go by position,
    /// so reordering the fixture breaks them: Decks[0] is deck 71, Decks[1] is 72 and Shop[4] is
    /// item 5. Some faults lean on other data, as when setting position 6 of deck 71 to 305 gives
    /// two copies only because the deck already holds one, or when next id 9000 is too low because
    /// card copy 9001 exists.
    /// </summary>
    public static TheoryData<string, Action<LobbyFixture>, string> PlantedFixtureFaults => new()
    {
        { "an unknown card copy", f => f.Player.Cards[0] = f.Player.Cards[0] with { CardId = 999 }, "card copy 9001: card 999 is not in the master data" },
        { "a deck of 23", f => f.Player.Decks[1] = f.Player.Decks[1] with { Cards = f.Player.Decks[1].Cards[..23] }, "deck 72: 23 positions, not 24" },
        { "an unknown card in a deck", f => f.Player.Decks[2].Cards[0] = 101, "deck 73: card 101 is not in the master data" },
        { "segments out of order", f => f.Player.Decks[0] = f.Player.Decks[0] with { NextIdxTwo = 17 }, "deck 71: segment starts 17 and 16 are out of order" },
        { "a verified deck with a gap", f => f.Player.Decks[0].Cards[5] = 0, "deck 71: verified with an empty position" },
        { "a segment of two characters", f => (f.Player.Decks[0].Cards[0], f.Player.Decks[0].Cards[8]) = (1101, 301), "deck 71: segment 0-8 is not one character's" },
        { "two copies of a card limited to one", f => f.Player.Decks[0].Cards[6] = 305, "deck 71: 2 copies of card 305, the limit is 1" },
        { "a deck of copies not owned", f => f.Player.Cards.RemoveAll(c => c.CardId == 1105), "deck 71: 1 copies of card 1105, 0 owned" },
        { "an unknown character", f => f.Player.Characters[0] = f.Player.Characters[0] with { CharaId = 4 }, "player: character 4 is not in the master data" },
        { "an unknown part", f => f.Player.Parts.Add(new PlayerData.OwnedPart(7100, 99, false)), "part 7100: part 99 is not in the master data" },
        { "an unknown notice", f => f.Player.Notices[0] = f.Player.Notices[0] with { NoticeId = 9 }, "notice 5001: notice 9 is not in the master data" },
        { "an unknown reward card", f => f.Player.Notices[2].RewardCards[0] = 102, "notice 5003: reward card 102 is not in the master data" },
        { "an unknown mission", f => f.Player.Missions[0] = f.Player.Missions[0] with { AchievementId = 10 }, "mission 801: achievement 10 is not in the master data" },
        { "an unknown item", f => f.Player.Items[0] = f.Player.Items[0] with { ItemId = 5 }, "item 601: item 5 is not in the master data" },
        { "an id held twice", f => f.Player.Items[0] = f.Player.Items[0] with { InvId = 602 }, "player: an inventory or deck id is used twice" },
        { "a next id below the ids held", f => f.Player.NextId = 9000, "player: the next id 9000 is not above every id held" },
        { "an unknown starter deck card", f => f.Starter.Decks[1][3] = 11, "starter deck 1: card 11 is not in the master data" },
        { "an unknown outfit part", f => f.RegistrationOutfits[1][2] = "2,4,99", "registration outfit 5: part 99 is not in the master data" },
        { "a crafting rule of another colour", f => f.Crafting[0] = f.Crafting[0] with { Colour = 0 }, "crafting: card 301 is colour 4, not 0" },
        { "a composable gold card", f => f.Crafting[5] = f.Crafting[5] with { ComposeCost = 5 }, "crafting: card 306 cannot be composed" },
        { "a shop price not the catalogue's", f => f.Shop[0] = f.Shop[0] with { Price = 49 }, "shop: item 1 is part 2 for 50, not part 2 for 49" },
        { "a shop currency not the catalogue's", f => f.Shop[4] = f.Shop[4] with { Currency = 3 }, "shop: item 5 is paid in currency 0, not 3" },
        { "an unknown card pack", f => f.CardPacks[0] = f.CardPacks[0] with { ItemId = 401 }, "card pack 401 is not in the master data" },
    };

    [Theory]
    [MemberData(nameof(PlantedFixtureFaults))]
    public void A_planted_fault_in_the_fixture_is_found(string what, Action<LobbyFixture> plant, string problem)
    {
        // The edit changes this fixture in place, so Default must hand out lists and arrays that
        // no other call shares, or one planted fault would show up in other tests.
        var fixture = LobbyFixture.Default();
        plant(fixture);
        // One edit may cause several problems, so it is enough that one of them contains the
        // expected text. The failure message lists them all, which shows whether the check was
        // silent or worded differently.
        Assert.True(check.Fixture(fixture).Any(p => p.Contains(problem)), $"{what}: {string.Join(" / ", check.Fixture(fixture))}");
    }

    [Fact]
    public void Every_sample_duel_uses_the_sample_master_data_and_the_duels_have_their_own_rooms()
    {
        Assert.All(BattleScenarios.Duels, d => Assert.Empty(check.Duel(d)));
        // Equal counts before and after Distinct mean that no two duels share a room number.
        Assert.Equal(BattleScenarios.Duels.Count, BattleScenarios.Duels.Select(d => d.Room).Distinct().Count());
        // Duel rooms must also stay clear of the numbers Rooms already uses, so a new scenario
        // file needs a number found in neither set.
        Assert.DoesNotContain(BattleScenarios.Duels, d => BattleScenarios.Rooms().ContainsKey(d.Room));
        Assert.Equal(BattleScenarios.DefaultDuel, BattleScenarios.Duels[0].Name);
    }

    /// <summary>
    /// Each row holds a label, the text to find, its replacement and part of the expected message.
    /// The short result, for instance, cuts a record of 19 values to its first 10, too few for two
    /// seats, and the deck of 23 drops one of the two leading 301 cards. The last row puts a send
    /// before the wait, so a message follows the result record.
    /// </summary>
    public static TheoryData<string, string, string, string> PlantedDuelFaults => new()
    {
        { "an unknown stage", "[-1,-1] 1 6 1 3", "[-1,-1] 11 6 1 3", "stage 11 is not in the master data" },
        { "a stage for fewer seats", "room ScMatchOk 2 ", "room ScMatchOk 3 ", "3 seats on stage 1, which takes 2" },
        { "an unknown card in the hand", "[301,303,1101,1501,304]", "[301,303,1101,1501,31]", "room card 31 is not in the master data" },
        { "an unknown drawn card", "ScEntrantDrawCardEvent [1103]", "ScEntrantDrawCardEvent [13]", "drawn card 13 is not in the master data" },
        { "a deck of 23", "[301,301,302,302,", "[301,302,302,", "seat 0's deck has 23 cards, not 24" },
        { "an unseated opponent", "[1001,77]", "[1001,502]", "the opponent 77 has no seat" },
        { "a short result", "[0,0,10,120,3,11,15,40,30,20,1,2,60,15,11,3,10,10,10]", "[0,0,10,120,3,11,15,40,30,20]", "a result of 10 values for 2 seats" },
        { "an unknown character in the result", "1,2,60,15,11,3,", "1,2,60,15,11,4,", "result character 4 is not in the master data" },
        { "a power of an unknown card", "ScEntrantCardPowerOnEvent 0 301 2 5001", "ScEntrantCardPowerOnEvent 0 31 2 5001", "seat 0's power: card 31 is not in the master data" },
        { "a power of a seat the room lacks", "ScEntrantCardPowerOnEvent 1 1102 ", "ScEntrantCardPowerOnEvent 2 1102 ", "a power of seat 2, there are 2 seats" },
        { "a table power outside the timings", "ScTableCardPowerOnEvent 9002 1 ", "ScTableCardPowerOnEvent 9002 8 ", "the table's power of card 9002 has timing 8, not 1 to 7" },
        { "a result that is not last", "\nwait 1000", "\nsend ScGameStart\nwait 1000", "the last message sent is not the one result record" },
    };

    [Theory]
    [MemberData(nameof(PlantedDuelFaults))]
    public void A_planted_fault_in_a_duel_is_found(string what, string from, string to, string problem)
    {
        // The rows quote this duel's text literally, so editing the default scenario file may mean
        // updating them.
        var duel = BattleScenarios.Duels[0];
        // Replace changes nothing when the text is absent. This check makes an outdated row fail
        // for that reason, and not as a fault the checker missed.
        Assert.Contains(from, duel.Text);
        // Every occurrence is replaced, and the copy made by with leaves the shared duel unchanged
        // for the other tests.
        var planted = duel with { Text = duel.Text.Replace(from, to, StringComparison.Ordinal) };
        Assert.True(check.Duel(planted).Any(p => p.Contains(problem)), $"{what}: {string.Join(" / ", check.Duel(planted))}");
    }

    [Fact]
    public void The_sample_duels_are_the_scenario_files_beside_the_stand_in_and_every_one_reads()
    {
        // Files that do not read are reported here instead of appearing among the duels, so a
        // broken scenario in the folder fails this line.
        Assert.Empty(BattleScenarios.FileProblems);
        // Every file of the folder, the default first, then by name; each engineer's new scenario is one more file.
        var files = Directory.GetFiles(BattleScenarios.Folder, "*" + BattleScenarios.FileExtension)
            .Select(f => Path.GetFileNameWithoutExtension(f)).Where(n => n != BattleScenarios.DefaultDuel).Order(StringComparer.Ordinal);
        Assert.Equal([BattleScenarios.DefaultDuel, .. files], BattleScenarios.Duels.Select(d => d.Name));
        // The first argument is the superset: these eight names must be present, and others may
        // be.
        Assert.Subset(BattleScenarios.Duels.Select(d => d.Name).ToHashSet(), new HashSet<string> { "duel", "card-drop", "cards", "defeat", "dice-figures", "table", "result2", "result4" });
        var duel = BattleScenarios.Duel("duel")!;
        // These values come from the match line of the file: room, opponent id, opponent name and
        // the three stage numbers.
        Assert.Equal((4001, 77, "Rival", (1, 1, 0)), (duel.Room, duel.OpponentId, duel.OpponentName, duel.Stages));
        // The match line is turned into properties and left out of Text, which holds only the
        // steps.
        Assert.DoesNotContain("match ", duel.Text);
    }

    /// <summary>
    /// The accepted samples use lower-case letters, a digit and an inner hyphen. The refused ones
    /// show that an empty name, a path, a capital, an extension, a leading hyphen and a space each
    /// rule a name out.
    /// </summary>
    [Theory]
    [InlineData("duel", true)]
    [InlineData("four-seats2", true)]
    [InlineData("", false)]
    [InlineData("../duel", false)]
    [InlineData("/tmp/duel", false)]
    [InlineData("Duel", false)]
    [InlineData("duel.scenario", false)]
    [InlineData("-duel", false)]
    [InlineData("duel name", false)]
    public void A_duel_name_is_a_bare_lower_case_word(string name, bool accepted)
    {
        Assert.Equal(accepted, BattleScenarios.IsDuelName(name));
    }

    /// <summary>
    /// A match line that reads, with room 4009, opponent 77 and stages [1,1,0]; the tests below add
    /// steps to it or spoil a copy of it.
    /// </summary>
    private const string MatchLine = "match 4009 77 \"Rival\" 9 \"2,4\" [1,1,0]";

    [Theory]
    [InlineData(BattleScenarios.RoomLine, "the first step line must be a match line")]
    [InlineData("# only a comment", "the first step line must be a match line")]
    [InlineData("match 4009 77 \"Rival\" 9 \"2,4\"\n" + BattleScenarios.RoomLine, "line 1: a match line is")]
    [InlineData("match 4009 77 Rival 9 \"2,4\" [1,1,0]", "not an integer: Rival")]
    [InlineData("# heading\n" + MatchLine + "\n" + BattleScenarios.RoomLine + "\nwait 9000", "scenario bad line 4: a wait is 0 to 5000 ms")]
    [InlineData(MatchLine + "\nsend ScGameStart", "scenario bad has no room line")]
    public void A_duel_file_that_does_not_read_is_refused_naming_its_line(string text, string problem)
    {
        var e = Assert.Throws<FormatException>(() => BattleScenarios.Read("bad", text));
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Six files are written: two that read, three that are each refused for a different reason,
    /// and one with another extension.
    /// </summary>
    [Fact]
    public void A_folder_of_duel_files_puts_the_default_first_and_leaves_out_each_file_that_does_not_read()
    {
        var folder = Directory.CreateTempSubdirectory("standin-duels-");
        try
        {
            void Write(string file, string text) => File.WriteAllText(Path.Combine(folder.FullName, file), text);
            // The name after sorts before duel, so finding duel first in the result proves the
            // default is moved to the front.
            Write("after.scenario", MatchLine + "\n" + BattleScenarios.RoomLine);
            Write("duel.scenario", MatchLine + "\n" + BattleScenarios.RoomLine + "\nsend ScGameStart");
            Write("broken.scenario", MatchLine + "\n" + BattleScenarios.RoomLine + "\njump 3");
            Write("Upper Case.scenario", MatchLine + "\n" + BattleScenarios.RoomLine);
            // The padding alone is as long as the size limit, so the lines before it push the file
            // over. It is a comment line, which leaves the size as the only thing wrong.
            Write("huge.scenario", MatchLine + "\n" + BattleScenarios.RoomLine + "\n" + new string('#', BattleScenarios.MaxFileBytes));
            // A file with another extension is ignored without a report, which is why three
            // problems are expected below and not four.
            Write("notes.txt", "not a duel");

            var (duels, problems) = BattleScenarios.ReadFolder(folder.FullName);

            Assert.Equal(["duel", "after"], duels.Select(d => d.Name));
            // Only duel.scenario has this step, so finding it shows that the text came from that
            // file in this folder.
            Assert.Single(duels[0].Text.Split('\n'), l => l == "send ScGameStart");
            Assert.Equal(3, problems.Count);
            Assert.Contains(problems, p => p.StartsWith("broken.scenario: scenario broken line 3: unknown step jump", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("Upper Case.scenario: a duel's name", StringComparison.Ordinal));
            Assert.Contains(problems, p => p.StartsWith("huge.scenario: not a plain file", StringComparison.Ordinal));

            File.Delete(Path.Combine(folder.FullName, "duel.scenario"));
            // A missing default is reported as a problem and does not throw, so a caller has to
            // look at Problems to notice it.
            Assert.Contains("duel.scenario: the default duel is missing", BattleScenarios.ReadFolder(folder.FullName).Problems);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            folder.Delete(recursive: true);
        }
    }
}
