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
/// One frame of a held hand card following the pointer among 60 pooled card views that do not change: the drag
/// (lift target, facing the camera, the drop-place cast over every card's collider) and the tween step of its chase
/// move. The pointer alternates between a point over a table monster and one over nothing, so the can-drop effect
/// starts and stops every frame. Results in docs/perf/duel-views.md.
/// </summary>
[MemoryDiagnoser]
public class DuelViewsBenchmarks
{
    private GameHost? host;
    private TweenEngine? tweens;
    private Card? held;
    private Vector3 overMonster, overNothing;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Create();
        tweens = TweenEngine.For(host);
        Card.ScreenState = static () => MainController.SceneState.Battle;
        CardSheet.EnsureCards();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -6);
        camera.Transform.Rotation = Rotation.Euler(60, 0, 0);
        var pool = CardPoolManager.Instance;
        var table = new SceneObject("table");
        for (int i = 0; i < 60; i++)
        {
            var card = pool.GetFreeCard(false);
            card.Transform.SetParent(table.Transform, keepWorldPose: false);
            card.Transform.LocalPosition = new Vector3(-6.6f + i % 12 * 1.2f, 0, -1 + i / 12 * 1.6f);
            card.SetCard(CardSheet.FirstId + i % 6);
            card.Holder = i % 12 == 5 ? Card.CardHolder.Supply : Card.CardHolder.Table;
            card.TouchMode = Card.CardTouchMode.Figure;
            card.SetBasePosition();
        }
        var hand = new SceneObject("hand");
        hand.Transform.Position = new Vector3(0, 1, -4);
        held = pool.GetFreeCard(false);
        held.Transform.SetParent(hand.Transform, keepWorldPose: false);
        held.SetCard(CardSheet.FirstId);
        held.Holder = Card.CardHolder.Hand;
        held.TouchMode = Card.CardTouchMode.Pickup;
        held.effectPlayer = new SteadyEffectPlayer();
        held.SetBasePosition();
        host.RunFrame();
        // A monster lies at table slot 4 of the first row; aim 30 pixels below it so the card, 30 above the finger, covers it.
        var monster = camera.WorldToScreenPoint(new Vector3(-6.6f + 4 * 1.2f, 0, -1));
        overMonster = new Vector3(monster.X, monster.Y - 30, 0);
        overNothing = new Vector3(40, 700, 0);
        held.TmpPickUpOn();
        // The benchmark measures what it says only if the two points are over a drop place and over none.
        if (Settle(overMonster) is null || Settle(overNothing) is not null)
            throw new InvalidOperationException("the held card's two pointer points do not cover a monster and nothing");
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>The held card's work in one frame: the drag and the tween step that feeds its chase.</summary>
    [Benchmark]
    public void HeldCardFrame() => Frame();

    private Card? Settle(Vector3 pointer)
    {
        for (int i = 0; i < 5; i++)
        {
            held!.TmpPickUpDrag(pointer);
            tweens!.Update(0.1f, 0.1f);
        }
        return held!.GetCardCameraRaycast();
    }

    private void Frame()
    {
        frame++;
        held!.TmpPickUpDrag((frame & 1) == 0 ? overMonster : overNothing);
        tweens!.Update(1 / 60f, 1 / 60f);
    }
}
