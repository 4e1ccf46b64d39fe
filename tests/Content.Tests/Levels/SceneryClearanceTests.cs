/*
 * Builds the levels of a mode one at a time and tests the vertices of their ground and scenery
 * meshes against the road and the jump lines. Corridor first files those lines into a grid of
 * square cells, so a vertex is compared only with the lines listed in its own cell. Ground near a
 * line must lie below the hazard height, and scenery must stay out of the space above the road or
 * gap.
 */
using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Levels;

/// <summary>
/// The world around every level stays out of the ride: nothing stands on the road or in the air over
/// a gap, and the ground within reach of a bike that leaves the road lies under the hazard's surface.
/// </summary>
public sealed class SceneryClearanceTests : WorldTest
{
    /// <summary>
    /// Counted from the road's edge, not its centre line. It also pads the grid, so a single cell
    /// lookup finds each line that the ground check could need.
    /// </summary>
    private const float GroundReach = 10f;
    private const float FlightHeight = 8f;

    /// <summary>The road's stretches and the flight lines over its gaps, looked up by patch of ground.</summary>
    private sealed class Corridor
    {
        /// <summary>
        /// Edge of a square grid cell seen from above. A line is listed in each cell its padded
        /// bounding box touches, so long ones appear in several lists.
        /// </summary>
        private const float Cell = 20f;
        private readonly Dictionary<(int, int), List<(Vector3 From, Vector3 To, float Width, bool Air)>> _cells = new();

        public Corridor(TrackPlan plan)
        {
            foreach (var s in plan.Road) Add(s.From, s.To, s.Width, air: false);
            // A gap counts as the straight line from lip to landing at the lip's width;
            // FlightHeight makes room for the bike's arc above it.
            foreach (var j in plan.Jumps) Add(j.Lip.Position, j.Landing.Position, j.Lip.Width, air: true);
        }

        private void Add(Vector3 from, Vector3 to, float width, bool air)
        {
            float reach = width / 2f + GroundReach;
            for (int i = Key(MathF.Min(from.X, to.X) - reach); i <= Key(MathF.Max(from.X, to.X) + reach); i++)
            for (int k = Key(MathF.Min(from.Z, to.Z) - reach); k <= Key(MathF.Max(from.Z, to.Z) + reach); k++)
            {
                if (!_cells.TryGetValue((i, k), out var list)) _cells[(i, k)] = list = new();
                list.Add((from, to, width, air));
            }
        }

        /// <summary>
        /// Floor, because a plain cast rounds toward zero and would put -5 and 5 in the same cell;
        /// here they get keys -1 and 0.
        /// </summary>
        private static int Key(float v) => (int)MathF.Floor(v / Cell);

        /// <summary>The nearest stretch or flight line: how far off its centre line the point is, and its height there.</summary>
        public (float Distance, float Height, float Width, bool Air)? Nearest(Vector3 p)
        {
            // Null means that no line comes within GroundReach of its edge here, so the caller can
            // skip the point.
            if (!_cells.TryGetValue((Key(p.X), Key(p.Z)), out var list)) return null;
            (float, float, float, bool)? best = null;
            foreach (var (from, to, width, air) in list)
            {
                var a = new Vector2(from.X, from.Z);
                var ab = new Vector2(to.X, to.Z) - a;
                // Share of the way along the line, clamped to its ends: on a line from (0,0) to
                // (10,0), the point (13,4) gives 1.3, held at 1, and so a distance of 5. The floor
                // under the divisor covers a line with no length seen from above.
                float t = Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                float d = Vector2.Distance(new Vector2(p.X, p.Z), a + ab * t);
                // On equal distances the line added first stays, so a road stretch wins over a
                // flight line that starts at its end.
                if (best == null || d < best.Value.Item1) best = (d, from.Y + (to.Y - from.Y) * t, width, air);
            }
            return best;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_levels_scenery_keeps_clear_of_the_road_and_the_air_over_its_gaps(int mode)
    {
        foreach (var layout in LevelCatalog.Mode(mode))
        {
            var holder = new SceneObject("Levels");
            var built = LevelBuilder.Build(layout, holder.Transform, new SceneObject("Poses").Transform, dressed: true);
            var corridor = new Corridor(built.Plan);
            string level = $"mode {mode} level {layout.Index + 1}";
            foreach (var r in built.Content.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                bool ground = r.Object.Name == "Ground";
                // Besides the ground, only direct children of these two holders count; the road's
                // own meshes would otherwise fail the test.
                if (!ground && r.Transform.Parent?.Object.Name is not ("Scenery" or "Snow dressing")) continue;
                var model = r.Transform.LocalToWorld;
                foreach (var local in r.Mesh!.Positions)
                {
                    var p = Vector3.Transform(local, model);
                    if (corridor.Nearest(p) is not { } near) continue;
                    if (ground)
                    {
                        // The cell may also list lines further off, so the distance is tested
                        // again: 14 m from the centre line for a road 8 wide.
                        if (near.Distance < near.Width / 2f + GroundReach)
                            Assert.True(p.Y < built.Plan.HazardHeight, $"{level}: ground {p.Y - built.Plan.HazardHeight:0.0} m above the hazard {near.Distance:0.0} m from the road at {p}");
                    }
                    else if (near.Distance < near.Width / 2f - 0.1f)
                    {
                        float over = p.Y - near.Height;
                        // Over a gap, a prop may stay more than 1 m below the flight line or more
                        // than 8 m above it, so 0.5 m over fails and 9 m passes. Over the road
                        // there is no upper way out: whatever is 5 cm or more above the surface
                        // fails, however high.
                        bool clear = near.Air ? over < -1f || over > FlightHeight : over < 0.05f;
                        Assert.True(clear, $"{level}: {r.Object.Name} stands {over:0.0} m over the {(near.Air ? "gap" : "road")} at {p}");
                    }
                }
            }
            SceneObject.Destroy(holder);
            Engine.Core.Runtime.Frame(Frame);
        }
    }
}
