using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using static Moto.Content.Levels.Landmarks;

namespace Moto.Content.Levels;

/// <summary>
/// The one thing a level is remembered by, on the levels that have one: far bigger than a landmark,
/// standing where the road looks at it longest, so it fills the sky ahead for most of the ride.
/// </summary>
internal static class SetPieces
{
    private sealed record Piece(Landmark Build, float Reach, float Height);

    private static readonly Dictionary<(int Mode, int Index), Piece> ByLevel = new()
    {
        // Halfway down the lava run: a giant's sword driven into a crag, its blade still molten.
        [(1, 9)] = new(Sword, Reach: 20f, Height: 58f),
        // The last lava run: a black citadel on its rock, windows and gate aglow, fires on its towers.
        [(1, 19)] = new(Citadel, Reach: 40f, Height: 74f),
    };

    // Seen from this far and no farther (the lava's fog thickens to a wall at 360 m), within this
    // half-angle of where the road points; best a little off the way ahead, clear of the bike, the
    // road and the clock at the top of the screen.
    private const float NearestView = 100f, ClearView = 170f, FarthestView = 320f;
    private const float HalfAngle = 34f, BestAngle = 12f;
    private const float EyeHeight = 3f;
    /// <summary>How high up a wall a piece may stand.</summary>
    private const float HighestFloor = 18f;

    /// <summary>Builds the level's set piece, if it has one, and returns where it stands.</summary>
    public static Vector3? Place(LevelWorld world, LevelTerrain ground, SceneryBatch props, SceneObject root)
    {
        if (!ByLevel.TryGetValue((world.Layout.Mode, world.Layout.Index), out var piece)) return null;
        if (BestView(world.Plan, ground, piece) is not { } spot) return null;
        piece.Build(props, root, spot.At, spot.Yaw);
        return spot.At;
    }

    /// <summary>
    /// The spot off the road, on the floor of the world or low on its walls, that the rider sees
    /// straight ahead from the most road: each point of road counts by how squarely it looks at the
    /// spot, and not at all where the ground between hides the piece's middle. The piece faces them.
    /// </summary>
    private static (Vector3 At, float Yaw)? BestView(TrackPlan plan, LevelTerrain ground, Piece piece)
    {
        float floor = plan.HazardHeight;
        var anchors = plan.Anchors;
        (Vector3 At, float Yaw)? best = null;
        float bestScore = 0f;
        for (int i = 0; i < anchors.Count; i += 2)
        {
            var a = anchors[i].At;
            foreach (float ahead in (ReadOnlySpan<float>)[110f, 160f, 210f, 260f])
            foreach (float side in (ReadOnlySpan<float>)[-90f, -60f, -30f, 0f, 30f, 60f, 90f])
            {
                var at = a.Position + a.Forward * ahead + a.Right * side;
                if (ground.RoadDistance(at.X, at.Z) < piece.Reach + 20f) continue;
                at.Y = MathF.Max(floor, ground.Height(at.X, at.Z));
                if (at.Y > floor + HighestFloor) continue;
                var middle = at + new Vector3(0f, piece.Height / 2f, 0f);
                float score = 0f;
                var facing = Vector3.Zero;
                foreach (var viewer in anchors)
                {
                    if (viewer.Distance > plan.RaceLength) break;
                    var eye = viewer.At.Position + new Vector3(0f, EyeHeight, 0f);
                    var to = SceneryLook.Flat(middle - eye);
                    float distance = to.Length();
                    if (distance is < NearestView or > FarthestView) continue;
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / distance, viewer.At.Forward), -1f, 1f)) * 180f / MathF.PI;
                    if (angle > HalfAngle || Hidden(ground, eye, middle)) continue;
                    // Nearer counts for more: out past the fog's start the piece fades toward the fog's colour.
                    float near = 1f - 0.8f * Pixels.SmoothStep(ClearView, FarthestView, distance);
                    float weight = (1f - 0.75f * MathF.Abs(angle - BestAngle) / (HalfAngle - BestAngle)) * near;
                    score += weight;
                    facing -= to / distance * weight;
                }
                if (score <= bestScore) continue;
                bestScore = score;
                best = (at, MathF.Atan2(facing.X, facing.Z) * 180f / MathF.PI);
            }
        }
        return best;
    }

    private static bool Hidden(LevelTerrain ground, Vector3 eye, Vector3 target)
    {
        const int samples = 8;
        for (int k = 1; k < samples; k++)
        {
            var p = Vector3.Lerp(eye, target, k / (float)samples);
            if (ground.Height(p.X, p.Z) > p.Y) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ the sword

    // Its flat faces the road (local +Z); it leans a little toward the rider and to one side.
    private static void Sword(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        var turn = Rotation.Euler(0f, yaw, 0f);
        Add(p, Meshes.Sphere(0.5f, 12, 8), SceneryLook.Basalt, at, turn, V(0, -2f, 0), V(38f, 20f, 32f));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.BasaltLight, at, turn, V(s * 15f, 0, s * 6f), V(17f, 11f, 15f), V(0, s * 30f, s * 8f));
        // The cleft the blade went in by, glowing, with fire and smoke still coming out of it.
        Add(p, Meshes.Box(), SceneryLook.Crack, at, turn, V(0, 7.6f, 0), V(13f, 0.8f, 4f));
        Beacon(root, at + V(0, 8f, 0), rate: 12f);
        CanyonWorld.Smoke(root, "Cleft", at + V(0, 9f, 0), size: 1.5f);

        const float size = 1.2f;
        var frame = turn * Rotation.Euler(6f, 0f, 9f);
        var foot = at + V(0, 4f, 0);
        void Part(Mesh mesh, Material m, Vector3 local, Vector3? scale = null, Vector3? euler = null) =>
            Add(p, mesh, m, foot, frame, local * size, (scale ?? Vector3.One) * size, euler);

        Part(Meshes.Box(), SceneryLook.Blade, V(0, 12f, 0), V(8.5f, 26f, 1.8f));
        // Molten runes down its middle, on both faces.
        Part(Meshes.Box(), SceneryLook.Ember, V(0, 12f, 0), V(1.4f, 21f, 1.9f));
        Part(Meshes.Box(), SceneryLook.Iron, V(0, 26.3f, 0), V(30f, 3.2f, 3.6f));
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(Meshes.Box(), SceneryLook.Iron, V(s * 15.6f, 28.3f, 0), V(3.2f, 6.5f, 3.6f), V(0, 0, -s * 22f));
            Part(Meshes.Sphere(0.5f, 8, 6), SceneryLook.Ember, V(0, 26.3f, s * 1.8f), V(2.8f, 2.8f, 1f));
        }
        Part(Meshes.Cylinder(1.5f, 11f, 10), SceneryLook.Obsidian, V(0, 33.1f, 0));
        for (int i = 0; i < 3; i++)
            Part(Meshes.Cylinder(1.75f, 0.7f, 10), SceneryLook.Iron, V(0, 29.5f + i * 3.5f, 0));
        Part(Meshes.Sphere(3.4f, 12, 8), SceneryLook.Ember, V(0, 41.6f, 0));
    }

    // ------------------------------------------------------------------ the citadel

    // Its gate faces the road (local +Z): a keep with a black spire, four corner towers joined by
    // walls, lit windows, lava pouring out of the gate and down the rock, fires on the back towers.
    private static void Citadel(SceneryBatch p, SceneObject root, Vector3 at, float yaw)
    {
        var turn = Rotation.Euler(0f, yaw, 0f);
        Add(p, Meshes.Sphere(0.5f, 12, 8), SceneryLook.Basalt, at, turn, V(0, -4f, 0), V(72f, 30f, 58f));
        Add(p, Meshes.Sphere(0.5f, 10, 7), SceneryLook.BasaltLight, at, turn, V(-16f, 0, -10f), V(40f, 22f, 34f), V(0, 25f, 0));
        const float ground = 8f;

        // The keep.
        Add(p, Meshes.Box(), SceneryLook.Basalt, at, turn, V(0, ground + 22f, 0), V(16f, 44f, 16f));
        Add(p, Meshes.Box(), SceneryLook.Crack, at, turn, V(0, ground + 41f, 0), V(16.4f, 0.8f, 16.4f));
        Merlons(p, at, turn, V(0, ground + 45f, 0), halfWidth: 7.4f, perSide: 4);
        Add(p, Meshes.Cone(8.5f, 24f, 4), SceneryLook.Obsidian, at, turn, V(0, ground + 56f, 0), null, V(0, 45f, 0));
        for (int row = 0; row < 3; row++)
        for (int column = -1; column <= 1; column++)
            Add(p, Meshes.Box(), SceneryLook.Ember, at, turn, V(column * 4.5f, ground + 14f + row * 9f, 8.05f), V(1.4f, 3.2f, 0.3f));

        // Corner towers: roofed at the front, fires burning on the back two.
        foreach (float x in (ReadOnlySpan<float>)[-1f, 1f])
        foreach (float z in (ReadOnlySpan<float>)[-1f, 1f])
        {
            bool front = z > 0f;
            float height = front ? 30f : 36f;
            var foot = V(x * 19f, 0f, z * 15f);
            Add(p, Meshes.Cylinder(4.6f, ground + height, 8), SceneryLook.Basalt, at, turn, foot + V(0, (ground + height) / 2f, 0));
            for (int i = 0; i < 8; i++)
            {
                float round = i * 45f + 22.5f;
                Add(p, Meshes.Box(), SceneryLook.Basalt, at, turn, foot + Vector3.Transform(V(0, ground + height + 1f, 4.3f), Rotation.Euler(0f, round, 0f)),
                    V(1.8f, 2f, 1.2f), V(0, round, 0));
            }
            Add(p, Meshes.Box(), SceneryLook.Ember, at, turn, foot + V(0, ground + height - 7f, 4.55f), V(1f, 2.4f, 0.3f));
            if (front) Add(p, Meshes.Cone(5.8f, 12f, 8), SceneryLook.Obsidian, at, turn, foot + V(0, ground + height + 7f, 0));
            else Beacon(root, at + Vector3.Transform(foot + V(0, ground + height + 1f, 0), turn), rate: 18f);
        }

        // Walls between the towers, the gate in the front one.
        const float wallTop = ground + 14f;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Add(p, Meshes.Box(), SceneryLook.Basalt, at, turn, V(0, wallTop / 2f, s * 15f), V(34f, wallTop, 3f));
            Add(p, Meshes.Box(), SceneryLook.Basalt, at, turn, V(s * 19f, wallTop / 2f, 0), V(3f, wallTop, 26f));
        }
        for (int i = -3; i <= 3; i++)
            if (i != 0) Add(p, Meshes.Box(), SceneryLook.Basalt, at, turn, V(i * 4.4f, wallTop + 1f, 15f), V(2f, 2f, 3f));
        Add(p, Meshes.Box(), SceneryLook.Crack, at, turn, V(0, ground + 4.5f, 16.55f), V(6f, 9f, 0.2f));
        // The gate's lava runs down the rock into the lake.
        var lip = V(0, ground + 0.3f, 16.8f);
        var pool = V(0, -1f, 31f);
        var flow = turn * Rotation.LookRotation(Vector3.Normalize(pool - lip), Vector3.UnitY);
        p.Add(Meshes.Box(), SceneryLook.Crack, at + Vector3.Transform((lip + pool) / 2f, turn), flow, V(5f, 0.6f, Vector3.Distance(lip, pool) + 1f));
    }

    /// <summary>A ring of merlons round a square top whose centre is <paramref name="centre"/>.</summary>
    private static void Merlons(SceneryBatch p, Vector3 at, Quaternion frame, Vector3 centre, float halfWidth, int perSide)
    {
        for (int side = 0; side < 4; side++)
        {
            var face = Rotation.Euler(0f, side * 90f, 0f);
            for (int i = 0; i < perSide; i++)
            {
                float along = -halfWidth + (i + 0.5f) * 2f * halfWidth / perSide;
                Add(p, Meshes.Box(), SceneryLook.Basalt, at, frame, centre + Vector3.Transform(V(along, 0, halfWidth), face), V(2.2f, 2.4f, 1.4f), V(0, side * 90f, 0));
            }
        }
    }
}
