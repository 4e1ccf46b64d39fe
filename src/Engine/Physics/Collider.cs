using System.Numerics;
using Jitter2.Collision.Shapes;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Diagnostics;

namespace Moto.Engine.Physics;

/// <summary>
/// A collision volume. Its tag and layer are its object's. Attached to the nearest enabled body
/// above it (or on it); without one it is static. A trigger reports overlaps and does not push.
/// </summary>
public abstract class Collider : Component, IContactCollider
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>World-space bounds of the collider as simulated (empty when not in the simulation).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (SimShapes.Count == 0 || Parked) return (Transform.Position, Transform.Position);
            var box = SimShapes[0].WorldBoundingBox;
            Vector3 min = PhysicsMath.V(box.Min), max = PhysicsMath.V(box.Max);
            for (int i = 1; i < SimShapes.Count; i++)
            {
                var b = SimShapes[i].WorldBoundingBox;
                min = Vector3.Min(min, PhysicsMath.V(b.Min));
                max = Vector3.Max(max, PhysicsMath.V(b.Max));
            }
            return (min, max);
        }
    }

    internal int Id;
    internal bool Registered;
    internal readonly List<RigidBodyShape> SimShapes = new();
    internal Jitter2.Dynamics.RigidBody? StaticHost;
    internal int PoseStamp;
    // Pose stamp of the transforms between the collider and its body, and the scale it was built at.
    internal int LocalVersion;
    internal Vector3 BuiltScale;
    // Counts changes of the geometry, also while switched off; and the count it was built at.
    internal int ShapeVersion, BuiltShapeVersion;
    // Switched off, its shapes kept out of the simulation until it is switched on again.
    internal bool Parked;

    /// <summary>Creates the primitive in the collider's own frame, scaled; null when it cannot be built.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation);

    /// <summary>Its shape fills the same space however its transform turns about its origin.</summary>
    internal virtual bool SameWhenTurned => false;

    /// <summary>Where the primitive of <see cref="CreateShape"/> sits in the collider's own frame, without making it.</summary>
    internal virtual void Placement(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
    }


    protected internal override void OnEnabled() => Runtime.World.Module<PhysicsWorld>().AddCollider(this);
    protected internal override void OnDisabled() => Runtime.World.ModuleIfPresent<PhysicsWorld>()?.RemoveCollider(this);

    /// <summary>Geometry changed: rebuilt before the next step or query.</summary>
    protected void Changed()
    {
        ShapeVersion++;
        if (Registered) Runtime.World.ModuleIfPresent<PhysicsWorld>()?.MarkDirty(this);
    }

    private ValueGuard _guard;

    protected float CheckedLength(float value, float old, string what) => _guard.Positive(this, value, old, what);

    protected Vector3 CheckedVector(Vector3 value, Vector3 old, string what) => _guard.Accept(this, value, what) ? value : old;
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            var v = CheckedVector(value, _size, "size");
            _size = new Vector3(CheckedLength(v.X, _size.X, "size x"), CheckedLength(v.Y, _size.Y, "size y"), CheckedLength(v.Z, _size.Z, "size z"));
            Changed();
        }
    }

    public Vector3 Center { get => _center; set { _center = CheckedVector(value, _center, "centre"); Changed(); } }

    internal override void Placement(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        Placement(scale, out center, out rotation);
        Vector3 s = Vector3.Abs(_size * scale);
        return new BoxShape(MathF.Max(s.X, ValueGuard.Minimum), MathF.Max(s.Y, ValueGuard.Minimum), MathF.Max(s.Z, ValueGuard.Minimum));
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = CheckedLength(value, _radius, "radius"); Changed(); } }
    public Vector3 Center { get => _center; set { _center = CheckedVector(value, _center, "centre"); Changed(); } }

    internal override bool SameWhenTurned => _center == Vector3.Zero;

    internal override void Placement(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = Quaternion.Identity;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        Placement(scale, out center, out rotation);
        return new SphereShape(MathF.Max(_radius * PhysicsMath.MaxAbs(scale), ValueGuard.Minimum));
    }
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); Height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = CheckedLength(value, _radius, "radius"); Changed(); } }
    public float Height { get => _height; set { _height = CheckedLength(value, _height, "height"); Changed(); } }
    public Vector3 Center { get => _center; set { _center = CheckedVector(value, _center, "centre"); Changed(); } }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) { Log.Warning($"CapsuleCollider '{Name}': refused direction {value} (0, 1 or 2)"); return; }
            _direction = value;
            Changed();
        }
    }

    internal override void Placement(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        // The simulation's capsule lies along Y.
        rotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        Placement(scale, out center, out rotation);
        Vector3 s = Vector3.Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float radius = MathF.Max(_radius * across, 1e-3f);
        float length = MathF.Max(_height * along - 2f * radius, 0f);
        return length > 1e-4f ? new CapsuleShape(radius, length) : new SphereShape(radius);
    }
}
