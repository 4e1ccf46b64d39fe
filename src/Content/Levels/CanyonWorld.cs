/*
 * Shapes, colours and furnishes a canyon whose floor lies under a lava surface. Height gives the
 * ground from a position and its distance to the road, and Colour tints it by height above the
 * lava and steepness. Dress then places props and particle effects, asking the terrain for heights
 * and road distances. Its helpers share one seeded Random and run in a fixed order, so adding or
 * removing a draw in one changes what follows in the others. Smoke is static and takes its parent,
 * so it also works outside this world.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Levels;

/// <summary>
/// The lava runs' world: the road crosses a river of lava at the bottom of a volcanic canyon, between
/// terraced basalt walls that glow red near the lava, with rock spires and glowing cracks in the flow,
/// lava falls down the walls, smoking vents and drifting ash.
/// </summary>
internal sealed class CanyonWorld(LevelLayout layout, TrackPlan plan) : LevelWorld(layout, plan)
{
    private float Lava => Plan.HazardHeight;

    public override float Height(float x, float z, float roadDistance)
    {
        float wander = Field(x, z, 120f, 3, Seed);
        // Distance from the road to the foot of the wall. At wander 0.5 it is 39 on the LandSide
        // and 57 on the other, so the canyon is lopsided.
        float wall = 26f + 26f * wander + (Side(x, z) * LandSide > 0f ? 0f : 18f);
        float rise = roadDistance - wall;
        // At the edge of the distance field rise is at least 40, past the longest ramp of 24, so
        // distant ground is wall at full height whatever wander says.
        if (roadDistance >= LevelTerrain.FieldReach - 1f) rise = MathF.Max(rise, 40f);
        // The canyon floor sits below the lava surface, which hides it.
        if (rise < 0f) return Lava - 3f;
        float height = 30f + 55f * Field(x, z, 150f, 4, Seed + 3);
        float t = SmoothStep(0f, 10f + 14f * Field(x, z, 40f, 2, Seed + 7), rise);
        // Starts from 0 at the foot, so wall and floor join without a step. The extra 3 makes up
        // for the sunken floor: at t = 1 the smooth top is height above the lava.
        float h = (height + 3f) * t;
        // Strata: the wall climbs in ledges.
        const float ledge = 7f;
        // Each 7-unit ledge is flat for its first 55 per cent and climbs over the rest. For h = 10
        // the fraction is 0.43, so stepped is 7, and the blend below gives about 8.05.
        float stepped = MathF.Floor(h / ledge) * ledge + ledge * SmoothStep(0.55f, 1f, h / ledge - MathF.Floor(h / ledge));
        h = Mathx.Lerp(h, stepped, 0.65f);
        // The roughness is multiplied by t so that it vanishes at the foot and keeps the join
        // intact.
        return Lava - 3f + h + 3f * (Field(x, z, 18f, 2, Seed + 11) - 0.5f) * t;
    }

    public override Color Colour(float x, float z, float height, float steepness)
    {
        float above = height - Lava;
        var scorched = Rgb(0x7a2a14);
        // The sine repeats about every 7 units of height, close to the ledge spacing, so colour
        // bands follow the strata.
        var basalt = Mix(Rgb(0x3c3330), Rgb(0x5a4a42), Field(x, z, 6f, 2, Seed + 31) * 0.7f + 0.3f * SmoothStep(-1f, 1f, MathF.Sin(height * 0.9f)));
        var ash = Mix(Rgb(0x8d8580), Rgb(0x6e6662), Field(x, z, 20f, 2, Seed + 33));
        var c = Mix(scorched, basalt, SmoothStep(0f, 9f, above));
        // Ash settles high up and only on gentle ground: none below 30 above the lava, and none
        // where steepness passes 0.45.
        c = Mix(c, ash, SmoothStep(30f, 55f, above) * (1f - SmoothStep(0.25f, 0.45f, steepness)));
        return c;
    }

    public override void Dress(LevelTerrain ground, SceneryBatch props, SceneObject root)
    {
        var random = new Random(Seed);
        Outcrops(ground, props, random);
        LavaFalls(ground, props, random);
        Vents(ground, root, random);
        Landmarks.Canyon(this, ground, props, root);
    }

    // Basalt islands in the flow, ringed by glowing cracks, and spires standing up out of it.
    private void Outcrops(LevelTerrain ground, SceneryBatch props, Random random)
    {
        for (int i = 0; i < Plan.Anchors.Count; i += 2)
        {
            var a = Plan.Anchors[i].At;
            float side = random.Next(2) == 0 ? -1f : 1f;
            var at = a.Position + a.Right * side * (a.Width / 2f + 6f + 14f * (float)random.NextDouble());
            // The offset clears this anchor's stretch, but the road may bend back, so the distance
            // to the nearest road is checked as well.
            if (ground.RoadDistance(at.X, at.Z) < a.Width / 2f + 5f) continue;
            at.Y = Lava;
            float s = 1.2f + 2.5f * (float)random.NextDouble();
            var turn = Rotation.Euler(0f, random.Next(360), 0f);
            props.Add(Meshes.Sphere(0.5f, 9, 6), SceneryLook.Basalt, at, turn, new Vector3(s * 1.6f, s * 0.6f, s * 1.2f));
            // The disc is wider than the rock, 1.9 against 1.6, so its rim shows as a glowing
            // ring; the 0.02 lift keeps it from flickering against the lava surface.
            props.Add(Meshes.Cylinder(0.5f, 0.1f, 10), SceneryLook.Crack, at + new Vector3(0f, 0.02f, 0f), turn, new Vector3(s * 1.9f, 1f, s * 1.5f));
            // i is even here, so every third island visited gets a spire. The lift of h / 2 keeps
            // its base at the lava whatever its height.
            if (i % 6 == 0)
            {
                float h = 4f + 9f * (float)random.NextDouble();
                props.Add(Meshes.Cone(1f, 1f, 7), SceneryLook.Obsidian, at + new Vector3(0f, h / 2f, 0f), turn, new Vector3(s * 0.9f, h, s * 0.9f));
            }
        }
        // Thin glowing seams across the flow, between the islands.
        for (int i = 1; i < Plan.Anchors.Count; i += 3)
        {
            var a = Plan.Anchors[i].At;
            // i goes 1, 4, 7, 10, switching between odd and even, so the seams alternate sides.
            float side = i % 2 == 0 ? -1f : 1f;
            var at = a.Position + a.Right * side * (a.Width / 2f + 9f);
            at.Y = Lava + 0.03f;
            props.Box(SceneryLook.Ember, at, a.Yaw + random.Next(-50, 50), new Vector3(0.35f, 0.05f, 6f + 8f * (float)random.NextDouble()));
        }
    }

    // Glowing streams running down the canyon walls into the lava.
    private void LavaFalls(LevelTerrain ground, SceneryBatch props, Random random)
    {
        for (int i = 3; i < Plan.Anchors.Count; i += 7)
        {
            var a = Plan.Anchors[i].At;
            float side = random.Next(2) == 0 ? -1f : 1f;
            var outward = a.Right * side;
            // Find the foot of the wall, then lay the stream up its face.
            for (float d = 20f; d < 110f; d += 2f)
            {
                var foot = a.Position + outward * d;
                // The first sample at least 1 above the lava counts as the foot of the wall. If
                // none is found by 108 out, this anchor gets no fall.
                if (ground.Height(foot.X, foot.Z) < Lava + 1f) continue;
                var top = foot + outward * 14f;
                top.Y = ground.Height(top.X, top.Z);
                // Lowered to the surface after the test, so the stream runs right into the lava.
                foot.Y = Lava;
                var mid = (foot + top) / 2f;
                // Turns the box's length along the slope. top lies 14 further out, so the
                // direction is not zero even on level ground.
                var rotation = Rotation.LookRotation(Vector3.Normalize(top - foot), Vector3.UnitY);
                // The 0.3 lift is along the tilted box's own up axis, which holds the stream clear
                // of the rock face.
                props.Add(Meshes.Box(), SceneryLook.Crack, mid + Vector3.Transform(new Vector3(0f, 0.3f, 0f), rotation), rotation,
                    new Vector3(1.6f + 1.5f * (float)random.NextDouble(), 0.2f, Vector3.Distance(foot, top) + 2f));
                break;
            }
        }
    }

    // A few vents breathing smoke, and ash drifting down over the road.
    private void Vents(LevelTerrain ground, SceneObject root, Random random)
    {
        var effects = new SceneObject("Smoke", root);
        int vents = 0;
        for (int i = 5; i < Plan.Anchors.Count && vents < 4; i += 11)
        {
            var a = Plan.Anchors[i].At;
            float side = vents % 2 == 0 ? 1f : -1f;
            var at = a.Position + a.Right * side * (a.Width / 2f + 45f + 25f * (float)random.NextDouble());
            // The canyon floor is lower than the lava, so a vent there is raised to the surface.
            at.Y = MathF.Max(Lava, ground.Height(at.X, at.Z));
            Smoke(effects, "Vent", at);
            vents++;
        }
        // Centres the ash on the middle anchor, which requires the plan to have at least one.
        var ashAt = Plan.Anchors[Plan.Anchors.Count / 2].At.Position + new Vector3(0f, 25f, 0f);
        var ash = new SceneObject("Ash", effects);
        ash.Transform.Position = ashAt;
        // The preset goes on first so that the values set below override it.
        var e = ash.AddComponent<ParticleEffect>().Apply(ParticlePreset.Dust);
        e.Shape = ParticleShape.Box;
        e.BoxSize = new Vector3(160f, 4f, 160f);
        e.EmissionRate = 30f;
        e.LifetimeMin = 6f;
        e.LifetimeMax = 9f;
        e.SpeedMin = 0f;
        e.SpeedMax = 0.3f;
        e.SizeMin = 0.08f;
        e.SizeMax = 0.16f;
        e.EndSize = 1f;
        e.Gravity = 0.04f;
        e.StartColor = new Color(0.62f, 0.6f, 0.58f, 0.8f);
        e.StartColorAlt = new Color(0.4f, 0.38f, 0.36f, 0.8f);
    }

    /// <summary>A column of dark smoke; <paramref name="size"/> scales its puffs and their speed.</summary>
    public static void Smoke(SceneObject parent, string name, Vector3 at, float size = 1f)
    {
        var e = Landmarks.Rising(parent, name, at).Apply(ParticlePreset.Dust);
        e.EmissionRate = 5f;
        e.LifetimeMin = 4f;
        e.LifetimeMax = 7f;
        e.SpeedMin = 2f * size;
        e.SpeedMax = 3.5f * size;
        e.SizeMin = 1.5f * size;
        e.SizeMax = 2.5f * size;
        e.EndSize = 4f;
        e.ConeAngle = 12f;
        e.Drag = 0.2f;
        e.Gravity = -0.05f;
        e.StartColor = new Color(0.22f, 0.2f, 0.2f, 0.55f);
        e.StartColorAlt = new Color(0.35f, 0.3f, 0.28f, 0.45f);
        // Zero alpha at the end lets the puffs fade out instead of popping.
        e.EndColor = new Color(0.4f, 0.38f, 0.36f, 0f);
    }
}
