/*
 * Faces along the line from the target to this object, shifted by position, comparing the two in
 * local coordinates.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Game.Bike;

/// <summary>Keeps turning away from a target (mirrors, a rear-facing prop).</summary>
public sealed class RearLookAt : Component
{
    public SceneObject? target;
    public Vector3 position;

    protected override void OnFrame()
    {
        if (target == null) return;
        Vector3 look = Transform.LocalPosition - target.Transform.LocalPosition + position;
        // A near-zero vector has no direction, so the last rotation stays.
        if (look.LengthSquared() > 1e-10f) Transform.LocalRotation = Rotation.LookRotation(look);
    }
}
