using Moto.Content.Scenes;
using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Game.Bike;

namespace Moto.Content.Tests.Bike;

/// <summary>The bike ridden on the test track the way a player rides it, with the keyboard.</summary>
public sealed class RideTests : WorldTest
{
    private const int DirtStraight = 0, AsphaltStrip = 1, KickerLane = 2, TableTopLane = 3, WallLane = 4, LavaLane = 6;

    [Fact]
    public void Full_throttle_on_the_dirt_reaches_100_in_about_four_seconds_and_tops_out_between_150_and_220()
    {
        var ride = new TrackRide(Controls, DirtStraight);
        ride.Throttle(1);
        float to100 = ride.RideUntil(() => ride.Bike.speed >= 100f, 10f);
        Assert.InRange(to100, 2.5f, 4.5f);
        ride.Ride(25f - to100);
        Assert.InRange(ride.Bike.speed, 150f, 220f);
        Assert.Equal(5, ride.Bike.currentGear);
        // Straight and upright all the way.
        Assert.InRange(ride.Position.X, -0.5f, 0.5f);
        Assert.False(ride.Bike.crash);
    }

    [Fact]
    public void Boost_adds_speed_and_runs_the_reserve_down_then_refills_it()
    {
        var plain = new TrackRide(Controls, DirtStraight);
        plain.Throttle(1);
        plain.RideUntil(() => plain.Bike.speed >= 80f, 10f);
        plain.Ride(3f);
        float without = plain.Bike.speed;

        var boosted = new TrackRide(Controls, DirtStraight);
        boosted.Throttle(1);
        boosted.RideUntil(() => boosted.Bike.speed >= 80f, 10f);
        boosted.Boost(true);
        boosted.Ride(3f);
        float with = boosted.Bike.speed;
        Assert.True(with > without + 5f, $"with boost {with}, without {without}");
        // Two wheels each drain 10 per second: 3 s leave about 40.
        Assert.InRange(boosted.Bike.powerShift, 30f, 50f);

        // Empty: the boost cuts out and, still held, waits until the reserve is back above 20.
        boosted.RideUntil(() => boosted.Bike.powerShift == 0f, 3f);
        boosted.Ride(0.1f);
        Assert.False(boosted.Bike.shifting);
        boosted.Ride(1.5f);
        Assert.False(boosted.Bike.shifting);
        Assert.InRange(boosted.Bike.powerShift, 12f, 20f);
        boosted.Ride(1f);
        Assert.True(boosted.Bike.shifting);
    }

    [Fact]
    public void Braking_from_150_stops_the_bike_within_three_seconds()
    {
        var ride = new TrackRide(Controls, DirtStraight);
        ride.Throttle(1);
        ride.RideUntil(() => ride.Bike.speed >= 150f, 15f);
        ride.Throttle(-1);
        float stop = ride.RideUntil(() => ride.Bike.speed < 1f, 6f);
        Assert.InRange(stop, 1f, 3.2f);
        Assert.InRange(ride.Position.X, -1f, 1f);
    }

    [Fact]
    public void A_power_slide_swings_the_back_out_and_leaves_skid_marks()
    {
        var ride = new TrackRide(Controls, AsphaltStrip);
        ride.Throttle(1);
        ride.RideUntil(() => ride.Bike.speed >= 60f, 10f);
        float yaw = ride.Bike.Transform.EulerAngles.Y;
        ride.HandBrake(true);
        ride.Steer(1);
        ride.Ride(1.2f);
        Assert.True(ride.Bike.slip > 1.5f, $"slip {ride.Bike.slip}");
        Assert.True(Mathx.DeltaAngle(yaw, ride.Bike.Transform.EulerAngles.Y) > 20f, "the bike swung round");
        var marks = Engine.Core.SceneObject.Find("Skidmarks")!.GetComponent<Skidmarks>()!;
        Assert.True(marks.numMarks > 10, $"{marks.numMarks} mark sections");
    }

    [Fact]
    public void Low_speed_turns_are_tight_and_high_speed_turns_gentle()
    {
        // The radius of the path (not of the heading, which leads it in a slide) once the turn has
        // settled, at a cruising speed held with the on-screen throttle part open.
        float Radius(float speed)
        {
            ResetWorld();
            var ride = new TrackRide(Controls, DirtStraight);
            ride.Throttle(1);
            ride.RideUntil(() => ride.Bike.speed >= speed, 15f);
            ride.Throttle(0);
            // The wheel speed the throttle asks for is 5500 rpm × throttle.
            ride.Camera.BikeAccelForward(speed / 2.7f / (5500f * 2f * MathF.PI / 60f * ride.Bike.bikeWheels.setting.Radius));
            ride.Camera.BikeSteer(1f);
            ride.Ride(1f);
            var v0 = ride.Bike.myRigidbody.Velocity;
            ride.Ride(0.5f);
            var v1 = ride.Bike.myRigidbody.Velocity;
            float course = MathF.Abs(MathF.Atan2(v1.X, v1.Z) - MathF.Atan2(v0.X, v0.Z)) / 0.5f;
            Assert.False(ride.Bike.crash);
            return (v0.Length() + v1.Length()) / 2f / course;
        }
        float slow = Radius(20f), fast = Radius(150f);
        Assert.True(slow < 8f, $"radius {slow} m at 20");
        Assert.True(fast > 5f * slow, $"radius {fast} m at 150 against {slow} m at 20");
    }

    // Held full steering at speed: the turn rate climbs to what the tyres hold and stays there, with no
    // peak above it for a held key to weave on.
    [Theory]
    [InlineData(90f)]
    [InlineData(120f)]
    [InlineData(150f)]
    public void Held_full_steering_at_speed_turns_smoothly_without_overshooting(float speed)
    {
        var ride = new TrackRide(Controls, DirtStraight);
        ride.Throttle(1);
        ride.RideUntil(() => ride.Bike.speed >= speed, 20f);
        ride.Steer(-1);
        var rates = new List<float>();
        // Long enough to settle, short of the asphalt strip the turn reaches after about 1.4 s.
        for (int frame = 0; frame < 80; frame++)
        {
            ride.Throttle(ride.Bike.speed < speed ? 1 : 0);
            ride.Ride(1f / 60f);
            rates.Add(-ride.Bike.myRigidbody.AngularVelocity.Y * Mathx.Rad2Deg);
        }
        float settled = rates.TakeLast(20).Average(), peak = rates.Max();
        int reached = rates.FindIndex(r => r >= 0.9f * settled);
        float dip = rates.Skip(reached).Min();
        Assert.False(ride.Bike.crash);
        Assert.True(peak < 1.1f * settled, $"{peak:F0}°/s at the peak of the turn, {settled:F0}°/s held");
        Assert.True(dip > 0.85f * settled, $"sagged to {dip:F0}°/s in a turn that holds {settled:F0}°/s");
    }

    [Fact]
    public void The_kicker_taken_at_120_launches_a_jump_of_15_m_that_lands_upright()
    {
        var ride = new TrackRide(Controls, KickerLane);
        ride.Throttle(1);
        ride.RideUntil(() => ride.Position.Z >= TestTrack.KickerZ, 15f);
        Assert.InRange(ride.Bike.speed, 110f, 135f);
        var wheels = ride.Bike.wheels;
        ride.RideUntil(() => !wheels[0].collider.IsGrounded && !wheels[1].collider.IsGrounded, 2f);
        var takeOff = ride.Position;
        ride.Ride(0.2f);
        ride.RideUntil(() => wheels[0].collider.IsGrounded || wheels[1].collider.IsGrounded, 4f);
        float length = ride.Position.Z - takeOff.Z;
        Assert.True(length >= 15f, $"jump of {length} m");
        ride.Ride(1f);
        Assert.False(ride.Bike.crash);
        Assert.True(wheels[0].collider.IsGrounded && wheels[1].collider.IsGrounded);
        float roll = Mathx.DeltaAngle(0f, ride.Bike.Transform.EulerAngles.Z), pitch = Mathx.DeltaAngle(0f, ride.Bike.Transform.EulerAngles.X);
        Assert.InRange(roll, -5f, 5f);
        Assert.InRange(pitch, -10f, 10f);
        Assert.True(ride.Bike.speed > 30f, $"rode on at {ride.Bike.speed}");
    }

    [Theory]
    [InlineData(KickerLane)]
    [InlineData(TableTopLane)]
    public void Jumps_come_down_on_both_wheels_level_and_ride_on_at_speed(int lane)
    {
        var ride = new TrackRide(Controls, lane);
        ride.Throttle(1);
        var wheels = ride.Bike.wheels;
        bool Down() => wheels[0].collider.IsGrounded || wheels[1].collider.IsGrounded;
        ride.RideUntil(() => ride.Bike.speed > 90f && !Down(), 15f);
        Assert.False(Down());
        float flat = 0f;
        ride.RideUntil(() => { flat = Horizontal(ride); return Down(); }, 4f);
        float pitch = Mathx.DeltaAngle(0f, ride.Bike.Transform.EulerAngles.X);
        Assert.InRange(pitch, -10f, 10f);
        float deepest = TreadDepth(ride);
        float second = ride.RideUntil(() => { deepest = MathF.Max(deepest, TreadDepth(ride)); return wheels[0].collider.IsGrounded && wheels[1].collider.IsGrounded; }, 1f);
        Assert.True(second < 0.15f, $"second wheel down {second} s later");
        ride.RideUntil(() => { deepest = MathF.Max(deepest, TreadDepth(ride)); return false; }, 0.3f);
        Assert.False(ride.Bike.crash);
        Assert.True(Horizontal(ride) > 0.9f * flat, $"{Horizontal(ride)} m/s after landing at {flat} m/s");
        // The landing stops at the bottom of the travel: the tyres are drawn on the road, not in it.
        Assert.True(deepest < 0.03f, $"a tyre went {deepest * 100f:F1} cm into the road");
    }

    // How far the drawn tyres reach under the road below them.
    private static float TreadDepth(TrackRide ride)
    {
        float deepest = 0f;
        foreach (var w in ride.Bike.wheels)
        {
            var centre = w.wheel.Position;
            if (Physics.Raycast(centre + Vector3.UnitY * 3f, -Vector3.UnitY, out RayHit road, 10f, 1 << Physics.GroundLayer))
                deepest = MathF.Max(deepest, road.Point.Y - (centre.Y - w.collider.Radius));
        }
        return deepest;
    }

    [Fact]
    public void The_bump_field_taken_at_speed_shakes_the_bike_but_it_rides_on_straight_and_upright()
    {
        var ride = new TrackRide(Controls, TableTopLane);
        ride.Throttle(1);
        ride.RideUntil(() => ride.Position.Z >= TestTrack.BumpsZ, 15f);
        Assert.True(ride.Bike.speed > 90f, $"into the bumps at {ride.Bike.speed}");
        float worstPitch = 0f;
        ride.RideUntil(() =>
        {
            worstPitch = MathF.Max(worstPitch, MathF.Abs(Mathx.DeltaAngle(0f, ride.Bike.Transform.EulerAngles.X)));
            return ride.Position.Z >= TestTrack.BumpsEndZ + 5f;
        }, 5f);
        Assert.True(worstPitch < 15f, $"pitched {worstPitch}°");
        Assert.False(ride.Bike.crash);
        Assert.InRange(ride.Position.X - TestTrack.LaneStarts[TableTopLane].X, -1f, 1f);
        Assert.True(ride.Bike.speed > 90f, $"out of the bumps at {ride.Bike.speed}");
    }

    [Fact]
    public void Ridden_into_the_lava_the_bike_sinks_where_it_fell_in_and_comes_back_standing()
    {
        var ride = new TrackRide(Controls, LavaLane);
        var guard = ride.Bike.GetComponent<Game.Run.RayCast>()!;
        ride.Throttle(1);
        ride.RideUntil(() => guard.once, 10f);
        Assert.True(guard.once, "never dropped in");
        var fellIn = ride.Position;
        ride.Ride(1.5f); // throttle still held: the switched-off bike slides to a stop, it does not drive on
        Assert.True(Vector3Distance(ride.Position, fellIn) < 15f, $"drove on from {fellIn} to {ride.Position}");

        ride.Throttle(0);
        ride.RideUntil(() => !guard.once, 5f);
        Assert.False(guard.once, "never came back");
        ride.Ride(0.5f);
        var back = ride.Position;
        ride.Ride(2f);
        Assert.True(Vector3Distance(ride.Position, back) < 0.3f, $"rolled from {back} to {ride.Position}");
        Assert.True(ride.Bike.speed < 1f, $"still at {ride.Bike.speed}");
    }

    // The 0.02 s steps fall against the frames in a cycle of six frames, and a player's frames vary:
    // at most starts the bike once met the wall 0.6 m deep and stopped dead there, upright.
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    public void A_wall_hit_at_speed_tumbles_the_bike_and_throws_the_rider_up_off_it(int waitFrames)
    {
        var ride = new TrackRide(Controls, WallLane, waitFrames);
        var hips = ride.Rider.player!.GetComponentsInChildren<Engine.Physics.RigidBody>().Single(b => b.Object.Name == "Hips").Transform;
        ride.Throttle(1);
        ride.RideUntil(() => ride.Bike.crash, 15f);
        Assert.True(ride.Bike.crash, $"no crash; at {ride.Position} speed {ride.Bike.speed}");
        ride.Throttle(0);
        float seat = hips.Position.Y, steepest = 0f, highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            ride.Ride(1f / 60f);
            steepest = MathF.Max(steepest, MathF.Abs(ride.Bike.Transform.Forward.Y));
            highest = MathF.Max(highest, hips.Position.Y);
        }
        // Upright against the wall it was; now it goes over its front wheel, and the rider flies. How high
        // varies with the start (at some the bike, bouncing back off the wall, takes half his kick);
        // stopped dead, it left him under a metre above the seat.
        Assert.True(steepest > 0.7f, $"the bike pitched to {steepest} at most");
        Assert.Null(ride.Rider.player!.Transform.Parent);
        Assert.True(highest - seat > 1f, $"the rider rose {highest - seat} m above the seat at most");
    }

    // Thrown into the wall at full speed the rider's joints once came apart by up to 0.7 m: thrown
    // again on every frame the probe saw the wall (each throw formed the joints afresh wherever the
    // last step had pulled the limbs), and a chain of light limbs stopped dead in one coarse step.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, -1)]
    public void Thrown_into_the_wall_the_rider_stays_in_one_piece(bool boost, int steer)
    {
        var ride = new TrackRide(Controls, WallLane);
        var joints = ride.Rider.player!.GetComponentsInChildren<Engine.Physics.HingeJoint>();
        ride.Throttle(1);
        ride.Boost(boost);
        ride.RideUntil(() => ride.Bike.speed > 140f, 15f);
        ride.Steer(steer);
        ride.RideUntil(() => ride.Bike.crash, 15f);
        Assert.True(ride.Bike.crash, $"no crash; at {ride.Position} speed {ride.Bike.speed}");
        ride.Throttle(0);
        ride.Steer(0);
        // Each joint formed where its limb hung when the rider left the bike: from then on the limb's
        // pivot and the point of the parent it hangs from should stay together.
        var pivots = joints.Select(j => (Joint: j, OnParent: j.ConnectedBody!.Transform.InverseTransformPoint(j.Transform.Position))).ToList();
        float worst = 0f;
        string where = "";
        for (int frame = 0; frame < 240; frame++)
        {
            ride.Ride(1f / 60f);
            foreach (var (joint, onParent) in pivots)
            {
                float apart = Vector3Distance(joint.Transform.Position, joint.ConnectedBody!.Transform.TransformPoint(onParent));
                if (apart > worst) (worst, where) = (apart, $"{joint.Object.Name} at frame {frame}");
            }
        }
        Assert.True(worst < 0.05f, $"a joint came {worst:F3} m apart ({where})");
    }

    [Fact]
    public void Riding_the_riders_limbs_clear_the_bikes_solid_body_so_a_throw_starts_clean()
    {
        // Limbs that turn solid inside the bike's body are shot out of it.
        var ride = new TrackRide(Controls, DirtStraight);
        ride.Throttle(1);
        ride.Ride(2f);
        var chassis = ride.Bike.GetComponent<Engine.Physics.BoxCollider>()!;
        var bike = ride.Bike.Transform;
        foreach (var limb in ride.Rider.player!.GetComponentsInChildren<Engine.Physics.CapsuleCollider>())
        {
            var t = limb.Transform;
            float half = MathF.Max(0f, limb.Height / 2f - limb.Radius);
            for (int i = 0; i <= 8; i++)
            {
                var along = limb.Center + new System.Numerics.Vector3(0f, -half + i * half / 4f, 0f);
                var local = bike.InverseTransformPoint(t.TransformPoint(along)) - chassis.Center;
                var outside = System.Numerics.Vector3.Max(System.Numerics.Vector3.Abs(local) - chassis.Size / 2f, System.Numerics.Vector3.Zero);
                Assert.True(outside.Length() >= limb.Radius, $"{limb.Object.Name} reaches {limb.Radius - outside.Length():F3} m into the bike's body at {local + chassis.Center}");
            }
        }
    }

    private static float Horizontal(TrackRide ride)
    {
        var v = ride.Bike.myRigidbody.Velocity;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    [Fact]
    public void Letting_off_on_the_dirt_rolls_the_bike_down_gently()
    {
        var ride = new TrackRide(Controls, DirtStraight);
        ride.Throttle(1);
        ride.RideUntil(() => ride.Bike.speed >= 100f, 10f);
        ride.Throttle(0);
        ride.Ride(0.5f);
        float from = ride.Bike.speed;
        ride.Ride(1f);
        float g = (from - ride.Bike.speed) / 2.7f / 9.81f;
        Assert.InRange(g, 0.2f, 0.4f);
    }

    [Fact]
    public void The_upright_reset_hops_the_bike_back_onto_its_wheels()
    {
        var ride = new TrackRide(Controls, DirtStraight);
        ride.Ride(1f);
        float rest = ride.Position.Y, top = rest;
        Controls.Press(Engine.UserInput.Key.G);
        ride.Ride(0.05f);
        Controls.Release(Engine.UserInput.Key.G);
        ride.RideUntil(() => { top = MathF.Max(top, ride.Position.Y); return false; }, 2f);
        Assert.InRange(top - rest, 0.3f, 0.6f);
        Assert.True(ride.Bike.wheels[0].collider.IsGrounded && ride.Bike.wheels[1].collider.IsGrounded);
        Assert.InRange(ride.Position.Y - rest, -0.05f, 0.05f);
    }

    // A kicker landing once left the bike on its back with the rider aboard until the clock ran out.
    // Four frames of waiting put a frame without a step right after the flip.
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_bike_left_lying_on_its_back_is_a_crash_and_stands_upright_again_when_the_rider_sits_back_on(int waitFrames)
    {
        var ride = new TrackRide(Controls, waitFrames: waitFrames);
        // Placed, not moved: a move waits for the next step, and the bike's own roll levelling asks for
        // another move each frame, so on a frame without a step the flip would be lost.
        ride.Bike.Transform.SetPositionAndRotation(ride.Position + new System.Numerics.Vector3(0f, 1.2f, 0f), Rotation.Euler(0f, 0f, 180f));
        ride.Ride(1f);
        Assert.True(ride.Bike.Transform.Up.Y < -0.2f, $"not on its back: up {ride.Bike.Transform.Up}");
        Assert.False(ride.Bike.crash);

        float took = ride.RideUntil(() => ride.Bike.crash, 3f);
        Assert.True(ride.Bike.crash, "lying on its back never counted as a crash");
        Assert.InRange(took, 0f, BikeAnimation.OnItsBackTime);
        Assert.Null(ride.Rider.player!.Transform.Parent);

        ride.Ride(ride.Rider.RestTime + 1.5f);
        Assert.False(ride.Bike.crash);
        Assert.True(ride.Bike.Transform.Up.Y > 0.9f, $"still over: up {ride.Bike.Transform.Up}");
        Assert.Same(ride.Bike.bikeSetting.MainBody!.Transform, ride.Rider.player!.Transform.Parent);
    }

    [Fact]
    public void Hitting_the_wall_above_150_throws_the_rider_and_five_seconds_later_they_ride_on()
    {
        var ride = new TrackRide(Controls, WallLane);
        // The limbs hang at fixed places on their parents (the animator moves only the hips).
        var bodies = ride.Rider.player!.GetComponentsInChildren<Engine.Physics.RigidBody>();
        var hips = bodies.Single(b => b.Object.Name == "Hips").Transform;
        var limbs = bodies.Where(b => b.Transform != hips).Select(b => (b.Transform, b.Transform.LocalPosition)).ToList();
        ride.Throttle(1);
        ride.RideUntil(() => ride.Bike.crash, 15f);
        Assert.True(ride.Bike.crash, $"no crash; at {ride.Position} speed {ride.Bike.speed}");
        var rider = ride.Rider.player!.Transform;
        ride.Throttle(0);
        ride.Ride(1f);
        Assert.Null(rider.Parent);
        Assert.True(Vector3Distance(rider.Position, ride.Position) > 0.5f, "the rider left the saddle");
        // Thrown in one piece: every limb stays at its joint on the part it hangs from (the longest
        // bone, shoulder to spine, is under half a metre).
        foreach (var (limb, _) in limbs)
            Assert.True(Vector3Distance(limb.Position, limb.Parent!.Position) < 0.8f, $"{limb.Object.Name} {Vector3Distance(limb.Position, limb.Parent!.Position)} m off its joint");

        ride.Ride(4.5f);
        Assert.False(ride.Bike.crash);
        Assert.Same(ride.Bike.bikeSetting.MainBody!.Transform, rider.Parent);
        // Every limb back in its place on the body, however far the throw pulled it.
        foreach (var (limb, rest) in limbs)
            Assert.True(Vector3Distance(limb.LocalPosition, rest) < 0.01f, $"{limb.Object.Name} at {limb.LocalPosition}, rests at {rest}");
        ride.Ride(1f);
        Assert.InRange(Mathx.DeltaAngle(0f, ride.Bike.Transform.EulerAngles.Z), -5f, 5f);
        Assert.InRange(Mathx.DeltaAngle(0f, ride.Bike.Transform.EulerAngles.X), -10f, 10f);
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
