/*
 * Builds creatures and props at run time from generated meshes and hands them back ready to run. A
 * factory makes an empty root with the ModelParts helpers, hangs shapes on it, adds the behaviour
 * component, fills that component's fields and returns it, so the caller can tune it further;
 * GhostFace is plain geometry and returns nothing. Materials and the doll's animator controller
 * are static and built on first use, so instances share them, and a change to one at run time
 * shows on the others. Sound gives a model its audio source together with Nearness, which rewrites
 * the volume each frame from the distance to the main camera.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Animation;
using Moto.Engine.Audio;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Actors;
using static Moto.Content.Models.ModelParts;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Models;

/// <summary>
/// The levels' creatures and props, each with the component that moves it: a drone with spinning
/// rotors, a screaming doll, stone heads and turrets that watch the rider, a patrolling wraith and a
/// hanging chain. None of them has a body the bike can hit, except the chain's links, hung high.
/// </summary>
public static class ActorModels
{
    private static readonly Lazy<Material> DroneShell = new(() => Paint("DroneShell", Kit.Pixels.Rgb(0x2a2d34), 0.7f));
    private static readonly Lazy<Material> DroneArm = new(() => Paint("DroneArm", Kit.Pixels.Rgb(0x8a8f99), 0.5f));
    private static readonly Lazy<Material> Rotor = new(() => new Material("Rotor") { Color = new Color(0.85f, 0.9f, 1f, 0.55f), Transparent = true });
    private static readonly Lazy<Material> RedEye = new(() => Glow("RedEye", new Color(1f, 0.1f, 0.05f)));
    private static readonly Lazy<Material> DollSkin = new(() => Paint("DollSkin", Kit.Pixels.Rgb(0xe9d6c8), 0.35f));
    private static readonly Lazy<Material> DollDress = new(() => Paint("DollDress", Kit.Pixels.Rgb(0x6b1d2a), 0.2f));
    /// <summary>
    /// Also paints the mouth in GhostFace, so a new hair colour changes that face too.
    /// </summary>
    private static readonly Lazy<Material> DollHair = new(() => Paint("DollHair", Kit.Pixels.Rgb(0x1a1412), 0.1f));
    private static readonly Lazy<Material> Stone = new(() => new Material("Stone") { MainTexture = Textures.Metal, Color = new Color(0.75f, 0.72f, 0.68f), Smoothness = 0.1f });
    private static readonly Lazy<Material> Gunmetal = new(() => new Material("Gunmetal") { MainTexture = Textures.Metal, Color = new Color(0.55f, 0.6f, 0.66f), Smoothness = 0.6f });
    /// <summary>
    /// Shared by the patrolling wraith and GhostFace. The alpha of 0.7 goes with Transparent, so
    /// keep the two together.
    /// </summary>
    private static readonly Lazy<Material> Wraith = new(() => new Material("Wraith") { Color = new Color(0.75f, 0.85f, 1f, 0.7f), Transparent = true });
    private static readonly Lazy<Material> ChainSteel = new(() => new Material("ChainSteel") { MainTexture = Textures.Metal, Color = new Color(0.7f, 0.72f, 0.78f), Smoothness = 0.7f });

    /// <summary>
    /// Returns the source so that callers can set Pitch or pass it to an AI. The volume given here
    /// is the loudness right at the camera; Nearness scales it down from there.
    /// </summary>
    private static AudioSource Sound(SceneObject on, AudioClip clip, float volume, bool loop)
    {
        var a = on.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.Loop = loop;
        // Looping sounds are ambience and start by themselves. One-shots, such as the doll's
        // scream, stay silent until something plays them.
        a.PlayOnCreate = loop;
        // The output has no sense of place: a creature is heard as loud as it is near the camera.
        on.AddComponent<Nearness>().Source = a;
        return a;
    }

    /// <summary>
    /// Fades a source in a straight line with distance. A source of volume 0.5 that is 15 units
    /// from the camera gets 0.5 * (1 - 15 / 45), about 0.33.
    /// </summary>
    private sealed class Nearness : Component
    {
        /// <summary>
        /// Distance in world units at which the volume reaches zero.
        /// </summary>
        public const float Reach = 45f;
        public AudioSource? Source;
        /// <summary>
        /// Full volume, read from the source on the first frame that has a camera. -1 means not
        /// read yet, which no real volume can be mistaken for. Later writes to Source.Volume from
        /// elsewhere are overwritten, so set the volume before that frame.
        /// </summary>
        private float _full = -1f;

        protected override void OnFrame()
        {
            // Without a source or a main camera the volume simply keeps its last value.
            if (Source == null || Camera.Main is not { } camera) return;
            // Must come before the write below, or the faded value would be taken as the full one
            // and the sound could never grow louder again.
            if (_full < 0f) _full = Source.Volume;
            float d = Vector3.Distance(camera.Transform.Position, Transform.Position);
            // The clamp keeps the factor at 0 beyond Reach, where 1 - d / Reach turns negative.
            Source.Volume = _full * Math.Clamp(1f - d / Reach, 0f, 1f);
        }
    }

    /// <summary>A quad-rotor drone wandering inside a box of the world around <paramref name="home"/>.</summary>
    public static DroneAI Drone(Transform parent, Vector3 home, Vector3 range, int seed)
    {
        // The same home vector places the root under its parent and centres the flight limits set
        // further down.
        var root = Empty("Drone", parent, home);
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = 0.7f;
        mover.Height = 1.4f;
        // It meets only the world's solid things, never the bike, which is not on its layers.
        mover.LayerMask = 1 << Moto.Game.Foundation.Layers.Ground;
        Shape("Body", root.Transform, Meshes.Sphere(0.45f), DroneShell.Value, Vector3.Zero, null, new Vector3(1.2f, 0.55f, 1.2f));
        // The body is 0.45 * 1.2 = 0.54 deep towards +Z, and the eye reaches 0.48 + 0.12 = 0.60,
        // so it stands out from the front of the shell.
        Shape("Eye", root.Transform, Meshes.Sphere(0.12f), RedEye.Value, new Vector3(0f, -0.05f, 0.48f)).AddComponent<ColorBlinker>().Color1 = new Color(0.4f, 0f, 0f);
        for (int i = 0; i < 4; i++)
        {
            // Gives 45, 135, 225 and 315 degrees, so the arms form an X with the eye looking out
            // between two of them.
            float yaw = 45f + 90f * i;
            var dir = Vector3.Transform(Vector3.UnitZ, Moto.Engine.Maths.Rotation.Euler(0f, yaw, 0f));
            // The box is 0.7 long on Z and takes the same yaw as dir, so it points outwards.
            // Centred at 0.45, it runs from 0.10 to 0.80, which is where the rotor is mounted.
            Shape("Arm", root.Transform, Meshes.Box(new Vector3(0.08f, 0.06f, 0.7f)), DroneArm.Value, dir * 0.45f, new Vector3(0f, yaw, 0f));
            var rotor = Shape("Rotor", root.Transform, Meshes.Cylinder(0.32f, 0.02f, 16), Rotor.Value, dir * 0.8f + new Vector3(0f, 0.12f, 0f));
            var spin = rotor.AddComponent<AnimationScript>();
            spin.isAnimated = spin.isRotating = true;
            // Despite the field's name, an axis is stored here: the rotor's own upright Y.
            spin.rotationAngle = Vector3.UnitY;
            // Even and odd rotors turn in opposite directions, so neighbours counter-rotate as on
            // a real quadcopter.
            spin.rotationSpeed = i % 2 == 0 ? 1440f : -1440f;
        }
        Sound(root, Sounds.DroneHum, 0.5f, loop: true);
        var ai = root.AddComponent<DroneAI>();
        // Range is half the size of the box on each axis: home.X = 10 with range.X = 4 gives 6 to
        // 14. A negative range would swap minimum and maximum.
        ai.minPositionX = home.X - range.X;
        ai.maxPostionX = home.X + range.X;
        ai.minPositionY = home.Y - range.Y;
        ai.maxPostionY = home.Y + range.Y;
        ai.minPositionZ = home.Z - range.Z;
        ai.maxPositionZ = home.Z + range.Z;
        ai.Speed = 5f;
        ai.AiDelayMax = 6f;
        ai.Seed = seed;
        return ai;
    }

    /// <summary>A doll standing beside the road that screams and walks at the rider who comes near.</summary>
    public static ScaryDollAI Doll(Transform parent, Vector3 position, float yaw, float triggerRadius)
    {
        // The holder keeps the trigger zone, the scream and the AI, while the child below has the
        // agent and the animator. Keeping them on separate objects lets the doll walk without
        // taking its trigger zone along.
        var holder = Empty("ScaryDoll", parent, position, new Vector3(0f, yaw, 0f));
        var zone = holder.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = triggerRadius;
        var scream = Sound(holder, Sounds.Scream, 1f, loop: false);

        var doll = Empty("Doll", holder.Transform, Vector3.Zero);
        var agent = doll.AddComponent<NavAgent>();
        agent.Speed = 3f;
        agent.StoppingDistance = 1.5f;
        var animator = doll.AddComponent<Animator>();
        // Bones are empty joints with meshes hung on them, so turning a bone swings its mesh about
        // the joint. Each bone must exist before its children, which take it as parent.
        var hips = DollBone(animator, HumanBone.Hips, "Hips", doll.Transform, new Vector3(0f, 0.75f, 0f));
        Shape("Dress", hips, Meshes.Cone(0.4f, 0.8f, 16), DollDress.Value, new Vector3(0f, 0.05f, 0f));
        var spine = DollBone(animator, HumanBone.Spine, "Spine", hips, new Vector3(0f, 0.3f, 0f));
        Shape("Chest", spine, Meshes.Capsule(0.16f, 0.4f), DollDress.Value, new Vector3(0f, 0.12f, 0f));
        // Local offsets add up along the chain: 0.75 + 0.3 + 0.42 puts the neck joint at 1.47
        // above the ground, and the face centre at 1.62.
        var head = DollBone(animator, HumanBone.Head, "Head", spine, new Vector3(0f, 0.42f, 0f));
        Shape("Face", head, Meshes.Sphere(0.2f), DollSkin.Value, new Vector3(0f, 0.15f, 0f));
        // Slightly larger than the face but flattened, raised and set back: its front reaches
        // 0.118 on Z against the face's 0.2, so the face stays uncovered.
        Shape("Hair", head, Meshes.Sphere(0.21f), DollHair.Value, new Vector3(0f, 0.2f, -0.05f), null, new Vector3(1f, 1f, 0.8f));
        // Side is -1 for left and 1 for right, and multiplies the X offsets to mirror eyes, arms
        // and legs.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape("Eye", head, Meshes.Sphere(0.04f), RedEye.Value, new Vector3(0.07f * side, 0.17f, 0.18f));
            // The joint sits at the shoulder and the mesh hangs 0.2 below it, so the arm swings
            // from the shoulder and not about its middle.
            var arm = DollBone(animator, side < 0f ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, "Arm", spine, new Vector3(0.2f * side, 0.28f, 0f));
            Shape("ArmMesh", arm, Meshes.Capsule(0.05f, 0.45f), DollSkin.Value, new Vector3(0f, -0.2f, 0f));
            var leg = DollBone(animator, side < 0f ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, "Leg", hips, new Vector3(0.1f * side, -0.05f, 0f));
            Shape("LegMesh", leg, Meshes.Capsule(0.06f, 0.7f), DollSkin.Value, new Vector3(0f, -0.35f, 0f));
        }
        // Assigned after all the bones are bound. The controller is one object shared by every
        // doll built here.
        animator.Controller = DollController.Value;

        var ai = holder.AddComponent<ScaryDollAI>();
        ai.Agent = agent;
        ai.AnimObj = animator;
        ai.ScaryScrem = scream;
        return ai;
    }

    /// <summary>
    /// Makes a joint and binds it to the animator in one step, so a bone cannot be created and left
    /// out of the poses.
    /// </summary>
    private static Transform DollBone(Animator animator, HumanBone bone, string name, Transform parent, Vector3 localPosition)
    {
        var t = Empty(name, parent, localPosition).Transform;
        animator.BindBone(bone, t);
        return t;
    }

    /// <summary>
    /// The states take their names from ScaryDollAI's constants, so the AI and the controller agree
    /// on them. The clips pose bones that Doll binds; a bone added to a pose needs a DollBone call
    /// there as well.
    /// </summary>
    private static readonly Lazy<AnimatorController> DollController = new(() =>
    {
        // Idle: head lolling to one side, arms hanging. Walk: arms stretched out, stiff legs swinging.
        static Pose Idle(float tilt) => new Pose().Set(HumanBone.Head, 8f, 0f, tilt).Set(HumanBone.LeftUpperArm, 0f, 0f, -8f).Set(HumanBone.RightUpperArm, 0f, 0f, 8f);
        // The legs get opposite signs, so one goes forward as the other goes back. The spine rolls
        // with 0.15 of the swing: 28 degrees at the legs gives 4.2 at the spine.
        static Pose Walk(float swing) => new Pose().Set(HumanBone.Head, -10f, 0f, 14f)
            .Set(HumanBone.LeftUpperArm, -85f).Set(HumanBone.RightUpperArm, -85f)
            .Set(HumanBone.LeftUpperLeg, swing).Set(HumanBone.RightUpperLeg, -swing)
            .Set(HumanBone.Spine, 6f, 0f, swing * 0.15f);
        var c = new AnimatorController("Doll");
        // First and last key hold the same pose, so the clip can repeat without a jump. The walk
        // below does the same over 0.7.
        c.AddState(new AnimatorState(ScaryDollAI.IdleState, new AnimationClip("DollIdle").Key(0f, Idle(-18f)).Key(1.6f, Idle(18f)).Key(3.2f, Idle(-18f))));
        c.AddState(new AnimatorState(ScaryDollAI.WalkState, new AnimationClip("DollWalk").Key(0f, Walk(28f)).Key(0.35f, Walk(-28f)).Key(0.7f, Walk(28f))));
        return c;
    });

    /// <summary>A stone head on a pillar whose face follows the rider.</summary>
    public static AILook Head(Transform parent, Vector3 position, float pillarHeight)
    {
        var pillar = Empty("StoneHead", parent, position);
        // A cylinder of height 1 is stretched to pillarHeight and raised by half of it, so its
        // foot stays at the given position. A height of 4 puts the centre at 2.
        Shape("Pillar", pillar.Transform, Meshes.Cylinder(0.5f, 1f, 12), Stone.Value, new Vector3(0f, pillarHeight / 2f, 0f), null, new Vector3(1f, pillarHeight, 1f));
        // A sibling of the stretched pillar mesh, not its child, so the pillar's scale does not
        // distort the face. The skull reaches 0.9 * 1.15 = 1.035 down from a centre 0.9 above the
        // pillar, so it sinks in slightly and leaves no gap.
        var head = Empty("Head", pillar.Transform, new Vector3(0f, pillarHeight + 0.9f, 0f));
        Shape("Skull", head.Transform, Meshes.Sphere(0.9f), Stone.Value, Vector3.Zero, null, new Vector3(1f, 1.15f, 1f));
        Shape("Jaw", head.Transform, Meshes.Box(new Vector3(0.9f, 0.35f, 0.6f)), Stone.Value, new Vector3(0f, -0.75f, 0.35f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Shape("Eye", head.Transform, Meshes.Sphere(0.16f), RedEye.Value, new Vector3(0.32f * side, 0.15f, 0.8f));
        // A low groan now and then, for whoever rides near.
        Sound(head, Sounds.ScareHit, 0.6f, loop: false).Pitch = 0.55f;
        head.AddComponent<Invoke>();
        return head.AddComponent<AILook>();
    }

    /// <summary>A turret on a post that swings its barrel at the rider's face when he is near.</summary>
    public static AILookUpdated Turret(Transform parent, Vector3 position, float postHeight, float reach)
    {
        var post = Empty("Turret", parent, position);
        Shape("Post", post.Transform, Meshes.Cylinder(0.35f, 1f, 12), Gunmetal.Value, new Vector3(0f, postHeight / 2f, 0f), null, new Vector3(1f, postHeight, 1f));
        // The look component goes on this object, so the housing, barrel and lamp turn together
        // while the post stands still.
        var head = Empty("Head", post.Transform, new Vector3(0f, postHeight + 0.4f, 0f));
        Shape("Housing", head.Transform, Meshes.Box(new Vector3(0.9f, 0.6f, 0.9f)), Gunmetal.Value, Vector3.Zero);
        // The cylinder stands along Y, and the 90 degrees about X lay it along +Z, the front. It
        // runs from 0.3 to 1.5, with its first 0.15 inside the housing.
        Shape("Barrel", head.Transform, Meshes.Cylinder(0.1f, 1.2f, 10), Gunmetal.Value, new Vector3(0f, 0.05f, 0.9f), new Vector3(90f, 0f, 0f));
        Shape("Lamp", head.Transform, Meshes.Sphere(0.1f), RedEye.Value, new Vector3(0f, 0.35f, 0.3f)).AddComponent<ColorBlinker>().FadeDuration = 0.4f;
        var look = head.AddComponent<AILookUpdated>();
        look.Distance = reach;
        return look;
    }

    /// <summary>A pale wraith flying a loop of waypoints; the waypoints are placed by the caller.</summary>
    public static WayPoints Patrol(Transform parent, SceneObject[] loop, int speed)
    {
        // The loop needs at least one waypoint, because the first gives the starting place; an
        // empty array throws here.
        var root = Empty("Wraith", parent, loop[0].Transform.Position);
        // Pitched 80 degrees, the capsule lies almost flat along Z, with the hood and eyes at its
        // front end.
        Shape("Body", root.Transform, Meshes.Capsule(0.35f, 1.4f), Wraith.Value, Vector3.Zero, new Vector3(80f, 0f, 0f));
        Shape("Hood", root.Transform, Meshes.Sphere(0.4f), Wraith.Value, new Vector3(0f, 0.15f, 0.55f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Shape("Eye", root.Transform, Meshes.Sphere(0.07f), RedEye.Value, new Vector3(0.13f * side, 0.2f, 0.9f));
            var wing = Shape("Wing", root.Transform, Meshes.Box(new Vector3(1.3f, 0.04f, 0.6f)), Wraith.Value, new Vector3(0.8f * side, 0.1f, 0f), new Vector3(0f, 0f, 12f * side));
            var flap = wing.AddComponent<AnimationScript>();
            flap.isAnimated = flap.isScaling = true;
            // The wings flap by changing width, not by turning. The span goes between 1.3 * 0.4 =
            // 0.52 and 1.3 about the wing's own centre, so the inner edge moves as well as the
            // tip.
            flap.startScale = new Vector3(0.4f, 1f, 1f);
            flap.endScale = Vector3.One;
            flap.scaleSpeed = 8f;
            flap.scaleRate = 0.3f;
        }
        Sound(root, Sounds.Siren, 0.12f, loop: true).Pitch = 0.5f;
        var patrol = root.AddComponent<WayPoints>();
        patrol.wayPoints = loop;
        patrol.Stop = 1.5f;
        patrol.speed = speed;
        return patrol;
    }

    /// <summary>A pale face with hollow glowing eyes and a gaping mouth, about three metres across.</summary>
    public static void GhostFace(Transform parent)
    {
        // The depth scale of 0.6 puts the front of the skull at 0.9. Eyes and mouth are centred at
        // 0.8 and reach 0.95 and 1.0, so they show through the surface.
        Shape("Skull", parent, Meshes.Sphere(1.5f), Wraith.Value, Vector3.Zero, null, new Vector3(1f, 1.25f, 0.6f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Shape("Eye", parent, Meshes.Sphere(0.3f), RedEye.Value, new Vector3(0.55f * side, 0.35f, 0.8f), null, new Vector3(1f, 1.4f, 0.5f));
        Shape("Mouth", parent, Meshes.Sphere(0.4f), DollHair.Value, new Vector3(0f, -0.6f, 0.8f), null, new Vector3(1f, 1.6f, 0.5f));
    }

    /// <summary>A chain of <paramref name="links"/> links hanging from <paramref name="top"/>, pushed off to one side so it swings.</summary>
    public static HingeJointConnection Chain(Transform parent, Vector3 top, int links, float linkLength)
    {
        var chain = Empty("Chain", parent, top);
        // Children run from the bottom link to the top one; each hangs on the next, the top one on the world.
        var slant = Moto.Engine.Maths.Rotation.Euler(0f, 0f, 30f);
        // The direction the chain runs when built, 30 degrees off the vertical: about 0.5 sideways
        // and 0.87 down for each unit of length.
        var down = Vector3.Transform(-Vector3.UnitY, slant);
        // The boxes are 8 percent shorter than the link spacing, which leaves a gap between
        // neighbouring colliders.
        var size = new Vector3(0.14f, linkLength * 0.92f, 0.14f);
        // Counts down so that the bottom link is created first. With 3 links, i = 2 makes Link 1
        // at the bottom and i = 0 makes Link 3 at the top.
        for (int i = links - 1; i >= 0; i--)
        {
            var link = new SceneObject("Link " + (links - i), chain);
            // Centres lie half a link past each joint: with length 1 they are 0.5, 1.5 and 2.5
            // along the chain, so the top link's upper end meets top exactly.
            link.Transform.Position = top + down * (linkLength * (i + 0.5f));
            link.Transform.Rotation = slant;
            link.AddComponent<BoxCollider>().Size = size;
            var r = link.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Box(size);
            r.SharedMaterial = ChainSteel.Value;
            var body = link.AddComponent<RigidBody>();
            // The bottom link weighs three times as much as the others, so the chain swings like a
            // pendulum with a weight at its end.
            body.Mass = i == links - 1 ? 6f : 2f;
            body.AngularDrag = 0.01f;
            var hinge = link.AddComponent<HingeJoint>();
            // Uses half the full linkLength, not half the shorter box, so the anchor falls on the
            // point where this link's span meets the one above.
            hinge.Anchor = new Vector3(0f, linkLength / 2f, 0f);
            // The same axis the slant turns about, so the starting tilt lies in the plane the
            // hinges allow.
            hinge.Axis = Vector3.UnitZ;
        }
        // Added once all the links are there as children. The loop sets no connected body on the
        // hinges.
        return chain.AddComponent<HingeJointConnection>();
    }
}
