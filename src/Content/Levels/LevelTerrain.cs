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

    /// <summary>How many cells away (to a tile's nearest point) each coarser grade takes over: every second sample
    /// from where the difference is lost in the fog, every fourth where little but the skyline is left.</summary>
    private static readonly float[] CoarserFromCells = [16f, 40f];

    // A tile and its coarser grades: each takes every second sample of the one before inside, but keeps every
    // sample along the tile's border, so it meets any grade of its neighbours without a crack.
    private Mesh Tile(int i0, int j0, int i1, int j1, Vector3[] positions, Vector3[] normals, Color[] colours)
    {
        var tile = Grade(i0, j0, i1, j1, 1, positions, normals, colours);
        var finer = tile;
        for (int grade = 0, step = 2; grade < CoarserFromCells.Length; grade++, step *= 2)
        {
            // Too few cells to thin out and still keep the border.
            if ((i1 - i0) / step < 2 || (j1 - j0) / step < 2) break;
            finer.Coarser = Grade(i0, j0, i1, j1, step, positions, normals, colours);
            finer.CoarserFrom = CoarserFromCells[grade] * _cell;
            finer = finer.Coarser;
        }
        return tile;
    }

    private Mesh Grade(int i0, int j0, int i1, int j1, int step, Vector3[] positions, Vector3[] normals, Color[] colours)
    {
        var columns = Lines(i0, i1, step);
        var rows = Lines(j0, j1, step);
        var index = new Dictionary<int, int>();
        var p = new List<Vector3>();
        var nr = new List<Vector3>();
        var uvs = new List<Vector2>();
        var c = new List<Color>();
        var indices = new List<int>();
        int Vertex(int i, int j)
        {
            int k = j * _nx + i;
            if (index.TryGetValue(k, out int v)) return v;
            v = p.Count;
            index[k] = v;
            p.Add(positions[k]);
            nr.Add(normals[k]);
            uvs.Add(new Vector2(positions[k].X, positions[k].Z) / 8f);
            c.Add(colours[k]);
            return v;
        }
        var ring = new List<int>();
        for (int b = 0; b + 1 < rows.Count; b++)
        for (int a = 0; a + 1 < columns.Count; a++)
        {
            int x0 = columns[a], x1 = columns[a + 1], z0 = rows[b], z1 = rows[b + 1];
            bool left = x0 == i0, right = x1 == i1, near = z0 == j0, far = z1 == j1;
            if (step == 1 || !(left || right || near || far))
            {
                // Clockwise seen from above.
                int v00 = Vertex(x0, z0), v01 = Vertex(x0, z1), v10 = Vertex(x1, z0), v11 = Vertex(x1, z1);
                indices.AddRange([v00, v01, v10, v10, v01, v11]);
                continue;
            }
            // A cell on the border: its outline with every border sample on it, clockwise from above
            // (up the left side, along the far side, down the right, back along the near side), fanned from
            // the one corner on no border.
            ring.Clear();
            for (int z = z0; z < z1; z += left ? 1 : z1 - z0) ring.Add(Vertex(x0, z));
            for (int x = x0; x < x1; x += far ? 1 : x1 - x0) ring.Add(Vertex(x, z1));
            for (int z = z1; z > z0; z -= right ? 1 : z1 - z0) ring.Add(Vertex(x1, z));
            for (int x = x1; x > x0; x -= near ? 1 : x1 - x0) ring.Add(Vertex(x, z0));
            // The ring starts at the near-left corner; the others sit where each side's run begins.
            int nearLeft = 0, farLeft = left ? z1 - z0 : 1;
            int farRight = farLeft + (far ? x1 - x0 : 1), nearRight = farRight + (right ? z1 - z0 : 1);
            int apex = !near && !left ? nearLeft : !far && !left ? farLeft : !far && !right ? farRight : nearRight;
            for (int k = 1; k + 1 < ring.Count; k++)
                indices.AddRange([ring[apex], ring[(apex + k) % ring.Count], ring[(apex + k + 1) % ring.Count]]);
        }
        return new Mesh
        {
            Name = step == 1 ? "Terrain" : $"Terrain, every {step}th sample",
            Positions = p.ToArray(), Normals = nr.ToArray(), Uvs = uvs.ToArray(), Colors = c.ToArray(), Indices = indices.ToArray(),
        };
    }

    // Grid lines from first to last, every step, the last one always included.
    private static List<int> Lines(int first, int last, int step)
    {
        var lines = new List<int>();
        for (int i = first; i < last; i += step) lines.Add(i);
        lines.Add(last);
        return lines;
    }
}
