using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;

namespace Moto.Game.Bike;

// Second half of the physics step: wheels, engine, sound and ground effects.
public sealed partial class BikeControl
{
    private static readonly Vector3 AirborneCentre = new(0f, 0.2f, 0f);
    private static readonly Vector3 AirborneForce = new(0f, -10000f, 0f);

    private void WheelPass(float dt)
    {
        var set = bikeSetting;
        float rpmSum = 0f;
        int driven = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            bool back = i == 1;

            if (w.drive)
            {
                rpmSum += NeutralGear ? 2f * set.idleRPM * accel
                    : brake && currentGear <= 1 ? set.idleRPM * accel
                    : c.Rpm;
                driven++;
            }

            c.Enabled = !crash;
            if (w.wheel.Object.GetComponent<Collider>() is { } solid) solid.Enabled = crash;

            ApplyBrakes(w, back);

            if (back)
            {
                float grip = set.stiffness / slip;
                c.ForwardFriction = c.ForwardFriction with { Stiffness = grip };
                c.SidewaysFriction = c.SidewaysFriction with { Stiffness = grip };
            }

            Boost(dt);

            w.rotation = Mathx.Repeat(w.rotation + dt * c.Rpm * 360f / 60f, 360f);
            w.wheel.LocalRotation = Rotation.Euler(w.rotation, 0f, 0f);

            Vector3 axle = w.axle.LocalPosition;
            bool hitGround = c.GetGroundHit(out WheelHit hit);
            bool contact = hitGround && (back || Wheelie == 0f);
            float travel = bikeWheels.setting.Distance;
            if (!contact)
            {
                grounded = false;
                if (c.Object.GetComponent<WheelSkidmarks>() is { } marks) marks.Enabled = false;
                StopEffect(Particle[i]);
                if (!wheels[0].collider.IsGrounded && !wheels[1].collider.IsGrounded)
                {
                    myRigidbody.CenterOfMass = AirborneCentre;
                    myRigidbody.AngularDrag = 1f;
                    myRigidbody.AddForce(AirborneForce, ForceMode.Force);
                }
                w.axle.LocalPosition = new Vector3(axle.X, w.startPos.Y - travel, axle.Z);
            }
            else
            {
                if (bikeParticles.brakeParticlePrefab != null) SurfaceEffects(i, w, hit, dt);
                float d = Vector3.Dot(w.wheel.Position - hit.Point, Transform.Up) - c.Radius;
                float y = Mathx.Clamp(axle.Y - d, w.startPos.Y - travel, w.startPos.Y + travel);
                myRigidbody.AngularDrag = crash ? 0f : 10f;
                grounded = true;
                if (c.Object.GetComponent<WheelSkidmarks>() is { } marks) marks.Enabled = true;
                w.axle.LocalPosition = new Vector3(axle.X, y, axle.Z);
            }
        }

        if (!crash && !_turnedUpright && !wheels[0].collider.IsGrounded && !wheels[1].collider.IsGrounded) LevelInAir();
        if (driven > 1) rpmSum /= driven;
        UpdateEngine(rpmSum);
        EngineSound();
        DirtEffect();
    }

    // Longest drop the levelling looks down for the ground it will land on.
    private const float LandingSearch = 60f;

    /// <summary>
    /// A critically damped pitch toward the slope of the ground below (level when there is none in
    /// reach), so a bike that left a ramp nose-up comes down on both wheels.
    /// </summary>
    private void LevelInAir()
    {
        float k = bikeSetting.airLevelling;
        var t = Transform;
        // Upside down it cannot come down on its wheels: nothing to level.
        if (k <= 0f || t.Up.Y <= 0f) return;
        Vector3 forward = t.Forward, right = t.Right;
        Vector3 normal = Physics.Raycast(t.Position, -Vector3.UnitY, out RayHit hit, LandingSearch) ? hit.Normal : Vector3.UnitY;
        Vector3 along = forward - normal * Vector3.Dot(normal, forward);
        if (along.LengthSquared() < 1e-6f) return;
        float error = MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Cross(forward, Vector3.Normalize(along)), right), -1f, 1f));
        float rate = Vector3.Dot(myRigidbody.AngularVelocity, right);
        myRigidbody.AddTorque(right * (k * k * error - 2f * k * rate), ForceMode.Acceleration);
    }

    private void ApplyBrakes(WheelComponent w, bool back)
    {
        var c = w.collider;
        if (!brake && accel >= 0f)
        {
            // Let off, the engine slows the bike; a bike nobody rides (before the start, past the
            // finish) is held on its brakes.
            c.BrakeTorque = accel != 0f ? 0f : activeControl ? bikeSetting.engineBrake : bikeSetting.brakePower;
            slip = Mathx.Lerp(slip, 1f, 0.02f);
            w_rotate = w.rotation;
        }
        else if (brake && accel > 0f && back)
        {
            // Power slide: the back wheel locks and loses grip.
            slip = Mathx.Lerp(slip, bikeSetting.slipBrake, accel * 0.01f);
            wantedRPM = 0f;
            c.BrakeTorque = bikeSetting.brakePower;
            w.rotation = w_rotate;
        }
        else if (accel < 0f || (brake && accel == 0f && back))
        {
            slip = Mathx.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
            wantedRPM = 0f;
            c.BrakeTorque = bikeSetting.brakePower;
            w.rotation = w_rotate;
        }
        // Handbrake on the front wheel: its brake torque stays as it was.
    }

    private void Boost(float dt)
    {
        var set = bikeSetting;
        var nitro = bikeSounds.nitro;
        if (shift && currentGear >= 2 && speed > 50f && shifmotor)
        {
            shifting = true;
            if (powerShift == 0f) shifmotor = false;
            powerShift = Mathx.MoveToward(powerShift, 0f, 10f * dt);
            if (nitro != null)
            {
                nitro.Volume = Mathx.Lerp(nitro.Volume, 1f, 10f * dt);
                if (!nitro.IsPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? set.shiftPower : set.bikePower;
            FlameRate(powerShift > 0f ? 50f : 0f, dt);
        }
        else
        {
            shifting = false;
            if (powerShift > 20f) shifmotor = true;
            if (nitro != null)
            {
                nitro.Volume = Mathx.MoveToward(nitro.Volume, 0f, 2f * dt);
                if (nitro.Volume == 0f && nitro.IsPlaying) nitro.Stop();
            }
            powerShift = Mathx.MoveToward(powerShift, 100f, 5f * dt);
            curTorque = set.bikePower;
            FlameRate(0f, dt);
        }
    }

    private void FlameRate(float target, float dt)
    {
        if (bikeParticles.shiftParticle1 is { } p1) p1.EmissionRate = Mathx.Lerp(p1.EmissionRate, target, 10f * dt);
        if (bikeParticles.shiftParticle2 is { } p2) p2.EmissionRate = Mathx.Lerp(p2.EmissionRate, target, 10f * dt);
    }

    private void SurfaceEffects(int i, WheelComponent w, in WheelHit hit, float dt)
    {
        var fx = Particle[i];
        if (fx == null)
        {
            fx = bikeParticles.brakeParticlePrefab!.Instantiate(w.wheel.Position, Quaternion.Identity);
            fx.Name = "WheelParticle";
            fx.Transform.SetParent(Transform, true);
            fx.AddComponent<AudioSource>();
            Particle[i] = fx;
        }
        var particles = fx.GetComponentInChildren<ParticleEffect>();
        var audio = fx.GetComponent<AudioSource>()!;
        float sideSlip = MathF.Abs(hit.SidewaysSlip);
        string groundTag = hit.Collider?.Object.Tag ?? "";

        bool surface = false;
        foreach (var ground in bikeSetting.hitGround)
        {
            if (ground.tag != groundTag) continue;
            surface = ground.grounded;
            if ((brake || sideSlip > 0.5f) && speed > 1f) audio.Clip = ground.brakeSound;
            else if (audio.Clip != ground.groundSound && !audio.IsPlaying) audio.Clip = ground.groundSound;
            if (particles != null) particles.StartColor = ground.brakeColor;
        }

        if (surface && speed > 5f && !brake)
        {
            PlayEffect(particles);
            audio.Volume = 0.5f;
            if (!audio.IsPlaying) audio.Play();
        }
        else if ((brake || sideSlip > 0.6f) && speed > 1f)
        {
            if (accel < 0f || i == 1)
            {
                if (!audio.IsPlaying) audio.Play();
                PlayEffect(particles);
                audio.Volume = Mathx.Clamp01(speed / 60f);
            }
        }
        else
        {
            particles?.Stop();
            audio.Volume = Mathx.Lerp(audio.Volume, 0f, 10f * dt);
        }
    }

    private static void PlayEffect(ParticleEffect? p)
    {
        if (p != null && !p.IsPlaying) p.Play();
    }

    private static void StopEffect(Moto.Engine.Core.SceneObject? fx)
    {
        if (fx?.GetComponentInChildren<ParticleEffect>() is { IsPlaying: true } p) p.Stop();
    }

    private void UpdateEngine(float rpmSum)
    {
        var set = bikeSetting;
        float ratio = set.gears[currentGear];
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(rpmSum * ratio);
        if (motorRPM > 5500f) motorRPM = 5200f; // bounce off the limiter

        int band = Math.Clamp((int)(motorRPM / efficiencyTableStep), 0, efficiencyTable.Length - 1);
        float driveTorque = curTorque * ratio * efficiencyTable[band];

        foreach (var w in wheels)
        {
            var c = w.collider;
            if (w.drive)
            {
                if (MathF.Abs(c.Rpm) > MathF.Abs(wantedRPM)) c.MotorTorque = 0f;
                else if (brake || accel == 0f || NeutralGear) c.MotorTorque = 0f;
                else if ((speed < set.LimitForwardSpeed && currentGear > 0) || (speed < set.LimitBackwardSpeed && currentGear == 0))
                    c.MotorTorque = 0.9f * c.MotorTorque + driveTorque;
                else
                {
                    c.MotorTorque = 0f;
                    c.BrakeTorque = 2000f;
                }
            }
            float lockAt = LockAt(speed) * SteerAngleFor(1f, w.maxSteer, speed, set.maxSteerAngle);
            c.SteerAngle = Mathx.Clamp(SteerAngleFor(steer, w.maxSteer, speed, set.maxSteerAngle), -lockAt, lockAt);
        }
    }

    /// <summary>Full lock up to speed <paramref name="maxSteerAngle"/>, shrinking in proportion to speed above it.</summary>
    public static float SteerAngleFor(float steer, float maxSteer, float speed, float maxSteerAngle) =>
        steer * maxSteer / Mathx.Clamp(speed / maxSteerAngle, 1f, maxSteerAngle);

    /// <summary>
    /// Share of the lock the tyres can use at this speed. Turned further at speed, the front tyre is
    /// pushed past its grip: the turn first overshoots the rate the tyres can hold, then sags back below
    /// it, and a held key weaves; stopped there the bike turns as hard, smoothly.
    /// </summary>
    private float LockAt(float speed)
    {
        float full = bikeSetting.maxSteerAngle;
        return Mathx.Lerp(1f, bikeSetting.lockAtSpeed, Mathx.Clamp01((speed - full) / (2f * full)));
    }

    private void EngineSound()
    {
        var set = bikeSetting;
        var s = bikeSounds;
        // A few steps to settle: a shift drops the note quickly but without a click.
        Pitch = Mathx.Clamp(Mathx.Lerp(Pitch, HeardPitch(), 0.3f), 1f, 10f);
        shiftTime = Mathx.MoveToward(shiftTime, 0f, 0.1f);
        if (Pitch == 1f || currentGear == 0)
        {
            Fade(s.IdleEngine, 1f, 0.1f);
            Fade(s.LowEngine, 0.5f, 0.1f);
            Fade(s.HighEngine, 0f, 0.1f);
            return;
        }
        Fade(s.IdleEngine, 1.8f - Pitch, 0.1f);
        bool pulling = (Pitch > PitchDelay || accel > 0f) && shiftTime == 0f;
        Fade(s.LowEngine, pulling ? 0f : 1f, 0.2f);
        Fade(s.HighEngine, pulling ? 1f : 0f, 0.2f);
        if (s.HighEngine != null) s.HighEngine.Pitch = Pitch;
        if (s.LowEngine != null) s.LowEngine.Pitch = Pitch;
        PitchDelay = Pitch;
    }

    /// <summary>Road speed (km/h) times gear ratio per unit of pitch the engine is heard at.</summary>
    public const float RevsPerPitch = 180f;

    /// <summary>
    /// The pitch the engine is heard at. In gear it follows the road speed through the gear's ratio,
    /// so it climbs through each gear and drops by the ratio step at each shift; the wheel's own
    /// spin (the first gear spins it to the limiter) would hold it flat. In neutral it follows the
    /// engine's free revs.
    /// </summary>
    private float HeardPitch()
    {
        var set = bikeSetting;
        float heard = NeutralGear || currentGear == 0
            ? 1.2f + (motorRPM - set.idleRPM) / (set.shiftUpRPM - set.idleRPM)
            : 0.5f + speed * set.gears[currentGear] / RevsPerPitch;
        return heard;
    }

    private static void Fade(AudioSource? source, float target, float t)
    {
        if (source != null) source.Volume = Mathx.Lerp(source.Volume, target, t);
    }

    private void DirtEffect()
    {
        var dirt = bikeParticles.DirtFx?.GetComponentInChildren<ParticleEffect>();
        if (dirt == null) return;
        if (speed > 5f && !PlayerResetPending() && grounded) PlayEffect(dirt);
        else if (dirt.IsPlaying) dirt.Stop();
    }

    // The player guard's reset request hides the dust while the bike is over a hazard; with no guard
    // in the scene (test grounds) nothing is pending.
    private static bool PlayerResetPending() => Moto.Game.Run.RayCast.instance is { resetRequest: true };
}
