/*
 * Gives the shell its titles, questions, tips, button labels and prompts through static properties
 * that read and write one Phrases object per context. InitializeLocalization fills that object by
 * passing the literal keys and the key tables at the top through Localization.Get. The results are
 * stored as plain strings, so it has to run before the texts are read and again after a change of
 * language. Prompts take one step more: selectKeys is flattened into a table by id, which
 * GetSelectPhrase reads. The same call passes the look-up and CaptionColors on to Card.
 */
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The client's fixed user-facing phrases, looked up with their Japanese source text as key. The six
/// button words follow the current language at every read; the rest hold the texts of the language that
/// was current at the last <see cref="InitializeLocalization"/>.
/// </summary>
public static partial class ConstPhrase
{
    /// <summary>The answer for a prompt kind without a text.</summary>
    public const string NoSelectPhrase = "＊＊＊たいおうしたテキストがない＊＊＊";

    // The tips of the matchmaking screen: title key and text key, shown in this order.
    private static readonly (string Title, string Text)[] tipKeys =
    [
        ("TIPS:HPについて", "モンスターに攻撃した際、プレイヤーはモンスターの攻撃力分ダメージを受ける。HPが0になった時点で敗北となる。"),
        ("TIPS:キャラクターの色について", "各キャラクターは赤、白、青、緑、黄と色が別れており、赤は攻撃力特化、青は購買力特化など、それぞれの色ごとに特色がある。"),
        ("TIPS:ダイスについて", "毎ターン振られるダイスの色は各キャラクターに対応する色5色と、ワイルドの計6種存在する。ワイルドダイスは全ての色に対応する。"),
        ("TIPS:モンスターの能力について", "モンスターの能力は、モンスターカードの左側に表示されているダイスが振られた時に発動する。効果が発動している時は、モンスターにオーラのようなエフェクトが表示される。"),
        ("TIPS:デッキ構築について", "デッキは三人のキャラクターそれぞれにアクション及びアーティファクトカードを積んで構築する。カード群は各キャラクターに組み入れた順に、ゲーム中のサプライに現れる。"),
        ("TIPS:攻撃、購買の解決順について", "解決フェイズ時、攻撃と購買の解決はシェードポイントの少ないプレイヤーから順に行われる。"),
        ("TIPS:同数値の解決について", "討伐及び購買成功時に、与えたダメージや支払った購買コストが同数のプレイヤーがいた場合はシェードポイントの少ないプレイヤーが、討伐及び購買の成功者となる。"),
    ];

    // Prompt kinds by key: card power ids below 100000, further kinds from 100001.
    private static readonly (string Key, int[] Ids)[] selectKeys =
    [
        ("保持するカードを選んで下さい", [5, 65, 77, 80, 81, 100003]),
        ("捨て札にするカードを選んで下さい", [7, 61, 100001]),
        ("破棄するカードを選んで下さい", [9, 14, 23, 33, 35, 54, 64, 76, 100002]),
        ("追加するダイスの色を選んで下さい", [32, 100004]),
        ("山札を全て捨て札にしますか？", [41, 100006]),
        ("コピーするカードを選んで下さい", [43, 100005]),
        ("獲得するカードを選んで下さい", [49]),
        ("山札を半分捨て札にしますか？", [50, 100007]),
        ("保持するカードを選んで下さい(必須__NUM__枚)", [110, 100008]),
        ("山札から引いてくるカードを選んでください", [100009]),
        ("山札から引いてくるアクションの色を選んでください", [100010]),
        ("__NUM__枚のカードを破棄しました。獲得する一時カードを選択して下さい", [100011]),
    ];

    /// <summary>
    /// A name's position is its starter deck number, so 0 is 攻撃型デッキ and 2 is バランス型デッキ. Reordering
    /// the keys renames the decks.
    /// </summary>
    private static readonly string[] defaultDeckNameKeys = ["攻撃型デッキ", "購買型デッキ", "バランス型デッキ"];

    /// <summary>
    /// The position is the colour number, from 0 for 無 to 5 for 混沌. InitializeLocalization turns
    /// these positions into the keys of ColorPhrases, so a new colour belongs at the end.
    /// </summary>
    private static readonly string[] colorKeys = ["無", "支配", "隷属", "知識", "憤怒", "混沌"];

    /// <summary>
    /// The factory hands a context an empty Phrases, so a read before InitializeLocalization gives
    /// "" or an empty collection instead of null.
    /// </summary>
    private static readonly ContextSlot<Phrases> phrases = new(static _ => new Phrases());

    /// <summary>
    /// Two lambdas are nested here: the outer one is the slot's factory, the inner one is the
    /// value, a function that answers FFFFFF for every colour number.
    /// </summary>
    private static readonly ContextSlot<Func<int, string>> captionColors = new(static _ => static _ => "FFFFFF");

    /// <summary>
    /// Writes a colour number as six hexadecimal digits for the card captions; the shell's colour set installs
    /// it (white until then).
    /// </summary>
    public static Func<int, string> CaptionColors
    {
        get => captionColors.Value;
        // Null is refused here, so a missing function shows up where it is installed and not
        // later, when a caption is written.
        set => captionColors.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// This and the properties below forward to the current context's Phrases, so the static names
    /// do not mix the texts of two contexts. A text set from outside lasts until the next
    /// InitializeLocalization, which overwrites it.
    /// </summary>
    public static string CardSelectTitle { get => phrases.Value.CardSelectTitle; set => phrases.Value.CardSelectTitle = value; }
    public static string TmpCardSelectTitle { get => phrases.Value.TmpCardSelectTitle; set => phrases.Value.TmpCardSelectTitle = value; }
    public static string DiceColorSelectTitle { get => phrases.Value.DiceColorSelectTitle; set => phrases.Value.DiceColorSelectTitle = value; }
    public static string ChoicesSelectTitle { get => phrases.Value.ChoicesSelectTitle; set => phrases.Value.ChoicesSelectTitle = value; }
    /// <summary>
    /// A format pattern with two places, "{0}/{1}" in the source text. It has to go through
    /// string.Format before it is shown, and a translation must keep both places.
    /// </summary>
    public static string SelectedCount { get => phrases.Value.SelectedCount; set => phrases.Value.SelectedCount = value; }
    public static string CardWatchTitle { get => phrases.Value.CardWatchTitle; set => phrases.Value.CardWatchTitle = value; }
    public static string NumOwned { get => phrases.Value.NumOwned; set => phrases.Value.NumOwned = value; }
    public static string MaxOfTheCardInDeck { get => phrases.Value.MaxOfTheCardInDeck; set => phrases.Value.MaxOfTheCardInDeck = value; }
    public static string DeleteDeckAskMessage { get => phrases.Value.DeleteDeckAskMessage; set => phrases.Value.DeleteDeckAskMessage = value; }
    public static string DeleteCompleted { get => phrases.Value.DeleteCompleted; set => phrases.Value.DeleteCompleted = value; }
    public static string SaveCompleted { get => phrases.Value.SaveCompleted; set => phrases.Value.SaveCompleted = value; }
    public static string DeckSaveAskMessage { get => phrases.Value.DeckSaveAskMessage; set => phrases.Value.DeckSaveAskMessage = value; }
    /// <summary>
    /// The source text starts with the particle の, so in Japanese it reads as the tail of a title
    /// and needs an owner's name in front of it.
    /// </summary>
    public static string HandCardWatchTitle { get => phrases.Value.HandCardWatchTitle; set => phrases.Value.HandCardWatchTitle = value; }
    public static string HandCardWatchCaption { get => phrases.Value.HandCardWatchCaption; set => phrases.Value.HandCardWatchCaption = value; }
    /// <summary>
    /// Concerns the graveyard (墓場), where destroyed cards lie. The UsedCard texts below belong to
    /// the discard pile (捨て札), so the two pairs are not interchangeable.
    /// </summary>
    public static string BurryCardWatchTitle { get => phrases.Value.BurryCardWatchTitle; set => phrases.Value.BurryCardWatchTitle = value; }
    public static string BurryCardWatchCaption { get => phrases.Value.BurryCardWatchCaption; set => phrases.Value.BurryCardWatchCaption = value; }
    public static string UsedCardWatchTitle { get => phrases.Value.UsedCardWatchTitle; set => phrases.Value.UsedCardWatchTitle = value; }
    public static string UsedCardWatchCaption { get => phrases.Value.UsedCardWatchCaption; set => phrases.Value.UsedCardWatchCaption = value; }
    public static string NetworkDisconnect { get => phrases.Value.NetworkDisconnect; set => phrases.Value.NetworkDisconnect = value; }
    public static string CompositionTitle { get => phrases.Value.CompositionTitle; set => phrases.Value.CompositionTitle = value; }
    public static string CompositionAsk { get => phrases.Value.CompositionAsk; set => phrases.Value.CompositionAsk = value; }
    public static string DecompositionTitle { get => phrases.Value.DecompositionTitle; set => phrases.Value.DecompositionTitle = value; }
    public static string DecompositionAsk { get => phrases.Value.DecompositionAsk; set => phrases.Value.DecompositionAsk = value; }
    /// <summary>
    /// This and the next text give two different reasons why a card cannot be decomposed: it is
    /// part of a deck, or it is a card of a kind that never can be.
    /// </summary>
    public static string DecompositionDisabledUsing { get => phrases.Value.DecompositionDisabledUsing; set => phrases.Value.DecompositionDisabledUsing = value; }
    public static string DecompositionDisabledPrize { get => phrases.Value.DecompositionDisabledPrize; set => phrases.Value.DecompositionDisabledPrize = value; }
    public static string SurplusDecompositionAlertTitle { get => phrases.Value.SurplusDecompositionAlertTitle; set => phrases.Value.SurplusDecompositionAlertTitle = value; }
    public static string SurplusDecompositionNothingCards { get => phrases.Value.SurplusDecompositionNothingCards; set => phrases.Value.SurplusDecompositionNothingCards = value; }
    /// <summary>
    /// The surplus texts come in two pairs: cards are decomposed, while parts are sold.
    /// </summary>
    public static string SurplusSellAlertTitle { get => phrases.Value.SurplusSellAlertTitle; set => phrases.Value.SurplusSellAlertTitle = value; }
    public static string SurplusSellNothingParts { get => phrases.Value.SurplusSellNothingParts; set => phrases.Value.SurplusSellNothingParts = value; }
    /// <summary>
    /// Holds one place, "{0}", for the time at which maintenance is due to end. The caller has to
    /// format it in.
    /// </summary>
    public static string MaintenanceInfo { get => phrases.Value.MaintenanceInfo; set => phrases.Value.MaintenanceInfo = value; }
    public static string AvatarPartSaveAskMessage { get => phrases.Value.AvatarPartSaveAskMessage; set => phrases.Value.AvatarPartSaveAskMessage = value; }
    public static string BuyShopItemAskMessage { get => phrases.Value.BuyShopItemAskMessage; set => phrases.Value.BuyShopItemAskMessage = value; }

    /// <summary>The starter decks' names, by starter deck number.</summary>
    public static string[] DefaultDeckName { get => phrases.Value.DefaultDeckName; set => phrases.Value.DefaultDeckName = value; }

    /// <summary>Colour names by colour number.</summary>
    public static Dictionary<int, string> ColorPhrases { get => phrases.Value.ColorPhrases; set => phrases.Value.ColorPhrases = value; }

    /// <summary>Button labels by choice kind: 1 yes/no, 2 attack/purchase/heal.</summary>
    public static Dictionary<int, string[]> SelectButtonPhrases { get => phrases.Value.SelectButtonPhrases; set => phrases.Value.SelectButtonPhrases = value; }

    /// <summary>Titles by choice kind.</summary>
    public static Dictionary<int, string> SelectTitlePhrases { get => phrases.Value.SelectTitlePhrases; set => phrases.Value.SelectTitlePhrases = value; }

    /// <summary>
    /// Runs parallel to Tips: both come from tipKeys in the same order, so one index gives a title
    /// and its text. Whoever sets one array has to set the other to match.
    /// </summary>
    public static string[] TipsTitle { get => phrases.Value.TipsTitle; set => phrases.Value.TipsTitle = value; }

    public static string[] Tips { get => phrases.Value.Tips; set => phrases.Value.Tips = value; }

    /// <summary>Prompts by power id or prompt kind.</summary>
    public static Dictionary<int, string> SelectPhrases { get => phrases.Value.SelectPhrases; set => phrases.Value.SelectPhrases = value; }

    /// <summary>The tutorial's speaker names; never translated.</summary>
    public static readonly string[] TutorialCharaNames = ["YOU", "OTHER"];

    /// <summary>
    /// The storage alert tells the user to quit with 閉じる, so a translation of that alert has to use
    /// the same word as the translation of this key.
    /// </summary>
    public static string CloseButton => Localization.Get("閉じる");

    /// <summary>The key of the storage alert; "{0}" is the folder that could not be written.</summary>
    public const string StorageFailedKey = "データフォルダに書き込めませんでした。\n{0}\n空き容量と書き込み権限を確認してください。閉じるで終了します。";

    /// <summary>The storage alert for <paramref name="folder"/>, in the current language.</summary>
    public static string StorageFailed(string folder) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get(StorageFailedKey), folder);

    /// <summary>
    /// The keys of this label and the next are the English words themselves, not Japanese source
    /// text, so a translation table has to list them as "Yes" and "No".
    /// </summary>
    public static string ChoicesYes => Localization.Get("Yes");

    public static string ChoicesNo => Localization.Get("No");

    public static string ChoicesAttack => Localization.Get("攻撃");

    /// <summary>
    /// Looked up as 購買, so the label says purchase although the name says gem. It is the second
    /// button of choice kind 2.
    /// </summary>
    public static string ChoicesGem => Localization.Get("購買");

    public static string ChoicesHeal => Localization.Get("回復");

    /// <summary>
    /// Looks every field and table up again in the current language, and hands the card captions the same
    /// look-up and the colour set's writing, so the next master-data load words them in this language.
    /// </summary>
    public static void InitializeLocalization()
    {
        // Gives the look-up a one-argument form that serves both the direct calls below and
        // Array.ConvertAll, which needs a converter from key to text.
        static string L(string key) => Localization.Get(key);

        CardSelectTitle = L("カードの選択");
        TmpCardSelectTitle = L("一時カードの選択");
        DiceColorSelectTitle = L("ダイス色の選択");
        // Has to be set, like TmpCardSelectTitle above, before SelectTitlePhrases is built further
        // down, because that table copies both strings.
        ChoicesSelectTitle = L("捨て札の選択");
        SelectedCount = L("{0}/{1}");
        CardWatchTitle = L("カードの確認");
        NumOwned = L("所持数");
        MaxOfTheCardInDeck = L("デッキ上限数");
        DeleteDeckAskMessage = L("このデッキを削除しますか？");
        DeleteCompleted = L("削除しました");
        SaveCompleted = L("保存しました");
        DeckSaveAskMessage = L("デッキの内容が変更されています。編集されたデッキを保存しますか？");
        HandCardWatchTitle = L("のデッキの確認");
        HandCardWatchCaption = L("デッキ内のカードです");
        BurryCardWatchTitle = L("墓場の確認");
        BurryCardWatchCaption = L("破棄されたカードです");
        UsedCardWatchTitle = L("捨て札の確認");
        UsedCardWatchCaption = L("使用済みカードです");
        NetworkDisconnect = L("サーバーとの通信が切断されました");
        CompositionTitle = L("カードの合成");
        CompositionAsk = L("混沌晶を消費してカードを合成します。よろしいですか？");
        DecompositionTitle = L("カードの分解");
        DecompositionAsk = L("カードを分解して混沌晶を生成します。よろしいですか？");
        DecompositionDisabledUsing = L("※デッキ中に含まれているため分解できません");
        DecompositionDisabledPrize = L("※分解出来ないカードです");
        SurplusDecompositionAlertTitle = L("余剰カード分解");
        SurplusDecompositionNothingCards = L("余剰カードを所持していません");
        SurplusSellAlertTitle = L("余剰パーツの売却");
        SurplusSellNothingParts = L("余剰パーツを所持していません");
        MaintenanceInfo = L("現在メンテナンス中終了予定時刻 {0}");
        AvatarPartSaveAskMessage = L("アバターが変更されています。変更を保存しますか？");
        BuyShopItemAskMessage = L("購入しますか？");

        // ConvertAll keeps length and order, so the translated name of starter deck 1 again stands
        // at index 1.
        DefaultDeckName = Array.ConvertAll(defaultDeckNameKeys, L);
        // Filled in a local variable and assigned only when complete, so ColorPhrases does not
        // point at a half-filled table during the loop.
        var colors = new Dictionary<int, string>();
        for (var i = 0; i < colorKeys.Length; i++) colors[i] = L(colorKeys[i]);
        ColorPhrases = colors;
        // The button words are read once here and kept. The arrays therefore stay in this language
        // until the next call, even though ChoicesYes and the others follow a change at once. The
        // order within an array is the order of the choices, so index 0 of kind 2 is attack.
        SelectButtonPhrases = new Dictionary<int, string[]>
        {
            [1] = [ChoicesYes, ChoicesNo],
            [2] = [ChoicesAttack, ChoicesGem, ChoicesHeal],
        };
        // Copies the two titles set above: kind 1 gets 捨て札の選択, kind 2 gets 一時カードの選択. Setting
        // ChoicesSelectTitle later does not change this table.
        SelectTitlePhrases = new Dictionary<int, string> { [1] = ChoicesSelectTitle, [2] = TmpCardSelectTitle };
        TipsTitle = Array.ConvertAll(tipKeys, t => L(t.Title));
        Tips = Array.ConvertAll(tipKeys, t => L(t.Text));
        // Turns the list of one key with many ids into one entry per id. The first row, for
        // example, files the same text under 5, 65, 77, 80, 81 and 100003.
        var prompts = new Dictionary<int, string>();
        foreach (var (key, ids) in selectKeys)
        {
            var text = L(key);
            // The indexer overwrites where Add would throw, so if an id were listed under two
            // keys, the later row would win without an error.
            foreach (var id in ids) prompts[id] = text;
        }
        // An id that no row lists, such as 6, is missing here, and GetSelectPhrase answers it with
        // NoSelectPhrase.
        SelectPhrases = prompts;

        // Passes on the colour function held at this moment. One installed afterwards reaches the
        // captions only through another call, so the colour set has to come first.
        Card.UseCaptionTexts(Localization.Get, CaptionColors);
    }

    /// <summary>The prompt of a power id or prompt kind; "__NUM__" is left for the caller to fill.</summary>
    public static string GetSelectPhrase(int powerID, int[]? args) =>
        SelectPhrases.TryGetValue(powerID, out var text) ? text : NoSelectPhrase;

    // Each client's texts, in the language of its last InitializeLocalization.
    private sealed class Phrases
    {
        /// <summary>
        /// The fields start as "" so that the properties, declared as non-null strings, keep that
        /// promise before the first InitializeLocalization.
        /// </summary>
        public string CardSelectTitle = "";
        public string TmpCardSelectTitle = "";
        public string DiceColorSelectTitle = "";
        public string ChoicesSelectTitle = "";
        public string SelectedCount = "";
        public string CardWatchTitle = "";
        public string NumOwned = "";
        public string MaxOfTheCardInDeck = "";
        public string DeleteDeckAskMessage = "";
        public string DeleteCompleted = "";
        public string SaveCompleted = "";
        public string DeckSaveAskMessage = "";
        public string HandCardWatchTitle = "";
        public string HandCardWatchCaption = "";
        public string BurryCardWatchTitle = "";
        public string BurryCardWatchCaption = "";
        public string UsedCardWatchTitle = "";
        public string UsedCardWatchCaption = "";
        public string NetworkDisconnect = "";
        public string CompositionTitle = "";
        public string CompositionAsk = "";
        public string DecompositionTitle = "";
        public string DecompositionAsk = "";
        public string DecompositionDisabledUsing = "";
        public string DecompositionDisabledPrize = "";
        public string SurplusDecompositionAlertTitle = "";
        public string SurplusDecompositionNothingCards = "";
        public string SurplusSellAlertTitle = "";
        public string SurplusSellNothingParts = "";
        public string MaintenanceInfo = "";
        public string AvatarPartSaveAskMessage = "";
        public string BuyShopItemAskMessage = "";
        /// <summary>
        /// Empty until the first InitializeLocalization, so indexing this or a collection below
        /// before then throws.
        /// </summary>
        public string[] DefaultDeckName = [];
        public Dictionary<int, string> ColorPhrases = [];
        public Dictionary<int, string[]> SelectButtonPhrases = [];
        public Dictionary<int, string> SelectTitlePhrases = [];
        public string[] TipsTitle = [];
        public string[] Tips = [];
        /// <summary>
        /// While this is empty, GetSelectPhrase finds nothing and returns NoSelectPhrase for every
        /// id.
        /// </summary>
        public Dictionary<int, string> SelectPhrases = [];
    }
}
