/*
 * Checks the rotation helpers and the transform hierarchy: Euler order and read-back, direction
 * setters, world values through a chain of parents, re-parenting and sibling order. The expected
 * values fix the conventions: angles are in degrees, forward is +Z, up is +Y and right is +X.
 * Vectors are compared through Near, since float results are seldom exact. Tests of the rotation
 * helpers need no host, while those that build scene objects create a TestHost first.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Objects;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Passes only when the distance is strictly below the tolerance. A NaN component fails as
    /// well, because comparing NaN gives false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    // Euler angles, a direction, where the rotation carries it.
    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        // z first, then x, then y: x -> y -> z -> x, and y -> -x -> -x -> z.
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        { new(90, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { new(0, 0, 0), Vector3.UnitZ, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_z_then_x_then_y(Vector3 euler, Vector3 direction, Vector3 expected)
    {
        Near(expected, Vector3.Transform(direction, Rotation.Euler(euler)));
    }

    [Fact]
    public void Products_apply_the_right_factor_first_and_angle_axis_matches_euler()
    {
        var x90 = Rotation.AngleAxis(90, Vector3.UnitX);
        var y90 = Rotation.AngleAxis(90, Vector3.UnitY);
        // y90 * x90: x90 carries up to forward, then y90 carries forward to right.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, y90 * x90));
        // With the factors swapped, y90 goes first and leaves up unchanged, then x90 carries it to
        // forward.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, x90 * y90));
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 45), Rotation.AngleAxis(45, Vector3.UnitZ)) < 0.01f);
        // An axis of zero length has no direction, so the result must be exactly the identity and
        // not a quaternion of NaN.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(30, Vector3.Zero));
    }

    /// <summary>
    /// Several angle sets describe one rotation, so the read-back may differ from the input: -10
    /// returns as 350, 400 as 40, and (120, 0, 0) as (60, 180, 180). At x = 90, y and z turn about
    /// the same axis, and the expected split leaves z at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, -20, -30, 350, 340, 330)]
    [InlineData(0, 360, 720, 0, 0, 0)]
    [InlineData(45, 400, 0, 45, 40, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    [InlineData(270, 0, 0, 270, 0, 0)]
    [InlineData(120, 0, 0, 60, 180, 180)]
    public void Euler_read_back_gives_each_angle_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        // The upper bound stops just short of 360, so a rounding error that gives almost 360 where
        // 0 is expected fails here.
        Assert.InRange(back.X, 0, 360 - Tolerance);
        Assert.InRange(back.Y, 0, 360 - Tolerance);
        Assert.InRange(back.Z, 0, 360 - Tolerance);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), back) < 0.05f, $"got {back}");
        // Compares the rotations themselves, which must agree even where the three angles do not.
        Assert.True(Rotation.Angle(Rotation.Euler(x, y, z), Rotation.Euler(back)) < 0.05f);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void Up_right_and_forward_setters_point_that_axis(float x, float y, float z)
    {
        using var test = new TestHost();
        var t = new SceneObject("t").Transform;
        var v = Vector3.Normalize(new Vector3(x, y, z));
        // The setters run one after another on the same transform, so each must work from whatever
        // rotation the previous one left.
        t.Up = v;
        Near(v, t.Up);
        t.Right = v;
        Near(v, t.Right);
        t.Forward = v;
        Near(v, t.Forward);
        // Skipped for a vertical forward, where every horizontal direction is equally valid as
        // right.
        if (MathF.Abs(v.Y) < 0.99f) Assert.True(MathF.Abs(t.Right.Y) < Tolerance, "forward keeps right level");
    }

    [Fact]
    public void Up_set_to_down_turns_half_way_round_and_zero_directions_change_nothing()
    {
        using var test = new TestHost();
        var t = new SceneObject("t").Transform;
        // Up and its opposite define no single turning axis, so the setter has to choose one for
        // the half turn.
        t.Up = -Vector3.UnitY;
        Near(-Vector3.UnitY, t.Up);
        // A zero vector can't be normalized. The three assignments must leave the rotation as it
        // was, which the last check sees through Up.
        t.Forward = Vector3.Zero;
        t.Up = Vector3.Zero;
        t.Right = Vector3.Zero;
        Near(-Vector3.UnitY, t.Up);
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_are_recomputed_after_changes_above()
    {
        using var test = new TestHost();
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid").Transform;
        var leaf = new SceneObject("leaf").Transform;
        mid.SetParent(root, keepWorldPose: false);
        leaf.SetParent(mid, keepWorldPose: false);
        root.LocalScale = new Vector3(2, 2, 2);
        root.LocalRotation = Rotation.Euler(0, 90, 0);
        mid.LocalPosition = new Vector3(0, 0, 1);
        leaf.LocalPosition = new Vector3(0, 1, 0);

        // The leaf's (0, 1, 0) becomes (0, 1, 1) with mid's offset, then (0, 2, 2) with the root's
        // scale, and the turn of 90 about y carries forward to right, giving (2, 2, 0).
        Near(new Vector3(2, 2, 0), leaf.Position);
        Near(new Vector3(2, 2, 2), leaf.LossyScale);
        Near(Vector3.UnitX, leaf.Forward);

        // World values of the leaf have already been read, so a stale result would show here:
        // moving the root by 10 must turn 2 into 12.
        root.Position = new Vector3(10, 0, 0);
        Near(new Vector3(12, 2, 0), leaf.Position);
        Near(new Vector3(12, 2, 0), mid.TransformPoint(new Vector3(0, 1, 0)));
        Near(new Vector3(0, 1, 0), mid.InverseTransformPoint(leaf.Position));
        Near(Vector3.UnitX, mid.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, mid.InverseTransformDirection(Vector3.UnitX));
        // A vector takes the scale but not the position, hence length 2, while a direction takes
        // only the rotation and keeps length 1.
        Near(new Vector3(2, 0, 0), mid.TransformVector(Vector3.UnitZ));

        leaf.Position = new Vector3(0, 0, 0);
        Near(Vector3.Zero, leaf.Position);
        leaf.Rotation = Quaternion.Identity;
        Near(Vector3.UnitZ, leaf.Forward);
        // The parents turn by 90 about y, so a world identity needs a local turn of -90, read back
        // as 270.
        Assert.True(Rotation.Angle(Rotation.Euler(0, 270, 0), leaf.LocalRotation) < 0.01f);
        Near(new Vector3(0, 270, 0), leaf.LocalEulerAngles);
    }

    [Fact]
    public void Set_parent_keeps_the_world_pose_or_the_local_values()
    {
        using var test = new TestHost();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Rotation.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        // By default the world pose is kept, so the local values must cancel the parent's: scale 1
        // / 2 = 0.5, and a turn of -90 about z, read back as 270.
        kept.SetParent(parent);
        Near(new Vector3(1, 2, 3), kept.Position);
        Near(Vector3.One, kept.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);
        Near(new Vector3(0, 0, 270), kept.LocalEulerAngles);

        var local = new SceneObject("local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        // The kept local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and moved by the
        // parent's 5 along x.
        Near(new Vector3(5, 2, 0), local.Position);

        kept.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.Position);
        Near(Vector3.One, kept.LocalScale);
        Assert.Null(kept.Parent);
        // The new parent is already a child of this transform, so accepting it would close a cycle
        // in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        using var test = new TestHost();
        var parent = new SceneObject("p").Transform;
        var names = new[] { "a", "b", "c", "d" };
        var children = names.Select(n => new SceneObject(n).Transform).ToArray();
        foreach (var child in children) child.SetParent(parent);
        string Order() => string.Concat(parent.Children.Select(c => c.SceneObject.Name));

        Assert.Equal("abcd", Order());
        children[3].SetAsFirstSibling();
        Assert.Equal("dabc", Order());
        children[3].SetAsLastSibling();
        // The index counts places after the child is taken out: from "abcd", removing a leaves
        // "bcd", and inserting it at 2 gives "bcad".
        children[0].SetSiblingIndex(2);
        Assert.Equal("bcad", Order());
        Assert.Equal(2, children[0].GetSiblingIndex());
        Assert.Same(children[1], parent.GetChild(0));
        Assert.Same(children[2], parent.Find("c"));
        Assert.Null(parent.Find("zz"));
        Assert.Equal(4, parent.ChildCount);

        var second = new SceneObject("second").Transform;
        // Objects without a parent have sibling indexes too. The four children have left the root
        // level, so only "p" comes before this one.
        Assert.Equal(1, second.GetSiblingIndex());
        second.SetAsFirstSibling();
        Assert.Equal(0, second.GetSiblingIndex());
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_under_an_active_one_enables()
    {
        using var test = new TestHost();
        var trace = new List<string>();
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var stage = new SceneObject("stage");
        var piece = new SceneObject("piece");
        piece.AddComponent(new Tracer { Trace = trace });
        piece.Transform.SetParent(holder.Transform, keepWorldPose: false);
        Assert.False(piece.ActiveInHierarchy);
        piece.Transform.SetParent(stage.Transform, keepWorldPose: false);
        Assert.True(piece.ActiveInHierarchy);
        // Each move changes the active state at once, without a step. No start appears because no
        // frame has run.
        Assert.Equal(["t:created", "t:enabled", "t:disabled", "t:enabled"], trace);
    }
}
