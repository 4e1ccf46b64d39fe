using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Diagnostics;
using static Moto.Engine.Physics.PhysicsMath;
using SimHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Moto.Engine.Physics;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> (or to the world) at <see cref="Anchor"/>,
/// free to turn about <see cref="Axis"/> only. Both are local to this object, taken when the joint forms.
/// </summary>
public sealed class HingeJoint : Component
{
    private RigidBody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _useLimits;
    private float _minAngle = -90f, _maxAngle = 90f;
    private SimHinge? _joint;
    private RigidBody? _body;
    private ValueGuard _guard;

    public RigidBody? ConnectedBody { get => _connected; set { _connected = value; Release(); } }
    public Vector3 Anchor { get => _anchor; set { if (_guard.Accept(this, value, "anchor")) { _anchor = value; Release(); } } }

    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!_guard.Accept(this, value, "axis")) return;
            if (value.LengthSquared() < 1e-8f) { _guard.Warn(this, "axis", "refused zero axis"); return; }
            _axis = Vector3.Normalize(value);
            Release();
        }
    }

    public bool UseLimits { get => _useLimits; set { _useLimits = value; Release(); } }

    /// <summary>Limits in degrees from the pose at which the joint formed.</summary>
    public float MinAngle { get => _minAngle; set { _minAngle = Math.Clamp(_guard.Finite(this, value, _minAngle, "angle"), -180f, 180f); Release(); } }
    public float MaxAngle { get => _maxAngle; set { _maxAngle = Math.Clamp(_guard.Finite(this, value, _maxAngle, "angle"), -180f, 180f); Release(); } }

    /// <summary>Optional spring toward <see cref="TargetAngle"/>: torque = −Spring·(angle − target) − Damper·relative spin.</summary>
    public bool UseSpring { get; set; }
    public float Spring { get; set; }
    public float Damper { get; set; }
    public float TargetAngle { get; set; }

    /// <summary>Current angle in degrees, 0 at the pose at which the joint formed.</summary>
    public float Angle => _joint != null ? _joint.HingeAngle.Angle.Degree : 0f;

    public bool IsFormed => _joint != null;

    /// <summary>
    /// While its body moves free, the world steps in finer substeps (<see cref="PhysicsWorld.JointSubsteps"/>):
    /// a chain of light bodies that a hard hit stops dead, a thrown rider meeting a wall, holds together
    /// only so. Slow swinging chains do without.
    /// </summary>
    public bool FineSteps { get; set; }

    /// <summary>Asks for fine steps now: formed, its body free and awake.</summary>
    internal bool WantsFineSteps => FineSteps && _joint != null && _body is { IsKinematic: false, Sim.IsActive: true };

    /// <summary>World anchor and axis as simulated, for drawing.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(_anchor);
    public Vector3 WorldAxis => Transform.TransformDirection(_axis);

    protected internal override void OnEnabled() => Runtime.World.Module<PhysicsWorld>().AddJoint(this);

    protected internal override void OnDisabled()
    {
        Release();
        Runtime.World.ModuleIfPresent<PhysicsWorld>()?.RemoveJoint(this);
    }

    internal void BeforeStep(float dt)
    {
        if (_joint != null && (_body?.Sim == null || (_connected != null && _connected.Sim == null))) Release();
        if (_joint == null && !Form()) return;
        if (!UseSpring || _body?.Sim == null) return;
        Vector3 axis = WorldAxis;
        Vector3 relSpin = _body.AngularVelocity - (_connected?.AngularVelocity ?? Vector3.Zero);
        float torque = -Spring * (Angle - TargetAngle) * (MathF.PI / 180f) - Damper * Vector3.Dot(relSpin, axis);
        if (!float.IsFinite(torque)) return;
        _body.AddTorque(axis * torque);
        _connected?.AddTorque(-axis * torque);
    }

    private bool Form()
    {
        _body = GetComponent<RigidBody>();
        // Tried every step until it forms: say what is wrong once.
        if (_body == null) return WarnOnce("no rigid body on its object; it waits for one");
        if (_body.Sim == null) return false;
        if (_connected == _body) return WarnOnce("connected to its own body; ignored");
        var world = Runtime.World.Module<PhysicsWorld>();
        var other = _connected != null ? _connected.Sim : world.Simulation.NullBody;
        if (other == null) return false;
        var limit = _useLimits ? AngularLimit.FromDegree(MathF.Min(_minAngle, _maxAngle), MathF.Max(_minAngle, _maxAngle)) : AngularLimit.Full;
        _joint = new SimHinge(world.Simulation, _body.Sim, other, J(WorldAnchor), J(Vector3.Normalize(WorldAxis)), limit, JointDrive.None);
        if (_connected?.Sim != null) world.SetJointed(_body.Sim, _connected.Sim, true);
        return true;
    }

    internal void Release()
    {
        if (_joint == null) return;
        if (_joint.Body1.IsValid && _joint.Body2.IsValid) _joint.Remove();
        if (_body?.Sim != null && _connected?.Sim != null) Runtime.World.ModuleIfPresent<PhysicsWorld>()?.SetJointed(_body.Sim, _connected.Sim, false);
        _joint = null;
    }

    private bool WarnOnce(string text)
    {
        _guard.Warn(this, "forming", text);
        return false;
    }
}
