using System.Numerics;
using Moto.Engine.Maths;

namespace Moto.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the engine's left-handed space; triangles wind clockwise seen from their front.
/// Dynamic meshes change their arrays and call <see cref="MarkChanged"/>; the backend re-uploads them.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; set; } = [];
    public int[] Indices { get; set; } = [];
    /// <summary>How many of <see cref="Indices"/> to draw (a dynamic mesh may draw fewer than it holds).</summary>
    public int IndexCount { get; set; } = -1;
    public bool IsDynamic { get; set; }
    public int Version { get; private set; }

    public int DrawnIndexCount => IndexCount < 0 ? Indices.Length : Math.Min(IndexCount, Indices.Length);

    public void MarkChanged() => Version++;

    /// <summary>Axis-aligned bounds of the positions.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
