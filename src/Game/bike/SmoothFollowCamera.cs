/*
 * Eases yaw and height toward the target's, then places the camera at a fixed horizontal distance
 * behind that yaw and looks at the target.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;

namespace Moto.Game.Bike;

/// <summary>A chase camera with damped yaw and height.</summary>
public sealed class SmoothFollowCamera : Component
{
    public SceneObject? target;
    public float distance = 15f;
    public float height = 5f;
    public float heightDamping = 3f;
    public float rotationDamping = 3f;

    protected override void OnFrame()
    {
        if (target == null) return;
        float dt = GameTime.DeltaTime;
        var t = target.Transform;
        // Closes a share of the gap each frame: 3 × 1/60 is 5% at 60 frames per second.
        float yaw = Mathx.LerpAngle(Transform.EulerAngles.Y, t.EulerAngles.Y, rotationDamping * dt);
        float y = Mathx.Lerp(Transform.Position.Y, t.Position.Y + height, heightDamping * dt);
        Vector3 p = t.Position - Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, yaw, 0f)) * distance;
        // Only the height lags; X and Z come straight from the target's position and the eased
        // yaw.
        Transform.Position = new Vector3(p.X, y, p.Z);
        Transform.LookAt(t.Position);
    }
}
