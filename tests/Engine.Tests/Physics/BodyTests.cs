/*
 * Checks how a single rigid body moves and how it stays matched to its transform and colliders:
 * free fall, rest, sleep, drag, frozen axes, kinematic motion, teleports, move requests and force
 * modes. Each test places bodies through the fixtures, advances with Steps and compares the pose
 * or velocity with a value worked out by hand. A step lasts 0.02 s, so 50 steps make one second.
 * Tests that need exact motion set gravity to zero first. Rays cast straight down are used where
 * the question is where the simulation holds a collider, not where its transform stands.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class BodyTests : WorldTest
{
    [Fact]
    public void A_dropped_ball_falls_with_gravity()
    {
        var ball = Ball(new Vector3(0f, 100f, 0f));
        Steps(50);
        // One second of free fall: v = g·t, drop = g·t²/2 (small integration error allowed).
        Assert.Equal(-9.81f, ball.Velocity.Y, 0.2f);
        Assert.Equal(100f - 0.5f * 9.81f, ball.Transform.Position.Y, 0.3f);
    }

    /// <summary>
    /// The fall of 1.5 m takes a little over half a second of the four simulated, which leaves the
    /// rest for settling. Height, speed and tilt are all checked, since a box could hover at the
    /// right height while still jittering or leaning.
    /// </summary>
    [Fact]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_it()
    {
        Ground();
        var box = Box("Crate", new Vector3(0f, 2f, 0f), Vector3.One);
        Steps(200);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(Rotation.Angle(Quaternion.Identity, box.Transform.Rotation) < 1f);
    }

    [Fact]
    public void A_body_switched_on_takes_the_colliders_below_it_and_switched_off_leaves_them_static()
    {
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0f, 5f, 0f);
        var load = new SceneObject("Load", cart);
        load.AddComponent<BoxCollider>();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(3f, 5f, 0f);
        crate.AddComponent<BoxCollider>();
        // Gives the height of the first surface below y 20 at this x. A miss gives NaN, which
        // fails both the equality and the less-than checks, so a collider that vanished cannot
        // pass.
        float Top(float x) => Physics.Raycast(new Vector3(x, 20f, 0f), -Vector3.UnitY, out var hit, 40f) ? hit.Point.Y : float.NaN;
        Steps(5);
        // With no body above it the load is static and hangs where it was placed: centre 5 plus
        // half of its 1 m height.
        Assert.Equal(5.5f, Top(0f), 1e-3f);

        var body = cart.AddComponent<RigidBody>();
        // Half a second of fall is about 1.2 m, which takes the top from 5.5 to near 4.3.
        Steps(25);
        float dropped = Top(0f);
        Assert.True(dropped < 4.5f, $"the load falls with its new body: top at {dropped}");

        body.Enabled = false;
        Steps(25);
        Assert.Equal(dropped, Top(0f), 1e-3f);       // static again, where the body left it
        Assert.Equal(5.5f, Top(3f), 1e-3f);          // the other collider never moved

        body.Enabled = true;
        Steps(1);
        // The body is already running when the crate joins it, so the collider has to move from
        // static to the body without the body being switched off and on.
        crate.Transform.SetParent(cart.Transform, true);
        Steps(25);
        Assert.True(Top(3f) < 4.5f, "a collider put under the moving body falls with it");
    }

    [Fact]
    public void A_body_asleep_on_the_ground_falls_when_the_ground_is_switched_off()
    {
        var ground = Ground();
        var box = Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        Steps(300);
        // Sleep is a precondition: if the box were still awake it would fall anyway, and the test
        // would not show that losing the support wakes it.
        Assert.True(box.IsSleeping);
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(50);
        // One second of fall would bring it to about -4.4, so -1 leaves room for a late wake-up.
        Assert.True(box.Transform.Position.Y < -1f, $"still at {box.Transform.Position}");
    }

    [Fact]
    public void Drag_takes_a_share_of_the_velocity_each_step()
    {
        // With gravity off and nothing to touch, drag alone changes the velocity. After 50 steps
        // 10 m/s becomes 10 / 1.02^50, about 3.72.
        Physics.Gravity = Vector3.Zero;
        var ball = Ball(Vector3.Zero);
        ball.Drag = 1f;
        ball.Velocity = new Vector3(10f, 0f, 0f);
        Steps(50);
        // v ← v / (1 + drag·dt) per step.
        Assert.Equal(10f * MathF.Pow(1f / (1f + Step), 50), ball.Velocity.X, 0.02f);
    }

    [Fact]
    public void A_body_with_frozen_roll_does_not_roll_under_a_rolling_torque()
    {
        // The free box is the control: it gets the same torque, so its spin proves the push was
        // strong enough to matter. The three unequal sides give each axis a different inertia.
        var free = Box("Free", new Vector3(-5f, 10f, 0f), new Vector3(0.5f, 1f, 2f));
        var locked = Box("Locked", new Vector3(5f, 10f, 0f), new Vector3(0.5f, 1f, 2f));
        locked.Constraints = RigidBodyConstraints.FreezeRotationZ;
        // Yaw both first, so the roll axis is no longer a world axis.
        free.Transform.Rotation = locked.Transform.Rotation = Rotation.Euler(0f, 40f, 0f);
        for (int i = 0; i < 25; i++)
        {
            // A torque acts for one step, so it is added again before each.
            free.AddRelativeTorque(new Vector3(0f, 0f, 50f));
            locked.AddRelativeTorque(new Vector3(0f, 0f, 50f));
            Steps(1);
        }
        Assert.True(Vector3.Dot(free.AngularVelocity, free.Transform.Forward) > 1f);
        // Projecting the spin on the body's own forward axis measures roll alone; reading world Z
        // would mix in other axes after the 40 degree yaw.
        Assert.Equal(0f, Vector3.Dot(locked.AngularVelocity, locked.Transform.Forward), 1e-3f);
        Assert.Equal(0f, locked.Transform.EulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// The kinematic box must stand exactly where its transform was put. The dynamic ball is put at
    /// 200 and then falls for one more step, a matter of centimetres, hence the bound of 199.
    /// </summary>
    [Fact]
    public void A_kinematic_body_follows_its_transform_and_a_dynamic_one_is_teleported_by_it()
    {
        var kinematic = Box("Platform", new Vector3(0f, 5f, 0f), Vector3.One);
        kinematic.IsKinematic = true;
        var dynamic = Ball(new Vector3(10f, 50f, 0f));
        Steps(5);
        kinematic.Transform.Position = new Vector3(3f, 5f, 0f);
        dynamic.Transform.Position = new Vector3(10f, 200f, 0f);
        Steps(1);
        Assert.Equal(new Vector3(3f, 5f, 0f), kinematic.Transform.Position);
        Assert.Equal(5f, kinematic.WorldCenterOfMass.Y, 1e-4f);
        Assert.True(dynamic.Transform.Position.Y > 199f);
    }

    [Fact]
    public void A_collider_moved_and_turned_on_its_body_is_found_where_it_now_lies()
    {
        var carrier = Box("Carrier", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        carrier.IsKinematic = true;
        var arm = new SceneObject("Arm", carrier.Object);
        arm.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 0.5f);
        Steps(2);
        // The arm reaches from x -2 to 2 and the carrier only to 0.25, so a hit at 1.5 can come
        // from the arm alone.
        Assert.True(Physics.Raycast(new Vector3(1.5f, 10f, 0f), -Vector3.UnitY, 20f));

        // Along z, 3 m ahead: the ends now lie at z 1 and 5, nothing is left at x 1.5.
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Steps(2);
        Assert.True(Physics.Raycast(new Vector3(0f, 10f, 4.5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(5.5f, hit.Point.Y, 1e-3f);
        Assert.False(Physics.Raycast(new Vector3(1.5f, 10f, 0f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Move_rotation_turns_a_body_about_its_origin_whatever_its_centre_of_mass()
    {
        Physics.Gravity = Vector3.Zero;
        var body = Box("Bike", new Vector3(2f, 3f, 4f), new Vector3(0.5f, 1f, 2f));
        // Puts the centre of mass well off the origin. A 30 degree roll about that centre would
        // swing the origin 0.3 m sideways (0.6 · sin 30°) and drop it 0.08 m, far outside the 1e-3
        // tolerance below.
        body.CenterOfMass = new Vector3(0f, -0.6f, 0.3f);
        body.Velocity = new Vector3(0f, 0f, 1f);
        Steps(1);
        Vector3 before = body.Transform.Position;

        body.MoveRotation(Rotation.Euler(0f, 0f, 30f));
        Steps(1);

        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 30f), body.Transform.Rotation) < 0.5f);
        Assert.Equal(before.Z + Step, body.Transform.Position.Z, 1e-3f); // it kept moving
        Assert.Equal(before.X, body.Transform.Position.X, 1e-3f);
        Assert.Equal(before.Y, body.Transform.Position.Y, 1e-3f);
        // The turn is a move and not a push, so the forward speed must come through unchanged.
        Assert.Equal(1f, body.Velocity.Z, 1e-3f);
    }


    // A bike turned each frame and then put back on a checkpoint between two steps: the move was
    // worked out from the pose it had before, and must not carry that pose to the checkpoint.
    [Fact]
    public void A_placement_made_after_a_move_was_asked_for_wins_over_the_move()
    {
        Physics.Gravity = Vector3.Zero;
        var body = Box("Bike", Vector3.Zero, Vector3.One);
        Steps(1);

        body.MoveRotation(Rotation.Euler(0f, 0f, 180f));
        body.MovePosition(new Vector3(5f, 0f, 0f));
        // Both requests are still waiting when the transform is placed. The placement has to
        // cancel them, otherwise the step would pull the body back toward x 5 or turn it by 180
        // degrees.
        body.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 50f), Rotation.Euler(0f, 90f, 0f));
        Steps(1);

        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), body.Transform.Rotation) < 0.5f);
        Assert.Equal(new Vector3(0f, 0f, 50f), body.Transform.Position);

        // The other way round the move still applies to the placed body.
        body.Transform.Position = new Vector3(1f, 0f, 0f);
        // The request now comes after the placement, so it must be carried out, and the position
        // set just before must survive it.
        body.MoveRotation(Rotation.Euler(0f, 0f, 30f));
        Steps(1);
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 30f), body.Transform.Rotation) < 0.5f);
        Assert.Equal(1f, body.Transform.Position.X, 1e-3f);
    }
    /// <summary>
    /// A mass is refused and not clamped: zero, a negative number and NaN all leave the 2 kg in
    /// place, unlike a radius, which is raised to a minimum.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Bad_masses_are_refused_with_a_log_line(float mass)
    {
        var ball = Ball(new Vector3(0f, 10f, 0f), mass: 2f);
        ball.Mass = mass;
        Assert.Equal(2f, ball.Mass);
        Assert.True(Log.Contains("refused mass"));
    }

    [Fact]
    public void Non_finite_forces_are_refused_and_the_simulation_goes_on()
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));
        ball.AddForce(new Vector3(float.NaN, 0f, 0f));
        ball.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f));
        Steps(10);
        Assert.True(Mathx.IsFinite(ball.Transform.Position));
        // Falling below 10 shows that the refused force and torque did not also cancel gravity for
        // the step.
        Assert.True(ball.Transform.Position.Y < 10f);
        Assert.True(Log.Contains("refused non-finite force"));
    }

    [Fact]
    public void Force_modes_change_velocity_by_the_expected_amount()
    {
        Physics.Gravity = Vector3.Zero;
        var body = Ball(Vector3.Zero, mass: 2f);
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);        // +2 m/s at once
        body.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange); // +1 m/s at once
        // Read before a step is taken, so impulses and velocity changes must show in Velocity at
        // the call itself. A plain force, added next, counts only once the step runs.
        Assert.Equal(new Vector3(2f, 0f, 1f), body.Velocity);
        body.AddForce(new Vector3(0f, 100f, 0f));                          // 100 N for one step: +1 m/s
        Steps(1);
        Assert.Equal(1f, body.Velocity.Y, 1e-3f);
    }
}
