/*
 * Dresses the finished road with markings, barriers, signs and the start and finish areas. Build
 * is the way in: it lines the edges, treats each turn and jump of the plan, then lays aprons at
 * both ends. What is only seen goes as boxes and meshes into two batches handed in by the caller,
 * paint for what lies on the road and props for what stands beside it; rails and aprons also get
 * box colliders on the Ground layer, under the given root. Nothing is kept between calls, and
 * positions are worked out from the frame of a stretch or marker plus offsets in metres.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;

namespace Moto.Content.Levels;

/// <summary>
/// What makes a road readable and a place lived in, the same in every world: edge lines, kerbs and
/// guard rails on the outside of turns, chevron boards at turns, warning boards before kickers, striped
/// landing zones, aprons with fences, barrels and flags at the start, and a crowd on stands at the finish.
/// </summary>
internal static class RoadSide
{
    /// <summary>
    /// Metres from the road's edge in to the middle of the edge line. Jump also uses it to keep the
    /// landing stripes clear of the lines.
    /// </summary>
    public const float EdgeInset = 0.35f;
    /// <summary>How far beyond the road's edge a prop must stand: the ride's corridor is kept clear.</summary>
    public const float PropClearance = 1.2f;
    private const float ApronWidth = 6f;
    /// <summary>
    /// Length of the finish aprons; Stand takes its bench length from this too, so changing it
    /// means checking the spacing of the spectators.
    /// </summary>
    private const float ApronLength = 30f;
    /// <summary>The start's aprons reach little past the line, so the road ahead is soon open water either side.</summary>
    private const float StartApronLength = 18f;
    /// <summary>
    /// Height of the rail's collider and posts in metres; the visible beam hangs just below the
    /// top.
    /// </summary>
    private const float RailHeight = 1f;

    /// <summary>
    /// The axes of one stretch, at its midpoint. Up leans with the slope, so offsets along it stay
    /// square to the road surface; Yaw is the heading in degrees, 0 along +Z and 90 along +X.
    /// </summary>
    public readonly record struct Frame(Vector3 Mid, Quaternion Rotation, Vector3 Forward, Vector3 Right, Vector3 Up, float Yaw);

    /// <summary>
    /// Forward is multiplied by metres throughout, so the stretch's direction has to be of unit
    /// length, and it must not point straight up, where UnitY gives no sideways axis.
    /// </summary>
    public static Frame FrameOf(RoadSegment s)
    {
        var dir = s.Direction;
        var rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        return new Frame((s.From + s.To) / 2f, rotation, dir, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI));
    }

    public static void Build(TrackPlan plan, LevelLook look, SceneObject root, SceneryBatch paint, SceneryBatch props)
    {
        EdgeLines(plan, paint);
        var rails = new SceneObject("Rails", root) { Layer = Layers.Ground };
        foreach (var turn in plan.Turns) Turn(plan, turn, paint, props, rails);
        foreach (var jump in plan.Jumps) Jump(plan, jump, paint, props);
        Apron(plan, look, root, plan.Start, props, crowd: false);
        Apron(plan, look, root, plan.Finish, props, crowd: true);
    }

    private static void EdgeLines(TrackPlan plan, SceneryBatch paint)
    {
        foreach (var s in plan.Road)
        {
            var f = FrameOf(s);
            // The line is 0.02 thick and centred 0.012 up, so its underside clears the road by
            // 0.002 and does not flicker against it. The extra 0.1 of length laps neighbouring
            // stretches where the road bends.
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                paint.Box(SceneryLook.Marking, f.Mid + f.Right * side * (s.Width / 2f - EdgeInset) + f.Up * 0.012f, f.Rotation, new Vector3(0.22f, 0.02f, s.Length + 0.1f));
        }
    }

    private static void Turn(TrackPlan plan, TurnMark turn, SceneryBatch paint, SceneryBatch props, SceneObject rails)
    {
        // The outside of a right-hand turn is on the left.
        float outside = turn.Degrees > 0f ? -1f : 1f;
        // One past the turn's last stretch. The loop below deliberately includes it, and the
        // stretch before the turn, so the rail starts early and ends late; both ends are clamped
        // to the road.
        int last = turn.FirstStretch + turn.StretchCount;
        for (int i = Math.Max(0, turn.FirstStretch - 1); i <= Math.Min(plan.Road.Count - 1, last); i++)
        {
            var s = plan.Road[i];
            if (s.Style is RoadStyle.Kicker) continue;
            var f = FrameOf(s);
            // The added stretches at either end get the rail but no kerbs.
            bool inTurn = i >= turn.FirstStretch && i < last;
            if (inTurn)
            {
                // Blocks of about 2 m, stretched to fill the stretch exactly: 7 m gives 4 blocks
                // of 1.75 m. Even the shortest stretch gets one.
                int blocks = Math.Max(1, (int)MathF.Round(s.Length / 2f));
                float block = s.Length / blocks;
                for (int b = 0; b < blocks; b++)
                {
                    var at = f.Mid + f.Forward * ((b + 0.5f) * block - s.Length / 2f);
                    // Kerb tops reach 0.035 above the road and the edge line's only 0.022, so the
                    // kerb covers the line through a turn.
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                        paint.Box((b + i) % 2 == 0 ? SceneryLook.KerbRed : SceneryLook.KerbWhite,
                            at + f.Right * side * (s.Width / 2f - 0.45f) + f.Up * 0.02f, f.Rotation, new Vector3(0.9f, 0.03f, block));
                }
            }
            // A guard rail on the outside, solid, so a line run wide scrapes along it instead of dropping in.
            var railAt = f.Mid + f.Right * outside * (s.Width / 2f + 0.2f);
            props.Box(SceneryLook.Rail, railAt + f.Up * (RailHeight - 0.25f), f.Rotation, new Vector3(0.1f, 0.32f, s.Length + 0.3f));
            // Posts are centred in equal shares of the stretch: 8 m gives 3, at about 1.33, 4 and
            // 6.67 m from its start.
            int posts = Math.Max(1, (int)(s.Length / 2.5f));
            for (int p = 0; p < posts; p++)
                props.Box(SceneryLook.Post, railAt + f.Forward * ((p + 0.5f) * s.Length / posts - s.Length / 2f) + f.Up * (RailHeight / 2f) - f.Right * outside * 0.05f,
                    f.Rotation, new Vector3(0.12f, RailHeight, 0.12f));
            var rail = new SceneObject("Rail " + (i + 1), rails) { Layer = Layers.Ground };
            rail.Transform.SetPositionAndRotation(railAt + f.Up * (RailHeight / 2f), f.Rotation);
            // The collider's inner face stands 0.05 m outside the road's edge. Its extra 0.3 m of
            // length overlaps the next rail, so the joint leaves no gap to catch a wheel.
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.3f, RailHeight, s.Length + 0.3f);
        }
        // Chevron boards beyond the rail: at the way in and along the bend.
        var board = turn.Degrees > 0f ? SceneryLook.ChevronRight : SceneryLook.ChevronLeft;
        // A board at the start of every second stretch, beginning with the turn's first.
        for (int i = turn.FirstStretch; i < last; i += 2)
        {
            var s = plan.Road[i];
            var f = FrameOf(s);
            Board(props, board, s.From + f.Right * outside * (s.Width / 2f + PropClearance + 0.4f), f.Yaw, plan.HazardHeight, new Vector2(1.8f, 0.9f));
        }
    }

    private static void Jump(TrackPlan plan, JumpMark jump, SceneryBatch paint, SceneryBatch props)
    {
        var foot = jump.Foot;
        // Signs stand 35 m before the ramp's foot, measured straight back along its heading and at
        // the foot's height.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Board(props, SceneryLook.JumpSign, foot.Position - foot.Forward * 35f + foot.Right * side * (foot.Width / 2f + PropClearance + 0.6f), foot.Yaw,
                plan.HazardHeight, new Vector2(2.4f, 0.9f));
        // The landing: striped across the road, flags either side.
        var land = jump.Landing;
        // The height is read from the road 6 m past the landing mark, where the stripes are
        // centred, since the road there may lie higher or lower than the mark. Being 10 m long,
        // they cover 1 to 11 m past it.
        var (_, landingHeight) = plan.NearestRoad(land.Position + land.Forward * 6f);
        var stripeAt = land.Position + land.Forward * 6f;
        stripeAt.Y = landingHeight + 0.014f;
        paint.Box(SceneryLook.Landing, stripeAt, land.Yaw, new Vector3(land.Width - 2f * EdgeInset - 0.5f, 0.02f, 10f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pole = land.Position + land.Right * side * (land.Width / 2f + PropClearance + 0.3f);
            Flag(props, pole, land.Yaw, plan.HazardHeight, side > 0 ? SceneryLook.FlagYellow : SceneryLook.FlagRed);
        }
    }

    /// <summary>A sign board on two posts that reach down to the hazard, its face to the oncoming rider.</summary>
    public static void Board(SceneryBatch props, Material face, Vector3 at, float yaw, float groundHeight, Vector2 size)
    {
        // The posts start half a metre under the hazard's surface, so their lower ends stay
        // hidden. With the road at 3, the hazard at 0 and a 0.9 m face, they run from -0.5 to 5.1.
        float bottom = groundHeight - 0.5f;
        float top = at.Y + 1.2f + size.Y;
        var right = TrackPlan.HeadingDirection(yaw + 90f);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float h = top - bottom;
            props.Box(SceneryLook.Post, new Vector3(at.X, bottom + h / 2f, at.Z) + right * side * (size.X / 2f - 0.15f), yaw, new Vector3(0.1f, h, 0.1f));
        }
        props.Box(face, new Vector3(at.X, at.Y + 1.2f + size.Y / 2f, at.Z), yaw, new Vector3(size.X, size.Y, 0.06f));
    }

    public static void Flag(SceneryBatch props, Vector3 foot, float yaw, float groundHeight, Material cloth)
    {
        // Taking the lower of the two heights keeps the pole rooted below its foot even when the
        // ground given is above it.
        float bottom = MathF.Min(groundHeight, foot.Y) - 0.5f, top = foot.Y + 4f;
        // A cylinder of height 1 is scaled to the pole's length, so poles of different lengths use
        // the same mesh dimensions.
        props.Add(Meshes.Cylinder(0.06f, 1f, 8), SceneryLook.Post, new Vector3(foot.X, (bottom + top) / 2f, foot.Z), Quaternion.Identity, new Vector3(1f, top - bottom, 1f));
        var back = -TrackPlan.HeadingDirection(yaw);
        // Turned by 90 degrees, the cloth's long side runs along the road, trailing from 0.05 to
        // 1.55 m behind the pole.
        props.Box(cloth, new Vector3(foot.X, top - 0.5f, foot.Z) + back * 0.8f, yaw + 90f, new Vector3(1.5f, 0.9f, 0.04f));
    }

    /// <summary>
    /// A drivable apron either side of the road at the start or the finish, fenced at its outer edge,
    /// with barrels, tyres and flags; at the finish, stands full of spectators.
    /// </summary>
    private static void Apron(TrackPlan plan, LevelLook look, SceneObject root, RoadMarker at, SceneryBatch props, bool crowd)
    {
        var forward = at.Forward;
        var right = at.Right;
        float length = crowd ? ApronLength : StartApronLength;
        // The finish apron reaches from 4 m before its marker to 26 m past it, the start's from 14
        // m behind to 4 m ahead.
        var centre = at.Position + forward * (crowd ? ApronLength / 2f - 4f : 4f - StartApronLength / 2f);
        var aprons = new SceneObject(crowd ? "Finish aprons" : "Start aprons", root) { Layer = Layers.Ground };
        // Seeded from the road's stretch count, so a level looks the same on every build, while
        // start and finish differ. Adding or reordering draws shifts everything placed after them.
        var random = new Random(plan.Road.Count * 31 + (crowd ? 7 : 3));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Sunk by half its thickness so its top is level with the marker, and tucked 0.05 m
            // under the road's edge so no slit opens between them.
            var mid = centre + right * side * (at.Width / 2f + ApronWidth / 2f - 0.05f) - new Vector3(0f, LevelBuilder.RoadThickness / 2f, 0f);
            var size = new Vector3(ApronWidth, LevelBuilder.RoadThickness, length);
            var apron = new SceneObject("Apron", aprons) { Layer = Layers.Ground, Tag = look.SurfaceTag };
            apron.Transform.SetPositionAndRotation(mid, Rotation.Euler(0f, at.Yaw, 0f));
            apron.AddComponent<BoxCollider>().Size = size;
            props.Box(look.Support, mid, at.Yaw, size);

            // A fence along the outer edge.
            var edge = centre + right * side * (at.Width / 2f + ApronWidth - 0.3f);
            // Eleven posts for ten gaps, so both ends of the fence have one: every 1.8 m at the
            // start, every 3 m at the finish.
            for (int p = 0; p <= 10; p++)
            {
                var post = edge + forward * (p * length / 10f - length / 2f);
                props.Box(SceneryLook.Fence, post + new Vector3(0f, 0.55f, 0f), at.Yaw, new Vector3(0.14f, 1.1f, 0.14f));
            }
            foreach (float y in (ReadOnlySpan<float>)[0.45f, 0.9f])
                props.Box(SceneryLook.Fence, edge + new Vector3(0f, y, 0f), at.Yaw, new Vector3(0.07f, 0.12f, length));

            // Nearest line for barrel centres; with a radius of 0.35 they still stand 1.45 m off
            // the road, outside PropClearance.
            float inner = at.Width / 2f + PropClearance + 0.6f;
            // The stand on the right is turned to the left and the other to the right, so both
            // face the road.
            if (crowd) Stand(props, centre + right * side * (at.Width / 2f + ApronWidth - 2.2f), at.Yaw + (side > 0 ? -90f : 90f), random);
            else
            {
                for (int b = 0; b < 5; b++)
                {
                    var spot = centre + right * side * (inner + (float)random.NextDouble() * 2f) + forward * (b * 3.5f - 7f + (float)random.NextDouble());
                    props.Add(Meshes.Cylinder(0.35f, 0.95f, 14), b % 3 == 0 ? SceneryLook.BarrelBlue : SceneryLook.BarrelRed, spot + new Vector3(0f, 0.475f, 0f));
                }
                for (int t = 0; t < 3; t++)
                    props.Add(Meshes.Cylinder(0.45f, 0.28f, 14), SceneryLook.Tyre, centre + right * side * (inner + 3.2f) + forward * 6f + new Vector3(0f, 0.14f + t * 0.28f, 0f));
            }
            foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
                Flag(props, centre + right * side * (at.Width / 2f + ApronWidth - 0.8f) + forward * end * (length / 2f - 0.8f), at.Yaw,
                    at.Position.Y, end > 0 ? SceneryLook.FlagBlue : SceneryLook.FlagYellow);
        }
    }

    /// <summary>Three tiers of benches facing the road, each with a row of spectators.</summary>
    private static void Stand(SceneryBatch props, Vector3 front, float facing, Random random)
    {
        var toRoad = TrackPlan.HeadingDirection(facing);
        var along = TrackPlan.HeadingDirection(facing + 90f);
        for (int tier = 0; tier < 3; tier++)
        {
            // Each tier is a solid block from the ground up, 0.5, 1 and 1.5 m high, set 1.1 m
            // further back than the one before, which is exactly its depth.
            float top = 0.5f + tier * 0.5f;
            var step = front - toRoad * (tier * 1.1f);
            props.Box(SceneryLook.Stand, step + new Vector3(0f, top / 2f, 0f), facing, new Vector3(ApronLength - 6f, top, 1.1f));
            for (int p = 0; p < 16; p++)
            {
                // Sixteen seats 1.45 m apart with up to 0.4 m of jitter span -11 to 11.15 m,
                // inside the 24 m bench.
                var seat = step + along * (p * 1.45f - 11f + (float)random.NextDouble() * 0.4f) + new Vector3(0f, top, 0f);
                var shirt = SceneryLook.Shirts[random.Next(SceneryLook.Shirts.Length)];
                // Body height, 0.85 to 1.1 m; it stretches the capsule and sets the head, which
                // sinks 0.05 m into the body so no gap shows.
                float h = 0.85f + 0.25f * (float)random.NextDouble();
                props.Add(Meshes.Capsule(0.22f, 1f, 8, 3), shirt, seat + new Vector3(0f, h / 2f, 0f), Quaternion.Identity, new Vector3(1f, h, 1f));
                props.Add(Meshes.Sphere(0.15f, 8, 6), SceneryLook.Skin, seat + new Vector3(0f, h + 0.1f, 0f));
            }
        }
    }
}
