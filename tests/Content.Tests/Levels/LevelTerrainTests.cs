using System.Numerics;
using Moto.Content.Levels;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Levels;

/// <summary>
/// The ground's coarser grades, drawn far away in place of a tile: lighter, still covering the whole tile
/// once, facing up, on the tile's own samples, and with the tile's full border, so no crack opens where a
/// tile meets a neighbour drawn at another grade.
/// </summary>
public sealed class LevelTerrainTests
{
    // Rough enough that any sample left out or moved would show in the checks.
    private static float Rough(float x, float z, float roadDistance) => 20f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.29f) + 0.1f * roadDistance;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 18)]
    public void Every_coarser_grade_covers_its_tile_once_with_the_same_border_and_samples(int mode, int level)
    {
        var terrain = LevelTerrain.Build(TrackPlan.For(LevelCatalog.Get(mode, level)), Rough, (_, _, _, _) => Color.White);
        int graded = 0;
        foreach (var tile in terrain.Tiles)
        {
            var (min, max) = tile.Bounds();
            float area = (max.X - min.X) * (max.Z - min.Z);
            var samples = tile.Positions.ToHashSet();
            var border = Border(tile, min, max);
            var finer = tile;
            for (var grade = tile.Coarser; grade != null; finer = grade, grade = grade.Coarser)
            {
                graded++;
                Assert.True(grade.Indices.Length < finer.Indices.Length, $"{grade.Name}: {grade.Indices.Length / 3} triangles, finer {finer.Indices.Length / 3}");
                Assert.True(finer.CoarserFrom > 0f && (grade.Coarser == null || grade.CoarserFrom > finer.CoarserFrom));
                Assert.All(grade.Positions, p => Assert.Contains(p, samples));
                Assert.Equal(border, Border(grade, min, max));
                Assert.Equal(area, UpFacingArea(grade), area * 1e-4f);
            }
            Assert.Equal(area, UpFacingArea(tile), area * 1e-4f);
        }
        Assert.True(graded > 0, "no tile has a coarser grade");
    }

    private static HashSet<Vector3> Border(Mesh m, Vector3 min, Vector3 max) =>
        m.Positions.Where(p => p.X == min.X || p.X == max.X || p.Z == min.Z || p.Z == max.Z).ToHashSet();

    // The area the triangles cover seen from above; a triangle wound the wrong way (facing down) counts against
    // it, so holes, overlaps and flipped triangles all show as a wrong total.
    private static float UpFacingArea(Mesh m)
    {
        float total = 0f;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var b = m.Positions[m.Indices[i + 1]];
            var c = m.Positions[m.Indices[i + 2]];
            // Left-handed, clockwise from above: the cross product points up.
            float up = Vector3.Cross(b - a, c - a).Y;
            total += up * 0.5f;
        }
        return total;
    }
}
