/*
 * Checks the transform hierarchy and the rotation helpers against poses worked out by hand or
 * rebuilt from the local values. Tests that need objects load an empty scene into a headless host
 * first and then create SceneObjects; the Euler tests call Rotation alone. The last two tests
 * watch state that is kept between reads: the world matrix must follow changes made after it was
 * read, and the world version must change with the pose and stay put otherwise.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis. A NaN
    /// makes the comparison false and fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // The parent doubles every axis, so keeping a world scale of 1 means that the local scale
        // has to become one half.
        var kept = new SceneObject("Kept");
        kept.Transform.Position = new Vector3(0, 1, 5);
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(0, 1, 5), kept.Transform.Position);
        Near(Vector3.One, kept.Transform.LossyScale);
        Assert.True(Rotation.Angle(Quaternion.Identity, kept.Transform.Rotation) < 0.01f);

        var local = new SceneObject("Local");
        local.Transform.LocalPosition = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(0, 0, 1), local.Transform.LocalPosition);
        // Forward of a parent turned 90° about Y is +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), local.Transform.Position);

        // Children follow when the parent moves.
        parent.Transform.Position += new Vector3(0, 3, 0);
        Near(new Vector3(12, 3, 0), local.Transform.Position);

        // The object named Local is already a child of the parent, so this would close a loop, and
        // SetParent has to refuse it.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(local.Transform));
    }

    [Fact]
    public void Point_direction_and_vector_conversions_invert_each_other()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var o = new SceneObject("O");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Rotation.Euler(30, 45, 10);
        // Unequal scales on a rotated object reveal scale and rotation undone in the wrong order.
        // None of them is zero, since a zero scale could not be inverted.
        o.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var v = new Vector3(0.3f, -4, 7);
        Near(v, o.Transform.InverseTransformPoint(o.Transform.TransformPoint(v)));
        Near(v, o.Transform.InverseTransformDirection(o.Transform.TransformDirection(v)));
        Near(v, o.Transform.InverseTransformVector(o.Transform.TransformVector(v)));
        // A direction is turned but not scaled: its length stays the same to three decimals in
        // spite of the scale of 2, 1 and 0.5.
        Assert.Equal(v.Length(), o.Transform.TransformDirection(v).Length(), 3);
    }

    /// <summary>
    /// Forward is +Z. A positive angle about Y turns it towards +X, and a positive angle about X
    /// tips it down towards -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_the_usual_way(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(0, 0, 0)]
    [InlineData(300, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = Rotation.Euler(x, y, z);
        Vector3 back = Rotation.ToEuler(q);
        // The rotations are compared, not the angles, since different angles can describe one
        // rotation: 300 and -60 degrees about X are the same turn.
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void Look_at_rotate_around_and_look_rotation_agree()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var o = new SceneObject("O");
        o.Transform.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);

        o.Transform.Position = new Vector3(1, 0, 0);
        // A quarter turn about Y takes +Z to +X and therefore +X to -Z, so (1, 0, 0) ends at (0,
        // 0, -1).
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), o.Transform.Position);

        Quaternion look = Rotation.LookRotation(new Vector3(0, 0, -1), Vector3.UnitY);
        Assert.True(MathF.Abs(Rotation.Angle(Quaternion.Identity, look) - 180f) < 0.01f);
        Assert.True(MathF.Abs(Rotation.Angle(Rotation.Euler(0, 0, 0), Rotation.Euler(0, 30, 0)) - 30f) < 0.01f);
        Quaternion half = Rotation.Slerp(Quaternion.Identity, Rotation.Euler(0, 90, 0), 0.5f);
        Assert.True(MathF.Abs(Rotation.Angle(Quaternion.Identity, half) - 45f) < 0.01f);
    }

    // The world pose is built from a kept local matrix: every way of setting the local pose must throw it away, and a
    // parent's move must not. Compared to the bit with the pose built from scratch.
    [Theory]
    [InlineData("parent moves")]
    [InlineData("local position")]
    [InlineData("local rotation")]
    [InlineData("local scale")]
    [InlineData("local pose")]
    [InlineData("world position")]
    [InlineData("world rotation")]
    [InlineData("reparented")]
    public void The_world_pose_follows_every_change_of_the_local_pose_after_it_was_read(string change)
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var parent = new SceneObject("P");
        parent.Transform.SetLocalPose(new Vector3(3, 1, 0), Rotation.Euler(10, 40, 0));
        parent.Transform.LocalScale = new Vector3(1.5f, 1f, 2f);
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.SetLocalPose(new Vector3(0, 2, 1), Rotation.Euler(0, 0, 30));
        // These reads fill the kept values. Without them nothing out of date could exist, and the
        // test would pass even if a setter forgot to discard the matrix.
        _ = child.Transform.LocalToWorldMatrix;
        _ = child.Transform.LossyScale;

        parent.Transform.Position = new Vector3(-4, 0, 7);
        _ = child.Transform.LocalToWorldMatrix;
        Transform t = child.Transform;
        // The row "parent moves" has no case, because the move above is already its change; the
        // other rows add a change of the child on top of it.
        switch (change)
        {
            case "local position": t.LocalPosition = new Vector3(1, 0, -2); break;
            case "local rotation": t.LocalRotation = Rotation.Euler(5, 0, 60); break;
            case "local scale": t.LocalScale = new Vector3(0.5f, 3f, 1f); break;
            case "local pose": t.SetLocalPose(new Vector3(2, 2, 2), Rotation.Euler(0, 90, 0)); break;
            case "world position": t.Position = new Vector3(9, 9, 9); break;
            case "world rotation": t.Rotation = Rotation.Euler(0, 0, 45); break;
            case "reparented": t.SetParent(null, keepWorldPose: false); break;
        }

        // System.Numerics treats vectors as rows, so scale comes first, then rotation, then
        // translation, and the parent's matrix last. The comparison is exact, and another grouping
        // of the same product could differ in the last bits.
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Matrix4x4 expected = t.Parent == null ? local : local * t.Parent.LocalToWorldMatrix;
        Assert.Equal(expected, t.LocalToWorldMatrix);
        Assert.Equal(t.Parent == null ? t.LocalScale : t.Parent.LossyScale * t.LocalScale, t.LossyScale);
    }

    [Fact]
    public void World_version_changes_exactly_when_the_world_pose_can_have_moved()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var root = new SceneObject("Root");
        var middle = new SceneObject("Middle");
        var leaf = new SceneObject("Leaf");
        var other = new SceneObject("Other");
        middle.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(middle.Transform);
        Transform t = leaf.Transform;

        // Reading poses must not count as a change, so the number after the reads below is still
        // this one.
        int seen = t.EnsureWorldVersion();
        _ = t.Position;
        _ = root.Transform.Rotation;
        Assert.Equal(seen, t.EnsureWorldVersion());

        // Each change, to the object or to any ancestor, and its hierarchy, shows as a new number.
        var changes = new Action[]
        {
            () => t.LocalPosition += Vector3.UnitX,
            () => middle.Transform.Rotation = Rotation.Euler(0, 30, 0),
            () => root.Transform.LocalScale = new Vector3(2),
            () => root.Transform.Position = new Vector3(0, 5, 0),
            () => t.SetParent(other.Transform),
            () => other.Transform.SetParent(root.Transform, keepWorldPose: false),
        };
        // The order matters: the fifth change moves Leaf from Middle to Other, and only because of
        // that does the sixth, which hangs Other under Root, affect Leaf.
        foreach (Action change in changes)
        {
            change();
            int now = t.EnsureWorldVersion();
            Assert.NotEqual(seen, now);
            seen = now;
            Assert.Equal(seen, t.EnsureWorldVersion());
        }

        // Two changes between looks show once; moving what is no longer above it (its old parent) does not.
        root.Transform.Position = Vector3.Zero;
        t.LocalPosition = Vector3.Zero;
        // Root still lies above Leaf, now through Other, so both changes concern it, and one look
        // afterwards takes in the two together.
        int twice = t.EnsureWorldVersion();
        Assert.NotEqual(seen, twice);
        middle.Transform.Position = new Vector3(7, 0, 0);
        new SceneObject("Elsewhere").Transform.Position = Vector3.One;
        Assert.Equal(twice, t.EnsureWorldVersion());
    }
}
