/*
 * Checks the manager that lends out pooled battle effects: its life across scene switches, its
 * separation per host, and how each kind of effect is built. Each test starts an EffectWorld and
 * reaches the manager through the static Instance, which resolves to the manager of the current
 * host, so a world must exist before Instance is read. Effects go out through GetFreeEffect or a
 * player's Play and come back through RestitutionEffect.
 */
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Shell;
using Kind = Orvalen.Battle.BattleEffectManager.EffectType;

namespace Orvalen.Tests.Battle;

public class BattleEffectManagerTests
{
    [Fact]
    public void The_manager_outlives_a_scene_switch_and_a_second_one_destroys_itself()
    {
        using var w = new EffectWorld();
        w.Host.Scenes.Register("First", _ => EffectWorld.Player("first view").Play(Kind.CanDrop));
        w.Host.Scenes.Register("Second", _ => new SceneObject(BattleEffectManager.ObjectName).AddComponent<BattleEffectManager>());
        w.Host.Scenes.LoadAdditive("First");
        w.Driver.RunFrame();
        var manager = BattleEffectManager.Instance;
        Assert.Equal(DontDestroyObject.ObjectName, manager.Transform.Parent!.SceneObject.Name);
        var pool = manager.Transform.GetChild(0).SceneObject;
        Assert.Equal(BattleEffectManager.PoolName, pool.Name);
        Assert.False(pool.ActiveSelf);
        var free = manager.GetFreeEffect(Kind.GetCard)!;
        // Given back before the switch, this effect hangs under the persistent manager. The
        // CanDrop effect is still on loan to the view and so dies with the view's scene.
        manager.RestitutionEffect(free);

        w.Host.Scenes.Unload("First");
        w.Host.Scenes.LoadAdditive("Second");
        w.Driver.Frames(2);

        Assert.Same(manager, BattleEffectManager.Instance);
        Assert.True(manager.IsAlive());
        // A destroyed object may still be listed as a root, so the search skips it and finds just
        // a living duplicate.
        Assert.Null(w.Host.Scenes.GetScene("Second")!.GetRootObjects().FirstOrDefault(o => o.IsAlive() && o.Name == BattleEffectManager.ObjectName));
        Assert.Equal(1, manager.FreeCount(Kind.GetCard));
        Assert.Same(free, manager.GetFreeEffect(Kind.GetCard));
        // The view's effect died with its scene; the pool makes a new one.
        Assert.True(EffectWorld.Player("second view").Play(Kind.CanDrop).IsAlive());
    }

    [Fact]
    public void Each_host_has_its_own_manager()
    {
        BattleEffectManager first;
        // The first host is disposed at the end of this statement, before the second one starts;
        // just the reference is kept for the comparison.
        using (var w = new EffectWorld()) first = w.Manager;
        using var other = new EffectWorld();
        Assert.NotSame(first, other.Manager);
        Assert.Same(other.Manager, BattleEffectManager.Instance);
    }

    [Fact]
    public void Every_kind_is_made_from_its_engine_effect_and_only_the_six_tinted_kinds_carry_a_tint_over_all_their_systems()
    {
        using var w = new EffectWorld();
        string[] tinted = ["ColorOnS", "ColorOnM", "ColorOnL", "MonsterLightS", "MonsterLightM", "MonsterLightL"];
        // Names and order must both match the engine's presets, so a kind added or moved on one
        // side has to be changed on the other. Count is the end mark, not a kind.
        Assert.Equal(ParticlePresets.Kinds, Enumerable.Range(0, (int)Kind.Count).Select(i => ((Kind)i).ToString()));
        for (var kind = Kind.DefeatMonster; kind < Kind.Count; kind++)
        {
            var effect = w.Manager.GetFreeEffect(kind)!;
            Assert.Equal(kind, effect.EffectType);
            Assert.Equal(1f, effect.Length);
            Assert.Equal(kind.ToString(), effect.SceneObject.GetComponent<ParticleEffect>()!.Kind);
            var tint = effect.SceneObject.GetComponent<BattleEffectColorChange>();
            Assert.Equal(tinted.Contains(kind.ToString()), tint is not null);
            if (tint is not null)
                Assert.Equal(effect.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true), tint.particleSystems);
        }
        // The shared engine effects stay untinted.
        Assert.Null(w.Host.Resources.Load(ParticlePresets.PathPrefix + "ColorOnS")!.GetComponent<BattleEffectColorChange>());
    }
}
