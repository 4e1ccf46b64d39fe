/*
 * Tests the bike as a whole: wheel set-up, visible axles and body lean, and the sound, drag and
 * dust that depend on contact or impact. Bike builds one through the shared fixture and runs a
 * tiny frame for the start hooks; OnGroundAt then pins a contact on its wheels, so no ground
 * object is needed. Tests that need a steady speed write the velocity again before each frame,
 * because the simulation may change it in between. Speeds in the bike's own unit are metres per
 * second times 2.7, hence the divisions by 2.7f.
 */
using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Bike;
using Moto.Game.Run;

namespace Moto.Game.Tests.Bike;

/// <summary>The wheels as the controller sets them up, the visible axles and body, and what follows ground contact.</summary>
public class WheelPassRulesTests : WorldTest
{
    private const float Step = 0.02f;
    /// <summary>
    /// With these values an axle rests at 0.3 over ground at height 0 and can move between 0.1 and
    /// 0.5.
    /// </summary>
    private const float Travel = 0.2f, Radius = 0.3f;

    /// <summary>
    /// The optional callback runs after the defaults, so a test can override them, and before the
    /// start hooks, so they see its settings.
    /// </summary>
    private static BikeControl Bike(Action<BikeControl>? more = null)
    {
        var bike = BikeFixture.Build(b =>
        {
            b.bikeWheels.setting.Distance = Travel;
            b.bikeWheels.setting.Radius = Radius;
            b.activeControl = true;
            more?.Invoke(b);
        });
        Frames(1, 0.001f); // start hooks
        return bike;
    }

    // Both physics wheels touch flat ground at this height (the bike's own frame: the bike stands at the origin).
    private static void OnGroundAt(BikeControl bike, float height)
    {
        // The contact takes its Z from the wheel itself, so front and back each touch the ground
        // beneath them.
        foreach (var w in bike.wheels)
            w.collider.PinnedHit = new WheelHit(new Vector3(0f, height, w.collider.Transform.Position.Z), Vector3.UnitY, null!, 0f, 0f, 1000f, Vector3.UnitZ, Vector3.UnitX);
    }

    [Fact]
    public void The_wheels_are_set_up_from_the_bikes_settings_on_the_centre_line()
    {
        var bike = BikeFixture.Build(b =>
        {
            b.bikeWheels.wheels.AxleFront!.LocalPosition = new Vector3(0.12f, 0.3f, 0.7f); // a wheel modelled off-centre
            b.bikeWheels.setting.Distance = 0.15f;
            b.bikeWheels.setting.Radius = 0.33f;
            b.bikeWheels.setting.Weight = 21f;
            b.bikeSetting.springs = 1234f;
            b.bikeSetting.dampers = 567f;
            b.bikeSetting.stiffness = 3f;
            b.bikeSetting.maxSteerAngle = 25f;
        });
        // The bike is turned after it is built; the positions checked below are local to it, so
        // its heading must not affect them.
        bike.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);

        var (front, back) = (bike.wheels[0], bike.wheels[1]);
        Assert.Equal(("WheelFrontWheelCollider", false, 25f), (front.collider.Object.Name, front.drive, front.maxSteer));
        Assert.Equal(("WheelBackWheelCollider", true, 0f), (back.collider.Object.Name, back.drive, back.maxSteer));
        foreach (var (w, axle) in new[] { (front, bike.bikeWheels.wheels.AxleFront!), (back, bike.bikeWheels.wheels.AxleBack!) })
        {
            var c = w.collider;
            Assert.Same(bike.Transform, c.Transform.Parent);
            // The collider sits on the centre line although the front axle was modelled 0.12 to
            // the side. startPos, checked below, still keeps the axle's own position with that
            // offset.
            Assert.Equal(0f, c.Transform.LocalPosition.X);
            Assert.Equal(axle.LocalPosition.Z, c.Transform.LocalPosition.Z, 4);
            Assert.Equal(w.pos_y, c.Transform.LocalPosition.Y, 4);
            Assert.Equal(axle.LocalPosition, w.startPos);
            Assert.Equal((0.15f, 1234f, 567f, 0.33f, 21f), (c.SuspensionDistance, c.Suspension.Spring, c.Suspension.Damper, c.Radius, c.Mass));
            // Slip and value figures differ between the forward and sideways curves, while both
            // take their stiffness of 3 from the bike's setting.
            Assert.Equal((0.4f, 0.8f, 0.5f, 3f), (c.ForwardFriction.ExtremumSlip, c.ForwardFriction.AsymptoteSlip, c.ForwardFriction.AsymptoteValue, c.ForwardFriction.Stiffness));
            Assert.Equal((0.2f, 0.5f, 0.75f, 3f), (c.SidewaysFriction.ExtremumSlip, c.SidewaysFriction.AsymptoteSlip, c.SidewaysFriction.AsymptoteValue, c.SidewaysFriction.Stiffness));
        }
    }

    /// <summary>
    /// The axle height is ground plus radius, clamped to 0.3 ± 0.2. Ground at 0.1 gives 0.4; ground
    /// at 0.5 would give 0.8 and stops at 0.5; ground at -1 would give -0.7 and stops at 0.1.
    /// </summary>
    [Theory]
    // ground height under the wheels → the visible axles' height: resting, compressed, and at both ends of the travel
    [InlineData(0f, 0.3f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.5f, 0.5f)]    // wheel pushed up past its travel: stops at rest + 0.2
    [InlineData(-1f, 0.1f)]     // ground far below: hangs at rest − 0.2
    public void The_visible_axles_follow_the_ground_within_the_suspension_travel(float ground, float axleY)
    {
        var bike = Bike();
        OnGroundAt(bike, ground);
        Frames(1, Step);

        Assert.Equal(axleY, bike.bikeWheels.wheels.AxleFront!.LocalPosition.Y, 2);
        Assert.Equal(axleY, bike.bikeWheels.wheels.AxleBack!.LocalPosition.Y, 2);
        Assert.Equal(0.7f, bike.bikeWheels.wheels.AxleFront!.LocalPosition.Z, 4); // only the height moves
    }

    /// <summary>
    /// Both wheels get the same contact at 0.1. Without a wheelie both axles stand at 0.4; at 10
    /// the front drops to its lower limit, 0.3 − 0.2 = 0.1, and the bike still counts as grounded
    /// through the back wheel.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(10f, 0.1f)] // in a wheelie the front wheel counts as in the air though its tyre touches
    public void A_lifted_front_wheel_hangs_while_the_back_wheel_stays_on_the_ground(float wheelie, float frontAxleY)
    {
        var bike = Bike();
        OnGroundAt(bike, 0.1f);
        bike.Wheelie = wheelie;
        Frames(1, Step);

        Assert.Equal(frontAxleY, bike.bikeWheels.wheels.AxleFront!.LocalPosition.Y, 2);
        Assert.Equal(0.4f, bike.bikeWheels.wheels.AxleBack!.LocalPosition.Y, 2);
        Assert.True(bike.grounded);
    }

    [Fact]
    public void Steering_at_speed_leans_the_visible_body_while_the_rigid_body_stays_upright()
    {
        var bike = Bike();
        bike.controlMode = ControlMode.touch;
        bike.steerAmount = 1f;
        // 150 frames of 0.02 s are three seconds, which gives the lean time to reach its target.
        for (int i = 0; i < 150; i++)
        {
            bike.myRigidbody.Velocity = new Vector3(0f, 0f, 100f / 2.7f);
            Frames(1, Step);
        }
        var body = bike.bikeSetting.MainBody!.Transform;
        // steer 1 → handlebar target −30°, lean −30° × maxTurn 1.5 at speed 100 and above
        Assert.Equal(-45f, Mathx.DeltaAngle(0f, body.LocalEulerAngles.Z), 0);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, bike.Transform.EulerAngles.Z), 0);

        for (int i = 0; i < 150; i++)
        {
            bike.myRigidbody.Velocity = new Vector3(0f, 0f, 50f / 2.7f);
            Frames(1, Step);
        }
        // The factor falls with speed: −30° × 1.5 × 50/100 = −22.5°. DeltaAngle turns an angle
        // such as 337.5° into its signed form before comparing.
        Assert.Equal(-22.5f, Mathx.DeltaAngle(0f, body.LocalEulerAngles.Z), 0); // half the lean at half the speed
    }

    [Fact]
    public void Boosting_lifts_the_visible_body_into_a_wheelie_that_settles_back_when_it_ends()
    {
        var bike = Bike(b =>
        {
            // Automatic gears are off and second gear is set, so the gear cannot change under the
            // test while the bike boosts.
            b.bikeSetting.automaticGear = false;
            b.currentGear = 2;
            b.NeutralGear = false;
        });
        bike.controlMode = ControlMode.touch;
        bike.accelFwd = 1f;
        bike.shift = true;
        bike.shifmotor = true;
        // 25 frames of 0.02 s make the half second used in the sum below.
        for (int i = 0; i < 25; i++)
        {
            bike.myRigidbody.Velocity = new Vector3(0f, 0f, 100f / 2.7f);
            Frames(1, Step);
        }
        var body = bike.bikeSetting.MainBody!.Transform;
        // 30°/s × 50/100 for half a second, nose up (negative pitch)
        Assert.Equal(7.5f, bike.Wheelie, 0);
        Assert.Equal(-bike.Wheelie, Mathx.DeltaAngle(0f, body.LocalEulerAngles.X), 1);

        bike.shift = false;
        for (int i = 0; i < 25; i++)
        {
            bike.myRigidbody.Velocity = new Vector3(0f, 0f, 100f / 2.7f);
            Frames(1, Step);
        }
        // Another half second without boost is enough to bring the wheelie down to exactly zero,
        // not merely close to it.
        Assert.Equal(0f, bike.Wheelie);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, body.LocalEulerAngles.X), 3);
    }

    private static (BikeControl Bike, AudioSource Sound) CrashSoundBike()
    {
        var bike = Bike(b =>
        {
            b.Object.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 2f);
            var crash = new SceneObject("Crash", b.Object).AddComponent<AudioSource>();
            // Four seconds of silence, longer than the tests run, so the sound cannot end by
            // itself and be mistaken for one that never played.
            crash.Clip = new AudioClip("crash", new float[4 * 44100], 44100);
            b.bikeSounds.lowCrash = crash;
        });
        OnGroundAt(bike, 0f);
        return (bike, bike.bikeSounds.lowCrash!);
    }

    /// <summary>
    /// Starts the rock 3 m ahead of the bike's current position and sends it back along Z. Gravity
    /// is off so that it flies level and hits even when slow. The box reaches 1 m forward and the
    /// rock has a radius of 0.3, which leaves 1.7 m to cover: 0.85 s at 2 m/s.
    /// </summary>
    private static void ThrowRock(BikeControl bike, float speed)
    {
        var rock = new SceneObject("Rock");
        rock.Transform.Position = bike.Transform.Position + new Vector3(0f, 0.5f, 3f);
        rock.AddComponent<SphereCollider>().Radius = 0.3f;
        var rockBody = rock.AddComponent<RigidBody>();
        rockBody.UseGravity = false;
        rockBody.Velocity = new Vector3(0f, 0f, -speed);
    }

    [Theory]
    // rock speed (m/s) → the crash sound starts again
    [InlineData(20f, true)]
    [InlineData(2f, false)]
    public void A_hard_knock_plays_the_crash_sound_from_its_start_and_a_soft_touch_does_not(float speed, bool sounds)
    {
        var (bike, sound) = CrashSoundBike();
        sound.Play();
        // 0.6 s of playing puts the sound well past 0.1 s, so a restart shows as a drop in Time.
        Frames(30, Step);
        Assert.True(sound.Time > 0.5f);

        ThrowRock(bike, speed);
        // The slow one takes under 0.9 s to arrive.
        for (int i = 0; i < 75 && sound.Time > 0.1f; i++) Frames(1, Step);

        Assert.True(sound.IsPlaying);
        // Time below 0.1 s means a restart. The loop above ends as soon as it sees one, or after
        // 1.5 s without.
        Assert.Equal(sounds, sound.Time < 0.1f);
    }

    [Fact]
    public void Impacts_that_follow_a_crash_sound_within_its_rest_do_not_start_it_again()
    {
        var (bike, sound) = CrashSoundBike();
        ThrowRock(bike, 20f);
        for (int i = 0; i < 25 && !sound.IsPlaying; i++) Frames(1, Step);
        Assert.True(sound.IsPlaying);

        // The second rock is thrown 0.2 s into the sound and needs under 0.1 s to arrive. Left
        // alone, the sound is near 0.6 s at the check; had that hit restarted it, Time would be
        // about 0.33 s and fail.
        Frames(10, Step);
        ThrowRock(bike, 25f);
        Frames(20, Step);
        Assert.True(sound.Time > 0.4f, $"started again: at {sound.Time} s");
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.51f)]
    public void Air_drag_is_on_only_while_the_bike_is_off_the_ground(bool onGround, float drag)
    {
        var bike = Bike(b => b.Object.AddComponent<ChangeDrag>());
        // A starting value that matches neither expected result, so both cases prove that the
        // component wrote the drag.
        bike.myRigidbody.Drag = 0.2f;
        if (onGround) OnGroundAt(bike, 0f);
        Frames(3, Step);
        Assert.Equal(drag, bike.myRigidbody.Drag);
    }

    /// <summary>
    /// The first row meets all the conditions; each of the others breaks just one of them: speed,
    /// contact or no pending reset.
    /// </summary>
    [Theory]
    // speed, on the ground, the player guard waiting to reset the bike over a hazard → dust kicked up
    [InlineData(30f, true, false, true)]
    [InlineData(4f, true, false, false)]
    [InlineData(30f, false, false, false)]
    [InlineData(30f, true, true, false)]
    public void Dust_flies_behind_a_bike_riding_the_ground_unless_it_is_about_to_be_put_back(float speed, bool onGround, bool resetPending, bool dust)
    {
        var bike = Bike(b =>
        {
            var fx = new SceneObject("DirtFx", b.Object);
            // The effect does not start by itself, so IsPlaying at the end can only come from the
            // riding.
            new SceneObject("Dust", fx).AddComponent<ParticleEffect>().PlayOnCreate = false;
            b.bikeParticles.DirtFx = fx;
        });
        var guard = bike.Object.AddComponent<RayCast>();
        // Lets the guard's start hooks run before resetRequest is set, so they cannot overwrite
        // it.
        Frames(1, 0.001f);
        guard.resetRequest = resetPending;
        if (onGround) OnGroundAt(bike, 0f);
        for (int i = 0; i < 5; i++)
        {
            bike.myRigidbody.Velocity = new Vector3(0f, 0f, speed / 2.7f);
            Frames(1, Step);
        }
        Assert.Equal(dust, bike.bikeParticles.DirtFx!.GetComponentInChildren<ParticleEffect>()!.IsPlaying);
    }
}
