/*
 * Checks that hinged bodies stay together in a hard impact when their joints ask for fine steps,
 * and that the world takes those extra substeps only while they are needed. Thrown builds a
 * four-part chain in front of a wall. One test flies it into the wall at 50 m/s and measures how
 * far the joints open; the other switches the parts between kinematic and free and reads the
 * substep count.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class JointImpactTests : WorldTest
{
    // A rider-like chain flying at a thick wall, arms first: hips, a heavy trunk, then an upper arm and
    // a forearm reaching forward and down, each hinged at its back end to the part behind it.
    private static List<RigidBody> Thrown(float speed, bool fineSteps)
    {
        // The wall is 4 m deep around z 12, so its front face is at z 10.
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 12f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 4f);

        var parts = new List<RigidBody>();
        RigidBody? behind = null;
        var down = Vector3.Normalize(new Vector3(0f, -0.5f, 1f));
        Vector3 at = Vector3.Zero;
        foreach (var (mass, length) in new[] { (12f, 0.25f), (22f, 0.5f), (3f, 0.3f), (2f, 0.3f) })
        {
            var o = new SceneObject("Part" + parts.Count);
            // Parts 0 and 1 lie level; parts 2 and 3 are pitched down by atan(0.5), about 26.6
            // degrees.
            o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-down.Y, down.Z) * (parts.Count >= 2 ? 1f : 0f)));
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = mass > 10f ? 0.14f : 0.05f;
            // A capsule cannot be shorter than its two round ends: the 0.25 m hips with radius
            // 0.14 become 0.28.
            capsule.Height = MathF.Max(length, 2f * capsule.Radius);
            // Shifts the capsule forward by half its length, so the object's origin, used below as
            // the joint's pivot, lies at its back end.
            capsule.Center = new Vector3(0f, 0f, length / 2f);
            capsule.Direction = 2;
            var body = o.AddComponent<RigidBody>();
            body.Mass = mass;
            body.UseGravity = false;
            body.ContinuousCollision = fineSteps;
            body.Velocity = new Vector3(0f, 0f, speed);
            if (behind != null)
            {
                var joint = o.AddComponent<HingeJoint>();
                joint.ConnectedBody = behind;
                joint.Axis = Vector3.UnitX;
                joint.FineSteps = fineSteps;
            }
            parts.Add(body);
            behind = body;
            at += (parts.Count >= 2 ? down : Vector3.UnitZ) * length;
        }
        return parts;
    }

    [Fact]
    public void A_chain_stopped_dead_by_a_wall_stays_on_its_joints_when_they_ask_for_fine_steps()
    {
        // In single steps at this speed the forearm's joint comes a third of a metre apart.
        var parts = Thrown(50f, fineSteps: true);
        Steps(1);
        // After Skip(1) the index starts at 0, so parts[i] is the part behind each body. The pivot
        // is stored in that part's local space; any later distance from it is the joint coming
        // apart.
        var pivots = parts.Skip(1).Select((body, i) => (Body: body, Behind: parts[i], OnBehind: parts[i].Transform.InverseTransformPoint(body.Transform.Position))).ToList();
        float worst = 0f;
        for (int i = 0; i < 50; i++)
        {
            Steps(1);
            foreach (var (body, behind, onBehind) in pivots)
                worst = MathF.Max(worst, Vector3.Distance(body.Transform.Position, behind.Transform.TransformPoint(onBehind)));
        }
        Assert.True(parts[^1].Transform.Position.Z < 10f, "the forearm went into the wall");
        Assert.True(worst < 0.03f, $"a joint came {worst:F3} m apart");
    }

    [Fact]
    public void Fine_steps_are_taken_only_while_such_a_joint_moves_free()
    {
        var parts = Thrown(0f, fineSteps: true);
        var world = Runtime.World.Module<PhysicsWorld>();
        foreach (var body in parts) body.IsKinematic = true;
        Steps(2);
        Assert.Equal(1, world.Simulation.SubstepCount);

        // The switch alone is not enough for this check: the last part also gets a speed, so that
        // the chain is moving when the count is read.
        foreach (var body in parts) body.IsKinematic = false;
        parts[^1].Velocity = new Vector3(0f, 0f, 1f);
        Steps(2);
        Assert.Equal(PhysicsWorld.JointSubsteps, world.Simulation.SubstepCount);

        // Handed back to the animation: single steps again.
        foreach (var body in parts) body.IsKinematic = true;
        Steps(1);
        Assert.Equal(1, world.Simulation.SubstepCount);
    }
}
