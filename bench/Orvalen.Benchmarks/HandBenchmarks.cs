using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.Tests.Battle;
using Card = Orvalen.Battle.Card;

namespace Orvalen.Benchmarks;

/// <summary>
/// One frame of a 10-card hand re-fanning (its 0.2 s move, looped so every frame is one of its frames) while the touch
/// strip drags the last card over it, as the duel scene places hand and strip: the strip's drag (the finger's world
/// point, the slot, the held card's drag with its drop-place cast) and the tween step of the fan's twenty moves and
/// the held card's chase. Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
public class HandBenchmarks
{
    private readonly GestureInfo finger = new();
    private GameHost? host;
    private TweenEngine? tweens;
    private HandTouchArea? strip;
    private Vector2 high, higher;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        tweens = TweenEngine.For(host);
        Card.ScreenState = static () => MainController.SceneState.Battle;
        CardSheet.EnsureCards();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = BattleControllerPart.MainCameraPosition;
        camera.Transform.Rotation = BattleControllerPart.MainCameraRotation;
        camera.FieldOfView = BattleControllerPart.FieldOfView;
        Camera.Main = camera;
        var (hand, touch) = HandPart.Build(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        strip = touch;
        hand.SetMyIndex(0, true);
        int[] ids = [.. Enumerable.Range(0, 10).Select(i => CardSheet.FirstId + (i % 2 == 0 ? 0 : 5))];
        hand.GetDirectAddCardTween(ids);
        for (int i = 0; i < 30; i++) tweens.Update(0.02f, 0.02f);
        foreach (var card in hand.CardList) card!.effectPlayer = new SteadyEffectPlayer();
        var pick = camera.WorldToScreenPoint(hand.CardList[9]!.Transform.Position);

        // The fan gathers at the pivot and fans out again, forever: its moves start from the pivot every loop.
        foreach (var card in hand.CardList) card!.Transform.Position = hand.Pivot!.Position;
        hand.RelocationDrawCardSetTween().WithLoops(-1);
        touch.SceneObject.SetActive(true);

        finger.ScreenPosition = new Vector3(pick.X, pick.Y, 0);
        touch.OnGestureDown(finger);
        for (int i = 0; i < 3; i++) Drag(new Vector2(pick.X, pick.Y));
        if (touch.PickCard != hand.CardList[9]) throw new InvalidOperationException("the strip did not pick the last card");
        high = new Vector2(640, 520);
        higher = new Vector2(700, 560);
        for (int i = 0; i < 200; i++) Frame();
        if (!touch.PickCard!.TmpPickUp) throw new InvalidOperationException("the picked card does not follow the finger");
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>The strip's drag and the tween step: the fan's re-lay moves and the held card's chase.</summary>
    [Benchmark]
    public void RefanWhileDragging() => Frame();

    private void Drag(Vector2 at)
    {
        finger.ScreenPosition = new Vector3(at, 0);
        strip!.OnGestureDrag(finger);
        tweens!.Update(1 / 60f, 1 / 60f);
    }

    private void Frame() => Drag((++frame & 1) == 0 ? high : higher);
}
