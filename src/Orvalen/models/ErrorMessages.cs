using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The texts of the servers' error numbers, looked up with their Japanese source text in the language that
/// was current at the last <see cref="InitializeLocalization"/>. Numbers without a source text show "".
/// </summary>
public static class ErrorMessages
{
    // Error number to source text; the numbers are the rule tables' error codes.
    private static readonly (int No, string Source)[] sources =
    [
        (Const.ErrorServerInfo, "サーバが応答しません。しばらくしてからゲームを再起動してください"),
        (Const.ErrorApLack, "APが足りません"),
        (Const.ErrorDeckCardsNumFew, "デッキに入れたカードが規定枚数に達していません。この状態のままデュエルで使用することはできません。保存しますか？"),
        (Const.ErrorDeckCharacterNumFew, "デッキ中のキャラクターが規定数に達していません。この状態のままデュエルで使用することはできません。保存しますか？"),
        (Const.ErrorDeckNameTooLong, "デッキの名前が長すぎます"),
        (Const.ErrorDeckMaxSize, "最大デッキ数を超えています"),
        (Const.ErrorDeckCardsNumOver, "デッキに入れたカードの枚数が規定数を超えています"),
        (Const.ErrorDeckCharacterNumOver, "デッキ中のキャラクター数が規定数を超えています"),
        (Const.ErrorDeckCharacterMixed, "キャラクターが混在するサプライが存在しています"),
        (Const.ErrorDeckOverMaxOfTheCard, "デッキ中に枚数の上限を超えているカードがあります"),
        (Const.ErrorDeckInconsistency, "デッキに所持していないカードが含まれています"),
        (Const.ErrorDeckDeleteFailed, "デッキの削除に失敗しました"),
        (Const.ErrorDeck, "デッキエラー"),
        (Const.ErrorTransCode, "同期コードエラー"),
        (Const.ErrorDoubleLogin, "多重ログインが検出されました。アプリを終了します"),
        (Const.ErrorNotEndMatch, "前回のマッチが終了していません"),
        (Const.ErrorSocketDown, "通信が切断されました"),
        (Const.ErrorPromoCode, "プロモコードはすでに消費されたか、存在しません"),
    ];

    private static readonly ContextSlot<Dictionary<int, string>> selectPhrases = new(static _ => []);

    /// <summary>Error number to text; replaced as a whole, so a reader on a socket thread sees one table or the other.</summary>
    public static IReadOnlyDictionary<int, string> SelectPhrases => selectPhrases.Value;

    /// <summary>Builds the table anew in the current language.</summary>
    public static void InitializeLocalization()
    {
        var table = new Dictionary<int, string>();
        foreach (var (no, source) in sources) table[no] = Localization.Get(source);
        selectPhrases.Value = table;
    }

    /// <summary>The text of <paramref name="no"/>; "" when the table has none.</summary>
    public static string Get(int no) => selectPhrases.Value.TryGetValue(no, out var text) ? text : "";
}
