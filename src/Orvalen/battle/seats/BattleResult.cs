using System.Collections;
using System.Globalization;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Battle;

/// <summary>
/// The result screen over the duel scene. Ranking: the last frame of the table as a still, a stage-clear show
/// for a win, the header and one board per seat in ranking order, then next and share. Player result: the ranking
/// boards leave, the player's board comes in and its gauges write the duel's gains into the avatar, then the two
/// leave controls fade in. Every number comes from the result record, which is server data: rows it does not hold
/// and rows naming a seat outside the duel are not shown. Each queued group is one sequence given to the duel
/// queue as a tween, which plays in order when the queue is idle or still open and at once when it is playing,
/// but is never dropped as a callback offered to a playing sequence would be.
/// </summary>
public sealed class BattleResult : Component, IBattleResult
{
    public const string ObjectName = "BattleResult";

    /// <summary>The screenshot's name in the data folder.</summary>
    public const string RESULT_SS_PATH = "/Result.png";

    /// <summary>The phrase key of the address the share's link text carries.</summary>
    public const string TopUrlKey = "top_url";

    public const string ShareTag = " #ov_vantrel";

    public const string ShareFailedText = "リザルト画像を保存できませんでした";

    public const string SharedText = "シェアを書き出しました\n{0}";

#pragma warning disable IDE1006 // kept: the screen's field names
    public BattleEffectPlayer? clearEffect;
    public BattleResultBoard Battle_ResultDuel_resultbase = new();
    public BattleResultBoard[] Battle_ResultDuels = [new(), new(), new(), new()];
    public Label?[] BattleResultAvatarNames = new Label?[4];
    public BattlePlayerBoard battlePlayerBoard = new();
    public CanvasGroup?[] backButton = new CanvasGroup?[3];
    public Button? shareButton;
    public SceneObject? SharePanel;
    public RawImage? ResultBG;
    public SceneObject? ScreenEffect;
    public Toggle? NamelessCheck;
    public Image? DontTouch;
    public RectTransform? SharePanelRect;
    public float SharePanelBasePositionY = -720f;
    public IEntrantUI? _entrantUI;
    public int myRank;
    public RenderTexture? rt;
    public float BGScale = 1f;
    public int resultPhase;
#pragma warning restore IDE1006

    private bool begun;
    private bool left;
    private bool shown;

    /// <summary>The duel queue the screen's groups go to; the running duel controller unless a test puts another.</summary>
    public Func<BaseController?> Queue { get; set; } = static () => BattleController.Instance;

    /// <summary>The two ways out; the duel controller's unless a test puts others.</summary>
    public Action ToLobby { get; set; } = static () => BattleController.Instance?.GoToLobby();

    public Action ToMatch { get; set; } = static () => BattleController.Instance?.GoToMatch();

    public Action<Sound.SE> PlaySe { get; set; } = static se => Sound.PlaySe(se);

    public Action StopBgm { get; set; } = Sound.StopBgm;

    /// <summary>The window's picture after rendering; none without a graphics device.</summary>
    public Func<Texture?> Capture { get; set; } = Engine.ScreenCapture.CaptureScreen;

    /// <summary>Where a data-folder file lives, and its whole-file write (a temporary file and a rename).</summary>
    public Func<string, string> DataPath { get; set; } = DataFiles.PathOf;

    public Action<string, byte[]> WriteData { get; set; } = static (name, bytes) => DataFiles.Write(name, bytes);

    /// <summary>The share sheet: (text, link text, image path) to the written share's path, or none.</summary>
    public Func<string?, string?, string?, string?> Share { get; set; } = ShareSheet.Share;

    /// <summary>An OK alert; the alert panel when there is one.</summary>
    public Action<string> ShowAlert { get; set; } = static text =>
    {
        if (Alerter.Instance is { } alerter) alerter.Show(text, null);
        else BaseController.Alert(text);
    };

    /// <summary>Seats shown: the rows of the duel's seats that the record holds and that name a seat of the duel.</summary>
    public int MemberCount { get; private set; }

    /// <summary>The ranking rows read from the last record.</summary>
    public IReadOnlyList<EntrantResult> Rows { get; private set; } = [];

    /// <summary>Rows shown, in ranking order (indexes into <see cref="Rows"/>).</summary>
    public IReadOnlyList<int> ShownRows { get; private set; } = [];

    /// <summary>True when the player's row was found and the player's board was filled.</summary>
    public bool HasPlayerBoard { get; private set; }

    /// <summary>The duel HUD, looked up on first use on "EntrantUI" and kept.</summary>
    public IEntrantUI? EntrantUI => _entrantUI ??= SceneObject.Find(Battle.EntrantUI.ObjectName)?.GetComponent<EntrantUI>();

    /// <summary>Captures the duel's last frame as the background: a camera like the main one renders once into the texture.</summary>
    public IEnumerator CaptureResultBG()
    {
        if (Camera.Main is not { } main || !main.IsAlive()) yield break;
        var camera = new SceneObject("ResultCaptchaCamera").AddComponent<Camera>();
        camera.Transform.SetParent(main.Transform, keepWorldPose: false);
        camera.CopyFrom(main);
        camera.ClearFlags = main.ClearFlags;
        camera.BackgroundColor = main.BackgroundColor;
        camera.CullingMask = main.CullingMask;
        camera.FieldOfView = main.FieldOfView;
        rt ??= new RenderTexture(Math.Max(1, (int)(Screen.Width * BGScale)), Math.Max(1, (int)(Screen.Height * BGScale)), 24) { Name = "ResultBG" };
        camera.TargetTexture = rt;
        // A frame ended without its draw (the window catching up on updates) rendered nothing into the target.
        do yield return Wait.EndOfFrame;
        while (!Host.FrameRendered);
        ResultBG?.Texture = rt;
        yield return null;
        camera.TargetTexture = null;
        SceneObject.Destroy(camera.SceneObject);
        if (ResultBG is not { } bg) yield break;
        bg.FadeTo(0, 0.001f).BindTo(bg.SceneObject).OnComplete(() =>
        {
            bg.SceneObject.SetActive(true);
            bg.FadeTo(1, 0.5f).BindTo(bg.SceneObject);
        });
    }

    /// <summary>Opens the screen from the game result record; a second record while it shows is ignored.</summary>
    public void GetBeginResult(int[] result)
    {
        if (begun)
        {
            Logger.Write(LogLevel.LogYellow, "BattleResult: a second game result while the result shows; ignored");
            return;
        }
        begun = true;
        result ??= [];
        var game = Game.Instance;
        Rows = EntrantResult.Read(result, out var winType, out var held);
        if (result.Length == 0) winType = -1;
        var shownRows = new List<int>();
        for (var i = 0; i < Math.Min(game.EntrantNum, EntrantResult.MaxRows); i++)
        {
            if (i >= held) Logger.Write(LogLevel.LogYellow, $"BattleResult: the record holds no row {i}; not shown");
            else if (Rows[i].entIdx < 0 || Rows[i].entIdx >= game.EntrantNum) Logger.Write(LogLevel.LogYellow, $"BattleResult: row {i} names seat {Rows[i].entIdx}, not a seat of the duel; not shown");
            else shownRows.Add(i);
        }
        ShownRows = shownRows;
        myRank = shownRows.FirstOrDefault(i => Rows[i].entIdx == game.MyIndex, -1);
        if (myRank < 0 && shownRows.Count > 0) Logger.Write(LogLevel.LogYellow, $"BattleResult: no row for the player's seat {game.MyIndex}; no player board");
        HasPlayerBoard = myRank >= 0 && !Player.Instance.IsTutorial;
        if (HasPlayerBoard) battlePlayerBoard.SetData(Rows[myRank]);

        foreach (var button in backButton) Hide(button);
        SceneObject.SetActive(true);
        shown = true;
        MemberCount = shownRows.Count;
        Battle_ResultDuel_resultbase.Init();
        foreach (var board in Battle_ResultDuels) board.Init();

        var seq = new Sequence();
        seq.AppendCallback(() =>
        {
            StopBgm();
            ScreenEffect?.SetActive(true);
            PlaySe(winType switch { 0 => Sound.SE.ResultWin1, 2 => Sound.SE.ResultLose1, _ => Sound.SE.ResultLose2 });
            InputGestureManager.Instance?.AllOff("GetBeginResult");
        });
        if (winType == 0) seq.Append(GetStageClearTween());
        seq.Append(RankingTween());
        Give(seq);
    }

    /// <summary>The stage-clear sweep: the band slides in, holds while the second effect plays, and slides out.</summary>
    public Sequence GetStageClearTween()
    {
        var seq = new Sequence();
        if (clearEffect is not { } fx) return seq;
        var band = fx.Transform;
        seq.Append(fx.GetPlayTween(Kind.StageClear1, false));
        seq.Join(band.MoveXTo(0, 1f, local: true).WithEase(Ease.InOutCirc));
        seq.Append(fx.GetStopTween(Kind.StageClear1));
        seq.Append(fx.GetPlayTween(Kind.StageClear2, true));
        seq.AppendInterval(2f);
        seq.Append(fx.GetPlayTween(Kind.StageClear1, false));
        seq.Join(band.MoveXTo(-1500, 1f, local: true).WithEase(Ease.InOutCirc));
        seq.AppendInterval(0.5f);
        return seq;
    }

    /// <summary>The next control: ignored in the tutorial and after its first press.</summary>
    public void GoToNext()
    {
        if (Player.Instance.IsTutorial || resultPhase != 0 || !shown) return;
        resultPhase = 1;
        if (backButton[0] is { } next)
        {
            next.Interactable = false;
            next.BlocksRaycasts = false;
        }
        BeginPlayerResult();
        PlaySe(Sound.SE.Button1);
    }

    /// <summary>The ranking boards leave and the player's board comes in; its end makes the leave controls usable.</summary>
    public void BeginPlayerResult()
    {
        shareButton?.SceneObject.SetActive(false);
        var seq = new Sequence();
        if (backButton[0] is { } next)
            seq.Insert(0, next.FadeTo(0, 0.2f)).InsertCallback(0.2f, () => next.BlocksRaycasts = true);
        seq.Insert(0, Battle_ResultDuel_resultbase.GetFrameOutTween());
        float end = 0.3f;
        for (var i = 0; i < MemberCount; i++)
        {
            var at = 0.35f + 0.09f * i;
            var row = Battle_ResultDuels[i].GetFrameOutTween(i, MemberCount);
            end = Math.Max(end, at + row.Duration);
            seq.Insert(at, row);
        }
        var leave1 = backButton[1];
        var leave2 = backButton[2];
        if (HasPlayerBoard && leave1 is not null && leave2 is not null)
        {
            seq.Insert(end, battlePlayerBoard.GetFrameInTween(leave1, leave2));
        }
        else
        {
            // Without the player's row nothing is written: the ways out come once the boards have left.
            seq.InsertCallback(end, () =>
            {
                foreach (var b in new[] { leave1, leave2 })
                {
                    if (b is null) continue;
                    b.SceneObject.SetActive(true);
                    b.FadeTo(1, 0.5f).BindTo(b.SceneObject).OnComplete(() => Usable(b));
                }
            });
        }
        Give(seq);
    }

    public void GoToLobby() => Leave(ToLobby);

    public void GoToMatch() => Leave(ToMatch);

    /// <summary>The share control: panel in over the input blocker.</summary>
    public void ShareButtonClicked()
    {
        if (shareButton is { } share) share.Interactable = false;
        DontTouch?.SceneObject.SetActive(true);
        var seq = new Sequence();
        SharePanel?.SetActive(true);
        if (SharePanelRect is { } rect) seq.Append(rect.Transform.MoveYTo(0, 0.5f, local: true).WithEase(Ease.OutExpo));
        Give(seq);
    }

    /// <summary>The share panel's cancel: panel out, then share usable again and the blocker gone.</summary>
    public void ShareCanceled()
    {
        Give(SlidePanelOut().AppendCallback(() =>
        {
            if (shareButton is { } share) share.Interactable = true;
            DontTouch?.SceneObject.SetActive(false);
        }));
    }

    /// <summary>The share panel's post: names as the toggle says, panel out, then the screenshot and the share.</summary>
    public void PostScreenShot()
    {
        setOtherAvatarName();
        Give(SlidePanelOut().AppendCallback(() =>
        {
            shareButton?.SceneObject.SetActive(false);
            DontTouch?.SceneObject.SetActive(false);
        }).AppendInterval(0.5f).AppendCallback(() => StartRoutine(ScreenCapture())));
    }

    /// <summary>With the toggle on only the player's own name label shows; off, all show. Hidden names stay hidden.</summary>
#pragma warning disable IDE1006 // kept: the screen's helper name
    public void setOtherAvatarName()
    {
        var nameless = NamelessCheck?.IsOn ?? false;
        for (var i = 0; i < BattleResultAvatarNames.Length; i++)
            BattleResultAvatarNames[i]?.SceneObject.SetActive(!nameless || i == myRank);
    }
#pragma warning restore IDE1006

    /// <summary>Captures the window to "/Result.png" and shares it; a capture or write that fails shares nothing.</summary>
    public IEnumerator ScreenCapture()
    {
        // The window's picture is whole only after a frame that was drawn.
        do yield return Wait.EndOfFrame;
        while (!Host.FrameRendered);
        string? path = null;
        var picture = Capture();
        if (picture is null)
        {
            Logger.Write(LogLevel.LogAlert, "BattleResult: the window could not be captured; nothing shared");
        }
        else
        {
            try
            {
                WriteData(RESULT_SS_PATH, picture.EncodeToPng());
                path = DataPath(RESULT_SS_PATH);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Logger.Write(LogLevel.LogAlert, "BattleResult: the result picture could not be written; nothing shared", e.Message);
            }
        }
        if (path is null)
        {
            ShowAlert(Localization.Get(ShareFailedText));
            HideSharePanel();
            yield break;
        }
        yield return Wait.Seconds(1.5f);
        var written = Share("", CaptureResultLink(), path);
        HideSharePanel();
        if (written is not null) ShowAlert(string.Format(CultureInfo.InvariantCulture, Localization.Get(SharedText), written));
        else ShowAlert(Localization.Get(ShareFailedText));
    }

    /// <summary>The share's link text: the top page's address and the tag.</summary>
    public static string CaptureResultLink() => " " + Localization.Get(TopUrlKey) + ShareTag;

    protected override void OnDestroyed()
    {
        // The gauges run on the persistent host; with the duel scene gone, what they have not written is dropped.
        battlePlayerBoard.StopLevelUp();
    }

    private Sequence RankingTween()
    {
        var game = Game.Instance;
        var seq = new Sequence();
        seq.Append(Battle_ResultDuel_resultbase.GetFrameInTween());
        var end = seq.Duration;
        for (var i = 0; i < MemberCount; i++)
        {
            var row = Rows[ShownRows[i]];
            var board = Battle_ResultDuels[i];
            board.SetParam(RowName(game, i, row), EntrantUI?.GetEntrantAvatar(row.entIdx)?.AvataInfoUI, row.point, 0);
            var at = 0.35f + 0.09f * i;
            var tween = board.GetFrameInTween(i, MemberCount);
            end = Math.Max(end, at + tween.Duration);
            seq.Insert(at, tween);
        }
        var next = backButton[0];
        if (next is not null)
        {
            seq.Insert(end, next.FadeTo(1, 0.5f));
            seq.AppendCallback(() => Usable(next));
        }
        seq.AppendCallback(() =>
        {
            if (resultPhase == 0) shareButton?.SceneObject.SetActive(true);
        });
        return seq;
    }

    private static string RowName(Game game, int row, EntrantResult result)
    {
        if (Player.Instance.IsTutorial)
            return row < ConstPhrase.TutorialCharaNames.Length ? ConstPhrase.TutorialCharaNames[row] : "";
        var seat = game.Entrant(result.entIdx);
        if (seat is not null && OtherAvatar.GetOtherAvatar(seat.ID) is { Name: { } name }) return name;
        Logger.Write(LogLevel.LogYellow, $"BattleResult: no profile of seat {result.entIdx}; the board shows the seat's name");
        return seat?.Name ?? "";
    }

    private Sequence SlidePanelOut()
    {
        var seq = new Sequence();
        if (SharePanelRect is { } rect) seq.Append(rect.Transform.MoveYTo(SharePanelBasePositionY, 0.5f, local: true).WithEase(Ease.OutExpo));
        return seq;
    }

    private void HideSharePanel()
    {
        SharePanel?.SetActive(false);
        DontTouch?.SceneObject.SetActive(false);
    }

    private void Leave(Action to)
    {
        if (left) return;
        left = true;
        foreach (var b in new[] { backButton[1], backButton[2] })
        {
            if (b is null) continue;
            b.Interactable = false;
            b.BlocksRaycasts = false;
        }
        PlaySe(Sound.SE.Button2);
        to();
    }

    // Every group is one tween: an idle or open queue plays it in turn, a playing one at once; never dropped.
    private void Give(Sequence seq)
    {
        if (Queue() is { } queue) queue.AddTween(seq);
        else seq.BindTo(SceneObject);
    }

    private static void Hide(CanvasGroup? group)
    {
        if (group is null) return;
        group.Alpha = 0;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    private static void Usable(CanvasGroup group)
    {
        group.Interactable = true;
        group.BlocksRaycasts = true;
    }
}
