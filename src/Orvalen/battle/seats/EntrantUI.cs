using System.Globalization;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using SeatModel = Orvalen.Models.Entrant;

namespace Orvalen.Battle;

/// <summary>
/// The duel HUD on the scene object "EntrantUI" under "BattleUICanvas": one slot per seat with its avatar panel,
/// the turn counter, the turn-end button with its idle glow, the play-phase timer, the select-end button with its
/// caption and the long-press area over the grave counter that lists the buried cards. Its handlers run inside
/// the duel's queued actions; what must wait for the queue is appended to it.
/// </summary>
public sealed partial class EntrantUI : Component, IEntrantUI
{
    public const string ObjectName = "EntrantUI";

    /// <summary>Idle seconds in a play phase after which the turn-end button glows.</summary>
    public const float EndturnAlertTime = 10f;

    /// <summary>How far the panels' container slides in when the panels open, and how long it takes.</summary>
    public const float PanelSlide = 250f;
    public const float PanelSlideSeconds = 0.2f;

    public const float SelectFadeSeconds = 0.1f;

    /// <summary>What a prompt's caption puts in place of this mark: the count the player must choose.</summary>
    public const string NumMark = "__NUM__";

    /// <summary>The dice prompt's power id, which has no caption of its own.</summary>
    public const int DicePromptPowerId = -1;

#pragma warning disable IDE1006 // kept: the HUD's field names
    public EntrantPlayer entrantPlayer = new();
    public EntrantAvatar[] entrantsAvatar = [];
    public Button? turnEndButton;
    public SceneObject? endturnButtonEffect;
    public CanvasGroup? selectEndButton;
    public Label? selectCaption;
    public Ease animCurve = Ease.Linear;
    public SceneObject? AvatarInfoSet;
    public UIActiveTimer timer = new();
    public Label? turnSign;
    public Label? maxTurnSign;
    public int maxTurn;
    public int nowTurn;
    public float LongTouchTime = 1f;
    public float handOffTime;
    public float endturnAlertTime = EndturnAlertTime;
#pragma warning restore IDE1006

    private Game? attached;
    private bool seatsSubscribed;

    public Action? SelectEndButtonAction { get; set; }

    /// <summary>Long-press state of the bury area.</summary>
    public LongPress Press { get; } = new();

    /// <summary>True while the turn-end button takes presses.</summary>
    public bool TurnEndEnabled => turnEndButton?.Interactable ?? false;

    /// <summary>True while the idle glow shows.</summary>
    public bool IdleGlowOn => endturnButtonEffect?.ActiveSelf ?? false;

    /// <summary>
    /// Listens to <paramref name="game"/>'s start from now on; when that duel is already going the seats are
    /// subscribed at once, since its start event has passed. The duel scene calls it when it builds the HUD.
    /// </summary>
    public void Attach(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (attached is not null) return;
        attached = game;
        game.GameStartEvent += GameStartHandler;
        if (game.Going)
        {
            Debugger.Log("EntrantUI: the duel is already going; its seats are subscribed now");
            GameStartHandler(game, EventArgs.Empty);
        }
    }

    /// <summary>Opens one panel per seat for the local seat <paramref name="index"/> and starts composing their pictures.</summary>
    public void SetPlayerIndex(int index)
    {
        entrantPlayer.EntrantIndex = index;
        var game = Game.Instance;
        int seats = game.EntrantNum;
        if (seats > entrantsAvatar.Length)
            Logger.Write(LogLevel.LogRed, $"EntrantUI: {seats} seats and {entrantsAvatar.Length} panels; the seats past the panels have none");
        for (int i = 0; i < Math.Min(seats, entrantsAvatar.Length); i++) entrantsAvatar[i].SetUp(i, i == index);
        if (AvatarInfoSet is { } set)
        {
            var t = set.Transform;
            t.MoveXTo(t.LocalPosition.X - PanelSlide, PanelSlideSeconds, local: true).WithEase(animCurve).BindTo(set);
        }
        maxTurn = game.MaxTurn;
        UpdateTurnText();
    }

    public EntrantAvatar? GetEntrantAvatar(int idx) => idx >= 0 && idx < entrantsAvatar.Length ? entrantsAvatar[idx] : null;

    public Sequence GetHideTween(int idx, float time) => GetEntrantAvatar(idx)?.AvataInfoUI?.GetHideTween(time) ?? new Sequence();

    public Sequence GetShowTween(int idx, float time) => GetEntrantAvatar(idx)?.AvataInfoUI?.GetShowTween(time) ?? new Sequence();

    public Vector3 GetTurnEndButtonPos() => turnEndButton is { } b ? b.Transform.Position : Vector3.Zero;

    public void ResetHandoffTime()
    {
        handOffTime = 0;
        SetGlow(false);
    }

    public Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum)
    {
        var s = new Sequence();
        s.AppendCallback(() => selectCaption?.Text = SelectCaption(powerID, mayNum, mustNum));
        s.AppendCallback(() => SetTurnEnd(false));
        if (selectEndButton is { } group) s.Append(group.FadeTo(1, SelectFadeSeconds));
        s.AppendCallback(() => selectEndButton?.Interactable = true);
        s.AppendCallback(() => selectEndButton?.BlocksRaycasts = true);
        return s;
    }

    public Sequence EndSelectCardTween() => EndSelectTween();

    public Sequence EndSelectChoiceTween() => EndSelectTween();

    public void EnableButton() => selectEndButton?.BlocksRaycasts = true;

    public void DisableButton() => selectEndButton?.BlocksRaycasts = false;

    public void OnPlayerTurnEnd()
    {
        if (BattleController.Instance is not { } controller) return;
        if (controller.IsCardSelectorOpened) return;
        if (GesturesOff) return;
        if (Player.Instance.IsTutorial && !TutorialSeatSeams.OrDetached(nameof(EntrantUI)).IsEndTurnEnable()) return;
        SetTurnEnd(false);
        SetGlow(false);
        controller.OnPlayerCancel();
        SeatSounds.PlaySe(Sound.SE.Button2);
    }

    /// <summary>The select-end button's press: no more touches, then the prompt's action.</summary>
    public void OnSelectEndButton()
    {
        DisableButton();
        SelectEndButtonAction?.Invoke();
    }

    public void PointerDown() => Press.Down();

    public void PointerUp() => Press.Up();

    /// <summary>The caption of a prompt: its phrase with the must-count in place of the mark; none for the dice prompt.</summary>
    public static string SelectCaption(int powerID, int mayNum, int mustNum)
    {
        if (powerID == DicePromptPowerId) return "";
        var phrase = ConstPhrase.GetSelectPhrase(powerID, [mayNum, mustNum]);
        return phrase.Replace(NumMark, mustNum.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void GameStartHandler(object? sender, EventArgs e)
    {
        var game = sender as Game ?? Game.Instance;
        if (seatsSubscribed)
        {
            Logger.Write(LogLevel.LogYellow, "EntrantUI: the duel started again; its seats are subscribed already");
            return;
        }
        seatsSubscribed = true;
        game.StartPlayPhaseEvent += StartPlayPhaseHandler;
        game.EndPlayPhaseEvent += EndPlayPhaseHandler;
        if (game.PlayerEntrant is { } player) player.DeadEvent += PlayerDeadHandler;
        for (int i = 0; i < Math.Min(game.EntrantNum, entrantsAvatar.Length); i++)
        {
            var seat = game.EntrantSet[i];
            var slot = entrantsAvatar[i];
            seat.UpdateSherdPointEvent += slot.UpdateSherdPointHandler;
            seat.UpdateHpEvent += slot.UpdateHpHandler;
            seat.DamageEvent += slot.DamageHandler;
            seat.DeadEvent += slot.DeadHandler;
        }
    }

    public void StartPlayPhaseHandler(object? sender, StartPlayPhaseArgs e)
    {
        SetTurnEnd(true);
        float seconds = e.WaitSec;
        if (seconds < 0)
        {
            Logger.Write(LogLevel.LogYellow, "EntrantUI: a play phase of", e.WaitSec.ToString(CultureInfo.InvariantCulture), "s counts as 0 s");
            seconds = 0;
        }
        timer.Start(seconds);
        ResetHandoffTime();
        nowTurn++;
        UpdateTurnText();
        BattleController.Instance?.AddFunc(static () => InputGestureManager.Instance?.AllOn("StartPlayPhaseHandler"));
    }

    public void EndPlayPhaseHandler(object? sender, EventArgs e)
    {
        SetTurnEnd(false);
        SetGlow(false);
        timer.End(true);
        BattleController.Instance?.AddFunc(static () => InputGestureManager.Instance?.AllOff("EndPlayPhaseHandler"));
    }

    /// <summary>The own seat died: its turn ends.</summary>
    public void PlayerDeadHandler(object? sender, EventArgs e) => OnPlayerTurnEnd();

    protected override void OnStart()
    {
        maxTurn = 0;
        nowTurn = 0;
        UpdateTurnText();
        SetTurnEnd(false);
    }

    protected override void OnUpdate() => Step(Host.Time.DeltaTime);

    /// <summary>One frame: the bury area's long press and the idle count; nothing while touch input is off.</summary>
    internal void Step(float dt)
    {
        if (GesturesOff) return;
        if (Press.Step(dt, LongTouchTime)) OpenBuryList();
        if (Player.Instance.GetState() == PlayerState.Tutorial || IdleGlowOn || !TurnEndEnabled) return;
        handOffTime += dt;
        if (handOffTime > endturnAlertTime) SetGlow(true);
    }

    private static bool GesturesOff => InputGestureManager.Instance?.IsAllOff ?? false;

    private static void OpenBuryList()
    {
        if (Game.Instance.Table is not { } table || BattleController.Instance is not { } controller) return;
        controller.BeginBattleCardListView(table.BuryCardIDList, ConstPhrase.BurryCardWatchTitle, ConstPhrase.BurryCardWatchCaption);
    }

    private Sequence EndSelectTween()
    {
        SelectEndButtonAction = null;
        var s = new Sequence();
        s.AppendCallback(() =>
        {
            selectEndButton?.Interactable = false;
            selectEndButton?.BlocksRaycasts = false;
        });
        if (selectEndButton is { } group) s.Append(group.FadeTo(0, SelectFadeSeconds));
        s.AppendCallback(() => SetTurnEnd(true));
        return s;
    }

    private void SetTurnEnd(bool on) => turnEndButton?.Interactable = on;

    private void SetGlow(bool on) => endturnButtonEffect?.SetActive(on);

    private void UpdateTurnText()
    {
        turnSign?.Text = nowTurn.ToString(CultureInfo.InvariantCulture);
        maxTurnSign?.Text = maxTurn.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The local seat's index.</summary>
    public sealed class EntrantPlayer
    {
        public int EntrantIndex;
    }

    /// <summary>One seat's slot: sets its panel up and hands it the seat's model events.</summary>
    public sealed class EntrantAvatar
    {
#pragma warning disable IDE1006 // kept: the slot's field names
        public AvatarInfo? AvataInfoUI;
        public int entrantIndex;
#pragma warning restore IDE1006

        /// <summary>Activates the panel and sets it up for seat <paramref name="index"/>.</summary>
        public void SetUp(int index, bool isPlayer)
        {
            entrantIndex = index;
            if (AvataInfoUI is not { } panel || Game.Instance.Entrant(index) is not { } seat) return;
            panel.SceneObject.SetActive(true);
            panel.SetIndex(index);
            panel.SetName(seat.Name);
            if (Player.Instance.IsTutorial)
                panel.SetTutorialAvatar(TutorialSeatSeams.OrDetached(nameof(EntrantUI)).GetTutorialRandomAvatarPartsSet() ?? []);
            else if (OtherAvatar.GetOtherAvatar(seat.ID) is { NowState: OtherAvatar.State.Loaded } profile)
                panel.SetAvatar(profile);
            else
            {
                // Its picture would never be ready, and the supply row waits for every picture.
                Logger.Write(LogLevel.LogYellow, "EntrantUI: no profile of avatar", seat.ID, "for seat", index, "; its panel shows no parts");
                panel.SetTutorialAvatar([]);
                panel.SetupRank(0);
            }
            panel.SetupSP(seat.SherdPoint);
            panel.SetupHP(seat.MaxHP);
            panel.IsPlayer = isPlayer;
        }

        /// <summary>This seat took an artifact: the panel's effect on the main queue.</summary>
        public void GotArtifact(int cid) => AvataInfoUI?.GotArtifact(cid);

        public void UpdateSherdPointHandler(object? sender, EventArgs e)
        {
            if (sender is SeatModel seat) AvataInfoUI?.UpdateSP(seat.SherdPoint, true);
        }

        public void UpdateHpHandler(object? sender, EventArgs e)
        {
            if (sender is SeatModel seat) AvataInfoUI?.UpdateHP(seat.HP, seat.MaxHP);
        }

        public void DamageHandler(object? sender, EntrantDamageArgs e) =>
            AvataInfoUI?.Damage(e.DamageNum, e.DamageType, e.DamageFrom, e.FromIndex);

        public void DeadHandler(object? sender, EventArgs e) => AvataInfoUI?.Dead();
    }
}
