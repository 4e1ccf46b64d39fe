/*
 * Sets up small physics scenes and checks where things end up after a direct move, some frames or
 * some physics steps. CharacterMover acts within its Move call, so those tests read the result at
 * once; NavAgent needs Frames and the hinged bodies need Steps. Wall and the shared Ground fixture
 * supply the colliders, and HitLog records the hits a mover reports. Positions carry tolerances,
 * since contacts and joints do not settle on exact values.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class ActorPhysicsTests : WorldTest
{
    /// <summary>
    /// Has to sit on the same object as the mover, where the test adds it before Move, to collect
    /// the hits raised during that call.
    /// </summary>
    private sealed class HitLog : Component
    {
        public readonly List<MoverHit> Hits = new();
        protected internal override void OnMoverHit(MoverHit hit) => Hits.Add(hit);
    }

    private static SceneObject Wall(Vector3 position, Vector3 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    [Fact]
    public void A_mover_stops_at_a_wall_slides_along_it_and_raises_its_hit_hook()
    {
        Wall(new Vector3(0f, 1f, 3f), new Vector3(20f, 2f, 1f)); // its near face at z = 2.5
        var drone = new SceneObject("Drone");
        drone.Transform.Position = new Vector3(0f, 1f, 0f);
        var mover = drone.AddComponent<CharacterMover>();
        mover.Radius = 0.5f;
        mover.Height = 1f;
        var log = drone.AddComponent<HitLog>();

        // The move asks for z = 4, but a radius of 0.5 against a face at z = 2.5 stops the centre
        // at z = 2. The x part, 1, is parallel to the wall and survives.
        var flags = mover.Move(new Vector3(1f, 0f, 4f));

        Assert.Equal(MoverFlags.Sides, flags);
        Assert.Equal(2f, drone.Transform.Position.Z, 0.05f);   // touching, not inside
        Assert.Equal(1f, drone.Transform.Position.X, 0.05f);   // the sideways part was kept
        var hit = Assert.Single(log.Hits);
        Assert.Equal("Wall", hit.Collider.Object.Name);
        // The normal points from the wall back to the mover, against the direction of travel.
        Assert.Equal(-1f, hit.Normal.Z, 0.01f);
    }

    [Fact]
    public void A_mover_falling_onto_the_ground_is_grounded_and_passes_through_triggers()
    {
        Ground();
        // The zone spans y = 2.5 to 3.5, right across the fall from y = 5. If triggers blocked,
        // the doll would stop above it instead of reaching the ground.
        var zone = Wall(new Vector3(0f, 3f, 0f), new Vector3(4f, 1f, 4f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var doll = new SceneObject("Doll");
        doll.Transform.Position = new Vector3(0f, 5f, 0f);
        var mover = doll.AddComponent<CharacterMover>();

        var flags = mover.Move(new Vector3(0f, -10f, 0f));

        Assert.Equal(MoverFlags.Below, flags);
        Assert.True(mover.IsGrounded);
        Assert.Equal(1f, doll.Transform.Position.Y, 0.05f); // capsule of height 2 standing on y = 0
    }

    [Fact]
    public void A_nav_agent_walks_straight_over_the_ground_and_stops_at_its_stopping_distance()
    {
        var ground = Ground();
        ground.Transform.Position = new Vector3(0f, 0.5f, 0f); // ground top at y = 1
        var doll = new SceneObject("Doll");
        // The doll starts at y = 0, below the ground's top, and the destination is at y = 0 as
        // well. The agent has to find the standing height itself, which the check for y = 1
        // confirms.
        doll.Transform.Position = new Vector3(0f, 0f, 0f);
        var agent = doll.AddComponent<NavAgent>();
        agent.Speed = 2f;
        agent.StoppingDistance = 1f;
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        Assert.Equal(10f, agent.RemainingDistance, 1e-3f); // known at once, not a frame later

        Frames(60);
        // Sixty frames are one second, so a speed of 2 covers 2 units.
        Assert.Equal(2f, doll.Transform.Position.Z, 0.1f);
        Assert.Equal(1f, doll.Transform.Position.Y, 1e-3f);  // stands on the ground
        Assert.Equal(2f, agent.Velocity.Length(), 1e-3f);
        Assert.True(Vector3.Dot(doll.Transform.Forward, Vector3.UnitZ) > 0.99f);

        // With a stopping distance of 1 the agent halts at z = 9, which takes 4.5 seconds or 270
        // frames; 460 in total leave time to settle.
        Frames(400);
        Assert.Equal(agent.StoppingDistance, agent.RemainingDistance, 1e-3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_hinged_chain_hangs_from_its_anchor_and_swings_about_its_axis_only()
    {
        var root = new SceneObject("Chain");
        // Still null for the first link, whose hinge then has no other body and holds to a fixed
        // point; each later link joins the one before it.
        RigidBody? previous = null;
        var links = new List<RigidBody>();
        for (int i = 0; i < 4; i++)
        {
            var link = new SceneObject("Link" + i, root);
            // Laid out sideways, so gravity swings it down about the X axis.
            link.Transform.Position = new Vector3(0f, 10f, 0.5f + i);
            // Links are 1 apart and 0.9 long, so neighbouring boxes start with a gap of 0.1 and do
            // not touch.
            link.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.9f);
            var body = link.AddComponent<RigidBody>();
            var hinge = link.AddComponent<HingeJoint>();
            // The anchor is in the link's own space. For the first link, centred at z = 0.5, it is
            // the world point (0, 10, 0); for later links it is the point halfway to the previous
            // one.
            hinge.Anchor = new Vector3(0f, 0f, -0.5f);
            hinge.Axis = Vector3.UnitX;
            hinge.ConnectedBody = previous;
            previous = body;
            links.Add(body);
        }

        Steps(300);

        var first = links[0].Transform.Position;
        var last = links[^1].Transform.Position;
        Assert.Equal(0f, last.X, 0.05f);                                  // stayed in its swing plane
        // Hanging straight, the last link's centre is 3 below the first's; asking for 2 leaves
        // room for some remaining swing.
        Assert.True(last.Y < first.Y - 2f, $"the chain hangs down: {last}");
        // The first link's centre hangs 0.5 below its anchor, so adding 0.5 should give back the
        // anchor height of 10.
        Assert.Equal(10f, first.Y + 0.5f, 0.15f);                          // the top link still meets the anchor
        // Works out the shared joint point from each of the two links; the distance between the
        // results is how far the joint has pulled apart.
        var anchorDistance = Vector3.Distance(links[1].Transform.TransformPoint(new Vector3(0f, 0f, -0.5f)), links[0].Transform.TransformPoint(new Vector3(0f, 0f, 0.5f)));
        Assert.True(anchorDistance < 0.05f, $"links stay joined: {anchorDistance}");
    }
}
