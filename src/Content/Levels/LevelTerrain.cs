using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Levels;

/// <summary>
/// The ground around a level: a height field over the track's surroundings, shaped by the world from
/// the level distance to the road, with vertex colours for sand, grass, rock or ash. It has no collider:
/// everything the bike can reach off the road lies under the hazard's surface.
/// </summary>
internal sealed class LevelTerrain
{
    /// <summary>How far beyond the road's bounds the ground reaches; the fog hides its edge.</summary>
    public const float Margin = 280f;
    /// <summary>Beyond this the distance to the road is not worked out exactly (the shapes no longer care).</summary>
    public const float FieldReach = 140f;

    public delegate float HeightAt(float x, float z, float roadDistance);
    public delegate Color ColourAt(float x, float z, float height, float steepness);

    private readonly float _x0, _z0, _cell;
    private readonly int _nx, _nz;
    private readonly float[] _distance, _height;

    /// <summary>Cells along a side of one tile of <see cref="Tiles"/>.</summary>
    public const int TileCells = 24;

    /// <summary>The ground in square tiles, so what is behind or beside the camera can be left undrawn.</summary>
    public IReadOnlyList<Mesh> Tiles { get; }

    private LevelTerrain(TrackPlan plan, HeightAt height, ColourAt colour)
    {
        var min = plan.Min - new Vector3(Margin, 0f, Margin);
        var max = plan.Max + new Vector3(Margin, 0f, Margin);
        _cell = Math.Clamp(MathF.Max(max.X - min.X, max.Z - min.Z) / 110f, 6f, 14f);
        _nx = (int)MathF.Ceiling((max.X - min.X) / _cell) + 1;
        _nz = (int)MathF.Ceiling((max.Z - min.Z) / _cell) + 1;
        _x0 = min.X;
        _z0 = min.Z;
        _distance = DistanceField(plan);
        _height = new float[_nx * _nz];
        for (int j = 0; j < _nz; j++)
        for (int i = 0; i < _nx; i++)
        {
            int k = j * _nx + i;
            _height[k] = height(_x0 + i * _cell, _z0 + j * _cell, _distance[k]);
        }
        Tiles = BuildTiles(colour);
    }

    public static LevelTerrain Build(TrackPlan plan, HeightAt height, ColourAt colour) => new(plan, height, colour);

    /// <summary>The ground's height under a point (between the grid's samples).</summary>
    public float Height(float x, float z) => Sample(_height, x, z);

    /// <summary>The level distance to the road's centre line, as the ground was shaped with it.</summary>
    public float RoadDistance(float x, float z) => Sample(_distance, x, z);

    private float Sample(float[] field, float x, float z)
    {
        float fx = Math.Clamp((x - _x0) / _cell, 0f, _nx - 1.001f), fz = Math.Clamp((z - _z0) / _cell, 0f, _nz - 1.001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        int k = j * _nx + i;
        float a = Mathx.Lerp(field[k], field[k + 1], u), b = Mathx.Lerp(field[k + _nx], field[k + _nx + 1], u);
        return Mathx.Lerp(a, b, v);
    }

    // Each stretch of road only touches the samples within reach of it.
    private float[] DistanceField(TrackPlan plan)
    {
        var field = new float[_nx * _nz];
        Array.Fill(field, FieldReach);
        foreach (var s in plan.Road)
        {
            var a = new Vector2(s.From.X, s.From.Z);
            var ab = new Vector2(s.To.X, s.To.Z) - a;
            float len2 = ab.LengthSquared();
            int i0 = Math.Max(0, (int)((MathF.Min(s.From.X, s.To.X) - FieldReach - _x0) / _cell));
            int i1 = Math.Min(_nx - 1, (int)((MathF.Max(s.From.X, s.To.X) + FieldReach - _x0) / _cell) + 1);
            int j0 = Math.Max(0, (int)((MathF.Min(s.From.Z, s.To.Z) - FieldReach - _z0) / _cell));
            int j1 = Math.Min(_nz - 1, (int)((MathF.Max(s.From.Z, s.To.Z) + FieldReach - _z0) / _cell) + 1);
            for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                var q = new Vector2(_x0 + i * _cell, _z0 + j * _cell);
                float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
                float d = Vector2.Distance(q, a + ab * t);
                int k = j * _nx + i;
                if (d < field[k]) field[k] = d;
            }
        }
        return field;
    }

    // Vertices and colours are worked out once for the whole grid, so the tiles meet without a seam.
    private List<Mesh> BuildTiles(ColourAt colour)
    {
        int n = _nx * _nz;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colours = new Color[n];
        for (int j = 0; j < _nz; j++)
        for (int i = 0; i < _nx; i++)
        {
            int k = j * _nx + i;
            float x = _x0 + i * _cell, z = _z0 + j * _cell;
            float hl = _height[j * _nx + Math.Max(0, i - 1)], hr = _height[j * _nx + Math.Min(_nx - 1, i + 1)];
            float hd = _height[Math.Max(0, j - 1) * _nx + i], hu = _height[Math.Min(_nz - 1, j + 1) * _nx + i];
            var normal = Vector3.Normalize(new Vector3(hl - hr, 2f * _cell, hd - hu));
            positions[k] = new Vector3(x, _height[k], z);
            normals[k] = normal;
            colours[k] = colour(x, z, _height[k], 1f - normal.Y);
        }
        var tiles = new List<Mesh>();
        for (int tj = 0; tj + 1 < _nz; tj += TileCells)
        for (int ti = 0; ti + 1 < _nx; ti += TileCells)
            tiles.Add(Tile(ti, tj, Math.Min(ti + TileCells, _nx - 1), Math.Min(tj + TileCells, _nz - 1), positions, normals, colours));
        return tiles;
    }

    private Mesh Tile(int i0, int j0, int i1, int j1, Vector3[] positions, Vector3[] normals, Color[] colours)
    {
        int w = i1 - i0 + 1, h = j1 - j0 + 1;
        var p = new Vector3[w * h];
        var nr = new Vector3[w * h];
        var uvs = new Vector2[w * h];
        var c = new Color[w * h];
        for (int j = 0; j < h; j++)
        for (int i = 0; i < w; i++)
        {
            int k = (j0 + j) * _nx + i0 + i, t = j * w + i;
            p[t] = positions[k];
            nr[t] = normals[k];
            uvs[t] = new Vector2(p[t].X, p[t].Z) / 8f;
            c[t] = colours[k];
        }
        var indices = new int[(w - 1) * (h - 1) * 6];
        int q = 0;
        for (int j = 0; j + 1 < h; j++)
        for (int i = 0; i + 1 < w; i++)
        {
            int a = j * w + i, b = a + w, cc = a + 1, d = b + 1;
            // Clockwise seen from above.
            indices[q++] = a; indices[q++] = b; indices[q++] = cc;
            indices[q++] = cc; indices[q++] = b; indices[q++] = d;
        }
        return new Mesh { Name = "Terrain", Positions = p, Normals = nr, Uvs = uvs, Colors = c, Indices = indices };
    }
}
