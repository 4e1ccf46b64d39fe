using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Diagnostics;
using static Moto.Engine.Physics.PhysicsMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Moto.Engine.Physics;

/// <summary>
/// The physics of one world: bodies, colliders, wheels and joints on a rigid-body simulation.
/// Each step: bodies take teleports and kinematic poses from their transforms, wheels push their
/// bodies, the solver runs, dynamic bodies write their transforms, then contact hooks are raised.
/// </summary>
public sealed class PhysicsWorld : WorldModule, INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly Jitter2.World _sim = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsWheel> _wheels = new();
    private readonly List<HingeJoint> _joints = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<NavAgent> _agents = new();
    private readonly HashSet<Collider> _dirty = new();
    private readonly Dictionary<Shape, Collider> _byShape = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ulong> _jointedPairs = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private readonly List<IDynamicTreeProxy> _scratchProxies = new();
    private readonly ContactTracker _contacts = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _nextColliderId = 1;
    private int _rayMask;
    private JBody? _rayIgnore;
    private Transform? _rayIgnoreRoot;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;

    public PhysicsWorld()
    {
        _sim.Gravity = new JVector(0f, -9.81f, 0f);
        _sim.SubstepCount = 1;
        // The regular solver's order differs between processes: a replayed ride must repeat bit for bit.
        _sim.SolveMode = SolveMode.Deterministic;
        _sim.NarrowPhaseFilter = this;
        _sim.BroadPhaseFilter = this;
        _rayFilter = RayFilter;
        _sweepFilter = RayFilter;
        Rehearse();
    }

    // The solver's bookkeeping of contacts and islands (records, their pool and table, islands, the lists
    // it orders them in each step) grows the first time that many bodies and contacts meet at once, and
    // its deep-contact search makes its buffers (35 KB) the first time two shapes overlap by over 2 cm:
    // a landing or a crash mid-ride. A row of boxes sunk 5 cm into a slab and into each other, stepped
    // once before anything of the scene exists (about a millisecond), grows it all here instead; then
    // they are removed.
    private const int RehearsalBoxes = 32;

    private void Rehearse()
    {
        var slab = _sim.CreateRigidBody();
        slab.MotionType = MotionType.Static;
        slab.AddShape(new BoxShape(100f, 1f, 10f), MassInertiaUpdateMode.Preserve);
        slab.Position = new JVector(0f, -0.5f, 0f);
        var boxes = new JBody[RehearsalBoxes];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = _sim.CreateRigidBody();
            boxes[i].AddShape(new BoxShape(1f));
            boxes[i].Position = new JVector(i * 0.95f - RehearsalBoxes * 0.5f, 0.45f, 0f);
        }
        _sim.Step(0.02f, false);
        foreach (var box in boxes) _sim.Remove(box);
        _sim.Remove(slab);
    }


    public Vector3 Gravity
    {
        get => V(_sim.Gravity);
        set
        {
            if (!Mathx.IsFinite(value)) { Log.Warning($"Physics: refused gravity {value}"); return; }
            _sim.Gravity = J(value);
        }
    }

    public IReadOnlyList<RigidBody> Bodies => _bodies;
    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<PhysicsWheel> Wheels => _wheels;
    public IReadOnlyList<HingeJoint> Joints => _joints;
    public IReadOnlyList<CharacterMover> Movers => _movers;
    public IReadOnlyList<NavAgent> Agents => _agents;
    internal Jitter2.World Simulation => _sim;

    // ------------------------------------------------------------------ registration

    internal void AddBody(RigidBody body)
    {
        if (body.Owner == this && body.Sim != null) return;
        body.Owner = this;
        body.CreateSim(_sim);
        _bodies.Add(body);
        // Only the colliders below the new body can change hands; the rest of the track stays built.
        foreach (var c in _colliders) if (c.Transform.IsChildOf(body.Transform)) _dirty.Add(c);
    }

    internal void RemoveBody(RigidBody body)
    {
        if (!_bodies.Remove(body)) return;
        foreach (var c in _colliders)
        {
            if (c.AttachedBody != body) continue;
            Detach(c);
            _dirty.Add(c); // to a body above, or static
        }
        body.DestroySim();
        body.Owner = null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.Registered = true;
        _colliders.Add(c);
        _dirty.Add(c);
    }

    /// <param name="forGood">The collider is destroyed: nothing of it is kept.</param>
    internal void RemoveCollider(Collider c, bool forGood = false)
    {
        if (forGood && c.Parked) Detach(c);
        if (!c.Registered) return;
        c.Registered = false;
        if (forGood || !Park(c)) Detach(c);
        _colliders.Remove(c);
        _dirty.Remove(c);
    }

    // A static trigger switched off (a checkpoint gate until its turn) keeps its host and shapes out of the
    // simulation, to be put back as they were: built when it comes into play, it would allocate in the
    // middle of a ride. One switched off before it was ever built is built now, while the scene starts.
    // Only triggers: they make no contacts, so their shape numbers order nothing in the solver.
    private bool Park(Collider c)
    {
        if (!c.IsTrigger) return false;
        if (c.StaticHost == null && c.AttachedBody == null && c.SimShapes.Count == 0 && FindBody(c) == null)
        {
            try { Attach(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} '{c.Name}' could not be built: {e.Message}"); Detach(c); return false; }
        }
        if (c.StaticHost is not { } host || c.SimShapes.Count == 0) return false;
        foreach (var s in c.SimShapes)
        {
            host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _byShape.Remove(s);
        }
        c.Parked = true;
        return true;
    }

    private bool Unpark(Collider c)
    {
        if (!c.IsTrigger || c.ShapeVersion != c.BuiltShapeVersion || c.Transform.LossyScale != c.BuiltScale || FindBody(c) != null) return false;
        var host = c.StaticHost!;
        host.Orientation = J(c.Transform.Rotation);
        host.Position = J(c.Transform.Position);
        foreach (var s in c.SimShapes)
        {
            host.AddShape(s, MassInertiaUpdateMode.Preserve);
            _byShape[s] = c;
        }
        c.PoseStamp = PoseStamp(c.Transform);
        c.Parked = false;
        return true;
    }

    internal void MarkDirty(Collider c) => _dirty.Add(c);

    internal void AddWheel(PhysicsWheel w) { if (!_wheels.Contains(w)) _wheels.Add(w); }
    internal void RemoveWheel(PhysicsWheel w) => _wheels.Remove(w);
    internal void AddJoint(HingeJoint j) { if (!_joints.Contains(j)) _joints.Add(j); }
    internal void RemoveJoint(HingeJoint j) => _joints.Remove(j);
    internal void AddMover(CharacterMover m) { if (!_movers.Contains(m)) _movers.Add(m); }
    internal void RemoveMover(CharacterMover m) => _movers.Remove(m);
    internal void AddAgent(NavAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void RemoveAgent(NavAgent a) => _agents.Remove(a);

    internal void SetJointed(JBody a, JBody b, bool jointed)
    {
        ulong key = PairKey(a, b);
        if (jointed) _jointedPairs.Add(key); else _jointedPairs.Remove(key);
    }

    private static ulong PairKey(JBody a, JBody b)
    {
        ulong x = a.RigidBodyId, y = b.RigidBodyId;
        return x < y ? (x << 32) ^ y : (y << 32) ^ x;
    }


    public override void ComponentDestroyed(Component component)
    {
        switch (component)
        {
            case Collider c: RemoveCollider(c, forGood: true); break;
            case RigidBody b: RemoveBody(b); break;
            case PhysicsWheel w: RemoveWheel(w); break;
            case HingeJoint j: j.Release(); RemoveJoint(j); break;
            case CharacterMover m: RemoveMover(m); break;
            case NavAgent a: RemoveAgent(a); break;
        }
    }

    public override void Shutdown()
    {
        _contacts.Clear();
        _sim.Dispose();
    }

    // ------------------------------------------------------------------ building

    /// <summary>Brings the simulation in line with the colliders and bodies of the scene.</summary>
    internal void EnsureBuilt()
    {
        if (_dirty.Count == 0) return;
        HashSet<RigidBody>? touched = null;
        foreach (var c in _dirty)
        {
            if (c.Registered && c.Parked && Unpark(c)) continue;
            if (c.AttachedBody != null) (touched ??= new()).Add(c.AttachedBody);
            Detach(c);
            if (!c.Registered) continue;
            try { Attach(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} '{c.Name}' could not be built: {e.Message}"); Detach(c); }
            if (c.AttachedBody != null) (touched ??= new()).Add(c.AttachedBody);
        }
        _dirty.Clear();
        if (touched != null) foreach (var b in touched) b.RefreshShapeMass();
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var b = t.Object.GetComponent<RigidBody>();
            if (b != null && b.Sim != null) return b;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var body = FindBody(c);
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        c.BuiltScale = scale;
        if (!Mathx.IsFinite(scale)) scale = Vector3.One;
        c.LocalVersion = body != null ? PoseStamp(t, body.Transform) : 0;
        c.BuiltShapeVersion = c.ShapeVersion;

        if (c is MeshCollider mesh)
        {
            if (body != null) Log.Warning($"MeshCollider '{c.Name}' is under the body '{body.Name}'; it collides as static geometry");
            _scratchShapes.Clear();
            mesh.CreateTriangles(scale, _scratchShapes);
            if (_scratchShapes.Count == 0) return;
            var host = NewStaticHost(c);
            host.AddShapes(_scratchShapes, MassInertiaUpdateMode.Preserve);
            foreach (var s in _scratchShapes) { c.SimShapes.Add(s); _byShape[s] = c; }
            _scratchShapes.Clear();
            return;
        }

        var primitive = c.CreateShape(scale, out var center, out var rotation);
        if (primitive == null) return;
        if (body != null)
        {
            var (offset, turn) = OnBody(t, body.Transform, center, rotation);
            var shape = new TransformedShape(primitive, J(offset), turn);
            body.Sim!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Shapes.Add((shape, offset));
            c.AttachedBody = body;
            c.SimShapes.Add(shape);
            _byShape[shape] = c;
        }
        else
        {
            RigidBodyShape shape = center == Vector3.Zero && rotation == Quaternion.Identity
                ? primitive
                : new TransformedShape(primitive, J(center), JMatrix.CreateFromQuaternion(J(rotation)));
            var host = NewStaticHost(c);
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.SimShapes.Add(shape);
            _byShape[shape] = c;
        }
    }

    // Where a primitive placed at centre and rotation in its collider's frame lies in its body's frame.
    private static (Vector3 Offset, JMatrix Turn) OnBody(Transform t, Transform bodyTransform, Vector3 center, Quaternion rotation)
    {
        Quaternion inv = Quaternion.Conjugate(bodyTransform.Rotation);
        Quaternion relRot = Quaternion.Normalize(inv * t.Rotation);
        Vector3 offset = Rotate(t.Position - bodyTransform.Position, inv) + Rotate(center, relRot);
        return (offset, JMatrix.CreateFromQuaternion(J(Quaternion.Normalize(relRot * rotation))));
    }

    // A collider moved on its body at the same scale (a wheel spun by its visual, a limb posed): its shape
    // follows in place. Made anew it would churn memory every step and take a new shape number, so the
    // solver would meet each of its contacts as a new one.
    private static bool FollowOnBody(Collider c, RigidBody body)
    {
        if (c.SimShapes.Count != 1 || c.SimShapes[0] is not TransformedShape shape || FindBody(c) != body) return false;
        int index = -1;
        for (int i = 0; i < body.Shapes.Count; i++)
            if (ReferenceEquals(body.Shapes[i].Shape, shape)) index = i;
        if (index < 0) return false;
        c.Placement(c.BuiltScale, out var center, out var rotation);
        var (offset, turn) = OnBody(c.Transform, body.Transform, center, rotation);
        shape.Transformation = turn;
        body.Shapes[index] = (shape, offset);
        c.LocalVersion = PoseStamp(c.Transform, body.Transform);
        body.RefreshShapeMass();
        return true;
    }

    private JBody NewStaticHost(Collider c)
    {
        var host = _sim.CreateRigidBody();
        host.MotionType = MotionType.Static;
        host.Friction = 0.6f;
        host.Tag = c;
        host.Orientation = J(c.Transform.Rotation);
        host.Position = J(c.Transform.Position);
        c.StaticHost = host;
        c.PoseStamp = PoseStamp(c.Transform);
        return host;
    }

    private void Detach(Collider c)
    {
        foreach (var s in c.SimShapes) _byShape.Remove(s);
        if (c.StaticHost != null)
        {
            _sim.Remove(c.StaticHost);
            c.StaticHost = null;
        }
        else if (c.AttachedBody is { Sim: { } sim } body)
        {
            foreach (var s in c.SimShapes)
            {
                sim.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                body.Shapes.RemoveAll(x => ReferenceEquals(x.Shape, s));
            }
        }
        c.SimShapes.Clear();
        c.AttachedBody = null;
        c.Parked = false;
    }

    /// <summary>
    /// Sum of the pose versions from the transform up to <paramref name="stopAt"/> (or the root):
    /// versions only grow, so it changes whenever any of them moves.
    /// </summary>
    private static int PoseStamp(Transform t, Transform? stopAt = null)
    {
        int sum = 0;
        for (var x = t; x != null && x != stopAt; x = x.Parent) sum += x.Version * 31 + 1;
        return sum;
    }

    // ------------------------------------------------------------------ step

    public override void PhysicsStep(float dt)
    {
        if (!(dt > 0f)) return;
        EnsureBuilt();
        FollowMovedColliders();
        for (int i = 0; i < _bodies.Count; i++)
        {
            try { _bodies[i].BeforeStep(dt); }
            catch (Exception e) { Log.Error($"RigidBody '{_bodies[i].Name}' step failed: {e.Message}"); }
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WheelCount = 0;
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].CountOnBody();
        for (int i = 0; i < _wheels.Count; i++)
        {
            try { _wheels[i].Simulate(dt); }
            catch (Exception e) { Log.Error($"PhysicsWheel '{_wheels[i].Name}' step failed: {e.Message}"); }
        }
        PhysicsWheel.SolveStops(_wheels, _bodies, Gravity, dt);
        for (int i = 0; i < _joints.Count; i++) _joints[i].BeforeStep(dt);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ApplyForces(dt);

        _contacts.BeginStep();
        int substeps = JointsInPlay() ? JointSubsteps : 1;
        if (_sim.SubstepCount != substeps) _sim.SubstepCount = substeps;
        _sim.Step(dt, false);

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep();
        ReportKinematicTriggers();
        _contacts.Dispatch();
    }

    /// <summary>Substeps of a step while a joint that asks for fine steps moves free.</summary>
    public const int JointSubsteps = 8;

    // A chain of light bodies stopped dead by a hit (a thrown rider meeting a wall) pulls its joints
    // apart by tens of centimetres in one step: the joint impulses reach along the chain too slowly,
    // and more solver iterations do not make up for it. Finer steps do; they are paid for only while
    // such a chain is free and awake.
    private bool JointsInPlay()
    {
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].WantsFineSteps) return true;
        return false;
    }

    /// <summary>
    /// The solver pairs only what a dynamic body touches; a kinematic body meeting a static or kinematic
    /// trigger (or carrying one) is found here, by bounds then by an exact overlap of the two shapes.
    /// </summary>
    private void ReportKinematicTriggers()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Sim is not { IsActive: true } sim || !body.IsKinematic) continue;
            foreach (var (shape, _) in body.Shapes)
            {
                if (!_byShape.TryGetValue(shape, out var own)) continue;
                _scratchProxies.Clear();
                _sim.DynamicTree.Query(_scratchProxies, shape.WorldBoundingBox);
                foreach (var proxy in _scratchProxies)
                {
                    if (proxy is not RigidBodyShape other || ReferenceEquals(other.RigidBody, sim)) continue;
                    if (other.RigidBody.MotionType == MotionType.Dynamic) continue; // the solver's
                    if (!_byShape.TryGetValue(other, out var met) || !(own.IsTrigger || met.IsTrigger)) continue;
                    var a = sim; var b = other.RigidBody;
                    if (!NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                    var boxA = shape.WorldBoundingBox;
                    var boxB = other.WorldBoundingBox;
                    Vector3 point = (Vector3.Max(V(boxA.Min), V(boxB.Min)) + Vector3.Min(V(boxA.Max), V(boxB.Max))) * 0.5f;
                    Vector3 normal = NormalizeOr(V(boxB.Center) - V(boxA.Center), Vector3.UnitY);
                    Vector3 rel = PointVelocity(a, point) - PointVelocity(b, point);
                    _contacts.Report(own, met, true, point, normal, rel);
                }
            }
        }
    }

    // Static colliders and colliders moved relative to their body follow their transforms.
    private void FollowMovedColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticHost is { } host)
            {
                int stamp = PoseStamp(c.Transform);
                if (stamp == c.PoseStamp) continue;
                c.PoseStamp = stamp;
                // Moved: the host follows. Rescaled (itself or a parent) or put under a body: rebuilt.
                if (c.Transform.LossyScale != c.BuiltScale || FindBody(c) != null) { _dirty.Add(c); continue; }
                FollowInPlace(host, c);
            }
            else if (c.AttachedBody is { } body)
            {
                if (c.Transform.LossyScale != c.BuiltScale) _dirty.Add(c);
                else if (body.Object != c.Object && PoseStamp(c.Transform, body.Transform) != c.LocalVersion && !FollowOnBody(c, body)) _dirty.Add(c);
            }
        }
        if (_dirty.Count > 0) EnsureBuilt();
    }

    // Each placing of a static host takes its shape out of the broad phase and puts it back: a coin spun
    // about its own centre every step did that thirty times a step without going anywhere.
    private static void FollowInPlace(JBody host, Collider c)
    {
        Vector3 position = c.Transform.Position;
        if (!c.SameWhenTurned && Q(host.Orientation) != c.Transform.Rotation) host.Orientation = J(c.Transform.Rotation);
        if (V(host.Position) != position) host.Position = J(position);
    }

    // ------------------------------------------------------------------ filters

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        if (_jointedPairs.Count > 0 && _jointedPairs.Contains(PairKey(a.RigidBody, b.RigidBody))) return false;
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_byShape.TryGetValue(shapeA, out var a) || !_byShape.TryGetValue(shapeB, out var b)) return true;
        bool trigger = a.IsTrigger || b.IsTrigger;
        if (trigger && penetration < 0f) return false;
        Vector3 point = (V(pointA) + V(pointB)) * 0.5f;
        Vector3 rel = PointVelocity(shapeA.RigidBody, point) - PointVelocity(shapeB.RigidBody, point);
        _contacts.Report(a, b, trigger, point, V(normal), rel);
        return !trigger;
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        V(body.Velocity) + Vector3.Cross(V(body.AngularVelocity), point - V(body.Position));

    // ------------------------------------------------------------------ queries

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? ignore, out RayHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, ignore, null, out hit);

    /// <summary>A ray that also passes through every collider under <paramref name="ignoreRoot"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? ignore, Transform? ignoreRoot, out RayHit hit)
    {
        hit = default;
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning($"Physics ray refused: origin {origin}, direction {direction}, length {maxDistance}");
            return false;
        }
        if (maxDistance < 0f)
        {
            Log.Warning($"Physics ray refused: negative length {maxDistance}");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-8f || maxDistance == 0f) return false;
        direction /= len;
        EnsureBuilt();
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayIgnoreRoot = ignoreRoot;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        bool found = _sim.DynamicTree.RayCast(J(origin), J(direction), max, _rayFilter, null, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        _rayIgnoreRoot = null;
        if (!found || proxy is not Shape shape || !_byShape.TryGetValue(shape, out var collider)) return false;
        hit = new RayHit(origin + direction * lambda, NormalizeOr(V(normal), -direction), lambda, collider);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape, out var c)) return false;
        if (c.IsTrigger || ((1 << (c.Object.Layer & 31)) & _rayMask) == 0) return false;
        if (_rayIgnoreRoot != null && c.Transform.IsChildOf(_rayIgnoreRoot)) return false;
        return _rayIgnore == null || !ReferenceEquals(shape.RigidBody, _rayIgnore);
    }

    /// <summary>Sweeps an upright capsule; the normal points from what it met back toward the capsule.</summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, int layerMask, Transform ignoreRoot,
        out float travelled, out Vector3 point, out Vector3 normal, out Collider? collider)
    {
        travelled = 0f; point = default; normal = default; collider = null;
        EnsureBuilt();
        _rayMask = layerMask;
        _rayIgnoreRoot = ignoreRoot;
        var position = J(center);
        var orientation = JQuaternion.Identity;
        var dir = J(direction);
        bool found = _sim.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, position, dir, distance, _sweepFilter, null,
            out var proxy, out _, out var pointB, out var n, out float lambda);
        _rayIgnoreRoot = null;
        if (!found || proxy is not Shape shape || !_byShape.TryGetValue(shape, out collider)) return false;
        travelled = lambda;
        point = V(pointB);
        normal = NormalizeOr(-V(n), -direction);
        return true;
    }

    /// <summary>The contacts of the last step, for the debug view.</summary>
    internal void CopyContacts(List<(Vector3 Point, Vector3 Normal, bool Trigger)> into) => _contacts.CopyCurrent(into);
}
