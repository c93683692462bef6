/*
 * Checks how a view's effect player borrows, plays, tints, stops and gives back pooled battle
 * effects, both directly and through the card interface. EffectWorld supplies the host, the manual
 * clock and the screen controller whose command queue runs the tween steps. A test gets a player
 * from EffectWorld.Player, acts on it, advances frames with Driver, and then inspects the player,
 * the effect object or the manager's free count. Nothing moves between frames, so effects, queued
 * steps and deferred destruction need Driver calls before their results can be asserted.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;
using Orvalen.TestSupport;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Tests.Battle;

/// <summary>
/// A headless host of the test's own on a manual clock (0.1 s a frame) with a real screen controller and its
/// queue; effect players are made on objects of their own.
/// </summary>
internal sealed class EffectWorld : IDisposable
{
    public EffectWorld()
    {
        // One clock serves as both of the host's time sources, so advancing it moves them
        // together.
        Host = new GameHost(Clock, Clock);
        Driver = new FrameDriver(Host, Clock, 0.1);
        Controller = new SceneObject("screen").AddComponent<BaseController>();
        // One frame runs before any test code, so that the controller has had its start before
        // actions are queued on it.
        Driver.RunFrame();
    }

    public ManualClock Clock { get; } = new();

    public GameHost Host { get; }

    public FrameDriver Driver { get; }

    public BaseController Controller { get; }

    public BattleEffectManager Manager => BattleEffectManager.Instance;

    /// <summary>
    /// Makes a player on a fresh object. With a parent, the object keeps its local pose instead of
    /// its world pose, so it takes on the parent's scale, which the canvas test relies on.
    /// </summary>
    public static BattleEffectPlayer Player(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, keepWorldPose: false);
        return obj.AddComponent<BattleEffectPlayer>();
    }

    /// <summary>Game seconds from the queued action that appends <paramref name="step"/> to the next queued action.</summary>
    public double Hold(Func<Tween> step)
    {
        double? start = null, end = null;
        // The first action notes the time and appends the step; the second can run only when the
        // queue lets go of that step. The difference is therefore the time the step held the
        // queue, in whole frames of 0.1 s: a step with no wait still measures 0.1.
        Controller.Commands += () =>
        {
            start = Clock.Seconds;
            Controller.AddTween(step());
        };
        Controller.Commands += () => end = Clock.Seconds;
        // Forty frames are 4 s of game time, well above the one second a play step holds; a queue
        // that never moves on fails here.
        Driver.Until("the next action runs", () => end is not null, 40);
        // Rounding removes the error of adding up 0.1 s frames, so that callers can compare
        // exactly with 1.0 or 0.1.
        return Math.Round(end!.Value - start!.Value, 3);
    }

    public void Dispose() => Host.Dispose();
}

public class BattleEffectPlayerTests
{
    [Fact]
    public void Asking_whether_a_kind_plays_borrows_nothing_and_stopping_one_borrows_it_inactive()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("panel");

        // The query comes first, while the player holds nothing, so that the two asserts after it
        // can show it did not borrow.
        Assert.False(player.IsPlaying(Kind.CanDrop));
        Assert.Empty(player.Effects);
        Assert.Empty(player.Transform.Children);

        // Stop on a kind not yet held borrows it and leaves it switched off under the player,
        // ready for a later Play.
        var stopped = player.Stop(Kind.CanDrop)!;
        Assert.Same(player.Transform, stopped.Transform.Parent);
        Assert.False(stopped.ActiveSelf);
        Assert.False(player.IsPlaying(Kind.CanDrop));

        player.Play(Kind.CanDrop);
        Assert.True(player.IsPlaying(Kind.CanDrop));
        Assert.True(((ICardEffectPlayer)player).IsPlaying((int)Kind.CanDrop));

        // A number that is no kind plays nothing and borrows nothing.
        ICardEffectPlayer card = player;
        // The number is one past the last kind. The step still holds the queue for its full
        // second, so the timing of later actions does not depend on whether the number was valid.
        Assert.Equal(1.0, w.Hold(() => card.GetPlayTween((int)Kind.Count, noWait: false)));
        Assert.False(card.IsPlaying((int)Kind.Count));
        Assert.Single(player.Effects);
    }

    [Fact]
    public void A_tint_takes_the_colours_red_green_and_blue_keeping_each_systems_alpha_and_an_untintable_kind_plays_as_it_is()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("figure");

        var glow = player.Play(Kind.ColorOnM, new Color(1f, 0.2f, 0.1f, 0.5f))!;
        Assert.True(glow.ActiveSelf);
        var systems = glow.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.NotEmpty(systems);
        // The tint was passed with alpha 0.5, but each system shows 0.8, its own alpha; red, green
        // and blue come from the tint.
        Assert.All(systems, s => Assert.Equal(new Color(1f, 0.2f, 0.1f, 0.8f), s.StartColor));

        var hit = player.Play(Kind.DamageSword, Color.Red)!;
        Assert.True(hit.ActiveSelf);
        // A fresh build of the preset gives the untouched colours to compare with, since this kind
        // has no tint component and the red must have had no effect.
        var preset = ParticlePresets.Build("DamageSword").GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Equal(preset.Select(s => s.StartColor), hit.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Select(s => s.StartColor));
    }

    [Fact]
    public void Replaying_a_kind_restarts_the_same_object_and_two_players_hold_two()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("card");
        var first = player.Play(Kind.CanDrop)!;
        var system = first.GetComponentInChildren<ParticleSystem>()!;
        w.Driver.Frames(3);
        // Three frames are about 0.3 s; the lower bound leaves room for rounding and makes the
        // zero after the replay meaningful.
        Assert.True(system.Time > 0.25f);

        Assert.Same(first, player.Play(Kind.CanDrop));
        Assert.Equal(0f, system.Time);
        Assert.True(system.IsPlaying);
        Assert.Single(player.Transform.Children);

        // The first effect is still held by its player, so another player must be given a
        // different object.
        Assert.NotSame(first, EffectWorld.Player("other").Play(Kind.CanDrop));
    }

    [Fact]
    public void Through_the_cards_interface_a_mark_starts_and_stops_at_once_in_the_order_asked_and_is_stepped_once_a_frame()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("held card");
        ICardEffectPlayer card = player;
        // Taken before the card calls: an unchanged count afterwards shows that Play and Stop
        // acted directly instead of starting tweens.
        int tweens = TweenEngine.For(w.Host).ActiveCount;

        card.Stop((int)Kind.CanDrop);
        card.Play((int)Kind.CanDrop);
        card.Play((int)Kind.CanDropCard);
        card.Stop((int)Kind.CanDropCard);

        Assert.Equal((true, false), (card.IsPlaying((int)Kind.CanDrop), card.IsPlaying((int)Kind.CanDropCard)));
        Assert.Equal(tweens, TweenEngine.For(w.Host).ActiveCount);
        // Switched off and on again and again, the system is still stepped once a frame.
        var system = player.GetEffect(Kind.CanDrop, false)!.SceneObject.GetComponentInChildren<ParticleSystem>()!;
        for (int i = 0; i < 5; i++)
        {
            card.Stop((int)Kind.CanDrop);
            card.Play((int)Kind.CanDrop);
        }
        w.Driver.Frames(1);
        // After five switches one frame must add 0.1 s once. If each switching on registered the
        // system for stepping again, the time would be a multiple of that.
        Assert.Equal(0.1f, system.Time, 3);
    }

    [Fact]
    public void Given_back_effects_are_free_first_in_first_out_and_a_later_play_borrows_again()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("pile");
        var other = EffectWorld.Player("other pile");
        var own = player.Play(Kind.OpenPileS)!;
        var others = other.Play(Kind.OpenPileS)!;
        // The order matters: the other player's effect goes back first and so stands first in the
        // free list, whichever player asks next.
        other.RestitutionEffect();
        player.RestitutionEffect();
        Assert.Empty(player.Effects);
        Assert.False(player.IsPlaying(Kind.OpenPileS));
        Assert.Same(w.Manager.Transform.GetChild(0), own.Transform.Parent);
        Assert.Equal(2, w.Manager.FreeCount(Kind.OpenPileS));

        Assert.Same(others, player.Play(Kind.OpenPileS));
        // The one just returned was last in the list.
        Assert.Same(own, other.Play(Kind.OpenPileS));
        Assert.Equal(0, w.Manager.FreeCount(Kind.OpenPileS));
        // Both pooled effects are on loan again, so the third player gets a newly made one.
        Assert.NotSame(own, EffectWorld.Player("third pile").Play(Kind.OpenPileS));
    }

    [Fact]
    public void Giving_an_effect_back_twice_or_giving_none_back_leaves_it_once_in_the_pool()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("panel");
        var effect = player.GetEffect(Kind.HPHealA, true)!;
        // Handed straight to the manager instead of through the player, so the manager itself has
        // to notice the repeat and the null.
        w.Manager.RestitutionEffect(effect);
        w.Manager.RestitutionEffect(effect);
        w.Manager.RestitutionEffect(null);
        Assert.Equal(1, w.Manager.FreeCount(Kind.HPHealA));
        Assert.Same(effect, w.Manager.GetFreeEffect(Kind.HPHealA));
        // Were the effect listed twice, this second request would return it again and two
        // borrowers would share one object.
        Assert.NotSame(effect, w.Manager.GetFreeEffect(Kind.HPHealA));
    }

    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 0.1)] // the next action takes the next frame
    public void A_play_step_holds_the_queue_one_second_unless_built_without_waiting(bool noWait, double hold)
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("panel");
        Assert.Equal(hold, w.Hold(() => player.GetPlayTween(Kind.PointUpA, noWait)));
        Assert.True(player.IsPlaying(Kind.PointUpA));
        // A stop step has no duration of its own, so the next action follows one frame later.
        Assert.Equal(0.1, w.Hold(() => player.GetStopTween(Kind.PointUpA)));
        Assert.False(player.IsPlaying(Kind.PointUpA));
    }

    [Fact]
    public void A_play_step_finds_its_effect_when_it_runs_so_a_view_pooled_in_between_plays_none_of_another_views()
    {
        using var w = new EffectWorld();
        var pooled = EffectWorld.Player("pooled view");
        // Paused keeps the step from running until the test calls Play, which leaves time to
        // return the effect and lend it to another view.
        var step = pooled.GetPlayTween(Kind.CanDropCard, Color.White, noWait: true).Paused();
        var borrowedAtBuild = pooled.GetEffect(Kind.CanDropCard, false)!;
        pooled.RestitutionEffect();
        var other = EffectWorld.Player("other view");
        // The effect just given back is the free one of its kind, so the other view receives the
        // very object the step was built with.
        Assert.Same(borrowedAtBuild, other.GetEffect(Kind.CanDropCard, true));

        step.Play();
        w.Driver.RunFrame();

        // A step that had kept the object from its build would start it here, inside the other
        // view. Looking the effect up by kind when it runs makes the first view borrow a new one
        // instead.
        Assert.False(borrowedAtBuild.IsPlaying());
        Assert.Same(other.Transform, borrowedAtBuild.Transform.Parent);
        Assert.True(pooled.IsPlaying(Kind.CanDropCard));
        Assert.NotSame(borrowedAtBuild, pooled.GetEffect(Kind.CanDropCard, false));
    }

    [Fact]
    public void A_destroyed_players_effects_go_with_it_and_its_queued_step_plays_nothing()
    {
        using var w = new EffectWorld();
        var player = EffectWorld.Player("figure");
        var effect = player.Play(Kind.DeadMonsM)!;
        var step = player.GetPlayTween(Kind.DeadMonsM, noWait: false);
        // The step is queued before its player is destroyed, so the queue meets it with the player
        // already gone and must pass over it without failing.
        w.Controller.Commands += () => w.Controller.AddTween(step);
        SceneObject.Destroy(player.SceneObject);
        w.Driver.Frames(3);

        Assert.False(effect.IsAlive());
        // The effect was a child of the destroyed object and died with it. It must not be counted
        // as free, or a later borrower would be given a dead object.
        Assert.Equal(0, w.Manager.FreeCount(Kind.DeadMonsM));
        var fresh = EffectWorld.Player("next").Play(Kind.DeadMonsM)!;
        Assert.True(fresh.IsAlive());
        Assert.NotSame(effect, fresh);

        // With only the player taken off its object, the object's effects go back to the pool.
        var kept = EffectWorld.Player("kept object");
        var glow = kept.Play(Kind.DroppableCard)!;
        // Here the component is destroyed and not its object, so the child effect survives and the
        // player hands it back as it goes.
        SceneObject.Destroy(kept);
        w.Driver.RunFrame();
        Assert.True(glow.IsAlive());
        Assert.Equal(1, w.Manager.FreeCount(Kind.DroppableCard));
    }

    [Fact]
    public void A_borrowed_effect_takes_its_players_layer_and_under_a_canvas_a_unit_of_about_80_pixels()
    {
        using var w = new EffectWorld();
        // The layers must be defined before the name is looked up on the next line.
        StandardLayers.Define();
        var ui = Layers.NameToLayer(StandardLayers.UIName);
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        // The panel's scale of 2 has to be divided out: for 80 canvas pixels per unit the effect's
        // local scale becomes 80 / 2 = 40, and 40 * 2 gives 80 again relative to the canvas.
        panel.Transform.LocalScale = new Vector3(2f);
        var onCanvas = EffectWorld.Player("hp effects", panel.Transform);
        onCanvas.SceneObject.Layer = ui;

        var effect = onCanvas.Play(Kind.HPHealB)!;
        Assert.Equal(new Vector3(40f), effect.Transform.LocalScale);
        Assert.All(Subtree(effect.Transform), o => Assert.Equal(ui, o.Layer));
        Assert.Equal(BattleEffectPlayer.CanvasUnitPixels, effect.Transform.LossyScale.X / canvas.Transform.LossyScale.X, 3);

        // The same object goes from the canvas to a player in the world, so the scale of 40 and
        // the UI layer must both be replaced on borrowing, not just set for canvas players.
        onCanvas.RestitutionEffect();
        var inWorld = EffectWorld.Player("figure");
        Assert.Same(effect, inWorld.Play(Kind.HPHealB));
        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
        Assert.Equal(0, effect.Layer);
    }

    /// <summary>
    /// Walks depth first and includes the starting object itself, so the layer check covers the
    /// effect's root as well as its children.
    /// </summary>
    private static IEnumerable<SceneObject> Subtree(Transform t) => t.Children.SelectMany(Subtree).Prepend(t.SceneObject);
}
