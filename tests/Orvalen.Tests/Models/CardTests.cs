/*
 * Checks how cards are loaded from rows and how their caption text is turned into display text. A
 * caption is split into a cost prefix, a lead-in and parts by timing marker, while certain words
 * and runs of X become sprite tags. The constructor supplies the word and colour lookups that this
 * rewriting needs, so it has to run before a card is loaded. Other tests cover the blank card,
 * character figures, skipped rows and links to powers and characters.
 */
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Tests.Models;

public sealed class CardTests : IDisposable
{
    // Registries, inventories and seams of this class's own client world.
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    private const string Red = "<sprite index=1 color=#FF0000FF>";
    private const string Run = "<sprite index=28>";

    /// <summary>
    /// The word lookup returns its key, so the captions can use the keys themselves as words.
    /// Colours come back as six hex digits, to which the sprite tag adds the leading sign and the
    /// FF at the end.
    /// </summary>
    public CardTests() => Card.UseCaptionTexts(key => key, colour => colour == Const.DiceColorRed ? "FF0000" : "FFFFFF");

    public void Dispose() => world.Dispose();

    private static Card Load(int id, string caption, int color = Const.DiceColorRed)
    {
        Card.InitData([new CardParam { id = id, caption = caption, color = color }]);
        return Card.ID(id)!;
    }

    public static TheoryData<string, int, string, string> CaptionParts => new()
    {
        // caption, the part that takes the effect, that part's text, and what stays in part 1
        { "攻撃:3,[戦闘時]敵に2ダメージ", Const.PowerTimingBattle, "[戦闘時]敵に2ダメージ", "" },
        { "購買:XX,相手を[撃破時]Xを得る", Const.PowerTimingDefeat, "相手を[撃破時]" + Red + "を得る", "" },
        { "自分のHP+1 [戦闘時]攻撃+2", Const.PowerTimingBattle, "[戦闘時]攻撃+2", "自分のHP+1 " },
        { "ab[戦闘時]c", Const.PowerTimingBattle, "ab[戦闘時]c", "" },
        { "ダイスXXXを振る", Const.PowerTimingDrop, "ダイス" + Red + Run + "3を振る", "ダイス" + Red + Run + "3を振る" },
        { "[ターン開始時]HP+1", Const.PowerTimingTurnStart, "[ターン開始時]HP+1", "" },
        { "[獲得時]勝利点+1", Const.PowerTimingBuying, "[獲得時]<sprite index=31>+1", "" },
        { "ab[購入成功時]c", Const.PowerTimingBuySucc, "ab[購入成功時]c", "" },
        { "x [戦闘終了時]y[撃破時]", Const.PowerTimingBattleEnd, "x [戦闘終了時]y[撃破時]", "" },
    };

    /// <summary>
    /// In the first row the text up to the comma is the cost prefix and the rest goes to the battle
    /// part. A lead-in does not always move to part 1: "自分のHP+1 " does, but "ab" stays in front of
    /// its marker. The last row goes whole to the battle-end part although a second marker follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaptionParts))]
    public void CaptionSplitsByTiming(string caption, int part, string expected, string leadIn)
    {
        var card = Load(9201, caption);
        Assert.Equal(Card.CaptionPartCount, card.CaptionParts.Count);
        Assert.Equal(expected, card.CaptionParts[part]);
        Assert.Equal(leadIn, card.CaptionParts[1]);
        // Parts 0 and 1 are left out: part 1 is checked above and part 0 holds the cost prefix,
        // which has its own test.
        for (int i = 2; i < Card.CaptionPartCount; i++)
            if (i != part) Assert.Equal("", card.CaptionParts[i]);
        Assert.Equal(card.ReplaceXPoint(caption), card.Caption);
    }

    /// <summary>
    /// The prefix keeps its comma when there is one. Without a comma, as in "購買:12[撃破時]x", it ends
    /// where the marker begins.
    /// </summary>
    [Theory]
    [InlineData("攻撃:3,[戦闘時]x", "<sprite index=33>:3,")]
    [InlineData("購買:XX,[撃破時]x", "<sprite index=32>:" + Red + Run + "2,")]
    [InlineData("購買:12[撃破時]x", "<sprite index=32>:12")]
    [InlineData("なにもない", "")]
    public void CostPrefixIsPartZero(string caption, string prefix) => Assert.Equal(prefix, Load(9202, caption).CaptionParts[0]);

    /// <summary>
    /// A single X becomes one coloured sprite. Two to nine in a row add a second sprite and the
    /// count, and a tenth starts a new run, so ten give 9 and one more. The attack and purchase
    /// words change only before a colon, as "攻撃1" shows, and a small x is left alone.
    /// </summary>
    [Theory]
    [InlineData("X", Red)]
    [InlineData("XX", Red + Run + "2")]
    [InlineData("XXXXXXXXX", Red + Run + "9")]
    [InlineData("XXXXXXXXXX", Red + Run + "9" + Red)]
    [InlineData("aXbXXc", "a" + Red + "b" + Red + Run + "2c")]
    [InlineData("勝利点2と攻撃:1と購買:3", "<sprite index=31>2と<sprite index=33>:1と<sprite index=32>:3")]
    [InlineData("攻撃1", "攻撃1")]
    [InlineData("x", "x")]
    public void IconRewriting(string text, string expected) => Assert.Equal(expected, Load(9203, "").ReplaceXPoint(text));

    [Fact]
    public void LocalisedWordsAreTakenLiterallyInThePattern()
    {
        // These words hold characters with a meaning in regular expressions. Unescaped, "A+(k"
        // would be an invalid pattern.
        Card.UseCaptionTexts(key => key switch { "攻撃" => "A+(k", "購買" => "B.y", _ => "V*" }, _ => "00FF00");
        var card = Load(9204, "A+(k:3,[戦闘時]V* X");
        Assert.Equal("<sprite index=33>:3,", card.CaptionParts[0]);
        Assert.Equal("[戦闘時]<sprite index=31> <sprite index=1 color=#00FF00FF>", card.CaptionParts[2]);
        // As a pattern "B.y" would match "Bxy" and give a cost prefix; taken literally it does
        // not, so part 0 is empty.
        Assert.Equal("", Load(9205, "Bxy:3,[戦闘時]z").CaptionParts[0]);
    }

    /// <summary>
    /// Filled parts are joined with commas and the one at the given index is highlighted. Index 4
    /// has no text here but still gets an empty highlight, whereas 99 lies beyond the parts and
    /// adds nothing. At index 0 the prefix's own comma stays outside the tags.
    /// </summary>
    [Theory]
    [InlineData("自分のHP+1 [戦闘時]攻撃+2", 2, "自分のHP+1 ,<color=yellow><u>[戦闘時]攻撃+2</u></color>")]
    [InlineData("自分のHP+1 [戦闘時]攻撃+2", 4, "自分のHP+1 ,[戦闘時]攻撃+2,<color=yellow><u></u></color>")]
    [InlineData("攻撃:3,[戦闘時]x", 0, "<color=yellow><u><sprite index=33>:3</u></color>,[戦闘時]x")]
    [InlineData("ただの文", 1, "<color=yellow><u>ただの文</u></color>")]
    [InlineData("ただの文", 99, "ただの文")]
    public void HighlightedCaption(string caption, int timing, string expected) =>
        Assert.Equal(expected, Load(9206, caption).GetOnCaption(timing));

    [Fact]
    public void UnknownIdGivesTheBlankCard()
    {
        Card.InitData([]);
        var blank = Card.ID(123_456)!;
        // Unknown ids share the one blank card registered under id 0, so callers get a usable card
        // rather than null.
        Assert.Same(Card.ID(0), blank);
        Assert.Equal(("Blank", "monster_001_0", "artifact_card_1", "deck_cardartifact_1", "battle_piece_monster_001_0", "monster_piece_match_01"),
            (blank.Caption, blank.CardImage, blank.CardMaterial, blank.FaceMaterial, blank.FigureImage, blank.FigureMaterial));
        Assert.Equal(("", "", 0, false), (blank.Name, blank.AbName, blank.Rarity, blank.IsRare));
        Assert.All(blank.CaptionParts, part => Assert.Equal("", part));
    }

    [Fact]
    public void FirstCardOfACharacterNamesItsFigureAcrossLoads()
    {
        Card.InitData([
            new CardParam { id = 9210, charactor_id = 9207, figure_image = "fig_a", figure_material = "mat_a" },
            new CardParam { id = 9211, charactor_id = 9207, figure_image = "fig_b", figure_material = "mat_b" },
        ]);
        // Row 9211 is loaded again with another figure, but the character keeps the figure of the
        // first card that named it, even across loads.
        Card.InitData([new CardParam { id = 9211, charactor_id = 9207, figure_image = "fig_c", figure_material = "mat_c" }]);
        Assert.Equal(("fig_a", "mat_a"), (Card.GetFigureImage(9207), Card.GetFigureMaterial(9207)));
        Assert.Null(Card.GetFigureImage(-9207));
    }

    [Fact]
    public void CraftableIdsInRegistrationOrderWithoutTheBlank()
    {
        Card.InitData([
            new CardParam { id = 9222, craftable = true },
            new CardParam { id = 9220, craftable = false },
            new CardParam { id = 9221, craftable = true },
        ]);
        var ids = Card.GetCraftableCardsId();
        Assert.DoesNotContain(0, ids);
        // 9222 comes before 9221 because registration order counts, not the number, and 9220 is
        // missing because it is not craftable.
        Assert.Equal([9222, 9221], ids.Where(id => id is >= 9220 and <= 9222));
    }

    [Fact]
    public void RowWithAColourOutsideTheSetIsSkippedAndTheLoadGoesOn()
    {
        using var log = Logger.Capture();
        Card.InitData([new CardParam { id = 9230, color = 9 }, new CardParam { id = 9231, name = "ok" }]);
        // The rejected row leaves no card behind, so its id falls back to the blank card, while
        // the row after it loads normally.
        Assert.Same(Card.ID(0), Card.ID(9230));
        Assert.Equal("ok", Card.ID(9231)!.Name);
        Assert.True(log.Contains("Card: skipped row"));
    }

    [Fact]
    public void CardNamesItsPowerAndCharacter()
    {
        Power.InitData([new PowerParam { id = 9240, caption = "power" }]);
        Library.InitData([new LibraryParam { id = 9240, charactor_id = 9240, name = "Chara" }]);
        Card.InitData([new CardParam { id = 9240, power_id = 9240, charactor_id = 9240 }]);
        var card = Card.ID(9240)!;
        // The card finds its power through power_id and its character's name through charactor_id,
        // both loaded beforehand.
        Assert.Equal(("power", "Chara"), (card.PowerData.Caption, card.CharacterName));
    }
}
