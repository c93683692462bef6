using System.Globalization;
using TextColor.Extensions;
using Orvalen.Engine;
using Orvalen.Models;

namespace Orvalen.Shell;

/// <summary>
/// The lobby's options panel: volumes, language, the player's id, account-transfer codes (one for this
/// account, or one from another device to take its account over), invitations, the bundle cache and the
/// inquiry page. Its lobby requests go through the root controller, which hands the answers back while the
/// panel exists. Main thread only.
/// </summary>
public sealed class OptionManager : Component, ITransferCodeAsker
{
    /// <summary>Characters of a transfer code from another device.</summary>
    public const int TransCodeLength = 10;

    /// <summary>The invite page's path and query; the code becomes the query's value.</summary>
    public const string InvitePath = "/test/www/invite/open_app.html?invite=";

    /// <summary>Names the invite page's scheme and host (for example "https://play.example.org").</summary>
    public const string InviteSiteVariable = "ORVALEN_INVITE_SITE";

    public const string DefaultInviteSite = "https://invite.orvalen.example";

    /// <summary>Levels above this one are told about the inviter's reward.</summary>
    public const int InviteRewardLevel = 10;

    public const string GetCodeText = "移行コード取得";
    public const string GettingText = "取得中";
    public const string GetFailedText = "取得失敗";
    public const string ValidUntilText = "__TIME__まで有効";
    public const string LanguageChangedText = "言語切替のためにタイトルに戻ります";
    public const string TransferTitle = "データ移行";
    public const string TransferRestartText = "データ移行のためアプリを再起動してください。";
    public const string InviteCopiedText = "招待URLをコピーしました";
    public const string InviteShareText = "外部SNS等でシェアして下さい";
    public const string InviteClipboardText = "アプリインストール後にURLをクリックすると、招待を受けることが出来ます。";
    public const string InviterText = "招待者：";
    public const string OneInviteText = "一人の招待のみ受けることが出来ます";
    public const string InviteRewardText = "招待者はあなたがRank10を達成すると報酬を受け取ることが出来ます";
    public const string AcceptInviteText = "招待を受けますか？";
    public const string InviteWrongText = "招待URLが正しくありません";
    public const string InvitedText = "招待を受けました";
    public const string CacheClearedText = "キャッシュをクリアしました";
    public const string InquiryKey = "call_url";

    private static readonly ContextSlot<OptionInfo?> info = new((OptionInfo?)null);

    public SceneObject? optionSelect;
    public Slider? BGMTuner;
    public Slider? SETuner;
    public Dropdown? LangDropdown;
    public Button? button;
    public Label? text;
    public Label? playerIDText;
    public InputField? inputField;
    public InputField? inviteCodeInput;
    public Button? getInviteCodeButton;
    public Button? inviteCodeOkButton;
    public Label? inviteCodeInputLabel;
    public Label? inviteCodeCompleteLabel;
    public Player? player;
    public string TransCode = "";
    public DateTime ExpireDate;
    public int OpenTimeLang;
    public bool bValumeTap;

    public int InviteCodeLengthMin => 4;

    /// <summary>The process-wide options record, read from the store on first use.</summary>
    #pragma warning disable IDE1006 // kept: a name other code, servers or stored files use as it stands
    public static OptionInfo optionInfo => GetOptionInfo();
    #pragma warning restore IDE1006

    /// <summary>The invite page's scheme and host: a setting, and only an http or https origin.</summary>
    public static string InviteSite
    {
        get => inviteSite.Value;
        set => inviteSite.Value = value;
    }

    private static readonly ContextSlot<string> inviteSite = new(static _ => Origin(Environment.GetEnvironmentVariable(InviteSiteVariable)));

    /// <summary>The zone the transfer code's expiry is shown in: the device's unless a test sets its own.</summary>
    internal static TimeZoneInfo LocalZone
    {
        get => localZone.Value;
        set => localZone.Value = value;
    }

    private static readonly ContextSlot<TimeZoneInfo> localZone = new(static _ => TimeZoneInfo.Local);

    /// <summary>The bundle cache the cache button empties.</summary>
    internal static Func<BundleCache> CacheSource
    {
        get => cacheSource.Value;
        set => cacheSource.Value = value;
    }

    private static readonly ContextSlot<Func<BundleCache>> cacheSource = new(static _ => static () => BundleCache.Shared);

    /// <summary>Opens a web page; the system browser unless a test sets its own.</summary>
    internal static Func<string, bool> OpenPage
    {
        get => openPage.Value;
        set => openPage.Value = value;
    }

    private static readonly ContextSlot<Func<string, bool>> openPage = new(static _ => WebOpener.Open);

    /// <summary>The invite page's address up to the code.</summary>
    public static string InviteAddress => InviteSite + InvitePath;

    public static OptionInfo GetOptionInfo()
    {
        if (info.Value is { } made) return made;
        var record = new OptionInfo();
        record.Init();
        record.LangNum = MainController.PlayerSource().Lang;
        info.Value = record;
        return record;
    }

    /// <summary>Forgets the record so the next use reads the store again (tests, and a store that was replaced).</summary>
    internal static void ResetOptionInfo() => info.Value = null;

    protected override void OnStart()
    {
        if (inviteCodeInput is not null) inviteCodeInput.OnValidateInput = InputValidator.For(InputValidator.ValidType.InviteCode);
        player = MainController.PlayerSource();
        optionSelect?.SetActive(true);
        LangDropdown?.SetValueWithoutNotify(player.Lang);
        BGMTuner?.SetValueWithoutNotify(optionInfo.VolumeBGM);
        SETuner?.SetValueWithoutNotify(optionInfo.VolumeSE);
        if (playerIDText is not null) playerIDText.Text = "PlayerID:" + player.UIDString;
        optionSelect?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!bValumeTap || !Input.GetMouseButtonUp(0)) return;
        Sound.PlaySe(Sound.SE.Select1);
        bValumeTap = false;
    }

    public void OpenOption()
    {
        if (optionSelect is null) return;
        TransCode = "";
        if (button is not null) button.Interactable = true;
        if (text is not null) text.Text = Localization.Get(GetCodeText);
        optionSelect.SetActive(true);
        Sound.PlaySe(Sound.SE.Select4);
        OpenTimeLang = Me().Lang;
    }

    public void CloseOption()
    {
        optionSelect?.SetActive(false);
        Sound.PlaySe(Sound.SE.Select3);
        if (Me().Lang != OpenTimeLang) Show(Localization.Get(LanguageChangedText), () => TitleReturn.Run());
    }

    public void ChangeTuner(string type)
    {
        var record = optionInfo;
        if (type == "BGM" && BGMTuner is { } bgm)
        {
            record.VolumeBGM = bgm.Value;
            Sound.ChangeVolumeBGM(bgm.Value);
        }
        else if (type == "SE" && SETuner is { } se)
        {
            record.VolumeSE = se.Value;
            Sound.ChangeVolumeSE(se.Value);
        }
        if (Input.GetMouseButtonDown(0)) bValumeTap = true;
        record.ChangeSave();
    }

    public void ChangeLanguage()
    {
        if (LangDropdown is null) return;
        Me().SetLangInt(LangDropdown.Value);
        MainController.Instance?.ChangeLang();
    }

    public void GetTransCode()
    {
        if (button is not null) button.Interactable = false;
        if (text is not null) text.Text = Localization.Get(GettingText);
        // The password goes into the request and nowhere else.
        Root()?.NewTransitionCode(this, Me().Password);
    }

    public void TransButton()
    {
        var code = inputField?.Text ?? "";
        if (code.Length != TransCodeLength) return;
        Root()?.SetTransitionCode(this, code);
    }

    public void GetInviteCodeButton()
    {
        if (getInviteCodeButton is not null) getInviteCodeButton.Interactable = false;
        Sound.PlaySe(Sound.SE.Button1);
        Root()?.GetInviteCode(this);
        Show(Localization.Get(InviteCopiedText) + "\n" + Localization.Get(InviteShareText), () =>
        {
            if (getInviteCodeButton.IsAlive()) getInviteCodeButton!.Interactable = true;
        });
    }

    public void InviteCodeInputChanged(string value)
    {
        if (inviteCodeOkButton is not null) inviteCodeOkButton.Interactable = (inviteCodeInput?.Text ?? value ?? "").Length >= InviteCodeLengthMin;
    }

    public void InviteCodeOkButtonClicked()
    {
        if (inviteCodeOkButton is not null) inviteCodeOkButton.Interactable = false;
        Sound.PlaySe(Sound.SE.Button1);
        Root()?.PutInviteCode(this, inviteCodeInput?.Text ?? "");
    }

    public void ClearCacheData()
    {
        CacheSource().Clear();
        Show(Localization.Get(CacheClearedText), null);
    }

    public void OnInquiryButton()
    {
        Sound.PlaySe(Sound.SE.Button1);
        OpenPage(Localization.Get(InquiryKey));
    }

    /// <summary>Shows the code for this account and until when it holds.</summary>
    public void TransitionCode(string code, string expireTime)
    {
        TransCode = code ?? "";
        if (button is not null) button.Interactable = false;
        var shown = TransCode;
        if (ParseExpiry(expireTime) is { } expiry)
        {
            ExpireDate = expiry;
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(expiry, DateTimeKind.Utc), LocalZone);
            shown += "\n" + Localization.Get(ValidUntilText).Replace("__TIME__", local.ToString(CultureInfo.CurrentCulture), StringComparison.Ordinal).Red();
        }
        else
        {
            Debugger.LogYellow("OptionManager: the transfer code's expiry is not a date:", expireTime);
        }
        if (text is not null) text.Text = shown;
    }

    /// <summary>Takes the other device's account over, confirms it to the server, and asks for a restart.</summary>
    public void TransitionCodeOk(string pass, string name)
    {
        if (!Me().TakeOverAccount(name, pass))
        {
            // Unconfirmed, the server keeps the code open and this device keeps its account.
            Debugger.LogRed("OptionManager: the transferred account could not be stored; the transfer is not confirmed");
            TransitionCodeFailed();
            return;
        }
        Root()?.SaveTrasitionCodeOk(this, inputField?.Text ?? "");
        Show(Localization.Get(TransferTitle), Localization.Get(TransferRestartText), () => MainController.Instance?.ApplicationQuit());
    }

    public void TransitionCodeFailed()
    {
        if (text is not null) text.Text = Localization.Get(GetFailedText);
    }

    /// <summary>Puts the invitation text with this player's invite address on the clipboard.</summary>
    public void CopyInviteCode(string code)
    {
        var value = Uri.EscapeDataString(code ?? "");
        Clipboard.SetText(Localization.Get(InviteClipboardText) + "\n" + InviteAddress + value);
    }

    public void InviterError(int code) => ShowInviterError(code, this);

    /// <summary>Asks whether to accept the inviter; the reward line only for avatars above level 10.</summary>
    public static void InviterConfirm(string name)
    {
        var ask = Localization.Get(InviterText) + name + "\n" + Localization.Get(OneInviteText) + "\n";
        if ((MainController.PlayerSource().Avatar?.Level ?? 0) > InviteRewardLevel) ask += Localization.Get(InviteRewardText) + "\n";
        ask += Localization.Get(AcceptInviteText);
        if (Alerter.Instance is { } alerter) alerter.Show(ask, Alerter.Buttons.YesNo, () => MainController.Instance?.InviterConfirmOk(), null);
        else BaseController.Alert(ask);
    }

    /// <summary>Explains a refused invite code; its OK gives <paramref name="panel"/>'s invite button back.</summary>
    public static void ShowInviterError(int code, OptionManager? panel)
    {
        var message = code switch
        {
            2 => Localization.Get(OneInviteText),
            1 => Localization.Get(InviteWrongText),
            _ => "",
        };
        Show(message, () =>
        {
            if (panel.IsAlive() && panel!.inviteCodeOkButton.IsAlive()) panel.inviteCodeOkButton!.Interactable = true;
        });
    }

    public static void PutInviteCodeComplete() => Show(Localization.Get(InvitedText), ShowInviteCompleteLabel);

    public static void ShowInviteCompleteLabel()
    {
        if (MainController.PlayerSource().Avatar is { } avatar) avatar.HasInvited = true;
    }

    /// <summary>The expiry as the server writes it ("2030-01-02 03:04:05 UTC"); the invariant form first, then the device's.</summary>
    internal static DateTime? ParseExpiry(string? expireTime)
    {
        var cleaned = (expireTime ?? "").Replace('-', '/').Replace("UTC", "", StringComparison.Ordinal).Trim();
        if (DateTime.TryParse(cleaned, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var parsed)) return parsed;
        if (DateTime.TryParse(cleaned, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out parsed)) return parsed;
        return null;
    }

    private static string Origin(string? setting)
    {
        if (string.IsNullOrEmpty(setting)) return DefaultInviteSite;
        if (Uri.TryCreate(setting, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.PathAndQuery == "/" && uri.UserInfo.Length == 0)
            return uri.GetLeftPart(UriPartial.Authority);
        Debugger.LogRed("OptionManager:", InviteSiteVariable, "is not an http or https origin; the default invite site is used");
        return DefaultInviteSite;
    }

    private static void Show(string message, Action? ok)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(message, ok);
        else BaseController.Alert(message);
    }

    private static void Show(string title, string message, Action? ok)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(title, message, ok);
        else BaseController.Alert(message);
    }

    private Player Me() => player ??= MainController.PlayerSource();

    private static MainController? Root()
    {
        var root = MainController.Instance;
        if (root is null) Debugger.LogRed("OptionManager: no root controller to send through");
        return root;
    }
}
