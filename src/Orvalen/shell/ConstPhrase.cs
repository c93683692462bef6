using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The client's fixed user-facing phrases, looked up with their Japanese source text as key. The six
/// button words follow the current language at every read; the rest hold the texts of the language that
/// was current at the last <see cref="InitializeLocalization"/>.
/// </summary>
public static class ConstPhrase
{
    /// <summary>The answer for a prompt kind without a text.</summary>
    public const string NoSelectPhrase = "＊＊＊たいおうしたテキストがない＊＊＊";

    // The tips of the matchmaking screen: title key and text key, shown in this order.
    private static readonly (string Title, string Text)[] TipKeys =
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
    private static readonly (string Key, int[] Ids)[] SelectKeys =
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

    private static readonly string[] DefaultDeckNameKeys = ["攻撃型デッキ", "購買型デッキ", "バランス型デッキ"];

    private static readonly string[] ColorKeys = ["無", "支配", "隷属", "知識", "憤怒", "混沌"];

    public static string CardSelectTitle = "";
    public static string TmpCardSelectTitle = "";
    public static string DiceColorSelectTitle = "";
    public static string ChoicesSelectTitle = "";
    public static string SelectedCount = "";
    public static string CardWatchTitle = "";
    public static string NumOwned = "";
    public static string MaxOfTheCardInDeck = "";
    public static string DeleteDeckAskMessage = "";
    public static string DeleteCompleted = "";
    public static string SaveCompleted = "";
    public static string DeckSaveAskMessage = "";
    public static string HandCardWatchTitle = "";
    public static string HandCardWatchCaption = "";
    public static string BurryCardWatchTitle = "";
    public static string BurryCardWatchCaption = "";
    public static string UsedCardWatchTitle = "";
    public static string UsedCardWatchCaption = "";
    public static string NetworkDisconnect = "";
    public static string CompositionTitle = "";
    public static string CompositionAsk = "";
    public static string DecompositionTitle = "";
    public static string DecompositionAsk = "";
    public static string DecompositionDisabledUsing = "";
    public static string DecompositionDisabledPrize = "";
    public static string SurplusDecompositionAlertTitle = "";
    public static string SurplusDecompositionNothingCards = "";
    public static string SurplusSellAlertTitle = "";
    public static string SurplusSellNothingParts = "";
    public static string MaintenanceInfo = "";
    public static string AvatarPartSaveAskMessage = "";
    public static string BuyShopItemAskMessage = "";

    /// <summary>The starter decks' names, by starter deck number.</summary>
    public static string[] DefaultDeckName = [];

    /// <summary>Colour names by colour number.</summary>
    public static Dictionary<int, string> ColorPhrases = [];

    /// <summary>Button labels by choice kind: 1 yes/no, 2 attack/purchase/heal.</summary>
    public static Dictionary<int, string[]> SelectButtonPhrases = [];

    /// <summary>Titles by choice kind.</summary>
    public static Dictionary<int, string> SelectTitlePhrases = [];

    public static string[] TipsTitle = [];

    public static string[] Tips = [];

    /// <summary>Prompts by power id or prompt kind.</summary>
    public static Dictionary<int, string> SelectPhrases = [];

    /// <summary>The tutorial's speaker names; never translated.</summary>
    public static readonly string[] TutorialCharaNames = ["YOU", "OTHER"];

    public static string CloseButton => Localization.Get("閉じる");

    public static string ChoicesYes => Localization.Get("Yes");

    public static string ChoicesNo => Localization.Get("No");

    public static string ChoicesAttack => Localization.Get("攻撃");

    public static string ChoicesGem => Localization.Get("購買");

    public static string ChoicesHeal => Localization.Get("回復");

    /// <summary>
    /// Looks every field and table up again in the current language, and hands the card captions the same
    /// look-up and the colour set's writing, so the next master-data load words them in this language.
    /// </summary>
    public static void InitializeLocalization()
    {
        static string L(string key) => Localization.Get(key);

        CardSelectTitle = L("カードの選択");
        TmpCardSelectTitle = L("一時カードの選択");
        DiceColorSelectTitle = L("ダイス色の選択");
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

        DefaultDeckName = Array.ConvertAll(DefaultDeckNameKeys, L);
        var colors = new Dictionary<int, string>();
        for (var i = 0; i < ColorKeys.Length; i++) colors[i] = L(ColorKeys[i]);
        ColorPhrases = colors;
        SelectButtonPhrases = new Dictionary<int, string[]>
        {
            [1] = [ChoicesYes, ChoicesNo],
            [2] = [ChoicesAttack, ChoicesGem, ChoicesHeal],
        };
        SelectTitlePhrases = new Dictionary<int, string> { [1] = ChoicesSelectTitle, [2] = TmpCardSelectTitle };
        TipsTitle = Array.ConvertAll(TipKeys, t => L(t.Title));
        Tips = Array.ConvertAll(TipKeys, t => L(t.Text));
        var prompts = new Dictionary<int, string>();
        foreach (var (key, ids) in SelectKeys)
        {
            var text = L(key);
            foreach (var id in ids) prompts[id] = text;
        }
        SelectPhrases = prompts;

        Card.UseCaptionTexts(Localization.Get, OVConstant.HexOf);
    }

    /// <summary>The prompt of a power id or prompt kind; "__NUM__" is left for the caller to fill.</summary>
    public static string GetSelectPhrase(int powerID, int[]? args) =>
        SelectPhrases.TryGetValue(powerID, out var text) ? text : NoSelectPhrase;
}
