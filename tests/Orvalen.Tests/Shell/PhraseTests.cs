/*
 * Checks the phrase tables, the start-up texts and the card captions in Japanese and Traditional
 * Chinese, along with the parsing of translation tables and the lookup of localised assets. A test
 * sets Localization.CurrentLanguage first and then calls ConstPhrase.InitializeLocalization, which
 * fills the settable phrases for that language; in the other order they would keep the earlier
 * one. The field initialiser binds a client context for each test, and tests that need a GameHost
 * bind the host's context on top of it for their duration.
 */
using System.Reflection;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.Tests.Models;

namespace Orvalen.Tests.Shell;

/// <summary>The phrase tables over the shipped translation table, in a client context of this test's own.</summary>
public sealed class PhraseTests : IDisposable
{
    private readonly IDisposable world = ClientContext.Bind(new ClientContext());

    public void Dispose()
    {
        // Gives the cards neutral texts again, with each key as its own word and white as the
        // colour, so that the words and colours of one test do not reach the next. This happens
        // while the test's context is still bound.
        Card.UseCaptionTexts(key => key, _ => "FFFFFF");
        world.Dispose();
    }

    [Fact]
    public void Select_phrases_keep_their_number_marker_and_an_unknown_kind_gets_the_fixed_text()
    {
        Localization.CurrentLanguage = Localization.Japanese;
        ConstPhrase.InitializeLocalization();
        // The count 3 is passed in but __NUM__ stays in the text, so putting the number in is left
        // to the caller. Kinds 110 and 100008 share this phrase, and a null argument list is
        // accepted.
        Assert.Equal("保持するカードを選んで下さい(必須__NUM__枚)", ConstPhrase.GetSelectPhrase(110, [3]));
        Assert.Equal("保持するカードを選んで下さい(必須__NUM__枚)", ConstPhrase.GetSelectPhrase(100008, null));
        Assert.Equal("＊＊＊たいおうしたテキストがない＊＊＊", ConstPhrase.GetSelectPhrase(1, []));
        Assert.Equal(32, ConstPhrase.SelectPhrases.Count);
        Assert.Equal(["攻撃型デッキ", "購買型デッキ", "バランス型デッキ"], ConstPhrase.DefaultDeckName);
        Assert.Equal(["Yes", "No"], ConstPhrase.SelectButtonPhrases[1]);
    }

    [Fact]
    public void In_Traditional_Chinese_every_table_is_translated_and_the_tutorial_names_stay()
    {
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        ConstPhrase.InitializeLocalization();
        // Kana are used in Japanese and not in Chinese, so a single one gives away an untranslated
        // phrase. A Japanese phrase written only in kanji would pass unnoticed.
        var japanese = new System.Text.RegularExpressions.Regex(@"[\p{IsHiragana}\p{IsKatakana}]");
        // The settable texts: the phrases looked up again at each change of language.
        var texts = typeof(ConstPhrase).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string) && p.CanWrite).Select(p => ((string)p.GetValue(null)!, p.Name))
            .Concat(ConstPhrase.DefaultDeckName.Select(t => (t, "DefaultDeckName")))
            .Concat(ConstPhrase.ColorPhrases.Values.Select(t => (t, "ColorPhrases")))
            .Concat(ConstPhrase.TipsTitle.Concat(ConstPhrase.Tips).Select(t => (t, "Tips")))
            .Concat(ConstPhrase.SelectPhrases.Values.Select(t => (t, "SelectPhrases")))
            .Concat([(ConstPhrase.CloseButton, "CloseButton"), (ConstPhrase.ChoicesAttack, "ChoicesAttack")]);
        // The name travels with each text so that a failure says which table the untranslated
        // phrase came from.
        Assert.All(texts, t => Assert.False(japanese.IsMatch(t.Item1), $"{t.Item2} is untranslated: {t.Item1}"));
        Assert.Equal("關閉", ConstPhrase.CloseButton);
        Assert.Equal("請選擇要保留的卡片(必須__NUM__張)", ConstPhrase.GetSelectPhrase(110, null));
        Assert.Equal(["YOU", "OTHER"], ConstPhrase.TutorialCharaNames);
    }

    [Fact]
    public void The_start_ups_texts_are_translated_and_name_the_buttons_the_panel_shows_in_each_language()
    {
        var japanese = new System.Text.RegularExpressions.Regex(@"[\p{IsHiragana}\p{IsKatakana}]");
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        Assert.All(StartUpPhrases.Keys, key => Assert.False(japanese.IsMatch(Localization.Get(key)), "untranslated: " + key));
        // Pairs each message with the captions or values it must mention. A message that tells the
        // player to press a button has to use the caption that button shows in the same language.
        var texts = new[]
        {
            (StartUpPhrases.DamagedAccount("ovcod.data.damaged-x"), new[] { "是", "否" }),
            (StartUpPhrases.RegistrationRefused, ["關閉"]),
            (MainController.ServerInfoFailedText, ["關閉"]),
            (StartUpPhrases.BadDataFolder("/d", StartUpPhrases.CannotWriteKey), ["關閉", "--data-dir", "/d"]),
        };
        foreach (var (text, parts) in texts)
            foreach (var part in parts) Assert.Contains(part, text);
        Localization.CurrentLanguage = Localization.Japanese;
        Assert.Contains("「閉じる」", MainController.ServerInfoFailedText);
        Assert.DoesNotContain("OK", MainController.ServerInfoFailedText);
        Assert.Contains("「Yes」", StartUpPhrases.DamagedAccount("f"));
    }

    /// <summary>
    /// SaveCompleted is filled by InitializeLocalization and stays Japanese after the switch, while
    /// ChoicesYes is looked up when it is read. After a change of language the initialisation
    /// therefore has to run again.
    /// </summary>
    [Fact]
    public void Fields_keep_the_language_of_their_last_initialisation_while_the_button_words_follow_the_current_one()
    {
        Localization.CurrentLanguage = Localization.Japanese;
        ConstPhrase.InitializeLocalization();
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        Assert.Equal("保存しました", ConstPhrase.SaveCompleted);
        Assert.Equal("是", ConstPhrase.ChoicesYes);
    }

    [Fact]
    public void The_card_captions_take_the_localised_words_and_the_colour_set()
    {
        using var host = new GameHost(new ManualClock());
        // The host's client, not the test's own: the colour set joins the host's.
        using var client = ClientContext.Bind(ClientContext.For(host));
        var colours = new SceneObject("colours").AddComponent<OVConstant>();
        Assert.Equal("FF0000", colours.GetColorHex(Const.DiceColorRed));
        // Colour 9 is not in the set, so it comes out white instead of failing.
        Assert.Equal("FFFFFF", colours.GetColorHex(9));
        // The parts 10, 11 and 12 become 0A, 0B and 0C. The alpha of 13 is left out.
        Assert.Equal("0A0B0C", OVConstant.ColorToHex(new Color32(10, 11, 12, 13)));
        Localization.CurrentLanguage = Localization.TraditionalChinese;
        ConstPhrase.InitializeLocalization();
        // Created after the language and the phrases are set, so the caption is matched against
        // the Chinese words.
        Card.InitData([new CardParam { id = 9301, caption = "攻擊:2,勝利點+1", color = Const.DiceColorRed }]);
        var card = Card.ID(9301)!;
        Assert.Equal(Card.BP_STR + ":2", card.CaptionParts[0].TrimEnd(','));
        // The X becomes a sprite in the card's own colour: FF0000 for red, followed by FF for full
        // opacity.
        Assert.Equal("<sprite index=1 color=#FF0000FF>", card.ReplaceXPoint("X"));
        Assert.Equal(Card.SP_STR + "+1", card.ReplaceXPoint("勝利點+1"));
    }

    /// <summary>
    /// Parse does not throw on broken input. A wrongly typed entry such as "bad": 3 is passed over
    /// without harming its neighbour, and a wrong shape or invalid JSON leaves nothing to find.
    /// </summary>
    [Theory]
    [InlineData("""{"Chinese (Traditional)": {"閉じる": "關閉", "bad": 3}}""", "閉じる", "關閉")]
    [InlineData("""{"Chinese (Traditional)": {"閉じる": "關閉"}}""", "未知", "未知")]
    [InlineData("""[1, 2]""", "閉じる", "閉じる")]
    [InlineData("""{"Chinese (Traditional)": [1]}""", "閉じる", "閉じる")]
    [InlineData("""not json""", "閉じる", "閉じる")]
    public void A_table_gives_its_texts_and_a_missing_or_broken_entry_gives_the_key(string json, string key, string expected)
    {
        var table = Localization.Parse(json);
        // Falls back to the key when the language or the entry is missing, which is how an
        // untranslated text still shows something readable.
        var text = table.TryGetValue(Localization.TraditionalChinese, out var texts) && texts.TryGetValue(key, out var t) ? t : key;
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Bundle_sources_answer_asset_requests_while_enabled()
    {
        using var host = new GameHost(new ManualClock());
        using var client = ClientContext.Bind(ClientContext.For(host));
        var pool = new SceneObject("pool").AddComponent<OVLocalizationBundlesManager>();
        var font = new object();
        pool.SetData("Fonts/jp", font);
        Assert.Same(font, Localization.LoadAsset<object>("Fonts/jp"));
        // The stored font is a plain object, so a request for a string finds the name but not the
        // type and gets null.
        Assert.Null(Localization.LoadAsset<string>("Fonts/jp"));
        // A disabled source is no longer asked, even though it still holds the font.
        pool.Enabled = false;
        Assert.Null(Localization.LoadAsset<object>("Fonts/jp"));
    }

    [Theory]
    [InlineData(Localization.Japanese, true, "現在メンテナンス中終了予定時刻 2024/05/01 13: 05")]
    [InlineData(Localization.TraditionalChinese, true, "目前維護中　預定結束時間 2024/05/01 13: 05")]
    [InlineData(Localization.TraditionalChinese, false, "目前維護中　預定結束時間 2024/05/01 13: 05")]
    public void The_maintenance_notice_is_the_phrase_tables_text_with_the_local_end_time(string language, bool tableSetUp, string shown)
    {
        Localization.CurrentLanguage = language;
        ConstPhrase.InitializeLocalization();
        // An empty MaintenanceInfo stands for a phrase table that was never filled. The notice
        // must still come out in the current language.
        if (!tableSetUp) ConstPhrase.MaintenanceInfo = "";
        var folder = Directory.CreateTempSubdirectory("orvalen-phrase-");
        try
        {
            var root = new Orvalen.Tests.Network.RootListProbe();
            var player = new Player(folder.FullName, () => new Preferences(folder.FullName));
            var auth = new AuthServer(player, SRP.Create())
            {
                Reports = root.Reports,
                LocalZone = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9"),
            };
            // The server sends UTC and the zone set above is nine hours ahead, so 04:05 is shown
            // as 13: 05.
            auth.ScMentenanceInfo("2024-05-01 04:05:00 UTC");
            Assert.Equal(["maintenance " + shown], root.RunMain());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
