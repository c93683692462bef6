using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The run command's returning player walks the lobby: its help panel, deck select and back, the quest screens, then
/// matchmaking, the waiting panel, the duel screen and its result, and back to the lobby.
/// </summary>
public class LobbyWalkWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void The_returning_player_walks_from_the_lobby_through_deck_select_quests_and_matchmaking_to_the_duel_and_back()
    {
        using var window = new DesktopWindow("orvalen-lobby-walk-");
        var run = window.RunScriptThroughRunCommand("lobby-walk.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");

        // Row 0 is the bottom. The lobby: the blue match button at the right, the live quest button beside the deck
        // button and the library button under them, live now that its screen is registered.
        var lobby = run.Screenshots["walk-lobby.png"];
        AssertLobby(lobby);
        var deck = lobby.GetPixel(730, 720 - 285);
        var quest = lobby.GetPixel(1010, 720 - 285);
        var library = lobby.GetPixel(730, 720 - 445);
        Assert.True(deck.B > 180 && quest.B > 180 && library.B > 180, $"live deck button {deck}, quest button {quest} and library button {library}");

        // The help panel's rules: the Japanese picture's red strip over the panel's navy.
        var rules = run.Screenshots["walk-rules.png"].GetPixel(640, 720 - 215);
        Assert.True(rules.R > 180 && rules.G < 120 && rules.B < 120, $"rules picture strip {rules}");

        // Deck select: the first slot's light frame, and the counter's white text at the top right.
        var deckSelect = run.Screenshots["walk-deckselect.png"];
        var frame = deckSelect.GetPixel(55, 720 - 200);
        Assert.True(frame.B > 150 && frame.R > 100, $"deck slot frame {frame}");

        // The quest's characters: the quest deck slot in its golden frame, the first character's name plate live (blue).
        var questChara = run.Screenshots["walk-questchara.png"];
        var questFrame = questChara.GetPixel(462, 720 - 600);
        Assert.True(questFrame.R > questFrame.B + 40 && questFrame.G > questFrame.B + 30, $"quest deck frame {questFrame}");
        var plate = questChara.GetPixel(200, 720 - 435);
        Assert.True(plate.B > 180 && plate.R < 80, $"character name plate {plate}");

        // Matchmaking: the first deck slot where the background was, the lobby button at the bottom left.
        var page = run.Screenshots["walk-match.png"];
        var slot = page.GetPixel(100, 720 - 200);
        Assert.True(slot.B > 60 && slot.B > slot.G, $"deck slot {slot}");

        // The waiting panel: opaque navy over the page, with the white clock in its middle.
        var waiting = run.Screenshots["walk-waiting.png"];
        var panel = waiting.GetPixel(60, 720 - 200);
        Assert.True(panel.R < 40 && panel.B is > 35 and < 70, $"waiting panel {panel}");
        var clock = 0;
        for (var y = 720 - 470; y < 720 - 430; y++)
            for (var x = 650; x < 750; x++)
                if (waiting.GetPixel(x, y) is { R: > 200, G: > 200, B: > 200 }) clock++;
        Assert.True(clock >= 50, $"the clock has {clock} white pixels");
        // The shipped stage picture of the grey cave: its purple sky in the picture's upper half.
        var sky = waiting.GetPixel(340, 720 - 140);
        Assert.True(sky.B > sky.G && sky.R > 60, $"stage picture sky {sky}");

        // The result: its blue next button at the bottom right; then the lobby again.
        var next = run.Screenshots["walk-result.png"].GetPixel(1140, 720 - 660);
        Assert.True(next.B > 180 && next.R < 80, $"result next button {next}");
        AssertLobby(run.Screenshots["walk-back.png"]);
    }

    // The blue match button, the red present badge at the top left and the avatar's blue shirt beside the figures.
    private static void AssertLobby(Texture lobby)
    {
        var match = lobby.GetPixel(990, 720 - 160);
        Assert.True(match.B > 180 && match.R < 80, $"lobby match button {match}");
        var badge = lobby.GetPixel(25, 720 - 95);
        Assert.True(badge.R > 180 && badge.G < 90, $"present badge {badge}");
        var shirt = lobby.GetPixel(520, 720 - 420);
        Assert.True(shirt.B > 150 && shirt.R < 120, $"avatar shirt {shirt}");
    }
}
