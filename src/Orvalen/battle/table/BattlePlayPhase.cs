using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;

namespace Orvalen.Battle;

// The play phase, the server's input lock, the HUD panel's move and the tutorial's pointers.
public partial class BattleController
{
    /// <summary>The pooled effect kinds of the tutorial's pointers.</summary>
    public const int TutorialTapEffectType = 36;
    public const int TutorialCardEffectType = 37;

    public const float PlayerUIMoveSeconds = 0.2f;
    public const float PlayerUIBarUpY = 0f;
    public const float PlayerUIBarDownY = -0.9f;
    public const float TutorialCardSeconds = 2f;

    /// <summary>Gestures off as the queue reaches the phase, the HUD up with it unless the own seat is dead, the marker running from now.</summary>
    public void StartPlayPhaseHandler(object? sender, StartPlayPhaseArgs e)
    {
        AddFunc(static () => SetGestures(false, "StartPlayPhase"));
        if (Game.Instance.PlayerEntrant is { IsAlive: true })
            JoinTween(MovePlayerUI(true));
        sunMoonMark.Start();
    }

    /// <summary>At the phase's end and at the own seat's death: gestures off, the overlays closed, the HUD down, the marker stopped now.</summary>
    public void EndPlayPhaseHandler(object? sender, EventArgs e)
    {
        AddFunc(static () => SetGestures(false, "EndPlayPhase"));
        AddFunc(EndFeaturedCardView);
        AddFunc(EndBattleCardListView);
        JoinTween(MovePlayerUI(false));
        sunMoonMark.Stop();
    }

    /// <summary>The server's input lock, at once, whoever else switched gestures.</summary>
    public void UpdateUntouchableHandler(object? sender, UntouchableEventArgs e) => SetGestures(!e.Untouchable, "Untouchable");

    /// <summary>The HUD panel's and bar's move up (play phase) or down, not queued.</summary>
    public Sequence MovePlayerUI(bool bUp)
    {
        var move = new Sequence();
        if (playerUI is { } ui)
            move.Join(ui.MoveYTo(playerUIStartLocalPosision.Y + (bUp ? playerUIMoveLength : 0f), PlayerUIMoveSeconds, local: true));
        if (playerUIBar is { } bar && bar.SceneObject.IsAlive())
            move.Join(bar.MoveYTo(bUp ? PlayerUIBarUpY : PlayerUIBarDownY, PlayerUIMoveSeconds, local: true));
        return move;
    }

    public Sequence MoveDownPlayerUI() => MovePlayerUI(false);

    public void PlayTutorialMarkEffect(Vector3 pos)
    {
        if (tutorialTapEffect is not { } effect) return;
        effect.Transform.Position = pos;
        effect.GetPlayTween(TutorialTapEffectType, true);
    }

    public void StopTutorialMarkEffect() => tutorialTapEffect?.GetStopTween(TutorialTapEffectType);

    /// <summary>The card pointer: from the start to the end along a raised curve and turning, for ever, until stopped or replaced.</summary>
    public void PlayTutorialCardEffect(Vector3 sPos, Quaternion sRot, Vector3 ePos, Quaternion eRot)
    {
        if (tutorialCardEffect is not { } effect) return;
        var pointer = effect.Transform;
        pointer.LocalPosition = sPos;
        pointer.KillTweens();
        var span = ePos - sPos;
        Vector3[] path = [sPos, sPos + span / 15f + new Vector3(0, 1.5f, 0), sPos + span / 2f + new Vector3(0, 2f, 0), ePos];
        pointer.MoveLocalTo(sPos, 0.01f).OnComplete(() =>
            pointer.PathTo(path, TutorialCardSeconds, PathMode.CatmullRom, local: true)
                .WithEase(Ease.InOutQuart)
                .WithLoops(-1, LoopMode.Restart));
        pointer.RotateTo(sRot, 0.01f, local: true).OnComplete(() =>
            pointer.RotateTo(eRot, TutorialCardSeconds, local: true)
                .WithEase(Ease.InOutQuart)
                .WithLoops(-1, LoopMode.Restart));
        effect.GetPlayTween(TutorialCardEffectType, true);
    }

    public void StopTutorialCardEffect()
    {
        if (tutorialCardEffect is not { } effect) return;
        effect.Transform.KillTweens();
        effect.GetStopTween(TutorialCardEffectType);
    }
}
