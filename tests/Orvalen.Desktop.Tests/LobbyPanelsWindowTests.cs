using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

/// <summary>
/// The run command's returning player through the lobby's panels and the story screens: the news picture, the
/// ranking reward's cards face up, the story reader in Japanese, and a purchase the red gems do not cover.
/// </summary>
public class LobbyPanelsWindowTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(300);

    [WindowFact]
    public void The_returning_player_reads_the_news_takes_a_ranking_reward_and_reads_and_buys_an_episode()
    {
        using var window = new DesktopWindow("orvalen-lobby-panels-");
        var run = window.RunScriptThroughRunCommand("lobby-panels.script", runTimeout, "--player", "returning");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");

        // Rows count from the top. The reader: the stand-in's picture (sky above ground, a sun at its upper left) at its
        // own size, top centre of the reader's page.
        var notice = run.Screenshots["panels-notice.png"];
        var sky = ScreenPixels.Count(notice, (330, 950, 160, 320), p => p.B > 200 && p.R is > 50 and < 100 && p.G is > 120 and < 160);
        var ground = ScreenPixels.Count(notice, (330, 950, 340, 470), p => p.G > 150 && p.R < 80 && p.B < 100);
        var sun = ScreenPixels.Count(notice, (330, 650, 120, 290), p => p.R > 230 && p.G > 190 && p.B < 90);
        Assert.True(sky > 20000 && ground > 10000 && sun > 500, $"notice picture: sky {sky}, ground {ground}, sun {sun}");

        // The reward panel: three card faces (cream, with a coloured picture), no back left.
        var reward = run.Screenshots["panels-reward.png"];
        var faces = ScreenPixels.Count(reward, (300, 980, 160, 520), p => p.R > 230 && p.G > 225 && p.B is > 200 and < 230);
        var backs = ScreenPixels.Count(reward, (300, 980, 160, 520), p => p.R is > 90 and < 120 && p.G is > 65 and < 90 && p.B > 150);
        Assert.True(faces > 3000 && backs < 100, $"reward cards: {faces} face pixels, {backs} back pixels");

        // The story reader: a page of text; the purchase panel: the remainder in red digits.
        var story = run.Screenshots["panels-story.png"];
        var ink = ScreenPixels.Count(story, (150, 1130, 170, 570), p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(ink > 2000, $"story text: {ink} white pixels");
        var buy = run.Screenshots["panels-buy.png"];
        var red = ScreenPixels.Count(buy, (720, 880, 310, 390), p => p.R > 200 && p.G < 60 && p.B < 60);
        Assert.True(red > 150, $"purchase remainder: {red} red pixels");
    }
}
