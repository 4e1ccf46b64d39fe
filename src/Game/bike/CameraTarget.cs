using Moto.Engine.Core;

namespace Moto.Game.Bike;

/// <summary>Keeps looking at a target, after everything else has moved this frame.</summary>
public sealed class CameraTarget : Component
{
    public SceneObject? m_TargetOffset;

    protected override void OnLateFrame()
    {
        if (m_TargetOffset != null) Transform.LookAt(m_TargetOffset.Transform.Position);
    }
}
