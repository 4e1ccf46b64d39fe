/*
 * Checks which contact hooks the physics world raises, and that colliders and ray casts keep up as
 * scene objects move, turn, grow, switch off or are destroyed. Tests build a small scene from the
 * shared fixtures, advance it with Steps at 0.02 s a step, and then compare recorded events, ray
 * hits or positions. ContactLog sits on one or both parties of a contact and turns hook calls into
 * strings in order, so comparing whole lists catches a missing, repeated or misplaced event. Where
 * a free ball must cross a trigger in a straight line, gravity is set to zero first, and its path
 * is speed times steps times 0.02.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using static Moto.PhysicsTests.PhysicsFixtures;

namespace Moto.PhysicsTests;

public class ContactTests : WorldTest
{
    /// <summary>
    /// Records the hooks raised on its own object, naming the other party in each entry. The entry
    /// text is compared literally by the tests, so a change of wording here must be made in their
    /// expected lists too.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Overwritten by each collision enter, so they describe the latest impact only; they stay
        /// zero until one happens.
        /// </summary>
        public Vector3 ImpactNormal, ImpactVelocity;

        protected internal override void OnTriggerEnter(IContactCollider other) => Events.Add("trigger enter " + other.Object.Name);
        protected internal override void OnTriggerExit(IContactCollider other) => Events.Add("trigger exit " + other.Object.Name);
        protected internal override void OnCollisionEnter(Collision c) { Events.Add("collision enter " + c.Object.Name); ImpactNormal = c.Normal; ImpactVelocity = c.RelativeVelocity; }
        protected internal override void OnCollisionExit(Collision c) => Events.Add("collision exit " + c.Object.Name);
    }

    /// <summary>
    /// Builds a 4 m cube trigger without a rigid body, reaching 2 m from its centre along each
    /// axis. A ball of radius 0.25 therefore starts to touch it 2.25 m from the centre.
    /// </summary>
    private static (SceneObject Zone, ContactLog Log) TriggerZone(Vector3 position)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        return (zone, zone.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_trigger_fires_once_per_entry_on_both_objects_and_does_not_push()
    {
        Physics.Gravity = Vector3.Zero;
        var (_, zoneLog) = TriggerZone(Vector3.Zero);
        var ball = Ball(new Vector3(0f, 0f, -6f), 0.25f);
        var ballLog = ball.Object.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(0f, 0f, 5f);

        // 100 steps at 5 m/s cover 10 m, taking the ball from z -6 to about 4, clear of the 2.25 m
        // at which it stops touching. Stopping inside the zone would leave the exit out of the
        // lists.
        Steps(100); // through the zone and out
        ball.Velocity = new Vector3(0f, 0f, -5f);
        Steps(100); // back through it

        Assert.Equal(["trigger enter Ball", "trigger exit Ball", "trigger enter Ball", "trigger exit Ball"], zoneLog.Events);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone", "trigger enter Zone", "trigger exit Zone"], ballLog.Events);
        // With no gravity, a push from the zone would show as a change from the -5 m/s set before
        // the second crossing.
        Assert.Equal(-5f, ball.Velocity.Z, 1e-3f);
    }

    /// <summary>
    /// The zone must be off before the ball sets out, and it is moved, and in one case resized,
    /// while still off. Switching it on must then use the new place and size rather than those it
    /// had when it was switched off.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // switched off before it was ever built
    [InlineData(true, false)]  // built, then switched off
    [InlineData(true, true)]   // and grown while off
    public void A_trigger_switched_off_raises_nothing_and_switched_on_is_met_where_it_then_stands(bool builtFirst, bool grown)
    {
        Physics.Gravity = Vector3.Zero;
        var (zone, _) = TriggerZone(Vector3.Zero);
        if (builtFirst) Steps(1);
        zone.SetActive(false);
        var ball = Ball(new Vector3(0f, 0f, -6f), 0.25f);
        var ballLog = ball.Object.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(0f, 0f, 5f);
        Steps(100); // through where it stood
        // Checked before the zone moves, so that an event from the first pass can't be mistaken
        // for one from the second.
        Assert.Empty(ballLog.Events);

        zone.Transform.Position = new Vector3(10f, 0f, 0f);
        if (grown) zone.GetComponent<BoxCollider>()!.Size = new Vector3(8f, 8f, 8f);
        zone.SetActive(true);
        // Inside the 4 m gate at x 10, or only inside the 8 m one.
        ball.Transform.Position = new Vector3(grown ? 13f : 11f, 0f, -6f);
        ball.Velocity = new Vector3(0f, 0f, 5f);
        // Twice the steps of the first pass, because the grown gate reaches z 4: 100 steps would
        // leave the ball at about z 4, still inside, while 200 take it to about z 14.
        Steps(200);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], ballLog.Events);
    }

    [Fact]
    public void A_trigger_is_not_hit_by_rays_and_raises_nothing_for_them()
    {
        // The zone spans z 3 to 7 and so lies across the ray before the wall, whose near face is
        // at 20 - 0.5 = 19.5.
        var (_, zoneLog) = TriggerZone(new Vector3(0f, 0f, 5f));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        wall.AddComponent<BoxCollider>();
        Steps(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.Object.Name);
        Assert.Equal(19.5f, hit.Distance, 1e-3f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // Steps after the cast give a hook wrongly queued by it the chance to be raised before the
        // log is checked.
        Steps(2);
        Assert.Empty(zoneLog.Events);
    }

    /// <summary>
    /// A mask holds one bit per layer, so 1 &lt;&lt; 8 admits layer 8 alone and its complement
    /// admits all but that one. The target's near face is at y 10 - 0.5 = 9.5, which is why a
    /// length of 9 falls short and 9.6 reaches.
    /// </summary>
    [Theory]
    [InlineData(0, Physics.DefaultMask, 30f, true)]
    [InlineData(2, Physics.DefaultMask, 30f, false)]                // the ray-ignoring layer
    [InlineData(2, Physics.AllLayers, 30f, true)]
    [InlineData(8, 1 << 8, 30f, true)]
    [InlineData(8, ~(1 << 8), 30f, false)]
    [InlineData(0, Physics.DefaultMask, 9f, false)]                 // too short to reach
    [InlineData(0, Physics.DefaultMask, 9.6f, true)]
    public void A_ray_cast_honours_its_mask_and_length(int layer, int mask, float length, bool expectHit)
    {
        var target = new SceneObject("Target") { Layer = layer };
        target.Transform.Position = new Vector3(0f, 10f, 0f);
        target.AddComponent<BoxCollider>();

        // No step runs between adding the collider and casting, so the ray must find a collider
        // that is new since the last step.
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var info, length, mask);

        Assert.Equal(expectHit, hit);
        if (hit) Assert.Equal(new Vector3(0f, 9.5f, 0f), info.Point);
    }

    [Theory]
    [InlineData(false, false)] // a kinematic box placed along by its transform into a static trigger
    [InlineData(true, false)]  // the same, moved with MovePosition
    [InlineData(false, true)]  // a kinematic trigger carried over a static solid
    public void A_kinematic_body_meeting_a_static_collider_with_a_trigger_between_them_raises_the_hooks_once(bool movePosition, bool carriedTrigger)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 5f);
        // Just one of the two boxes is a trigger in each case, the carrier's being set to the
        // opposite value below.
        zone.AddComponent<BoxCollider>().IsTrigger = !carriedTrigger;
        var zoneLog = zone.AddComponent<ContactLog>();
        var carrier = Box("Carrier", Vector3.Zero, Vector3.One);
        carrier.IsKinematic = true;
        carrier.GetComponent<BoxCollider>()!.IsTrigger = carriedTrigger;
        var carrierLog = carrier.Object.AddComponent<ContactLog>();

        // Moves 0.1 m a step, from z 0 to 9.9. The two 1 m cubes overlap while the carrier is
        // between z 4 and 6, about 20 steps, so a hook raised again on each overlapping step would
        // fill the logs.
        for (int i = 0; i < 100; i++)
        {
            var to = new Vector3(0f, 0f, i * 0.1f);
            if (movePosition) carrier.MovePosition(to); else carrier.Transform.Position = to;
            Steps(1);
        }

        Assert.Equal(["trigger enter Carrier", "trigger exit Carrier"], zoneLog.Events);
        Assert.Equal(["trigger enter Zone", "trigger exit Zone"], carrierLog.Events);
    }

    /// <summary>
    /// Turns its object 0.1 radians about Y on each physics step, which alters the rotation but not
    /// the position.
    /// </summary>
    private sealed class Spinner : Component
    {
        protected internal override void OnPhysicsStep() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);
    }

    /// <summary>
    /// A sphere turned about its own centre fills the same space, so its turning need not wake it.
    /// The bar is the counterpart: its turning does change the space it fills, and its bounds must
    /// show that. It stands at x 20, out of the ball's way.
    /// </summary>
    [Fact]
    public void A_sphere_trigger_spun_about_its_centre_stays_put_and_asleep_while_a_spun_box_turns()
    {
        Physics.Gravity = Vector3.Zero;
        var coin = new SceneObject("Coin");
        var sphere = coin.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        coin.AddComponent<Spinner>();
        var bar = new SceneObject("Bar");
        bar.Transform.Position = new Vector3(20f, 0f, 0f);
        var box = bar.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        box.IsTrigger = true;
        bar.AddComponent<Spinner>();
        var ball = Ball(new Vector3(0f, 0f, -6f), 0.25f);
        var ballLog = ball.Object.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(0f, 0f, 5f);

        Steps(16); // a quarter turn and a bit: about 92 degrees
        var (min, max) = box.Bounds;
        // At 1.6 radians the 4 by 1 bar spans about 4.03 m in Z and 1.12 m in X, against 1 and 4
        // unturned. The limits still admit bounds one step behind: at 1.5 radians the X span is
        // about 1.28 m.
        Assert.True(max.Z - min.Z > 3.9f && max.X - min.X < 1.3f, $"the bar lies from {min} to {max}");

        Steps(100);
        Assert.Equal(["trigger enter Coin", "trigger exit Coin"], ballLog.Events);
        // Asleep, it costs the broad phase nothing while it waits.
        Assert.False(sphere.StaticHost!.IsActive);
    }

    [Fact]
    public void Colliders_follow_moves_and_scales_of_their_objects_and_parents()
    {
        var rack = new SceneObject("Rack");
        var shelf = new SceneObject("Shelf", rack);
        shelf.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        shelf.AddComponent<BoxCollider>(); // a 1 m cube
        var cart = Box("Cart", new Vector3(10f, 0f, 0f), Vector3.One);
        cart.IsKinematic = true;
        var arm = new SceneObject("Arm", cart.Object);
        var hand = new SceneObject("Hand", arm);
        hand.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        hand.AddComponent<SphereCollider>().Radius = 0.5f;
        Steps(1);

        // Height of the first surface below y 20 at the given x. A miss gives NaN, which fails the
        // comparisons below instead of passing as a height.
        float Top(float x) => Physics.Raycast(new Vector3(x, 20f, 0f), -Vector3.UnitY, out var hit, 40f) ? hit.Point.Y : float.NaN;
        Assert.Equal(5.5f, Top(0f), 1e-3f);
        Assert.Equal(3.5f, Top(10f), 1e-3f);

        rack.Transform.Position = new Vector3(0f, 1f, 0f);      // a parent moves: the shelf follows
        // The hand is now at 2 + 3 = 5 and its top at 5.5, although neither the cart's body nor
        // the hand's own local position changed.
        arm.Transform.LocalPosition = new Vector3(0f, 2f, 0f);  // a part between body and collider moves
        Steps(1);
        Assert.Equal(6.5f, Top(0f), 1e-3f);
        Assert.Equal(5.5f, Top(10f), 1e-3f);

        rack.Transform.LocalScale = new Vector3(1f, 2f, 1f);   // a parent grows: the shelf is twice as tall and twice as high
        Steps(1);
        // The rack stands at y 1 and doubles the shelf's offset to 10, so the centre is at 11; the
        // cube's half height is now 1, giving 12.
        Assert.Equal(12f, Top(0f), 1e-3f);
    }

    [Fact]
    public void A_mesh_collider_carries_a_rolling_ball_and_rays_meet_its_front_faces()
    {
        var ramp = new SceneObject("Ramp");
        ramp.AddComponent<MeshCollider>().Mesh = new Mesh
        {
            Name = "Slope",
            // Rising 5 m over 10 m along +Z; clockwise seen from above, so its front faces up.
            Positions = [new(-5f, 0f, 0f), new(5f, 0f, 0f), new(5f, 5f, 10f), new(-5f, 5f, 10f)],
            Indices = [0, 2, 1, 0, 3, 2],
        };

        // The surface height is half of z, so the ray at z 4 meets it at y 2. The upward normal is
        // about (0, 0.89, -0.45), leaning back toward the foot of the slope.
        Assert.True(Physics.Raycast(new Vector3(2f, 10f, 4f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(2f, hit.Point.Y, 1e-3f);
        Assert.Equal("Ramp", hit.Object.Name);
        Assert.True(hit.Normal.Y > 0.85f && hit.Normal.Z < 0f, $"normal {hit.Normal}");
        Assert.False(Physics.Raycast(new Vector3(2f, -10f, 4f), Vector3.UnitY, 20f), "a back face is not hit");

        var ball = Ball(new Vector3(0f, 5.2f, 9f), 0.3f);
        Steps(100);
        Assert.True(ball.Transform.Position.Z < 4f, $"rolled down: {ball.Transform.Position}");
        // Free fall over these 2 s would carry the ball some 19 m down, so a ball that slipped
        // through the mesh ends far below this limit.
        Assert.True(ball.Transform.Position.Y > -0.1f, $"stayed on the slope: {ball.Transform.Position}");
    }

    /// <summary>
    /// The body is on the root and the only collider on its child, so one contact must reach both
    /// of their logs. The ground's log names the child, the object that holds the collider, and not
    /// the body's object.
    /// </summary>
    [Fact]
    public void A_solid_contact_raises_collision_hooks_on_both_objects_and_on_the_body_of_a_child_collider()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0f, 1f, 0f);
        var rootLog = root.AddComponent<ContactLog>();
        root.AddComponent<RigidBody>();
        var wheel = new SceneObject("Skid", root);
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        wheel.AddComponent<SphereCollider>().Radius = 0.25f;
        var childLog = wheel.AddComponent<ContactLog>();

        // The sphere's lowest point starts at 1 - 0.5 - 0.25 = 0.25 m, a fall of about 0.23 s that
        // ends at roughly 2.2 m/s. 40 steps last 0.8 s, leaving time for a repeated enter or a
        // false exit to show.
        Steps(40);

        Assert.Equal(["collision enter Ground"], childLog.Events);
        Assert.Equal(["collision enter Ground"], rootLog.Events);
        Assert.Equal(["collision enter Skid"], groundLog.Events);
        Assert.True(childLog.ImpactNormal.Y > 0.9f, "the normal points from the ground toward the cart");
        Assert.True(childLog.ImpactVelocity.Y < -1f, $"the impact speed is taken before the solve: {childLog.ImpactVelocity}");
    }

    [Fact]
    public void A_collider_on_an_object_destroyed_inside_a_hook_leaves_the_step_running()
    {
        Physics.Gravity = Vector3.Zero;
        var (zone, _) = TriggerZone(Vector3.Zero);
        zone.AddComponent<DestroyOnEnter>();
        var ball = Ball(new Vector3(0f, 0f, -4f), 0.25f);
        ball.Velocity = new Vector3(0f, 0f, 5f);
        // The ball touches the zone at z -2.25, after about 18 steps, so some 40 steps run after
        // the hook. Moving on at 5 m/s it reaches about z 2, past the limit checked below.
        Steps(60);
        Assert.True(zone.IsDestroyed);
        Assert.True(ball.Transform.Position.Z > 1f);
    }

    /// <summary>
    /// Takes away both sides of the contact while its hook is running: its own object is destroyed
    /// and the other's sphere collider disabled. The other object must have a SphereCollider, as
    /// the ball does.
    /// </summary>
    private sealed class DestroyOnEnter : Component
    {
        protected internal override void OnTriggerEnter(IContactCollider other)
        {
            Destroy(Object);
            other.Object.GetComponent<SphereCollider>()!.Enabled = false;
        }
    }
}
