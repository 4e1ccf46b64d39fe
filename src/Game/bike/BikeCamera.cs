using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.UI;

namespace Moto.Game.Bike;

/// <summary>
/// The gameplay camera: follows the bike (or sits at one of its fixed viewpoints, or watches the
/// thrown rider), widens its view with speed, refreshes the bike HUD and carries the hooks of the
/// on-screen driving controls.
/// </summary>
public sealed class BikeCamera : Component
{
    public sealed class BikeUIClass
    {
        public UiImage? tachometerNeedle;
        public UiImage? barShiftGUI;
        public UiText? speedText;
        public UiText? GearText;
    }

    public SceneObject? target;
    public SceneObject? BikerMan;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float height = 1f;
    public float Angle = 20f;
    public List<Transform> cameraSwitchView = new();
    public BikeUIClass BikeUI = new();
    public int lineOfSightMask;
    public float yVelocity;
    public float xVelocity;
    public int Switch;
    public int gearst;
    public float thisAngle = -150f;
    public float restTime;
    public RigidBody? myRigidbody;
    public BikeControl? bikeScript;
    public int PLValue;

    private readonly HudNumbers _numbers = new();
    private Camera? _camera;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (target == null) return;
        bikeScript = target.GetComponent<BikeControl>();
        myRigidbody = target.GetComponent<RigidBody>();
        if (bikeScript != null)
        {
            cameraSwitchView = bikeScript.bikeSetting.cameraSwitchView;
            BikerMan = bikeScript.bikeSetting.bikerMan;
        }
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        bikeScript = target.GetComponent<BikeControl>();
        myRigidbody = target.GetComponent<RigidBody>();
        if (bikeScript == null) return;
        float dt = GameTime.DeltaTime;

        if (Input.GetKeyDown(Key.G)) RestBike();
        if (Input.GetKeyDown(Key.R)) Scenes.Load(Scenes.ActiveName);
        if (Input.GetKeyDown(Key.E)) PoliceLightSwitch();
        if (restTime != 0f) restTime = Mathx.MoveToward(restTime, 0f, dt);

        ShowBikeUI();
        if (_camera != null) _camera.FieldOfView = FieldOfViewFor(bikeScript.speed);
        if (Input.GetKeyDown(Key.C)) CameraSwitch();

        if (!bikeScript.crash) _crashView = false;
        if (bikeScript.crash)
        {
            if (BikerMan != null)
            {
                // A thrown rider is kept in view: the camera closes in level to within a few metres,
                // never waiting far back, and backs off one that lands under it.
                Vector3 flat = Transform.Position - BikerMan.Transform.Position;
                flat.Y = 0f;
                float far = flat.Length();
                float keep = Mathx.Clamp(far, CrashViewNearest, CrashViewDistance);
                if (far > 1e-3f && keep != far)
                    Transform.Position -= flat * ((far - keep) / far * Mathx.Clamp01(3f * dt));
                // And rises a little to look down on the crash.
                if (!_crashView) _crashViewHeight = Transform.Position.Y + CrashViewRise;
                _crashView = true;
                var p = Transform.Position;
                Transform.Position = new Vector3(p.X, Mathx.Lerp(p.Y, _crashViewHeight, Mathx.Clamp01(2f * dt)), p.Z);
                Vector3 look = BikerMan.Transform.Position - Transform.Position;
                // A rider sinking into a hazard is watched from above, not by staring into the surface.
                float level = MathF.Sqrt(look.X * look.X + look.Z * look.Z);
                look.Y = MathF.Max(look.Y, -level * CrashViewSteepest);
                if (look.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(look);
            }
        }
        else if (Switch != 0 && Switch - 1 < cameraSwitchView.Count)
        {
            var view = cameraSwitchView[Switch - 1];
            Transform.Position = view.Position;
            Transform.Rotation = Rotation.Interpolate(Transform.Rotation, view.Rotation, 5f * dt);
        }
        else
        {
            float yaw = Mathx.SmoothDampAngle(Transform.EulerAngles.Y, target.Transform.EulerAngles.Y, ref yVelocity, smooth, dt);
            // On big air the view pulls up and back, so the gap and the landing come into sight.
            _airTime = bikeScript.grounded ? 0f : _airTime + dt;
            airView = Mathx.MoveToward(airView, _airTime > AirViewDelay ? 1f : 0f, (_airTime > AirViewDelay ? 1.5f : 0.8f) * dt);
            Transform.Rotation = Rotation.Euler(Angle + AirViewPitch * airView, yaw, 0f);
            Vector3 back = Vector3.Transform(Rotation.Back, Transform.Rotation);
            Vector3 pivot = target.Transform.Position + new Vector3(0f, height + AirViewRise * airView, 0f);
            Transform.Position = pivot + back * AdjustLineOfSight(pivot, back, distance + AirViewBack * airView);
        }
    }

    /// <summary>Farthest and nearest the camera stays from a thrown rider, along the ground.</summary>
    public const float CrashViewDistance = 8f, CrashViewNearest = 3f;
    /// <summary>How far the camera rises over a crash.</summary>
    public const float CrashViewRise = 2.5f;
    private bool _crashView;
    private float _crashViewHeight;

    /// <summary>Steepest look down at a thrown rider (tangent of the angle, about 35°).</summary>
    public const float CrashViewSteepest = 0.7f;

    /// <summary>60° at rest, widening by 1° per 10 speed up to 90°.</summary>
    public static float FieldOfViewFor(float speed) => Mathx.Clamp(speed / 10f + 60f, 60f, 90f);

    /// <summary>How far the camera may sit from <paramref name="from"/> before something on the line-of-sight layers is in the way.</summary>
    public float AdjustLineOfSight(Vector3 from, Vector3 direction) => AdjustLineOfSight(from, direction, distance);

    private float AdjustLineOfSight(Vector3 from, Vector3 direction, float reach)
    {
        if (lineOfSightMask != 0 && Physics.Raycast(from, direction, out RayHit hit, reach, lineOfSightMask)) return hit.Distance;
        return reach;
    }

    /// <summary>Seconds off the ground before the air view starts: hops and bumps keep the riding view.</summary>
    public const float AirViewDelay = 0.25f;
    /// <summary>The full air view: metres further back, metres higher, degrees more looking down.</summary>
    public const float AirViewBack = 3.5f, AirViewRise = 2f, AirViewPitch = 8f;
    /// <summary>0 riding, 1 the full air view.</summary>
    public float airView;
    private float _airTime;

    public void ShowBikeUI()
    {
        var bike = bikeScript!;
        gearst = bike.currentGear;
        var ui = BikeUI;
        // Switched off (sinking into a hazard) the controller no longer measures: read the body.
        float speed = bike.Enabled || myRigidbody == null ? bike.speed : 2.7f * myRigidbody.Velocity.Length();
        if (ui.speedText != null) ui.speedText.Text = _numbers.Of((int)speed);
        if (ui.GearText != null)
        {
            var (text, color) = GearDisplay(bike.bikeSetting.automaticGear, gearst, bike.NeutralGear, bike.speed);
            ui.GearText.Text = text == null ? _numbers.Of(gearst) : text;
            ui.GearText.Color = color;
        }
        thisAngle = Mathx.Clamp(bike.motorRPM / 20f - 175f, -180f, 90f);
        if (ui.tachometerNeedle != null) ui.tachometerNeedle.Transform.Rotation = Rotation.Euler(0f, 0f, -thisAngle);
        if (ui.barShiftGUI != null) ui.barShiftGUI.Transform.LocalScale = new Vector3(bike.powerShift / 100f, 1f, 1f);
    }

    /// <summary>The gear letter (null: show the gear number) and its colour.</summary>
    public static (string? Text, Color Color) GearDisplay(bool automatic, int gear, bool neutral, float speed)
    {
        if (automatic)
        {
            if (gear >= 1 && speed > 1f) return (null, Color.Green);
            return speed > 1f ? ("R", Color.Red) : ("N", Color.White);
        }
        if (neutral) return ("N", Color.White);
        return gear == 0 ? ("R", Color.Red) : (null, Color.Green);
    }

    // ---------------------------------------------------------------- hooks of the on-screen controls

    public void BikeAccelForward(float amount) { if (TouchedBike() is { } b) b.accelFwd = amount; }
    public void BikeAccelBack(float amount) { if (TouchedBike() is { } b) b.accelBack = amount; }
    public void BikeSteer(float amount) { if (TouchedBike() is { } b) b.steerAmount = amount; }
    public void BikeHandBrake(bool held) { if (TouchedBike() is { } b) b.brake = held; }
    public void BikeShift(bool held) { if (TouchedBike() is { } b) b.shift = held; }

    // The on-screen controls also work with a mouse: using them hands the bike to the touch input.
    private BikeControl? TouchedBike()
    {
        var bike = bikeScript ?? target?.GetComponent<BikeControl>();
        if (bike != null) bike.controlMode = ControlMode.touch;
        return bike;
    }

    /// <summary>Upright reset: a shove up and the bike turned to the camera's heading, at most once per 2 s.</summary>
    public void RestBike()
    {
        if (restTime != 0f) return;
        var body = myRigidbody ?? target?.GetComponent<RigidBody>();
        var bike = bikeScript ?? target?.GetComponent<BikeControl>();
        if (body == null || bike == null) return;
        body.AddForce(new Vector3(0f, bike.bikeSetting.uprightForce, 0f), ForceMode.Force);
        bike.TurnUpright(Transform.EulerAngles.Y);
        restTime = 2f;
    }

    /// <summary>Next view: the follow view, then each fixed viewpoint, then back.</summary>
    public void CameraSwitch()
    {
        Switch++;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    public void PoliceLightSwitch()
    {
        var lights = target?.GetComponent<PoliceLights>();
        if (lights == null) return;
        PLValue = PLValue == 0 ? 1 : 0;
        lights.activeLight = PLValue == 1;
    }
}
