/*
 * Pins down the conventions of `Transform` and `EulerMath`: Euler angles in degrees, the order of
 * the turns, and how poses pass through parents. Tables of angles drive the rotation tests, while
 * the hierarchy tests build small object trees and compare world and local values worked out by
 * hand. Comparisons go through `Fixtures.AssertNear`, since the trigonometry leaves rounding
 * errors. One fact explains most expected numbers: 90 degrees about Y takes +Z to +X, and +X to
 * -Z.
 */
using System.Numerics;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// The rows that turn about two axes fix the order. For (90, 90, 0), the X turn takes forward
    /// to -Y and up to +Z; the Y turn then leaves forward alone and takes up to +X. The other order
    /// would give different axes.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Directions => new()
    {
        // Euler angles, then the forward, up and right they give (Z turns first, then X, then Y)
        { new Vector3(0, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX },
        { new Vector3(0, 90, 0), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ },
        { new Vector3(0, -90, 0), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ },
        { new Vector3(0, 180, 0), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
        { new Vector3(90, 0, 0), -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(-90, 0, 0), Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, 0, 90), Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 90, 0), -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(90, 0, 90), -Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ },
    };

    /// <summary>
    /// X stays within 90 degrees of level, written as 0 to 90 or 270 to 360, because only there
    /// does a rotation read back as the same three numbers. The values 89 and 271 come close to
    /// that limit.
    /// </summary>
    public static TheoryData<Vector3> EulerRoundTrips => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(30, 0, 0),
        new Vector3(0, 45, 0),
        new Vector3(0, 0, 60),
        new Vector3(10, 20, 30),
        new Vector3(80, 200, 300),
        new Vector3(300, 100, 50),
        new Vector3(89, 10, 10),
        new Vector3(271, 359, 1),
    };

    /// <summary>
    /// These angles cannot be expected to read back as set. At X = 90 the Y and Z turns share one
    /// axis, so (90, 30, 20) is the same rotation as (90, 10, 0). Past 90 there is a second form:
    /// (120, 0, 0) equals (60, 180, 180).
    /// </summary>
    public static TheoryData<Vector3> AnyAngles => new()
    {
        new Vector3(90, 30, 0),
        new Vector3(90, 30, 20),
        new Vector3(-90, 30, 20),
        new Vector3(270, 100, 250),
        new Vector3(120, 0, 0),
        new Vector3(135, 45, 200),
        new Vector3(-45, -720, 400),
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_angles_turn_Z_then_X_then_Y_with_Y_up_and_Z_forward(Vector3 euler, Vector3 forward, Vector3 up, Vector3 right)
    {
        var host = new HeadlessHost();
        var t = new GameObject(host.Engine, "o").Transform;

        t.EulerAngles = euler;

        Fixtures.AssertNear(forward, t.Forward);
        Fixtures.AssertNear(up, t.Up);
        Fixtures.AssertNear(right, t.Right);
    }

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void Euler_angles_read_back_as_set_in_the_range_0_to_360(Vector3 euler)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(euler));

        // The numbers are compared directly, without wrapping, so an angle set as 0 must not come
        // back as 359.99.
        Fixtures.AssertNear(euler, back, 1e-2f);
    }

    [Theory]
    [MemberData(nameof(AnyAngles))]
    public void Euler_angles_read_from_any_rotation_give_the_same_rotation_back(Vector3 euler)
    {
        var q = EulerMath.FromEuler(euler);

        var back = EulerMath.ToEuler(q);

        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 360f));
        var again = EulerMath.FromEuler(back);
        // Comparing turned axes avoids comparing quaternions, where `q` and `-q` stand for the
        // same rotation but differ in all components.
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            Fixtures.AssertNear(Vector3.Transform(v, q), Vector3.Transform(v, again), 1e-3f);
        }
    }

    [Fact]
    public void World_and_local_positions_convert_through_a_moved_turned_and_scaled_parent()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var parent = new GameObject(e, "parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2f);
        var child = new GameObject(e, "child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        var grandchild = new GameObject(e, "grandchild").Transform;
        grandchild.SetParent(child, worldPositionStays: false);

        child.LocalPosition = new Vector3(1, 0, 0);
        // Scale applies first, then the turn, then the move: (1, 0, 0) becomes (2, 0, 0), then (0,
        // 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        Fixtures.AssertNear(new Vector3(1, 2, 1), child.Position);

        child.Position = new Vector3(1, 2, 5);
        // The way back undoes this in reverse: the world offset (0, 0, 2) turns back to (-2, 0, 0)
        // and halves to (-1, 0, 0).
        Fixtures.AssertNear(new Vector3(-1, 0, 0), child.LocalPosition);

        grandchild.LocalPosition = new Vector3(0, 0, 1);
        // The child turns after the grandchild was placed, so the grandchild's world position must
        // follow. The two quarter turns add up to 180 degrees, and the parent's scale makes the
        // offset of 1 into -2 along Z.
        child.LocalEulerAngles = new Vector3(0, 90, 0);
        Fixtures.AssertNear(new Vector3(1, 2, 5) + new Vector3(0, 0, -2), grandchild.Position);
        Fixtures.AssertNear(-Vector3.UnitZ, grandchild.Forward);
        Fixtures.AssertNear(grandchild.Position, child.TransformPoint(new Vector3(0, 0, 1)));
        Fixtures.AssertNear(new Vector3(0, 0, 1), grandchild.Parent!.InverseTransformPoint(grandchild.Position));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var parent = new GameObject(e, "parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2f);
        var a = new GameObject(e, "a").Transform;
        a.Position = new Vector3(1, 1, 1);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject(e, "b").Transform;
        b.Position = new Vector3(1, 1, 1);

        // Keeping the world pose means new local values: under a parent of scale 2, `a` needs a
        // local scale of 0.5 to stay at world scale 1.
        a.SetParent(parent);
        b.SetParent(parent, worldPositionStays: false);

        Fixtures.AssertNear(new Vector3(1, 1, 1), a.Position);
        Fixtures.AssertNear(new Vector3(0, 45, 0), a.EulerAngles, 1e-3f);
        Fixtures.AssertNear(Vector3.One, a.LossyScale);
        Fixtures.AssertNear(new Vector3(1, 1, 1), b.LocalPosition);
        // Local (1, 1, 1) doubles to (2, 2, 2), turns to (2, 2, -2) and moves by (5, 0, 0).
        Fixtures.AssertNear(new Vector3(7, 2, -2), b.Position);
        Assert.Equal([a, b], parent.Children);
        // An object with a parent no longer counts as a root of its scene.
        Assert.DoesNotContain(a.GameObject, e.Scenes.ActiveScene.RootObjects);
        // `a` is already a child of `parent`, so this would close a loop in the hierarchy and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void Rotate_turns_about_world_axes_or_the_objects_own_axes_even_under_a_turned_parent()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var world = new GameObject(e, "world").Transform;
        world.EulerAngles = new Vector3(90, 0, 0);
        var self = new GameObject(e, "self").Transform;
        self.EulerAngles = new Vector3(90, 0, 0);

        // Both objects start with forward at -Y and up at +Z. Turning about world Y leaves forward
        // where it is and swings up to +X. The object's own Y axis points along world Z, so the
        // `Space.Self` turn keeps up and swings forward to +X.
        world.Rotate(Vector3.UnitY, 90f, Space.World);
        self.Rotate(Vector3.UnitY, 90f, Space.Self);

        Fixtures.AssertNear(-Vector3.UnitY, world.Forward);
        Fixtures.AssertNear(Vector3.UnitX, world.Up);
        Fixtures.AssertNear(Vector3.UnitX, self.Forward);
        Fixtures.AssertNear(Vector3.UnitZ, self.Up);

        var parent = new GameObject(e, "parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject(e, "child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // The parent's turn has the child facing +X, which is the world axis used here, so forward
        // must stay and only up moves. Taking the axis in the parent's space would move forward as
        // well.
        child.Rotate(Vector3.UnitX, 90f, Space.World);
        Fixtures.AssertNear(Vector3.UnitX, child.Forward);
        Fixtures.AssertNear(Vector3.UnitZ, child.Up);
    }

    [Fact]
    public void RotateAround_moves_and_turns_the_object_about_a_world_point()
    {
        var host = new HeadlessHost();
        var t = new GameObject(host.Engine, "o").Transform;
        t.Position = new Vector3(3, 0, 2);

        t.RotateAround(new Vector3(2, 0, 2), Vector3.UnitY, 90f);

        // The offset from the pivot, (1, 0, 0), turns to (0, 0, -1), which puts the object at (2,
        // 0, 1).
        Fixtures.AssertNear(new Vector3(2, 0, 1), t.Position);
        Fixtures.AssertNear(Vector3.UnitX, t.Forward);
    }
}
