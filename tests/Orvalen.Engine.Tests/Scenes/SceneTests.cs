/*
 * Checks how the host's scene manager loads, switches and unloads scenes. A scene is registered
 * under a name with a build callback; loading or unloading it then only queues the work and
 * returns an operation, and the next test.Step() carries it out and completes the operation. The
 * tests therefore look at the state both before and after a step. They also follow which scene an
 * object belongs to, since that decides whether an unload destroys it.
 */
using System.Collections;
using System.Numerics;
using Orvalen.Engine.Tweening;

namespace Orvalen.Engine.Tests.Scenes;

public class SceneTests
{
    private sealed class Ticker : Component
    {
        public int Ticks { get; private set; }

        public IEnumerator Count()
        {
            // The loop has no end of its own, so the count stops only when the engine drops the
            // routine.
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_load_is_built_in_the_next_phase_two_and_a_loaded_name_gets_a_second_instance()
    {
        using var test = new TestHost();
        var builds = 0;
        test.Host.Scenes.Register("Menu", _ => new SceneObject("menu" + ++builds));
        var first = test.Host.Scenes.LoadAdditive("Menu");
        Assert.False(first.IsDone);
        Assert.False(test.Host.Scenes.IsLoaded("Menu"));
        test.Step();
        Assert.True(first.IsDone && first.Succeeded);
        Assert.True(test.Host.Scenes.IsLoaded("Menu"));
        Assert.Equal("menu1", Assert.Single(first.Scene!.GetRootObjects()).Name);

        var second = test.Host.Scenes.LoadAdditive("Menu");
        test.Step();
        Assert.NotEqual(first.Scene.Handle, second.Scene!.Handle);
        Assert.Equal(2, test.Host.Scenes.Loaded.Count);

        // With two instances loaded, unloading by name takes the older one, menu1, and the name
        // then leads to menu2.
        var unload = test.Host.Scenes.Unload("Menu");
        Assert.False(unload.IsDone);
        test.Step();
        Assert.True(unload.Succeeded);
        Assert.Same(first.Scene, unload.Scene);
        Assert.False(first.Scene.IsLoaded);
        Assert.Same(second.Scene, test.Host.Scenes.GetScene("Menu"));
        Assert.Null(test.Host.FindByName("menu1"));
        Assert.NotNull(test.Host.FindByName("menu2"));
    }

    [Fact]
    public void Unknown_names_throw_at_the_call_and_unloading_what_is_not_loaded_fails()
    {
        using var test = new TestHost();
        test.Host.Scenes.Register("Title", _ => { });
        test.Host.Scenes.Register("Lobby", _ => { });
        var error = Assert.Throws<UnknownSceneException>(() => test.Host.Scenes.LoadAdditive("Titel"));
        // The message lists the registered names in sorted order, although Title was registered
        // first.
        Assert.Contains("Lobby, Title", error.Message);
        Assert.Throws<UnknownSceneException>(() => test.Host.Scenes.Unload("Nope"));

        using var log = Logger.Capture();
        // A registered name that is not loaded gives an operation that is already finished and
        // failed, plus one alert, while an unregistered name throws.
        var unload = test.Host.Scenes.Unload("Title");
        Assert.True(unload.IsDone);
        Assert.False(unload.Succeeded);
        Assert.Single(log.At(LogLevel.LogAlert));

        // A load requested before the unload in the same frame makes the unload valid.
        test.Host.Scenes.LoadAdditive("Lobby");
        var pending = test.Host.Scenes.Unload("Lobby");
        test.Step();
        Assert.True(pending.Succeeded);
        Assert.False(test.Host.Scenes.IsLoaded("Lobby"));
    }

    [Fact]
    public void A_scene_switch_drops_old_objects_routines_and_tweens_keeps_persistent_ones_and_rebuilds_fresh()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        Ticker? screenTicker = null, keptTicker = null;
        var builds = 0;
        test.Host.Scenes.Register("main", _ =>
        {
            var root = new SceneObject("Root");
            // Moves the object out of "main" into the persistent scene, so unloading "main" below
            // leaves it alive.
            test.Host.Scenes.MakePersistent(root);
            keptTicker = root.AddComponent<Ticker>();
        });
        test.Host.Scenes.Register("Lobby", _ =>
        {
            builds++;
            var screen = new SceneObject("LobbyScreen");
            screen.AddComponent(new Tracer { Trace = trace, Tag = "lobby" + builds });
            screenTicker = screen.AddComponent<Ticker>();
        });
        test.Host.Scenes.LoadAdditive("main");
        test.Host.Scenes.LoadAdditive("Lobby");
        test.Step();
        screenTicker!.StartRoutine(screenTicker.Count());
        keptTicker!.StartRoutine(keptTicker.Count());
        // The second Lobby build overwrites screenTicker, so the first instance is kept here for
        // the later checks.
        var oldTicker = screenTicker;
        var oldScreen = oldTicker.SceneObject;
        var screenTween = oldScreen.Transform.MoveTo(new Vector3(5, 0, 0), 10f).WithLoops(-1);
        var keptTween = keptTicker.Transform.MoveTo(new Vector3(5, 0, 0), 10f).WithLoops(-1);
        test.Step(2);
        Assert.True(screenTween.IsPlaying);
        // One pass runs when the routine is started and one in each of the two frames, which makes
        // 3.
        Assert.Equal(3, oldTicker.Ticks);

        // All three requests are carried out in the one step. The unload comes before the new
        // load, so it applies to the old Lobby, yet the trace shows the new one built and started
        // before the old one is destroyed.
        test.Host.Scenes.Unload("Lobby");
        test.Host.Scenes.Unload("main");
        test.Host.Scenes.LoadAdditive("Lobby");
        test.Step();
        Assert.False(oldScreen.IsAlive());
        Assert.False(screenTween.IsActive);
        Assert.True(keptTween.IsPlaying);
        Assert.Equal(3, oldTicker.Ticks);
        Assert.Equal(0, screenTicker.Ticks);
        Assert.NotSame(oldScreen, test.Host.FindByName("LobbyScreen"));
        Assert.NotNull(test.Host.FindByName("Root"));
        Assert.Equal(4, keptTicker.Ticks);
        Assert.True(test.Host.FindByName("Root")!.Scene.IsPersistent);
        Assert.Equal(
            ["lobby1:created", "lobby1:enabled", "lobby1:start", "lobby2:created", "lobby2:enabled", "lobby2:start", "lobby1:disabled", "lobby1:destroyed"],
            trace);
    }

    [Fact]
    public void The_first_scene_is_active_parents_carry_objects_into_their_scene_and_app_load_runs_first()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        test.Host.Scenes.OnAppLoad(() => trace.Add("app load"));
        test.Host.Scenes.Register("A", _ => trace.Add("build A"));
        test.Host.Scenes.Register("B", _ => trace.Add("build B"));
        test.Host.Scenes.LoadAdditive("A");
        test.Host.Scenes.LoadAdditive("B");
        test.Step();
        // The app load has already happened, so this callback runs inside the call and needs no
        // step.
        test.Host.Scenes.OnAppLoad(() => trace.Add("late app load"));
        Assert.Equal(["app load", "build A", "build B", "late app load"], trace);

        var a = test.Host.Scenes.GetScene("A")!;
        var b = test.Host.Scenes.GetScene("B")!;
        Assert.Same(a, test.Host.Scenes.ActiveScene);
        var loose = new SceneObject("loose");
        Assert.Same(a, loose.Scene);

        // Builds into B although A is active. Objects parented below the anchor change to its
        // scene, and child follows through loose, which is already in B.
        var anchor = test.Host.Scenes.BuildInto(b, () => new SceneObject("anchor"));
        var child = new SceneObject("child");
        loose.Transform.SetParent(anchor.Transform);
        Assert.Same(b, loose.Scene);
        child.Transform.SetParent(loose.Transform);
        Assert.Same(b, child.Scene);

        test.Host.Scenes.Unload("A");
        test.Step();
        Assert.Same(b, test.Host.Scenes.ActiveScene);
        Assert.True(child.IsAlive());
    }

    [Fact]
    public void Scene_time_counts_from_the_first_scene_load()
    {
        using var test = new TestHost();
        test.Step(5, 0.1);
        // The five earlier frames add nothing to scene time, and neither does the frame in which
        // LoadScene builds the scene. Only the two steps of 0.25 count, which gives 0.5.
        test.LoadScene("A");
        Assert.Equal(0, test.Host.Time.Time);
        test.Step(2, 0.25);
        Assert.Equal(0.5, test.Host.Time.Time, 5);
    }
}
