using System.Collections;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The registration screen: three offered starting outfits to choose from (and three others on request), the
/// avatar's name, the avatar creation and the wait for its record, an account-transfer code from another
/// device, and the terms and privacy pages. The lobby session hands its replies to <see cref="BaseController.Commands"/>.
/// </summary>
public class RegisterController : BaseController, ITransferCodeAsker, IRegisterReplies
{
    public const string CreateAvatarFailedText = "アバター作成エラー";
    public const string TransCheckingText = "同期コード確認中";
    public const string TransAcceptedText = "同期コード認証しました。タイトル画面へ戻ります。";
    public const string TransRefusedText = "同期コード認証に失敗しました";
    public const string TermsKey = "tos_url";
    public const string PrivacyKey = "pp_url";

    /// <summary>Shortest accepted avatar name, in characters.</summary>
    public const int AvatarNameMin = 3;

    /// <summary>Seconds between two polls that count towards the server time-out.</summary>
    public const float TimeOutPollSeconds = 1f;

    private static readonly HostInstance<RegisterController> instance = new();

    public AvatarImage[] avatarImage = [];
    public Image[] SelectBack = [];
    public Sprite? selected;
    public Sprite? nonSelect;
    public int SelectNum = -1;
    public Button? retakeButton;
    public InputField? InputNameField;
    public Button? RegistButtonOk;
    public InputField? transCode;
    public Button? transButton;
    public Image? DontTouch;
    public float RetakeWaitTime = 2f;

    /// <summary>The offered outfits as part ids, as last shown.</summary>
    internal int[][] offeredOutfits = [];

    private Routine? showing;
    private string sentTransCode = "";


    /// <summary>The controller while the registration screen is loaded; none otherwise.</summary>
    public static RegisterController? Instance => instance.Raw;

    /// <summary>Opens a web page; the system browser unless a test sets its own.</summary>
    internal static Func<string, bool> OpenPage
    {
        get => openPage.Value;
        set => openPage.Value = value;
    }

    private static readonly ContextSlot<Func<string, bool>> openPage = new(static _ => WebOpener.Open);

    /// <summary>The seen flags; the device's unless a test sets its own.</summary>
    internal static Func<FlagManager> Flags
    {
        get => flags.Value;
        set => flags.Value = value;
    }

    private static readonly ContextSlot<Func<FlagManager>> flags = new(static _ => static () => FlagManager.Instance);

    protected override void OnStart()
    {
        instance.Set(this);
        base.OnStart();
        OpenOnRouter();
        string[]? waiting;
        var player = MainController.PlayerSource();
        lock (player.SyncRoot)
            waiting = player.ResistrationInfo;
        if (waiting is not null) SetAvatarImage(waiting);
        // Without an offer the screen would have nothing to choose from and no way to ask: ask once now.
        else MainController.LobbySource().CsRetakeRegisterAvatarParts();
        SelectAvatar(-1);
        if (transButton is not null) transButton.Interactable = false;
        if (retakeButton is not null) retakeButton.Interactable = false;
        if (InputNameField is not null) InputNameField.OnValidateInput = InputValidator.For(InputValidator.ValidType.AvatarName);
        SetTouchBlocked(false);
    }

    protected override void OnDestroyed()
    {
        instance.Clear(this);
        base.OnDestroyed();
    }

    /// <summary>Shows the offered outfits one after another; a text that is not a list of part ids shows an empty outfit.</summary>
    public void SetAvatarImage(string[] registParts)
    {
        offeredOutfits = [.. registParts.Select(Outfit)];
        StopRoutine(showing);
        showing = StartRoutine(ShowOutfits(offeredOutfits));
    }

    public void SelectAvatar(int iNum)
    {
        if (iNum != -1) Sound.PlaySe(Sound.SE.Select1);
        SelectNum = iNum;
        for (var i = 0; i < SelectBack.Length; i++)
            if (SelectBack[i].IsAlive()) SelectBack[i].Sprite = i == SelectNum ? selected : nonSelect;
        UpdateAvatarName(InputNameField?.Text ?? "");
    }

    /// <summary>OK needs a name of three characters or more, a chosen outfit and no transfer code typed.</summary>
    public void UpdateAvatarName(string _)
    {
        if (RegistButtonOk is null) return;
        RegistButtonOk.Interactable = (InputNameField?.Text.Length ?? 0) >= AvatarNameMin && SelectNum != -1 && transButton is not { Interactable: true };
    }

    public void UpdateTransCode()
    {
        if (transButton is not null) transButton.Interactable = (transCode?.Text.Length ?? 0) > 0;
        UpdateAvatarName(InputNameField?.Text ?? "");
    }

    public void OKAvatarName()
    {
        var player = MainController.PlayerSource();
        string[]? offered;
        lock (player.SyncRoot)
            offered = player.ResistrationInfo;
        if (offered is null || SelectNum < 0 || SelectNum >= offered.Length)
        {
            Debugger.LogRed("RegisterController: no offered outfit", SelectNum);
            return;
        }
        Sound.PlaySe(Sound.SE.Select2);
        var deck = player.StarterDeck;
        var deckName = deck >= 0 && deck < ConstPhrase.DefaultDeckName.Length ? ConstPhrase.DefaultDeckName[deck] : "";
        MainController.LobbySource().CsCreateAvatar(InputNameField?.Text ?? "", offered[SelectNum], deck, deckName);
        if (RegistButtonOk is not null) RegistButtonOk.Interactable = false;
        SetTouchBlocked(true);
        MainController.Instance?.FadeIn(1f, null);
    }

    /// <summary>Asks the data server for the new avatar, then waits for its record before going to the lobby.</summary>
    public void SuccessCreateAvatar()
    {
        MainController.DataSource().CsRequestAvatarInfo();
        StartRoutine(WaitAvatarReady());
    }

    public void FailedCreateAvatar()
    {
        if (Alerter.Instance is { } alerter)
            alerter.Show(Localization.Get(CreateAvatarFailedText), () => MainController.Instance?.SwitchState(MainController.SceneState.Title, true));
        else
            Alert(Localization.Get(CreateAvatarFailedText));
    }

    public void RetakeRegistrationParts()
    {
        Sound.PlaySe(Sound.SE.Select3);
        if (retakeButton is not null) retakeButton.Interactable = false;
        SelectAvatar(-1);
        MainController.LobbySource().CsRetakeRegisterAvatarParts();
    }

    /// <summary>Sends the code; the answer comes back to this screen.</summary>
    public void OKTransCode()
    {
        if (transButton is not null) transButton.Interactable = false;
        sentTransCode = transCode?.Text ?? "";
        if (MainController.Instance is { } root) root.SetTransitionCode(this, sentTransCode);
        else MainController.LobbySource().CsSetTransitionCode(sentTransCode);
        Notify(TransCheckingText, null);
    }

    /// <summary>
    /// Takes the other device's account over, confirms it, and starts again from the log-in with it. The old
    /// account stays backed up until the new one has logged in.
    /// </summary>
    public void TransitionCodeOk(string pass, string name)
    {
        if (!MainController.PlayerSource().TakeOverAccount(name, pass))
        {
            Debugger.LogRed("RegisterController: the transferred account could not be stored; the transfer is not confirmed");
            TransitionCodeFailed();
            return;
        }
        MainController.Instance?.SaveTrasitionCodeOk(null, sentTransCode);
        Notify(TransAcceptedText, () => TitleReturn.Run());
    }

    public void TransitionCodeFailed()
    {
        UpdateTransCode();
        Notify(TransRefusedText, null);
    }

    public void OnTermsOfService() => OpenLink(TermsKey);

    public void OnPrivacyPolicy() => OpenLink(PrivacyKey);

    public void TouchInputFieldProxi() => InputNameField?.ActivateInputField();

    private IEnumerator ShowOutfits(int[][] outfits)
    {
        for (var i = 0; i < outfits.Length; i++)
        {
            if (i >= avatarImage.Length || !avatarImage[i].IsAlive())
            {
                Debugger.LogYellow("RegisterController: no slot for offered outfit", i);
                continue;
            }
            avatarImage[i].SetAvatar(outfits[i]);
            yield return Wait.NextFrame;
            while (!avatarImage[i].OK) yield return Wait.NextFrame;
        }
        yield return Wait.Seconds(RetakeWaitTime);
        Bundle.UnloadUnusedAssets();
        if (retakeButton is not null) retakeButton.Interactable = true;
        showing = null;
    }

    // The record is checked every frame; the time-out counts once a second, and when it gives up the player
    // is taken back to the title rather than left under the cover.
    private IEnumerator WaitAvatarReady()
    {
        var player = MainController.PlayerSource();
        var nextPoll = Host.Time.UnscaledTime + TimeOutPollSeconds;
        while (player.GetState() != PlayerState.AvatarReady)
        {
            yield return Wait.NextFrame;
            if (Host.Time.UnscaledTime < nextPoll) continue;
            nextPoll += TimeOutPollSeconds;
            if (!TimeOutCheck()) continue;
            TitleReturn.Run();
            yield break;
        }
        timeoutCounter = 0;
        Flags().SetFlag(CardInventory.GetAllCardsIds(), FlagManager.Kind.Card);
        MainController.Instance?.SwitchState(MainController.SceneState.Lobby, true);
    }

    private void OpenLink(string key)
    {
        Sound.PlaySe(Sound.SE.Button1);
        OpenPage(Localization.Get(key));
    }

    private void SetTouchBlocked(bool blocked)
    {
        if (DontTouch is null) return;
        DontTouch.Enabled = blocked;
        DontTouch.IsRaycastTarget = blocked;
    }

    private static void Notify(string text, Action? ok)
    {
        if (Alerter.Instance is { } alerter) alerter.Show(Localization.Get(text), ok);
        else Alert(Localization.Get(text));
    }

    private static int[] Outfit(string parts)
    {
        try
        {
            return Server.string2intArray(parts);
        }
        catch (WireFormatException e)
        {
            Logger.Write(LogLevel.LogYellow, "Register: offered outfit unreadable: " + e.Message);
            return [];
        }
    }
}
