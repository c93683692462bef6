/*
 * Checks that the screen registry, the scene name arrays and the state enum agree, and that
 * builders are registered per host. The arrays are indexed by the enum's numeric value, so order
 * matters as much as content. The first tests compare the static lists with each other; the last
 * two register builders on fresh hosts and ask both the registry and the host's scenes about them.
 */
using Orvalen.Engine;
using Orvalen.Shell;
using State = Orvalen.Shell.MainController.SceneState;

namespace Orvalen.Tests.Shell;

/// <summary>The one list of screens and the lists read from it.</summary>
public sealed class ScreenRegistryTests
{
    [Fact]
    public void Every_state_has_its_entry_in_order_and_both_scene_lists_read_the_same_names()
    {
        var states = Enum.GetValues<State>();
        Assert.Equal(states.Length, ScreenRegistry.Screens.Count);
        Assert.Equal(states.Length, MainController.SceneNameSet.Length);
        // Each state's number must equal its position, since SceneNameSet is read by index: an
        // entry inserted in the middle without its state would shift the names of all that follow.
        for (var i = 0; i < states.Length; i++)
        {
            Assert.Equal(states[i], ScreenRegistry.Screens[i].State);
            Assert.Equal((int)states[i], i);
            Assert.Equal(ScreenRegistry.Screens[i].SceneName, MainController.SceneNameSet[i]);
            Assert.Equal(ScreenRegistry.Screens[i].SceneName, ScreenRegistry.SceneName(states[i]));
        }
        // The boot list is the first 14 names, and it must also equal the entries flagged
        // UnloadedByBoot in order, so a flag set on a later screen or missing on an early one
        // fails here.
        Assert.Equal(MainController.SceneNameSet[..14], StartMain.SceneNameSet);
        Assert.Equal(StartMain.SceneNameSet, ScreenRegistry.Screens.Where(s => s.UnloadedByBoot).Select(s => s.SceneName));
    }

    /// <summary>
    /// QuestChpater shows why names come from the registry: the member and its scene are spelled
    /// differently, so ToString() would give a name no scene has.
    /// </summary>
    [Theory]
    [InlineData(State.Start, "Start")]
    [InlineData(State.Title, "Title")]
    [InlineData(State.Lobby, "Lobby")]
    [InlineData(State.Restart, "Restart")]
    [InlineData(State.Download, "Download")]
    [InlineData(State.AvatarCloset, "AvatarCloset")]
    [InlineData(State.QuestChpater, "QuestChapter")]
    [InlineData(State.QuestStage, "QuestStage")]
    public void A_state_names_its_scene(State state, string scene) => Assert.Equal(scene, ScreenRegistry.SceneName(state));

    [Fact]
    public void Value_20_is_the_quest_chapter_screen_under_its_scene_name()
    {
        Assert.Equal(State.QuestChpater, (State)20);
        Assert.Equal("QuestChapter", MainController.SceneNameSet[20]);
    }

    [Fact]
    public void The_start_up_screens_scene_names_are_the_registrys()
    {
        // The start-up scenes hold their names as their own constants, so a rename on one side
        // only would make a switch ask for an unregistered scene.
        Assert.Equal(StartUpScenes.TitleName, ScreenRegistry.SceneName(State.Title));
        Assert.Equal(StartUpScenes.RestartName, ScreenRegistry.SceneName(State.Restart));
        Assert.Equal(StartUpScenes.DownloadName, ScreenRegistry.SceneName(State.Download));
    }

    [Fact]
    public void A_builder_registered_on_one_host_builds_that_screen_there_and_nowhere_else()
    {
        using var other = new GameHost(new ManualClock(), new ManualClock());
        using var host = new GameHost(new ManualClock(), new ManualClock());
        var built = 0;
        // Registering only stores the builder under the scene name of the state; it runs when the
        // scene is loaded, which the counter checks to be once.
        ScreenRegistry.Register(host, State.Shop, () =>
        {
            built++;
            _ = new SceneObject("shop screen");
        });
        Assert.True(ScreenRegistry.IsRegistered(host, State.Shop));
        Assert.False(ScreenRegistry.IsRegistered(other, State.Shop));
        Assert.Contains("Shop", host.Scenes.RegisteredNames);
        Assert.DoesNotContain("Shop", other.Scenes.RegisteredNames);
        host.Scenes.LoadAdditive("Shop");
        host.RunFrame();
        Assert.Equal(1, built);
        Assert.NotNull(host.FindByName("shop screen"));
    }

    [Fact]
    public void The_clients_screen_list_registers_the_shells_screens_and_the_lobby_above_it()
    {
        using var host = new GameHost(new ManualClock(), new ManualClock());
        ClientScreens.Register(host, silenceLog: false);
        foreach (var state in new[] { State.Title, State.Register, State.Lobby, State.Restart, State.Download, State.AvatarCloset, State.Shop })
        {
            Assert.True(ScreenRegistry.IsRegistered(host, state), state + " has no builder");
            Assert.Contains(ScreenRegistry.SceneName(state), host.Scenes.RegisteredNames);
        }
        // BattleLobby has a registry entry but no builder from this list, so being listed as a
        // screen does not mean it can be loaded.
        Assert.False(ScreenRegistry.IsRegistered(host, State.BattleLobby));
    }
}
