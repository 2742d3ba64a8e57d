/*
 * Checks the arithmetic and the tree rules of Transform: world against local pose, reparenting,
 * rotation about own or world axes, visiting order and refused values. Most objects are made
 * without a runtime, since no frame has to run. Poses are compared through Near and SameRotation,
 * because composing rotations and scales leaves small rounding errors.
 */
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;

namespace Pelloran.Engine.Tests.Core;

public class TransformTests
{
    private readonly HeadlessHost host = new();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped; equal rotations give a value close to 1.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_under_a_scaled_turned_parent_keeps_the_world_pose()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(3, -2, 5);
        parent.EulerAngles = new Vector3(0, 30, 0);
        // The uneven scale and the turn make the child's local pose differ from its world pose, so
        // SetParent has to convert it rather than copy it.
        parent.LocalScale = new Vector3(2, 1, 0.5f);

        var child = new GameObject("child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(90, 45, 0);
        var rotation = child.Rotation;

        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position);
        SameRotation(rotation, child.Rotation);
        Assert.Same(parent, child.Parent);

        // Moving the parent carries the child; letting go keeps it where it stands.
        parent.Position += new Vector3(0, 1, 0);
        Near(new Vector3(1, 3, 3), child.Position);
        parent.DetachChildren();
        Assert.Null(child.Parent);
        Near(new Vector3(1, 3, 3), child.Position);
        SameRotation(rotation, child.Rotation);
    }

    [Fact]
    public void Local_pose_without_keeping_the_world_pose_is_taken_as_is()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new GameObject("child").Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // The local position (1, 0, 0) now counts from the parent at x = 10, giving 11. Keeping
        // the world pose, as the default does, would leave the child at x = 1.
        child.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(11, 0, 0), child.Position);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // The first call would close a loop through a child, the second a loop of one. Either
        // would leave a walk up the parents without an end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Rotate_about_own_axis_differs_from_world_axis()
    {
        var t = new GameObject("card").Transform;
        // This quarter turn points Forward straight down, to -y. Half a turn about the own y flips
        // it to +y, while a turn about the world's y runs along Forward and leaves it as it is.
        t.EulerAngles = new Vector3(90, 0, 0);
        t.Rotate(Vector3.UnitY, 180f, Space.Self);
        // Own y is the world's z for a flat card: the card turns over.
        Near(Vector3.UnitY, t.Forward);

        var u = new GameObject("card2").Transform;
        u.EulerAngles = new Vector3(90, 0, 0);
        u.Rotate(Vector3.UnitY, 180f, Space.World);
        // About the world's y it only spins in the table plane.
        Near(-Vector3.UnitY, u.Forward);
    }

    [Fact]
    public void Pre_order_visits_parents_before_children_in_child_order()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform;
        var a1 = new GameObject("a1").Transform;
        var b = new GameObject("b").Transform;
        a.SetParent(root);
        b.SetParent(root);
        // a1 is attached last yet visited before b, so the order follows the tree and not the
        // order of attachment.
        a1.SetParent(a);
        Assert.Equal(new[] { "root", "a", "a1", "b" }, root.PreOrder().Select(t => t.GameObject.Name));
        // Sibling indices count from zero, and b is the second child of root.
        Assert.Equal(1, b.GetSiblingIndex());
    }

    [Fact]
    public void Non_finite_positions_are_refused()
    {
        var t = new GameObject("t").Transform;
        // A NaN let in here would spread through the arithmetic to the world pose of every child.
        Assert.Throws<ArgumentException>(() => t.Position = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentException>(() => t.EulerAngles = new Vector3(0, float.PositiveInfinity, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GameObject.Layer = 32);
    }
}
