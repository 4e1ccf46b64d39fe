/*
 * Assembles a rideable bike in the scene from one garage entry. Build makes the model first,
 * because the body, colliders, controller, sounds and effects hang from its root or need its
 * transforms. It then copies the bike's tuning into BikeControl, seats a rider on the main body
 * and ties the two together through BikeAnimation. Surfaces, Sounds and Effects fill in the
 * controller's tables, and the caller gets handles to the main pieces in Parts.
 */
using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Kit;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Bike;

namespace Moto.Content.Models;

/// <summary>
/// The player's motorbike as placed in a scene: model, rider, rigid body, controller, sounds and
/// effects, set up from a bike of the garage. Surfaces are told apart by tag; <see cref="Surfaces"/> lists them.
/// </summary>
public static class PlayerBike
{
    public const string DirtTag = "Dirt";
    public const string AsphaltTag = "Asphalt";

    public sealed class Parts
    {
        public MotorbikeModel.Parts Model = null!;
        public RiderModel.Parts RiderModel = null!;
        public BikeControl Control = null!;
        public BikeAnimation Rider = null!;
        public RigidBody Body = null!;
    }

    /// <summary>The player's bike: the garage's first bike unless another is given.</summary>
    public static Parts Build(Vector3 position, Quaternion rotation, Bike? bike = null)
    {
        bike ??= BikeCatalog.Bikes[0];
        var tuning = bike.Tuning;
        var parts = new Parts();
        var model = parts.Model = MotorbikeModel.Build("Player", bike.Livery);
        var root = model.Root;
        root.Tag = "Player";
        root.Transform.SetPositionAndRotation(position, rotation);

        var body = parts.Body = root.AddComponent<RigidBody>();
        // Mass and inertia are separate tuning values and neither is worked out from the other, so
        // a heavier bike needs both changed.
        body.Mass = tuning.Mass;
        body.InertiaTensor = tuning.Inertia;
        body.AngularDrag = 10f;
        // Frame and engine, below the rider's legs: limbs that wake up inside it are thrown out hard.
        var chassis = root.AddComponent<BoxCollider>();
        // Centred at y 0.55 and 0.4 high, the box covers 0.35 to 0.75 above the root's origin, and
        // z from -0.62 to 0.58.
        chassis.Size = new Vector3(0.2f, 0.4f, 1.2f);
        chassis.Center = new Vector3(0f, 0.55f, -0.02f);
        foreach (var wheel in new[] { model.WheelFront, model.WheelBack })
        {
            var solid = wheel.Object.AddComponent<SphereCollider>();
            // The same constant goes to the controller's wheel settings below, so a wheel keeps
            // its size when its sphere takes over.
            solid.Radius = MotorbikeModel.WheelRadius;
            solid.Enabled = false; // the physics wheels roll while riding; these only tumble in a crash
        }

        var control = parts.Control = root.AddComponent<BikeControl>();
        control.bikeWheels.wheels.wheelFront = model.WheelFront;
        control.bikeWheels.wheels.wheelBack = model.WheelBack;
        control.bikeWheels.wheels.AxleFront = model.AxleFront;
        control.bikeWheels.wheels.AxleBack = model.AxleBack;
        control.bikeWheels.setting.Radius = MotorbikeModel.WheelRadius;
        control.bikeWheels.setting.Weight = tuning.WheelMass;
        control.bikeLights.brakeLights = model.BrakeLights;
        // The settings are written through this one reference, and bikerMan follows through it
        // further down, once the rider exists.
        var s = control.bikeSetting;
        s.MainBody = model.MainBody;
        s.bikeSteer = model.Handlebar;
        s.cameraSwitchView = model.CameraViews;
        s.stiffness = tuning.Grip;
        s.shiftCentre = tuning.RidingCentre;
        s.bikePower = tuning.EnginePower;
        s.shiftPower = tuning.BoostPower;
        s.engineBrake = tuning.EngineBrake;
        s.uprightForce = tuning.UprightForce;
        s.airLevelling = tuning.AirLevelling;
        s.lockAtSpeed = tuning.LockAtSpeed;
        s.hitGround = Surfaces();
        control.bikeSounds = Sounds(root);
        control.bikeParticles = Effects(root, model);
        root.AddComponent<ChangeDrag>();

        // Parented to the main body, the rider moves and tilts with it. The seat's local position
        // is read as a point in that body's space, then raised 0.1 and set back 0.06.
        var rider = parts.RiderModel = Models.RiderModel.Build("Rider", model.MainBody.Transform,
            model.Seat.LocalPosition + new Vector3(0f, 0.1f, -0.06f), bike.Livery);
        // The hips, not the root: thrown off, the ragdoll flies and the root stays where it was let go.
        s.bikerMan = rider.Root.Transform.Find("Hips")?.Object ?? rider.Root;
        // A child of the bike rather than of the rider, so the animation component and the crash
        // sound stay with the bike when the ragdoll is thrown.
        var riderControl = new SceneObject("RiderControl", root.Transform);
        var anim = parts.Rider = riderControl.AddComponent<BikeAnimation>();
        anim.myBike = root;
        anim.player = rider.Root;
        anim.eventPoint = model.EventPoint.Object;
        anim.ikActive = true;
        anim.IKPoints.leftHand = model.LeftGrip;
        anim.IKPoints.rightHand = model.RightGrip;
        anim.IKPoints.leftFoot = model.LeftPeg;
        anim.IKPoints.rightFoot = model.RightPeg;
        anim.crashSound = Source(riderControl, "CrashSound", Kit.Sounds.Crash, loop: false, volume: 1f);
        return parts;
    }

    /// <summary>Dirt throws up dust and rumbles; asphalt stays clean and only squeals in a skid.</summary>
    public static BikeControl.HitGround[] Surfaces() =>
    [
        new() { tag = DirtTag, grounded = true, brakeSound = Kit.Sounds.Skid, groundSound = Kit.Sounds.RollingDirt, brakeColor = new Color(0.55f, 0.42f, 0.28f, 0.8f) },
        new() { tag = AsphaltTag, grounded = false, brakeSound = Kit.Sounds.Skid, groundSound = Kit.Sounds.Skid, brakeColor = new Color(0.85f, 0.85f, 0.85f, 0.6f) },
    ];

    /// <summary>
    /// The three engine loops start at once with only the idle audible, the others being at volume
    /// 0, so blending between them takes no more than a change of volumes. The nitro loop is silent
    /// too but has to be started; the crash and gear sounds play once per start.
    /// </summary>
    private static BikeControl.BikeSounds Sounds(SceneObject root)
    {
        var holder = new SceneObject("Sounds", root.Transform);
        return new BikeControl.BikeSounds
        {
            IdleEngine = Source(holder, "IdleEngine", Kit.Sounds.EngineIdle, loop: true, volume: 1f, play: true),
            LowEngine = Source(holder, "LowEngine", Kit.Sounds.EngineLow, loop: true, volume: 0f, play: true),
            HighEngine = Source(holder, "HighEngine", Kit.Sounds.EngineHigh, loop: true, volume: 0f, play: true),
            lowCrash = Source(holder, "Collision", Kit.Sounds.Crash, loop: false, volume: 0.6f),
            nitro = Source(holder, "Nitro", Kit.Sounds.Boost, loop: true, volume: 0f),
            switchGear = Source(holder, "GearClick", Kit.Sounds.GearClick, loop: false, volume: 0.8f),
        };
    }

    private static AudioSource Source(SceneObject holder, string name, AudioClip clip, bool loop, float volume, bool play = false)
    {
        var o = new SceneObject(name, holder.Transform);
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        a.Volume = volume;
        a.PlayOnCreate = play;
        return a;
    }

    private static BikeControl.BikeParticles Effects(SceneObject root, MotorbikeModel.Parts model)
    {
        var dirt = new SceneObject("DirtFx", root.Transform);
        // Taking the root as midway between the axles, half the wheelbase reaches the rear one and
        // 0.25 more goes behind it: a wheelbase of 1.4 would give z = -0.95.
        dirt.Transform.LocalPosition = new Vector3(0f, 0.1f, -MotorbikeModel.Wheelbase / 2f - 0.25f);
        dirt.Transform.LocalRotation = Rotation.Euler(-35f, 180f, 0f);
        // The preset goes on first, so that the sizes set after it win.
        var dust = dirt.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dust);
        // A low trail behind the wheel, not clouds that fill the chase camera's view.
        dust.SizeMin = 0.15f;
        dust.SizeMax = 0.35f;
        dust.EndSize = 1.2f;
        dust.PlayOnCreate = false;

        // The flames hang from the exhaust tip and differ only in name and offset. A zero emission
        // rate holds them back until something raises it, whereas the dust waits to be played.
        ParticleEffect Flame(string name, Vector3 offset)
        {
            var o = new SceneObject(name, model.ExhaustTip);
            o.Transform.LocalPosition = offset;
            var f = o.AddComponent<ParticleEffect>().Apply(ParticlePreset.BoostFlame);
            f.EmissionRate = 0f;
            // Local space keeps the flame on the pipe at speed instead of leaving it strung out
            // behind.
            f.WorldSpace = false;
            return f;
        }

        return new BikeControl.BikeParticles
        {
            DirtFx = dirt,
            brakeParticlePrefab = new Template("WheelParticle", () =>
            {
                // Made afresh on each run of the template's factory and given no parent, so
                // whoever asks for one has to place it.
                var o = new SceneObject("WheelParticle");
                var p = o.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dirt);
                p.PlayOnCreate = false;
                return o;
            }),
            shiftParticle1 = Flame("Flame1", Vector3.Zero),
            shiftParticle2 = Flame("Flame2", new Vector3(0f, 0.02f, 0.03f)),
        };
    }
}
