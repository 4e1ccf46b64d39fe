using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Diagnostics;
using static Moto.Engine.Physics.PhysicsMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Moto.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>m/s², applied over the next step whatever the mass.</summary>
    Acceleration,
    /// <summary>m/s, applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along (world axes) or turn about (the body's own axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simulated body. Its colliders are those on its object and on children without a body of their own.
/// Dynamic bodies write their pose into the transform after every step; kinematic bodies follow the
/// transform; setting the transform of a dynamic body teleports it.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _continuous;
    private bool _kinematic;
    private RigidBodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private Vector3? _inertiaOverride;
    private Vector3 _velocity, _angularVelocity;
    private ValueGuard _guard;

    private Vector3 _force, _torque, _angularAcceleration;
    // What the velocity will be after this step's forces and gravity, with the impulses solved so far.
    private Vector3 _predictedVelocity, _predictedSpin;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    // The transform's version when the pending move was asked for.
    private int _moveVersion;

    // Shapes of the attached colliders, with their offsets from the transform origin (body frame, metres).
    internal readonly List<(Jitter2.Collision.Shapes.TransformedShape Shape, Vector3 Offset)> Shapes = new();
    internal JBody? Sim;
    internal PhysicsWorld? Owner;
    internal int WrittenVersion = -1;
    internal int WheelCount;
    // Mass properties of the shapes at unit density: centroid and inertia about it (body frame).
    private Vector3 _shapeCentroid;
    private JSymmetricMatrix _shapeInertia;
    private float _shapeVolume;
    // Centre of mass in use, body frame, metres from the transform origin.
    private Vector3 _com;
    private Vector3 _lastKinematicPos;
    private Quaternion _lastKinematicRot;

    public float Mass
    {
        get => _mass;
        set
        {
            // A body's mass is refused rather than raised to the minimum: a gram among heavy jointed bodies would not hold together.
            if (!(value >= ValueGuard.Minimum) || !float.IsFinite(value))
            {
                _guard.Warn(this, "mass", $"refused mass {value} (must be positive)");
                return;
            }
            _mass = value;
            UpdateMass();
        }
    }

    public Vector3 Velocity
    {
        get => Sim != null ? V(Sim.Velocity) : _velocity;
        set
        {
            if (!Accept(value, "velocity")) return;
            _velocity = value;
            if (Sim != null) { Sim.Velocity = J(value); if (value != Vector3.Zero) Sim.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Sim != null ? V(Sim.AngularVelocity) : _angularVelocity;
        set
        {
            if (!Accept(value, "angular velocity")) return;
            _angularVelocity = value;
            if (Sim != null) { Sim.AngularVelocity = J(RemoveFrozenSpin(value)); if (value != Vector3.Zero) Sim.SetActivationState(true); }
        }
    }

    /// <summary>Local position of the centre of mass. Until set, it is the centroid of the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : _com / SafeScale();
        set
        {
            if (!Accept(value, "centre of mass")) return;
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            UpdateMass();
        }
    }

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        UpdateMass();
    }

    public Vector3 WorldCenterOfMass => Sim != null ? V(Sim.Position) : Transform.TransformPoint(CenterOfMass);

    /// <summary>Linear drag: each step divides the velocity by 1 + drag × dt (angular drag likewise the spin).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = _guard.NonNegative(this, value, _drag, "drag"); ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = _guard.NonNegative(this, value, _angularDrag, "angular drag"); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Sim != null) Sim.AffectedByGravity = value; }
    }

    /// <summary>
    /// Sweeps the body's motion within each step, so a small body moving fast stops at a surface
    /// instead of sinking deep into it (or through it) between two steps. Costs extra collision work.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Sim != null) Sim.EnableCcd = value; }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Sim == null) return;
            Sim.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Sim.Velocity = JVector.Zero; Sim.AngularVelocity = JVector.Zero; }
            Sim.SetActivationState(true);
            UpdateMass();
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints == value) return; _constraints = value; UpdateMass(); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidBodyConstraints.FreezeRotation : _constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    /// <summary>Diagonal of the inertia tensor about the centre of mass, body axes (kg·m²).</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            var i = ShapeInertiaAtCom();
            return new Vector3(i.M11, i.M22, i.M33);
        }
        set
        {
            if (!Mathx.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                _guard.Warn(this, "inertia tensor", $"refused inertia tensor {value}");
                return;
            }
            _inertiaOverride = value;
            UpdateMass();
        }
    }

    public bool IsSleeping => Sim != null && !Sim.IsActive && !_kinematic;

    public void Sleep()
    {
        if (Sim == null) return;
        Sim.Velocity = JVector.Zero;
        Sim.AngularVelocity = JVector.Zero;
        Sim.SetActivationState(false);
    }

    public void WakeUp() => Sim?.SetActivationState(true);

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Sim == null) return Vector3.Zero;
        return V(Sim.Velocity) + Vector3.Cross(V(Sim.AngularVelocity), worldPoint - V(Sim.Position));
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: AddVelocity(force / _mass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
        }
        Sim?.SetActivationState(true);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(localForce), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || !Accept(worldPoint, "force position")) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            // Straight into spin: through the inertia it would vanish on a body with a frozen axis, whose inertia has no inverse.
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: AddSpin(Mul(InverseInertiaWorld(), torque)); break;
            case ForceMode.VelocityChange: AddSpin(torque); break;
        }
        Sim?.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>Moves the body to <paramref name="position"/> during the next step (kinematic bodies sweep there and push).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Accept(position, "position")) return;
        _movePosition = position;
        _moveVersion = Transform.Version;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next step, about its transform origin.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-8f)
        {
            _guard.Warn(this, "rotation", $"refused rotation {rotation}");
            return;
        }
        _moveRotation = Quaternion.Normalize(rotation);
        _moveVersion = Transform.Version;
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    // ------------------------------------------------------------------ life cycle

    protected internal override void OnEnabled() => Runtime.World.Module<PhysicsWorld>().AddBody(this);
    protected internal override void OnDisabled() => Owner?.RemoveBody(this);

    internal void CreateSim(Jitter2.World world)
    {
        Sim = world.CreateRigidBody();
        Sim.Tag = this;
        Sim.Friction = 0.6f;
        Sim.Restitution = 0f;
        Sim.AffectedByGravity = _useGravity;
        Sim.EnableCcd = _continuous;
        Sim.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping();
        Quaternion rot = Transform.Rotation;
        Sim.Orientation = J(rot);
        Sim.Position = J(Transform.Position);
        _com = Vector3.Zero;
        UpdateMass();
        Sim.Velocity = J(_velocity);
        Sim.AngularVelocity = J(_angularVelocity);
        WrittenVersion = Transform.Version;
        _lastKinematicPos = Transform.Position;
        _lastKinematicRot = Transform.Rotation;
    }

    internal void DestroySim()
    {
        if (Sim == null) return;
        _velocity = V(Sim.Velocity);
        _angularVelocity = V(Sim.AngularVelocity);
        Sim.World.Remove(Sim);
        Sim = null;
        Shapes.Clear();
    }

    // ------------------------------------------------------------------ mass

    /// <summary>Recomputes the centroid and inertia of the attached shapes (after colliders change).</summary>
    internal void RefreshShapeMass()
    {
        _shapeVolume = 0f;
        Vector3 weighted = Vector3.Zero;
        var inertiaAtOrigin = JSymmetricMatrix.Zero;
        foreach (var (shape, offset) in Shapes)
        {
            shape.Translation = J(offset);
            shape.CalculateMassInertia(out var inertia, out var com, out float volume);
            if (!(volume > 0f) || !float.IsFinite(volume)) continue;
            _shapeVolume += volume;
            weighted += V(com) * volume;
            inertiaAtOrigin = JSymmetricMatrix.Add(inertiaAtOrigin, inertia);
        }
        if (_shapeVolume > 0f)
        {
            _shapeCentroid = weighted / _shapeVolume;
            _shapeInertia = JSymmetricMatrix.Subtract(inertiaAtOrigin, PointInertia(_shapeCentroid, _shapeVolume));
        }
        else
        {
            _shapeCentroid = Vector3.Zero;
            _shapeInertia = JSymmetricMatrix.Zero;
        }
        UpdateMass();
    }

    /// <summary>Applies mass, centre of mass, inertia and rotation locks to the simulated body.</summary>
    internal void UpdateMass()
    {
        if (Sim == null) return;
        Vector3 oldCom = _com;
        _com = _centerOfMassSet ? _centerOfMass * SafeScale() : _shapeCentroid;
        foreach (var (shape, offset) in Shapes) shape.Translation = J(offset - _com);

        JSymmetricMatrix inertia = ShapeInertiaAtCom();
        JSymmetricMatrix.Inverse(inertia, out var inverse);
        inverse = LockRotations(inverse);
        Sim.SetMassInertia(inverse, 1f / _mass, true);
        Sim.AllowedMotion = AllowedLinear();

        // Keep the transform where it is: only the body's reference point moves.
        Quaternion rot = Q(Sim.Orientation);
        Vector3 shift = Rotate(_com - oldCom, rot);
        if (shift != Vector3.Zero)
        {
            Sim.Position = J(V(Sim.Position) + shift);
            Sim.Velocity = J(V(Sim.Velocity) + Vector3.Cross(V(Sim.AngularVelocity), shift));
        }
    }

    private JSymmetricMatrix ShapeInertiaAtCom()
    {
        if (_inertiaOverride is { } d) return new JSymmetricMatrix(d.X, 0, 0, d.Y, 0, d.Z);
        if (_shapeVolume <= 0f)
        {
            // No colliders: a solid half-metre cube of the body's mass.
            float i = _mass * 0.5f * 0.5f / 6f;
            return new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        float density = _mass / _shapeVolume;
        var atCentroid = JSymmetricMatrix.Multiply(_shapeInertia, density);
        return JSymmetricMatrix.Add(atCentroid, PointInertia(_shapeCentroid - _com, _mass));
    }

    /// <summary>Parallel-axis term of a point mass at <paramref name="p"/>.</summary>
    private static JSymmetricMatrix PointInertia(Vector3 p, float m)
    {
        float d = p.LengthSquared();
        return new JSymmetricMatrix(m * (d - p.X * p.X), -m * p.X * p.Y, -m * p.X * p.Z,
            m * (d - p.Y * p.Y), -m * p.Y * p.Z, m * (d - p.Z * p.Z));
    }

    // A frozen body axis gets infinite inertia: no torque or contact can turn the body about it.
    private JSymmetricMatrix LockRotations(JSymmetricMatrix inv)
    {
        if ((_constraints & RigidBodyConstraints.FreezeRotationX) != 0) { inv.M11 = 0; inv.M12 = 0; inv.M13 = 0; }
        if ((_constraints & RigidBodyConstraints.FreezeRotationY) != 0) { inv.M12 = 0; inv.M22 = 0; inv.M23 = 0; }
        if ((_constraints & RigidBodyConstraints.FreezeRotationZ) != 0) { inv.M13 = 0; inv.M23 = 0; inv.M33 = 0; }
        return inv;
    }

    private MotionAxes AllowedLinear()
    {
        var axes = MotionAxes.Angular;
        if ((_constraints & RigidBodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((_constraints & RigidBodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((_constraints & RigidBodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        return axes;
    }

    private Vector3 RemoveFrozenSpin(Vector3 w)
    {
        if ((_constraints & RigidBodyConstraints.FreezeRotation) == 0 || Sim == null) return w;
        Quaternion rot = Q(Sim.Orientation);
        Vector3 local = Rotate(w, Quaternion.Conjugate(rot));
        if ((_constraints & RigidBodyConstraints.FreezeRotationX) != 0) local.X = 0;
        if ((_constraints & RigidBodyConstraints.FreezeRotationY) != 0) local.Y = 0;
        if ((_constraints & RigidBodyConstraints.FreezeRotationZ) != 0) local.Z = 0;
        return Rotate(local, rot);
    }

    private JSymmetricMatrix InverseInertiaWorld() => Sim != null ? Sim.Data.InverseInertiaWorld : JSymmetricMatrix.Zero;

    /// <summary>1 / effective mass of the body at <paramref name="point"/> along <paramref name="dir"/>.</summary>
    internal float InverseMassAt(Vector3 point, Vector3 dir)
    {
        if (Sim == null || _kinematic) return 0f;
        Vector3 rn = Vector3.Cross(point - V(Sim.Position), dir);
        return 1f / _mass + Vector3.Dot(rn, Mul(Sim.Data.InverseInertiaWorld, rn));
    }

    /// <summary>Change of the velocity of <paramref name="point"/> along <paramref name="measured"/> per unit impulse there along <paramref name="impulse"/>.</summary>
    internal float ResponseAt(Vector3 point, Vector3 impulse, Vector3 measured)
    {
        if (Sim == null || _kinematic) return 0f;
        Vector3 r = point - V(Sim.Position);
        return Vector3.Dot(MaskLinear(impulse), measured) / _mass
            + Vector3.Dot(Vector3.Cross(r, measured), Mul(Sim.Data.InverseInertiaWorld, Vector3.Cross(r, impulse)));
    }

    /// <summary>Starts a prediction of the velocity this step ends with: the forces added so far and gravity, no contacts.</summary>
    internal void PredictVelocity(float dt, Vector3 gravity)
    {
        if (Sim == null) return;
        _predictedVelocity = V(Sim.Velocity);
        _predictedSpin = V(Sim.AngularVelocity);
        if (_kinematic) return;
        Vector3 pull = _useGravity ? gravity : Vector3.Zero;
        _predictedVelocity += MaskLinear(_force / _mass + pull) * dt;
        _predictedSpin = RemoveFrozenSpin(_predictedSpin + (Mul(Sim.Data.InverseInertiaWorld, _torque) + _angularAcceleration) * dt);
    }

    internal Vector3 PredictedPointVelocity(Vector3 point) =>
        Sim == null ? Vector3.Zero : _predictedVelocity + Vector3.Cross(_predictedSpin, point - V(Sim.Position));

    /// <summary>Adds an impulse to the prediction only; the caller adds it to the body as a force.</summary>
    internal void AddPredictedImpulse(Vector3 impulse, Vector3 point)
    {
        if (Sim == null || _kinematic) return;
        _predictedVelocity += MaskLinear(impulse) / _mass;
        _predictedSpin = RemoveFrozenSpin(_predictedSpin + Mul(Sim.Data.InverseInertiaWorld, Vector3.Cross(point - V(Sim.Position), impulse)));
    }

    private Vector3 SafeScale()
    {
        Vector3 s = Transform.LossyScale;
        return Mathx.IsFinite(s) && s.X != 0 && s.Y != 0 && s.Z != 0 ? s : Vector3.One;
    }

    private void ApplyDamping()
    {
        if (Sim == null) return;
        float dt = Runtime.World.Time.StepTime;
        Sim.Damping = (Damp(_drag, dt), Damp(_angularDrag, dt));
    }

    private static float Damp(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);

    private void AddVelocity(Vector3 dv)
    {
        if (Sim == null) { _velocity += dv; return; }
        if (_kinematic) return;
        Sim.Velocity = J(V(Sim.Velocity) + MaskLinear(dv));
    }

    private void AddSpin(Vector3 dw)
    {
        if (Sim == null) { _angularVelocity += dw; return; }
        if (_kinematic) return;
        Sim.AngularVelocity = J(RemoveFrozenSpin(V(Sim.AngularVelocity) + dw));
    }

    private Vector3 MaskLinear(Vector3 v)
    {
        if ((_constraints & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((_constraints & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    // ------------------------------------------------------------------ step

    /// <summary>Before the solve: teleports, kinematic targets, pending moves and accumulated forces.</summary>
    internal void BeforeStep(float dt)
    {
        if (Sim == null) return;
        var t = Transform;
        if (_kinematic)
        {
            Vector3 pos = t.Position;
            Quaternion rot = t.Rotation;
            bool moved = _movePosition.HasValue || _moveRotation.HasValue;
            if (pos != _lastKinematicPos || rot != _lastKinematicRot)
            {
                // Driven by its transform: placed, not swept.
                Sim.Orientation = J(rot);
                Sim.Position = J(pos + Rotate(_com, rot));
                _lastKinematicPos = pos;
                _lastKinematicRot = rot;
            }
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
            if (moved)
            {
                Vector3 targetPos = _movePosition ?? pos;
                Quaternion targetRot = _moveRotation ?? rot;
                Vector3 targetCom = targetPos + Rotate(_com, targetRot);
                Sim.Velocity = J((targetCom - V(Sim.Position)) / dt);
                Sim.AngularVelocity = J(AngularVelocityBetween(rot, targetRot, dt));
                Sim.SetActivationState(true);
            }
        }
        else
        {
            if (t.Version != WrittenVersion)
            {
                Quaternion rot = t.Rotation;
                Sim.Orientation = J(rot);
                Sim.Position = J(t.Position + Rotate(_com, rot));
                Sim.SetActivationState(true);
                // Placed after the move was asked for: the placement wins, the move was meant for the old pose.
                if (t.Version != _moveVersion)
                {
                    _movePosition = null;
                    _moveRotation = null;
                }
            }
            if (_moveRotation is { } r)
            {
                Vector3 origin = V(Sim.Position) - Rotate(_com, Q(Sim.Orientation));
                Sim.Orientation = J(r);
                Sim.Position = J(origin + Rotate(_com, r));
            }
            if (_movePosition is { } p)
            {
                Sim.Position = J(p + Rotate(_com, Q(Sim.Orientation)));
                Sim.SetActivationState(true);
            }
        }
        _movePosition = null;
        _moveRotation = null;
    }

    /// <summary>Turns the forces and torques added since the last step into velocity.</summary>
    internal void ApplyForces(float dt)
    {
        if (Sim != null && !_kinematic)
        {
            if (_force != Vector3.Zero || _torque != Vector3.Zero || _angularAcceleration != Vector3.Zero)
            {
                Sim.SetActivationState(true);
                Sim.Velocity = J(V(Sim.Velocity) + MaskLinear(_force) * (dt / _mass));
                Sim.AngularVelocity = J(V(Sim.AngularVelocity) + (Mul(Sim.Data.InverseInertiaWorld, _torque) + _angularAcceleration) * dt);
            }
            if ((_constraints & RigidBodyConstraints.FreezeRotation) != 0)
                Sim.AngularVelocity = J(RemoveFrozenSpin(V(Sim.AngularVelocity)));
        }
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
    }

    /// <summary>After the solve: dynamic bodies move their transform.</summary>
    internal void AfterStep()
    {
        if (Sim == null) return;
        var t = Transform;
        Vector3 simPos = V(Sim.Position);
        Quaternion simRot = Q(Sim.Orientation);
        if (!Mathx.IsFinite(simPos) || !Mathx.IsFinite(V(Sim.Velocity)) || !float.IsFinite(simRot.W))
        {
            Log.Error($"RigidBody '{Name}': simulation diverged; put back at its last pose and stopped");
            Quaternion rot = t.Rotation;
            Sim.Orientation = J(rot);
            Sim.Position = J(t.Position + Rotate(_com, rot));
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
            return;
        }
        if (_kinematic)
        {
            if (Sim.Velocity.LengthSquared() == 0f && Sim.AngularVelocity.LengthSquared() == 0f) return;
            Sim.Velocity = JVector.Zero;
            Sim.AngularVelocity = JVector.Zero;
        }
        else if (!Sim.IsActive && t.Version == WrittenVersion) return;
        simRot = Quaternion.Normalize(simRot);
        t.SetPositionAndRotation(simPos - Rotate(_com, simRot), simRot);
        WrittenVersion = t.Version;
        if (_kinematic)
        {
            _lastKinematicPos = t.Position;
            _lastKinematicRot = t.Rotation;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = -delta;
        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private bool Accept(Vector3 v, string what) => _guard.Accept(this, v, what);
}
