/*
 * Builds the bike's visible model and collects in Parts the objects that other code moves, lights
 * or repaints. MainBody hangs on the root, the axles and handlebar on MainBody, and the wheels on
 * the axles, so a movement carries everything below it. The crash probe point and the camera views
 * hang on the root instead, so they stay level when the body pitches. Build makes the materials
 * first, then works through the frame, engine, bodywork, exhaust, lights, front and back; Wheel,
 * Tyre and MudguardMesh supply the round parts. No colliders or rigid bodies are added here.
 */
using System.Numerics;
using Moto.Content.Bikes;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using static Moto.Content.Models.ModelParts;

namespace Moto.Content.Models;

/// <summary>
/// A dirt bike assembled from generated meshes. The root sits on the ground between the wheels,
/// facing +Z; the visible body pivots about the back wheel's contact so a wheelie lifts the front.
/// </summary>
public static class MotorbikeModel
{
    /// <summary>
    /// Sets the axle height and the sizes of tyre, rim, spokes and mudguards. Frame, fork and
    /// engine coordinates are fixed numbers and do not follow a change.
    /// </summary>
    public const float WheelRadius = 0.3f;
    /// <summary>
    /// The axles lie at half of this, 0.72, in front of and behind the root.
    /// </summary>
    public const float Wheelbase = 1.44f;
    /// <summary>
    /// Height of the seat's top surface: the cushion is 0.08 thick and centred 0.04 below this.
    /// </summary>
    public const float SeatHeight = 0.92f;

    /// <summary>Everything the controller, the rider and the look components need to reach.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null-forgiving fields are empty until Build fills them, and all are set by the time
        /// it returns. Code that makes a Parts by hand has to do the same.
        /// </summary>
        public SceneObject Root = null!;
        public SceneObject MainBody = null!;
        public Transform WheelFront = null!, WheelBack = null!, AxleFront = null!, AxleBack = null!;
        public SceneObject Handlebar = null!;
        public Transform LeftGrip = null!, RightGrip = null!, LeftPeg = null!, RightPeg = null!;
        public Transform Seat = null!;
        public Transform EventPoint = null!;
        public Transform ExhaustTip = null!;
        public Light[] BrakeLights = [];
        /// <summary>
        /// In the order low, side, rider. Code that picks a view by index depends on it.
        /// </summary>
        public List<Transform> CameraViews = new();
        /// <summary>Tank, tail, side panels, number plate and rear mudguard: one renderer in the livery's bodywork atlas.</summary>
        public MeshRenderer Bodywork = null!;
        public MeshRenderer MudguardFront = null!;
        public MeshRenderer RimFront = null!, RimBack = null!;
        /// <summary>Fork lowers and headlight shell.</summary>
        public Material Trim = null!;
    }

    /// <summary>
    /// Materials are created anew on each call, so repainting one bike's trim or bodywork leaves
    /// another bike as it was.
    /// </summary>
    public static Parts Build(string name, Livery livery, Transform? parent = null)
    {
        var p = new Parts
        {
            Trim = new Material("BikeTrim") { MainTexture = Liveries.Trim(livery), Smoothness = 0.3f },
        };
        var rim = new Material("BikeRim") { MainTexture = Liveries.Wheel(livery), Smoothness = 0.9f };
        var chrome = Paint("BikeChrome", Pixels.Rgb(0xc9ced6), 0.95f);
        var metal = new Material("BikeMetal") { Color = Pixels.Rgb(0x6d737c), MainTexture = Textures.Metal, Smoothness = 0.6f };
        var rubber = Paint("BikeRubber", Pixels.Rgb(0x141414), 0.1f);
        var seatCover = Paint("BikeSeat", Pixels.Rgb(0x23252b), 0.15f);

        p.Root = new SceneObject(name, parent);
        var root = p.Root.Transform;
        float back = -Wheelbase / 2f, front = Wheelbase / 2f;
        // The pivot lies on the ground under the back axle, at z = -0.72, so pitching the body
        // lifts the front wheel and keeps the back one down. The local function B adds 0.72 to Z
        // to make up for this: z = 0.5 in the bike's frame becomes 1.22 in the body's.
        p.MainBody = Empty("MainBody", root, new Vector3(0f, 0f, back));
        var body = p.MainBody.Transform;
        // Body parts are placed in the bike's frame; this shifts them onto the body's pivot.
        Vector3 B(float x, float y, float z) => new(x, y, z - back);

        // Frame: steering head, down tubes, top rails and swing-arm pivot.
        Vector3 head = B(0f, 0.98f, 0.5f), pivot = B(0f, 0.42f, -0.22f), seatRail = B(0f, 0.86f, -0.62f);
        // The tubes share the points head, pivot and seatRail, so moving one of those moves each
        // tube end that meets there and the frame stays joined.
        Rod("FrameTop", body, head, B(0f, 0.86f, -0.2f), 0.035f, metal);
        Rod("FrameRail", body, B(0f, 0.86f, -0.2f), seatRail, 0.03f, metal);
        Rod("FrameDownL", body, head + new Vector3(-0.05f, 0f, 0f), B(-0.08f, 0.32f, 0.12f), 0.03f, metal);
        Rod("FrameDownR", body, head + new Vector3(0.05f, 0f, 0f), B(0.08f, 0.32f, 0.12f), 0.03f, metal);
        Rod("FrameCradle", body, B(0f, 0.3f, 0.12f), pivot, 0.03f, metal);
        Rod("FrameStay", body, pivot, seatRail, 0.025f, metal);

        // Engine, tank, seat, side panels.
        // Engine: round crankcase and clutch covers, gearbox behind, cylinder and head above.
        var engine = Paint("BikeEngine", Pixels.Rgb(0x3b3e44), 0.65f);
        // Cylinders are made standing along Y; a roll of 90 degrees lays them across the bike on
        // X.
        var sideways = new Vector3(0f, 0f, 90f);
        Shape("Crankcase", body, Meshes.Cylinder(0.15f, 0.22f, 28), engine, B(0f, 0.42f, 0.08f), sideways);
        Shape("Gearbox", body, Meshes.Capsule(0.11f, 0.34f, 20), engine, B(0f, 0.4f, -0.1f), new Vector3(90f, 0f, 0f), new Vector3(1.05f, 1f, 1f));
        Shape("ClutchCover", body, Meshes.Cylinder(0.11f, 0.03f, 24), chrome, B(0.12f, 0.42f, 0.08f), sideways);
        Shape("StatorCover", body, Meshes.Cylinder(0.09f, 0.03f, 24), chrome, B(-0.12f, 0.42f, 0.06f), sideways);
        Shape("Sump", body, Meshes.Box(new Vector3(0.18f, 0.06f, 0.3f)), engine, B(0f, 0.28f, 0.0f));
        Shape("Cylinder", body, Meshes.Cylinder(0.09f, 0.24f), chrome, B(0f, 0.64f, 0.16f), new Vector3(25f, 0f, 0f));
        // Each fin is 0.05 higher and 0.022 further forward than the last, a lean of about 24
        // degrees, so the stack follows the cylinder tilted by 25.
        for (int i = 0; i < 4; i++)
            Shape("Fin" + i, body, Meshes.Cylinder(0.115f, 0.012f), metal, B(0f, 0.57f + i * 0.05f, 0.13f + i * 0.022f), new Vector3(25f, 0f, 0f));
        Shape("TankCap", body, Meshes.Cylinder(0.04f, 0.03f), chrome, B(0f, 1.08f, 0.26f));
        p.Seat = Shape("Seat", body, Meshes.Box(new Vector3(0.28f, 0.08f, 0.62f)), seatCover, B(0f, SeatHeight - 0.04f, -0.28f)).Transform;
        // Two areas of one atlas: tank, tail and rear mudguard take the paint area, and the side
        // panels and number plate the plate area. Pieces with the same area show the same part of
        // the picture.
        var paintArea = Liveries.PaintArea;
        var plateArea = Liveries.PlateArea;
        // The tank starts as a sphere of diameter 1, so its scale is its size: 0.34 wide, 0.22
        // high and 0.52 long. The rear mudguard is baked in as well, so it stays with the body
        // when AxleBack moves, unlike the front one, which hangs on its axle.
        var bodywork = Combine("Bodywork",
            new Piece(Meshes.Sphere(0.5f), B(0f, 0.97f, 0.22f), null, new Vector3(0.34f, 0.22f, 0.52f), paintArea),
            new Piece(Meshes.Box(new Vector3(0.22f, 0.1f, 0.3f)), B(0f, 0.88f, -0.66f), new Vector3(-12f, 0f, 0f), null, paintArea),
            new Piece(MudguardMesh("MudguardBack", 40f, 120f), B(0f, WheelRadius + 0.08f, back), null, null, paintArea),
            new Piece(Meshes.Box(new Vector3(0.02f, 0.2f, 0.3f)), B(-0.14f, 0.74f, -0.38f), null, null, plateArea),
            new Piece(Meshes.Box(new Vector3(0.02f, 0.2f, 0.3f)), B(0.14f, 0.74f, -0.38f), null, null, plateArea),
            new Piece(Meshes.Box(new Vector3(0.24f, 0.2f, 0.02f)), B(0f, 1.02f, 0.62f), new Vector3(-20f, 0f, 0f), null, plateArea));
        // Placed at zero because the pieces were already positioned in the body's space; an offset
        // here would shift them twice.
        p.Bodywork = Shape("Bodywork", body, bodywork, new Material("BikeBodywork") { MainTexture = Liveries.Body(livery), Smoothness = 0.7f }, Vector3.Zero)
            .GetComponent<MeshRenderer>()!;

        // Exhaust: header pipe from the cylinder, along the right side, to a silencer under the tail.
        Rod("Header", body, B(0.05f, 0.62f, 0.24f), B(0.14f, 0.5f, 0.28f), 0.025f, chrome);
        // Each section starts where the one before ended, down to the silencer, so a bend has to
        // be changed in two calls.
        Rod("PipeDown", body, B(0.14f, 0.5f, 0.28f), B(0.16f, 0.38f, 0.0f), 0.025f, chrome);
        Rod("PipeBack", body, B(0.16f, 0.38f, 0.0f), B(0.17f, 0.62f, -0.42f), 0.025f, chrome);
        Rod("Silencer", body, B(0.17f, 0.62f, -0.42f), B(0.18f, 0.74f, -0.76f), 0.05f, metal);
        // The half turn points its forward axis to the rear, and it sits just behind the
        // silencer's end.
        p.ExhaustTip = Empty("ExhaustTip", body, B(0.18f, 0.75f, -0.8f), new Vector3(-20f, 180f, 0f)).Transform;

        // Lights: headlight and number plate at the front, tail and brake lights at the back.
        Shape("HeadlightShell", body, Meshes.Cylinder(0.085f, 0.06f), p.Trim, B(0f, 0.98f, 0.66f), new Vector3(80f, 0f, 0f));
        // The lens is smaller than the shell and 0.035 further forward, with the same tilt, so the
        // trim shows as a ring around it.
        Shape("Headlight", body, Meshes.Cylinder(0.07f, 0.01f), Glow("BikeHeadlight", Pixels.Rgb(0xfff4d6)), B(0f, 0.985f, 0.695f), new Vector3(80f, 0f, 0f));
        Shape("TailLight", body, Meshes.Box(new Vector3(0.1f, 0.04f, 0.03f)), Glow("BikeTailLight", Pixels.Rgb(0xff2a1a)), B(0f, 0.9f, -0.82f));
        var brakeLight = Empty("BrakeLight", body, B(0f, 0.9f, -0.9f)).AddComponent<Light>();
        brakeLight.Type = LightType.Point;
        brakeLight.Color = Pixels.Rgb(0xff2010);
        brakeLight.Range = 1.2f;
        // Dark until other code raises the intensity through BrakeLights. The glowing tail light
        // beside it is a separate material and stays lit.
        brakeLight.Intensity = 0f;
        p.BrakeLights = [brakeLight];

        // Front end: forks, handlebar with grips and levers, front mudguard on the axle.
        Rod("ForkUpperL", body, head + new Vector3(-0.09f, 0.06f, 0.02f), B(-0.09f, 0.62f, 0.62f), 0.03f, chrome);
        Rod("ForkUpperR", body, head + new Vector3(0.09f, 0.06f, 0.02f), B(0.09f, 0.62f, 0.62f), 0.03f, chrome);
        Shape("TripleClamp", body, Meshes.Box(new Vector3(0.24f, 0.04f, 0.08f)), metal, head + new Vector3(0f, 0.06f, 0.02f));
        // Bar, grips, levers, mirrors and grip points are children of this pivot and turn with it.
        // The forks and the front wheel are not, so turning the handlebar alone does not steer
        // them.
        p.Handlebar = Empty("Handlebar", body, head + new Vector3(0f, 0.12f, 0.0f));
        var bar = p.Handlebar.Transform;
        Rod("Bar", bar, new Vector3(-0.36f, 0.04f, -0.04f), new Vector3(0.36f, 0.04f, -0.04f), 0.014f, chrome);
        Rod("BarRiserL", bar, new Vector3(-0.06f, 0f, 0f), new Vector3(-0.08f, 0.04f, -0.04f), 0.02f, metal);
        Rod("BarRiserR", bar, new Vector3(0.06f, 0f, 0f), new Vector3(0.08f, 0.04f, -0.04f), 0.02f, metal);
        // Thicker than the bar and running from 0.26 to 0.38, so each grip covers the bar's end at
        // 0.36.
        Rod("GripL", bar, new Vector3(-0.38f, 0.04f, -0.04f), new Vector3(-0.26f, 0.04f, -0.04f), 0.022f, rubber);
        Rod("GripR", bar, new Vector3(0.38f, 0.04f, -0.04f), new Vector3(0.26f, 0.04f, -0.04f), 0.022f, rubber);
        Rod("LeverL", bar, new Vector3(-0.2f, 0.05f, 0f), new Vector3(-0.34f, 0.05f, 0.06f), 0.006f, metal);
        Rod("LeverR", bar, new Vector3(0.2f, 0.05f, 0f), new Vector3(0.34f, 0.05f, 0.06f), 0.006f, metal);
        Rod("MirrorStemL", bar, new Vector3(-0.22f, 0.05f, -0.03f), new Vector3(-0.26f, 0.2f, -0.05f), 0.006f, metal);
        Rod("MirrorStemR", bar, new Vector3(0.22f, 0.05f, -0.03f), new Vector3(0.26f, 0.2f, -0.05f), 0.006f, metal);
        Shape("MirrorL", bar, Meshes.Cylinder(0.04f, 0.01f), chrome, new Vector3(-0.26f, 0.21f, -0.05f), new Vector3(90f, 0f, 0f));
        Shape("MirrorR", bar, Meshes.Cylinder(0.04f, 0.01f), chrome, new Vector3(0.26f, 0.21f, -0.05f), new Vector3(90f, 0f, 0f));
        // Grip goals: the palm wraps the grip from behind, fingers forward.
        p.LeftGrip = Empty("GripPointL", bar, new Vector3(-0.32f, 0.05f, -0.06f)).Transform;
        p.RightGrip = Empty("GripPointR", bar, new Vector3(0.32f, 0.05f, -0.06f)).Transform;

        // The fork lowers, front mudguard and wheel hang on the axle, so moving it up or down acts
        // as suspension travel. The lowers are wider than the uppers fixed to the body and overlap
        // their ends, which keeps the joint covered.
        p.AxleFront = Empty("AxleFront", body, B(0f, WheelRadius, front)).Transform;
        Rod("ForkLowerL", p.AxleFront, new Vector3(-0.09f, 0f, 0f), new Vector3(-0.09f, 0.36f, -0.12f), 0.038f, p.Trim);
        Rod("ForkLowerR", p.AxleFront, new Vector3(0.09f, 0f, 0f), new Vector3(0.09f, 0.36f, -0.12f), 0.038f, p.Trim);
        // A single piece goes through Combine so that its texture coordinates are stretched over
        // the whole of its own texture.
        var frontGuard = Combine("MudguardFront", new Piece(MudguardMesh("MudguardFront", -20f, 140f), Vector3.Zero, null, null, (0f, 0f, 1f, 1f)));
        p.MudguardFront = Shape("MudguardFront", p.AxleFront, frontGuard, new Material("BikeMudguard") { MainTexture = Liveries.Mudguard(livery), Smoothness = 0.7f }, Vector3.Zero)
            .GetComponent<MeshRenderer>()!;
        (p.WheelFront, p.RimFront) = Wheel("WheelFront", p.AxleFront, rubber, rim, chrome, metal);

        // Back end: swing arm to the axle, rear mudguard, pegs.
        p.AxleBack = Empty("AxleBack", body, B(0f, WheelRadius, back)).Transform;
        // Rod ends are in the axle's space, so the axle's position is subtracted from the pivot.
        // The left arm ends at (-0.04, 0.12, 0.5); the 0.04 brings the two arms closer together
        // towards the frame.
        Rod("SwingArmL", p.AxleBack, new Vector3(-0.1f, 0f, 0f), pivot - B(0.04f, WheelRadius, back), 0.03f, metal);
        Rod("SwingArmR", p.AxleBack, new Vector3(0.1f, 0f, 0f), pivot - B(-0.04f, WheelRadius, back), 0.03f, metal);
        Rod("Shock", body, B(0f, 0.82f, -0.3f), B(0f, 0.48f, -0.42f), 0.03f, Paint("BikeSpring", Pixels.Rgb(0xf2c12e)));
        Rod("PegL", body, B(-0.1f, 0.36f, -0.16f), B(-0.22f, 0.36f, -0.16f), 0.015f, metal);
        Rod("PegR", body, B(0.1f, 0.36f, -0.16f), B(0.22f, 0.36f, -0.16f), 0.015f, metal);
        // Foot goals lie between the ends of each peg and 0.03 above its centre line.
        p.LeftPeg = Empty("PegPointL", body, B(-0.17f, 0.39f, -0.15f)).Transform;
        p.RightPeg = Empty("PegPointR", body, B(0.17f, 0.39f, -0.15f)).Transform;
        (p.WheelBack, p.RimBack) = Wheel("WheelBack", p.AxleBack, rubber, rim, chrome, metal);

        // The crash probe looks ahead from the front of the bike, at handlebar height.
        p.EventPoint = Empty("EventPoint", root, new Vector3(0f, 0.75f, front + WheelRadius + 0.05f)).Transform;
        // Fixed viewpoints for the camera switch: chase-low, side, and on-board.
        p.CameraViews.Add(Empty("ViewLow", root, new Vector3(0f, 0.6f, -3.2f), new Vector3(4f, 0f, 0f)).Transform);
        // Stands 3.5 to the left and is turned 90 degrees, so it looks across at the bike.
        p.CameraViews.Add(Empty("ViewSide", root, new Vector3(-3.5f, 1.2f, 0.4f), new Vector3(12f, 90f, 0f)).Transform);
        p.CameraViews.Add(Empty("ViewRider", root, new Vector3(0f, 1.3f, 0.72f), new Vector3(10f, 0f, 0f)).Transform);
        return p;
    }

    /// <summary>A spoked wheel turning about X: tyre, rim, hub, brake disc and 16 spokes.</summary>
    private static (Transform Wheel, MeshRenderer Rim) Wheel(string name, Transform axle, Material rubber, Material rimPaint, Material chrome, Material metal)
    {
        // Rests on the axle without an offset, so turning this transform about X rolls the wheel
        // in place.
        var wheel = new SceneObject(name, axle).Transform;
        var sideways = new Vector3(0f, 0f, 90f); // the lathes turn about Y; lay them on X
        Shape("Tyre", wheel, Tyre(), rubber, Vector3.Zero, sideways);
        var rim = Shape("Rim", wheel, Meshes.Cylinder(WheelRadius - 0.055f, 0.05f, 24), rimPaint, Vector3.Zero, sideways).GetComponent<MeshRenderer>()!;
        // A little smaller but 0.002 wider than the painted rim, so it covers the middle of both
        // faces and leaves a painted ring 0.015 wide. The extra width also keeps the two surfaces
        // from lying in the same plane.
        Shape("RimInner", wheel, Meshes.Cylinder(WheelRadius - 0.07f, 0.052f, 24), Paint("BikeRimShadow", Pixels.Rgb(0x2a2c30)), Vector3.Zero, sideways);
        Shape("Hub", wheel, Meshes.Cylinder(0.045f, 0.14f), metal, Vector3.Zero, sideways);
        Shape("Disc", wheel, Meshes.Cylinder(0.12f, 0.008f, 24), chrome, new Vector3(-0.06f, 0f, 0f), sideways);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI * 2f / 16f;
            // Spokes start on alternate sides of the hub and end in the wheel's middle plane, so
            // they cross as on a laced wheel.
            float side = i % 2 == 0 ? -0.035f : 0.035f;
            // Steps of 22.5 degrees from straight ahead: spoke 4 is at 90 degrees and ends at (0,
            // 0.225, 0), just inside the inner rim.
            var spokeEnd = new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * (WheelRadius - 0.075f);
            // Five sides are enough for so thin a rod, and there are 16 of them in a wheel.
            Rod("Spoke" + i, wheel, new Vector3(side, 0f, 0f), spokeEnd, 0.004f, chrome, 5);
        }
        return (wheel, rim);
    }

    /// <summary>
    /// Built on the first call and shared by every wheel afterwards, so changing this mesh changes
    /// all the tyres.
    /// </summary>
    private static Mesh? _tyre;

    // A rounded tyre section turned into a ring.
    private static Mesh Tyre()
    {
        if (_tyre != null) return _tyre;
        const int n = 8;
        // Eight segments need nine points, which is why the loop below includes n.
        var profile = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            // Runs from -90 to 90 degrees, one half of an oval from edge to edge.
            float a = MathF.PI * i / n - MathF.PI / 2f;
            // X is the distance from the wheel's centre and Y the offset across it: the ends are
            // (0.25, -0.055) and (0.25, 0.055), and the middle is (0.3, 0). The tread therefore
            // reaches WheelRadius exactly and touches the ground.
            profile[i] = new Vector2(WheelRadius - 0.05f + 0.05f * MathF.Cos(a), 0.055f * MathF.Sin(a));
        }
        return _tyre = Meshes.Lathe(profile, 32, "Tyre");
    }

    /// <summary>
    /// Sweeps a thin section along an arc around the origin, so the mesh has to be placed relative
    /// to the wheel's centre. Angles start at straight ahead, and 90 is straight up.
    /// </summary>
    private static Mesh MudguardMesh(string name, float fromDeg, float toDeg)
    {
        const int steps = 10;
        var path = new Vector3[steps + 1];
        // Leaves 0.05 of clearance over the tyre.
        float r = WheelRadius + 0.05f;
        for (int i = 0; i <= steps; i++)
        {
            // The degrees are floats, so dividing by steps does not cut off fractions. From -20 to
            // 140, i = 5 gives 60 degrees and the point (0, 0.303, 0.175).
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * Mathx.Deg2Rad;
            path[i] = new Vector3(0f, MathF.Sin(a) * r, MathF.Cos(a) * r);
        }
        // The section is 0.14 wide at its edges and 0.12 wide at the top, 0.02 higher, which makes
        // a shallow arch.
        return Meshes.Extrude([new(0.07f, 0f), new(0.06f, 0.02f), new(-0.06f, 0.02f), new(-0.07f, 0f)], path, false, name);
    }
}
