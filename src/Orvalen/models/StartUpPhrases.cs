using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The start-up's own alert texts and the parts they are made of, keyed by their Japanese source text. They are
/// shown before the phrase tables' first set-up, so each read looks its text up in the current language.
/// </summary>
public static class StartUpPhrases
{
    // {0} the setting, {1} what is wrong, {2} what it accepts, {3} the button.
    public const string BadSettingKey = "設定 {0} の値が使えません：{1}。{2}を設定するか、設定を外してください。「{3}」を押すと終了します。";

    // {0} the folder, {1} what is wrong, {2} the button.
    public const string BadDataFolderKey = "データフォルダ {0} が使えません：{1}。--data-dir で使えるフォルダを指定してください。「{2}」を押すと終了します。";

    // {0} the file's new name, {1} the button that registers, {2} the one that quits.
    public const string DamagedAccountKey =
        "アカウントファイルが壊れていたため、{0} という名前で残しました。「{1}」でこの端末を新しいプレイヤーとして登録します（以前のアカウントはサーバーに残り、発行済みの移行コードで戻せます）。「{2}」で終了します。";

    // {0} the file, {1} the button.
    public const string DamagedAccountHeldKey = "アカウントファイル {0} が壊れていて、移動できませんでした。ファイルはそのまま残してあります。「{1}」を押すと終了します。";

    // {0} the button.
    public const string RegistrationRefusedKey = "サーバーがプレイヤー登録を受け付けませんでした。「{0}」を押すともう一度登録します。";

    // {0} what went wrong, {1} the button.
    public const string StepFailedKey = "起動中に問題が起きました（{0}）。「{1}」を押すと終了します。";

    // {0} the button.
    public const string ServerInfoFailedKey = "サーバー情報を読み込めませんでした。「{0}」を押すともう一度読み込みます。";

    public const string NotHexDigitsKey = "65桁の16進数ではありません";
    public const string NotPrimeKey = "素数ではありません";
    public const string NotSafePrimeKey = "安全素数ではありません";
    public const string NotPrimitiveRootKey = "2が原始根ではありません";
    public const string NotAddressKey = "http または https の絶対アドレスではありません";
    public const string NotOriginKey = "http または https のオリジン（スキームとホストだけ）ではありません";
    public const string NoFolderKey = "フォルダがありません";
    public const string NoFontKey = "フォント {0} がありません";
    public const string SafePrimeAcceptsKey = "2を原始根とする安全素数（65桁の16進数）";
    public const string AddressAcceptsKey = "http または https の絶対アドレス（例 http://127.0.0.1:8080/）";
    public const string PageAcceptsKey = "http または https の絶対アドレス";
    public const string OriginAcceptsKey = "http または https のオリジン（例 https://play.example.org）";
    public const string FontFolderAcceptsKey = "DejaVuSans.ttf、DejaVuSans-Bold.ttf、DroidSansFallbackFull.ttf のあるフォルダ";
    public const string CannotMakeKey = "作成できません";
    public const string NotFolderKey = "フォルダではありません";
    public const string CannotWriteKey = "書き込めません";
    public const string CannotReadBackKey = "書き込んだ内容を読み戻せません";

    /// <summary>Every key above, for the translation check.</summary>
    public static readonly string[] Keys =
    [
        BadSettingKey, BadDataFolderKey, DamagedAccountKey, DamagedAccountHeldKey, RegistrationRefusedKey, StepFailedKey,
        ServerInfoFailedKey, NotHexDigitsKey, NotPrimeKey, NotSafePrimeKey, NotPrimitiveRootKey, NotAddressKey, NotOriginKey,
        NoFolderKey, NoFontKey, SafePrimeAcceptsKey, AddressAcceptsKey, PageAcceptsKey, OriginAcceptsKey, FontFolderAcceptsKey, CannotMakeKey,
        NotFolderKey, CannotWriteKey, CannotReadBackKey,
    ];

    /// <summary>The text of <paramref name="key"/> in the current language with its blanks filled.</summary>
    public static string Format(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Get(key), args);

    /// <summary>The message of a refused setting; <paramref name="problem"/> is already in the current language.</summary>
    public static string BadSetting(string setting, string problem, string acceptsKey) =>
        Format(BadSettingKey, setting, problem, Localization.Get(acceptsKey), ConstPhrase.CloseButton);

    public static string BadDataFolder(string folder, string problemKey) =>
        Format(BadDataFolderKey, folder, Localization.Get(problemKey), ConstPhrase.CloseButton);

    public static string DamagedAccount(string keptAs) => Format(DamagedAccountKey, keptAs, ConstPhrase.ChoicesYes, ConstPhrase.ChoicesNo);

    public static string DamagedAccountHeld(string file) => Format(DamagedAccountHeldKey, file, ConstPhrase.CloseButton);

    public static string RegistrationRefused => Format(RegistrationRefusedKey, ConstPhrase.CloseButton);

    public static string StepFailed(string what) => Format(StepFailedKey, what, ConstPhrase.CloseButton);

    public static string ServerInfoFailed => Format(ServerInfoFailedKey, ConstPhrase.CloseButton);
}
