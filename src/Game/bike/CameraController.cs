using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;

namespace Moto.Game.Bike;

/// <summary>Trails a target at an offset in the target's own frame (or in world axes), optionally banking with slopes.</summary>
public sealed class CameraController : Component
{
    public SceneObject? target;
    public Vector3 lookAtOffset;
    public Vector3 followPosition = new(0f, 2f, -5f);
    public bool useRotation = true;
    public bool tiltWithSlopes;
    public float followSpeed = 5f;
    public Vector3 goalPos;
    public Vector3 finalLookPos;
    public Camera? _camera;
    public Quaternion goalRot = Quaternion.Identity;
    private static SceneInstance<CameraController> _static;

    /// <summary>The camera controller of the running scene; empty once it is destroyed or its world replaced.</summary>
    public static CameraController? Static => _static.Value;

    protected override void OnStart()
    {
        _static.Set(this);
        _camera = GetComponent<Camera>();
        if (target != null) Transform.Position = InTargetFrame(followPosition);
    }

    private Vector3 InTargetFrame(Vector3 offset)
    {
        var t = target!.Transform;
        return t.Position + t.Forward * offset.Z + t.Up * offset.Y + t.Right * offset.X;
    }

    protected override void OnPhysicsStep()
    {
        if (target == null) return;
        Vector3 look;
        if (useRotation)
        {
            goalPos = InTargetFrame(followPosition);
            look = InTargetFrame(lookAtOffset);
        }
        else
        {
            goalPos = target.Transform.Position + followPosition;
            look = target.Transform.Position + lookAtOffset;
        }
        finalLookPos = look;
        Transform.Position = Mathx.Lerp(Transform.Position, goalPos, followSpeed * GameTime.DeltaTime);
        if (tiltWithSlopes)
        {
            goalRot = Rotation.LookRotation(finalLookPos - Transform.Position, target.Transform.Up);
            Transform.Rotation = Rotation.Interpolate(Transform.Rotation, goalRot, followSpeed * 0.05f);
        }
        else Transform.LookAt(finalLookPos);
    }

    /// <summary>Jumps straight to the offset in the target's frame, level.</summary>
    public void SetMiningPosition()
    {
        if (target == null) return;
        Transform.Position = InTargetFrame(followPosition);
        Transform.EulerAngles = Vector3.Zero;
    }
}
