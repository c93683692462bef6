using Orvalen.Desktop.Demo;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

public class AlertDemoTests
{
    [WindowFact]
    public void The_booted_client_shows_the_alert_panel_over_a_dimmed_screen()
    {
        using var window = new DesktopWindow("orvalen-alert-");
        window.Run(TimeSpan.FromSeconds(90), "--demo", "alert", "--frames", "45", "--screenshot", window.File("alert.png"));
        var picture = window.Picture("alert.png");
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        // Outside the panel the screen shows through the blocker at half strength.
        var dimmed = picture.GetPixel(60, 360).ToColor();
        Assert.Equal(AlertDemoScene.Background.G * 0.5f, dimmed.G, 0.03f);
        // The panel sits centred: its body, its title bar and a bright line of message text.
        var body = picture.GetPixel(300, 300);
        Assert.True(Math.Abs(body.R - 31) <= 2 && Math.Abs(body.G - 33) <= 2 && Math.Abs(body.B - 51) <= 2, $"panel body {body}");
        int text = 0;
        for (int y = 340; y < 420; y++)
            for (int x = 400; x < 880; x++)
                if (picture.GetPixel(x, y).ToColor().Luma > 0.7f) text++;
        Assert.True(text >= 300, $"message: {text} text pixels");
    }
}
