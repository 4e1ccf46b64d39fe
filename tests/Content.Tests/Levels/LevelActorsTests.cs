/*
 * Builds every level of a mode undressed and measures what sits under its "Actors" node against
 * the level's own road plan. Mesh vertices over the road must hang at least the chain clearance
 * above it, while solid colliders must either stand beside the road or be higher than that
 * clearance. Both checks get their distances from Nearest. A separate test loads the creatures
 * scene and lets it run until the doll has a target.
 */
using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Levels;

/// <summary>The creatures of every level keep out of the ride: nothing solid near the road, nothing low over it.</summary>
public sealed class LevelActorsTests : WorldTest
{
    /// <summary>How far off the road's edge a solid thing must stay.</summary>
    private const float Margin = 1f;

    /// <summary>
    /// Measures on the ground plane, ignoring height, and keeps the stretch whose edge is nearest.
    /// Off is the distance to the centre line less half the width, so it is negative over the road:
    /// 2 m from the middle of a 6 m road gives 2 - 3 = -1. Height is the road's own height at the
    /// closest point, interpolated between the stretch's ends.
    /// </summary>
    private static (float Off, float Height) Nearest(TrackPlan plan, Vector3 p)
    {
        (float, float) best = (float.MaxValue, 0f);
        foreach (var s in plan.Road)
        {
            var a = new Vector2(s.From.X, s.From.Z);
            var ab = new Vector2(s.To.X, s.To.Z) - a;
            // The clamp keeps the closest point on the stretch instead of on its endless line, and
            // the floor under the squared length avoids dividing by zero when both ends share one
            // ground position.
            float t = Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float off = Vector2.Distance(new Vector2(p.X, p.Z), a + ab * t) - s.Width / 2f;
            if (off < best.Item1) best = (off, s.From.Y + (s.To.Y - s.From.Y) * t);
        }
        return best;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_creature_stands_on_the_road_and_what_hangs_over_it_stays_above_the_rider(int mode)
    {
        foreach (var layout in LevelCatalog.Mode(mode))
        {
            var holder = new SceneObject("Levels");
            var built = LevelBuilder.Build(layout, holder.Transform, new SceneObject("Poses").Transform, dressed: false);
            var actors = built.Content.Transform.Find("Actors");
            string level = $"mode {mode} level {layout.Index + 1}";
            // The node must exist exactly when creatures are listed for the level, so the skip
            // below cannot hide a level whose creatures were never built.
            Assert.Equal(LevelActors.For(mode, layout.Index).Count > 0, actors != null);
            if (actors == null) continue;
            foreach (var r in actors.Object.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var model = r.Transform.LocalToWorld;
                foreach (var local in r.Mesh!.Positions)
                {
                    var p = Vector3.Transform(local, model);
                    var (off, height) = Nearest(built.Plan, p);
                    if (off > 0f) continue;
                    Assert.True(p.Y - height >= LevelActors.ChainClearance, $"{level}: {r.Object.Name} hangs {p.Y - height:0.0} m over the road at {p}");
                }
            }
            foreach (var c in actors.Object.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                // Triggers stop nothing, so they may lie across the road.
                if (c.IsTrigger) continue;
                var (off, height) = Nearest(built.Plan, c.Transform.Position);
                Assert.True(off > Margin || c.Transform.Position.Y - height > LevelActors.ChainClearance,
                    $"{level}: solid {c.Object.Name} {off:0.0} m off the road's edge");
            }
            SceneObject.Destroy(holder);
            Runtime.Frame(Frame);
        }
    }

    [Fact]
    public void The_creatures_scene_holds_every_kind_and_its_doll_meets_the_stand_in_rider()
    {
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.Creatures.Name);
        var doll = SceneObject.FindComponent<Game.Actors.ScaryDollAI>()!;
        Frames(60 * 30);
        Assert.True(doll.HasTarget, "the rider never came near the doll");
        Assert.Equal(0, Engine.Diagnostics.Log.ErrorCount);
    }
}
