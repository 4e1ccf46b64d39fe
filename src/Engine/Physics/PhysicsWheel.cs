using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Physics;

/// <summary>
/// A ray-cast wheel on a child object of a body. The object's position is the wheel centre at full
/// compression; the wheel hangs up to <see cref="SuspensionDistance"/> below it along the body's up axis.
/// A disabled wheel exerts nothing and reports no ground.
/// </summary>
public sealed class PhysicsWheel : Component
{
    // Below this speed the slip ratios use it as their reference, so a wheel at rest has finite slip.
    private const float SlipReferenceSpeed = 1f;
    private const float MaxStiffness = 1e4f;

    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private Suspension _suspension = new(35000f, 4500f, 0f);
    private FrictionCurve _forward = FrictionCurve.DefaultForward;
    private FrictionCurve _sideways = FrictionCurve.DefaultSideways;
    private float _motorTorque, _brakeTorque, _steerAngle;
    private ValueGuard _guard;

    private RigidBody? _body;
    private float _omega;          // spin, rad/s; positive rolls forward
    private float _spinAngle;      // visual spin, radians
    private float _extension;      // metres below the object, 0 .. travel
    private bool _grounded;
    private WheelHit _hit;
    private Stop _stop;

    // The bottom-out stop of one step: where the tyre meets the ground, how far its tread still is from
    // it along the ray, and the impulse it has taken so far.
    private struct Stop
    {
        public bool Active;
        public RigidBody Body;
        public RigidBody? Ground;
        public Vector3 Point, Normal, Up;
        public float Gap, InverseMass, Impulse;
    }

    public float Radius { get => _radius; set => _radius = _guard.Positive(this, value, _radius, "radius"); }
    public float Mass { get => _mass; set => _mass = _guard.Positive(this, value, _mass, "mass"); }

    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            _suspensionDistance = _guard.NonNegative(this, value, _suspensionDistance, "suspension distance");
        }
    }

    public Suspension Suspension
    {
        get => _suspension;
        set
        {
            if (!float.IsFinite(value.Spring) || !float.IsFinite(value.Damper) || !float.IsFinite(value.TargetPosition))
            {
                _guard.Warn(this, "suspension", $"refused suspension {value}");
                return;
            }
            var kept = new Suspension(MathF.Max(0f, value.Spring), MathF.Max(0f, value.Damper), Math.Clamp(value.TargetPosition, 0f, 1f));
            if (kept != value) _guard.Warn(this, "suspension", $"suspension {value} clamped to {kept}");
            _suspension = kept;
        }
    }

    public FrictionCurve ForwardFriction { get => _forward; set => _forward = Checked(value, _forward, "forward friction"); }
    public FrictionCurve SidewaysFriction { get => _sideways; set => _sideways = Checked(value, _sideways, "sideways friction"); }

    /// <summary>Drive torque on the axle, N·m; negative drives backwards.</summary>
    public float MotorTorque { get => _motorTorque; set => _motorTorque = _guard.Finite(this, value, _motorTorque, "motor torque"); }

    /// <summary>Brake torque, N·m, always against the spin.</summary>
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = MathF.Abs(_guard.Finite(this, value, _brakeTorque, "brake torque")); }

    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get => _steerAngle; set => _steerAngle = _guard.Finite(this, value, _steerAngle, "steer angle"); }

    /// <summary>Revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => PinnedHit.HasValue || (_grounded && IsActiveAndEnabled);

    // Tests of what reads the ground hit pin one here instead of building a road.
    internal WheelHit? PinnedHit { get; set; }

    /// <summary>Suspension compression where the body is now, metres (0 = fully extended).</summary>
    public float Compression => _suspensionDistance - _extension;

    public RigidBody? AttachedBody => ResolveBody();

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = PinnedHit ?? _hit;
        return IsGrounded;
    }

    /// <summary>Wheel centre and rotation (body pose, then steer, then spin), for the visible wheel.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Vector3 up = ResolveBody()?.Transform.Up ?? Transform.Up;
        position = Transform.Position - up * _extension;
        rotation = Quaternion.Normalize(Transform.Rotation * SteerRotation() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle));
    }

    protected internal override void OnEnabled() => Runtime.World.Module<PhysicsWorld>().AddWheel(this);

    protected internal override void OnDisabled()
    {
        Runtime.World.ModuleIfPresent<PhysicsWorld>()?.RemoveWheel(this);
        _grounded = false;
        _hit = default;
        _stop = default;
        _extension = _suspensionDistance;
    }

    private Quaternion SteerRotation() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f));

    private RigidBody? ResolveBody()
    {
        if (_body is { Sim: not null, IsDestroyed: false }) return _body;
        _body = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var b = t.Object.GetComponent<RigidBody>();
            if (b is { Sim: not null }) return _body = b;
        }
        return null;
    }

    /// <summary>Counts this wheel on its body before the wheels of a step run.</summary>
    internal void CountOnBody()
    {
        var body = ResolveBody();
        if (body != null && IsActiveAndEnabled) body.WheelCount++;
    }

    /// <summary>
    /// One step of the wheel.
    /// Suspension: compression x = travel − extension; F = k·(x − target·travel) + c·dx/dt, never below 0,
    ///   the damper term limited so it cannot reverse the compression speed within the step;
    ///   dx/dt = −(v·n)/(n·up), how fast the ray's length to the ground plane shrinks; a face steeper than
    ///   60° to the up axis (a step's or a seam's edge) is ridden as a step, with n taken as up.
    /// Bottom-out stop: the ray looks as far ahead as the wheel falls in the step; the tread may close its
    ///   gap to the ground within the step but not pass it (<see cref="SolveStops"/>).
    /// Slip (reference speed V = max(|v_long|, 1 m/s)): forward s_f = (ω·r − v_long) / V; sideways s_s = v_lat / V.
    /// Tyre: F_long = sign(s_f)·curve_f(|s_f|)·stiffness_f·F; F_lat = −sign(s_s)·curve_s(|s_s|)·stiffness_s·F,
    ///   never more than what stops the slip within the step, both together within the larger peak grip.
    /// Spin: I = m·r²/2; ω += dt·(T_motor − F_long·r)/I, then the brake takes up to dt·T_brake/I off |ω|;
    ///   a brake that can stop ω + dt·T_motor/I within the step locks the wheel (ω = 0, s_f = −v_long / V).
    /// In the air, or switched off: no force, no hit; ω integrates the motor and brake torques alone.
    /// </summary>
    internal void Simulate(float dt)
    {
        _stop.Active = false;
        var body = ResolveBody();
        float travel = _suspensionDistance, r = _radius;
        float inertia = 0.5f * _mass * r * r;
        if (body == null || !IsActiveAndEnabled)
        {
            _grounded = false;
            SpinFree(dt, inertia);
            return;
        }

        Vector3 up = body.Transform.Up;
        Vector3 top = Transform.Position;
        var world = Runtime.World.Module<PhysicsWorld>();
        // Falling faster than the travel takes in a step, the tread would pass the ground unseen.
        float fall = MathF.Max(0f, -Vector3.Dot(body.GetPointVelocity(top), up)) * dt;
        if (!world.Raycast(top, -up, travel + r + fall, Physics.DefaultMask, body.Sim, out var ray))
        {
            Airborne(dt, inertia);
            return;
        }

        // A mount driven into the ground (a nose-down landing) starts its ray inside the road piece: the
        // ray meets only its own start, with no normal, and the wheel would push nowhere and stay stuck
        // under the road. The surface above it is looked for from a radius higher up.
        float distance = ray.Distance;
        if (distance <= 1e-4f && world.Raycast(top + up * r, -up, r, Physics.DefaultMask, body.Sim, body.Transform, out var above)
            && above.Collider == ray.Collider)
        {
            ray = above;
            distance = above.Distance - r;
        }
        Vector3 p = ray.Point, n = ray.Normal;
        // A face this steep under the ray is the edge of a step, such as the end of the next road piece
        // where two meet: its slope would turn the bike's speed into a compression speed many times over,
        // and the bottom-out stop into a throw. It is ridden as a step.
        if (Vector3.Dot(n, up) < SteepestGround) n = up;
        var ground = ray.Collider.AttachedBody is { IsKinematic: false } gb ? gb : null;
        SetStop(body, ray.Collider.AttachedBody, p, n, up, distance - r);
        if (distance > travel + r)
        {
            Airborne(dt, inertia);
            return;
        }

        _extension = Math.Clamp(distance - r, 0f, travel);
        float x = travel - _extension;
        Vector3 v = body.GetPointVelocity(p) - (ray.Collider.AttachedBody?.GetPointVelocity(p) ?? Vector3.Zero);
        float invMassUp = body.InverseMassAt(p, up) + (ground?.InverseMassAt(p, up) ?? 0f);

        // Several wheels act on one body: each sees the body as that many times lighter.
        float wheels = MathF.Max(1, body.WheelCount);

        // Suspension along the body's up axis; the damper is solved implicitly so it cannot overshoot.
        // The compression rate is how fast the ray's distance to the ground plane shrinks: rolling onto
        // a slope compresses the wheel as surely as dropping onto flat ground.
        float xDot = -Vector3.Dot(v, n) / Vector3.Dot(n, up);
        float spring = _suspension.Spring * (x - _suspension.TargetPosition * travel);
        float damper = _suspension.Damper * xDot / (1f + _suspension.Damper * dt * wheels * invMassUp);
        float load = MathF.Max(0f, spring + damper);

        // Tyre frame on the ground plane.
        Vector3 steered = Vector3.Transform(Vector3.UnitZ, Transform.Rotation * SteerRotation());
        Vector3 fwd = PhysicsMath.NormalizeOr(steered - n * Vector3.Dot(n, steered), Transform.Forward);
        Vector3 side = Vector3.Normalize(Vector3.Cross(n, fwd));
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        float reference = MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed);
        float forwardSlip = (_omega * r - vLong) / reference;
        float sidewaysSlip = vLat / reference;

        // Along the wheel: a brake that can stop the spin locks the wheel to the body.
        float invMassLong = wheels * (body.InverseMassAt(p, fwd) + (ground?.InverseMassAt(p, fwd) ?? 0f));
        float spunUp = _omega + dt * _motorTorque / inertia;
        bool locked = _brakeTorque * dt / inertia >= MathF.Abs(spunUp);
        float slipAfterMotor = locked ? -vLong : spunUp * r - vLong;
        float longitudinal = TyreForce(_forward, slipAfterMotor, reference, load, dt, invMassLong + (locked ? 0f : r * r / inertia));

        // Across the wheel.
        float invMassLat = wheels * (body.InverseMassAt(p, side) + (ground?.InverseMassAt(p, side) ?? 0f));
        float lateral = -TyreForce(_sideways, vLat, reference, load, dt, invMassLat);

        float peak = MathF.Max(_forward.ExtremumValue * _forward.Stiffness, _sideways.ExtremumValue * _sideways.Stiffness) * load;
        float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
        if (total > peak && total > 0f)
        {
            longitudinal *= peak / total;
            lateral *= peak / total;
        }

        if (locked && MathF.Abs(longitudinal * r - _motorTorque) <= _brakeTorque) _omega = 0f;
        else
        {
            _omega += dt * (_motorTorque - longitudinal * r) / inertia;
            ApplyBrake(dt, inertia);
        }
        Spin(dt);

        Vector3 force = up * load + fwd * longitudinal + side * lateral;
        if (!body.IsKinematic) body.AddForceAtPosition(force, p);
        ground?.AddForceAtPosition(-force, p);

        _grounded = true;
        _hit = new WheelHit(p, n, ray.Collider, forwardSlip, sidewaysSlip, load, fwd, side);
    }

    /// <summary>
    /// Where the wheel hangs once the body has moved in the step, so its pose is drawn against the ground
    /// the body came to: a wheel that hung free before a landing step would be drawn inside the road
    /// until the next step. Contact, forces and slip stay as the step found them.
    /// </summary>
    internal void AfterStep()
    {
        var body = ResolveBody();
        if (body == null || !IsActiveAndEnabled) return;
        float travel = _suspensionDistance, r = _radius;
        var world = Runtime.World.Module<PhysicsWorld>();
        _extension = world.Raycast(Transform.Position, -body.Transform.Up, travel + r, Physics.DefaultMask, body.Sim, out var ray)
            ? Math.Clamp(ray.Distance - r, 0f, travel)
            : travel;
    }

    private void Airborne(float dt, float inertia)
    {
        _grounded = false;
        _hit = default;
        _extension = _suspensionDistance;
        SpinFree(dt, inertia);
    }

    private void SetStop(RigidBody body, RigidBody? ground, Vector3 point, Vector3 normal, Vector3 up, float gap)
    {
        float along = Vector3.Dot(normal, up);
        float inverseMass = (body.ResponseAt(point, up, normal) + (ground?.ResponseAt(point, up, normal) ?? 0f)) / along;
        if (body.IsKinematic || !(inverseMass > 0f)) return;
        _stop = new Stop
        {
            Active = true, Body = body, Ground = ground, Point = point, Normal = normal, Up = up,
            Gap = gap, InverseMass = inverseMass,
        };
    }

    // Passes over all the wheels' stops: each wheel's impulse moves the body under the others.
    private const int StopIterations = 8;
    // A tread already under the ground is lifted out at a part of its depth a step, and never faster
    // than this, so it comes up without a bounce.
    private const float PushOutShare = 0.4f, PushOutSpeed = 1.5f;

    /// <summary>
    /// The bottom-out stops of all wheels, solved together against the velocities the bodies will have
    /// after this step's forces: a hard landing on two wheels stops on both at once instead of each wheel
    /// stopping only its half as if the body could pitch freely about it.
    /// </summary>
    internal static void SolveStops(IReadOnlyList<PhysicsWheel> wheels, IReadOnlyList<RigidBody> bodies, Vector3 gravity, float dt)
    {
        bool any = false;
        for (int i = 0; i < wheels.Count && !any; i++) any = wheels[i]._stop.Active;
        if (!any) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].PredictVelocity(dt, gravity);
        for (int pass = 0; pass < StopIterations; pass++)
            for (int i = 0; i < wheels.Count; i++) wheels[i].SolveStop(dt);
        for (int i = 0; i < wheels.Count; i++) wheels[i].ApplyStop(dt);
    }

    private void SolveStop(float dt)
    {
        ref var s = ref _stop;
        if (!s.Active) return;
        Vector3 v = s.Body.PredictedPointVelocity(s.Point) - (s.Ground?.PredictedPointVelocity(s.Point) ?? Vector3.Zero);
        float closing = -Vector3.Dot(v, s.Normal) / Vector3.Dot(s.Normal, s.Up);
        float allowed = s.Gap >= 0f ? s.Gap / dt : -MathF.Min(PushOutSpeed, PushOutShare * -s.Gap / dt);
        float before = s.Impulse;
        s.Impulse = MathF.Max(0f, before + (closing - allowed) / s.InverseMass);
        Vector3 impulse = s.Up * (s.Impulse - before);
        s.Body.AddPredictedImpulse(impulse, s.Point);
        s.Ground?.AddPredictedImpulse(-impulse, s.Point);
    }

    private void ApplyStop(float dt)
    {
        ref var s = ref _stop;
        if (!s.Active || s.Impulse <= 0f) return;
        Vector3 force = s.Up * (s.Impulse / dt);
        s.Body.AddForceAtPosition(force, s.Point);
        if (s.Ground is { IsKinematic: false } ground) ground.AddForceAtPosition(-force, s.Point);
        if (_grounded) _hit = _hit with { Force = _hit.Force + s.Impulse / dt };
    }

    // Faces steeper than 60° to the wheel's up axis (cosine) are not ground the suspension can follow.
    private const float SteepestGround = 0.5f;

    private void SpinFree(float dt, float inertia)
    {
        _omega += dt * _motorTorque / inertia;
        ApplyBrake(dt, inertia);
        Spin(dt);
    }

    private void ApplyBrake(float dt, float inertia)
    {
        float stop = dt * _brakeTorque / inertia;
        _omega = MathF.Abs(_omega) <= stop ? 0f : _omega - MathF.Sign(_omega) * stop;
        if (!float.IsFinite(_omega)) _omega = 0f;
    }

    private void Spin(float dt)
    {
        _spinAngle = (_spinAngle + _omega * dt) % (2f * MathF.PI);
    }

    /// <summary>
    /// Friction force for a slip speed: the curve's value, but in its rising part solved implicitly
    /// (F = K·u / (1 + K·dt/m)) so a stiff tyre settles instead of flipping sign every step.
    /// </summary>
    private static float TyreForce(in FrictionCurve curve, float slipSpeed, float reference, float load, float dt, float invMass)
    {
        if (slipSpeed == 0f || load <= 0f) return 0f;
        float fromCurve = curve.Evaluate(slipSpeed / reference) * curve.Stiffness * load;
        float k = curve.ExtremumValue / curve.ExtremumSlip * curve.Stiffness * load / reference;
        float implicitLinear = k * MathF.Abs(slipSpeed) / (1f + k * dt * invMass);
        return MathF.Sign(slipSpeed) * MathF.Min(fromCurve, implicitLinear);
    }

    // Friction is set every step by a rider's controller: the guard warns once for each curve.
    private FrictionCurve Checked(FrictionCurve c, FrictionCurve old, string what)
    {
        if (float.IsNaN(c.ExtremumSlip + c.ExtremumValue + c.AsymptoteSlip + c.AsymptoteValue + c.Stiffness)
            || !float.IsFinite(c.ExtremumSlip) || !float.IsFinite(c.AsymptoteSlip))
        {
            _guard.Warn(this, what, $"refused {what} {c}");
            return old;
        }
        float stiffness = c.Stiffness;
        if (!float.IsFinite(stiffness) || stiffness > MaxStiffness)
        {
            _guard.Warn(this, what, $"{what} stiffness {stiffness} clamped to {MaxStiffness}");
            stiffness = MaxStiffness;
        }
        float extremumSlip = MathF.Max(1e-4f, c.ExtremumSlip);
        var kept = new FrictionCurve(extremumSlip, MathF.Max(0f, Clamp(c.ExtremumValue)), MathF.Max(extremumSlip, c.AsymptoteSlip),
            MathF.Max(0f, Clamp(c.AsymptoteValue)), MathF.Max(0f, stiffness));
        if (kept != c with { Stiffness = stiffness }) _guard.Warn(this, what, $"{what} {c} clamped to {kept}");
        return kept;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? v : MaxStiffness;
}
