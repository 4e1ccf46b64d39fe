/*
 * Moves an object in a straight horizontal line toward a stored destination, once per frame.
 * SetDestination only records the target and raises HasPath; OnFrame does the walking, measuring
 * distance without height, stepping, then letting OnGround set the height from a downward ray.
 * Arriving zeroes Velocity but leaves HasPath set until ResetPath, so an agent moved away from its
 * destination walks back. Enabling and disabling add it to and remove it from the PhysicsWorld's
 * agents.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Engine.Physics;

/// <summary>
/// Walks its object straight toward a destination over the ground below it, turning to face where it
/// goes, and stops within <see cref="StoppingDistance"/>. No path finding: props walk open ground.
/// </summary>
public sealed class NavAgent : Component
{
    private float _speed = 3.5f;
    private float _stoppingDistance;
    private float _angularSpeed = 360f;
    private ValueGuard _guard;
    private float _baseOffset;

    public float Speed { get => _speed; set => _speed = _guard.NonNegative(this, value, _speed, "speed"); }
    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = _guard.NonNegative(this, value, _stoppingDistance, "stopping distance"); }

    /// <summary>Degrees per second the agent turns toward its heading.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = _guard.NonNegative(this, value, _angularSpeed, "angular speed"); }

    /// <summary>How far above the ground the object's origin stays.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set
        {
            _baseOffset = _guard.Finite(this, value, _baseOffset, "base offset");
        }
    }

    /// <summary>
    /// Pauses the walk without dropping the destination: setting it back to false resumes toward
    /// the same point.
    /// </summary>
    public bool IsStopped { get; set; }
    public bool HasPath { get; private set; }
    public Vector3 Velocity { get; private set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    private Vector3 _destination;

    /// <summary>Ground distance left to the destination (0 without one).</summary>
    public float RemainingDistance => HasPath ? Flat(_destination - Transform.Position).Length() : 0f;

    public bool SetDestination(Vector3 destination)
    {
        // A refused point leaves the old destination and HasPath untouched, so a walk under way
        // goes on.
        if (!_guard.Accept(this, destination, "destination")) return false;
        _destination = destination;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnEnabled() => Runtime.World.Module<PhysicsWorld>().AddAgent(this);
    protected internal override void OnDisabled() => Runtime.World.ModuleIfPresent<PhysicsWorld>()?.RemoveAgent(this);

    protected internal override void OnFrame()
    {
        float dt = Runtime.World.Time.DeltaTime;
        if (dt <= 0f) return;
        Vector3 position = Transform.Position;
        Vector3 toGo = Flat(_destination - position);
        float distance = toGo.Length();
        // The 1e-4 floor keeps the division by distance below from meeting zero when the stopping
        // distance is 0.
        if (!HasPath || IsStopped || distance <= _stoppingDistance || distance < 1e-4f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        Vector3 heading = toGo / distance;
        // Capped so the last step ends on the stopping distance: at 3.5 m/s and 0.02 s a step is
        // 0.07, but with 0.05 left it is 0.05 and Velocity reads 2.5.
        float step = MathF.Min(_speed * dt, distance - MathF.Min(_stoppingDistance, distance));
        position += heading * step;
        position = OnGround(position);
        Velocity = heading * (step / dt);
        Transform.Position = position;
        Quaternion facing = Rotation.LookRotation(heading, Vector3.UnitY);
        // Only the facing is rate-limited; the position already moved along the full heading, so
        // the object can slide sideways while it turns.
        Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, facing, AngularSpeed * dt);
    }

    private Vector3 OnGround(Vector3 position)
    {
        var world = Runtime.World.Module<PhysicsWorld>();
        // The ray runs from 2 above the new position to 2 below it; with no ground in that span
        // the height stays unchanged. Passing Transform keeps the agent's own colliders from being
        // taken for ground.
        const float probe = 2f;
        if (world.Raycast(position + Vector3.UnitY * probe, -Vector3.UnitY, probe * 2f, Physics.DefaultMask, null, Transform, out var hit))
            position.Y = hit.Point.Y + BaseOffset;
        return position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
