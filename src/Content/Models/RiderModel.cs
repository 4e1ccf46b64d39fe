/*
 * Builds a rider as a tree of bones with meshes hung on them, ready both to be animated and to be
 * thrown. Build makes the trunk, then both sides in one mirrored loop; Bone binds each joint to
 * the animator so that poses reach it, and RagdollPart adds physics to all but the hands and feet.
 * Parents have to come before children throughout, since a bone needs its parent's transform and a
 * hinge its parent's body. The animation controller goes on last.
 */
using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Kit;
using Moto.Engine.Animation;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using static Moto.Content.Models.ModelParts;

namespace Moto.Content.Models;

/// <summary>
/// A rider of fifteen jointed parts with a helmet, standing in its rest pose with the hip joint at the
/// root. Each limb carries a kinematic body and a collider; the hinges between them make the ragdoll.
/// </summary>
public static class RiderModel
{
    /// <summary>
    /// Each Build makes its own two materials, so repainting one rider through them leaves the
    /// others alone.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Root = null!;
        public Animator Animator = null!;
        /// <summary>The swappable suit and helmet (the knee guards wear the helmet's paint).</summary>
        public Material Suit = null!;
        public Material Helmet = null!;
    }

    /// <summary>
    /// Each length sets the mesh, the offset of the next joint and the collider together. For the
    /// upper arm, 0.29 puts the elbow at y -0.29, centres mesh and capsule at -0.145 and makes the
    /// mesh 0.35 long, the extra overlapping the joints.
    /// </summary>
    private const float ThighLength = 0.42f, ShinLength = 0.42f, UpperArmLength = 0.29f, ForearmLength = 0.27f;

    /// <param name="ragdoll">False for a rider that only shows poses it is given (the ghost): no bodies, colliders or hinges.</param>
    public static Parts Build(string name, Transform parent, Vector3 localPosition, Livery livery, bool ragdoll = true)
    {
        var p = new Parts
        {
            Suit = new Material("RiderSuit") { MainTexture = Liveries.Suit(livery), Smoothness = 0.25f },
            Helmet = new Material("RiderHelmet") { MainTexture = Liveries.Helmet(livery), Smoothness = 0.85f },
        };
        var skin = Paint("RiderGloves", Pixels.Rgb(0x1e1f24), 0.2f);
        var boots = Paint("RiderBoots", Pixels.Rgb(0x2b2b2e), 0.3f);
        var visor = Visor();

        p.Root = Empty(name, parent, localPosition);
        var animator = p.Root.AddComponent<Animator>();
        p.Animator = animator;

        // PlayerBike finds this bone by the name "Hips" when it hands the rider to the controller;
        // under another name it would get the rider's root instead.
        var hips = Bone(animator, HumanBone.Hips, "Hips", p.Root.Transform, Vector3.Zero);
        Shape("Pelvis", hips, Meshes.Box(new Vector3(0.32f, 0.16f, 0.22f)), p.Suit, new Vector3(0f, 0.04f, 0f));
        var spine = Bone(animator, HumanBone.Spine, "Spine", hips, new Vector3(0f, 0.1f, 0f));
        Shape("Torso", spine, Meshes.Capsule(0.16f, 0.52f), p.Suit, new Vector3(0f, 0.24f, 0f), null, new Vector3(1.15f, 1f, 0.75f));
        // The torso is squashed to a half-depth of 0.12, so this plate, reaching from z -0.105 to
        // -0.145, stands 0.025 proud of the back.
        Shape("BackProtector", spine, Meshes.Box(new Vector3(0.22f, 0.3f, 0.04f)), boots, new Vector3(0f, 0.3f, -0.125f));
        var head = Bone(animator, HumanBone.Head, "Head", spine, new Vector3(0f, 0.5f, 0f));
        Shape("Neck", head, Meshes.Cylinder(0.055f, 0.1f), skin, new Vector3(0f, 0.03f, 0f));
        Helmet(head, p.Helmet, visor);

        // The trunk's bodies first: each limb hinges to a body that must already be there.
        void Limb(Transform bone, Transform? parentBone, Vector3 centre, float radius, float length, float mass, Vector3 axis, float min, float max)
        {
            if (ragdoll) RagdollPart(bone, parentBone, centre, radius, length, mass, axis, min, max);
        }
        // With no parent there is no hinge, so the two zero limits go unused.
        Limb(hips, null, new Vector3(0f, 0.04f, 0f), 0.12f, 0.2f, 12f, Vector3.UnitX, 0f, 0f);
        // The masses of the whole ragdoll, both sides included, add up to 75.
        Limb(spine, hips, new Vector3(0f, 0.24f, 0f), 0.16f, 0.5f, 22f, Vector3.UnitX, -30f, 70f);
        Limb(head, spine, new Vector3(0f, 0.16f, 0f), 0.15f, 0.3f, 5f, Vector3.UnitX, -40f, 40f);

        // Only the x offsets take the sign; the other measures are the same on both sides.
        foreach (var (side, sign) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            bool left = sign < 0f;
            var upperArm = Bone(animator, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, side + "UpperArm", spine, new Vector3(0.21f * sign, 0.43f, 0f));
            Shape(side + "Shoulder", upperArm, Meshes.Sphere(0.07f), p.Suit, Vector3.Zero);
            Shape(side + "UpperArmMesh", upperArm, Meshes.Capsule(0.065f, UpperArmLength + 0.06f), p.Suit, new Vector3(0f, -UpperArmLength / 2f, 0f));
            var forearm = Bone(animator, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, side + "LowerArm", upperArm, new Vector3(0f, -UpperArmLength, 0f));
            Shape(side + "ForearmMesh", forearm, Meshes.Capsule(0.056f, ForearmLength + 0.05f), p.Suit, new Vector3(0f, -ForearmLength / 2f, 0f));
            var hand = Bone(animator, left ? HumanBone.LeftHand : HumanBone.RightHand, side + "Hand", forearm, new Vector3(0f, -ForearmLength, 0f));
            Shape(side + "Glove", hand, Meshes.Box(new Vector3(0.07f, 0.1f, 0.05f)), skin, new Vector3(0f, -0.05f, 0f));

            var thigh = Bone(animator, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, side + "UpperLeg", hips, new Vector3(0.1f * sign, -0.02f, 0f));
            Shape(side + "ThighMesh", thigh, Meshes.Capsule(0.088f, ThighLength + 0.08f), p.Suit, new Vector3(0f, -ThighLength / 2f, 0f));
            var shin = Bone(animator, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, side + "LowerLeg", thigh, new Vector3(0f, -ThighLength, 0f));
            Shape(side + "Knee", shin, Meshes.Sphere(0.07f), p.Helmet, new Vector3(0f, 0f, 0.03f));
            Shape(side + "ShinMesh", shin, Meshes.Capsule(0.07f, ShinLength + 0.06f), boots, new Vector3(0f, -ShinLength / 2f, 0f));
            var foot = Bone(animator, left ? HumanBone.LeftFoot : HumanBone.RightFoot, side + "Foot", shin, new Vector3(0f, -ShinLength, 0f));
            // Down the leg, 0.02 + 0.42 + 0.42 + 0.03 + 0.04 puts the sole 0.93 below the root in
            // the rest pose.
            Shape(side + "Boot", foot, Meshes.Box(new Vector3(0.1f, 0.08f, 0.24f)), boots, new Vector3(0f, -0.03f, 0.06f));

            Limb(upperArm, spine, new Vector3(0f, -UpperArmLength / 2f, 0f), 0.06f, UpperArmLength, 3f, Vector3.UnitX, -170f, 60f);
            // Negative angles swing a hanging limb forward, so the elbow bends only that way from
            // straight, and the knee below, at 0 to 150, only back.
            Limb(forearm, upperArm, new Vector3(0f, -ForearmLength / 2f, 0f), 0.05f, ForearmLength, 2f, Vector3.UnitX, -150f, 0f);
            Limb(thigh, hips, new Vector3(0f, -ThighLength / 2f, 0f), 0.08f, ThighLength, 8f, Vector3.UnitX, -120f, 30f);
            Limb(shin, thigh, new Vector3(0f, -ShinLength / 2f, 0f), 0.065f, ShinLength, 5f, Vector3.UnitX, 0f, 150f);
        }

        // Done without a ragdoll as well, so the ghost has a controller too.
        RiderAnimations.Attach(animator);
        return p;
    }

    /// <summary>A helmet on a head whose neck is at <paramref name="head"/>: shell, visor, peak and chin guard.</summary>
    public static void Helmet(Transform head, Material paint, Material visor)
    {
        Shape("Helmet", head, Meshes.Sphere(0.145f), paint, new Vector3(0f, 0.17f, 0f), null, new Vector3(1f, 1.05f, 1.12f));
        // The visor reaches z 0.06 + 0.12 * 0.95 = 0.174 against 0.162 for the shell, so it shows
        // through at the front and stays hidden inside at the sides.
        Shape("Visor", head, Meshes.Sphere(0.12f), visor, new Vector3(0f, 0.18f, 0.06f), null, new Vector3(1.05f, 0.55f, 0.95f));
        Shape("Peak", head, Meshes.Box(new Vector3(0.2f, 0.02f, 0.12f)), paint, new Vector3(0f, 0.29f, 0.13f), new Vector3(-12f, 0f, 0f));
        Shape("Chin", head, Meshes.Box(new Vector3(0.16f, 0.06f, 0.08f)), paint, new Vector3(0f, 0.07f, 0.12f));
    }

    public static Material Visor() => Paint("RiderVisor", Pixels.Rgb(0x101820), 0.95f);

    private static Transform Bone(Animator animator, HumanBone bone, string name, Transform parent, Vector3 localPosition)
    {
        var t = Empty(name, parent, localPosition).Transform;
        animator.BindBone(bone, t);
        return t;
    }

    // A ragdoll part: kinematic until the rider is thrown, hinged to its parent part.
    private static void RagdollPart(Transform bone, Transform? parentBone, Vector3 centre, float radius, float length, float mass,
        Vector3 axis, float min, float max)
    {
        var o = bone.Object;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        // While kinematic, the part is moved by the pose of its bone and not by forces.
        body.IsKinematic = true;
        body.Drag = 0.2f;
        body.AngularDrag = 0.5f;
        // Thrown at the speed of the bike: thin limbs would sink deep into a wall within one step.
        body.ContinuousCollision = true;
        var collider = o.AddComponent<CapsuleCollider>();
        collider.Radius = radius;
        // A capsule can't be shorter than its two round ends: the hips ask for 0.2 with a radius
        // of 0.12 and get 0.24.
        collider.Height = MathF.Max(length, 2f * radius);
        collider.Center = centre;
        // Ends without a hinge when there is no parent or the parent has no body yet, so a limb
        // made before its parent would come loose from it.
        if (parentBone?.Object.GetComponent<RigidBody>() is not { } parentBody) return;
        var joint = o.AddComponent<HingeJoint>();
        joint.ConnectedBody = parentBody;
        // Each bone's origin is placed at its joint, so the hinge needs no offset.
        joint.Anchor = Vector3.Zero;
        joint.Axis = axis;
        joint.UseLimits = true;
        joint.MinAngle = min;
        joint.MaxAngle = max;
        joint.FineSteps = true;
    }
}
