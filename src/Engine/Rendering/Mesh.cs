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
    /// <summary>Up to four bones per vertex for a <see cref="SkinnedMeshRenderer"/>; empty for rigid meshes.</summary>
    public BoneWeight[] BoneWeights { get; set; } = [];
    /// <summary>Per bone: mesh space to the bone's space in the pose the mesh was modelled in.</summary>
    public Matrix4x4[] BindPoses { get; set; } = [];
    /// <summary>How many of <see cref="Indices"/> to draw (a dynamic mesh may draw fewer than it holds).</summary>
    public int IndexCount { get; set; } = -1;
    /// <summary>How many of the vertices are in use (a dynamic mesh may hold more than it draws); -1: all.</summary>
    public int VertexCount { get; set; } = -1;
    public bool IsDynamic { get; set; }
    public int Version { get; private set; }

    /// <summary>A lighter version with the same outline and border, drawn instead of this one when all of it is
    /// at least <see cref="CoarserFrom"/> metres away; it may have a coarser one of its own.</summary>
    public Mesh? Coarser { get; set; }
    public float CoarserFrom { get; set; }

    /// <summary>The lightest version: what a shadow map, whose texels are coarser than any version's facets, draws.</summary>
    public Mesh Coarsest
    {
        get
        {
            var m = this;
            while (m.Coarser is { } c) m = c;
            return m;
        }
    }

    /// <summary>The mesh to draw when the nearest of it is <paramref name="distance"/> metres away.</summary>
    public Mesh ForDistance(float distance)
    {
        var m = this;
        while (m.Coarser is { } c && distance >= m.CoarserFrom) m = c;
        return m;
    }

    public int DrawnIndexCount => IndexCount < 0 ? Indices.Length : Math.Min(IndexCount, Indices.Length);

    public int UsedVertexCount => VertexCount < 0 ? Positions.Length : Math.Min(VertexCount, Positions.Length);

    public void MarkChanged() => Version++;

    /// <summary>Axis-aligned bounds of the positions in use.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        int n = UsedVertexCount;
        if (n == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Positions[0], max = Positions[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        return (min, max);
    }
}

/// <summary>Which bones move a vertex and how much (weights add up to 1).</summary>
public readonly record struct BoneWeight(int Bone0, float Weight0, int Bone1 = 0, float Weight1 = 0f, int Bone2 = 0, float Weight2 = 0f, int Bone3 = 0, float Weight3 = 0f);
