/*
 * Builds the battle scene from its parts on a headless host and checks where the dice tray, its
 * count strip and the tutorial markers appear through the scene's cameras. The constructor runs
 * the parts over one shared layout and then a single frame; the tests read cameras, controller and
 * tray from that layout. Positions are compared in pixels through Screen, which counts y from the
 * top, so a negative y lies above the picture.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Backend;
using Orvalen.TestSupport;

namespace Orvalen.Tests.Battle;

/// <summary>The dice tray and the tutorial markers as the duel scene places them, seen through its cameras on a headless host.</summary>
public sealed class DiceTrayPartTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly GameHost host;
    private readonly FrameDriver driver;
    /// <summary>
    /// Filled in by the scene's parts. The properties below assume that this has happened and would
    /// hand out null before it.
    /// </summary>
    private readonly BattleLayout layout = new();

    public DiceTrayPartTests()
    {
        host = new GameHost(clock, clock) { Random = new Random(3) };
        driver = new FrameDriver(host, clock, 0.02);
        ClientScreens.Register(host);
        // The parts run in their listed order over the same layout, so a later part can use what
        // an earlier one put there.
        foreach (var part in BattleScene.Parts) part(layout);
        driver.RunFrame();
    }

    public void Dispose() => host.Dispose();

    private Camera Main => layout.MainCamera!;

    private Camera DiceCamera => layout.Controller!.DiceCamera!;

    private DiceManager Tray => layout.DiceManager!;

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        // From the top, as the screenshots are read.
        return new Vector2(p.X, camera.PixelHeight - p.Y);
    }

    /// <summary>
    /// Yields the object itself and then its descendants, depth first, so a check over it includes
    /// the root.
    /// </summary>
    private static IEnumerable<SceneObject> Subtree(SceneObject o) =>
        new[] { o }.Concat(o.Transform.Children.SelectMany(c => Subtree(c.SceneObject)));

    [Fact]
    public void The_tray_lies_in_layer_dice_where_the_dice_camera_sees_its_rows_and_its_dice_are_hit_where_drawn()
    {
        // A layer belongs to a single object, so a child left out would be missing from the dice
        // camera's picture even with the root set.
        Assert.All(Subtree(Tray.SceneObject), o => Assert.Equal(StandardLayers.Dice, o.Layer));
        // It waits lifted out of view; its shown place is straight ahead of the camera.
        Assert.Equal(DiceTrayPart.Placement(Main.Transform.Position, Main.Transform.Rotation, Main.FieldOfView).Tray, Tray.defaultPosition);
        Assert.Equal(Tray.defaultPosition + DiceTrayPart.Lift, Tray.Transform.Position);
        Assert.Equal((Main.Transform.Position, Main.FieldOfView), (DiceCamera.Transform.Position, DiceCamera.FieldOfView));
        // A dot product near 1 means the same rotation. Position, angle and lens must agree,
        // because dice are drawn by one camera and picked through the other.
        Assert.True(Quaternion.Dot(Main.Transform.Rotation, DiceCamera.Transform.Rotation) > 0.99999f);

        // The tray is brought down by hand, as it rests lifted and its anchors would be out of
        // view.
        Tray.Transform.Position = Tray.defaultPosition;
        var die = Tray.GetFreeDice();
        foreach (var anchor in new[] { Tray.BaseDiceCenterPos!, Tray.AdditionalDiceLeftPos! })
        {
            die.Transform.Position = anchor.Position;
            var seen = Screen(DiceCamera, anchor.Position);
            Assert.InRange(seen.X, 200, 1080);
            Assert.InRange(seen.Y, 150, 600);
            // The gesture dispatcher casts through the main camera: the ray through the drawn die meets it.
            var ray = Main.ScreenPointToRay(new Vector2(seen.X, Main.PixelHeight - seen.Y));
            Assert.True(Physics.Raycast(ray, out var hit), anchor.SceneObject.Name);
            // The ray must meet the die itself and not a part of the tray in front of it.
            Assert.Same(die.SceneObject, hit.Collider.SceneObject);
        }
        // A die is large enough to read its pips.
        var centre = Tray.BaseDiceCenterPos!.Position;
        // Projects two points half a side left and right of the centre; their distance is the
        // die's width in pixels.
        float side = Screen(DiceCamera, centre + new Vector3(DiceTemplate.Side / 2, 0, 0)).X - Screen(DiceCamera, centre - new Vector3(DiceTemplate.Side / 2, 0, 0)).X;
        Assert.True(side >= 40, $"{side} px");
    }

    [Fact]
    public void Lifted_the_tray_leaves_the_view_while_its_strip_shows_along_the_top_edge()
    {
        Tray.Transform.Position = Tray.defaultPosition + DiceTrayPart.Lift;
        // Renderers are tested by their centre point, so the 20 pixels leave room for their
        // extent. Inactive ones are included because pooled dice could be shown later.
        foreach (var renderer in Tray.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Assert.True(Screen(DiceCamera, renderer.Transform.Position).Y < -20, renderer.SceneObject.Name);
        var start = Screen(DiceCamera, Tray.DiceRollStartPos!.Position);
        Assert.True(start.Y < 0, $"start anchor at {start}");

        var strip = Tray.diceCountInfo!.Transform;
        var at = Screen(DiceCamera, strip.Position);
        // The strip is centred across the picture, with a pixel to spare on either side.
        Assert.InRange(at.X, 639, 641);
        Assert.InRange(at.Y, 30, 80);
        // Its count labels are bold and at least 22 pixels tall.
        var label = Tray.diceCountInfo.diceContInfos[0].Text!;
        // Half the font size, taken through the strip's scale. Measured from that far below the
        // centre to that far above, it gives the full letter height on screen.
        var up = strip.TransformVector(new Vector3(0, label.FontSize / 2f, 0));
        float pixels = Screen(DiceCamera, strip.Position - up).Y - Screen(DiceCamera, strip.Position + up).Y;
        Assert.True(pixels >= 22, $"{pixels} px");
        Assert.Equal(FontLibrary.BoldFont, label.Font);
    }

    [Fact]
    public void The_dice_camera_keeps_the_main_cameras_lens_when_it_changes()
    {
        Main.FieldOfView = 55;
        Main.FarClipPlane = 90;
        // The dice camera takes over the changed lens during a frame, so the values are compared
        // after one has run.
        driver.RunFrame();
        Assert.Equal((55f, 90f), (DiceCamera.FieldOfView, DiceCamera.FarClipPlane));
    }

    [Fact]
    public void The_tutorial_markers_are_effect_players_drawn_by_the_effect_camera()
    {
        var c = layout.Controller!;
        foreach (var marker in new[] { c.tutorialTapEffect, c.tutorialCardEffect })
        {
            var player = Assert.IsType<BattleEffectPlayer>(marker);
            Assert.Equal(StandardLayers.UI, player.SceneObject.Layer);
            // The mask holds one bit for each layer; a non-zero result means the effect camera
            // draws the marker's layer.
            Assert.NotEqual(0, c.UIEffectCamera!.CullingMask & (1 << player.SceneObject.Layer));
        }
        // Two separate players are needed so that one marker can be played or moved without the
        // other.
        Assert.NotSame(c.tutorialTapEffect, c.tutorialCardEffect);
    }
}
