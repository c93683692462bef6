/*
 * Runs the effects demo once and checks that each particle preset leaves visible pixels in its own
 * grid cell of the final screenshot. The same run must report the null audio device on standard
 * error and still exit 0.
 */
using Orvalen.Desktop.Demo;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests;

public class EffectsDemoTests
{
    [WindowFact]
    public void Every_effect_preset_draws_in_its_cell_and_missing_audio_falls_back_to_the_null_device()
    {
        using var window = new DesktopWindow("orvalen-fx-");
        var (output, errors) = window.Run(TimeSpan.FromSeconds(90), "--demo", "effects", "--frames", "90", "--screenshot", window.File("fx.png"));
        Assert.Contains("frames=90", output);
        Assert.Contains("null device", errors);

        var picture = window.Picture("fx.png");
        var background = new Color32(
            (byte)(EffectsDemoScene.Background.R * 255), (byte)(EffectsDemoScene.Background.G * 255), (byte)(EffectsDemoScene.Background.B * 255), 255);
        // Failing cells are gathered first, so one failure lists every preset that drew too
        // little, with its pixel count.
        var empty = new List<string>();
        for (var i = 0; i < ParticlePresets.Kinds.Count; i++)
        {
            var cell = EffectsDemoScene.Cell(i, picture.Width, picture.Height);
            var lit = 0;
            for (var y = cell.Y; y < cell.YMax; y++)
                for (var x = cell.X; x < cell.XMax; x++)
                {
                    var p = picture.GetPixel(x, y);
                    // Differences are summed over the channels: 8 off in each gives 24 and still
                    // counts as background, which absorbs rounding.
                    if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 24) lit++;
                }
            if (lit < 4) empty.Add($"{ParticlePresets.Kinds[i]} ({lit})");
        }
        Assert.True(empty.Count == 0, "cells without effect pixels: " + string.Join(", ", empty));
    }
}
