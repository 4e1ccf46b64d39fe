using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;

namespace Moto.Engine.Physics;

/// <summary>Which sides of a character mover touched something during its last move.</summary>
[Flags]
public enum MoverFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by displacements: it stops at what it meets, slides along it, and raises
/// the mover-hit hook on its own object's components. It is not pushed by bodies and does not push them.
/// </summary>
public sealed class CharacterMover : Component
{
    private const int MaxSlides = 4;
    private const float Skin = 0.01f;
    // Normals steeper than this (cosine) count as floor or ceiling.
    private const float FloorCosine = 0.7f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private ValueGuard _guard;

    public float Radius { get => _radius; set => _radius = _guard.Positive(this, value, _radius, "radius"); }
    public float Height { get => _height; set => _height = _guard.Positive(this, value, _height, "height"); }

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_guard.Accept(this, value, "centre")) _center = value;
        }
    }

    /// <summary>Layers the capsule collides with.</summary>
    public int LayerMask { get; set; } = Physics.AllLayers;

    public bool IsGrounded { get; private set; }
    public MoverFlags Flags { get; private set; }

    /// <summary>Distance actually moved by the last move, per second of its frame.</summary>
    public Vector3 Velocity { get; private set; }

    protected internal override void OnEnabled() => Runtime.World.Module<PhysicsWorld>().AddMover(this);
    protected internal override void OnDisabled() => Runtime.World.ModuleIfPresent<PhysicsWorld>()?.RemoveMover(this);

    public MoverFlags Move(Vector3 displacement)
    {
        if (!_guard.Accept(this, displacement, "displacement")) return MoverFlags.None;
        var world = Runtime.World.Module<PhysicsWorld>();
        Vector3 start = Transform.Position;
        Vector3 center = start + _center;
        float halfLength = MathF.Max(0f, _height * 0.5f - _radius);
        var flags = MoverFlags.None;
        Vector3 remaining = displacement;
        for (int i = 0; i < MaxSlides; i++)
        {
            float distance = remaining.Length();
            if (distance < 1e-6f) break;
            Vector3 dir = remaining / distance;
            if (!world.SweepCapsule(center, _radius, halfLength, dir, distance + Skin, LayerMask, Transform,
                    out float travelled, out var point, out var normal, out var collider))
            {
                center += remaining;
                break;
            }
            // Already touching and moving away from it: nothing stops the move.
            if (travelled <= 0f && Vector3.Dot(dir, normal) >= 0f)
            {
                center += remaining;
                break;
            }
            float advance = MathF.Max(0f, MathF.Min(travelled - Skin, distance));
            center += dir * advance;
            remaining -= dir * advance;
            flags |= normal.Y > FloorCosine ? MoverFlags.Below : normal.Y < -FloorCosine ? MoverFlags.Above : MoverFlags.Sides;
            RaiseHit(new MoverHit(collider!, point, normal, dir));
            // Slide: keep only the part of the move along the surface.
            float into = Vector3.Dot(remaining, normal);
            if (into < 0f) remaining -= normal * into;
        }
        Transform.Position = center - _center;
        float dt = Runtime.World.Time.DeltaTime;
        if (dt > 0f) Velocity = (Transform.Position - start) / dt;
        Flags = flags;
        IsGrounded = (flags & MoverFlags.Below) != 0;
        return flags;
    }

    /// <summary>Moves by <paramref name="speed"/> × the frame time, with gravity pulling it down.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Runtime.World.Time.DeltaTime;
        Move((speed + Physics.Gravity * 0.25f) * dt);
        return IsGrounded;
    }

    private void RaiseHit(MoverHit hit)
    {
        var comps = Object.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Hooks & HookSet.Contacts) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.OnMoverHit(hit); }
            catch (Exception e) { Log.Exception(c, e); }
        }
    }
}
