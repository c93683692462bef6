using System.Numerics;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The duel HUD as the hand's prompts, the seat view, the pile views and the result screen call it. The real one
/// is <see cref="EntrantUI"/> on the scene object <see cref="EntrantUI.ObjectName"/> ("EntrantUI").
/// </summary>
public interface IEntrantUI
{
    /// <summary>What the select-end button runs when pressed; set by the hand's prompts, cleared by the end tweens.</summary>
    Action? SelectEndButtonAction { get; set; }

    /// <summary>Idle time back to 0 and the turn-end button's glow off (a drop succeeded).</summary>
    void ResetHandoffTime();

    /// <summary>
    /// Unqueued: the caption for the prompt, the turn-end button off, the select-end button faded in over 0.1 s
    /// and made pressable.
    /// </summary>
    Sequence StartSelectCardTween(int powerID, int mayNum, int mustNum);

    /// <summary>Clears <see cref="SelectEndButtonAction"/> now; the select-end button off and faded out over 0.1 s, then the turn-end button on.</summary>
    Sequence EndSelectCardTween();

    /// <summary>The same as <see cref="EndSelectCardTween"/> for the choice prompts.</summary>
    Sequence EndSelectChoiceTween();

    /// <summary>The select-end button takes touches again.</summary>
    void EnableButton();

    /// <summary>The select-end button takes no touches.</summary>
    void DisableButton();

    /// <summary>Slot <paramref name="idx"/> with seat idx's avatar panel; none outside the slots.</summary>
    EntrantUI.EntrantAvatar? GetEntrantAvatar(int idx);

    /// <summary>The hide slide of seat <paramref name="idx"/>'s panel, built, not queued; empty outside the slots.</summary>
    Sequence GetHideTween(int idx, float time);

    /// <summary>The show slide of seat <paramref name="idx"/>'s panel, built, not queued; empty outside the slots.</summary>
    Sequence GetShowTween(int idx, float time);

    /// <summary>World position of the turn-end button.</summary>
    Vector3 GetTurnEndButtonPos();

    /// <summary>The turn-end button's press: ends the player's turn unless refused.</summary>
    void OnPlayerTurnEnd();
}
