/*
 * Shapes, colours and furnishes a coastal level around its track. Height and Colour are worked out
 * from position, the Field values and the seed, with heights measured from the water level. Dress
 * then places props on the finished terrain, handing one random sequence from Boats to Trees, so
 * an extra draw in one shifts what the later ones place. DressForSnow adds ice from a sequence of
 * its own and leaves the others as they were. The random placers draw a spot beside a track
 * anchor, test it against ground height or road distance, and give up after a fixed number of
 * tries.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Kit.Pixels;

namespace Moto.Content.Levels;

/// <summary>
/// The water runs' world: the causeway crosses a bay, land with beaches, grassy hills and cliffs on one
/// side, open sea with islands on the other; buoys mark the road, boats lie at anchor, jetties run out
/// from the shore, trees and rocks dress the hills.
/// </summary>
internal sealed class CoastWorld(LevelLayout layout, TrackPlan plan) : LevelWorld(layout, plan)
{
    private float Water => Plan.HazardHeight;

    public override float Height(float x, float z, float roadDistance)
    {
        // Moves the shoreline in and out: at 0.5 the shore lies 34 + 35 = 69 from the road on the
        // land side and 150 + 80 = 230 on the sea side.
        float bays = Field(x, z, 160f, 3, Seed);
        bool land = Side(x, z) * LandSide > 0f;
        float shore = land ? 34f + 70f * bays : 150f + 160f * bays;
        float rise = roadDistance - shore;
        // From just short of FieldReach outward the ground can also rise by the bays value alone.
        // On the sea side that term is positive once bays passes 0.35, which lets land stand far
        // out.
        if (roadDistance >= LevelTerrain.FieldReach - 1f) rise = MathF.Max(rise, (land ? 60f : 10f) + 200f * (bays - 0.4f));
        // The seabed starts 2.5 under the water at the shore and falls by 0.15 per unit, levelling
        // out at 8.5 under once 40 units offshore.
        if (rise < 0f) return Water - 2.5f + MathF.Max(-6f, rise * 0.15f);
        float hills = (land ? 14f : 6f) + (land ? 38f : 22f) * Field(x, z, 110f, 4, Seed + 5);
        bool cliff = Field(x, z, 90f, 2, Seed + 9) > 0.55f;
        // A cliff reaches its full height within 9 units of the shore, a plain hill only after 70.
        // Both use the same hills value, so only the steepness differs.
        float up = cliff ? SmoothStep(1f, 9f, rise) : SmoothStep(6f, 70f, rise);
        // Climbs by a quarter of the distance and stops at 1.1, which it reaches 4.4 units inland.
        float beach = MathF.Min(1.1f, rise * 0.25f);
        // Scaled by up, so the beach stays smooth and the bumps grow with the hill.
        float lump = 2.5f * (Field(x, z, 22f, 2, Seed + 13) - 0.5f) * up;
        return Water - 0.4f + beach + hills * up + lump;
    }

    public override Color Colour(float x, float z, float height, float steepness)
    {
        float above = height - Water;
        var sand = Rgb(0xe0c890);
        var grass = Mix(Rgb(0x6a9a4a), Rgb(0x44773a), Field(x, z, 30f, 2, Seed + 21));
        var rock = Mix(Rgb(0x8a8076), Rgb(0x625a52), Field(x, z, 12f, 2, Seed + 23));
        // Pure sand up to 1.4 above the water, then a blend that is all grass from 3.
        var c = above < 1.4f ? sand : Mix(sand, grass, SmoothStep(1.4f, 3f, above));
        c = Mix(c, rock, SmoothStep(0.22f, 0.4f, steepness));
        // Comes last so that it replaces the rock blend too: ground more than 0.3 under water is
        // darkened sand, however steep.
        if (above < -0.3f) c = Scale(sand, 0.7f);
        return c;
    }

    public override void Dress(LevelTerrain ground, SceneryBatch props, Moto.Engine.Core.SceneObject root)
    {
        // Shared by Boats and then Trees; swapping the two calls would move the props of both.
        // Buoys and Jetties take no random numbers.
        var random = new Random(Seed);
        Buoys(props);
        Boats(ground, props, random);
        Trees(ground, props, random);
        Jetties(ground, props);
        Landmarks.Coast(this, ground, props, root);
    }

    // Under snow the bay freezes at its edges: a rim of ice along the shore, and floes broken off it
    // out on the open water, thickest near the road where the rider sees them.
    public override void DressForSnow(LevelTerrain ground, SceneryBatch props)
    {
        // A separate seed, so changes to the ice leave the boats and trees where they are.
        var random = new Random(Seed + 1);
        // A six-sided slab with no underside: that stays under the water.
        var slab = Meshes.Lathe([new(0.5f, -0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0.5f)], 6, "Floe");
        void Plate(Vector3 at, float radius, float thickness)
        {
            // Lifts the slab's middle by 0.3 of its thickness: as it is one unit high before
            // scaling, 80% shows above the water and 20% lies under it.
            at.Y = Water + thickness * 0.3f;
            // Between 0.7 and 1.3, multiplied into one axis and divided out of the other, so the
            // area stays the same: radius 3 at 1.2 gives 7.2 by 5.
            float stretch = 0.7f + 0.6f * (float)random.NextDouble();
            props.Add(slab, SceneryLook.Ice, at, random.Next(360), new Vector3(radius * 2f * stretch, thickness, radius * 2f / stretch));
        }
        for (int i = 0; i < Plan.Anchors.Count; i += 3)
        {
            var a = Plan.Anchors[i].At;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var outward = a.Right * side;
                // Walks outward from the road to the first ground less than 0.5 under the water.
                // Where none turns up within 190, that side gets no rim.
                for (float d = a.Width / 2f + 8f; d < 190f; d += 3f)
                {
                    var shore = a.Position + outward * d;
                    if (ground.Height(shore.X, shore.Z) < Water - 0.5f) continue;
                    // Two plates deep, set back 1 and 6 units from the shore toward the road.
                    for (int k = 0; k < 2; k++)
                    {
                        float radius = 3f + 2.5f * (float)random.NextDouble();
                        var at = shore - outward * (1f + k * 5f) + a.Forward * (8f * ((float)random.NextDouble() - 0.5f));
                        // Asks the terrain for the road distance instead of relying on d, since
                        // the plate has moved and the track may bend near it.
                        if (ground.RoadDistance(at.X, at.Z) > a.Width / 2f + radius + 3f) Plate(at, radius, 0.35f);
                    }
                    // Only the first shore met on this side gets ice.
                    break;
                }
            }
        }
        // The limit on tries ends the loop on levels with too little open water for 70 floes.
        for (int placed = 0, tries = 0; placed < 70 && tries < 300; tries++)
        {
            var a = Plan.Anchors[random.Next(Plan.Anchors.Count)].At;
            float radius = 0.8f + 2.6f * (float)random.NextDouble();
            float side = random.Next(2) == 0 ? -1f : 1f, r = (float)random.NextDouble();
            // Squaring r crowds the floes toward the road: r 0.5 gives 17.5 of the 70 units, so
            // half of the draws land in the nearest quarter.
            var at = a.Position + a.Right * side * (a.Width / 2f + radius + 3f + 70f * r * r) + a.Forward * (10f * ((float)random.NextDouble() - 0.5f));
            if (ground.Height(at.X, at.Z) > Water - 1f || ground.RoadDistance(at.X, at.Z) < a.Width / 2f + radius + 3f) continue;
            Plate(at, radius, 0.22f);
            placed++;
        }
    }

    // Red and white buoys a few metres off the road, marking the way.
    private void Buoys(SceneryBatch props)
    {
        for (int i = 0; i < Plan.Anchors.Count; i += 3)
        {
            var a = Plan.Anchors[i];
            // The side below comes from the index, so a skipped kicker does not disturb the
            // alternation.
            if (a.Style is RoadStyle.Kicker) continue;
            // Anchors 0, 6 and 12 get their buoy on the right, 3, 9 and 15 on the left.
            float side = (i / 3) % 2 == 0 ? 1f : -1f;
            var at = a.At.Position + a.At.Right * side * (a.At.Width / 2f + 4.5f);
            at.Y = Water;
            props.Add(Meshes.Cylinder(0.45f, 0.9f, 12), SceneryLook.Buoy, at + new Vector3(0f, 0.25f, 0f));
            // A hair wider than the body, 0.46 against 0.45, so the band shows over it.
            props.Add(Meshes.Cylinder(0.46f, 0.22f, 12), SceneryLook.BuoyBand, at + new Vector3(0f, 0.45f, 0f));
            props.Add(Meshes.Cone(0.3f, 0.6f, 10), SceneryLook.Buoy, at + new Vector3(0f, 1f, 0f));
        }
    }

    private void Boats(LevelTerrain ground, SceneryBatch props, Random random)
    {
        int placed = 0;
        for (int tries = 0; tries < 80 && placed < 7; tries++)
        {
            var anchor = Plan.Anchors[random.Next(Plan.Anchors.Count)].At;
            float side = random.Next(2) == 0 ? -1f : 1f;
            var at = anchor.Position + anchor.Right * side * (25f + 90f * (float)random.NextDouble());
            // A boat needs water at least 1.5 deep and 22 units of clearance from the road.
            if (ground.Height(at.X, at.Z) > Water - 1.5f || ground.RoadDistance(at.X, at.Z) < 22f) continue;
            at.Y = Water;
            Boat(props, at, random.Next(360), random.Next(3) == 0 ? SceneryLook.HullBlue : SceneryLook.Hull, sail: random.Next(2) == 0);
            placed++;
        }
    }

    /// <summary>
    /// Builds a boat with its origin at the waterline; the hull reaches 0.2 below that at scale 1.
    /// Offsets and sizes are both multiplied by scale, so the parts stay joined at the other sizes
    /// used for the jetties and the ship landmark.
    /// </summary>
    public static void Boat(SceneryBatch props, Vector3 at, float yaw, Material hull, bool sail, float scale = 1f)
    {
        var rotation = Rotation.Euler(0f, yaw, 0f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z) * scale, rotation);
        props.Add(Meshes.Box(), hull, P(0f, 0.35f, 0f), rotation, new Vector3(2.2f, 1.1f, 6f) * scale);
        // A square block turned by 45 degrees makes the pointed bow; its diagonal, 1.55 × 1.41 =
        // 2.19, matches the hull's width of 2.2.
        props.Add(Meshes.Box(), hull, P(0f, 0.35f, 3.3f), rotation * Rotation.Euler(0f, 45f, 0f), new Vector3(1.55f, 1.1f, 1.55f) * scale);
        props.Add(Meshes.Box(), SceneryLook.Deck, P(0f, 0.92f, 0f), rotation, new Vector3(2f, 0.06f, 5.8f) * scale);
        if (sail)
        {
            props.Add(Meshes.Cylinder(0.07f, 1f, 6), SceneryLook.Post, P(0f, 4f, 0.5f), rotation, new Vector3(1f, 6.5f, 1f) * scale);
            props.Add(Meshes.Box(), SceneryLook.Sail, P(0f, 4f, -0.9f), rotation, new Vector3(0.04f, 5.2f, 2.6f) * scale);
        }
        else props.Add(Meshes.Box(), SceneryLook.Wall, P(0f, 1.5f, -0.8f), rotation, new Vector3(1.6f, 1.2f, 2f) * scale);
    }

    private void Trees(LevelTerrain ground, SceneryBatch props, Random random)
    {
        int placed = 0;
        for (int tries = 0; tries < 900 && placed < 160; tries++)
        {
            var anchor = Plan.Anchors[random.Next(Plan.Anchors.Count)].At;
            float side = random.Next(2) == 0 ? -1f : 1f;
            var at = anchor.Position + anchor.Right * side * (40f + 170f * (float)random.NextDouble()) + anchor.Forward * (40f * ((float)random.NextDouble() - 0.5f));
            float h = ground.Height(at.X, at.Z);
            // Adds the height changes over 3 units along x and along z. The limit of 3 equals a 45
            // degree slope along one axis.
            float steep = MathF.Abs(ground.Height(at.X + 3f, at.Z) - h) + MathF.Abs(ground.Height(at.X, at.Z + 3f) - h);
            if (h < Water + 2.5f || steep > 3f) continue;
            // Sunk a little so the trunk does not hover on the downhill side.
            at.Y = h - 0.2f;
            float s = 0.9f + 0.9f * (float)random.NextDouble();
            var crown = random.Next(3) == 0 ? SceneryLook.LeavesDark : SceneryLook.Leaves;
            // The offsets grow with s just as the parts do, so trunk and crowns keep their
            // proportions.
            props.Add(Meshes.Cylinder(0.22f, 2f, 6), SceneryLook.Bark, at + new Vector3(0f, 1f * s, 0f), 0f, new Vector3(s));
            props.Add(Meshes.Cone(1.6f, 2.8f, 8), crown, at + new Vector3(0f, 2.3f * s, 0f), random.Next(360), new Vector3(s));
            props.Add(Meshes.Cone(1.1f, 2.2f, 8), crown, at + new Vector3(0f, 3.6f * s, 0f), random.Next(360), new Vector3(s));
            placed++;
        }
        // Rocks get 40 single tries with no retry, so a level may end up with fewer.
        for (int r = 0; r < 40; r++)
        {
            var anchor = Plan.Anchors[random.Next(Plan.Anchors.Count)].At;
            float side = random.Next(2) == 0 ? -1f : 1f;
            var at = anchor.Position + anchor.Right * side * (30f + 120f * (float)random.NextDouble());
            float h = ground.Height(at.X, at.Z);
            if (h < Water - 1.5f || h > Water + 6f) continue;
            // Rocks on the shallow bed are lifted to 0.6 under the water, so that they can break
            // the surface.
            at.Y = MathF.Max(h, Water - 0.6f);
            float s = 1f + 3f * (float)random.NextDouble();
            props.Add(Meshes.Sphere(0.5f, 9, 6), SceneryLook.Rock, at, Rotation.Euler(0f, random.Next(360), random.Next(-20, 20)), new Vector3(s * 1.4f, s * 0.8f, s));
        }
    }

    // Wooden jetties from the beach out toward the road.
    private void Jetties(LevelTerrain ground, SceneryBatch props)
    {
        int built = 0;
        for (int i = 4; i < Plan.Anchors.Count && built < 3; i += 9)
        {
            var a = Plan.Anchors[i].At;
            var outward = a.Right * LandSide;
            // Walk out to the beach.
            float reach = 0f;
            // Finds the nearest beach on the land side; reach stays 0 when there is none, and the
            // next check then skips this anchor.
            for (float d = 20f; d < 130f; d += 2f)
                if (ground.Height(a.Position.X + outward.X * d, a.Position.Z + outward.Z * d) > Water + 0.3f) { reach = d; break; }
            if (reach < 30f) continue;
            // Leaves at least 14 units between the jetty's end and the road's middle: a beach at
            // 36 gives 22, and from 44 on the full 30.
            float length = MathF.Min(30f, reach - 14f);
            var shore = a.Position + outward * reach;
            var yaw = a.Yaw + 90f * LandSide;
            for (float d = 0f; d < length; d += 3f)
            {
                var p = shore - outward * d;
                p.Y = Water;
                // Boards are 3.05 long at a spacing of 3, so they overlap slightly and leave no
                // gaps.
                props.Box(SceneryLook.Pier, p + new Vector3(0f, 1.1f, 0f), yaw, new Vector3(3f, 0.2f, 3.05f));
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    props.Box(SceneryLook.Pier, p + a.Forward * s * 1.3f + new Vector3(0f, 0.2f, 0f), yaw, new Vector3(0.25f, 2.4f, 0.25f));
            }
            var end = shore - outward * length;
            end.Y = Water;
            Boat(props, end + a.Forward * 3f, yaw + 90f, SceneryLook.Hull, sail: true, 0.8f);
            built++;
        }
    }
}
