using System.Numerics;
using Moto.Engine.Rendering;

namespace Moto.Content.Kit;

/// <summary>
/// Collects vertices and triangles. Every triangle is wound clockwise seen from the side its
/// vertex normals point to (the engine's front face), whatever order the caller lists it in.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public Vector3 Position(int index) => _positions[index];

    public void Triangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a], pb = _positions[b], pc = _positions[c];
        var face = Vector3.Cross(pb - pa, pc - pa);
        if (face.LengthSquared() < 1e-14f) return; // degenerate: a pole or a collapsed edge
        // In a left-handed space, cross(b − a, c − a) points toward whoever sees a, b, c clockwise.
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad given by its corners in order around it (either direction).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Copies a mesh in, placed by <paramref name="model"/> (no mirroring: its triangles keep their winding).</summary>
    public void Append(Mesh mesh, Matrix4x4 model)
    {
        int first = _positions.Count;
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], model));
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
        }
        foreach (int index in mesh.Indices) _indices.Add(first + index);
    }

    public int VertexCount => _positions.Count;

    public Mesh Build(string name) => new()
    {
        Name = name,
        Positions = _positions.ToArray(),
        Normals = _normals.ToArray(),
        Uvs = _uvs.ToArray(),
        Indices = _indices.ToArray(),
    };
}
