using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;

namespace Moto.Game.Bike;

/// <summary>Lays a streak of skid-mark sections while its wheel slides sideways.</summary>
public sealed class WheelSkidmarks : Component
{
    public SceneObject? skidCaller;
    public float startSlipValue = 0.4f;
    public Skidmarks? skidmarks;
    public int lastSkidmark = -1;
    public PhysicsWheel? wheel_col;
    private RigidBody? _callerBody;

    protected override void OnStart()
    {
        skidCaller = Transform.Root.Object;
        _callerBody = skidCaller.GetComponent<RigidBody>();
        wheel_col = GetComponent<PhysicsWheel>();
        skidmarks = SceneObject.FindComponent<Skidmarks>();
        if (skidmarks == null) Log.Info("No skidmarks object found. Skidmarks will not be drawn");
    }

    // A wheel that left the ground starts a new streak when it lands, rather than bridging the gap.
    protected override void OnDisabled() => lastSkidmark = -1;

    protected override void OnPhysicsStep()
    {
        if (skidmarks == null || wheel_col == null) return;
        float sideways = 0f;
        bool hasHit = wheel_col.GetGroundHit(out WheelHit hit);
        if (hasHit) sideways = MathF.Abs(hit.SidewaysSlip);
        if (sideways > startSlipValue)
        {
            var velocity = _callerBody?.Velocity ?? default;
            lastSkidmark = skidmarks.AddSkidMark(hit.Point + velocity * 2f * GameTime.DeltaTime, hit.Normal, sideways * 0.5f, lastSkidmark);
        }
        else lastSkidmark = -1;
    }
}
