using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Orvalen.Deck;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;

namespace Orvalen.Lobby;

/// <summary>
/// The matchmaking screen's controller: connect and log in to the match server, offer the verified decks, send
/// the match request with the chosen duel type, wait with the stage, clock and tips, and switch to the duel once
/// the match session has stored the room. Without its scene's views (<see cref="OwnsStart"/> false) it only runs
/// the connection wait a caller starts.
/// </summary>
public partial class MatchController : BaseController, IMatchReplies
{
    public enum DuelType
    {
        Ignore = -1,
        Casual = 0,
        Rank = 1,
    }

#pragma warning disable IDE1006 // kept: the screen's names
    public const int ONE_PAGE_MAX = 9;
    public const string DateFormat = "MM\\/dd HH: mm";
    public const string MonthFormat = "yyyy\\/MM";
#pragma warning restore IDE1006

    public const string StagePicturePath = "Sprites/battle_bg/";
    public const float TipsChangeTime = 10f;
    public const float SpinnerSeconds = 18f;

    private static readonly ContextSlot<MatchController?> instance = new((MatchController?)null);
    private static readonly ContextSlot<Func<int, int>> random = new(static _ => static n => System.Random.Shared.Next(n));

    private readonly Lock gate = new();
    private int rankStageId;
    private int casualStageId;
    private int eventStageId;

#pragma warning disable IDE1006 // kept: the screen's scene references and state
    public Label? MyRank;
    public SceneObject? WaittingScreen;
    public Label? WaittingTime;
    public Image? WaittingRose;
    public Label? WaitingStageName;
    public Label? WaitingMaxTurn;
    public Label? WaitingWinCond;
    public Image? WaittingStageImage;
    public Label? WaitingTipsTitle;
    public Label? WaitingTips;
    public Button? CloseWaitingButton;
    public Button? CasualButton;
    public Button? RankButton;
    public DuelSelectDeck?[] DuelSelectDecks = [];
    public SceneObject? BattleTypeSelect;
    public int iPageNum;
    public SceneObject? NextButton;
    public SceneObject? PrevButton;
    public float tipsChangeTime = TipsChangeTime;
    public float tipsChangeTimer;
    public Label? RankDateText;
    public Label? RankMonthText;
    public string[] TipsTitleList = [];
    public string[] TipsList = [];
    public DuelType duelType = DuelType.Ignore;
    public int selectDeckInvId = -1;
#pragma warning restore IDE1006

    // The waiting routine's own state.
    private Routine? waiting;
    private Tween? spinner;
    private float waitTime;
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    /// <summary>The match session this screen drives.</summary>
    internal MatchServer Session { get; set; } = MatchServer.Instance;

    /// <summary>True once the wait has seen the login on the current connection.</summary>
    internal bool LoggedIn { get; private set; }

    /// <summary>Set by the scene builder: the screen runs its own start step (connect, texts, music) and deck page.</summary>
    internal bool OwnsStart { get; set; }

    /// <summary>The stage picture sets, by resource path; the shipped content unless a test gives its own.</summary>
    internal Func<string, IReadOnlyList<Sprite>> LoadSprites { get; set; } = static path => ContentStore.Shared.LoadSprites(path);

    /// <summary>Picks a tip: a uniform integer in [0, n).</summary>
    internal static Func<int, int> Random
    {
        get => random.Value;
        set => random.Value = value ?? (static n => System.Random.Shared.Next(n));
    }

    /// <summary>This host's matchmaking controller while it exists; none otherwise.</summary>
    public static MatchController? Instance => instance.Value;

    /// <summary>True when the screen holds stage ids of the current period.</summary>
    public bool HasStageInfo
    {
        get
        {
            lock (gate)
                return (long)rankStageId + casualStageId + eventStageId > 0;
        }
    }

    public (int Rank, int Casual, int Event) StageInfo
    {
        get
        {
            lock (gate)
                return (rankStageId, casualStageId, eventStageId);
        }
    }

    public bool IsMatchOK => Player.Instance.MatchRoomID != -1;

    /// <summary>The seconds the waiting panel has been up.</summary>
    internal float WaitTime => waitTime;

    public void SetStageInfo(int rankStageId, int casualStageId, int eventStageId)
    {
        lock (gate)
        {
            this.rankStageId = rankStageId;
            this.casualStageId = casualStageId;
            this.eventStageId = eventStageId;
        }
    }

    /// <summary>The found room; the screen's wait for a match polls it.</summary>
    public void ScMatchOk(int matchRoomId) => Player.Instance.MatchRoomID = matchRoomId;

    /// <summary>After "the previous match has not ended": leave, connect again and wait for the new login.</summary>
    public void CloseWaitingHandler()
    {
        Session.CsLogout();
        Session.Connect();
        StopAllRoutines();
        waiting = null;
        StartConnectionWait();
    }

    /// <summary>Waits for the match connection, then logs in and waits for the login, once a second each.</summary>
    public void StartConnectionWait()
    {
        LoggedIn = false;
        timeoutCounter = 0;
        StartRoutine(ConnectionWait());
    }

    // Each wait's first poll is not counted; the 121st counted poll of one wait gives up. Success resets the
    // count, so a reconnect after error 21 gets a full wait of its own.
    private IEnumerator ConnectionWait()
    {
        for (var counted = false; !Session.Connected; counted = true)
        {
            if (counted && TimeOutCheck())
            {
                TimedOut();
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
        timeoutCounter = 0;
        StartRoutine(Session.KeepAliveLoop());
        Session.Negotiation();
        for (var counted = false; !Session.IsLogin; counted = true)
        {
            if (counted && TimeOutCheck())
            {
                TimedOut();
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
        timeoutCounter = 0;
        LoggedIn = true;
        if (!OwnsStart) yield break;
        yield return null;
        CheckButtonActive();
        CheckDeckSet(0);
        WaittingScreen?.SetActive(false);
        MetaScreen.FadeOut(1f);
    }

    // The screen is still covered at a time-out: the alert's OK is the way back to the lobby.
    private void TimedOut()
    {
        if (!OwnsStart) return;
        MetaScreen.Alert(TimeOutAlertText, () =>
        {
            Session.CsLogout();
            MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
        });
    }

    public void CreateDeck(int idx, int deckInvID)
    {
    }

    public void CheckButtonActive()
    {
    }

    /// <summary>The verified decks of page <paramref name="page"/>, at most nine; null for an empty page.</summary>
    public static List<SupplyCardDeck>? GetDecksInPage(Avatar avatar, int page)
    {
        var verified = avatar.SupplyCardDecks.Where(static d => d.Verified).ToList();
        var n = Math.Min(ONE_PAGE_MAX, verified.Count - page * ONE_PAGE_MAX);
        return n <= 0 || page < 0 ? null : verified.GetRange(page * ONE_PAGE_MAX, n);
    }

    public void LoadDecks(int pageNum)
    {
        if (Player.Instance.Avatar is not { } avatar) return;
        iPageNum = pageNum;
        NextButton?.SetActive(false);
        PrevButton?.SetActive(false);
        if (GetDecksInPage(avatar, pageNum) is not { } decks) return;
        for (var i = 0; i < decks.Count && i < DuelSelectDecks.Length; i++)
            DuelSelectDecks[i]?.SetDeck(i, decks[i], SelectDeck);
    }

    public void CheckDeckSet(int page)
    {
        foreach (var slot in DuelSelectDecks)
            slot?.SceneObject.SetActive(false);
        LoadDecks(page);
    }

    /// <summary>A slot's tap: the slot index (not the deck's place among all decks) is the chosen index.</summary>
    public void SelectDeck(int idx, int deckInvID)
    {
        MoveSelector(idx);
        selectDeckInvId = deckInvID;
        if (idx >= 0 && idx < DuelSelectDecks.Length && DuelSelectDecks[idx] is { } slot)
            Player.Instance.CurrentSupplyCharaIDs = slot.CharacterIDs;
    }

    public void MoveSelector(int idx)
    {
        DeckSelectController.SelectedDeckIndex = idx;
        BattleTypeSelect?.SetActive(true);
        var (rank, casual, _) = StageInfo;
        RankButton?.Interactable = rank > 0;
        CasualButton?.Interactable = casual > 0;
    }

    public void OnBackDeckSelect() => BattleTypeSelect?.SetActive(false);

    public void OnButtonCasual() => StartMatching(DuelType.Casual);

    public void OnButtonRank() => StartMatching(DuelType.Rank);

    private void StartMatching(DuelType type)
    {
        SetTypeButtons(false);
        MetaScreen.PlaySe(Sound.SE.Select2);
        duelType = type;
        OnButtonStartMatching();
    }

    private void SetTypeButtons(bool on)
    {
        RankButton?.Enabled = on;
        CasualButton?.Enabled = on;
    }

    /// <summary>Clears the room before the request goes out, so only a room found for this request ends the wait.</summary>
    public void OnButtonStartMatching()
    {
        Player.Instance.MatchRoomID = -1;
        Session.CsMatchStart((int)duelType, selectDeckInvId);
        if (waiting is not null) StopRoutine(waiting);
        waiting = StartRoutine(MatchWaitting((int)duelType));
    }

    public IEnumerator MatchWaitting(int type)
    {
        SetAlpha(WaitingTips, 0f);
        SetAlpha(WaitingTipsTitle, 0f);
        ChangeTips();
        yield return null;

        WaittingScreen?.SetActive(true);
        SetTypeButtons(true);
        var (rank, casual, ev) = StageInfo;
        ShowStage(Stage.ID(type == (int)DuelType.Rank ? rank : type == (int)DuelType.Ignore ? ev : casual));
        StartSpinner();
        waitTime = 0f;
        shownMinutes = shownSeconds = -1;
        while (true)
        {
            if (IsMatchOK)
            {
                spinner?.Kill();
                spinner = null;
                waiting = null;
                GoBattle();
                yield break;
            }
            WaitingFrame(Host.Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of the wait: the tips timer and the clock, which is rewritten only when its second changes.</summary>
    internal void WaitingFrame(float deltaTime)
    {
        tipsChangeTimer += deltaTime;
        if (tipsChangeTimer > tipsChangeTime) ChangeTips();
        waitTime += deltaTime;
        var minutes = (int)(waitTime / 60f);
        var seconds = (int)(waitTime % 60f);
        if (minutes == shownMinutes && seconds == shownSeconds) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        WaittingTime?.Text = Clock(minutes, seconds);
    }

    /// <summary>"mm:ss", each at least two digits.</summary>
    internal static string Clock(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A picture name may only hold letters, digits and "_": anything else is not looked up.</summary>
    internal static bool IsPictureName(string name) => name.Length > 0 && name.All(static c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>Each win condition on its own line behind ": ".</summary>
    internal static string WinConditionLines(string text) => ": " + ConditionSplit().Replace(text, "\n: ");

    [GeneratedRegex(@",\s*")]
    private static partial Regex ConditionSplit();

    private void ShowStage(Stage stage)
    {
        var picture = StagePicture(stage.StageImage);
        if (WaittingStageImage is { } image)
        {
            image.Sprite = picture;
            image.Enabled = picture is not null;
        }
        WaitingStageName?.Text = ": " + stage.Name;
        WaitingMaxTurn?.Text = ": " + stage.MaxTurn.ToString(CultureInfo.InvariantCulture) + "〜";
        WaitingWinCond?.Text = WinConditionLines(stage.WinCondText);
    }

    private Sprite? StagePicture(string image)
    {
        if (!IsPictureName(image)) return null;
        var wanted = "match_" + image;
        return LoadSprites(StagePicturePath + image + "_bg").FirstOrDefault(s => s.Name == wanted);
    }

    private void StartSpinner()
    {
        spinner?.Kill();
        spinner = WaittingRose is { } rose
            ? rose.Transform.RotateBy(new Vector3(0, 0, -360f), SpinnerSeconds).WithEase(Ease.Linear).WithLoops(-1).BindTo(SceneObject)
            : null;
    }

    /// <summary>A new random tip: the first one at once, later ones through a 1 s fade out and a 1 s fade in.</summary>
    public void ChangeTips()
    {
        tipsChangeTimer = 0f;
        var count = Math.Min(TipsList.Length, TipsTitleList.Length);
        if (count == 0) return;
        var idx = Math.Clamp(Random(count), 0, count - 1);
        if (WaitingTips is not { } tips || WaitingTipsTitle is not { } title) return;
        if (tips.Color.A > 0f)
        {
            new Sequence().BindTo(SceneObject)
                .Append(tips.FadeTo(0f, 1f)).Join(title.FadeTo(0f, 1f))
                .AppendCallback(() => SetTip(idx))
                .Append(tips.FadeTo(1f, 1f).WithEase(Ease.InQuad)).Join(title.FadeTo(1f, 1f).WithEase(Ease.InQuad));
            return;
        }
        SetTip(idx);
        new Sequence().BindTo(SceneObject).Append(tips.FadeTo(1f, 0.01f)).Join(title.FadeTo(1f, 0.01f));
    }

    private void SetTip(int idx)
    {
        WaitingTips?.Text = TipsList[idx];
        WaitingTipsTitle?.Text = TipsTitleList[idx];
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is null) return;
        var c = graphic.Color;
        graphic.Color = new Color(c.R, c.G, c.B, alpha);
    }

    public void GoBattle()
    {
        Session.CsLogout();
        MetaScreen.SwitchState(MainController.SceneState.Battle, false);
    }

    public void OnButtonGoLobby()
    {
        MetaScreen.PlaySe(Sound.SE.Button1);
        MetaScreen.SwitchState(MainController.SceneState.Lobby, true);
        Session.CsLogout();
    }

    public void OnGoDeckSelect()
    {
        Session.CsLogout();
        MetaScreen.SwitchState(MainController.SceneState.DeckSelect, true);
    }

    protected override void OnStart()
    {
        instance.Value = this;
        base.OnStart();
        OpenOnRouter();
        if (!OwnsStart) return;
        var avatar = Player.Instance.Avatar;
        MyRank?.Text = avatar?.Level.ToString(CultureInfo.InvariantCulture) ?? "";
        Session.Connect();
        StartConnectionWait();
        iPageNum = 0;
        TipsTitleList = ConstPhrase.TipsTitle ?? [];
        TipsList = ConstPhrase.Tips ?? [];
        if (MainController.Instance is { } main)
        {
            RankDateText?.Text = main.RankMatchStart.ToString(DateFormat, CultureInfo.InvariantCulture) + " - "
                + main.RankMatchEnd.ToString(DateFormat, CultureInfo.InvariantCulture) + "(JST)";
            RankMonthText?.Text = main.RankMatchStart.ToString(MonthFormat, CultureInfo.InvariantCulture) + "期";
        }
        Sound.SwitchBgm(Sound.BGM.Match);
    }

    protected override void OnDestroyed()
    {
        if (instance.Value == this)
            instance.Value = null;
        base.OnDestroyed();
    }
}
