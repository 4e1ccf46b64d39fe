using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class WheelTests : WorldTest
{
    [Theory]
    [InlineData(200f, 35000f)]
    [InlineData(120f, 20000f)]
    public void A_body_on_two_wheels_rests_at_the_compression_its_weight_gives(float mass, float spring)
    {
        Ground();
        var (body, front, back) = TwoWheeler(mass, spring);
        Steps(250);
        // Each wheel carries half the weight: x = (m/2)·g / k.
        float expected = mass / 2f * 9.81f / spring;
        Assert.Equal(expected, front.Compression, 0.003f);
        Assert.Equal(expected, back.Compression, 0.003f);
        Assert.True(body.Velocity.Length() < 0.01f);
        Assert.True(front.GetGroundHit(out var hit));
        Assert.Equal(mass / 2f * 9.81f, hit.Force, mass * 0.05f);
        Assert.Equal("Ground", hit.Collider.Object.Name);
    }

    [Fact]
    public void Motor_torque_accelerates_the_body_and_spins_the_wheel()
    {
        Ground();
        var (body, _, back) = TwoWheeler();
        Steps(50);
        // Under the tyre's peak grip (1 × load × radius ≈ 290 N·m), so the wheel rolls rather than spins.
        back.MotorTorque = 100f;
        Steps(100);
        float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        Assert.True(speed > 2.5f, $"speed {speed}");
        // Rolling without much slip: rpm matches the ground speed.
        float rollingRpm = speed / back.Radius * 60f / (2f * MathF.PI);
        Assert.InRange(back.Rpm, rollingRpm, rollingRpm * 1.5f);
        Assert.True(back.GetGroundHit(out var hit) && hit.ForwardSlip > 0f, "driving slip is positive");
    }

    [Fact]
    public void Rolling_fast_onto_a_slope_lifts_the_body_up_it_instead_of_into_it()
    {
        Ground();
        // A 30° slab whose top face starts at ground level 6 m ahead and rises along +Z.
        var slope = new SceneObject("Slope");
        float angle = 30f * MathF.PI / 180f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        slope.Transform.Rotation = rotation;
        slope.Transform.Position = new Vector3(0f, 0f, 6f) + Vector3.Transform(new Vector3(0f, -0.25f, 5f), rotation);
        slope.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 10f);
        var (body, front, _) = TwoWheeler();
        Steps(50);
        body.Velocity = new Vector3(0f, 0f, 40f);
        for (int i = 0; i < 40 && body.Transform.Position.Z < 9f; i++) Steps(1);

        // The wheels ran up the slope: the body rose with it (1.7 m up, 3 m in) and kept
        // most of its speed; the front wheel still sits on the surface.
        float surfaceHeight = MathF.Tan(angle) * (body.Transform.Position.Z - 6f);
        Assert.True(body.Transform.Position.Y > surfaceHeight, $"body at {body.Transform.Position}, surface at {surfaceHeight}");
        Assert.True(body.Velocity.Length() > 25f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void A_ray_meeting_the_steep_end_face_of_a_road_piece_rides_it_as_a_step_instead_of_throwing_the_body()
    {
        // Where two road pieces meet at a crest, the end of the next piece stands a few centimetres proud,
        // its face leaning only a little off the vertical. Here the front wheel's ray meets such a face
        // 0.1 m above the ground; the back wheel hangs over nothing.
        float lean = MathF.Asin(0.15f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
        var seam = new SceneObject("Seam");
        seam.Transform.Rotation = rotation;
        seam.Transform.Position = new Vector3(0f, 0.1f, 1f) + Vector3.Transform(new Vector3(0f, 0f, 0.5f), rotation);
        seam.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        var (body, front, _) = TwoWheeler();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 30f);
        Steps(1);

        Assert.True(front.GetGroundHit(out var hit) && hit.Collider.Object.Name == "Seam", "the ray met the seam's face");
        // Ridden as a step: the spring's push, not the bike's speed turned upward.
        Assert.InRange(body.Velocity.Y, 0f, 2f);
        Assert.InRange(body.Velocity.Length(), 29f, 30.5f);
    }

    [Fact]
    public void A_wheel_driven_below_the_road_by_a_nose_down_landing_finds_the_surface_and_pushes_back_up()
    {
        Ground();
        var (body, front, _) = TwoWheeler();
        // Nose down 25°, the front mount 0.1 m under the road's surface, rolling on at 30 m/s.
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * MathF.PI / 180f);
        body.Transform.Position += new Vector3(0f, -0.1f - front.Transform.Position.Y, 0f);
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 30f);
        Steps(1);

        Assert.True(front.GetGroundHit(out var hit), "the front wheel touches");
        Assert.Equal(1f, hit.Normal.Y, 0.01f);
        Assert.True(hit.Force > 5000f, $"the front wheel pushes with {hit.Force} N");
    }

    // A hard landing at 14 m/s, flat or nose down and rolling on, of a bike-like body: 280 kg, 0.2 m of
    // travel, wheels 0.72 m either side of the centre.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(20f, 10f)]
    public void A_hard_landing_stops_at_the_bottom_of_the_travel_without_sinking_or_bouncing(float forward, float noseDown)
    {
        Ground();
        var (body, front, back) = TwoWheeler(280f, 35000f, 4000f, travel: 0.2f, halfBase: 0.72f, pitchInertia: 150f);
        Steps(100);
        float rest = body.Transform.Position.Y;
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, noseDown * MathF.PI / 180f);
        body.Transform.Position += new Vector3(0f, 1.5f, 0f);
        body.Velocity = new Vector3(0f, -14f, forward);

        float deepest = 0f, fastestUp = 0f, highest = float.MinValue;
        int sunkSteps = 0;
        bool landed = false;
        for (int i = 0; i < 75; i++)
        {
            Steps(1);
            float depth = MathF.Max(TreadDepth(front), TreadDepth(back));
            deepest = MathF.Max(deepest, depth);
            if (depth > 0.01f) sunkSteps++;
            landed |= front.IsGrounded && back.IsGrounded;
            if (!landed) continue;
            fastestUp = MathF.Max(fastestUp, body.Velocity.Y);
            highest = MathF.Max(highest, body.Transform.Position.Y);
        }
        Assert.True(deepest < 0.03f, $"a tyre went {deepest * 100f:F1} cm into the ground");
        Assert.True(sunkSteps <= 1, $"tyres under the ground for {sunkSteps} steps");
        Assert.True(fastestUp < 2f, $"thrown back up at {fastestUp:F2} m/s");
        Assert.True(highest < rest + 0.1f, $"rebounded to {highest:F2} m, resting at {rest:F2} m");
        Assert.Equal(rest, body.Transform.Position.Y, 0.02f);
    }

    // How far a tyre pressed fully up to its mount would reach under the ground's top face at y = 0.
    private static float TreadDepth(PhysicsWheel wheel) => wheel.Radius - wheel.Transform.Position.Y;

    [Fact]
    public void Brake_torque_stops_a_rolling_body_and_holds_it()
    {
        Ground();
        var (body, front, back) = TwoWheeler();
        Steps(50);
        body.Velocity = new Vector3(0f, 0f, 10f);
        Steps(25); // let the wheels spin up to the ground speed
        Assert.True(front.Rpm > 200f);
        front.BrakeTorque = back.BrakeTorque = 3000f;
        Steps(150);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.Equal(0f, back.Rpm, 1f);
    }

    [Fact]
    public void A_tyre_grips_below_the_sideways_extremum_and_slides_past_it()
    {
        // Gripping: 0.2 sideways slip, at the extremum; sliding: 0.8, far past it.
        float gripLoss = SidewaysSpeedLostInOneStep(sideways: 2f);
        float slideLoss = SidewaysSpeedLostInOneStep(sideways: 8f);
        // Past the extremum only the asymptote's grip (0.3 × weight) is left to stop the side motion.
        float asymptoteLoss = 0.3f * 9.81f * Step;
        Assert.Equal(asymptoteLoss, slideLoss, asymptoteLoss * 0.3f);
        Assert.True(gripLoss > 1.5f * slideLoss, $"grip loss {gripLoss}, slide loss {slideLoss}");
    }

    private float SidewaysSpeedLostInOneStep(float sideways)
    {
        Moto.Engine.Core.Runtime.Reset();
        Ground();
        var (body, front, back) = TwoWheeler();
        foreach (var w in new[] { front, back }) w.SidewaysFriction = new FrictionCurve(0.2f, 1f, 0.5f, 0.3f, 1f);
        Steps(100);
        body.Velocity = new Vector3(0f, 0f, 10f);
        Steps(25); // the wheels spin up to rolling speed
        body.Velocity += new Vector3(sideways, 0f, 0f);
        Steps(1);
        return sideways - body.Velocity.X;
    }

    [Theory]
    [InlineData(2f, 1)]
    [InlineData(-2f, -1)]
    public void Sideways_slip_has_the_sign_of_the_slide_toward_the_wheels_right(float sideways, int sign)
    {
        Ground();
        var (body, front, _) = TwoWheeler();
        Steps(100);
        body.Velocity = new Vector3(sideways, 0f, 10f);
        Steps(1);
        Assert.True(front.GetGroundHit(out var hit));
        Assert.Equal(sign, MathF.Sign(hit.SidewaysSlip));
        Assert.Equal(Vector3.UnitX, hit.SidewaysDir);
        Assert.Equal(Vector3.UnitZ, hit.ForwardDir);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void A_steered_front_wheel_turns_the_body_on_the_circle_its_angle_gives(float steer)
    {
        Ground();
        var (body, front, _) = TwoWheeler();
        Steps(50);
        body.Velocity = new Vector3(0f, 0f, 8f);
        Steps(25);
        front.SteerAngle = steer;
        Steps(50);
        // A 2 m wheelbase steered by δ rolls on a circle of radius 2 / tan δ: yaw rate v·tan δ / 2.
        float speed = body.Velocity.Length();
        float expected = speed * MathF.Tan(steer * MathF.PI / 180f) / 2f;
        Assert.Equal(expected, body.AngularVelocity.Y, MathF.Abs(expected) * 0.25f);
    }

    [Fact]
    public void A_switched_off_wheel_reports_no_hit_and_exerts_nothing()
    {
        Ground();
        var (body, front, back) = TwoWheeler();
        Steps(100);
        float restHeight = body.Transform.Position.Y;
        front.Enabled = back.Enabled = false;
        Steps(1);
        Assert.False(front.GetGroundHit(out _));
        Assert.False(front.IsGrounded);
        Steps(30);
        Assert.True(body.Transform.Position.Y < restHeight - 0.1f, "the body drops without its wheels");
    }

    [Fact]
    public void A_wheel_in_the_air_hangs_at_full_travel_and_steering_turns_its_pose()
    {
        var (_, front, _) = TwoWheeler();
        front.SteerAngle = 30f;
        Steps(1);
        Assert.False(front.GetGroundHit(out _));
        front.GetWorldPose(out var position, out var rotation);
        Assert.Equal(front.Transform.Position.Y - front.SuspensionDistance, position.Y, 1e-3f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(forward.X > 0.45f, "a positive steer angle turns the wheel right");
    }
}
