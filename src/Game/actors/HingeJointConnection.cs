using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Game.Actors;

/// <summary>
/// A chain of hinged links, the children of this object: each link hangs on the next one; the last
/// link's own joint holds the chain where the scene hung it.
/// </summary>
public sealed class HingeJointConnection : Component
{
    public SceneObject[] Objects = [];

    protected override void OnStart()
    {
        int count = Transform.ChildCount;
        Objects = new SceneObject[count];
        for (int i = 0; i < count; i++) Objects[i] = Transform.GetChild(i).Object;
        for (int i = 1; i < count; i++)
        {
            var joint = Objects[i - 1].GetComponent<HingeJoint>();
            if (joint != null) joint.ConnectedBody = Objects[i].GetComponent<RigidBody>();
        }
    }
}
