using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;

namespace Moto.Bench.Simulation;

/// <summary>
/// A scene shaped like a level for timing the physics: a long track of static pieces, a rider's
/// two-wheeled body on it, a jointed ragdoll, and trigger volumes along the way. The ragdoll either
/// lies at rest on the track or rides aboard as in play: kinematic bones carried by the bike, their
/// colliders off.
/// </summary>
internal static class LevelScene
{
    public const int TrackPieces = 300;
    public const int Triggers = 20;
    public const int RagdollBones = 12;

    public static RigidBody Build(bool riderAboard = false)
    {
        Runtime.Reset();
        var track = new SceneObject("Track");
        for (int i = 0; i < TrackPieces; i++)
        {
            var piece = new SceneObject("Piece" + i, track) { Layer = Physics.GroundLayer };
            piece.Transform.Position = new Vector3(MathF.Sin(i * 0.05f) * 2f, -0.5f + MathF.Sin(i * 0.3f) * 0.2f, i * 4f);
            piece.Transform.Rotation = Rotation.Euler(MathF.Sin(i * 0.3f) * 3f, i * 0.5f, 0f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 4.2f);
        }
        for (int i = 0; i < Triggers; i++)
        {
            var cp = new SceneObject("CP" + i) { Tag = "CP" };
            cp.Transform.Position = new Vector3(0f, 2f, 60f * i + 30f);
            var box = cp.AddComponent<BoxCollider>();
            box.Size = new Vector3(10f, 4f, 1f);
            box.IsTrigger = true;
        }
        var bike = Bike(Start);
        if (riderAboard) Ragdoll(Start + new Vector3(0f, 0.6f, -0.6f), bike.Transform, riding: true);
        else Ragdoll(new Vector3(4f, 0.2f, 8f), null, riding: false);
        // Settle on the brakes, so the bike cannot roll off a slope before the timing starts.
        var wheels = bike.Object.GetComponentsInChildren<PhysicsWheel>();
        foreach (var wheel in wheels) wheel.BrakeTorque = 3000f;
        for (int i = 0; i < 300; i++) Runtime.World.Module<PhysicsWorld>().PhysicsStep(0.02f);
        foreach (var wheel in wheels) wheel.BrakeTorque = 0f;
        return bike;
    }

    /// <summary>Where the bike starts: on the track, clear of the ragdoll.</summary>
    public static readonly Vector3 Start = new(0f, 0.9f, 20f);

    /// <summary>Far enough along to turn back before the track ends.</summary>
    public const float TurnBackZ = TrackPieces * 4f - 40f;

    /// <summary>Puts the bike back at the start, at rest, when it nears the end of the track or left it.</summary>
    public static void KeepOnTrack(RigidBody bike)
    {
        var p = bike.Transform.Position;
        if (p.Z < TurnBackZ && p.Y > -2f) return;
        bike.Transform.SetPositionAndRotation(Start, Quaternion.Identity);
        bike.Velocity = Vector3.Zero;
        bike.AngularVelocity = Vector3.Zero;
    }

    private static RigidBody Bike(Vector3 position)
    {
        var root = new SceneObject("Bike") { Tag = "Player" };
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 250f;
        body.Constraints = RigidBodyConstraints.FreezeRotationZ;
        var frame = new SceneObject("Frame", root);
        frame.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        frame.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 1.6f);
        body.CenterOfMass = new Vector3(0f, -0.6f, 0f);
        foreach (float z in new[] { 0.7f, -0.7f })
        {
            var w = new SceneObject("Wheel", root);
            w.Transform.LocalPosition = new Vector3(0f, -0.3f, z);
            var wheel = w.AddComponent<PhysicsWheel>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.2f;
            wheel.Suspension = new Suspension(35000f, 4000f, 0f);
        }
        return body;
    }

    private static void Ragdoll(Vector3 at, Transform? carrier, bool riding)
    {
        var root = carrier != null ? new SceneObject("Ragdoll", carrier.Object) : new SceneObject("Ragdoll");
        RigidBody? previous = null;
        for (int i = 0; i < RagdollBones; i++)
        {
            var bone = new SceneObject("Bone" + i, root);
            bone.Transform.Position = at + new Vector3(0f, 0f, i * 0.3f);
            var capsule = bone.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.1f;
            capsule.Height = 0.3f;
            capsule.Direction = 2;
            capsule.Enabled = !riding;
            var body = bone.AddComponent<RigidBody>();
            body.Mass = 5f;
            body.IsKinematic = riding;
            if (previous != null)
            {
                var hinge = bone.AddComponent<HingeJoint>();
                hinge.ConnectedBody = previous;
                hinge.Anchor = new Vector3(0f, 0f, -0.15f);
                hinge.UseLimits = true;
            }
            previous = body;
        }
    }
}
