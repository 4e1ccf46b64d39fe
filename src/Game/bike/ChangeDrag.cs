using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Game.Bike;

/// <summary>Air drag on the bike only while it flies, so jumps carry less speed than the ground does.</summary>
public sealed class ChangeDrag : Component
{
    public BikeControl? bikeControl;
    public RigidBody? body;

    protected override void OnStart()
    {
        bikeControl = GetComponent<BikeControl>();
        body = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (bikeControl == null || body == null) return;
        body.Drag = bikeControl.grounded ? 0f : 0.51f;
    }
}
