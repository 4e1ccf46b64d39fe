/*
 * Covers what a riding step does to engine sound, brake lights and wheel particles. Bike builds a
 * manual-box bike with three engine sources that start silent, and Steps runs it past its start
 * hooks into touch mode before the counted steps. Volumes and light intensity ease toward a
 * target, so a test either runs long enough for them to settle or checks the size of a single
 * step. The callback given to Steps pins the velocity before each step, so the speed under test
 * holds.
 */
using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

/// <summary>What the wheel pass does to sound, lights and particles.</summary>
public class EffectsTests : WorldTest
{
    private const float Step = 0.02f;

    /// <summary>
    /// The clip is all zero samples and the volume is chosen by the caller. Starting at 0 means
    /// that any volume read later was set by the bike.
    /// </summary>
    private static AudioSource Source(SceneObject bike, string name, float volume)
    {
        var a = new SceneObject(name, bike).AddComponent<AudioSource>();
        a.Volume = volume;
        a.Clip = new AudioClip(name, new float[4410]);
        return a;
    }

    /// <summary>
    /// The extra callback runs last, still before the first frame, so it can override the defaults
    /// and add parts that the start hooks will find.
    /// </summary>
    private static BikeControl Bike(int gear, Action<BikeControl>? more = null) => BikeFixture.Build(b =>
    {
        b.bikeSetting.automaticGear = false;
        b.currentGear = gear;
        b.NeutralGear = false;
        b.activeControl = true;
        b.bikeSounds.IdleEngine = Source(b.Object, "Idle", 0f);
        b.bikeSounds.LowEngine = Source(b.Object, "Low", 0f);
        b.bikeSounds.HighEngine = Source(b.Object, "High", 0f);
        more?.Invoke(b);
    });

    /// <summary>
    /// The short start frame runs without the callback and before touch mode is set; only the n
    /// steps after it count toward easing.
    /// </summary>
    private static void Steps(BikeControl bike, int n, Action? each = null)
    {
        Frames(1, 0.001f);
        bike.controlMode = ControlMode.touch;
        for (int i = 0; i < n; i++)
        {
            each?.Invoke();
            Frames(1, Step);
        }
    }

    /// <summary>
    /// Gear 0 with NeutralGear cleared is reverse, which settles at idle 1, low 0.5, high 0. In
    /// third at 60, the low and high sources must carry exactly the bike's Pitch, and the high one
    /// takes over the volume.
    /// </summary>
    [Fact]
    public void Idle_mix_in_reverse_gear_and_a_pulling_mix_that_follows_the_engine_pitch()
    {
        var idle = Bike(0);
        Steps(idle, 60);
        var s = idle.bikeSounds;
        Assert.Equal((1f, 0.5f, 0f), (MathF.Round(s.IdleEngine!.Volume, 2), MathF.Round(s.LowEngine!.Volume, 2), MathF.Round(s.HighEngine!.Volume, 2)));

        var pulling = Bike(3);
        pulling.accelFwd = 1f;
        Steps(pulling, 60, () => pulling.myRigidbody.Velocity = new Vector3(0f, 0f, 60f / 2.7f));
        s = pulling.bikeSounds;
        Assert.True(pulling.Pitch > 1.5f);
        Assert.Equal(pulling.Pitch, s.HighEngine!.Pitch);
        Assert.Equal(pulling.Pitch, s.LowEngine!.Pitch);
        Assert.True(s.HighEngine.Volume > 0.9f && s.LowEngine.Volume < 0.1f, $"high {s.HighEngine.Volume}, low {s.LowEngine.Volume}");
    }

    /// <summary>
    /// Every call builds a fresh bike, so no engine state carries over between readings. Full
    /// throttle at a pinned speed for 0.6 s leaves gear and speed as the only differences.
    /// </summary>
    private static float PitchAt(int gear, float kmh)
    {
        var bike = Bike(gear);
        bike.accelFwd = 1f;
        Steps(bike, 30, () => bike.myRigidbody.Velocity = new Vector3(0f, 0f, kmh / 2.7f));
        return bike.Pitch;
    }

    [Fact]
    public void The_engine_note_climbs_through_a_gear_and_drops_at_the_shift_whatever_the_wheel_spin()
    {
        float low = PitchAt(2, 30f), high = PitchAt(2, 55f), shifted = PitchAt(3, 55f);
        Assert.True(high > low * 1.3f, $"gear 2: {low} at 30 km/h, {high} at 55");
        Assert.True(shifted < high * 0.85f, $"at 55 km/h: {high} in gear 2, {shifted} in gear 3");
        Assert.True(shifted > 1f, "the idle mix took over");
    }

    /// <summary>
    /// Starting halfway, at 4, lets one step show the direction: a tenth of the way to 8 gives 4.4,
    /// a tenth of the way to 0 gives 3.6.
    /// </summary>
    [Theory]
    // throttle, speed → brake light intensity heading for 8 (on) or 0
    [InlineData(-1f, 40f, true)]
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 40f, false)]
    public void Brake_lights_glow_while_braking_or_standing(float accel, float speed, bool on)
    {
        Light light = null!;
        var bike = Bike(2, b =>
        {
            light = new SceneObject("BrakeLight", b.Object).AddComponent<Light>();
            light.Intensity = 4f;
            b.bikeLights.brakeLights = [light];
        });
        bike.accelFwd = accel > 0f ? accel : 0f;
        bike.accelBack = accel < 0f ? accel : 0f;
        Steps(bike, 1, () => bike.myRigidbody.Velocity = new Vector3(0f, 0f, speed / 2.7f));
        Assert.Equal(on ? 4.4f : 3.6f, light.Intensity, 3);
    }

    /// <summary>
    /// Only Dirt has a surface entry, so rolling on Grass stays silent, yet skidding works on both.
    /// The skid volume is 40 / 60 = 0.67, against 0.5 for rolling on Dirt.
    /// </summary>
    [Theory]
    // surface tag, handbrake → rolling dust and rumble, or only the skid
    [InlineData("Dirt", false, true, 0.5f)]
    [InlineData("Dirt", true, true, 0.67f)]   // braking at 40: skid, volume speed / 60
    [InlineData("Grass", false, false, 0f)]   // no entry: no rolling effect
    [InlineData("Grass", true, true, 0.67f)]
    public void Surface_effects_follow_the_ground_tag(string tag, bool handbrake, bool emitting, float volume)
    {
        var ground = new SceneObject("Ground") { Tag = tag };
        var groundCollider = ground.AddComponent<BoxCollider>();
        var bike = Bike(2, b =>
        {
            b.bikeSetting.hitGround = [new BikeControl.HitGround { tag = "Dirt", grounded = true }];
            b.bikeParticles.brakeParticlePrefab = new Template("Fx", () =>
            {
                var o = new SceneObject("Fx");
                // Off at creation, so a playing effect can only have been started by the bike.
                o.AddComponent<ParticleEffect>().PlayOnCreate = false;
                return o;
            });
        });
        // A pinned contact on the tagged ground decides what each wheel touches, so the result
        // doesn't depend on where the bike stands.
        foreach (var w in bike.wheels)
            w.collider.PinnedHit = new WheelHit(Vector3.Zero, Vector3.UnitY, groundCollider, 0f, 0f, 1000f, Vector3.UnitZ, Vector3.UnitX);
        bike.accelFwd = 1f;
        bike.brake = handbrake;
        Steps(bike, 25, () => bike.myRigidbody.Velocity = new Vector3(0f, 0f, 40f / 2.7f));

        var back = bike.Particle[1]!;
        Assert.Equal("WheelParticle", back.Name);
        Assert.Equal(emitting, back.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(volume, back.GetComponent<AudioSource>()!.Volume, 2);
    }
}
