/*
 * Checks rotations, transforms and the camera against numbers worked out by hand. The angle tests
 * call the MathUtil conversions directly and also go through a transform's eulerAngles, so writing
 * and reading are tested as a pair. The transform tests hang objects under one shared kind of
 * parent, moved, turned and unevenly scaled, so that a step applied in the wrong order gives a
 * visibly different point. The camera tests go from world to screen and back. No state is shared:
 * each test that needs a Scene or Camera builds its own.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class EulerTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, -45, -60, 330, 315, 300)]
    [InlineData(45, 400, 725, 45, 40, 5)]
    [InlineData(-720, 370, -350, 0, 10, 10)]
    [InlineData(80, 179, 181, 80, 179, 181)]
    [InlineData(275, 0, 90, 275, 0, 90)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 359.99999f, 0, 0, 0, 0)]
    // Beyond ±90 about x the same turn reads back as its twin with x mirrored and y, z half a turn round.
    [InlineData(120, 10, 20, 60, 190, 200)]
    public void Euler_angles_read_back_normalised(float x, float y, float z, float ex, float ey, float ez)
    {
        // The angles go through a transform, which works its reading out of the rotation: 120
        // about x comes back as 60, not as the number that was set.
        var scene = new Scene();
        var t = scene.CreateObject("t").transform;

        t.eulerAngles = new Vector3(x, y, z);
        var read = t.eulerAngles;

        // AngleGap below treats 360 and 0 as equal, so only these bounds catch a reading of 360.
        // The input 359.99999f tests that, since the nearest float to it is 360 itself.
        Assert.InRange(read.X, 0f, 359.9999f);
        Assert.InRange(read.Y, 0f, 359.9999f);
        Assert.InRange(read.Z, 0f, 359.9999f);
        Assert.True(Fixtures.AngleGap(ex, read.X) < 0.01f && Fixtures.AngleGap(ey, read.Y) < 0.01f && Fixtures.AngleGap(ez, read.Z) < 0.01f,
            $"({x}, {y}, {z}) read back as {read}, expected ({ex}, {ey}, {ez})");
        // Comparing the turns as well as the angles proves that a changed reading, such as (60,
        // 190, 200) for (120, 10, 20), still stands for the same rotation.
        Fixtures.SameRotation(MathUtil.Euler(x, y, z), MathUtil.Euler(read));
    }

    /// <summary>
    /// With x at ±90 the y and z turns share one axis, so many triples give the same turn: (90, 30,
    /// 60) equals (90, 330, 0). Only the rotation can be compared, not the three angles.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 45, 0)]
    [InlineData(90, 30, 60)]
    public void Straight_up_or_down_still_reads_back_the_same_turn(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var read = MathUtil.ToEuler(q);
        Fixtures.SameRotation(q, MathUtil.Euler(read), 1e-3f);
    }

    [Fact]
    public void Euler_turns_about_z_then_x_then_y()
    {
        var angles = new Vector3(30, 50, 70);
        var v = new Vector3(0.3f, -0.7f, 1.1f);
        // Three single turns about the fixed axes, in the order z, x, y, are the reference. The
        // angles all differ and no part of v is zero, so a swapped order would move the result.
        var stepwise = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 70 * MathUtil.Deg2Rad));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad));
        stepwise = Vector3.Transform(stepwise, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50 * MathUtil.Deg2Rad));

        Fixtures.Near(stepwise, Vector3.Transform(v, MathUtil.Euler(angles)));
    }

    [Theory]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)] // x first would leave this on z
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)] // z first, so y's turn leaves the result alone
    public void Euler_maps_axes_as_right_handed_turns(float x, float y, float z, float vx, float vy, float vz, float wx, float wy, float wz)
    {
        // A positive quarter turn takes x to y about z, y to z about x, and z to x about y.
        Fixtures.Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(-10f, 350f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-360f, 0f)]
    [InlineData(359.99997f, 0f)]
    [InlineData(-0.00001f, 0f)]
    public void Repeat360_maps_into_the_half_open_circle(float input, float expected)
    {
        // Both ends of the circle are delicate in floats: -0.00001 + 360 rounds to 360, which must
        // become 0, and 359.99997 lies above the allowed 359.9999, so it must become 0 too.
        Assert.Equal(expected, MathUtil.Repeat360(input), 3);
        Assert.InRange(MathUtil.Repeat360(input), 0f, 359.9999f);
    }
}

public class TransformTests
{
    /// <summary>
    /// Under this parent a local (x, y) lands at (10 - 3y, 2x). The scales differ on purpose: for
    /// (1, 1), turning before scaling would give (8, 3) instead of (7, 2).
    /// </summary>
    private static Transform Parent(Scene scene)
    {
        var parent = scene.CreateObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathUtil.Euler(0, 0, 90);
        parent.localScale = new Vector3(2, 3, 1);
        return parent;
    }

    [Fact]
    public void World_and_local_position_account_for_parent_translation_rotation_and_scale()
    {
        var scene = new Scene();
        var parent = Parent(scene);
        var child = scene.CreateObject("child", parent).transform;

        child.localPosition = new Vector3(1, 1, 0);
        // Scaled to (2, 3), a quarter turn gives (-3, 2), then the parent's offset.
        Fixtures.Near(new Vector3(7, 2, 0), child.position);
        // The position property and the matrix must agree, so the child's own origin is sent
        // through the matrix.
        Fixtures.Near(child.position, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));

        child.position = new Vector3(10, 4, 0);
        // The setter undoes the parent's steps in reverse: (10, 4) less the offset is (0, 4),
        // turned back it is (4, 0), and divided by (2, 3) it is (2, 0).
        Fixtures.Near(new Vector3(2, 0, 0), child.localPosition);
        Fixtures.Near(new Vector3(10, 4, 0), child.position);
        Fixtures.Near(new Vector3(2, 0, 0), parent.InverseTransformPoint(child.position));
    }

    [Fact]
    public void World_rotation_composes_parent_then_child_and_sets_back_through_the_parent()
    {
        var scene = new Scene();
        var parent = Parent(scene);
        var child = scene.CreateObject("child", parent).transform;
        child.localEulerAngles = new Vector3(0, 0, 30);

        // The parent's 90 and the child's 30 add up, as both turn about z.
        Assert.Equal(120f, child.eulerAngles.Z, 3);
        Fixtures.Near(new Vector3(MathF.Cos(120 * MathUtil.Deg2Rad), MathF.Sin(120 * MathUtil.Deg2Rad), 0), child.right);

        child.eulerAngles = new Vector3(0, 0, 45);
        // A world angle of 45 under a parent at 90 needs a local -45, which reads as 315.
        Assert.Equal(315f, child.localEulerAngles.Z, 3);
    }

    [Fact]
    public void A_grandchild_stacks_every_ancestor()
    {
        var scene = new Scene();
        var parent = Parent(scene);
        var middle = scene.CreateObject("middle", parent).transform;
        middle.localPosition = new Vector3(1, 0, 0);
        middle.localScale = new Vector3(0.5f, 0.5f, 1);
        var leaf = scene.CreateObject("leaf", middle).transform;
        leaf.localPosition = new Vector3(0, 2, 0);

        // In the parent's frame the leaf sits at (1, 1); scaled (2, 3), turned, offset.
        Fixtures.Near(new Vector3(7, 2, 0), leaf.position);
        // Scales multiply down the chain: 2 × 0.5 = 1 and 3 × 0.5 = 1.5. These are exact in
        // floats, so no tolerance is needed.
        Assert.Equal(new Vector3(1, 1.5f, 1), leaf.lossyScale);
        Fixtures.Near(leaf.position, Vector3.Transform(Vector3.Zero, leaf.localToWorldMatrix));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_placement_only_when_asked(bool worldPositionStays)
    {
        var scene = new Scene();
        var parent = Parent(scene);
        var t = scene.CreateObject("t").transform;
        t.position = new Vector3(1, 2, 0);
        t.eulerAngles = new Vector3(0, 0, 100);
        t.localScale = new Vector3(4, 6, 1);

        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.parent);
        Assert.Contains(t, parent.children);
        if (worldPositionStays)
        {
            // To stay at (1, 2) the local position has to become (1, 3): the offset (-9, 2) turned
            // back is (2, 9), divided by (2, 3).
            Fixtures.Near(new Vector3(1, 2, 0), t.position);
            Assert.Equal(100f, t.eulerAngles.Z, 3);
            Fixtures.Near(new Vector3(4, 6, 1), t.lossyScale);
        }
        else
        {
            Assert.Equal(new Vector3(1, 2, 0), t.localPosition);
            Assert.Equal(100f, t.localEulerAngles.Z, 3);
            Assert.Equal(new Vector3(4, 6, 1), t.localScale);
            Fixtures.Near(new Vector3(4, 2, 0), t.position); // (2, 6) turned to (-6, 2), offset
        }

        // Detaching must undo both ends of the link, the child's parent and the parent's list of
        // children.
        t.SetParent(null, worldPositionStays);
        Assert.Null(t.parent);
        Assert.DoesNotContain(t, parent.children);
    }

    [Fact]
    public void A_transform_cannot_be_parented_under_itself()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a").transform;
        var b = scene.CreateObject("b", a).transform;

        // Either call would close a loop in the hierarchy, so both are refused, and b must still
        // hang under a afterwards.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(a, b.parent);
    }
}

public class CameraTests
{
    [Fact]
    public void The_portrait_screen_shows_twelve_world_units_of_height()
    {
        var camera = new Camera();

        // The screen is 540 by 960, so 12 units of height make 80 pixels a unit and a width of 540
        // / 80 = 6.75. Screen y runs downwards: world y 6 is row 0 and -6 is row 960.
        Assert.Equal(12f, camera.worldHeight);
        Assert.Equal(6.75f, camera.worldWidth, 5);
        Assert.Equal(new Vector3(270, 480, 10), camera.WorldToScreenPoint(Vector3.Zero));
        Fixtures.Near(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(-3.375f, 6, 0)));
        Fixtures.Near(new Vector3(540, 960, 10), camera.WorldToScreenPoint(new Vector3(3.375f, -6, 0)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1.5f, -4, 0)]
    [InlineData(-3, 5.5f, 7)]
    [InlineData(2, 2, -3)]
    public void World_to_screen_and_back_keeps_the_point_and_its_depth(float x, float y, float z)
    {
        var camera = new Camera { position = new Vector3(1, -2, -10) };
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);

        // The screen point's z is the distance ahead of the camera, which stands at z -10.
        // ScreenToWorldPoint needs it to restore the world z, so a point at z -3 travels with
        // depth 7.
        Assert.Equal(z + 10, screen.Z, 5);
        Fixtures.Near(world, camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void The_ray_through_a_screen_point_starts_on_the_camera_plane_and_looks_ahead()
    {
        var camera = new Camera();
        // Pixel (540, 0) is the top right corner, half of 6.75 across and half of 12 up.
        var ray = camera.ScreenPointToRay(new Vector2(540, 0));

        Fixtures.Near(new Vector3(3.375f, 6, -10), ray.origin);
        Assert.Equal(Vector3.UnitZ, ray.direction);
    }
}
