using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Lobby;
using Orvalen.Models;
using Orvalen.Shell;
using Orvalen.StandIn;
using Orvalen.Tests.Battle.Tutorial;
using P = Orvalen.Battle.TutorialState.Phase;

namespace Orvalen.Tests.Shell;

/// <summary>
/// A new player's first run headless, from the boot scene against the stand-ins with every screen the client
/// registers, played by pointer frames alone: the title's touch, the whole tutorial, its result and deck choice,
/// the registration and the lobby; then the same data folder again as a returning player, from the title to the lobby.
/// </summary>
public sealed class FirstRunRoadTests(StartUpBundles bundles) : IClassFixture<StartUpBundles>
{
    // The purchase deck: the second deck button.
    private const int Deck = 1;
    private const string Name = "Tester";

    [Fact]
    public void A_new_player_goes_from_the_title_through_the_tutorial_and_registration_to_the_lobby_and_comes_back_to_it()
    {
        using var log = Logger.Capture();
        using var servers = new StandInServers();
        var folder = Directory.CreateTempSubdirectory("orvalen-first-run-");
        try
        {
            using (var w = new StartUpWorld(servers, folder, bundles, screens: true))
            {
                var mouse = Pointer(w);
                Title(w, mouse, PlayerState.AvatarRegister);
                Tutorial(w, mouse, log);
                Register(w, mouse);
                Assert.True(w.RunUntil(() => LobbyController.Instance is not null, ticks: 20), "the registration never led to the lobby");

                var uid = servers.Accounts.Find(w.Player.Name)!.Uid;
                var stored = servers.Accounts.Avatar(uid)!;
                Assert.Equal(Name, stored.Name);
                Assert.Equal([servers.Accounts.Sample.Starter.Decks[Deck]], stored.Decks.Select(d => d.Cards));
                Assert.Equal(PlayerState.AvatarReady, w.Player.GetState());
                Assert.Equal(Name, w.Player.Avatar!.Name);
                NoFault(log);
            }

            using (var again = new StartUpWorld(servers, folder, bundles, screens: true))
            {
                var mouse = Pointer(again);
                Title(again, mouse, PlayerState.AvatarReady);
                Assert.True(again.RunUntil(() => LobbyController.Instance is not null, ticks: 20), "the returning player never reached the lobby");
                Assert.Null(TutorialServer.Current);
                Assert.Equal(Name, again.Player.Avatar!.Name);
                NoFault(log);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static TutorialMouse Pointer(StartUpWorld w)
    {
        var mouse = new TutorialMouse(w.Driver);
        EventSystem.Install(w.Host, mouse);
        return mouse;
    }

    // The title once the data login has told the avatar's state, touched where its touch area is drawn.
    private static void Title(StartUpWorld w, TutorialMouse mouse, PlayerState state)
    {
        Assert.True(w.RunUntil(() => w.OnTitle && w.Player.GetState() == state), $"no title with the avatar {state}: state {w.Player.GetState()}, alert {w.AlertText}");
        // From here each frame is laid out and drawn to nothing, so the rects the pointer is tested against have
        // their places on the screen (the start-up's thousands of frames go without).
        RenderSystem.Install(w.Host).Backend = new RecordingBackend { Record = false };
        Until(w, mouse, "the touch area taking the pointer", () => mouse.ClickOn(StartUpScenes.TouchAreaName), 100);
    }

    private static void Tutorial(StartUpWorld w, TutorialMouse mouse, LogCapture log)
    {
        Assert.True(w.RunUntil(() => TutorialServer.Current is not null && BattleController.Instance is not null && w.Host.FindOfType<Hand>() is not null, ticks: 20),
            $"the touch never opened the tutorial duel: alert {w.AlertText}");
        var hand = w.Host.FindOfType<Hand>()!;
        var dropped = new List<P>();
        var ended = new List<P>();
        BattleResult? result = null;
        w.Driver.Until("the end of the tutorial", () =>
        {
            var server = TutorialServer.Current!;
            var phase = server.Phase;
            if (phase >= P.End) return true;
            result ??= w.Host.FindOfType<BattleResult>() is { } r && r.SceneObject.ActiveInHierarchy ? r : null;
            // The deck's confirmation is the alert's Yes, pressed where it is drawn.
            mouse.Play(phase, server, hand, Deck, () => w.AlertText is not null, () => mouse.ClickOn("AlertButton1"), dropped, ended);
            return false;
        }, maxFrames: 40_000);

        Assert.Equal(TutorialScriptTests.drops.Keys.Order(), dropped);
        Assert.Equal([P.Turn1PushEndTurn, P.Turn2PushEndTurn, P.Turn3PushEndTurn, P.Turn4PushEndTurn, P.Turn5PushEndTurn], ended);
        Assert.NotNull(result);
        // The capture hears the client: the log line the window test waits for is in it.
        Assert.True(log.Contains("TutorialState: phase End"), "the tutorial's end was not logged");
        Assert.Equal(Deck, w.Player.StarterDeck);
    }

    // The first outfit, a name typed into the field and OK, each where it is drawn.
    private static void Register(StartUpWorld w, TutorialMouse mouse)
    {
        Assert.True(w.RunUntil(() => RegisterController.Instance is { } r && r.offeredOutfits.Length == 3 && r.avatarImage.All(a => a.OK), ticks: 20),
            $"no registration screen with its outfits: alert {w.AlertText}");
        var screen = RegisterController.Instance!;
        Until(w, mouse, "the first outfit taking the pointer", () => mouse.ClickOn("SelectBack0"), 100);
        Assert.Equal(0, screen.SelectNum);
        Until(w, mouse, "the name field taking the pointer", () => mouse.ClickOn("InputNameField"), 100);
        mouse.Type(Name);
        Assert.Equal(Name, screen.InputNameField!.Text);
        Assert.True(screen.RegistButtonOk!.Interactable, "OK is not usable with an outfit and a name");
        Until(w, mouse, "OK taking the pointer", () => mouse.ClickOn("RegistButtonOk"), 100);
    }

    private static void Until(StartUpWorld w, TutorialMouse mouse, string what, Func<bool> done, int frames)
    {
        try
        {
            w.Driver.Until(what, done, frames);
        }
        catch (Orvalen.TestSupport.StepFailedException e)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message}: {mouse.Missed}");
        }
    }

    private static void NoFault(LogCapture log)
    {
        var faults = log.Entries.Where(e => e.Level is LogLevel.LogFatal or LogLevel.LogFatalError || e.Text.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
