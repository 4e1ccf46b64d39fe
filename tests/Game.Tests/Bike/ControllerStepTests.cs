/*
 * Checks how the bike controller turns rider input into pedals, brakes, drive torque, gears,
 * boost, steering and roll. A typical test takes a bike from InSecondGear, which has already run
 * its start hooks, writes the input fields, advances the world with OneStep or Frames, then reads
 * the result off the bike and its wheel colliders. Wheel 0 is the front and wheel 1 the driven
 * back wheel. Where speed matters, Cruise has to run again before each step, because physics may
 * change the velocity in between. The automatic gearbox test builds its own bike, since
 * InSecondGear forces the manual box.
 */
using System.Numerics;
using Moto.Engine.UserInput;
using Moto.Engine.Physics;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class ControllerStepTests : WorldTest
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second and a drain of 20 a second costs 0.4 a step.
    /// </summary>
    private const float Step = 0.02f;

    // Manual box in second gear: no automatic shifts and no reverse latch get in the way.
    private static BikeControl InSecondGear(ControlMode mode = ControlMode.touch)
    {
        // Values set in the callback are in place before the first frame. The control mode is
        // assigned after that frame, so the next step sees the requested mode whatever the start
        // hooks did.
        var bike = BikeFixture.Build(b =>
        {
            b.bikeSetting.automaticGear = false;
            b.currentGear = 2;
            b.NeutralGear = false;
            b.activeControl = true;
        });
        Frames(1, 0.001f); // start hooks
        bike.controlMode = mode;
        return bike;
    }

    private static void OneStep() => Frames(1, Step);

    /// <summary>
    /// The target is whichever of 0 and 180 is fewer degrees away. A roll of 120 is 60 from 180 but
    /// 120 from 0, so it ends upside down; 250 is 70 from 180 and 110 from 0, so it does too.
    /// </summary>
    [Theory]
    // roll → roll the body is pulled back to
    [InlineData(30f, 0f)]
    [InlineData(-60f, 0f)]
    [InlineData(120f, 180f)]
    [InlineData(250f, 180f)]
    public void Each_frame_pulls_the_roll_back_upright_or_upside_down_whichever_is_nearer(float roll, float upright)
    {
        var bike = InSecondGear();
        // With the controller off, this frame can apply the tilted pose without the roll
        // correction working against it.
        bike.Enabled = false;
        bike.myRigidbody.MoveRotation(Moto.Engine.Maths.Rotation.Euler(0f, 40f, roll));
        Frames(1, Step);
        bike.Enabled = true;
        Frames(2, Step); // a frame asks for the turn, the next step makes it
        Assert.Equal(upright == 180f ? 180f : 0f, bike.flipRotate);
        float after = bike.Transform.EulerAngles.Z;
        // DeltaAngle compares around the circle, so a roll of 359.98 counts as 0.02 away from 0
        // rather than nearly a full turn. The yaw of 40 must survive, which shows that only the
        // roll is corrected.
        Assert.Equal(0f, Moto.Engine.Maths.Mathx.DeltaAngle(upright, after), 1);
        Assert.Equal(40f, bike.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// A forward pedal wins over a backward one: 0.8 with -1 gives 0.8, and -1 gets through only
    /// when forward is 0. Steering moves just 0.07 from centre in one step toward a full 1 or -1.
    /// </summary>
    [Theory]
    // active, accelFwd, accelBack, steerAmount → accel, steer
    [InlineData(false, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(true, 0.8f, -1f, 1f, 0.8f, 0.07f)]
    [InlineData(true, 0f, -1f, -1f, -1f, -0.07f)]
    [InlineData(true, 0f, 0f, 0f, 0f, 0f)]
    public void Touch_mode_takes_the_pedals_and_eases_the_steering(bool active, float fwd, float back, float steerAmount, float accel, float steer)
    {
        var bike = InSecondGear();
        bike.activeControl = active;
        bike.accelFwd = fwd;
        bike.accelBack = back;
        bike.steerAmount = steerAmount;
        bike.brake = true;
        bike.shift = true;
        OneStep();
        Assert.Equal(accel, bike.accel, 4);
        Assert.Equal(steer, bike.steer, 4);
        Assert.Equal(active, bike.brake); // the hooks' values stand while active, everything is cleared while not
        Assert.Equal(active, bike.shift);
    }

    /// <summary>
    /// The vertical axis is inverted, so -1 on the stick means full throttle. Steering covers 0.1
    /// in a step here against 0.07 in touch mode. Losing control and crashing must each clear the
    /// same four values.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Simple_mode_reads_the_axes_the_jump_button_and_shift(bool active, bool crashed)
    {
        var bike = InSecondGear(ControlMode.simple);
        bike.activeControl = active;
        bike.crash = crashed;
        bike.accelFwd = 1f; // on-screen values are not read in this mode
        Controls.SetAxis(PadAxis.LeftY, -1f);
        Controls.SetAxis(PadAxis.LeftX, 1f);
        Controls.Press(Key.Space);
        Controls.Press(Key.RightShift);
        OneStep();
        bool riding = active && !crashed;
        Assert.Equal(riding ? 1f : 0f, bike.accel, 4);
        Assert.Equal(riding ? 0.1f : 0f, bike.steer, 4);
        Assert.Equal(riding, bike.brake);
        Assert.Equal(riding, bike.shift);
    }

    [Fact]
    public void Pedals_pressed_with_a_mouse_hand_the_bike_to_touch_input_until_the_keyboard_is_used()
    {
        var bike = InSecondGear(ControlMode.simple);
        var camera = new Moto.Engine.Core.SceneObject("Camera").AddComponent<BikeCamera>();
        camera.target = bike.Object;
        // The mode switch and the new throttle are both expected after a single step. The same
        // holds on the way back, where axis value 1 already arrives as accel -1 in the step that
        // returns to simple mode.
        camera.BikeAccelForward(1f);
        OneStep();
        Assert.Equal((ControlMode.touch, 1f), (bike.controlMode, bike.accel));
        Controls.SetAxis(PadAxis.LeftY, 1f);
        OneStep();
        Assert.Equal((ControlMode.simple, -1f), (bike.controlMode, bike.accel));
    }

    /// <summary>
    /// Two wheels easing in turn give 2 → 1.98 → 1.9604, while one wheel alone gives 1.98. The
    /// power slide instead moves slip 0.01 of the way to 3, giving 2.01. A front value still at
    /// 1234 proves that the handbrake left that wheel untouched.
    /// </summary>
    [Theory]
    // accel, handbrake → front brake, back brake, slip after one step from 2 (front starts at 1234)
    [InlineData(0f, false, 3000f, 3000f, 1.9604f)]   // throttle released: engine braking on both
    [InlineData(0.5f, false, 0f, 0f, 1.9604f)]
    [InlineData(1f, true, 1234f, 8000f, 2.01f)]      // power slide: back only, slip toward 3
    [InlineData(0f, true, 1234f, 8000f, 1.98f)]      // handbrake alone: back only, slip back toward 1
    [InlineData(-1f, false, 8000f, 8000f, 1.9604f)]  // brake pedal: both wheels
    public void Brakes_and_slip_follow_throttle_and_handbrake(float accel, bool handbrake, float front, float back, float slip)
    {
        var bike = InSecondGear();
        bike.accelFwd = accel;
        bike.brake = handbrake;
        bike.slip = 2f;
        bike.wheels[0].collider.BrakeTorque = 1234f;
        OneStep();
        Assert.Equal(front, bike.wheels[0].collider.BrakeTorque);
        Assert.Equal(back, bike.wheels[1].collider.BrakeTorque);
        // At a standstill each braking or rolling wheel eases slip 0.02 of the way to 1.
        Assert.Equal(slip, bike.slip, 3);
        // Grip is the inverse of slip in both directions: slip 2.01 leaves a stiffness of about
        // 0.4975.
        Assert.Equal(1f / bike.slip, bike.wheels[1].collider.SidewaysFriction.Stiffness, 4);
        Assert.Equal(1f / bike.slip, bike.wheels[1].collider.ForwardFriction.Stiffness, 4);
    }

    [Theory]
    // rider in control → brake torque on both wheels with the throttle released
    [InlineData(true, 150f)]    // the engine brake the bike is tuned to
    [InlineData(false, 8000f)]  // nobody riding: held on the brakes
    public void Letting_off_rolls_on_the_engine_brake_and_a_bike_nobody_rides_is_held(bool active, float torque)
    {
        var bike = InSecondGear();
        // Changed after the start frame yet still expected to count, so the controller has to read
        // this setting while stepping, not only at start.
        bike.bikeSetting.engineBrake = 150f;
        bike.activeControl = active;
        OneStep();
        Assert.Equal(torque, bike.wheels[0].collider.BrakeTorque);
        Assert.Equal(torque, bike.wheels[1].collider.BrakeTorque);
    }

    [Fact]
    public void Switched_off_the_controller_leaves_its_wheels_braked_not_driving()
    {
        var bike = InSecondGear();
        bike.accelFwd = 1f;
        // Ten steps of throttle build up real motor torque first; without that, the zero expected
        // after switching off would prove nothing. No frame runs after Enabled is cleared, so the
        // wheels must be braked by the disabling itself.
        for (int i = 0; i < 10; i++) OneStep();
        Assert.NotEqual(0f, bike.wheels[1].collider.MotorTorque);
        bike.Enabled = false;
        foreach (var w in bike.wheels)
            Assert.Equal((0f, 8000f), (w.collider.MotorTorque, w.collider.BrakeTorque));
    }

    /// <summary>
    /// The controller's speed figure is velocity times 2.7, so 100 becomes about 37 units a second
    /// along Z. This overwrites the whole vector, dropping any sideways or vertical motion gathered
    /// in the last step.
    /// </summary>
    private static void Cruise(BikeControl bike, float speed) =>
        bike.myRigidbody.Velocity = new Vector3(0f, 0f, speed / 2.7f);

    /// <summary>
    /// One second of boost takes the store from 100 to 80. The torque check shows that shiftPower
    /// replaces bikePower only while boost is really engaged.
    /// </summary>
    [Fact]
    public void Boost_drains_at_20_a_second_refills_at_10_and_waits_for_20_after_running_dry()
    {
        var bike = InSecondGear();
        bike.accelFwd = 1f;
        bike.shift = true;
        bike.shifmotor = true;
        for (int i = 0; i < 50; i++) { Cruise(bike, 100f); OneStep(); }
        Assert.Equal(80f, bike.powerShift, 1);
        Assert.True(bike.shifting);
        Assert.Equal(bike.bikeSetting.shiftPower, bike.curTorque);

        // Draining the remaining 80 takes about 200 steps, so 300 is only a cap that stops the
        // loop from hanging if shifmotor never drops.
        for (int i = 0; i < 300 && bike.shifmotor; i++) { Cruise(bike, 100f); OneStep(); }
        Assert.Equal(0f, bike.powerShift);
        Assert.False(bike.shifmotor);

        bike.shift = false;
        for (int i = 0; i < 50; i++) { Cruise(bike, 100f); OneStep(); }
        Assert.Equal(10f, bike.powerShift, 1);
        // At about 10 the store is not empty but still under 20, so pressing the button again must
        // not engage boost.
        bike.shift = true;
        Cruise(bike, 100f);
        OneStep();
        Assert.False(bike.shifting);
        Assert.Equal(bike.bikeSetting.bikePower, bike.curTorque);

        bike.shift = false;
        // 105 steps refill about 21, lifting the store from roughly 10 to 31, clear of the
        // threshold of 20.
        for (int i = 0; i < 105; i++) { Cruise(bike, 100f); OneStep(); }
        bike.shift = true;
        Cruise(bike, 100f);
        OneStep();
        Assert.True(bike.shifting);
    }

    /// <summary>
    /// Each row breaks one condition and meets the other. The untouched store of 100 confirms that
    /// a refused boost costs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 45f)]
    public void Boost_needs_second_gear_and_speed_above_50(int gear, float speed)
    {
        var bike = InSecondGear();
        bike.currentGear = gear;
        bike.accelFwd = 1f;
        bike.shift = true;
        bike.shifmotor = true;
        Cruise(bike, speed);
        OneStep();
        Assert.False(bike.shifting);
        Assert.Equal(100f, bike.powerShift);
    }

    /// <summary>
    /// Gear 0 is reverse here because InSecondGear cleared NeutralGear. The rows bracket each
    /// limit: forward drive is cut somewhere between 100 and 225, reverse between 50 and 65. Past
    /// the limit the back wheel gets a brake of 2000 instead of torque.
    /// </summary>
    [Theory]
    // gear, speed → motor torque given, brake 2000 applied
    [InlineData(2, 100f, true, false)]
    [InlineData(2, 225f, false, true)]
    [InlineData(0, 50f, true, false)]
    [InlineData(0, 65f, false, true)]
    public void Drive_torque_stops_at_the_speed_limits(int gear, float speed, bool driven, bool limitBrake)
    {
        var bike = InSecondGear();
        bike.currentGear = gear;
        bike.accelFwd = gear == 0 ? -1f : 1f;
        bike.wantedRPM = -5500f;
        Cruise(bike, speed);
        OneStep();
        var back = bike.wheels[1].collider;
        Assert.Equal(driven, back.MotorTorque != 0f);
        Assert.Equal(limitBrake, back.BrakeTorque == 2000f);
    }

    [Fact]
    public void In_neutral_full_throttle_bounces_the_engine_off_the_limiter()
    {
        var bike = InSecondGear();
        bike.currentGear = 0;
        bike.NeutralGear = true;
        bike.accelFwd = 1f;
        float highest = 0f;
        bool bounced = false;
        for (int i = 0; i < 400; i++)
        {
            // Sampled after every step for 8 seconds, because the drop to 5200 may last a single
            // step and would be missed by looking only at the end.
            OneStep();
            highest = MathF.Max(highest, bike.motorRPM);
            bounced |= bike.motorRPM == 5200f;
        }
        Assert.True(bounced);
        Assert.True(highest <= 5500f);
        Assert.Equal(0f, bike.wheels[1].collider.MotorTorque); // neutral drives nothing
    }

    /// <summary>
    /// The full angle is divided by speed / 30, with the divisor kept between 1 and 30. Speed 60
    /// gives 30 / 2 = 15 and 150 gives 30 / 5 = 6, while 2000 would divide by 66.7 but stops at 30
    /// and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 30f)]
    [InlineData(30f, 1f, 30f)]
    [InlineData(60f, 1f, 15f)]
    [InlineData(150f, -1f, -6f)]
    [InlineData(2000f, 1f, 1f)] // the divisor stops growing at maxSteerAngle
    public void Steering_is_full_up_to_speed_30_and_shrinks_with_speed_above(float speed, float steer, float angle) =>
        Assert.Equal(angle, BikeControl.SteerAngleFor(steer, 30f, speed, 30f), 4);

    /// <summary>
    /// Pulling back takes two steps: the first drops the box to gear 0, and only the second sets
    /// the Backward latch and flips accel from -1 to 1.
    /// </summary>
    [Fact]
    public void Automatic_box_engages_first_at_rest_and_reverse_when_pulling_back_to_a_stop()
    {
        var bike = BikeFixture.Build(b => b.activeControl = true);
        Frames(1, 0.001f);
        bike.controlMode = ControlMode.touch;
        bike.accelFwd = 1f;
        OneStep();
        Assert.Equal(1, bike.currentGear);

        Frames(60); // past the shift delay
        bike.accelFwd = 0f;
        bike.accelBack = -1f;
        bike.myRigidbody.Velocity = Vector3.Zero;
        OneStep();
        Assert.Equal(0, bike.currentGear);
        OneStep();
        Assert.True(bike.Backward);
        Assert.Equal(1f, bike.accel); // the latch turns pulling back into driving backwards
        Assert.True(bike.wantedRPM > 0f);
    }
}
