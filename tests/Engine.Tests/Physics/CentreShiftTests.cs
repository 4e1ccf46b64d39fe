/*
 * Checks two things a bike in the air relies on: moving its centre of mass must not disturb its
 * flight, and an angular acceleration must turn it by the asked amount even with roll frozen. Both
 * tests fly a tilted 200 kg box without gravity, so any spin or drift beyond the expected comes
 * from the operation tested.
 */
using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class CentreShiftTests : WorldTest
{
    // A bike leaving a kicker lifts its centre of mass in flight: the body must fly on as it was.
    [Theory]
    [InlineData(RigidBodyConstraints.None, false)]
    [InlineData(RigidBodyConstraints.FreezeRotationZ, false)]
    [InlineData(RigidBodyConstraints.FreezeRotationZ, true)]
    public void Moving_the_centre_of_mass_of_a_flying_body_adds_no_spin(RigidBodyConstraints constraints, bool continuous)
    {
        Physics.Gravity = Vector3.Zero;
        var body = Box("Bike", new Vector3(0f, 50f, 0f), new Vector3(0.4f, 1f, 2f), 200f);
        body.Transform.Rotation = Rotation.Euler(-12f, 35f, 4f);
        body.ContinuousCollision = continuous;
        body.Constraints = constraints;
        body.CenterOfMass = new Vector3(0f, -0.16f, 0f);
        body.Velocity = new Vector3(18f, 6f, 25f);
        // Lets the simulation run with the first centre, so the next change is a shift in flight
        // and not part of the setup.
        Steps(2);
        Vector3 origin = body.Transform.Position;

        body.CenterOfMass = new Vector3(0f, 0.2f, 0f);
        var spins = new List<Vector3>();
        for (int i = 0; i < 10; i++) { Steps(1); spins.Add(body.AngularVelocity); }

        Assert.All(spins, w => Assert.True(w.Length() < 1e-3f, $"spin {w} after the shift"));
        // The origin is followed, not the centre: ten steps are 0.2 s, so it should travel (3.6,
        // 1.2, 5).
        Vector3 expected = origin + new Vector3(18f, 6f, 25f) * (10 * Step);
        Assert.True(Vector3.Distance(expected, body.Transform.Position) < 1e-2f, $"at {body.Transform.Position}, not {expected}");
    }

    // The bike rides with its roll frozen; its pitch levelling in the air asks for an angular acceleration.
    [Theory]
    [InlineData(RigidBodyConstraints.None)]
    [InlineData(RigidBodyConstraints.FreezeRotationZ)]
    public void An_angular_acceleration_turns_a_body_whatever_axis_is_frozen(RigidBodyConstraints constraints)
    {
        Physics.Gravity = Vector3.Zero;
        var body = Box("Bike", new Vector3(0f, 50f, 0f), new Vector3(0.4f, 1f, 2f), 200f);
        body.Transform.Rotation = Rotation.Euler(-12f, 35f, 4f);
        body.Constraints = constraints;
        Vector3 right = body.Transform.Right;

        body.AddTorque(right * 3f, ForceMode.Acceleration);
        Steps(1);

        // 3 rad/s² for one 0.02 s step gives 0.06 rad/s, whatever the mass or inertia.
        Vector3 expected = right * (3f * Step);
        Assert.True(Vector3.Distance(expected, body.AngularVelocity) < 1e-4f, $"spin {body.AngularVelocity}, not {expected}");
    }
}
