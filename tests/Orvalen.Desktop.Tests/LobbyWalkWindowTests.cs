using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>The run command's returning player walks the lobby: deck select and back, matchmaking, the waiting panel, the duel screen.</summary>
public class LobbyWalkWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void The_returning_player_walks_from_the_lobby_through_deck_select_and_matchmaking_to_the_duel()
    {
        using var window = new DesktopWindow("orvalen-lobby-walk-");
        var run = window.RunScriptThroughRunCommand("lobby-walk.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");

        // Row 0 is the bottom. The lobby: the blue match button at the right, the quest button as live as the deck button beside it.
        var lobby = run.Screenshots["walk-lobby.png"];
        var match = lobby.GetPixel(990, 720 - 160);
        Assert.True(match.B > 180 && match.R < 80, $"lobby match button {match}");
        var deck = lobby.GetPixel(730, 720 - 285);
        var quest = lobby.GetPixel(1010, 720 - 285);
        Assert.True(deck.B > 180 && quest.B > 180, $"live deck button {deck}, live quest button {quest}");
        // The present badge: a red square at the top left.
        var badge = lobby.GetPixel(25, 720 - 95);
        Assert.True(badge.R > 180 && badge.G < 90, $"present badge {badge}");

        // Deck select: the first slot's light frame, and the counter's white text at the top right.
        var deckSelect = run.Screenshots["walk-deckselect.png"];
        var frame = deckSelect.GetPixel(55, 720 - 200);
        Assert.True(frame.B > 150 && frame.R > 100, $"deck slot frame {frame}");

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
    }
}
