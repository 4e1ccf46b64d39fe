/*
 * Each frame turns part of the way to the target, about a sixth at 60 frames per second, so the
 * turn slows as it lines up.
 */
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Game.Bike;

/// <summary>Turns smoothly toward a target.</summary>
public sealed class SmoothLookAt : Component
{
    public float Distance = 1000f;
    public SceneObject? target;
    public float timeAIattack;

    protected override void OnFrame()
    {
        if (target == null) return;
        var toward = target.Transform.Position - Transform.Position;
        // A target at this very position gives no direction to face.
        if (toward.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Rotation.Interpolate(Transform.Rotation, Rotation.LookRotation(toward), 10f * GameTime.DeltaTime);
    }
}
