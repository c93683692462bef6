using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Battle;

/// <summary>
/// The moonlit stage's changer, on the stage's object "StageChanger": the small moon drifts towards its
/// destination while the stage is shown; the change fades the second background in over the first, switches the
/// first off, starts the second one's effect and brings the large moon in along its waypoints.
/// </summary>
public sealed class Stage06Changer : Component, IStageChanger
{
    /// <summary>Seconds of the small moon's drift.</summary>
    public const float LittleMoonTime = 180f;

    public SceneObject? BeforeStage { get; set; }

    public SceneObject? LittleMoon { get; set; }

    public SceneObject? LittleMoonDist { get; set; }

    public SpriteRenderer[] AfterBGs { get; set; } = [];

    public SceneObject? AfterEffect { get; set; }

    public Transform? Moon { get; set; }

    public Transform[] MoonPopPath { get; set; } = [];

    public float FadeTime { get; set; } = 2f;

    public Ease FadeEase { get; set; } = Ease.OutCirc;

    public float MoonMoveTime { get; set; } = 2f;

    public Ease MoonMoveEase { get; set; } = Ease.OutCirc;

    protected override void OnStart()
    {
        if (LittleMoon.IsAlive() && LittleMoonDist.IsAlive())
            LittleMoon!.Transform.MoveTo(LittleMoonDist!.Transform.Position, LittleMoonTime);
    }

    public Sequence GetChangeStageTween()
    {
        var sequence = new Sequence();
        // The layers are switched on fully transparent now, so they stay unseen until the sequence reaches them.
        foreach (var layer in AfterBGs)
        {
            if (!layer.IsAlive()) continue;
            layer.Color = layer.Color.WithAlpha(0);
            layer.SceneObject.SetActive(true);
            sequence.Join(layer.FadeTo(1, FadeTime).WithEase(FadeEase));
        }
        sequence.AppendCallback(() =>
        {
            if (BeforeStage.IsAlive()) BeforeStage!.SetActive(false);
        });
        sequence.AppendCallback(() =>
        {
            if (AfterEffect.IsAlive()) AfterEffect!.SetActive(true);
        });
        if (Moon?.SceneObject.IsAlive() == true)
        {
            // The path is read now: waypoints moved later do not change this change.
            var path = MoonPopPath.Where(static p => p?.SceneObject.IsAlive() == true).Select(static p => p.Position).ToArray();
            if (path.Length > 0)
                sequence.Append(Moon!.PathTo(path, MoonMoveTime, PathMode.Linear).WithEase(MoonMoveEase));
        }
        return sequence;
    }

    public Sequence GetEndStageTween() => new();
}
