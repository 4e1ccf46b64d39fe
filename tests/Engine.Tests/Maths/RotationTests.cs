/*
 * Fixes the sign and order conventions of the Rotation helpers by turning the forward, right and
 * up axes and comparing where they land. Round trips through ToEuler compare rotations by angle,
 * because different Euler triples can describe the same rotation. Near is the shared vector check.
 */
using System.Numerics;
using Moto.Engine.Maths;

namespace Moto.Engine.Tests.Maths;

public class RotationTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. A NaN result
    /// fails too, since no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch tips the nose down
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // positive yaw turns forward toward +X
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_the_way_the_game_reads_them(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Rotation.Forward, Rotation.Euler(x, y, z)));

    [Fact]
    public void Positive_roll_lifts_the_right_side_and_roll_is_applied_before_pitch_and_yaw()
    {
        // The order shows in the second check: with yaw applied first, right would turn onto the
        // forward axis, and a roll about that axis would leave it there instead of pointing up.
        Near(Vector3.UnitY, Vector3.Transform(Rotation.Right, Rotation.Euler(0, 0, 90)));
        // Roll first, then yaw: the rolled right axis (up) stays up when yawed.
        Near(Vector3.UnitY, Vector3.Transform(Rotation.Right, Rotation.Euler(0, 90, 90)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 120f, 5f)]
    [InlineData(45f, 300f, 270f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(80f, 190f, 200f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        Vector3 e = Rotation.ToEuler(q);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
        Assert.InRange(e.Z, 0f, 360f);
        Assert.True(Rotation.Angle(q, Rotation.Euler(e)) < 0.05f, $"{e} is not the same rotation");
        // The angles themselves can be compared only because each input's pitch is less than 90
        // degrees from level, 350 counting as -10. Beyond that the same rotation has another
        // triple with a smaller pitch.
        Near(new Vector3(x, y, z), e, 0.05f);
    }

    [Fact]
    public void Straight_up_pitch_still_round_trips_as_a_rotation()
    {
        // At a pitch of -90 yaw and roll turn about the same line, so many triples fit; only the
        // rotation is compared, not the angles.
        var q = Rotation.Euler(-90f, 30f, 10f);
        Assert.True(Rotation.Angle(q, Rotation.Euler(Rotation.ToEuler(q))) < 0.1f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0f, 1f, 0f)]  // parallel to up: any roll, but forward must hold
    public void Look_rotation_points_forward_along_the_direction_and_keeps_up_upward(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Rotation.Forward, q));
        // Skipped when the direction is almost vertical, as in the (0, 1, 0) case, because up is
        // then at right angles to it and has no height to test.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(Vector3.Transform(Rotation.Up, q).Y > 0f);
    }

    [Fact]
    public void Interpolate_blends_along_the_shorter_arc()
    {
        // Yaws of 350 and 10 meet at 0 by the short way, which is the identity; the long way would
        // meet at 180.
        var mid = Rotation.Interpolate(Rotation.Euler(0, 350, 0), Rotation.Euler(0, 10, 0), 0.5f);
        Assert.True(Rotation.Angle(mid, Quaternion.Identity) < 0.01f);
    }
}
