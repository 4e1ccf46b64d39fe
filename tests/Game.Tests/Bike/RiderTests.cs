/*
 * Tests the rider object that sits on the bike: being thrown and reseated, the animator
 * parameters, and the hand and foot goals. Build assembles a bike, a rider with one ragdoll limb
 * and four grip points, then switches the bike controller off. From then on a test writes speed,
 * gear, steer or grounded straight onto the bike, and the next frame lets BikeAnimation react to
 * them. Seated and Thrown sum up the two complete states. Frames without a step length last 1/60
 * s, which the timing tests count on.
 */
using System.Numerics;
using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Game.Bike;

namespace Moto.Game.Tests.Bike;

public class RiderTests : WorldTest
{
    /// <summary>
    /// The references are filled in while the fixture builds the bike, so they are usable only once
    /// Build has returned.
    /// </summary>
    private sealed class Rig
    {
        public BikeControl Bike = null!;
        public BikeAnimation Rider = null!;
        public Animator Animator = null!;
        public RigidBody Limb = null!;
        public Collider LimbCollider = null!;
        public Transform[] Points = [];
    }

    // Bike and a rider with one ragdoll limb; the controller's own steps are off so tests set its state.
    private static Rig Build(bool ikActive = true)
    {
        var rig = new Rig();
        rig.Bike = BikeFixture.Build(b =>
        {
            var main = b.bikeSetting.MainBody!;
            var player = new SceneObject("Rider", main);
            player.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.2f);
            rig.Animator = player.AddComponent<Animator>();
            var controller = new AnimatorController("rider");
            controller.AddState(new AnimatorState("Ride", AnimationClip.Still("ride", new Pose())));
            rig.Animator.Controller = controller;
            var limb = new SceneObject("Arm", player);
            rig.Limb = limb.AddComponent<RigidBody>();
            rig.LimbCollider = limb.AddComponent<BoxCollider>();
            rig.Points = new Transform[4];
            // Points sit at x = 1 to 4 on the main body, far enough apart that a goal pinned to
            // the wrong one is noticed.
            for (int i = 0; i < 4; i++)
            {
                rig.Points[i] = new SceneObject("Point" + i, main).Transform;
                rig.Points[i].LocalPosition = new Vector3(i + 1f, 1f, 0.5f);
            }
            var control = new SceneObject("RiderControl", b.Object);
            var eventPoint = new SceneObject("EventPoint", b.Object);
            eventPoint.Transform.LocalPosition = new Vector3(0f, 0.6f, 1.1f);
            rig.Rider = control.AddComponent<BikeAnimation>();
            rig.Rider.myBike = b.Object;
            rig.Rider.player = player;
            rig.Rider.eventPoint = eventPoint;
            rig.Rider.ikActive = ikActive;
            rig.Rider.IKPoints.rightHand = rig.Points[0];
            rig.Rider.IKPoints.leftHand = rig.Points[1];
            rig.Rider.IKPoints.rightFoot = rig.Points[2];
            rig.Rider.IKPoints.leftFoot = rig.Points[3];
        });
        // Switched off before the first frame, so the controller can't overwrite the values that
        // tests put on the bike; that frame then runs the rider's own start.
        rig.Bike.Enabled = false;
        Frames(1);
        return rig;
    }

    /// <summary>
    /// Seated and Thrown demand opposite values for parent, animator, limb physics, limb collider
    /// and crash flag. A half-finished switch therefore satisfies neither, and the tests catch it.
    /// </summary>
    private static bool Seated(Rig r) =>
        r.Rider.player!.Transform.Parent == r.Bike.bikeSetting.MainBody!.Transform && r.Animator.Enabled
        && r.Limb.IsKinematic && !r.LimbCollider.Enabled && !r.Bike.crash;

    private static bool Thrown(Rig r) =>
        r.Rider.player!.Transform.Parent == null && !r.Animator.Enabled
        && !r.Limb.IsKinematic && r.LimbCollider.Enabled && r.Bike.crash;

    [Fact]
    public void A_hazard_throws_the_rider_until_revived_and_revival_sets_the_bike_upright()
    {
        var r = Build();
        Assert.True(Seated(r));
        r.Rider.OnPlayerLava();
        Assert.True(Thrown(r));
        // Ten seconds, about twice the rest time that would bring a crashed rider back.
        Frames(600);
        Assert.True(Thrown(r), "no automatic return from a hazard");

        // A roll of 120 has to be cleared by the revival while the heading of 30 stays.
        r.Bike.Transform.Rotation = Rotation.Euler(0f, 30f, 120f);
        r.Rider.OnPlayerRevive();
        Assert.True(Seated(r));
        Assert.Equal(new Vector3(0f, 0.9f, -0.2f), r.Rider.player!.Transform.LocalPosition);
        Frames(1, 0.02f); // the body takes its new rotation on the next physics step
        var e = r.Bike.Transform.EulerAngles;
        // Maps 0..360 to -180..180, so a slight backward tilt read as 355 counts as 5 degrees
        // instead of failing the range check.
        float Signed(float a) => a > 180f ? a - 360f : a;
        Assert.InRange(MathF.Abs(Signed(e.X)), 0f, 6f);
        Assert.InRange(MathF.Abs(Signed(e.Z)), 0f, 6f);
        Assert.Equal(30f, e.Y, 0);
    }

    /// <summary>
    /// The limit is strict: 151 throws and 150 does not. The other rows stay well above it, so only
    /// the tag or belonging to the bike can prevent the crash.
    /// </summary>
    [Theory]
    // speed, tag of what is ahead, on the bike itself → crash
    [InlineData(151f, "Untagged", false, true)]
    [InlineData(150f, "Untagged", false, false)]
    [InlineData(200f, "CP", false, false)]
    [InlineData(200f, "Finish", false, false)]
    [InlineData(200f, "Untagged", true, false)]
    public void The_crash_probe_throws_the_rider_only_above_150_and_not_for_checkpoints_finish_or_the_bike(float speed, string tag, bool onBike, bool crash)
    {
        var r = Build();
        // A solid block half a metre in front of the probe.
        var block = onBike ? new SceneObject("Block", r.Bike.Object) : new SceneObject("Block");
        block.Tag = tag;
        // World position, set after parenting, so both variants stand in the same place. The probe
        // is at z = 1.1 and the block, 1 deep around 2.1, begins at 1.6.
        block.Transform.Position = new Vector3(0f, 0.6f, 2.1f);
        block.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 1f);
        // The block joins the world while the bike's speed is still below the limit; the probe is
        // then judged on the single frame after the speed is set.
        Frames(1);
        r.Bike.speed = speed;
        Frames(1);
        Assert.Equal(crash, Thrown(r));
        if (crash) Assert.Equal(r.Rider.RestTime, r.Rider.timer);
    }

    [Fact]
    public void After_a_throw_the_rider_is_reseated_once_the_rest_time_has_run_out()
    {
        var r = Build();
        r.Rider.OnPlayerLava();
        r.Rider.IsOnLava = false; // as after a crash: the timer alone brings the rider back
        // 290 frames are about 4.83 s and 305 about 5.08 s, so the return is pinned to a narrow
        // window around five seconds.
        Frames(290);
        Assert.True(Thrown(r));
        Frames(15);
        Assert.True(Seated(r));
    }

    /// <summary>
    /// Leaving the ground is delayed and landing is not: 0.1 s in the air still reads as grounded,
    /// about 0.27 s does not, and a single frame back on the ground restores it.
    /// </summary>
    [Fact]
    public void The_grounded_parameter_survives_short_hops()
    {
        var r = Build();
        r.Bike.grounded = false;
        Frames(6); // 0.1 s
        Assert.True(r.Animator.GetBool("grounded"));
        Frames(10);
        Assert.False(r.Animator.GetBool("grounded"));
        r.Bike.grounded = true;
        Frames(1);
        Assert.True(r.Animator.GetBool("grounded"));
    }

    /// <summary>
    /// Reversing takes both gear 0 and the Backward latch, and turns 20 into -20. The lean copies
    /// the steer value of 0.8 at 60 but not at 40.
    /// </summary>
    [Theory]
    // bike speed, reverse gear with the latch → animator speed, rider leans with the bar
    [InlineData(60f, false, 60f, true)]
    [InlineData(40f, false, 40f, false)]
    [InlineData(20f, true, -20f, false)]
    public void Animator_gets_speed_negated_in_reverse_and_the_lean_above_50(float speed, bool reversing, float animSpeed, bool leans)
    {
        var r = Build();
        r.Bike.speed = speed;
        r.Bike.steer = 0.8f;
        r.Bike.currentGear = reversing ? 0 : 2;
        r.Bike.Backward = reversing;
        Frames(1);
        Assert.Equal(animSpeed, r.Animator.GetFloat("speed"));
        Assert.Equal(leans, r.Animator.GetFloat("right") == 0.8f);
    }

    /// <summary>
    /// At 20 the left foot comes off its peg while the other three stay pinned. In reverse only the
    /// left hand keeps its grip.
    /// </summary>
    [Theory]
    // ikActive, bike speed, reversing → pinned goals (right hand, left hand, right foot, left foot)
    [InlineData(true, 60f, false, "RH LH RF LF")]
    [InlineData(true, 20f, false, "RH LH RF")]
    [InlineData(true, 20f, true, "LH")]
    [InlineData(false, 60f, false, "")]
    public void Hands_and_feet_follow_the_grips_and_pegs_by_the_rules(bool ikActive, float speed, bool reversing, string pinned)
    {
        var r = Build(ikActive);
        r.Bike.speed = speed;
        r.Bike.currentGear = reversing ? 0 : 2;
        r.Bike.Backward = reversing;
        for (int g = 0; g < 4; g++) r.Animator.SetIKPosition((AvatarGoal)g, Vector3.Zero); // forget the first frame's goals
        Frames(1);
        var goals = new (string Name, AvatarGoal Goal, int Point)[]
        {
            ("RH", AvatarGoal.RightHand, 0), ("LH", AvatarGoal.LeftHand, 1), ("RF", AvatarGoal.RightFoot, 2), ("LF", AvatarGoal.LeftFoot, 3),
        };
        // Since the goals were just reset to zero, one lying within 0.0001 of its point must have
        // been set in this last frame. Names come out in the array's order, which the expected
        // strings have to follow.
        var actual = goals.Where(g => Vector3.Distance(r.Animator.GetIKPosition(g.Goal), r.Points[g.Point].Position) < 1e-4f).Select(g => g.Name);
        Assert.Equal(pinned, string.Join(" ", actual));
        if (!ikActive) Assert.Equal(0f, r.Animator.GetIKPositionWeight(AvatarGoal.RightHand));
    }
}
