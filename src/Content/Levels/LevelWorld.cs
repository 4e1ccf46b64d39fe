using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Levels;

/// <summary>
/// The place a level runs through: the ground's shape and colour around its road, and what stands on it.
/// Each game mode has its own world; every level gets its own seed, side of the land and landmarks.
/// </summary>
internal abstract class LevelWorld(LevelLayout layout, TrackPlan plan)
{
    public LevelLayout Layout { get; } = layout;
    public TrackPlan Plan { get; } = plan;
    public int Seed { get; } = 1000 * (layout.Mode + 1) + 37 * layout.Index;
    /// <summary>Which side of the route (+1 right, −1 left, seen from start to finish) the high ground is on.</summary>
    public float LandSide { get; } = layout.Index % 2 == 0 ? -1f : 1f;

    private readonly Vector3 _centre = (plan.Start.Position + plan.Finish.Position) / 2f;
    private readonly Vector3 _across = Across(plan);

    public static LevelWorld For(LevelLayout layout, TrackPlan plan) =>
        layout.Hazard == HazardKind.Lava ? new CanyonWorld(layout, plan) : new CoastWorld(layout, plan);

    /// <summary>Height of the ground at a point <paramref name="roadDistance"/> metres from the road.</summary>
    public abstract float Height(float x, float z, float roadDistance);

    public abstract Color Colour(float x, float z, float height, float steepness);

    /// <summary>Places the world's props, effects and landmarks.</summary>
    public abstract void Dress(LevelTerrain ground, SceneryBatch props, SceneObject root);

    /// <summary>Places what the world shows only under snow.</summary>
    public virtual void DressForSnow(LevelTerrain ground, SceneryBatch props) { }

    public LevelTerrain Build(SceneObject root, SceneryBatch props, SceneryBatch snowProps, Material groundMaterial)
    {
        var ground = LevelTerrain.Build(Plan, Height, Colour);
        var terrain = new SceneObject("Terrain", root);
        foreach (var tile in ground.Tiles)
        {
            var r = new SceneObject("Ground", terrain).AddComponent<MeshRenderer>();
            r.Mesh = tile;
            r.SharedMaterial = groundMaterial;
            r.Static = true;
            r.CastShadows = false;
        }
        Dress(ground, props, root);
        DressForSnow(ground, snowProps);
        return ground;
    }

    /// <summary>+1 on the right of the line from start to finish, −1 on its left.</summary>
    public float Side(float x, float z) => Vector3.Dot(new Vector3(x, 0f, z) - _centre with { Y = 0f }, _across) >= 0f ? 1f : -1f;

    private static Vector3 Across(TrackPlan plan)
    {
        var along = plan.Finish.Position - plan.Start.Position;
        along.Y = 0f;
        if (along.LengthSquared() < 1f) along = plan.Start.Forward;
        along = Vector3.Normalize(along);
        return new Vector3(along.Z, 0f, -along.X);
    }

    /// <summary>Smooth noise in 0..1 whose features are about <paramref name="metres"/> across.</summary>
    public static float Field(float x, float z, float metres, int octaves, int seed) =>
        Noise.Fbm(x / (metres * 64f) + 0.5f, z / (metres * 64f) + 0.5f, 64, octaves, seed);
}
