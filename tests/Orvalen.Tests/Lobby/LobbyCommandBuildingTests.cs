/*
 * Checks what LobbyCommand sends, driven by one table: Vectors pairs each command's name with a
 * call that builds it and the expected bytes in hex. One theory runs the rows, and a reflection
 * test compares the table with the codec's public methods, so a new command without a row fails. A
 * payload is a two-byte command ID followed by its fields without padding: integers as four
 * big-endian bytes, flags as one byte, and texts as a two-byte length with UTF-8 bytes. The
 * remaining tests cover text lengths, deck size and the outfit text.
 */
using Orvalen.Network;

namespace Orvalen.Tests.Lobby;

/// <summary>Every lobby client command's payload, byte for byte, and its command-log entry.</summary>
public class LobbyCommandBuildingTests
{
    private static readonly int[] deck = [.. Enumerable.Range(1, 24)];

    /// <summary>
    /// Eight hex digits per card are its four big-endian bytes, so a full deck gives 192 digits or
    /// 96 bytes. No count precedes them in the payload.
    /// </summary>
    private static string DeckHex(int[] cards) => string.Concat(cards.Take(24).Select(c => c.ToString("X8")));

    /// <summary>
    /// The codec needs a receiver for server messages even though these tests only send, so the
    /// recorder itself is thrown away.
    /// </summary>
    private static (LobbyCommand Codec, List<string> Log) Codec()
    {
        var (messages, _) = MessageRecorder<ILobbyMessages>.Create();
        var log = new List<string>();
        return (new LobbyCommand(messages) { CommandLog = log.Add }, log);
    }

    // name, builder, payload in hex.
    public static TheoryData<string, Func<LobbyCommand, byte[]>, string> Vectors => new()
    {
        { "CsNegotiation", c => c.CsNegotiation(1), "0000" + "00000001" },
        { "CsLogin", c => c.CsLogin("OVCLIENT", "ab"), "0001" + "0008" + "4F56434C49454E54" + "0002" + "6162" },
        { "CsLogout", c => c.CsLogout(), "0002" },
        { "CsRelogin", c => c.CsRelogin(7, "k1"), "0003" + "00000007" + "0002" + "6B31" },
        { "CsKeepAlive", c => c.CsKeepAlive(), "0004" },
        { "CsRequestAvaterInfo", c => c.CsRequestAvaterInfo(), "0005" },
        { "CsRetakeRegisterAvatarParts", c => c.CsRetakeRegisterAvatarParts(), "0006" },
        { "CsCreateAvatar", c => c.CsCreateAvatar("n", "1,2", 0x102, "d"), "0007" + "0001" + "6E" + "0003" + "312C32" + "02" + "0001" + "64" },
        { "CsCreateDeck", c => c.CsCreateDeck("ab", 8, 16, 1, deck), "0008" + "0002" + "6162" + "00000008" + "00000010" + "00000001" + DeckHex(deck) },
        { "CsUpdateDeck", c => c.CsUpdateDeck(5, 8, 16, deck), "0009" + "00000005" + "00000008" + "00000010" + DeckHex(deck) },
        { "CsUpdateDeckName", c => c.CsUpdateDeckName(5, "ab"), "000A" + "00000005" + "0002" + "6162" },
        { "CsDeleteDeck", c => c.CsDeleteDeck(-1), "000B" + "FFFFFFFF" },
        { "CsReadNotice", c => c.CsReadNotice(300, 2), "000C" + "0000012C" + "00000002" },
        { "CsDeleteNotice", c => c.CsDeleteNotice(), "000D" },
        { "CsNewTransitionCode", c => c.CsNewTransitionCode("pw"), "000E" + "0002" + "7077" },
        { "CsSetTransitionCode", c => c.CsSetTransitionCode("C"), "000F" + "0001" + "43" },
        { "CsSaveTrasitionCodeOk", c => c.CsSaveTrasitionCodeOk("C"), "0010" + "0001" + "43" },
        { "CsUseItem", c => c.CsUseItem(), "0011" },
        { "CsBuyRealMoneyItem", c => c.CsBuyRealMoneyItem(401), "0012" + "00000191" },
        { "CsDecompositionCard", c => c.CsDecompositionCard(9001), "0015" + "00002329" },
        { "CsCompositionCard", c => c.CsCompositionCard(101), "0016" + "00000065" },
        { "CsChangeAvatarPart", c => c.CsChangeAvatarPart(""), "0017" + "0000" },
        { "CsSendPromoCode", c => c.CsSendPromoCode("P"), "0018" + "0001" + "50" },
        { "CsDecompositionSurplusCards", c => c.CsDecompositionSurplusCards(true), "0019" + "01" },
        { "CsDecompositionSurplusCardsConfirmed", c => c.CsDecompositionSurplusCardsConfirmed(), "001A" },
        { "CsRecieveAchievementReward", c => c.CsRecieveAchievementReward(3), "001B" + "00000003" },
        { "CsGetStory", c => c.CsGetStory(), "001C" },
        { "CsBuyStory", c => c.CsBuyStory(11, 2), "001D" + "0000000B" + "00000002" },
        { "CsBuyShopItem", c => c.CsBuyShopItem(301), "001E" + "0000012D" },
        { "CsUpdateNotice", c => c.CsUpdateNotice(), "001F" },
        { "CsSellParts", c => c.CsSellParts(), "0020" },
        { "CsSellSurplusPartsPre", c => c.CsSellSurplusPartsPre(), "0021" },
        { "CsSellSurplusPartsOk", c => c.CsSellSurplusPartsOk(), "0022" },
        { "CsGetInviteCode", c => c.CsGetInviteCode(), "0023" },
        { "CsPutInviteCode", c => c.CsPutInviteCode("42"), "0024" + "0002" + "3432" },
        { "CsInviterConfirmOk", c => c.CsInviterConfirmOk(), "0025" },
    };

    /// <summary>
    /// Some rows pin down narrow cases: CsCreateAvatar gets 0x102 but sends only its low byte, 02;
    /// CsDeleteDeck(-1) sends FFFFFFFF; and an empty text is just its zero length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Vectors))]
    public void Each_command_encodes_its_id_and_fields_in_wire_order_and_logs_its_name(string name, Func<LobbyCommand, byte[]> build, string hex)
    {
        var (codec, log) = Codec();
        // ToHexString writes capital letters, so the hex in the table must be in capitals too.
        Assert.Equal(hex, Convert.ToHexString(build(codec)));
        Assert.Equal(["Lobby:" + name], log);
    }

    [Fact]
    public void Every_client_command_has_a_vector()
    {
        // GetMethods returns public methods, one per overload, so an overloaded command would need
        // a row for each. Both lists are sorted because reflection promises no order.
        var builders = typeof(LobbyCommand).GetMethods().Where(m => m.Name.StartsWith("Cs", StringComparison.Ordinal)).Select(m => m.Name);
        var covered = Vectors.Select(row => (string)row[0]);
        Assert.Equal(builders.Order(), covered.Order());
        Assert.Equal(36, covered.Count()); // ids 0 to 37 without 19 and 20
    }

    /// <summary>
    /// The Japanese name has four characters of three bytes each, so its length field is 12 (000C),
    /// not 4.
    /// </summary>
    [Theory]
    [InlineData("ab", "0002" + "6162")]
    [InlineData("デッキ名", "000C" + "E38387E38383E382ADE5908D")]
    [InlineData("", "0000")]
    public void Texts_count_their_utf8_bytes(string name, string textHex)
    {
        var (codec, _) = Codec();
        Assert.Equal("000A" + "00000005" + textHex, Convert.ToHexString(codec.CsUpdateDeckName(5, name)));
    }

    [Fact]
    public void A_deck_sends_exactly_24_card_ids_and_a_shorter_array_is_refused_before_anything_is_logged()
    {
        var (codec, log) = Codec();
        // Unused places must be filled by the caller: 20 cards plus four zeros make 24, and the
        // zeros are sent as IDs.
        int[] padded = [.. Enumerable.Range(1, 20), 0, 0, 0, 0];
        var created = codec.CsCreateDeck("d", 8, 16, 0, padded);
        // Two bytes of command ID, three for "d" with its length, twelve for the three integers
        // and 96 for the cards: 113 in all.
        Assert.Equal(2 + 3 + 12 + 96, created.Length);
        Assert.Equal("00000000", Convert.ToHexString(created[^4..]));

        // Cards beyond the 24th are left out without an error, so 26 cards give the same bytes as
        // the first 24.
        int[] longer = [.. deck, 99, 98];
        Assert.Equal(codec.CsUpdateDeck(5, 8, 16, deck), codec.CsUpdateDeck(5, 8, 16, longer));

        // The earlier, accepted calls were logged; clearing them lets the final check speak only
        // for the refused ones.
        log.Clear();
        Assert.Throws<WireFormatException>(() => codec.CsCreateDeck("d", 8, 16, 0, [.. Enumerable.Range(1, 20)]));
        Assert.Throws<WireFormatException>(() => codec.CsUpdateDeck(5, 8, 16, []));
        Assert.Empty(log);
    }

    /// <summary>
    /// The comma ends an ID instead of separating two, so a plain join would not match; no IDs give
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 12, 40, 7 }, "12,40,7,")]
    public void The_outfit_text_ends_every_id_with_a_comma(int[] ids, string text) => Assert.Equal(text, LobbyCommand.AttachInvIdsText(ids));
}
