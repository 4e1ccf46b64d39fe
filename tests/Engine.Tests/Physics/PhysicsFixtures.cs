using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.PhysicsTests;

/// <summary>Small scene pieces shared by the physics tests.</summary>
internal static class PhysicsFixtures
{
    public const float Step = 0.02f;

    /// <summary>A static box whose top face is at y = 0.</summary>
    public static SceneObject Ground(float size = 200f, int layer = 0)
    {
        var ground = new SceneObject("Ground") { Layer = layer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var ball = new SceneObject("Ball");
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = radius;
        var body = ball.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public static RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var box = new SceneObject(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        var body = box.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>Runs whole physics steps (one per frame of exactly one step).</summary>
    public static void Steps(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Step);
    }

    /// <summary>
    /// A body of <paramref name="mass"/> kg on a front and a back wheel <paramref name="halfBase"/> m either side of
    /// its centre, roll frozen, centre of mass at its origin; the wheel mounts sit 0.5 m above the ground.
    /// </summary>
    public static (RigidBody Body, PhysicsWheel Front, PhysicsWheel Back) TwoWheeler(float mass = 200f, float spring = 35000f, float damper = 4500f,
        float travel = 0.3f, float halfBase = 1f, float pitchInertia = 40f)
    {
        var root = new SceneObject("Bike");
        root.Transform.Position = new Vector3(0f, 0.8f, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Constraints = RigidBodyConstraints.FreezeRotationZ;
        body.CenterOfMass = Vector3.Zero;
        body.InertiaTensor = new Vector3(pitchInertia, pitchInertia, 10f);
        var front = Wheel(root, "Front", halfBase, spring, damper, travel);
        var back = Wheel(root, "Back", -halfBase, spring, damper, travel);
        return (body, front, back);
    }

    private static PhysicsWheel Wheel(SceneObject root, string name, float z, float spring, float damper, float travel)
    {
        var obj = new SceneObject(name + "Wheel", root);
        obj.Transform.LocalPosition = new Vector3(0f, -0.3f, z);
        var wheel = obj.AddComponent<PhysicsWheel>();
        wheel.Radius = 0.3f;
        wheel.SuspensionDistance = travel;
        wheel.Suspension = new Suspension(spring, damper, 0f);
        return wheel;
    }
}
