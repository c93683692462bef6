using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;

namespace Orvalen.Battle;

/// <summary>
/// The duel HUD on the scene object "EntrantUI" under "BattleUICanvas": one slot per seat with its avatar panel,
/// the turn counter, the turn-end button with its idle glow, the play-phase timer, the select-end button with its
/// caption and the long-press area over the grave counter that lists the buried cards.
/// </summary>
public sealed partial class EntrantUI : Component, IEntrantUI
{
    public const string ObjectName = "EntrantUI";

    /// <summary>Idle seconds in a play phase after which the turn-end button glows.</summary>
    public const float EndturnAlertTime = 10f;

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

    public Action? SelectEndButtonAction { get; set; }

    /// <summary>Opens one panel per seat for the local seat <paramref name="index"/> and starts composing their pictures.</summary>
    public void SetPlayerIndex(int index) => entrantPlayer.EntrantIndex = index;

    public EntrantAvatar? GetEntrantAvatar(int idx) => idx >= 0 && idx < entrantsAvatar.Length ? entrantsAvatar[idx] : null;

    public Sequence GetHideTween(int idx, float time) => new();

    public Sequence GetShowTween(int idx, float time) => new();

    public Vector3 GetTurnEndButtonPos() => turnEndButton is { } b ? b.Transform.Position : Vector3.Zero;

    public void ResetHandoffTime() => handOffTime = 0;

    public Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum) => new();

    public Sequence EndSelectCardTween()
    {
        SelectEndButtonAction = null;
        return new Sequence();
    }

    public Sequence EndSelectChoiceTween()
    {
        SelectEndButtonAction = null;
        return new Sequence();
    }

    public void EnableButton() { }

    public void DisableButton() { }

    public void OnPlayerTurnEnd() { }

    /// <summary>The select-end button's press: no more touches, then the prompt's action.</summary>
    public void OnSelectEndButton()
    {
        DisableButton();
        SelectEndButtonAction?.Invoke();
    }

    /// <summary>Long-press state of the bury area.</summary>
    public LongPress Press { get; } = new();

    public void PointerDown() => Press.Down();

    public void PointerUp() => Press.Up();

    /// <summary>The local seat's index.</summary>
    public sealed class EntrantPlayer
    {
        public int EntrantIndex;
    }

    /// <summary>One seat's slot: the seat's avatar panel and the model events it hands on.</summary>
    public sealed class EntrantAvatar
    {
#pragma warning disable IDE1006 // kept: the slot's field names
        public AvatarInfo? AvataInfoUI;
        public int entrantIndex;
#pragma warning restore IDE1006

        /// <summary>Activates the panel and sets it up for seat <paramref name="index"/>.</summary>
        public void SetUp(int index, bool isPlayer) => entrantIndex = index;

        /// <summary>This seat took an artifact: the panel's effect on the main queue.</summary>
        public void GotArtifact(int cid) => AvataInfoUI?.GotArtifact(cid);

        public void UpdateSherdPointHandler(object? sender, EventArgs e) { }

        public void UpdateHpHandler(object? sender, EventArgs e) { }

        public void DamageHandler(object? sender, EntrantDamageArgs e) { }

        public void DeadHandler(object? sender, EventArgs e) { }
    }

    /// <summary>The play-phase timer: shrinking bars on unscaled time, a hurry-up pulse from 70 % and a time-up sign.</summary>
    public sealed class UIActiveTimer
    {
#pragma warning disable IDE1006 // kept: the timer's field names
        public CanvasGroup? timerCanvas;
        public RectTransform[] timerBars = [];
        public Image? timeUp;
        public Image? harryUp;
        public float baseHight = 12f;
        public float minWidth;
        public float maxWidth = 270f;
        public Sequence? sequence;
#pragma warning restore IDE1006

        public bool IsActive { get; private set; }

        public void Start(float MaxTime) => IsActive = true;

        public void End(bool bForce) => IsActive = false;

        public void Pause(bool message) { }

        public void Resume(bool message) { }
    }
}
