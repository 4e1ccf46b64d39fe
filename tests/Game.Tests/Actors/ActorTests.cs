/*
 * Checks the behaviour of level creatures and props by letting them run in a small world and
 * looking at where they end up. Each test builds its objects in code, runs a frame where
 * components need to start, then sets a target, velocity or distance and advances at 60 frames a
 * second. ScareScene and Volume set up the player and trigger boxes for the scare tests, which
 * depend on real physics contacts. Positions are compared with a margin, because movement, turning
 * and joints settle over many frames.
 */
using System.Numerics;
using Moto.Engine.Animation;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Platform;
using Moto.Engine.Rendering;
using Moto.Game.Actors;

namespace Moto.Game.Tests.Actors;

/// <summary>The level creatures: where the drone aims, when a scare fires, where the doll walks, how a patrol loops.</summary>
public sealed class ActorTests : WorldTest
{
    /// <summary>
    /// Ten seconds of silence, long enough for a sound to be still playing when a test looks at it.
    /// The tests share it because nothing writes to it.
    /// </summary>
    private static readonly AudioClip Clip = new("clip", new float[44100 * 10], 44100, 1);

    [Fact]
    public void A_drone_with_the_default_ranges_aims_between_202_and_204_across_and_31_and_103_up()
    {
        var drone = new SceneObject("Drone");
        drone.AddComponent<CharacterMover>();
        var ai = drone.AddComponent<DroneAI>();
        // Lets the component start, so that Plan runs on a drone that is set up.
        Frames(1);
        // A plan varies from call to call, so many are drawn to make a value outside the ranges
        // likely to show.
        for (int i = 0; i < 500; i++)
        {
            ai.Plan();
            Assert.InRange(ai.targetPosition.X, 202f, 204f);
            Assert.InRange(ai.targetPosition.Z, 202f, 204f);
            Assert.InRange(ai.targetPosition.Y, 31f, 103f);
            Assert.InRange(ai.timethink, 1f, 10f);
            Assert.InRange(ai.state, 0, 1);
        }
    }

    [Fact]
    public void A_flying_drone_heads_for_its_destination_and_a_bump_gives_it_a_new_plan()
    {
        var drone = new SceneObject("Drone");
        drone.AddComponent<CharacterMover>();
        var ai = drone.AddComponent<DroneAI>();
        Frames(1);
        ai.targetPosition = new Vector3(0f, 0f, 50f);
        ai.state = 0;
        // Longer than the 90 frames of the test, so the drone does not make a new plan by itself
        // and the changed target below comes from the bump.
        ai.timethink = 100f;
        Frames(60);
        Assert.True(drone.Transform.Position.Z > 2f, $"z {drone.Transform.Position.Z}");

        var wall = new SceneObject("Wall");
        // Directly in the flight path and wide enough not to be missed; the near face is 1.25
        // units ahead of the drone's position.
        wall.Transform.Position = drone.Transform.Position + new Vector3(0f, 0f, 1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.5f);
        Frames(30);
        // Comparing with the old target is enough, since a new plan draws its destination from
        // ranges that do not contain it.
        Assert.NotEqual(new Vector3(0f, 0f, 50f), ai.targetPosition);
    }

    /// <summary>
    /// The parts of a scare scene that the tests act on or inspect. Sounds has the same order as
    /// the entries of Fx.fx_class.
    /// </summary>
    private sealed class Scene
    {
        public SceneObject Player = null!;
        public ScaryFX Fx = null!;
        public AudioSource[] Sounds = [];
    }

    /// <summary>
    /// Builds a player with a body, a collider and two possible scares, each a particle effect with
    /// a sound. No frame is run here, so a test can add its volumes before anything starts.
    /// </summary>
    private static Scene ScareScene()
    {
        var s = new Scene { Player = new SceneObject("Player") { Tag = "Player" } };
        var body = s.Player.AddComponent<RigidBody>();
        // Without gravity the player keeps to the z axis at the velocity a test gives it, and
        // contact times can be worked out.
        body.UseGravity = false;
        s.Player.AddComponent<SphereCollider>().Radius = 0.5f;
        s.Fx = s.Player.AddComponent<ScaryFX>();
        var container = new SceneObject("Scares", s.Player);
        s.Fx.FxContainer = container;
        s.Sounds = new AudioSource[2];
        s.Fx.fx_class = new FX_Class[2];
        for (int i = 0; i < 2; i++)
        {
            var o = new SceneObject("Scare " + i, container);
            var fx = o.AddComponent<ParticleEffect>();
            // Otherwise the effect would already be running before a volume is touched.
            fx.PlayOnCreate = false;
            s.Sounds[i] = o.AddComponent<AudioSource>();
            s.Sounds[i].Clip = Clip;
            s.Fx.fx_class[i] = new FX_Class(fx, s.Sounds[i]);
        }
        return s;
    }

    /// <summary>
    /// A trigger box one unit deep along z. The player's sphere of radius 0.5 first touches it one
    /// unit before its centre, so a volume at z 3 is reached at z 2.
    /// </summary>
    private static SceneObject Volume(string tag, float z)
    {
        var v = new SceneObject("Volume " + z) { Tag = tag };
        v.Transform.Position = new Vector3(0f, 0f, z);
        var trigger = v.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f, 4f, 1f);
        return v;
    }

    [Fact]
    public void Two_ghost_volumes_within_five_seconds_play_one_scare_and_shake_the_device_once()
    {
        int shakes = 0;
        Device.Vibrated += _ => shakes++;
        var s = ScareScene();
        Volume(ScaryFX.GhostTag, 3f);
        Volume(ScaryFX.GhostTag, 9f);
        Volume(ScaryFX.GhostTag, 70f);
        Frames(1);
        // At 10 units a second the volumes are touched at about 0.2 s, 0.8 s and 6.9 s. The second
        // falls within five seconds of the first and is ignored; the third comes after the pause.
        s.Player.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
        Frames(60); // through the first two, 1 s
        Assert.Equal(1, shakes);
        Assert.True(s.Fx.Isplaying);
        // One of the two scares is picked, not both.
        Assert.Equal(1, s.Sounds.Count(a => a.IsPlaying));
        // Seven seconds in total, just enough to reach the volume at z 70.
        Frames(60 * 6); // the third, after the rest
        Assert.Equal(2, shakes);
    }

    [Fact]
    public void A_scary_sound_volume_plays_its_own_sound_from_the_start()
    {
        var s = ScareScene();
        var volume = Volume(ScaryFX.SoundTag, 3f);
        var own = volume.AddComponent<AudioSource>();
        own.Clip = Clip;
        Frames(1);
        s.Player.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
        Frames(30);
        Assert.True(own.IsPlaying);
        // A sound volume uses the source on its own object and leaves the player's scares alone.
        Assert.False(s.Fx.Isplaying);
    }

    [Fact]
    public void The_doll_walks_to_where_the_camera_was_when_triggered_and_vanishes_there()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(6f, 1.5f, 0f);
        var holder = new SceneObject("ScaryDoll");
        // The doll is a child of the object with the AI, so it can be hidden while the AI's own
        // object stays active.
        var doll = new SceneObject("Doll", holder);
        var agent = doll.AddComponent<NavAgent>();
        agent.Speed = 3f;
        agent.StoppingDistance = 0.5f;
        var animator = doll.AddComponent<Animator>();
        var controller = new AnimatorController("Doll");
        // The AI switches states by these names, so the controller must contain both. The clips
        // hold an empty pose because only the state name is checked.
        controller.AddState(new AnimatorState(ScaryDollAI.IdleState, AnimationClip.Still("idle", new Pose())));
        controller.AddState(new AnimatorState(ScaryDollAI.WalkState, AnimationClip.Still("walk", new Pose())));
        animator.Controller = controller;
        var ai = holder.AddComponent<ScaryDollAI>();
        ai.Agent = agent;
        ai.AnimObj = animator;
        Frames(1);
        Assert.Equal(ScaryDollAI.IdleState, animator.CurrentStateName);

        // The target is the camera's position at this moment, not the camera itself; moving it on
        // the next line must not turn the doll.
        ai.SetTarget(camera.Transform);
        camera.Transform.Position = new Vector3(-30f, 1.5f, 40f); // the camera rides on
        Frames(30);
        Assert.Equal(ScaryDollAI.WalkState, animator.CurrentStateName);
        Assert.True(doll.Transform.Position.X > 0.5f, "the doll follows the moving camera");
        // The way is 6 units less the stopping distance of 0.5, about 1.8 s at speed 3. With the
        // 30 frames before, 2.5 s have passed.
        Frames(120);
        Assert.False(doll.ActiveSelf);
        // The margin of 0.6 covers the stopping distance of 0.5 with a little to spare.
        Assert.Equal(6f, doll.Transform.Position.X, 0.6f);
    }

    [Fact]
    public void A_patrol_with_one_waypoint_keeps_it_and_flies_through_it_and_back()
    {
        var point = new SceneObject("Point");
        point.Transform.Position = new Vector3(0f, 0f, 10f);
        var flyer = new SceneObject("Flyer");
        var patrol = flyer.AddComponent<WayPoints>();
        patrol.wayPoints = [point];
        patrol.Stop = 1f;
        patrol.speed = 10;
        var passes = 0;
        // The flyer starts at the origin, on the near side of the point at z 10, so the first
        // crossing counts as a pass.
        bool before = true;
        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            bool nowBefore = flyer.Transform.Position.Z < 10f;
            if (nowBefore != before) passes++;
            before = nowBefore;
            // With a single waypoint the index has to wrap back to 0; an index of 1 would be
            // outside the array.
            Assert.Equal(0, patrol.wayPointIndex);
        }
        Assert.True(passes >= 3, $"crossed the point {passes} times");
        // Passing through must not turn into flying away: the flyer has to stay near the point it
        // keeps returning to.
        Assert.True(Vector3.Distance(flyer.Transform.Position, point.Transform.Position) < 15f);
    }

    [Fact]
    public void A_chain_hangs_each_link_on_the_next_and_the_top_on_the_world()
    {
        var chain = new SceneObject("Chain");
        var links = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var link = new SceneObject("Link " + i, chain);
            // Links are created from the bottom up, at y 4, 4.5 and 5. The anchor 0.25 above each
            // centre lies halfway to the next link.
            link.Transform.Position = new Vector3(0f, 5f - (2 - i) * 0.5f, 0f);
            link.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.4f, 0.1f);
            link.AddComponent<RigidBody>();
            link.AddComponent<HingeJoint>().Anchor = new Vector3(0f, 0.25f, 0f);
            links.Add(link);
        }
        // Added after the links, because it collects them from the chain's children and connects
        // their joints in that order.
        var connection = chain.AddComponent<HingeJointConnection>();
        Frames(60);
        Assert.Equal(links, connection.Objects);
        Assert.Same(links[1].GetComponent<RigidBody>(), links[0].GetComponent<HingeJoint>()!.ConnectedBody);
        Assert.Same(links[2].GetComponent<RigidBody>(), links[1].GetComponent<HingeJoint>()!.ConnectedBody);
        // The top joint has no connected body, which ties it to a fixed point in the world and
        // holds up the rest.
        Assert.Null(links[2].GetComponent<HingeJoint>()!.ConnectedBody);
        // The lowest link starts at y 4, so half a unit is allowed for the joints to give.
        Assert.True(links[0].Transform.Position.Y > 3.5f, "the chain fell");
    }

    [Fact]
    public void A_head_turns_toward_the_nearest_tagged_object_and_a_later_tag_wins()
    {
        var near = new SceneObject("Near") { Tag = "Face" };
        near.Transform.Position = new Vector3(5f, 0f, 0f);
        var other = new SceneObject("Other") { Tag = "Enemy" };
        other.Transform.Position = new Vector3(0f, 0f, -50f);
        var head = new SceneObject("Head");
        var look = head.AddComponent<AILook>();
        // The order matters: the object tagged Enemy is 50 units away and the Face just 5, yet the
        // later tag decides.
        look.TargetTag = ["Face", "Enemy"];
        Frames(2);
        Assert.Same(other, look.target);
        // Turning is gradual. A dot product above 0.95 means facing within about 18 degrees of the
        // target.
        Frames(120);
        Assert.True(Vector3.Dot(head.Transform.Forward, -Vector3.UnitZ) > 0.95f);

        var turret = new SceneObject("Turret").AddComponent<AILookUpdated>();
        // The nearest tagged object is 5 units away, so a range of 3 finds nothing and a range of
        // 10 finds it without a restart.
        turret.Distance = 3f;
        Frames(5);
        Assert.Null(turret.target); // nothing near enough: it keeps looking
        turret.Distance = 10f;
        Frames(30);
        Assert.Same(near, turret.target);
        Assert.True(Vector3.Dot(turret.Transform.Forward, Vector3.UnitX) > 0.95f);
    }
}
