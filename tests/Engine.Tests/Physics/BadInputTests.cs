/*
 * Pushes NaN, infinite, zero, negative and extreme values into bodies, wheels, colliders, joints,
 * rays and a nav agent, and checks what is kept and what is logged. The tests build a small scene
 * from the shared fixtures, apply the bad input, mostly advance the world with Steps, then read
 * both the state and the Log. A clamped value is replaced by the nearest permitted one, while a
 * refused value leaves the earlier one standing. The last tests go beyond setters: a body driven
 * to infinite speed, and objects switched off or destroyed from inside contact hooks.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class BadInputTests : WorldTest
{
    // Each case sets one bad value on a fresh part and reads back what was kept.
    public static TheoryData<string, float, float, string> BadLengths => new()
    {
        { "wheel radius", 0f, 0.001f, "radius 0 clamped" },
        { "wheel radius", -2f, 0.001f, "radius -2 clamped" },
        { "wheel radius", float.NaN, 0.3f, "refused radius" },
        { "wheel mass", -5f, 0.001f, "mass -5 clamped" },
        { "wheel travel", -1f, 0f, "suspension distance -1 clamped" },
        { "sphere radius", -1f, 0.001f, "radius -1 clamped" },
        { "sphere radius", float.PositiveInfinity, 0.5f, "refused radius" },
        { "capsule height", 0f, 0.001f, "height 0 clamped" },
        { "box size", 0f, 0.001f, "size x 0 clamped" },
        { "mover radius", float.NaN, 0.5f, "refused radius" },
        { "mover height", -1f, 0.001f, "height -1 clamped" },
        { "drag", -3f, 0f, "drag -3 clamped" },
        { "wheel spring", -100f, 0f, "clamped to Suspension { Spring = 0" },
        { "wheel grip", -1f, 0f, "clamped to FrictionCurve" },
        { "agent turn", float.NaN, 360f, "refused angular speed" },
    };

    /// <summary>
    /// The table's third column tells the two outcomes apart: a wheel radius of -2 reads back 0.001
    /// because it was clamped, while NaN reads back 0.3, the radius held before, because it was
    /// refused. The comparison is exact, so a changed minimum or default must be changed in the
    /// table too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLengths))]
    public void Bad_lengths_and_masses_are_clamped_or_refused_with_a_log_line(string part, float value, float kept, string logged)
    {
        Ground();
        var (body, front, _) = TwoWheeler();
        var props = new SceneObject("Props");
        var sphere = props.AddComponent<SphereCollider>();
        var capsule = props.AddComponent<CapsuleCollider>();
        var box = props.AddComponent<BoxCollider>();
        var mover = new SceneObject("Mover").AddComponent<CharacterMover>();
        var agent = new SceneObject("Agent").AddComponent<NavAgent>();

        // The bad value goes in before this test's first Steps call, so the simulation has to run
        // with whatever the setter kept.
        float read = SetAndRead();

        Assert.Equal(kept, read);
        Assert.True(Log.Contains(logged, LogLevel.Warning), $"no log line '{logged}'");
        Steps(20); // the clamped parts still simulate
        Assert.True(Mathx.IsFinite(body.Transform.Position));
        // The mover is driven by its own Move call, so its clamped radius or height needs this
        // separate check.
        mover.Move(new Vector3(0f, 0f, 1f));
        Assert.True(Mathx.IsFinite(mover.Transform.Position));

        float SetAndRead()
        {
            switch (part)
            {
                case "wheel radius": front.Radius = value; return front.Radius;
                case "wheel mass": front.Mass = value; return front.Mass;
                case "wheel travel": front.SuspensionDistance = value; return front.SuspensionDistance;
                case "sphere radius": sphere.Radius = value; return sphere.Radius;
                case "capsule height": capsule.Height = value; return capsule.Height;
                // Only X is bad; Y and Z stay at 1, so the logged "size x" must name the right
                // axis.
                case "box size": box.Size = new Vector3(value, 1f, 1f); return box.Size.X;
                case "mover radius": mover.Radius = value; return mover.Radius;
                case "mover height": mover.Height = value; return mover.Height;
                case "drag": body.Drag = value; return body.Drag;
                // The whole Suspension value is copied with one field changed and assigned back,
                // so the check happens when the property is set. That is why the expected log text
                // shows the complete clamped value and not just the number.
                case "wheel spring": front.Suspension = front.Suspension with { Spring = value }; return front.Suspension.Spring;
                case "wheel grip": front.SidewaysFriction = front.SidewaysFriction with { Stiffness = value }; return front.SidewaysFriction.Stiffness;
                case "agent turn": agent.AngularSpeed = value; return agent.AngularSpeed;
                // A name in the table without a case here fails the test instead of passing
                // unnoticed.
                default: throw new ArgumentException(part);
            }
        }
    }

    /// <summary>
    /// Four bad inputs in each of 50 steps make 200 bad calls, yet just four log lines are
    /// expected: one for each wheel's torque, one for the radius and one for the force.
    /// </summary>
    [Fact]
    public void A_bad_value_set_every_step_warns_once_per_part_and_value()
    {
        Ground();
        var (body, front, back) = TwoWheeler();
        for (int i = 0; i < 50; i++)
        {
            front.MotorTorque = float.NaN;
            back.MotorTorque = float.NaN;
            front.Radius = -1f;
            body.AddForce(new Vector3(float.NaN, 0f, 0f));
            Steps(1);
        }
        // Two, because the front and back wheels each report the same NaN once; a limit shared
        // between parts would give 1.
        Assert.Equal(2, Log.Lines.Count(l => l.Text.Contains("refused motor torque")));
        Assert.Equal(1, Log.Lines.Count(l => l.Text.Contains("radius -1 clamped to 0.001")));
        Assert.Equal(1, Log.Lines.Count(l => l.Text.Contains("refused non-finite force")));
    }

    [Fact]
    public void Non_finite_positions_moves_and_scales_are_refused_and_the_body_keeps_its_pose()
    {
        var ball = Ball(new Vector3(0f, 10f, 0f));
        var parent = new SceneObject("Rack");
        // The shelf hangs below the rack, so a NaN scale accepted on the rack would spread into
        // the shelf's world pose and its collider.
        var shelf = new SceneObject("Shelf", parent);
        shelf.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        shelf.AddComponent<BoxCollider>();
        Steps(2);

        // Five routes for bad values are tried without a step between them: the transform, a
        // position move, a rotation move, the velocity and a parent's scale.
        ball.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        ball.MovePosition(new Vector3(0f, float.PositiveInfinity, 0f));
        ball.MoveRotation(new Quaternion(float.NaN, 0f, 0f, 1f));
        ball.Velocity = new Vector3(0f, float.NaN, 0f);
        parent.Transform.LocalScale = new Vector3(float.NaN, 1f, 1f);
        Steps(10);

        Assert.True(Mathx.IsFinite(ball.Transform.Position));
        Assert.Equal(0f, ball.Transform.Position.X);
        // Refusing must not freeze the ball: starting from y 10, it has to go on falling under
        // gravity.
        Assert.True(ball.Transform.Position.Y < 10f, "it kept falling");
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Shelf", hit.Object.Name);
        // The shelf's centre is at y 1 and its box reaches half a metre up, so the top is at 1.5
        // if the scale was left alone.
        Assert.Equal(1.5f, hit.Point.Y, 1e-3f);
        foreach (var line in new[] { "Refused non-finite position", "refused non-finite position", "refused rotation", "refused non-finite velocity", "Refused non-finite scale" })
            Assert.True(Log.Contains(line), $"no log line '{line}'");
    }

    /// <summary>
    /// One argument is bad in each row. A negative length has its own message, while non-finite
    /// values share "ray refused".
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -5f, "negative length")]
    [InlineData(float.NaN, 1f, 20f, "ray refused")]
    [InlineData(0f, float.PositiveInfinity, 20f, "ray refused")]
    [InlineData(0f, 1f, float.NaN, "ray refused")]
    public void A_ray_with_a_bad_origin_direction_or_length_hits_nothing_and_says_so(float originX, float directionY, float length, string logged)
    {
        // Without the ground a miss would prove nothing, as there would be nothing to hit.
        Ground();
        Assert.False(Physics.Raycast(new Vector3(originX, -5f, 0f), new Vector3(0f, directionY, 0f), length));
        Assert.True(Log.Contains(logged, LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, "no rigid body")]
    [InlineData(true, "connected to its own body")]
    public void A_hinge_that_cannot_form_says_so_once_and_holds_nothing(bool withBody, string logged)
    {
        var link = new SceneObject("Link");
        link.Transform.Position = new Vector3(0f, 10f, 0f);
        var hinge = link.AddComponent<HingeJoint>();
        if (withBody)
        {
            link.AddComponent<SphereCollider>();
            // The body is both the joint's own and its connected one, so the hinge has no second
            // body to hold on to.
            hinge.ConnectedBody = link.AddComponent<RigidBody>();
        }
        Steps(50);
        Assert.False(hinge.IsFormed);
        // Exactly one line after 50 steps: a hinge that cannot form must not report it again in
        // each step.
        Assert.Single(Log.Lines, l => l.Text.Contains(logged));
        // One second of free fall is about 4.9 m, which takes the link from 10 to near 5. Without
        // a body nothing falls, so that case skips the check.
        if (withBody) Assert.True(link.Transform.Position.Y < 9f, "the body falls free");
    }

    [Fact]
    public void A_body_flung_beyond_any_finite_speed_is_put_back_and_stopped_while_the_rest_goes_on()
    {
        Ground();
        var ball = Ball(new Vector3(0f, 3f, 0f));
        var wild = Ball(new Vector3(10f, 3f, 0f));
        Steps(5);
        // float.MaxValue is itself finite, so neither call passes a non-finite argument. Added
        // together the two overflow to infinity, which puts the bad number in the body's velocity
        // and not in the input.
        wild.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        wild.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange);
        Steps(100);

        Assert.True(Log.Contains("simulation diverged", LogLevel.Error));
        Assert.True(Mathx.IsFinite(wild.Transform.Position));
        // The other ball must still land and rest at its radius of 0.5, which shows that the
        // divergence of one body did not stop the world.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
    }

    /// <summary>
    /// Removes objects while the physics step is still reporting contacts: a solid contact switches
    /// off the object this sits on, and a trigger contact destroys the object that entered.
    /// </summary>
    private sealed class SwitchOffOnContact : Component
    {
        protected internal override void OnCollisionEnter(Collision c) => Object.SetActive(false);
        protected internal override void OnTriggerEnter(IContactCollider other) => Destroy(other.Object);
    }

    [Fact]
    public void Bodies_wheels_and_colliders_switched_off_or_destroyed_inside_contact_hooks_leave_the_step_running()
    {
        Ground();
        var ball = Ball(new Vector3(0f, 3f, 0f));
        ball.Object.AddComponent<SwitchOffOnContact>();
        var (bike, front, _) = TwoWheeler();
        bike.Transform.Position = new Vector3(5f, 0.8f, 0f);
        front.Object.AddComponent<SphereCollider>().Radius = 0.6f; // touches the ground and switches the wheel off
        front.Object.AddComponent<SwitchOffOnContact>();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(-5f, 1f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // On the zone the trigger hook is the one that matters: it destroys the victim as it falls
        // from y 3 into the box around y 1.
        zone.AddComponent<SwitchOffOnContact>();
        var victim = Ball(new Vector3(-5f, 3f, 0f));
        // Carries no hook, so its landing shows that the step went on for bodies that took no part
        // in the removals.
        var bystander = Ball(new Vector3(10f, 3f, 0f));

        Steps(100);

        Assert.False(ball.Object.ActiveSelf);
        Assert.False(front.Object.ActiveSelf);
        Assert.True(victim.IsDestroyed);
        // The wheel was switched off while at the ground, so a stale contact would still read as
        // grounded here.
        Assert.False(front.IsGrounded);
        Assert.Equal(0.5f, bystander.Transform.Position.Y, 0.05f);
        Assert.Empty(Log.Problems);
    }
}
