/*
 * Chooses up to two landmarks for a level and holds the builders that assemble them from simple
 * meshes. Coast and Canyon pass their own set to Place, which builds the set piece first, picks
 * two builders by the level's index, one for each side of the road, and leaves out one that would
 * come too near the set piece. The builders describe their parts in local coordinates, with the
 * base at the origin and y up, and Add turns these into world placements. Solid parts go into the
 * scenery batch, while smoke and fire become scene objects under root.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Levels;

/// <summary>
/// The big things a level is recognised by: two per level, picked by its number from its world's set,
/// standing well off the road where the rider sees them coming, and the set piece of the levels that have one.
/// </summary>
internal static class Landmarks
{
    /// <summary>
    /// Receives the base point in the world and a turn in degrees. Only the builders that add
    /// particles use root; the others take it to fit the delegate.
    /// </summary>
    internal delegate void Landmark(SceneryBatch props, SceneObject root, Vector3 at, float yaw);

    /// <summary>
    /// The order matters: levels pick by index modulo the length, so inserting, removing or moving
    /// an entry changes the landmarks of existing levels.
    /// </summary>
    private static readonly Landmark[] CoastSet = [Lighthouse, Windmill, Ship, FerrisWheel, SeaArch, RadioMast, Chapel];
    private static readonly Landmark[] CanyonSet = [Volcano, Temple, Skull, Gantry, Crystals, FireTower, Arch];

    public static void Coast(LevelWorld world, LevelTerrain ground, SceneryBatch props, SceneObject root) =>
        Place(world, ground, props, root, CoastSet, floor: world.Plan.HazardHeight);

    public static void Canyon(LevelWorld world, LevelTerrain ground, SceneryBatch props, SceneObject root) =>
        Place(world, ground, props, root, CanyonSet, floor: world.Plan.HazardHeight);

    /// <summary>How far a landmark keeps from the level's set piece, so the two never stand in one another.</summary>
    private const float SetPieceRoom = 110f;

    /// <summary>
    /// Builds the set piece, then the level's landmarks. The plan must have at least one anchor, as
    /// the clamp below has no valid range otherwise.
    /// </summary>
    private static void Place(LevelWorld world, LevelTerrain ground, SceneryBatch props, SceneObject root, Landmark[] set, float floor)
    {
        // Runs first because its position decides which landmarks still have room; null means the
        // level has no set piece.
        var setPiece = SetPieces.Place(world, ground, props, root);
        int index = world.Layout.Index;
        // With seven entries, level 0 takes entries 0 and 2, and level 1 takes 1 and 5. The first
        // stands 30% along the track on the land side, the second 75% along on the other.
        var picks = (ReadOnlySpan<(Landmark Build, float Along, float Side)>)
        [
            (set[index % set.Length], 0.3f, world.LandSide),
            (set[(index * 3 + 2) % set.Length], 0.75f, -world.LandSide),
        ];
        var anchors = world.Plan.Anchors;
        foreach (var (build, along, side) in picks)
        {
            // The fraction is cut to a whole index: 20 anchors give 6 and 15. The clamp keeps a
            // very short track in range.
            var a = anchors[Math.Clamp((int)(anchors.Count * along), 0, anchors.Count - 1)].At;
            // Ahead of the rider and off to one side, out beyond the near water.
            var at = a.Position + a.Forward * 60f + a.Right * side * 75f;
            // Takes the higher of ground and hazard level, so a landmark out in the bay stands on
            // the surface and not on the bed.
            at.Y = MathF.Max(floor, ground.Height(at.X, at.Z));
            // The landmark is dropped, not moved, so a level can end up with fewer than two.
            if (setPiece is { } piece && Vector3.Distance(SceneryLook.Flat(piece), SceneryLook.Flat(at)) < SetPieceRoom) continue;
            build(props, root, at, a.Yaw + 180f);
        }
    }

    /// <summary>
    /// For parts that stand in an upright frame: the yaw becomes the frame's rotation, and the
    /// overload below does the placing.
    /// </summary>
    private static void Add(SceneryBatch props, Mesh mesh, Material m, Vector3 at, float yaw, Vector3 local, Vector3? scale = null, Vector3? euler = null) =>
        Add(props, mesh, m, at, Rotation.Euler(0f, yaw, 0f), local, scale, euler);

    /// <summary>A part placed at <paramref name="local"/> in the frame standing at <paramref name="at"/>, turned by <paramref name="euler"/> within it.</summary>
    internal static void Add(SceneryBatch props, Mesh mesh, Material m, Vector3 at, Quaternion frame, Vector3 local, Vector3? scale = null, Vector3? euler = null)
    {
        // The part's own turn applies first, then the frame's. The local offset is turned by the
        // frame alone, so euler spins a part on the spot without moving it.
        var rotation = euler is { } e ? frame * Rotation.Euler(e) : frame;
        props.Add(mesh, m, at + Vector3.Transform(local, frame), rotation, scale ?? Vector3.One);
    }

    internal static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ------------------------------------------------------------------ the coast

    private static void Lighthouse(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        // The sphere has radius 0.5 and so is one unit wide, which lets the scale read directly as
        // the size: 16 by 7 by 14.
        Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.Rock, at, yaw, V(0, 0, 0), V(16, 7, 14));
        for (int band = 0; band < 6; band++)
        {
            // Narrows from 2.6 at the bottom to 1.5 at the top band. The centres lie 4 apart,
            // equal to the band height, so the bands join.
            float r = 2.6f - band * 0.22f;
            Add(p, Meshes.Cylinder(r, 4f, 16), band % 2 == 0 ? SceneryLook.LighthouseWhite : SceneryLook.LighthouseRed, at, yaw, V(0, 4f + band * 4f, 0));
        }
        Add(p, Meshes.Cylinder(2.1f, 0.4f, 16), SceneryLook.Post, at, yaw, V(0, 26.2f, 0));
        Add(p, Meshes.Cylinder(1.2f, 2.4f, 12), SceneryLook.Lamp, at, yaw, V(0, 27.6f, 0));
        Add(p, Meshes.Cone(1.6f, 1.8f, 12), SceneryLook.LighthouseRed, at, yaw, V(0, 29.7f, 0));
    }

    private static void Windmill(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Cylinder(3f, 12f, 14), SceneryLook.Wall, at, yaw, V(0, 6f, 0));
        Add(p, Meshes.Cone(3.6f, 4f, 14), SceneryLook.Roof, at, yaw, V(0, 14f, 0));
        for (int blade = 0; blade < 4; blade++)
            Add(p, Meshes.Box(), SceneryLook.Fence, at, yaw, V(0, 12.5f, 3.4f), V(1.4f, 11f, 0.15f), V(0, 0, blade * 90f + 20f));
        // Centred at 3.05 and 0.1 deep, it runs from 3 to 3.1 and so stands just proud of the
        // tower's radius of 3.
        Add(p, Meshes.Box(), SceneryLook.Roof, at, yaw, V(0, 3f, 3.05f), V(1.4f, 2.4f, 0.1f));
    }

    private static void Ship(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        // The hull and the funnel need the same extra 70 degrees to stay aligned. The funnel's
        // offset is in world units and is not multiplied by 4.5: the cabin roof lies at 2.1 × 4.5
        // = 9.45, and the funnel centred at 9 rises through it.
        CoastWorld.Boat(p, at, yaw + 70f, SceneryLook.HullBlue, sail: false, scale: 4.5f);
        Add(p, Meshes.Cylinder(0.9f, 5f, 12), SceneryLook.LighthouseRed, at, yaw + 70f, V(0, 9f, -2f));
    }

    private static void FerrisWheel(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Box(), SceneryLook.Pier, at, yaw, V(0, 1f, 0), V(20f, 2f, 12f));
        const float radius = 11f;
        const int cars = 12;
        // Each pass adds a spoke, a car and the rim piece that leads to the next car, around a hub
        // 15 above the base.
        for (int i = 0; i < cars; i++)
        {
            float a = i * MathF.PI * 2f / cars;
            var rim = V(MathF.Cos(a) * radius, 15f + MathF.Sin(a) * radius, 0f);
            // Sits at the midpoint between hub and rim. The box is long in y, so it is turned by
            // the angle less 90: at 90 degrees the rim point is (0, 26) and the spoke stands
            // upright.
            Add(p, Meshes.Box(), SceneryLook.Post, at, yaw, rim / 2f + V(0, 7.5f, 0), V(0.2f, radius, 0.2f), V(0, 0, a * 180f / MathF.PI - 90f));
            // Given no turn of its own, so the cars hang level all round the wheel.
            Add(p, Meshes.Box(), SceneryLook.Shirts[i % SceneryLook.Shirts.Length], at, yaw, rim - V(0, 0.8f, 0), V(1.3f, 1.3f, 1.3f));
            // Half a step further on, midway between this car and the next.
            float b = (i + 0.5f) * MathF.PI * 2f / cars;
            var next = V(MathF.Cos(b) * radius, 15f + MathF.Sin(b) * radius, 0f);
            // As long as the straight line between two cars, 22 × sin 15° = 5.7, plus 0.4 so that
            // neighbouring pieces overlap at the corners.
            Add(p, Meshes.Box(), SceneryLook.Rail, at, yaw, next, V(0.3f, 2 * radius * MathF.Sin(MathF.PI / cars) + 0.4f, 0.3f), V(0, 0, b * 180f / MathF.PI));
        }
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            Add(p, Meshes.Box(), SceneryLook.Post, at, yaw, V(s * 4f, 8f, 0), V(0.5f, 15f, 0.5f), V(0, 0, -s * 15f));
    }

    private static void SeaArch(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            Add(p, Meshes.Cylinder(3.5f, 22f, 9), SceneryLook.Rock, at, yaw, V(s * 8f, 10f, 0), V(1f, 1f, 0.8f), V(0, 0, s * 6f));
        // Scaled to 24 wide, it reaches 12 to each side and covers the pillars, whose outer faces
        // lie at 8 + 3.5 = 11.5 halfway up.
        Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.Rock, at, yaw, V(0, 22f, 0), V(24f, 7f, 7f));
        Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.Leaves, at, yaw, V(0, 25f, 0), V(18f, 3f, 5f));
    }

    private static void RadioMast(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.Rock, at, yaw, V(0, 0, 0), V(12f, 5f, 12f));
        for (int level = 0; level < 8; level++)
        {
            // The mast tapers from 3 wide to 0.9 at the eighth level. The legs are 4.1 long at a
            // spacing of 4, so the levels overlap instead of showing gaps.
            float w = 3f - level * 0.3f;
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (float t in (ReadOnlySpan<float>)[-1f, 1f])
                Add(p, Meshes.Box(), level % 2 == 0 ? SceneryLook.LighthouseRed : SceneryLook.LighthouseWhite, at, yaw, V(s * w / 2f, 2f + level * 4f, t * w / 2f), V(0.25f, 4.1f, 0.25f));
            // Lies where one level's legs end and the next begin, and so covers the step in width.
            Add(p, Meshes.Box(), SceneryLook.Post, at, yaw, V(0, 4f + level * 4f, 0), V(w, 0.15f, w));
        }
        Add(p, Meshes.Sphere(0.6f, 8, 6), SceneryLook.Crack, at, yaw, V(0, 34.5f, 0));
    }

    private static void Chapel(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Box(), SceneryLook.Wall, at, yaw, V(0, 3f, 0), V(7f, 6f, 12f));
        Add(p, Meshes.Box(), SceneryLook.Roof, at, yaw, V(-1.9f, 7.2f, 0), V(0.3f, 5.2f, 12.6f), V(0, 0, 48f));
        Add(p, Meshes.Box(), SceneryLook.Roof, at, yaw, V(1.9f, 7.2f, 0), V(0.3f, 5.2f, 12.6f), V(0, 0, -48f));
        // The tower spans -8.5 to -5.5 in z and the nave ends at -6, so the two overlap by 0.5 and
        // show no seam.
        Add(p, Meshes.Box(), SceneryLook.Wall, at, yaw, V(0, 6f, -7f), V(3f, 12f, 3f));
        // Four sides make the cone a pyramid. Centred at 14.5 with a height of 5, it starts at 12,
        // the tower's top.
        Add(p, Meshes.Cone(2.4f, 5f, 4), SceneryLook.Roof, at, yaw, V(0, 14.5f, -7f), null, V(0, 45f, 0));
    }

    // ------------------------------------------------------------------ the canyon

    private static void Volcano(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        // Points are radius and height: from the middle of the base out to 45, up the flank to the
        // rim at 40, then back down inside to a crater floor at 34.
        var cone = Meshes.Lathe([V2(0, 0), V2(45, 0), V2(30, 18), V2(14, 36), V2(9, 40), V2(7, 36), V2(0, 34)], 20, "Volcano");
        Add(p, cone, SceneryLook.Basalt, at, yaw, V(0, 0, 0));
        // Slightly wider than the crater's radius of 7 at height 36, so the disc meets the wall
        // all round.
        Add(p, Meshes.Cylinder(7.2f, 0.6f, 20), SceneryLook.Crack, at, yaw, V(0, 36.2f, 0));
        // The turn is added to yaw, not to the part, so each strip moves round the cone to its own
        // flank.
        for (int i = 0; i < 3; i++)
            Add(p, Meshes.Box(), SceneryLook.Crack, at, yaw + i * 120f + 20f, V(0, 20f, 21f), V(2f, 0.3f, 38f), V(-62f, 0, 0));
        // Placed in world space without the yaw, which makes no difference on the central axis.
        CanyonWorld.Smoke(root, "Crater", at + V(0, 37f, 0), size: 2f);
    }

    private static Vector2 V2(float x, float y) => new(x, y);

    /// <summary>An effect whose particles leave upward.</summary>
    public static ParticleEffect Rising(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        // The quarter turn about x points the particles up. The rate, size and speed are left for
        // the caller to set.
        o.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f);
        return o.AddComponent<ParticleEffect>();
    }

    private static void Temple(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Box(), SceneryLook.BasaltLight, at, yaw, V(0, 1.5f, 0), V(22f, 3f, 14f));
        for (int i = 0; i < 6; i++)
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // A fixed rule shortens three of the twelve columns: the first and last of one row and
            // the second of the other. The ruin therefore looks the same each time it is built.
            float h = (i * 7 + (s > 0 ? 3 : 0)) % 5 == 0 ? 4f : 10f;
            // Half the height is added to the platform's top at 3, so short and tall columns both
            // stand on it.
            Add(p, Meshes.Cylinder(0.9f, h, 10), SceneryLook.BasaltLight, at, yaw, V(-9f + i * 3.6f, 3f + h / 2f, s * 5f));
        }
        // Spans x from -10 to 4, so it rests on the first four columns of each row and leaves the
        // last two open. Its underside at 12.8 sinks slightly into the column tops at 13.
        Add(p, Meshes.Box(), SceneryLook.BasaltLight, at, yaw, V(-3f, 13.5f, 0), V(14f, 1.4f, 12f));
        Add(p, Meshes.Box(), SceneryLook.Crack, at, yaw, V(0, 3.05f, 0), V(3f, 0.1f, 9f));
    }

    private static void Skull(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Sphere(0.5f, 14, 10), SceneryLook.Bone, at, yaw, V(0, 12f, 0), V(22f, 20f, 20f));
        Add(p, Meshes.Box(), SceneryLook.Bone, at, yaw, V(0, 3f, -6f), V(13f, 7f, 9f));
        // The sockets reach 10.2 forward, where the head's surface at that spot lies at about 9.1,
        // so they show as dark bulges.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            Add(p, Meshes.Sphere(0.5f, 10, 8), SceneryLook.Crack, at, yaw, V(s * 4.5f, 12f, -8.2f), V(5.5f, 6f, 4f));
        // Turned upside down so that the three-sided cone points downward.
        Add(p, Meshes.Cone(1.6f, 3f, 3), SceneryLook.Obsidian, at, yaw, V(0, 7.5f, -9.5f), null, V(180f, 0, 0));
    }

    private static void Gantry(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(p, Meshes.Box(), SceneryLook.Iron, at, yaw, V(s * 14f, 11f, 0), V(1.6f, 22f, 1.6f));
            Add(p, Meshes.Box(), SceneryLook.Iron, at, yaw, V(s * 14f, 11f, 0), V(0.4f, 24f, 0.4f), V(0, 0, s * 28f));
        }
        // At 30 long it reaches 15 to each side, past the legs centred at 14.
        Add(p, Meshes.Box(), SceneryLook.Iron, at, yaw, V(0, 21f, 0), V(30f, 1.6f, 2f));
        Add(p, Meshes.Box(), SceneryLook.Iron, at, yaw, V(4f, 13f, 0), V(0.2f, 14f, 0.2f));
        Add(p, Meshes.Cylinder(2.5f, 2.5f, 12), SceneryLook.Iron, at, yaw, V(4f, 5f, 0));
        // Narrower than the vessel but reaching just above its rim at 6.25, so it looks like the
        // contents filling it.
        Add(p, Meshes.Cylinder(2.2f, 0.3f, 12), SceneryLook.Crack, at, yaw, V(4f, 6.3f, 0));
    }

    private static void Crystals(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        for (int i = 0; i < 9; i++)
        {
            // The remainder scatters the heights without random numbers: the first three are 8,
            // 14.4 and 20.8.
            float a = i * 40f, h = 8f + (i * 37 % 11) * 1.6f;
            // Adding the angle to yaw turns offset and tilt together, so the crystals form a ring.
            // Lowering each by 1 buries its foot in the mound.
            Add(p, Meshes.Cone(1.6f, h, 5), i % 3 == 0 ? SceneryLook.Ember : SceneryLook.Obsidian, at, yaw + a, V(0, h / 2f - 1f, 3.5f + i % 3), null, V(-12f - i % 4 * 4f, 0, 0));
        }
        Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.Basalt, at, yaw, V(0, 0, 0), V(14f, 4f, 14f));
    }

    private static void FireTower(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        Add(p, Meshes.Cylinder(4f, 28f, 10), SceneryLook.Basalt, at, yaw, V(0, 14f, 0));
        // Eight blocks, one every 45 degrees, stand on the tower's top at 28 like battlements.
        for (int i = 0; i < 8; i++)
            Add(p, Meshes.Box(), SceneryLook.Basalt, at, yaw + i * 45f, V(0, 29f, 3.6f), V(1.6f, 2f, 1.2f));
        Add(p, Meshes.Cylinder(3.4f, 0.4f, 10), SceneryLook.Crack, at, yaw, V(0, 28.2f, 0));
        // Each light sits a quarter turn on and 5 higher than the last, at 8, 13, 18 and 23, so
        // they wind up the tower. At 4.02 out they poke through the wall of radius 4.
        for (int i = 0; i < 4; i++)
            Add(p, Meshes.Box(), SceneryLook.Ember, at, yaw + i * 90f, V(0, 8f + i * 5f, 4.02f), V(0.8f, 1.6f, 0.1f));
        Beacon(root, at + V(0, 29f, 0));
    }

    /// <summary>A big fire burning on a tower top, seen from far off.</summary>
    internal static void Beacon(SceneObject root, Vector3 at, float rate = 25f)
    {
        // The preset goes first, so that the values set below are the ones that remain.
        var e = Rising(root, "Beacon", at).Apply(ParticlePreset.Fire);
        e.EmissionRate = rate;
        e.ShapeRadius = 2f;
        e.SizeMin = 1.2f;
        e.SizeMax = 2f;
        e.SpeedMin = 2f;
        e.SpeedMax = 4f;
    }

    private static void Arch(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        const int stones = 11;
        for (int i = 0; i < stones; i++)
        {
            // Divides by one less than the count so that both feet get a stone: 11 stones stand 18
            // degrees apart, from 0 to 180.
            float a = MathF.PI * i / (stones - 1);
            // Follows a half ellipse 16 wide to each side and 18 high, raised by 2. Less 90
            // degrees, the turn is zero for the top stone at (0, 20), and the others fan out from
            // it.
            Add(p, Meshes.Box(), i % 2 == 0 ? SceneryLook.Basalt : SceneryLook.BasaltLight, at, yaw, V(MathF.Cos(a) * 16f, MathF.Sin(a) * 18f + 2f, 0),
                V(4.5f, 5.5f, 5f), V(0, 0, a * 180f / MathF.PI - 90f));
        }
        // Reaches 13 to each side and so fits between the feet, whose inner faces lie at 16 - 2.75
        // = 13.25.
        Add(p, Meshes.Box(), SceneryLook.Crack, at, yaw, V(0, 0.5f, 0), V(26f, 0.2f, 3f));
    }
}
