using System.Numerics;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;

namespace Moto.Game.Bike;

/// <summary>Where the controller takes its input from.</summary>
public enum ControlMode { simple = 1, touch = 2 }

/// <summary>
/// The player's motorbike: turns input into wheel torques on a rigid body, runs the gearbox, leans
/// and pitches the visible body, and keeps the rigid body upright about its roll axis.
/// </summary>
public sealed partial class BikeControl : Component
{
    public sealed class ConnectWheel
    {
        public Transform? wheelFront, wheelBack;
        public Transform? AxleFront, AxleBack;
    }

    public sealed class WheelSetting
    {
        public float Radius = 0.3f;
        public float Weight = 1000f;
        public float Distance = 0.2f;
    }

    public sealed class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    public sealed class BikeLights
    {
        public Light[] brakeLights = [];
    }

    public sealed class BikeSounds
    {
        public AudioSource? IdleEngine, LowEngine, HighEngine;
        public AudioSource? lowCrash, nitro, switchGear;
    }

    public sealed class BikeParticles
    {
        public Template? brakeParticlePrefab;
        public SceneObject? DirtFx;
        public ParticleEffect? shiftParticle1, shiftParticle2;
    }

    public sealed class HitGround
    {
        public string tag = "street";
        public bool grounded;
        public AudioClip? brakeSound, groundSound;
        public Color brakeColor = Color.White;
    }

    public sealed class BikeSetting
    {
        public bool showNormalGizmos;
        public HitGround[] hitGround = [];
        public SceneObject? bikerMan;
        public List<Transform> cameraSwitchView = new();
        public SceneObject? MainBody;
        public SceneObject? bikeSteer;
        public float maxWheelie = 40f;
        public float speedWheelie = 30f;
        public float slipBrake = 3f;
        public float springs = 35000f;
        public float dampers = 4000f;
        public float bikePower = 120f;
        public float shiftPower = 150f;
        public float brakePower = 8000f;
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);
        public float maxSteerAngle = 30f;
        public float maxTurn = 1.5f;
        public float shiftDownRPM = 1500f;
        public float shiftUpRPM = 4000f;
        public float idleRPM = 700f;
        public float stiffness = 1f;
        public bool automaticGear = true;
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];
        public float LimitBackwardSpeed = 60f;
        public float LimitForwardSpeed = 220f;
        /// <summary>Brake torque on both wheels while the throttle is released.</summary>
        public float engineBrake = 3000f;
        /// <summary>Upward force of the upright reset, one step long; sized to the body's mass for a small hop.</summary>
        public float uprightForce = 500000f;
        /// <summary>
        /// How fast (1/s) the bike turns in the air to lie along the ground below it, so it lands on
        /// both wheels; 0 leaves it to keep spinning as it left the ground.
        /// </summary>
        public float airLevelling;
        /// <summary>
        /// Steering stops at this share of the speed law's lock at three times the full-steering speed and
        /// above, eased in from the full-steering speed; 1 keeps the law as it is.
        /// </summary>
        public float lockAtSpeed = 1f;
    }

    public sealed class WheelComponent
    {
        public Transform wheel = null!;
        public Transform axle = null!;
        public PhysicsWheel collider = null!;
        public Vector3 startPos;
        public float rotation;
        public float maxSteer;
        public bool drive;
        public float pos_y;
    }

    public ControlMode controlMode = ControlMode.simple;
    public bool activeControl;
    public BikeWheels bikeWheels = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    public SceneObject?[] Particle = new SceneObject?[4];
    public BikeSetting bikeSetting = new();
    public Quaternion SteerRotation = Quaternion.Identity;
    public bool grounded = true;
    public float MotorRotation;
    public bool crash;
    public float steer;
    public bool brake;
    public float slip;
    public bool Backward;
    public float steer2;
    public float accel;
    public bool shifmotor;
    public float curTorque = 100f;
    public float powerShift = 100f;
    public bool shift;
    public float flipRotate;
    public float speed;
    public float[] efficiencyTable = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    public float efficiencyTableStep = 250f;
    public float shiftDelay;
    public float Pitch;
    public float PitchDelay;
    public float shiftTime;
    public int currentGear;
    public bool NeutralGear = true;
    public float motorRPM;
    public float wantedRPM;
    public float w_rotate;
    public RigidBody myRigidbody = null!;
    public bool shifting;
    public float Wheelie;
    public Quaternion deltaRotation1 = Quaternion.Identity;
    public Quaternion deltaRotation2 = Quaternion.Identity;
    public float accelFwd;
    public float accelBack;
    public float steerAmount;
    public WheelComponent[] wheels = new WheelComponent[2];

    // ---------------------------------------------------------------- set-up

    protected override void OnCreated()
    {
        if (bikeSetting.automaticGear) NeutralGear = false;
        myRigidbody = GetComponent<RigidBody>() ?? throw new InvalidOperationException($"'{Object.Name}' needs a rigid body");
        // At full speed the bike moves over a metre a step: swept, it meets a wall at its face instead of
        // sinking into it, where the push out stops it dead instead of tipping it over its front wheel.
        myRigidbody.ContinuousCollision = true;
        if (bikeSetting.bikeSteer != null) SteerRotation = bikeSetting.bikeSteer.Transform.LocalRotation;
        var w = bikeWheels.wheels;
        wheels[0] = SetWheelComponent(Required(w.wheelFront, "wheelFront"), Required(w.AxleFront, "AxleFront"), false, bikeSetting.maxSteerAngle);
        wheels[1] = SetWheelComponent(Required(w.wheelBack, "wheelBack"), Required(w.AxleBack, "AxleBack"), true, 0f);

        var s = bikeWheels.setting;
        foreach (var wc in wheels)
        {
            var t = wc.collider.Transform;
            t.LocalPosition = new Vector3(0f, t.LocalPosition.Y, t.LocalPosition.Z);
            var c = wc.collider;
            c.SuspensionDistance = s.Distance;
            c.Suspension = c.Suspension with { Spring = bikeSetting.springs, Damper = bikeSetting.dampers };
            c.Radius = s.Radius;
            c.Mass = s.Weight;
            c.ForwardFriction = c.ForwardFriction with { ExtremumSlip = 0.4f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = bikeSetting.stiffness };
            c.SidewaysFriction = c.SidewaysFriction with { ExtremumSlip = 0.2f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = bikeSetting.stiffness };
        }
    }

    private Transform Required(Transform? t, string field) =>
        t ?? throw new InvalidOperationException($"'{Object.Name}' has no {field} set");

    public WheelComponent SetWheelComponent(Transform wheel, Transform axle, bool drive, float maxSteer)
    {
        var holder = new SceneObject(wheel.Object.Name + "WheelCollider", Transform);
        holder.Transform.SetPositionAndRotation(wheel.Position, Transform.Rotation);
        var collider = holder.AddComponent<PhysicsWheel>();
        return new WheelComponent
        {
            wheel = wheel,
            axle = axle,
            drive = drive,
            maxSteer = maxSteer,
            pos_y = holder.Transform.LocalPosition.Y,
            collider = collider,
            startPos = axle.LocalPosition,
            rotation = 0f,
        };
    }

    protected override void OnStart()
    {
        controlMode = DefaultControlMode();
        Transform.SetParent(null, true);
    }

    // Switched off (the player guard does so while the bike sinks into a hazard) the controller no
    // longer sets the wheels' torques each step: it leaves them braked, not driving on unattended.
    protected override void OnDisabled()
    {
        foreach (var w in wheels)
        {
            if (w == null) continue;
            w.collider.MotorTorque = 0f;
            w.collider.BrakeTorque = bikeSetting.brakePower;
        }
    }

    /// <summary>Keyboard-style axes on desktops and the web, on-screen controls on phones.</summary>
    public static ControlMode DefaultControlMode() => Moto.Engine.Platform.Device.Platform == Moto.Engine.Platform.RuntimePlatform.Phone ? ControlMode.touch : ControlMode.simple;

    // ---------------------------------------------------------------- gearbox

    public void ShiftUp()
    {
        float now = GameTime.SinceLevelLoad;
        if (now < shiftDelay) return;
        if (currentGear >= bikeSetting.gears.Length - 1) return;
        PlayFromStart(bikeSounds.switchGear);
        if (!bikeSetting.automaticGear && currentGear == 0)
        {
            if (NeutralGear)
            {
                currentGear = 1;
                NeutralGear = false;
            }
            else NeutralGear = true;
        }
        else currentGear++;
        shiftDelay = now + 1f;
        shiftTime = 1f;
    }

    public void ShiftDown()
    {
        float now = GameTime.SinceLevelLoad;
        if (now < shiftDelay) return;
        if (currentGear <= 0 && !NeutralGear) return;
        PlayFromStart(bikeSounds.switchGear);
        if (bikeSetting.automaticGear) currentGear--;
        else if (currentGear == 0) NeutralGear = false;
        else if (currentGear == 1)
        {
            if (!NeutralGear)
            {
                currentGear = 0;
                NeutralGear = true;
            }
        }
        else currentGear--;
        shiftTime = 2f;
        shiftDelay = now + 0.1f;
    }

    private static void PlayFromStart(AudioSource? source)
    {
        if (source == null) return;
        source.Stop();
        source.Play();
    }

    /// <summary>Closing speed (m/s) along the contact normal below which a touch makes no crash sound.</summary>
    public const float CrashSoundSpeed = 4f;
    /// <summary>Seconds after a crash sound before the next impact may sound again.</summary>
    public const float CrashSoundRest = 0.8f;
    private float _crashSoundAt = float.NegativeInfinity;

    // Once per impact: a bike pressed against a wall or scraping along it makes new contacts every
    // step, and a cue on each of them was seconds of noise. Only a real hit sounds, and then rests.
    /// <summary>Closing speed (m/s) of a head-on hit on a wall that throws the rider and tumbles the ridden bike.</summary>
    public const float HardImpactSpeed = 12f;
    /// <summary>The closing velocity of the last head-on hard impact, until the rider takes it (zero: none).</summary>
    public Vector3 hardImpact;

    protected override void OnCollisionEnter(Collision collision)
    {
        float closing = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (closing >= HardImpactSpeed && activeControl && IsWallAhead(collision.Normal)) Tumble(collision, closing);
        if (closing < CrashSoundSpeed) return;
        float now = GameTime.SinceLevelLoad;
        if (now - _crashSoundAt < CrashSoundRest) return;
        _crashSoundAt = now;
        PlayFromStart(bikeSounds.lowCrash);
    }

    // Steep and in front: a wall or a barrier, not the road's own edges and seams under the wheels.
    private bool IsWallAhead(Vector3 normal) => MathF.Abs(normal.Y) < 0.3f && MathF.Abs(Vector3.Dot(normal, Transform.Forward)) > 0.5f;

    // A wall met head-on stops the wheels dead; the rest of the bike goes on over them: the tail
    // flips up over the front, the bike pops up and back off the wall and rolls a little aside.
    private void Tumble(Collision collision, float closing)
    {
        hardImpact = collision.RelativeVelocity;
        Vector3 away = collision.Normal * MathF.Sign(Vector3.Dot(collision.Normal, -Transform.Forward));
        myRigidbody.Velocity += Vector3.UnitY * MathF.Min(0.15f * closing, 6f) + away * MathF.Min(0.1f * closing, 4f);
        myRigidbody.AngularVelocity = Transform.Right * MathF.Min(0.3f * closing, 12f) + Transform.Forward * (steer >= 0f ? -2f : 2f);
    }

    // ---------------------------------------------------------------- every frame

    protected override void OnFrame()
    {
        float dt = GameTime.DeltaTime;
        var set = bikeSetting;
        if (activeControl && !set.automaticGear)
        {
            if (Input.GetKeyDown(Key.PageUp)) ShiftUp();
            if (Input.GetKeyDown(Key.PageDown)) ShiftDown();
        }

        steer2 = Mathx.LerpAngle(steer2, -steer * set.maxSteerAngle, 10f * dt);
        MotorRotation = Mathx.LerpAngle(MotorRotation, steer2 * set.maxTurn * Mathx.Clamp01(speed / 100f), 5f * dt);
        if (set.bikeSteer != null)
            set.bikeSteer.Transform.LocalRotation = SteerRotation * Rotation.Euler(0f, wheels[0].collider.SteerAngle, 0f);

        var body = set.MainBody!.Transform;
        if (crash)
        {
            body.LocalRotation = Quaternion.Identity;
            Wheelie = 0f;
            return;
        }

        float roll = Transform.EulerAngles.Z;
        flipRotate = roll > 90f && roll < 270f ? 180f : 0f;
        Wheelie = Mathx.Clamp(Wheelie, 0f, set.maxWheelie);
        if (shifting) Wheelie += set.speedWheelie * dt / (speed / 50f);
        else Wheelie = Mathx.MoveToward(Wheelie, 0f, 2f * set.speedWheelie * dt * 1.3f);

        deltaRotation1 = Rotation.Euler(-Wheelie, 0f, flipRotate - roll + MotorRotation);
        deltaRotation2 = Rotation.Euler(0f, 0f, flipRotate - roll);
        // A bike lying on its side just past 90 degrees of roll would be turned upside down.
        if (!_turnedUpright) myRigidbody.MoveRotation(Transform.Rotation * deltaRotation2);
        body.LocalRotation = deltaRotation1;
        HangNoLowerThanTheWheels();
    }

    /// <summary>
    /// The wheel pass places the axles before the step moves the body: in the step that lands, a wheel
    /// hanging free would be drawn inside the road until the next one. No axle hangs lower than its
    /// physics wheel does now; a lifted front wheel hangs free.
    /// </summary>
    private void HangNoLowerThanTheWheels()
    {
        for (int i = Wheelie == 0f ? 0 : 1; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            float lowest = w.startPos.Y - (c.SuspensionDistance - c.Compression);
            Vector3 axle = w.axle.LocalPosition;
            if (axle.Y < lowest) w.axle.LocalPosition = axle with { Y = lowest };
        }
    }

    // ---------------------------------------------------------------- every physics step, first half

    protected override void OnPhysicsStep()
    {
        float dt = GameTime.DeltaTime;
        var set = bikeSetting;
        speed = 2.7f * myRigidbody.Velocity.Length();

        if (crash)
        {
            SetConstraints(RigidBodyConstraints.None);
            myRigidbody.CenterOfMass = Vector3.Zero;
        }
        else
        {
            SetConstraints(RigidBodyConstraints.FreezeRotationZ);
            myRigidbody.CenterOfMass = set.shiftCentre;
        }

        ReadInput();

        foreach (var light in bikeLights.brakeLights)
            light.Intensity = Mathx.Lerp(light.Intensity, accel < 0f || speed < 1f ? 8f : 0f, 0.1f);

        if (set.automaticGear) AutomaticGearbox();

        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        if (currentGear == 0 && Backward && speed < set.gears[0] * -10f) accel = -accel;

        wantedRPM = 5500f * accel * 0.1f + wantedRPM * 0.9f;

        WheelPass(dt);
        _turnedUpright = false; // the step about to run applies the turn
    }

    // Set upright, pending the next step: the roll kept level and the pitch levelled in the air from the pose before it would undo it.
    private bool _turnedUpright;

    /// <summary>Sets the bike upright at the next step, facing <paramref name="heading"/> degrees.</summary>
    public void TurnUpright(float heading)
    {
        myRigidbody.MoveRotation(Rotation.Euler(0f, heading, 0f));
        _turnedUpright = true;
    }

    private void SetConstraints(RigidBodyConstraints c)
    {
        if (myRigidbody.Constraints != c) myRigidbody.Constraints = c;
    }

    private void ReadInput()
    {
        if (!activeControl)
        {
            accel = 0f;
            steer = 0f;
            shift = false;
            brake = false;
            return;
        }
        if (controlMode == ControlMode.touch && KeyboardInUse() && DefaultControlMode() == ControlMode.simple)
            controlMode = ControlMode.simple; // back from the on-screen controls to the keyboard
        if (controlMode == ControlMode.touch)
        {
            accel = accelFwd != 0f ? accelFwd : accelBack;
            steer = Mathx.MoveToward(steer, steerAmount, 0.07f);
            return;
        }
        accel = 0f;
        shift = false;
        brake = false;
        if (crash)
        {
            steer = 0f;
            return;
        }
        steer = Mathx.MoveToward(steer, Input.GetAxis("Horizontal"), 0.1f);
        accel = Input.GetAxis("Vertical");
        brake = Input.GetButton("Jump");
        shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
    }

    private static bool KeyboardInUse() =>
        Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f || Input.GetButton("Jump")
        || Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private void AutomaticGearbox()
    {
        var set = bikeSetting;
        if (currentGear == 0)
        {
            if (accel > 0f && speed < 5f) ShiftUp();
        }
        else if (currentGear == 1 && accel < 0f)
        {
            if (speed < 1f) ShiftDown();
        }
        else if (motorRPM > set.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (motorRPM < set.shiftDownRPM && currentGear >= 2) ShiftDown();
    }
}
