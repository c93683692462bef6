/*
 * Checks how an avatar is built from a flat record, how a malformed record is refused, and how
 * decks, outfits, characters and counters change afterwards. Building an avatar also fills the
 * part and card inventories, which live in the current client context, so a fresh context is bound
 * and master data loaded before a test body runs. A typical test takes the fixture's record,
 * alters a field or two, builds the avatar, then reads both the avatar and the inventories. The
 * last test rebuilds avatars on one thread, under the player's lock, while another thread reads
 * and changes them.
 */
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class AvatarTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    /// <summary>
    /// The field initialiser above has already bound the new context when this body runs, so the
    /// master data lands in that context. Loading it first would put the rows in whichever context
    /// was current before.
    /// </summary>
    public AvatarTests() => AvatarFixture.LoadMasterData();

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheRecordBuildsCountersPartsDecksCardsAndCharacters()
    {
        var avatar = new Avatar(AvatarFixture.Record());

        Assert.Equal((7, "Ren", 10, 20, 3, 4, true), (avatar.ID, avatar.Name, avatar.Gems, avatar.RGems, avatar.Exp, avatar.Level, avatar.HasInvited));
        Assert.Equal((1, 2, 3, 4, 5), (avatar.ChaosiumWhite, avatar.ChaosiumGreen, avatar.ChaosiumBlue, avatar.ChaosiumRed, avatar.ChaosiumYellow));
        // Worn parts come by part type descending: 9402 (type 9) before 9403 (type 4).
        Assert.Equal([9402, 9403], avatar.GetEquipedParts().Select(p => p.PartsID));
        // The same two worn parts seen as inventory entries: 502 holds part 9402 and 503 holds
        // 9403, in the same order as the parts.
        Assert.Equal([502, 503], avatar.GetEquipedPartInvs()!.Select(p => p.InventoryID));
        // The count includes entry 501, which is owned but not worn, hence 3 against two worn
        // parts.
        Assert.Equal(3, AvatarPartInventory.GetAvatarPartInventoryCount());

        // The record also carries quest deck 12. SupplyCardDecks shows the decks of the chosen
        // kind, which is battle on a new avatar, so a single deck is expected here.
        var battle = Assert.Single(avatar.SupplyCardDecks);
        Assert.Equal((11, "Red", true, 0), (battle.ID, battle.Name, battle.Verified, battle.Kind));
        // The deck has three cards; the position after them reads as card id 0, which marks a
        // blank position.
        Assert.Equal([AvatarFixture.SwordCard, AvatarFixture.SwordCard, AvatarFixture.GearCard, 0], battle.Cards.Take(4).Select(c => c.Id));
        Assert.Equal(3, avatar.DeckInvMax);

        Assert.Equal([601, 602], avatar.Cards[AvatarFixture.SwordCard].Select(c => c.InventoryID));
        Assert.Equal(2, CardInventory.GetCardCount(AvatarFixture.SwordCard));
        Assert.Equal([41, 42], avatar.GetUsedCharacterIDList());
        Assert.Equal((2, 5, 1), (avatar.GetCharacterLv(41), avatar.GetCharacterPoint(41), avatar.GetCharacterLevel(41).StoryNum));
        // Character 41 has a story count of 1, so story 1 is open to it, while character 42 does
        // not reach it.
        Assert.True(avatar.IsEnableStory(41, 1));
        Assert.False(avatar.IsEnableStory(42, 1));
    }

    [Fact]
    public void AnEmptyDeckNameTextMeansNoDecksWhateverTheListsHold()
    {
        var record = AvatarFixture.Record();
        record.deckNameSet = "";
        record.deckVerifiedSet = "";
        var avatar = Avatar.Create(record)!;
        Assert.Empty(avatar.SupplyCardDecks);
        // Copies are counted in decks, not in the inventory: the record still grants two sword
        // cards, yet without a deck the maximum is 0.
        Assert.Equal(0, avatar.GetCardsMaxNumInDecks(AvatarFixture.SwordCard));
    }

    /// <summary>
    /// Each row damages one field of an otherwise valid record, so a refusal can be put down to
    /// that field. The text only labels the case in the test output.
    /// </summary>
    public static TheoryData<string, Action<AvatarParam>> MalformedRecords => new()
    {
        { "part ids shorter than the part count", r => r.partIdSet = [9401, 9402] },
        { "used flags shorter than the part count", r => r.partUsedSet = [0] },
        { "negative part count", r => r.partNum = -1 },
        { "verified flags for fewer decks", r => r.deckVerifiedSet = "True" },
        { "a verified flag that is no boolean", r => r.deckVerifiedSet = "True,maybe" },
        { "deck ids for fewer decks", r => r.deckIdSet = [11] },
        { "segment starts for fewer decks", r => r.nextIdxThreeSet = [2] },
        { "deck kinds for fewer decks", r => r.deckCardKindSet = [] },
        { "a card position list for fewer decks", r => r.deckCard17IdSet = [0] },
        { "card inventory ids for fewer cards", r => r.cardInvIdSet = [601, 602] },
        { "character levels for fewer characters", r => r.clLevelSet = [2] },
        { "story counts for fewer characters", r => r.clStoryNum = [] },
    };

    [Theory]
    [MemberData(nameof(MalformedRecords))]
    public void AMalformedRecordIsRefusedBeforeAnythingIsRegistered(string _, Action<AvatarParam> damage)
    {
        var record = AvatarFixture.Record();
        damage(record);
        // The two ways of building report the same damage differently: Create returns null, while
        // the constructor throws.
        Assert.Null(Avatar.Create(record));
        Assert.Throws<FormatException>(() => new Avatar(record));
        // Both inventories must still be empty after two attempts. Even damage in the character
        // lists has to be found before the first part or card is registered, otherwise a refused
        // record would leave entries behind.
        Assert.Equal(0, AvatarPartInventory.GetAvatarPartInventoryCount());
        Assert.Empty(CardInventory.GetAllCardsIds());
    }

    [Fact]
    public void LongerListsThanNeededAreFine()
    {
        var record = AvatarFixture.Record();
        // The count decides how much of a list is read: with partNum at 2, the third part id in
        // the record is ignored and two entries are registered.
        record.partNum = 2;
        record.deckIdSet = [11, 12, 13];
        record.cardInvIdSet = [601, 602, 603, 604];
        record.clPointSet = [5, 6, 7];
        var avatar = Avatar.Create(record)!;
        Assert.Equal(2, AvatarPartInventory.GetAvatarPartInventoryCount());
        // Four inventory ids are given for three cards, so the surplus id 604 creates no copy.
        Assert.Equal(3, avatar.Cards.Values.Sum(c => c.Count));
    }

    [Fact]
    public void ASecondRecordReplacesThePartEntriesInsteadOfListingThemTwice()
    {
        // The first avatar is discarded because only its side effect matters: its parts are now
        // registered, and the second build meets entries with the same inventory ids.
        _ = new Avatar(AvatarFixture.Record());
        var again = new Avatar(AvatarFixture.Record());
        Assert.Equal(3, AvatarPartInventory.GetAllItemInvs().Count);
        Assert.Equal([9402, 9403], again.GetEquipedParts().Select(p => p.PartsID));
        // Worn entries must not pile up either: two are worn after the second build, not four.
        Assert.Equal(2, AvatarPartInventory.GetEquipedItemInvs().Count);
    }

    [Fact]
    public void AnUnknownPartIsSkipped()
    {
        var record = AvatarFixture.Record();
        // 9499 has no master data row. It takes the place of 9402, which entry 502 would otherwise
        // hold and wear, so that entry is missing and 9403 is the one worn part left.
        record.partIdSet = [9401, 9499, 9403];
        var avatar = new Avatar(record);
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(502));
        Assert.Equal([9403], avatar.GetEquipedParts().Select(p => p.PartsID));
    }

    [Fact]
    public void TheTopThreeAreByLevelThenPointsWithoutEventCharacters()
    {
        var avatar = new Avatar();
        // The tuples are character id, level and points. Ids 1001 and 1002 are event characters
        // and get the highest levels, so they would lead the ranking if they were not filtered
        // out.
        foreach (var (id, lv, point) in new[] { (1, 3, 10), (2, 5, 0), (3, 5, 7), (4, 2, 99), (1001, 9, 99), (1002, 10, 0) })
            avatar.UpdateCharacterLevel(id, lv, point, 0);
        var top = avatar.GetTop3Characters();
        // Characters 2 and 3 tie at level 5, and 7 points against 0 puts 3 first. Character 4 has
        // 99 points but only level 2, so it falls behind character 1 at level 3.
        Assert.Equal([3, 2, 1], top.Keys);
        Assert.Equal([1, 2, 3, 4], avatar.GetUsedCharacterIDList());
    }

    /// <summary>
    /// Levels range from 1 to 10. The cases cover both bounds, a value between them, and values
    /// beyond them, including zero and a negative one.
    /// </summary>
    [Theory]
    [InlineData(14, 10)]
    [InlineData(10, 10)]
    [InlineData(5, 5)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void TheLevelIsClampedAndTheClampedValueKept(int stored, int read)
    {
        var level = new CharacterLevel(5) { CharaLv = stored };
        Assert.Equal(read, level.CharaLv);
        // Read after the property, the stored value must match it: 14 has become 10 here too, not
        // merely in what the property returned.
        Assert.Equal(read, level.charaLv);
    }

    [Fact]
    public void AskingAnUnknownCharacterAddsItAtLevelOne()
    {
        var avatar = new Avatar();
        Assert.Equal((1, 0), (avatar.GetCharacterLv(8), avatar.GetCharacterPoint(8)));
        // Asking has a side effect: the character now counts as used, although nothing but its
        // level and points was read.
        Assert.Equal([8], avatar.GetUsedCharacterIDList());
    }

    [Fact]
    public void StoryCountsChangeOnlyWhereTheOperationSaysSo()
    {
        var avatar = new Avatar();
        int raised = 0;
        avatar.UpdateCharaLevelEvent += (_, _) => raised++;
        avatar.UpdateCharacterLevel(3, 2, 4, 3);
        // A story count of 0 in this call leaves the 3 from the call before, whereas 0 points is
        // stored as given and replaces the 4.
        avatar.UpdateCharacterLevel(3, 4, 0, 0);
        Assert.Equal((4, 0, 3), (avatar.GetCharacterLv(3), avatar.GetCharacterPoint(3), avatar.GetCharacterLevel(3).StoryNum));
        // This method does store 0, so it is the way to reset a story count. With the two level
        // updates it makes three raised events.
        avatar.UpdateCharacterStoryNum(3, 0);
        Assert.Equal(0, avatar.GetCharacterLevel(3).StoryNum);
        Assert.Equal(3, raised);
    }

    [Fact]
    public void DeckScreensSeeOnlyTheDecksOfTheirKind()
    {
        var avatar = new Avatar(AvatarFixture.Record());
        int updates = 0, deletions = 0;
        avatar.UpdateSupplyCardDeckEvent += (_, _) => updates++;
        avatar.DeleteSupplyCardDeckCompleteEvent += (_, _) => deletions++;

        avatar.SetDeckEditorKind(Const.DeckKindQuest);
        Assert.Equal(Avatar.QuestDeckSlots, avatar.DeckInvMax);
        Assert.Equal([12], avatar.SupplyCardDecks.Select(d => d.ID));

        // The battle deck is not among the quest decks: not renamed, not updated, no event; but deleted.
        avatar.UpdateSupplyCardDeckName(11, "Other");
        avatar.UpdateSupplyCardDeck(11, false, 0, 0, []);
        Assert.Equal(0, updates);
        // SupplyCardDecks shows one kind at a time, so the kind has to be switched back before
        // deck 11 can be inspected.
        avatar.SetDeckEditorKind(Const.DeckKindBattle);
        Assert.Equal(("Red", true), (avatar.SupplyCardDecks[0].Name, avatar.SupplyCardDecks[0].Verified));
        avatar.SetDeckEditorKind(Const.DeckKindQuest);
        // Deletion looks past the chosen kind: deck 11 is a battle deck, removed while the quest
        // kind is set, and the completion event is raised.
        avatar.DeleteSupplyCardDeckComplete(11);
        avatar.SetDeckEditorKind(Const.DeckKindBattle);
        Assert.Empty(avatar.SupplyCardDecks);
        Assert.Equal(1, deletions);

        avatar.AddSupplyCardDeck(13, "New", true, 8, 16, [AvatarFixture.LeafCard], Const.DeckKindBattle);
        // The update replaces the verified flag, both segment starts and the cards: 8 and 16
        // become 1 and 1, and the leaf card gives way to two gear cards.
        avatar.UpdateSupplyCardDeck(13, false, 1, 1, [AvatarFixture.GearCard, AvatarFixture.GearCard]);
        var deck = Assert.Single(avatar.SupplyCardDecks);
        Assert.Equal((false, 1, 1, AvatarFixture.GearCard), (deck.Verified, deck.NextIdxTwo, deck.NextIdxThree, deck.Cards[1].Id));
        // The counter stood at 0 after the two ignored changes, so both updates were raised by the
        // calls made since then.
        Assert.Equal(2, updates);
    }

    [Fact]
    public void TheMostCopiesOfACardInOneDeckCountAcrossKindsNotSummed()
    {
        var avatar = new Avatar(AvatarFixture.Record());
        // The battle deck holds one gear card and this quest deck three. The expected 3 is the
        // largest number in one deck; a sum over the decks would give at least 4.
        avatar.AddSupplyCardDeck(14, "Q", true, 0, 0, [AvatarFixture.GearCard, AvatarFixture.GearCard, AvatarFixture.GearCard], Const.DeckKindQuest);
        Assert.Equal(2, avatar.GetCardsMaxNumInDecks(AvatarFixture.SwordCard));
        Assert.Equal(3, avatar.GetCardsMaxNumInDecks(AvatarFixture.GearCard));
        Assert.Equal(0, avatar.GetCardsMaxNumInDecks(AvatarFixture.LeafCard));
    }

    [Fact]
    public void ANewOutfitIsWornInTheConfirmedOrderAndUnknownEntriesAreSkipped()
    {
        var avatar = new Avatar(AvatarFixture.Record());
        // 999 has no inventory entry and is passed over, so the outfit becomes 503 and then 501,
        // in the order given rather than by part type.
        avatar.UpdateAvatarPartsInventores([503, 999, 501]);
        Assert.Equal([9403, 9401], avatar.GetEquipedParts().Select(p => p.PartsID));
        Assert.Equal([503, 501], avatar.GetEquipedPartInvs()!.Select(e => e.InventoryID));
        // Entry 502 was worn before and is not in the new outfit, so its used mark must be cleared
        // while the entry itself stays owned.
        Assert.Equal(0, AvatarPartInventory.GetAvatarPartInventory(502)!.used);

        avatar.RemoveAvatarPartsInventores([501]);
        Assert.Null(AvatarPartInventory.GetAvatarPartInventory(501));
    }

    [Fact]
    public void CountersRaiseTheirEvents()
    {
        var avatar = new Avatar();
        var raised = new List<string>();
        // The handler reads the new value from the sender, so "gem5" also proves that the counter
        // is set before the event is raised.
        avatar.UpdateGemEvent += (s, _) => raised.Add("gem" + ((Avatar)s!).Gems);
        avatar.UpdateRedGemEvent += (s, _) => raised.Add("red" + ((Avatar)s!).RGems);
        avatar.UpdateNoticeEvent += (_, _) => raised.Add("notice");
        avatar.SetGems(5);
        avatar.SetRedGems(6);
        avatar.UpdateNotice();
        avatar.UpdateChaosium(1, 2, 3, 4, 5);
        avatar.UpdateAvatarRank(9, 70);
        Assert.Equal(["gem5", "red6", "notice"], raised);
        Assert.Equal((5, 9, 70), (avatar.ChaosiumYellow, avatar.Level, avatar.Exp));
    }

    [Fact]
    public async Task RebuildingTheAvatarUnderThePlayerLockWhileInventoriesAreReadNeitherDeadlocksNorThrows()
    {
        var player = Player.Instance;
        var previous = player.Avatar;
        using var stop = new CancellationTokenSource();
        try
        {
            // An avatar has to be in place before the reader starts, because the reader uses
            // player.Avatar without a null check.
            player.Avatar = new Avatar(AvatarFixture.Record());
            // The data session's order: the player, then the avatar it builds, then the registries.
            var writer = Task.Run(() =>
            {
                for (int i = 0; i < 300; i++)
                {
                    lock (player.SyncRoot)
                    {
                        var avatar = Avatar.Create(AvatarFixture.Record())!;
                        player.Avatar = avatar;
                        // The avatar is already published when this card is added, so the reader
                        // may be going through the same card collection at that moment.
                        avatar.AddCard(700 + i, AvatarFixture.LeafCard);
                    }
                }
            });
            var reader = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var info = CardInventory.GetInventoryDic(0);
                    Assert.Equal(11, info.DeckId);
                    _ = AvatarPartInventory.GetEquipedItems();
                    _ = CardInventory.GetAllCardsIds();
                    var avatar = player.Avatar!;
                    _ = avatar.GetEquipedPartInvs();
                    // The writer can still add a card to this avatar, and enumerating a collection
                    // while it changes can throw, so the reader holds the avatar's lock for both
                    // reads.
                    lock (avatar.SyncRoot)
                    {
                        _ = avatar.GetEquipedParts().Count;
                        _ = avatar.Cards.Values.Sum(copies => copies.Count);
                    }
                    // The reader changes the outfit as well, so the part entries are written from
                    // both threads.
                    avatar.UpdateAvatarPartsInventores([502, 503]);
                }
            });
            // The time limit turns a deadlock into a failed test instead of a run that hangs.
            // Awaiting the task also rethrows an exception from inside it.
            await writer.WaitAsync(TimeSpan.FromSeconds(60));
            stop.Cancel();
            await reader.WaitAsync(TimeSpan.FromSeconds(60));
            // Every rebuild replaced the same three part entries.
            Assert.Equal(3, AvatarPartInventory.GetAllItemInvs().Count);
        }
        finally
        {
            // If the writer fails or times out, the earlier cancel is skipped and the reader would
            // loop on without this one.
            stop.Cancel();
            player.Avatar = previous;
        }
    }
}
