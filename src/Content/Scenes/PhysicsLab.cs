/*
 * Lays out a test scene with four separate physics set-ups on one ground slab: the walker's pen,
 * the patrol round, the hinged chain and a stack of crates. Build places each through its own
 * method, which takes a position and offsets its pieces from it. Three small components drive the
 * motion: Walk steers the mover each frame, Round feeds the agent its waypoints, and Nudge pushes
 * the chain from the physics step. They also publish their readings through Probes under names
 * starting with "lab.", so a reader of those values depends on the names staying the same.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>
/// The actor physics side by side: a walker on a character mover sliding round a pen, a nav agent
/// patrolling over a ramp, and a chain of hinged links swinging from a gantry. F4 shows the colliders.
/// </summary>
public static class PhysicsLab
{
    public const string Name = "PhysicsLab";

    public static void Build()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Shadows = true;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(-0.5f, 8f, -12.5f);
        camera.Transform.LookAt(new Vector3(0f, 1.8f, 2f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        // The slab is 1 thick and centred at -0.5, so its top is at height 0. The positions passed
        // to the pen, patrol and crates count on that.
        var ground = Solid("Ground", new Vector3(0f, -0.5f, 4f), new Vector3(40f, 1f, 30f), Textures.Grass, new Vector2(10f, 8f));
        ground.Layer = Physics.GroundLayer;

        Pen(new Vector3(-7.5f, 0f, 1f));
        Patrol(new Vector3(0f, 0f, 1f));
        Chain(new Vector3(4.2f, 6f, 1f));
        Crates(new Vector3(-3.4f, 0f, 6f));
        Title();
    }

    // ------------------------------------------------------------------ character mover

    private static void Pen(Vector3 centre)
    {
        // Distance from the pen's centre to the middle of each wall. The walls are 0.4 thick, so
        // the free space inside is 5.6 across, and the two walls along X are 0.4 longer to close
        // the corners.
        const float half = 3f;
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0f, 0.5f, half), new Vector3(2f * half + 0.4f, 1f, 0.4f)),
            (new Vector3(0f, 0.5f, -half), new Vector3(2f * half + 0.4f, 1f, 0.4f)),
            (new Vector3(half, 0.5f, 0f), new Vector3(0.4f, 1f, 2f * half)),
            (new Vector3(-half, 0.5f, 0f), new Vector3(0.4f, 1f, 2f * half)),
        })
            Solid("Pen Wall", centre + offset, size, Textures.Wood, new Vector2(2f, 0.5f));
        // A post in the middle to slide round.
        Solid("Pen Post", centre + new Vector3(0.8f, 0.6f, 0.5f), new Vector3(0.8f, 1.2f, 0.8f), Textures.Metal, Vector2.One);

        var walker = new SceneObject("Walker");
        walker.Transform.Position = centre + new Vector3(-1.5f, 2.5f, -1.5f); // drops in, then walks
        var mover = walker.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.4f;
        // Half the height, which puts the walker's origin at its feet. The body mesh below repeats
        // the radius, height and offset, so change them together or the picture and the collision
        // shape drift apart.
        mover.Center = new Vector3(0f, 0.7f, 0f);
        var body = new SceneObject("Walker Body", walker);
        body.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var look = body.AddComponent<MeshRenderer>();
        look.Mesh = Meshes.Capsule(0.35f, 1.4f);
        look.SharedMaterial = new Material("Walker") { Color = Walk.Calm };
        var nose = new SceneObject("Walker Nose", body);
        nose.Transform.LocalPosition = new Vector3(0f, 0.35f, 0.3f);
        nose.AddComponent<MeshRenderer>().Mesh = Meshes.Box(new Vector3(0.3f, 0.12f, 0.2f));
        nose.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Walker Nose") { Color = new Color(0.15f, 0.15f, 0.18f) };
        // Walk recolours this very material, so it must be the instance the body renderer uses.
        walker.AddComponent<Walk>().Look = look.SharedMaterial;
    }

    /// <summary>Walks straight until a wall holds it up, sliding along what it meets; then turns away. Flashes at each bump.</summary>
    private sealed class Walk : Component
    {
        public static readonly Color Calm = new(0.25f, 0.55f, 0.95f);
        private static readonly Color Bumped = new(1f, 0.55f, 0.15f);
        public Material? Look;
        public float Speed = 2.2f;
        /// <summary>
        /// Yaw in degrees. Each turn adds 115 without wrapping: 35, 150, 265, 380, the last being
        /// the same direction as 20. As 115 does not divide 360, the walker doesn't fall into a
        /// short repeating set of directions.
        /// </summary>
        private float _heading = 35f;
        private float _flash;
        private int _bumps;
        /// <summary>
        /// Wall contact in the previous frame and in the current move; a bump is counted on the
        /// change from no contact to contact.
        /// </summary>
        private bool _touching, _touchedThisMove;

        /// <summary>
        /// The order matters: the flag is cleared, the move is made, OnMoverHit may set the flag,
        /// and then it is compared with the last frame's state before that state is overwritten.
        /// </summary>
        protected override void OnFrame()
        {
            float dt = GameTime.DeltaTime;
            var mover = GetComponent<CharacterMover>()!;
            Vector3 dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, _heading, 0f));
            _touchedThisMove = false;
            mover.SimpleMove(dir * Speed);
            // A bump is the first touch of a wall, not every frame of sliding along it.
            if (_touchedThisMove && !_touching)
            {
                _bumps++;
                _flash = 1f;
            }
            _touching = _touchedThisMove;
            // Barely moving along its heading: the wall has it; pick a new way.
            if ((mover.Flags & MoverFlags.Sides) != 0 && Vector3.Dot(mover.Velocity, dir) < Speed * 0.3f) _heading += 115f;
            // The heading jumps at once, but the visible turn is limited to 360 degrees a second,
            // so a change of 115 degrees takes about a third of a second.
            Transform.Rotation = Rotation.RotateTowards(Transform.Rotation, Rotation.Euler(0f, _heading, 0f), 360f * dt);
            // Fades from 1 to 0 in a third of a second; the floor at 0 keeps the colour blend
            // within its range.
            _flash = MathF.Max(0f, _flash - dt * 3f);
            if (Look != null) Look.Color = Color.Lerp(Calm, Bumped, _flash);
            Probes.Set("lab.walker.bumps", _bumps);
            Probes.Set("lab.walker.grounded", mover.IsGrounded ? 1 : 0);
        }

        protected override void OnMoverHit(MoverHit hit)
        {
            // A normal with Y of 0.7 belongs to a surface sloping about 45 degrees, so anything
            // steeper counts as a wall and gentler ground does not.
            if (hit.Normal.Y <= 0.7f) _touchedThisMove = true; // not the floor
        }
    }

    // ------------------------------------------------------------------ nav agent

    private static void Patrol(Vector3 centre)
    {
        // A ramp in the middle of the round: the agent walks up it and steps off its lip.
        var ramp = new SceneObject("Ramp") { Layer = Physics.GroundLayer };
        ramp.Transform.Position = centre + new Vector3(0f, 0f, -1.5f);
        var mesh = Meshes.Ramp(2.5f, 3f, 0.8f);
        ramp.AddComponent<MeshRenderer>().Mesh = mesh;
        ramp.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Ramp") { MainTexture = Textures.Dirt };
        // The collider takes the same mesh as the renderer, so the agent walks on exactly the
        // slope that is drawn.
        ramp.AddComponent<MeshCollider>().Mesh = mesh;

        // Visited in this order, and then from the start again. The first leg runs along x = 0
        // from z = -3 to 3.5, straight across the ramp at z = -1.5.
        var waypoints = new[]
        {
            centre + new Vector3(0f, 0f, -3f), centre + new Vector3(0f, 0f, 3.5f),
            centre + new Vector3(2.5f, 0f, 3.5f), centre + new Vector3(2.5f, 0f, -3f),
            centre + new Vector3(-2.5f, 0f, -3f), centre + new Vector3(-2.5f, 0f, 3.5f),
        };
        foreach (var w in waypoints)
        {
            var flag = new SceneObject("Waypoint");
            // The pole is 0.8 high, so lifting it by half stands it on the ground. It gets no
            // collider and cannot block the agent.
            flag.Transform.Position = w + new Vector3(0f, 0.4f, 0f);
            flag.AddComponent<MeshRenderer>().Mesh = Meshes.Cylinder(0.06f, 0.8f, 8);
            flag.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Waypoint") { Color = new Color(0.95f, 0.85f, 0.2f) };
        }

        var agentObject = new SceneObject("Agent");
        // Starts at the last waypoint, because Round sends the agent to index 0 first; that makes
        // the opening trip a normal leg of the round.
        agentObject.Transform.Position = waypoints[^1];
        var agent = agentObject.AddComponent<NavAgent>();
        agent.Speed = 2.5f;
        agent.StoppingDistance = 0.1f;
        agent.AngularSpeed = 540f;
        var look = new SceneObject("Agent Body", agentObject);
        look.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        look.AddComponent<MeshRenderer>().Mesh = Meshes.Cylinder(0.3f, 1f, 16);
        look.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Agent") { Color = new Color(0.85f, 0.2f, 0.3f) };
        var nose = new SceneObject("Agent Nose", agentObject);
        nose.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.35f);
        nose.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        nose.AddComponent<MeshRenderer>().Mesh = Meshes.Cone(0.12f, 0.3f, 12);
        nose.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Agent Nose") { Color = new Color(0.95f, 0.9f, 0.85f) };
        agentObject.AddComponent<Round>().Waypoints = waypoints;
    }

    /// <summary>Sends its agent to the next waypoint whenever it has arrived.</summary>
    private sealed class Round : Component
    {
        public Vector3[] Waypoints = [];
        /// <summary>
        /// Index of the waypoint to send next, not the one being walked to: it moves on as soon as
        /// a destination is set.
        /// </summary>
        private int _next;

        protected override void OnFrame()
        {
            var agent = GetComponent<NavAgent>()!;
            // An empty list would make the index below fail.
            if (Waypoints.Length == 0) return;
            // Having no path covers the first frame, before any destination is set. Otherwise
            // arrival means 0.11 or less to go; the extra 0.01 keeps an agent that halts right at
            // its stopping distance from waiting there forever.
            if (!agent.HasPath || agent.RemainingDistance <= agent.StoppingDistance + 0.01f)
            {
                agent.SetDestination(Waypoints[_next]);
                _next = (_next + 1) % Waypoints.Length;
            }
            Probes.Set("lab.agent.remaining", agent.RemainingDistance);
            Probes.Set("lab.agent.height", Transform.Position.Y);
        }
    }

    // ------------------------------------------------------------------ hinge chain

    private static void Chain(Vector3 top)
    {
        // The gantry stands just behind the chain's plane, clear of its swing.
        Vector3 behind = new(0f, 0f, 0.4f);
        Solid("Gantry Beam", top + behind + new Vector3(0f, 0.1f, 0f), new Vector3(6f, 0.3f, 0.3f), Textures.Metal, new Vector2(4f, 1f));
        // With the top at height 6 the post's centre is at 3.05, and its 6.1 of height reaches
        // from the ground up into the beam. A different chain height needs new post numbers.
        Solid("Gantry Post", top + behind + new Vector3(-2.85f, -2.95f, 0f), new Vector3(0.3f, 6.1f, 0.3f), Textures.Metal, new Vector2(1f, 4f));
        Solid("Gantry Post", top + behind + new Vector3(2.85f, -2.95f, 0f), new Vector3(0.3f, 6.1f, 0.3f), Textures.Metal, new Vector2(1f, 4f));
        var hook = new SceneObject("Hook");
        hook.Transform.Position = top + new Vector3(0f, 0f, 0.2f);
        hook.AddComponent<MeshRenderer>().Mesh = Meshes.Box(new Vector3(0.1f, 0.1f, 0.3f));
        hook.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Hook") { Color = new Color(0.3f, 0.3f, 0.32f) };

        const int links = 6;
        const float length = 0.55f;
        var chain = new SceneObject("Chain");
        var linkMaterial = new Material("Link") { MainTexture = Textures.Metal, Color = new Color(0.8f, 0.82f, 0.9f) };
        // The body made last, which the next hinge attaches to. It is null for the first link, so
        // the links must be built from the top down.
        RigidBody? previous = null;
        // Laid out at 45° from the anchor, so it starts by falling into a swing across the view.
        var slant = Rotation.Euler(0f, 0f, -45f);
        Vector3 along = Vector3.Transform(Vector3.UnitX, slant);
        for (int i = 0; i < links; i++)
        {
            var link = new SceneObject("Link " + i, chain);
            // Centres lie half a link past each joint: 0.275, 0.825 and so on to 3.025 along the
            // slant, for a chain 3.3 long.
            link.Transform.Position = top + along * (length * (i + 0.5f));
            link.Transform.Rotation = slant;
            // Boxes are a tenth shorter than the joint spacing, 0.495 against 0.55, so neighbours
            // in a straight chain do not overlap.
            link.AddComponent<BoxCollider>().Size = new Vector3(length * 0.9f, 0.12f, 0.12f);
            var r = link.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Box(new Vector3(length * 0.9f, 0.12f, 0.12f));
            r.SharedMaterial = linkMaterial;
            previous = Hinge(link, previous, new Vector3(-length / 2f, 0f, 0f), 1f);
        }
        var bob = new SceneObject("Bob", chain);
        // The bob's centre is one radius beyond the chain's end, at 3.6, so its anchor of -0.3
        // falls on the end of the last link at 3.3.
        bob.Transform.Position = top + along * (length * links + 0.3f);
        bob.Transform.Rotation = slant;
        bob.AddComponent<SphereCollider>().Radius = 0.3f;
        var look = bob.AddComponent<MeshRenderer>();
        look.Mesh = Meshes.Sphere(0.3f);
        look.SharedMaterial = new Material("Bob") { Color = new Color(0.95f, 0.6f, 0.1f), Smoothness = 0.6f };
        var bobBody = Hinge(bob, previous, new Vector3(-0.3f, 0f, 0f), 4f);
        bob.AddComponent<Nudge>().Body = bobBody;
    }

    /// <summary>
    /// Gives the link a body and hinges it to the one before. The anchor is in the link's own
    /// space, at its upper end, and the Z axis keeps the swing in the plane facing the camera.
    /// </summary>
    private static RigidBody Hinge(SceneObject link, RigidBody? to, Vector3 anchor, float mass)
    {
        var body = link.AddComponent<RigidBody>();
        body.Mass = mass;
        body.AngularDrag = 0.02f;
        var hinge = link.AddComponent<HingeJoint>();
        hinge.ConnectedBody = to; // the first link hangs from the world
        hinge.Anchor = anchor;
        hinge.Axis = Vector3.UnitZ;
        return body;
    }

    /// <summary>Gives the chain a push now and then, so it keeps swinging for whoever watches.</summary>
    private sealed class Nudge : Component
    {
        public RigidBody? Body;
        private float _wait = 6f;

        protected override void OnPhysicsStep()
        {
            if (Body == null) return;
            Probes.Set("lab.chain.bob.x", Body.Transform.Position.X);
            // Counts down on physics steps, the same clock on which the push is applied, and
            // starts again from 6 seconds after each push.
            _wait -= GameTime.DeltaTime;
            if (_wait > 0f) return;
            _wait = 6f;
            // Pushes the way the bob is already moving, so it adds to the swing instead of braking
            // it. A bob at rest counts as moving to +X.
            Body.AddForce(new Vector3(Body.Velocity.X >= 0f ? 6f : -6f, 0f, 0f), ForceMode.VelocityChange);
        }
    }

    // A stack that settles and falls asleep: its contacts and sleep show in the physics view.
    private static void Crates(Vector3 foot)
    {
        var material = new Material("Crate") { MainTexture = Textures.Wood };
        for (int i = 0; i < 3; i++)
        {
            var crate = new SceneObject("Crate " + i);
            // Centres are at 0.45, 1.4 and 2.35. Crates 0.9 high thus start 0.05 apart, so the
            // upper two drop a little before they settle, each shifted by 0.1 and turned by 20
            // degrees more than the one below.
            crate.Transform.Position = foot + new Vector3(0.1f * i, 0.45f + i * 0.95f, 0f);
            crate.Transform.Rotation = Rotation.Euler(0f, i * 20f, 0f);
            var r = crate.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Box(new Vector3(0.9f, 0.9f, 0.9f));
            r.SharedMaterial = material;
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
            crate.AddComponent<RigidBody>().Mass = 5f;
        }
    }

    // ------------------------------------------------------------------ pieces

    private static void Title()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        Text(canvas, "PHYSICS LAB", new Vector2(0f, 20f), 44f, true);
        Text(canvas, "character mover          nav agent          hinge chain          (F4: colliders, contacts, rays)", new Vector2(0f, 72f), 22f, false);
    }

    private static void Text(SceneObject canvas, string text, Vector2 offset, float size, bool bold)
    {
        var o = new SceneObject("Label", canvas);
        var rect = o.AddComponent<UiRect>();
        // Anchored to the top centre, with the pivot on the same point, so offset.Y is the gap
        // from the screen's top to the label's top. The box height follows the font size: 22 gives
        // 33.
        rect.Place(new Vector2(0.5f, 0f), offset, new Vector2(1200f, size * 1.5f));
        rect.Pivot = new Vector2(0.5f, 0f);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Bold = bold;
    }

    /// <summary>A textured static box with its collider.</summary>
    private static SceneObject Solid(string name, Vector3 position, Vector3 size, Texture texture, Vector2 tiling)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Box(size);
        r.SharedMaterial = new Material(name) { MainTexture = texture, TextureScale = tiling };
        // Mesh and collider share one size, so what is seen is what is hit. There is no RigidBody,
        // which is why the box stays put.
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
