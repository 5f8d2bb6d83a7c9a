/*
 * Checks the rotation maths and the transform hierarchy that uses it against positions and angles,
 * in degrees, worked out by hand. Forward is +z and up is +y throughout. Most comparisons go
 * through Near, as float trigonometry seldom lands on exact values. xUnit builds a new instance
 * for each case, so the constructor clears the static World before every one.
 */
using System.Numerics;
using CubeTug.Engine.Core;
using CubeTug.Engine.Math;

namespace CubeTug.Engine.Tests.Core;

public class RotationTests
{
    public RotationTests() => World.Reset();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, -1f, 180f)]
    public void Look_rotation_turns_forward_onto_the_direction_and_yaw_is_atan2_x_z(float x, float y, float z, float yaw)
    {
        var d = new Vector3(x, y, z);
        var q = Rotation.LookRotation(d, Vector3.UnitY);
        Near(Vector3.Normalize(d), Vector3.Transform(Vector3.UnitZ, q));
        // ToEuler reports yaw from 0 to 360, while Yaw keeps the sign of atan2: for (-1, 0, 0) the
        // first gives 270 and the second -90.
        Assert.Equal(yaw, Rotation.ToEuler(q).Y, 3);
        Assert.Equal(MathF.Atan2(x, z) * Mathf.Rad2Deg, Rotation.Yaw(d), 3);
    }

    [Fact]
    public void Positive_pitch_looks_down_and_euler_round_trips()
    {
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        var e = new Vector3(30, 200, 10);
        var back = Rotation.ToEuler(Rotation.Euler(e));
        Near(e, back, 1e-2f);
        // A zero vector has no direction to normalize, so the answer has to be exactly identity
        // and not a quaternion of NaN.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void World_position_and_rotation_follow_the_parent_chain()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // local forward of the parent is world +x, scaled by 2
        Near(new Vector3(12, 0, 0), child.transform.position);
        // The setter has to undo the parent: the offset (0, 0, -4) is local +x after the 90 degree
        // turn, and 4 divided by the scale 2 gives (2, 0, 0).
        child.transform.position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.transform.localPosition);
        // With true the world placement is kept, so the child's own scale has to take over the 2
        // it had from its parent.
        child.transform.SetParent(null, true);
        Near(new Vector3(10, 0, -4), child.transform.position);
        Near(new Vector3(2, 2, 2), child.transform.localScale);
    }

    /// <summary>
    /// At these pitches yaw and roll turn about the same axis, so only their combination can be
    /// recovered: 30 - 20 = 10 at pitch 90, and 30 + 20 = 50 at -90.
    /// </summary>
    [Theory]
    // looking straight down or up: the heading is read back whole into y, roll as 0
    [InlineData(90f, 30f, 0f, 90f, 30f, 0f)]
    [InlineData(-90f, 30f, 0f, 270f, 30f, 0f)]
    [InlineData(90f, 0f, 0f, 90f, 0f, 0f)]
    [InlineData(90f, 30f, 20f, 90f, 10f, 0f)]
    [InlineData(-90f, 30f, 20f, 270f, 50f, 0f)]
    [InlineData(270f, 200f, 0f, 270f, 200f, 0f)]
    public void At_a_pitch_of_90_degrees_the_read_back_carries_the_heading_in_yaw(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.ToEuler(q);
        Near(new Vector3(ex, ey, ez), back, 1e-2f);
        // and it is the same rotation
        Assert.True(MathF.Abs(Quaternion.Dot(q, Rotation.Euler(back))) > 0.99999f, $"{back} is not the rotation of ({x}, {y}, {z})");
    }
}
