using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.Physics;

/// <summary>What a contact hook sees of the other collider.</summary>
public interface IContactCollider
{
    SceneObject Object { get; }
    bool IsTrigger { get; }
}

/// <summary>A solid contact between two colliders, as seen from one side.</summary>
public sealed class Collision
{
    public IContactCollider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>A character mover touching something during a move.</summary>
public readonly record struct MoverHit(IContactCollider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);
