using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Models;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.UserInput;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Bike;
using Moto.Game.Foundation;
using Moto.Game.Run;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// A riding ground for the bike: parallel lanes heading +Z, each with one feature, on a wide dirt
/// field. Keys 1–7 put the bike at the start of a lane; the ride recorder publishes what a run did.
/// </summary>
public static class TestTrack
{
    public const string Name = "TestTrack";

    /// <summary>Lane starts, one per number key: dirt straight, asphalt, kicker, table-top and bumps, wall, water, lava.</summary>
    public static readonly Vector3[] LaneStarts =
    [
        new(0f, 0f, -150f),
        new(-24f, 0f, -150f),
        new(24f, 0f, KickerZ - 130f),
        new(48f, 0f, -150f),
        new(72f, 0f, -150f),
        new(-67.5f, 0f, -40f),
        new(-52.5f, 0f, -40f),
    ];

    public const float KickerAngle = 30f;
    public const float KickerZ = 40f;
    /// <summary>Where the bump field on the table-top lane begins and ends.</summary>
    public const float BumpsZ = 40f, BumpsEndZ = BumpsZ + BumpRows * BumpLength;
    private const int BumpRows = 16;
    private const float BumpLength = 2.4f;
    public const float WallZ = 150f;
    /// <summary>The pools' basin: x from −75 to −45, z from 0 to 24.</summary>
    private static readonly Vector4 Basin = new(-75f, 0f, -45f, 24f);
    private const float PoolDepth = 0.6f;

    public static void Build()
    {
        Environment();
        Ground();
        Asphalt(LaneStarts[1].X, 8f, -220f, 700f);
        Kicker(new Vector3(LaneStarts[2].X, 0f, KickerZ), 5f, 1.4f, KickerAngle);
        TableTop(new Vector3(LaneStarts[3].X, 0f, -40f), width: 6f, rise: 1.6f, slope: 12f, top: 18f);
        BumpField(new Vector3(LaneStarts[3].X, 0f, BumpsZ), BumpRows, BumpLength, height: 0.15f, width: 6f);
        Wall(new Vector3(LaneStarts[4].X, 0f, WallZ), 14f, 3f);
        Pools();

        SkidmarkLayer.Build();

        var bike = PlayerBike.Build(LaneStarts[0], Quaternion.Identity);
        var root = bike.Model.Root;
        bike.Control.activeControl = true;
        var guard = root.AddComponent<RayCast>();
        guard.Control = bike.Control;
        guard.RaceStarted = true;
        root.AddComponent<HazardRevive>();
        root.AddComponent<RideRecorder>();
        var lanes = root.AddComponent<LaneKeys>();

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camObj.Transform.SetPositionAndRotation(LaneStarts[0] + new Vector3(0f, 2.5f, -5f), Rotation.Euler(20f, 0f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.Far = 900f;
        cam.Near = 0.1f;
        var follow = camObj.AddComponent<BikeCamera>();
        follow.target = root;
        follow.height = 0.9f;
        follow.distance = 5f;
        follow.Angle = 12f;
        follow.lineOfSightMask = 1 << Layers.Ground;
        lanes.Camera = follow;
        BikeHud.Build(follow);
    }

    private static void Environment()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.78f, 0.82f, 0.86f);
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 520f;
        RenderSettings.SkyTop = new Color(0.26f, 0.48f, 0.84f);
        RenderSettings.SkyHorizon = new Color(0.8f, 0.85f, 0.9f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(48f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.84f);
        light.Intensity = 1.15f;
        light.Shadows = true;
    }

    // --------------------------------------------------------------- ground and features

    private static Material Surface(string name, Texture texture, float tile) =>
        new(name) { MainTexture = texture, TextureScale = new Vector2(tile, tile), Smoothness = 0.05f };

    /// <summary>A solid box centred on <paramref name="centre"/>, drawn and colliding.</summary>
    private static SceneObject Slab(string name, Transform? parent, Vector3 centre, Vector3 size, Material material, string tag, int layer = Layers.Ground, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent) { Tag = tag, Layer = layer };
        o.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box(size);
        r.SharedMaterial = material;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    // The field is four slabs around the pools' basin, so the pools can sit below the ground.
    private static void Ground()
    {
        var root = new SceneObject("Ground") { Layer = Layers.Ground }.Transform;
        const float minX = -500f, maxX = 500f, minZ = -400f, maxZ = 1400f, thick = 1f;
        void Part(string name, float x0, float z0, float x1, float z1)
        {
            var size = new Vector3(x1 - x0, thick, z1 - z0);
            var material = new Material("Dirt " + name) { MainTexture = Textures.Dirt, TextureScale = new Vector2(size.X, size.Z) / 6f, Smoothness = 0.05f };
            Slab("Field " + name, root, new Vector3((x0 + x1) / 2f, -thick / 2f, (z0 + z1) / 2f), size, material, PlayerBike.DirtTag);
        }
        Part("West", minX, minZ, Basin.X, maxZ);
        Part("East", Basin.Z, minZ, maxX, maxZ);
        Part("South", Basin.X, minZ, Basin.Z, Basin.Y);
        Part("North", Basin.X, Basin.W, Basin.Z, maxZ);
    }

    private static void Asphalt(float x, float width, float fromZ, float toZ)
    {
        var size = new Vector3(width, 0.1f, toZ - fromZ);
        var material = new Material("Asphalt") { MainTexture = Textures.WetAsphalt, TextureScale = new Vector2(size.X, size.Z) / 4f, Smoothness = 0.3f, Color = new Color(0.62f, 0.62f, 0.64f) };
        Slab("AsphaltStrip", null, new Vector3(x, 0.01f - size.Y / 2f, (fromZ + toZ) / 2f), size, material, PlayerBike.AsphaltTag);
    }

    /// <summary>
    /// A launch ramp whose lip is <paramref name="height"/> high and <paramref name="angle"/> degrees steep.
    /// It starts flat and bends up, so the suspension can lift the bike onto it at speed.
    /// </summary>
    private static void Kicker(Vector3 foot, float width, float height, float angle)
    {
        var wood = new Material("Kicker") { MainTexture = Textures.Wood, TextureScale = new Vector2(0.5f, 0.5f), Smoothness = 0.2f };
        // A full bend (slope 0 at the foot) ends at slope 2·height/length.
        float length = 2f * height / MathF.Tan(angle * Mathx.Deg2Rad);
        var mesh = Meshes.Ramp(width, length, height, curve: 1f, steps: 16);
        var o = new SceneObject("Kicker") { Tag = PlayerBike.DirtTag, Layer = Layers.Ground };
        o.Transform.Position = foot;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = wood;
        o.AddComponent<MeshCollider>().Mesh = mesh;
    }

    /// <summary>Up a ramp, along a flat top, down a ramp.</summary>
    private static void TableTop(Vector3 foot, float width, float rise, float slope, float top)
    {
        var dirt = Surface("TableTop", Textures.Dirt, 1f);
        float length = rise / MathF.Sin(slope * Mathx.Deg2Rad), run = length * MathF.Cos(slope * Mathx.Deg2Rad);
        const float thick = 0.4f;
        void Ramp(string name, Vector3 start, float pitch)
        {
            var tilt = Rotation.Euler(pitch, 0f, 0f);
            Vector3 along = Vector3.Transform(Vector3.UnitZ, tilt), up = Vector3.Transform(Vector3.UnitY, tilt);
            Slab(name, null, start + along * (length / 2f) - up * (thick / 2f), new Vector3(width, thick, length + 0.2f), dirt, PlayerBike.DirtTag, rotation: tilt);
        }
        Ramp("RampUp", foot, -slope);
        Slab("Table", null, foot + new Vector3(0f, rise / 2f, run + top / 2f), new Vector3(width, rise, top), dirt, PlayerBike.DirtTag);
        Ramp("RampDown", foot + new Vector3(0f, rise, run + top), slope);
    }

    /// <summary>
    /// Rows of low humps across the lane, each a gentle rise and fall like the levels' bumps: a
    /// sharp-edged ridge is a wall to a wheel that feels the ground along a ray.
    /// </summary>
    private static void BumpField(Vector3 start, int rows, float length, float height, float width)
    {
        var dirt = Surface("Bumps", Textures.Dirt, 1f);
        var root = new SceneObject("BumpField") { Layer = Layers.Ground }.Transform;
        float half = length / 2f, face = MathF.Sqrt(half * half + height * height);
        float slope = MathF.Atan2(height, half) * Mathx.Rad2Deg;
        const float thick = 0.3f;
        for (int i = 0; i < rows; i++)
        {
            var foot = start + new Vector3(0f, 0f, i * length);
            void Face(string name, Vector3 from, float pitch)
            {
                var tilt = Rotation.Euler(pitch, 0f, 0f);
                Vector3 along = Vector3.Transform(Vector3.UnitZ, tilt), up = Vector3.Transform(Vector3.UnitY, tilt);
                Slab(name, root, from + along * (face / 2f) - up * (thick / 2f), new Vector3(width, thick, face), dirt, PlayerBike.DirtTag, rotation: tilt);
            }
            Face($"Bump {i + 1} up", foot, -slope);
            Face($"Bump {i + 1} down", foot + new Vector3(0f, height, half), slope);
        }
    }

    private static void Wall(Vector3 foot, float width, float height)
    {
        var bricks = new Material("Wall") { MainTexture = Textures.Checker, TextureScale = new Vector2(width / 2f, height / 2f), Color = new Color(0.75f, 0.45f, 0.35f) };
        // Thick, so a thrown rider's limbs stop at it instead of passing through between two steps.
        // On the drivable layer: a bike lying against it is on solid ground, not over a hazard.
        const float thick = 4f;
        Slab("Wall", null, foot + new Vector3(0f, height / 2f, thick / 2f), new Vector3(width, height, thick), bricks, SceneObject.Untagged);
    }

    // Water and lava sit a little below the field, off the drivable layer: riding in costs a heart.
    private static void Pools()
    {
        var root = new SceneObject("Pools").Transform;
        float x0 = Basin.X, z0 = Basin.Y, x1 = Basin.Z, z1 = Basin.W, mid = (x0 + x1) / 2f;
        var floor = new Material("PoolFloor") { Color = new Color(0.3f, 0.26f, 0.22f) };
        Slab("PoolFloor", root, new Vector3(mid, -PoolDepth - 1.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0), floor, SceneObject.Untagged, layer: 0);
        var water = new Material("Water", ShaderKind.Unlit) { MainTexture = Textures.Water, TextureScale = new Vector2(3f, 3f), Color = new Color(0.8f, 0.9f, 1f) };
        var lava = new Material("Lava", ShaderKind.Unlit) { MainTexture = Textures.Lava, TextureScale = new Vector2(3f, 3f) };
        lava.SetColor(Material.EmissionProperty, new Color(1f, 0.4f, 0.1f));
        Slab("Water", root, new Vector3((x0 + mid) / 2f - 0.25f, -PoolDepth - 0.05f, (z0 + z1) / 2f), new Vector3(mid - x0 - 0.5f, 0.1f, z1 - z0), water, SceneObject.Untagged, Layers.Hazard);
        Slab("Lava", root, new Vector3((mid + x1) / 2f + 0.25f, -PoolDepth - 0.05f, (z0 + z1) / 2f), new Vector3(x1 - mid - 0.5f, 0.1f, z1 - z0), lava, SceneObject.Untagged, Layers.Hazard);
        Slab("Divider", root, new Vector3(mid, -PoolDepth / 2f - 0.5f, (z0 + z1) / 2f), new Vector3(0.5f, PoolDepth + 1f, z1 - z0), Surface("Divider", Textures.Dirt, 1f), PlayerBike.DirtTag);
    }

    // --------------------------------------------------------------- scene helpers

    /// <summary>
    /// Number keys put the bike at the start of a lane, stopped and upright; M swaps the automatic
    /// gearbox for the manual one (page up and down) and back.
    /// </summary>
    public sealed class LaneKeys : Component
    {
        public BikeCamera? Camera;

        protected override void OnFrame()
        {
            for (int i = 0; i < LaneStarts.Length; i++)
                if (Input.GetKeyDown(Key.Alpha1 + i)) PutOnLane(i);
            if (Input.GetKeyDown(Key.M)) SwapGearbox();
        }

        public void SwapGearbox()
        {
            var bike = GetComponent<BikeControl>()!;
            bool manual = bike.bikeSetting.automaticGear;
            bike.bikeSetting.automaticGear = !manual;
            // Gear 0 means reverse in the automatic box; the manual box starts it in neutral.
            bike.NeutralGear = manual && bike.currentGear == 0;
            Probes.Set("bike.manualGearbox", manual);
        }

        public void PutOnLane(int lane)
        {
            var body = GetComponent<RigidBody>()!;
            Transform.SetPositionAndRotation(LaneStarts[lane] + new Vector3(0f, 0.2f, 0f), Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (Camera != null)
                Camera.Transform.SetPositionAndRotation(LaneStarts[lane] + new Vector3(0f, 2.5f, -5f), Rotation.Euler(20f, 0f, 0f));
            GetComponent<RideRecorder>()?.Restart();
        }
    }

    /// <summary>The track has no revive offer: the last heart lost in a pool comes straight back.</summary>
    public sealed class HazardRevive : Component
    {
        public float Delay = 2f;
        private float _waited;

        protected override void OnFrame()
        {
            var guard = GetComponent<RayCast>();
            if (guard == null || !guard.once || guard.HealthCounter != 1) { _waited = 0f; return; }
            _waited += GameTime.DeltaTime;
            if (_waited < Delay) return;
            _waited = 0f;
            guard.HealthReset();
            guard.bikeAnimation?.OnPlayerRevive();
        }
    }

    /// <summary>
    /// What a ride did, as probes: time from the first throttle to speed 100, top speed, the last
    /// braking time to a stop, the last jump's length and how it landed, the worst lean while riding.
    /// </summary>
    public sealed class RideRecorder : Component
    {
        private BikeControl _bike = null!;
        private float _clock, _throttleAt = -1f, _to100 = -1f, _top, _brakeFrom = -1f, _brakeSpeed, _stopTime = -1f;
        private bool _airborne;
        private float _airTime;
        private Vector3 _takeOff;
        private float _jump, _landRoll, _landPitch, _worstRoll;
        private int _crashes;
        private bool _wasCrashed;

        public void Restart()
        {
            _clock = 0f;
            _throttleAt = _to100 = _brakeFrom = _stopTime = -1f;
            _top = _worstRoll = 0f;
        }

        private Skidmarks? _marks;

        protected override void OnStart()
        {
            _bike = GetComponent<BikeControl>()!;
            _marks = SceneObject.Find("Skidmarks")?.GetComponent<Skidmarks>();
        }

        protected override void OnPhysicsStep()
        {
            float dt = GameTime.DeltaTime;
            _clock += dt;
            float speed = _bike.speed;
            if (_throttleAt < 0f && _bike.accel > 0f) _throttleAt = _clock;
            if (_throttleAt >= 0f && _to100 < 0f && speed >= 100f) _to100 = _clock - _throttleAt;
            _top = MathF.Max(_top, speed);

            // Checked before the braking test: at the stop the reverse latch turns the brake into throttle.
            if (_brakeFrom >= 0f && _stopTime < 0f && speed < 1f) _stopTime = _clock - _brakeFrom;
            bool braking = _bike.accel < 0f || _bike.brake;
            if (braking && _brakeFrom < 0f && speed > 5f) { _brakeFrom = _clock; _brakeSpeed = speed; _stopTime = -1f; }
            if (!braking && speed >= 1f) _brakeFrom = -1f;

            bool air = !_bike.wheels[0].collider.IsGrounded && !_bike.wheels[1].collider.IsGrounded;
            if (air && !_airborne) { _takeOff = Transform.Position; _airTime = 0f; }
            if (air) _airTime += dt;
            if (!air && _airborne && _airTime > 0.3f)
            {
                var d = Transform.Position - _takeOff;
                _jump = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                _landRoll = Signed(Transform.EulerAngles.Z);
                _landPitch = Signed(Transform.EulerAngles.X);
            }
            _airborne = air;

            if (!air && !_bike.crash) _worstRoll = MathF.Max(_worstRoll, MathF.Abs(Signed(Transform.EulerAngles.Z)));
            if (_bike.crash && !_wasCrashed) _crashes++;
            _wasCrashed = _bike.crash;
        }

        private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

        protected override void OnFrame()
        {
            var p = Transform.Position;
            Probes.Set("bike.speed", _bike.speed);
            Probes.Set("bike.topSpeed", _top);
            Probes.Set("bike.gear", _bike.currentGear);
            Probes.Set("bike.rpm", _bike.motorRPM);
            Probes.Set("bike.boost", _bike.powerShift);
            Probes.Set("bike.grounded", _bike.grounded);
            Probes.Set("bike.crash", _bike.crash);
            Probes.Set("bike.x", p.X);
            Probes.Set("bike.y", p.Y);
            Probes.Set("bike.z", p.Z);
            Probes.Set("bike.yaw", Transform.EulerAngles.Y);
            Probes.Set("ride.secondsTo100", _to100);
            Probes.Set("ride.brakeSeconds", _stopTime);
            Probes.Set("ride.brakeFromSpeed", _brakeSpeed);
            Probes.Set("ride.jumpLength", _jump);
            Probes.Set("ride.landRoll", _landRoll);
            Probes.Set("ride.landPitch", _landPitch);
            Probes.Set("ride.worstRoll", _worstRoll);
            Probes.Set("ride.crashes", _crashes);
            Probes.Set("ride.skidSections", _marks?.numMarks ?? 0);
        }
    }
}
