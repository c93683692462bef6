using Orvalen.Engine;
using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Players;

namespace Orvalen.Desktop.Tests;

/// <summary>The run command for a new player: the title's touch starts the tutorial duel, played to its end, to the lobby.</summary>
public class TutorialWindowTests
{
    // The run builds (up to date, but still checked), starts the stand-ins and the client.
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(240);

    // The whole tutorial takes about two and a half minutes at the fixed step on a quiet machine.
    private static readonly TimeSpan tutorialTimeout = TimeSpan.FromSeconds(480);

    [WindowFact]
    public void A_new_players_title_touch_opens_the_tutorials_first_panel_with_its_skip_button_over_the_table()
    {
        using var window = new DesktopWindow("orvalen-tutorial-");
        var run = window.RunScriptThroughRunCommand("tutorial-start.script", runTimeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");

        var picture = run.Screenshots["tutorial-start.png"];
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Row 0 is the bottom. The board's dark blue, centred, 900 by 460, left of and under its title.
        foreach (var (x, y) in new[] { (300, 720 - 450), (640, 720 - 420), (1000, 720 - 200), (250, 720 - 560) })
        {
            var p = picture.GetPixel(x, y);
            Assert.True(p.R < 45 && p.G < 50 && p.B is > 38 and < 80 && p.B > p.R + 15, $"board at {x},{y}: {p}");
        }
        // The title's white text at the board's top.
        var title = Count(picture, 540, 740, 720 - 200, 720 - 160, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(title >= 150, $"title: {title} white pixels");
        // The orange skip button at the board's lower right.
        var button = Count(picture, 885, 1055, 720 - 570, 720 - 520, p => p.R > 180 && p.G is > 55 and < 125 && p.B < 90);
        Assert.True(button >= 4000, $"skip button: {button} orange pixels");
    }

    [WindowFact]
    public void A_new_player_plays_the_whole_tutorial_with_the_mouse_registers_and_reaches_the_lobby_and_returns_to_it_from_the_title()
    {
        using var window = new DesktopWindow("orvalen-tutorial-run-");
        var run = window.RunScriptThroughRunCommand("tutorial.script", tutorialTimeout, "--player", "new", "--fixed-step", "0.1");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{Tail(run.Output)}");
        RoadWindowTests.AssertTitle(run.Screenshots["tutorial-title.png"], "new player's title");

        // Every wait of the script held, so every drop, turn end and talk of the five turns was taken on the way.
        // Row 0 is the bottom. The second info panel's dark blue over the table, the guide's white balloon at the upper left.
        var panel = run.Screenshots["tutorial-panel.png"];
        Assert.Equal((1280, 720), (panel.Width, panel.Height));
        var blue = Count(panel, 400, 1000, 720 - 560, 720 - 320, p => p.R < 45 && p.G < 50 && p.B is > 38 and < 90 && p.B > p.R + 15);
        Assert.True(blue >= 100_000, $"info panel: {blue} dark blue pixels");
        var balloon = Count(panel, 20, 260, 720 - 190, 720 - 80, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(balloon >= 15_000, $"balloon: {balloon} white pixels");

        // The pointer's glow between the hand and the long sword, and no balloon while it shows.
        var pointer = run.Screenshots["tutorial-pointer.png"];
        var glow = Count(pointer, 450, 820, 720 - 600, 720 - 280, p => p.R > 200 && p.G is > 110 and < 215 && p.B < 110);
        Assert.True(glow >= 300, $"pointer: {glow} orange pixels");
        var noBalloon = Count(pointer, 20, 260, 720 - 190, 720 - 80, p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(noBalloon < 500, $"a balloon while the pointer shows: {noBalloon} white pixels");

        // The marker's white glow over the red turn-end button (its white label alone is a third of it).
        var marker = ScreenPixels.Count(run.Screenshots["tutorial-turn-end.png"], (1000, 1080, 490, 550), p => p.R > 225 && p.G > 225 && p.B > 225);
        Assert.True(marker >= 300, $"turn-end marker: {marker} white pixels on the button");

        // The battle's resolution window: the player's blue column under the monster's picture row.
        var battle = run.Screenshots["tutorial-battle.png"];
        var column = Count(battle, 535, 615, 720 - 245, 720 - 45, p => p.B > 110 && p.R < 50 && p.G < 70);
        Assert.True(column >= 5_000, $"resolution column: {column} blue pixels");

        AssertResultUnderTheClosingTalk(run.Screenshots["tutorial-result.png"]);
        AssertDeckChoice(run.Screenshots["tutorial-deck-choice.png"], run.Screenshots["tutorial-deck-confirm.png"]);
        AssertRegister(run.Screenshots["tutorial-register.png"]);
        AssertLobbyOf(run.Screenshots["tutorial-lobby.png"]);

        // The duel screen's end logs out of the battle session once the player is registering, not of the tutorial,
        // and with no connection the log-out goes nowhere.
        var register = run.Errors.IndexOf("SWITCH STATE:Register", StringComparison.Ordinal);
        var logOut = run.Errors.IndexOf("BattleServer: log out without a connection, dropped", StringComparison.Ordinal);
        Assert.True(register >= 0 && logOut > register, $"the log-out at {logOut}, the switch to Register at {register}");
        Assert.DoesNotContain("Exception", run.Errors);

        // The new avatar holds the starter deck of the second button (purchase) and the name typed.
        var name = RoadWindowTests.AccountName(Path.Combine(window.DataDir, "ovcod.data"));
        var state = StateFile.In(window.DataDir).Load();
        Assert.NotNull(state);
        var account = Assert.Single(state.Accounts);
        Assert.Equal(name, account.Name);
        var avatar = state.Avatars[account.Uid];
        Assert.Equal("Tester", avatar.Name);
        var deck = Assert.Single(avatar.Decks);
        Assert.Equal(LobbyFixture.Default().Starter.Decks[1], deck.Cards);

        // The same folder again, the stand-ins remembering: the returning player goes from the title to the lobby.
        var again = window.RunScriptThroughRunCommand("returning-player.script", runTimeout);
        Assert.True(again.ExitCode == 0, $"second run: exit code {again.ExitCode}: {again.Errors}\n{Tail(again.Output)}");
        RoadWindowTests.AssertTitle(again.Screenshots["returning-title.png"], "returning player's title");
        AssertLobbyOf(again.Screenshots["lobby.png"]);
        Assert.Equal(name, RoadWindowTests.AccountName(Path.Combine(window.DataDir, "ovcod.data")));
        Assert.DoesNotContain("CsCreateAvatar", again.Errors);
        Assert.Equal("Tester", StateFile.In(window.DataDir).Load()!.Avatars[account.Uid].Name);
    }

    // Places from the top left. The result's gold header and first rank, the player's board row, the guide's balloon
    // at the upper left over it and the blue next button.
    private static void AssertResultUnderTheClosingTalk(Texture picture)
    {
        var header = ScreenPixels.Count(picture, (560, 720, 62, 100), IsGold);
        Assert.True(header >= 800, $"result header: {header} gold pixels");
        var firstRank = ScreenPixels.Count(picture, (295, 335, 165, 215), IsGold);
        Assert.True(firstRank >= 200, $"first rank: {firstRank} gold pixels");
        var you = ScreenPixels.Count(picture, (445, 510, 160, 195), p => p.R > 230 && p.G > 230 && p.B > 230);
        Assert.True(you >= 150, $"the player's name: {you} white pixels");
        var talk = ScreenPixels.Count(picture, (10, 270, 70, 190), p => p.R > 240 && p.G > 240 && p.B > 240);
        Assert.True(talk >= 15_000, $"balloon over the result: {talk} white pixels");
        Assert.True(ScreenPixels.Is(ScreenPixels.At(picture, 1140, 660), IsButtonBlue), $"next button {ScreenPixels.At(picture, 1140, 660)}");
    }

    // The last info panel's three blue deck buttons on its dark board; then the alert's purple title bar, its light
    // text area's edge and the Yes button over it.
    private static void AssertDeckChoice(Texture choice, Texture confirm)
    {
        foreach (var x in new[] { 360, 640, 920 })
            Assert.True(ScreenPixels.Is(ScreenPixels.At(choice, x, 430), IsButtonBlue), $"deck button at {x}: {ScreenPixels.At(choice, x, 430)}");
        var board = ScreenPixels.At(choice, 640, 560);
        Assert.True(board.R < 40 && board.G < 40 && board.B is > 38 and < 70, $"deck board {board}");
        var bar = ScreenPixels.Count(confirm, (270, 1010, 175, 230), p => p.R is > 60 and < 85 && p.G is > 45 and < 70 && p.B is > 95 and < 120);
        Assert.True(bar >= 30_000, $"alert title bar: {bar} purple pixels");
        var yes = ScreenPixels.Count(confirm, (680, 900, 462, 518), IsButtonBlue);
        Assert.True(yes >= 5_000, $"Yes button: {yes} blue pixels");
        var no = ScreenPixels.At(confirm, 420, 490);
        Assert.True(no.R is > 75 and < 105 && no.G is > 80 and < 110 && no.B is > 100 and < 130, $"No button {no}");
    }

    // The first outfit's slot in the gold of the chosen frame, the others not, and the blue OK button once a name is in.
    private static void AssertRegister(Texture picture)
    {
        var chosen = ScreenPixels.Count(picture, (110, 410, 100, 120), p => p.R > 240 && p.G is > 190 and < 225 && p.B < 90);
        Assert.True(chosen >= 5_000, $"chosen outfit frame: {chosen} gold pixels");
        foreach (var x in new[] { 640, 1020 })
        {
            var other = ScreenPixels.At(picture, x, 110);
            Assert.False(other.R > 200 && other.G > 180, $"outfit at {x} looks chosen: {other}");
        }
        Assert.True(ScreenPixels.Is(ScreenPixels.At(picture, 890, 545), IsButtonBlue), $"OK button {ScreenPixels.At(picture, 890, 545)}");
    }

    // The lobby's dark green ground at its corners, its darker header with the new avatar's name in white at the left and
    // the grey options button at the right (a panel the lobby opens by itself may cover the middle).
    private static void AssertLobbyOf(Texture picture)
    {
        foreach (var (x, y) in new[] { (30, 100), (640, 700), (1200, 700) })
        {
            var p = ScreenPixels.At(picture, x, y);
            Assert.True(p.R is > 20 and < 45 && p.G is > 30 and < 55 && p.B is > 25 and < 50 && p.G > p.B, $"lobby ground at {x},{y}: {p}");
        }
        var header = ScreenPixels.At(picture, 640, 40);
        Assert.True(header.R < 30 && header.G < 35 && header.B < 30, $"lobby header {header}");
        var name = ScreenPixels.Count(picture, (20, 105, 25, 55), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(name >= 150, $"avatar name: {name} white pixels");
        var options = ScreenPixels.At(picture, 1160, 40);
        Assert.True(options.R is > 75 and < 110 && options.G is > 80 and < 115 && options.B is > 100 and < 135, $"options button {options}");
    }

    private static bool IsGold(Color32 p) => p.R > 220 && p.G is > 170 and < 220 && p.B < 110;

    private static bool IsButtonBlue(Color32 p) => p.R is > 35 and < 70 && p.G is > 95 and < 135 && p.B > 195;

    private static int Count(Texture picture, int x0, int x1, int y0, int y1, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (match(picture.GetPixel(x, y))) n++;
        return n;
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}
