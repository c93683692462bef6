using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The sandbox's pile views in the window: the script "piles" through the sandbox's command against the stand-ins, and
/// pixels of its pictures where the views put them: the resolution window's board over the upper table, the player's
/// red plate in the giant's pile, the purchase banner's gold bonus plate, the balloon's white and the other seats' faces
/// on the markers. The script's three drops are the pointer's own, each taken by the table.
/// </summary>
public sealed class PilesWindowTests
{
    [WindowFact]
    public void The_pile_window_its_plates_the_banner_and_the_balloon_show_where_they_belong()
    {
        using var window = new DesktopWindow("orvalen-piles-");
        var run = window.RunScriptThroughSandbox("piles", "piles.script", TimeSpan.FromMinutes(4), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{run.Output}");
        var markers = run.Screenshots["piles-markers.png"];
        var battle = run.Screenshots["piles-battle.png"];
        var purchase = run.Screenshots["piles-purchase.png"];
        var talk = run.Screenshots["piles-talk.png"];
        Assert.Equal((1280, 720), (battle.Width, battle.Height));
        // Every drop came from a drag the table took: none reached the hand without its card in the fan.
        var log = run.Output + run.Errors;
        Assert.Contains("PilesSandbox: dropped 3,", log);
        Assert.DoesNotContain("dropped card not in the hand", log);

        // The faces of the seats that piled on the gear (Ashen and Keeper), and the one of the knight's two left of the
        // fan, on the markers' plaques: skin tones of the composed avatars, not a blank plate.
        Assert.True(ScreenPixels.Count(markers, (700, 790, 470, 512), Skin) >= 600, "the faces on the gear's marker");
        Assert.True(ScreenPixels.Count(markers, (515, 560, 470, 512), Skin) >= 400, "a face on the knight's marker");

        // Between the target and the rows: the board darkens the table seen there before the pile opened.
        var open = At(battle, 480, 240);
        var bare = At(markers, 480, 240);
        Assert.True(open.R + open.G + open.B < bare.R + bare.G + bare.B - 60, $"the board {open} over the table {bare}");
        // The player's row comes first: its plate is red.
        var plate = At(battle, 545, 240);
        Assert.True(plate.R > 150 && plate.G < 90 && plate.B < 90, $"the player's plate {plate}");
        // The banner after the rows: its bonus plate gold.
        var bonus = At(purchase, 760, 226);
        Assert.True(bonus.R > 200 && bonus.G > 140 && bonus.B < 90, $"the bonus plate {bonus}");
        // The balloon at the upper left, above the player's banner: white below its line.
        var balloon = At(talk, 150, 189);
        Assert.True(balloon.R > 235 && balloon.G > 235 && balloon.B > 235, $"the balloon {balloon}");
    }

    private static bool Skin(Color32 p) => p.R > 190 && p.G is > 140 and < 200 && p.B is > 100 and < 160;

    // Pictures are read with row 0 at the bottom; these places are given from the top left, as the screenshot shows them.
    private static Color32 At(Texture picture, int x, int y) => picture.GetPixel(x, picture.Height - 1 - y);
}
