/*
 * Checks how a client data session turns a binary avatar record into the player's avatar, decks,
 * notices, items and achievements. AvatarRecord supplies the fields as an ordered list of named
 * writers, With swaps or removes some of them, and DataRig.Receive hands the finished payload
 * straight to the codec, so no connection is opened. The results are then read from the rig's
 * Player. Both sides of the contract are covered: a good record replaces what an earlier one
 * installed, and a bad one leaves the earlier state alone.
 */
using System.IO.Compression;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.StandIn.Data;
using Orvalen.StandIn.Net;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Network;

public sealed class DataRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a fresh context, bound
    /// before its rig is made and released by Dispose.
    /// </summary>
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the message from a copy of the record's fields. A replaced field keeps its index,
    /// because the reader depends on field order; a null writer removes the field, so what follows
    /// it moves up.
    /// </summary>
    private static byte[] With(AvatarRecord record, params (string Field, Action<ServerMessage>? Write)[] changes)
    {
        var fields = record.Fields().ToList();
        foreach (var (field, write) in changes)
        {
            var at = fields.FindIndex(f => f.Name == field);
            // FindIndex gives -1 for an unknown name, and the assertion then fails with that name
            // instead of an index error.
            Assert.True(at >= 0, field);
            if (write is null)
                fields.RemoveAt(at);
            else
                fields[at] = (field, write);
        }
        return AvatarRecord.Message(fields);
    }

    [Fact]
    public void The_veteran_round_trips_into_the_avatar_and_the_account_lists()
    {
        using var rig = new DataRig();
        rig.Receive(AvatarRecord.Veteran(42, "Veteran").Message());

        var avatar = rig.Player.Avatar!;
        Assert.Equal(PlayerState.AvatarReady, rig.Player.GetState());
        Assert.Equal((42, "Veteran", 1250, 40, 7300, 27, true), (avatar.ID, avatar.Name, avatar.Gems, avatar.RGems, avatar.Exp, avatar.Level, avatar.HasInvited));
        Assert.Equal((11, 22, 33, 44, 55), (avatar.ChaosiumWhite, avatar.ChaosiumGreen, avatar.ChaosiumBlue, avatar.ChaosiumRed, avatar.ChaosiumYellow));
        Assert.Equal(4, avatar.DeckInvMax);
        Assert.Equal([2, 1], avatar.GetEquipedParts().Select(p => p.PartsID));
        Assert.Equal([9001, 9002], avatar.Cards[1].Select(c => c.InventoryID));
        Assert.Equal((4, 120, 3), (avatar.GetCharacterLv(1), avatar.GetCharacterPoint(1), avatar.GetCharacterLevel(1).StoryNum));

        // Read before SetDeckEditorKind(1), since the same property returns the quest decks after
        // that call.
        var battle = avatar.SupplyCardDecks;
        Assert.Equal([(71, "Storm", true), (72, "Ember", false)], battle.Select(d => (d.ID, d.Name, d.Verified)));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 1], battle[0].Cards.Take(9).Select(c => c.Id));
        Assert.Equal(0, battle[1].Cards[23].Id);
        // Deck 2 is the quest deck: its first card is element 2 of the first card list.
        avatar.SetDeckEditorKind(1);
        var quest = Assert.Single(avatar.SupplyCardDecks);
        Assert.Equal((73, "Long road", 7, 15), (quest.ID, quest.Name, quest.NextIdxTwo, quest.NextIdxThree));
        Assert.Equal(21, quest.Cards[0].Id);

        Assert.Equal((1, 1), (rig.Player.NewsNoticeCount, rig.Player.PresentNoticeCount));
        Assert.Equal(302, rig.Player.GetPresentNotice(0)!.InventoryID);
        Assert.Equal([(601, 5), (602, 6)], rig.Player.Items.Select(i => (i.InvId, i.Id)));
        Assert.Equal(2, rig.Player.AchievementInventoriesCount);
    }

    [Fact]
    public void A_new_avatar_is_still_68_fields_and_a_later_record_replaces_every_list()
    {
        using var rig = new DataRig();
        var newcomer = AvatarRecord.Newcomer(43, "Newcomer");
        Assert.Equal(68, newcomer.Fields().Count);
        var message = newcomer.Message();
        using (var inflated = new MemoryStream())
        {
            // The first two bytes stand outside the zlib stream and must be skipped before
            // inflating.
            using (var z = new ZLibStream(new MemoryStream(message, 2, message.Length - 2), CompressionMode.Decompress))
                z.CopyTo(inflated);
            // 16 integers, 5 texts, 46 empty lists and the flag.
            Assert.Equal(16 * 4 + 5 * 4 + "Newcomer".Length + 46 * 4 + 1, inflated.Length);
        }

        // Both messages go in with one call. The veteran comes first so that the lists are filled;
        // otherwise the empty lists below would prove nothing.
        rig.Receive(AvatarRecord.Veteran(42, "Veteran").Message(), message);
        var avatar = rig.Player.Avatar!;
        Assert.Equal((43, "Newcomer", false), (avatar.ID, avatar.Name, avatar.HasInvited));
        Assert.Empty(avatar.SupplyCardDecks);
        Assert.Empty(avatar.Cards);
        Assert.Equal((0, 0, 0), (rig.Player.NewsNoticeCount, rig.Player.PresentNoticeCount, rig.Player.AchievementInventoriesCount));
        Assert.Empty(rig.Player.Items);
    }

    [Fact]
    public void Deck_lists_without_deck_names_mean_no_decks_and_any_nonzero_flag_is_true()
    {
        using var rig = new DataRig();
        // Negative and extreme numbers must not get the record dropped. The deck names and
        // verified flags are emptied together while the other deck lists stay filled, and the flag
        // byte 2 stands for any nonzero value.
        rig.Receive(With(AvatarRecord.Veteran(44, "Odd") with { PartMax = -7, CardMax = int.MinValue, Energy = -1, EnergyMax = int.MaxValue },
            ("deckName", m => m.Text("")), ("deckVerified", m => m.Text("")), ("hasInvited", m => m.Byte(2))));
        var avatar = rig.Player.Avatar!;
        Assert.Equal(44, avatar.ID);
        Assert.Empty(avatar.SupplyCardDecks);
        Assert.True(avatar.HasInvited);
    }

    /// <summary>
    /// These texts are also the keys of the switch in the test below. One without a matching arm
    /// ends in ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "ends before the flag",
        "ends inside a card list",
        "a list count past the end",
        "four deck names for three decks",
        "a verified flag that is not a boolean",
        "a part count over its lists",
        "card ids without inventory ids",
        "a character without a story count",
        "a notice without its read flag",
        "a mission without its end date",
        "an item without its id",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_short_or_inconsistent_record_is_dropped_and_the_previous_avatar_stays(string fault)
    {
        using var log = Logger.Capture();
        using var rig = new DataRig();
        rig.Receive(AvatarRecord.Newcomer(1, "Before").Message());
        // Kept as a reference, so that Assert.Same also notices a new avatar with equal content.
        var before = rig.Player.Avatar;

        var veteran = AvatarRecord.Veteran(45, "After");
        // Some faults run out of bytes: the cut card list announces 3 values and carries 1, and
        // the count of 1000 has no elements of its own behind it. Others can be read but
        // contradict each other, such as four deck names for three decks.
        byte[] message = fault switch
        {
            "ends before the flag" => With(veteran, ("hasInvited", null)),
            "ends inside a card list" => AvatarRecord.Message(veteran.Fields().Take(30).Append(("cut", m => m.Int(3).Int(1)))),
            "a list count past the end" => With(veteran, ("cardInvCcId", m => m.Int(1000))),
            "four deck names for three decks" => With(veteran, ("deckName", m => m.Text("a,b,c,d"))),
            "a verified flag that is not a boolean" => With(veteran, ("deckVerified", m => m.Text("True,maybe,False"))),
            "a part count over its lists" => With(veteran, ("partNum", m => m.Int(4))),
            "card ids without inventory ids" => With(veteran, ("cardInvId", m => m.Ints([9001]))),
            "a character without a story count" => With(veteran, ("clStoryNum", m => m.Ints([1, 1]))),
            "a notice without its read flag" => With(veteran, ("noticeReaded", m => m.Ints([0]))),
            "a mission without its end date" => With(veteran, ("achievementEndAt", m => m.Text(""))),
            "an item without its id" => With(veteran, ("itemId", m => m.Ints([]))),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };
        rig.Receive(message);

        Assert.Same(before, rig.Player.Avatar);
        Assert.Empty(rig.Player.Items);
        Assert.Equal(0, rig.Player.AchievementInventoriesCount);
        // The rig empties the card registry at its start and the newcomer owns no cards, so a
        // count above zero would mean that the dropped record had registered some before it was
        // refused.
        Assert.Equal(0, CardInventory.GetCardCount(1));
        // A record can be refused at two stages, each with its own log line: by the decoder with a
        // WireFormatException, or by the data server, which can already name the avatar id 45.
        Assert.True(log.Contains("Data:ScAvatarInfo dropped: WireFormatException") || log.Contains("DataServer: avatar record 45 dropped"), fault);
    }
}
