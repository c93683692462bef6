/*
 * Checks how a die shows a colour, rolls, rerolls and goes back to the pool, and how taps reach
 * it. Both classes take dice from the tray of a DiceWorld and move time by running its frames.
 * DiceTests makes rolls repeatable by replacing the host's random source, which must happen before
 * the roll sequence is requested. DiceTapTests adds a camera and a gesture manager and feeds
 * pointer samples through them. The frame counts sit closely around the sequence lengths, so a
 * changed duration means changed counts.
 */
using System.Numerics;
using Orvalen.Battle;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;
using Orvalen.Shell;

namespace Orvalen.Tests.Battle;

/// <summary>
/// Faces and rolls without input. The 0.09 s jump and 1.21 s roll end between frames 120 and 133,
/// which makes a frame about 0.01 s.
/// </summary>
public sealed class DiceTests : IDisposable
{
    private readonly DiceWorld world = new(seed: 11);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Angle in degrees between two rotations. The absolute value is there because q and -q are the
    /// same rotation, and the clamp because rounding can push the dot product past 1, where Acos
    /// gives NaN. For a quarter turn the dot product is about 0.707, its arc cosine 45 degrees, and
    /// doubled 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * 180 / MathF.PI;

    [Fact]
    public void Every_colour_turns_its_own_face_up()
    {
        var die = world.Tray.GetFreeDice();
        var normals = new HashSet<Vector3>();
        for (int c = 0; c < Dice.FaceCount; c++)
        {
            die.SetFrontFaceColor(c);
            Assert.Equal(c, die.Color);
            var normal = DiceTemplate.UpFaceNormal(die, c);
            Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(normal, die.Transform.Rotation)) < 1e-4f, "colour " + c);
            // Collected to show below that no two colours share a face: six colours must leave six
            // different normals.
            normals.Add(normal);
            // The face that points up carries c marks (the blank face its ring of eight).
            var marks = die.Transform.Children.Where(t => t.SceneObject.Name.StartsWith("face " + c + " ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(c == 0 ? 8 : c, marks.Length);
            // The mark's position is turned with the die and its height measured from the die's
            // centre, so more than half a side means it sits above the top face.
            Assert.All(marks, m => Assert.True(Vector3.Dot(Vector3.Transform(m.LocalPosition, die.Transform.Rotation), Vector3.UnitY) > DiceTemplate.Side / 2));
        }
        Assert.Equal(6, normals.Count);
    }

    [Fact]
    public void A_colour_without_a_face_keeps_its_value_and_shows_the_blank_face()
    {
        var die = world.Tray.GetFreeDice();
        die.SetFrontFaceColor(9);
        // The value is kept apart from the face: 9 stays readable as the colour although the die
        // is turned as for the blank face.
        Assert.Equal(9, die.Color);
        Assert.Equal(new Vector3(0, 0, 90), die.FaceAngles(9));
        Assert.True(Angle(Rotation.Euler(0, 0, 90), die.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, -45f)]
    [InlineData(46f, 44f)]
    [InlineData(100f, -10f)]
    [InlineData(170f, 10f)]
    [InlineData(359f, 1f)]
    public void The_squaring_turn_ends_on_a_right_angle(float r, float h)
    {
        // The start angle plus the turn is a multiple of 90: 46 + 44 = 90, 100 - 10 = 90, 359 + 1
        // = 360. The turn takes the shorter way, and the tie at 45 goes back to 0.
        Assert.Equal(h, Dice.SquaringTurn(r), 3);
    }

    [Fact]
    public void Colour_four_lands_upside_down_turned_only_about_the_vertical()
    {
        var die = world.Tray.GetFreeDice();
        for (int i = 0; i < 5; i++)
        {
            // Three spin angles, then r: the fourth draw of the seeded source.
            world.Host.Random = new Random(100 + i);
            // A second source with the same seed yields the same numbers, so the test can work out
            // the angle the die has drawn.
            var mirror = new Random(100 + i);
            for (int k = 0; k < 3; k++) mirror.NextDouble();
            float r = (float)mirror.NextDouble() * 360f;
            var start = new Vector3(0, 2, -1);
            Sequence roll = die.GetRollSequence(4, start, Vector3.Zero, new Vector3(0.3f, 0, 0));
            // The die is put at its start point when the sequence is requested, before a frame has
            // run.
            Assert.Equal(start, die.Transform.LocalPosition);
            // Just past the landing turn of 0.1 s, before later parts of the roll change the
            // rotation.
            world.Driver.Frames(11);
            // After the 0.1 s landing turn: local Euler angles (180, r, 0) for some r.
            var q = die.Transform.LocalRotation;
            Assert.True(Angle(Rotation.Euler(180, r, 0), q) < 0.5f, "landing turn at r " + r);
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, q), -Vector3.UnitY) < 1e-3f);
            world.Driver.Frames(115);
            // A finished sequence may be either complete or no longer active, and both count as
            // done.
            Assert.False(roll.IsActive && !roll.IsComplete);
            Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 0), die.Transform.LocalPosition) < 1e-4f);
        }
    }

    [Fact]
    public void The_same_seed_rolls_the_same_way()
    {
        // Rolls one die from a fresh seed and hands it back. The rotation is read before the
        // return, because the pool resets it.
        Quaternion Roll(int seed)
        {
            world.Host.Random = new Random(seed);
            var die = world.Tray.GetFreeDice();
            die.GetRollSequence(2, Vector3.Zero, Vector3.Zero, Vector3.Zero);
            world.Driver.Frames(130);
            var q = die.Transform.Rotation;
            world.Tray.RestitutionDice(die);
            return q;
        }

        Assert.True(Angle(Roll(3), Roll(3)) < 0.01f);
    }

    [Fact]
    public void The_reroll_sequence_ends_with_its_jump_and_the_die_lands_later()
    {
        var die = world.Tray.GetFreeDice();
        // The place the die has now is the slot it must land in after the reroll.
        die.Transform.LocalPosition = new Vector3(0.6f, 0, 0);
        var reroll = die.GetRerollColorSequence(3, new Vector3(0, 2, 0), new Vector3(0, 0, 1));
        Assert.Equal(0.09f, reroll.Duration, 3);
        // The new colour is stored at once, while the die has yet to jump and roll.
        Assert.Equal(3, die.Color);
        world.Driver.Frames(10);
        Assert.True(reroll.IsComplete || !reroll.IsActive);
        // The roll started by the callback: at its start point, landing in the slot 1.21 s later.
        world.Driver.Frames(110);
        // Frame 120 is still short of the 1.30 s that jump and roll take together; the 13 frames
        // after it pass that mark.
        Assert.NotEqual(new Vector3(0.6f, 0, 0), die.Transform.LocalPosition);
        world.Driver.Frames(13);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0, 0), die.Transform.LocalPosition) < 1e-4f);
        var up = Vector3.Transform(DiceTemplate.UpFaceNormal(die, 3), die.Transform.Rotation);
        // Tipped 35° towards the viewer after squaring.
        Assert.InRange(Vector3.Dot(up, Vector3.UnitY), MathF.Cos(36 * MathF.PI / 180), MathF.Cos(34 * MathF.PI / 180));
    }

    [Fact]
    public void A_pooled_die_stops_its_own_roll()
    {
        var die = world.Tray.GetFreeDice();
        die.GetRerollColorSequence(1, new Vector3(0, 2, 0), Vector3.Zero);
        // By now the jump is over and the roll it started is in flight, so returning the die has
        // to stop that second sequence too.
        world.Driver.Frames(20);
        world.Tray.RestitutionDice(die);
        // Longer than a whole roll: a sequence still alive would have moved or turned the die away
        // from its reset pose by then.
        world.Driver.Frames(150);
        Assert.Equal(Vector3.Zero, die.Transform.Position);
        Assert.Equal(Quaternion.Identity, die.Transform.Rotation);
    }
}

/// <summary>Taps on dice through the real gesture dispatcher, the camera looking straight down at the tray.</summary>
public sealed class DiceTapTests : IDisposable
{
    /// <summary>
    /// Here the host is shared with a camera and a gesture manager, so a tap passes from input
    /// sample to ray to die as it does in play.
    /// </summary>
    private readonly DiceWorld world = new();
    private readonly InputState input = new();
    private readonly InputGestureManager gestures;
    private readonly Camera camera;
    private readonly List<Dice> tapped = [];

    public DiceTapTests()
    {
        camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.Rotation = Rotation.Euler(90, 0, 0);
        camera.FieldOfView = 60;
        gestures = new SceneObject("gestures").AddComponent<InputGestureManager>();
        // The manager reads the state that Tap fills, so a test decides what the pointer does in
        // each frame.
        gestures.InputSource = () => input;
        gestures.CurrentCamera = camera;
        // One frame lets the manager start before its gestures are switched on.
        world.Driver.RunFrame();
        gestures.AllOn("test");
    }

    public void Dispose() => world.Dispose();

    private Dice Prompt(bool tachable, bool callback)
    {
        var die = world.Tray.GetFreeDice();
        die.Tachable = tachable;
        die.SetFrontFaceColor(2);
        // Together with colour 2 this lets the callback check that it was handed this die's own
        // data.
        die.Index = 4;
        // The pool keeps a die's last callback; a prompt sets its own.
        die.SelectCallback = callback ? tapped.Add : null;
        return die;
    }

    /// <summary>
    /// Aims at the die's projected position. The first frame holds the button and the second
    /// releases it, since a tap is complete on release.
    /// </summary>
    private void Tap(Dice die)
    {
        var s = camera.WorldToScreenPoint(die.Transform.Position);
        foreach (bool held in new[] { true, false })
        {
            input.Sample(new InputFrame { MousePosition = new Vector2(s.X, s.Y), MouseButtons = held ? 1 : 0 });
            world.Driver.RunFrame();
        }
    }

    [Fact]
    public void A_tap_reaches_the_callback_only_of_a_tappable_die_with_one()
    {
        var die = Prompt(tachable: true, callback: true);
        Tap(die);
        var hit = Assert.Single(tapped);
        Assert.Same(die, hit);
        Assert.Equal((2, 4), (hit.Color, hit.Index));

        world.Tray.RestitutionDice(die);
        // Returning a die must also take it off the dispatcher's list, or a pooled die could still
        // be tapped.
        Assert.DoesNotContain(die, gestures.Gestures);
        var silent = Prompt(tachable: true, callback: false);
        Tap(silent);
        silent.Tachable = false;
        var off = Prompt(tachable: false, callback: true);
        // Made active so that the flag is what keeps this die silent, not a switched-off object.
        off.SceneObject.SetActive(true);
        Tap(off);
        Assert.Single(tapped);
    }

    [Fact]
    public void Without_a_dispatcher_the_flag_is_only_stored()
    {
        SceneObject.Destroy(gestures.SceneObject);
        // The destroyed manager is gone after a frame, which the null check confirms.
        world.Driver.RunFrame();
        Assert.Null(InputGestureManager.Instance);
        var die = world.Tray.GetFreeDice();
        die.Tachable = true;
        Assert.True(die.IsTachable);
        Assert.True(die.IsGestureProcess(new GestureInfo()));
        Assert.Equal(100, die.Order);
    }
}
