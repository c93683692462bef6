using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;

namespace Orvalen.Desktop.Tests.Sandbox;

/// <summary>
/// The sandbox's dice and figures in the window: the script "dice-figures" through the sandbox's command against the
/// stand-ins, its pictures read where the duel's camera projects the dice slots, the count strip, a supply figure's rim
/// and the backdrop.
/// </summary>
public sealed class DiceFiguresWindowTests
{
    private static readonly CameraProjection camera = new(BattleControllerPart.MainCameraPosition, BattleControllerPart.MainCameraRotation,
        false, BattleControllerPart.FieldOfView, 5, 0.3f, 200, 1280, 720);

    private static readonly Vector3 tray = DiceTrayPart.Placement(BattleControllerPart.MainCameraPosition, BattleControllerPart.MainCameraRotation,
        BattleControllerPart.FieldOfView).Tray;

    private static Vector2 At(Vector3 world)
    {
        var p = camera.WorldToScreen(world);
        return new Vector2(p.X, p.Y);
    }

    // The pixels of a small cross round a point: a die's pip or a label's edge may sit right on it.
    private static IEnumerable<Color32> Around(Texture picture, Vector2 at, int reach) =>
        from dx in Enumerable.Range(-reach, 2 * reach + 1)
        from dy in new[] { -reach, 0, reach }
        select picture.GetPixel((int)at.X + dx, (int)at.Y + dy);

    private static bool White(Color32 c) => c.R > 190 && c.G > 190 && c.B > 180;

    private static bool Blue(Color32 c) => c.B > c.R + 60 && c.B > 150;

    private static bool Red(Color32 c) => c.R > 150 && c.R > c.G + 90 && c.R > c.B + 90;

    private static bool BloodRed(Color32 c) => c.R > 100 && c.G < 40 && c.B < 40;

    private static bool Yellow(Color32 c) => c.R > 180 && c.G > 140 && c.B < 110;

    private static string Show(IEnumerable<Color32> pixels) => string.Join(" ", pixels.Distinct().Take(8));

    [WindowFact]
    public void The_dice_row_the_strip_a_rim_and_the_changed_sky_show_where_they_belong()
    {
        using var window = new DesktopWindow("orvalen-dice-figures-");
        var run = window.RunScriptThroughSandbox("dice-figures", "dice-figures.script", TimeSpan.FromMinutes(4), "--fixed-step", "0.0333333");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}\n{run.Output}");
        var row = run.Screenshots["dice-row.png"];
        var strip = run.Screenshots["dice-strip.png"];
        var glow = run.Screenshots["dice-figures-glow.png"];
        var stage = run.Screenshots["dice-stage.png"];

        // 3, 1, 1, 5 lie sorted left to right: white, white, blue, yellow, 0.6 apart round the row's centre.
        Func<Color32, bool>[] slots = [White, White, Blue, Yellow];
        for (int k = 0; k < slots.Length; k++)
        {
            var centre = At(tray + DiceTray.BaseCenterAnchor + new Vector3(-0.9f + k * 0.6f, 0, 0));
            var seen = Around(row, centre, 6).ToList();
            Assert.True(seen.Any(slots[k]), $"slot {k} at {centre}: {Show(seen)}");
        }

        // Lifted, the strip counts colours 1 to 5 of the last dice (3, 1, 1, 5 and 4, 9): white, none, blue, red, yellow.
        var info = tray + DiceTrayPart.Lift + DiceTrayPart.Placement(BattleControllerPart.MainCameraPosition, BattleControllerPart.MainCameraRotation,
            BattleControllerPart.FieldOfView).Strip;
        Func<Color32, bool>?[] icons = [White, null, Blue, Red, Yellow];
        for (int k = 0; k < icons.Length; k++)
        {
            var icon = At(info + new Vector3((-168 + k * 84 - 18) * 0.01f, 0, 0));
            var seen = Around(strip, icon, 5).ToList();
            if (icons[k] is { } shown) Assert.True(seen.All(shown), $"strip entry {k + 1} at {icon}: {Show(seen)}");
            else Assert.True(seen.All(c => c.R < 80 && c.G < 80 && c.B < 90), $"strip entry {k + 1} is not hidden at {icon}: {Show(seen)}");
        }

        // The first supply figure's card is red, the second's blue: their stands' rims under them.
        (int Index, Func<Color32, bool> Tint)[] rims = [(0, Red), (1, Blue)];
        foreach (var (index, tint) in rims)
        {
            var foot = At(Orvalen.Desktop.Sandbox.DiceFiguresSandbox.SupplyPlace(index));
            // A thin ring round the stand: the box round its foot holds some of it.
            var box = (from dx in Enumerable.Range(-28, 57) from dy in Enumerable.Range(-6, 13)
                       select glow.GetPixel((int)foot.X + dx, (int)foot.Y + dy)).ToList();
            Assert.True(box.Count(tint) >= 4, $"supply figure {index}'s rim round {foot}: {Show(box.Where(tint))}");
        }

        // Left of the strip, high on the backdrop: dusk before the change, the blood-red sky after it.
        var sky = At(new Vector3(-14f, 2.2f, 20.9f));
        var before = row.GetPixel((int)sky.X, (int)sky.Y);
        var after = stage.GetPixel((int)sky.X, (int)sky.Y);
        Assert.True(!BloodRed(before) && (before.G > 40 || before.B > 60), $"the dusk at {sky} is {before}");
        Assert.True(BloodRed(after), $"the changed sky at {sky} is {after}");
    }
}
