using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Moto.Engine.Diagnostics;
using Moto.Engine.Rendering;

namespace Moto.Engine.Physics;

/// <summary>
/// Static triangles for track geometry. On a moving body it still collides as if static. Rays meet
/// the front faces only (clockwise seen from the front, as the renderer draws them).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Changed(); } }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    /// <summary>One shape per non-degenerate triangle, in the collider's frame, scaled.</summary>
    internal void CreateTriangles(Vector3 scale, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.Positions.Length < 3) return;
        int count = mesh.DrawnIndexCount / 3 * 3;
        var vertices = new JVector[mesh.Positions.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = PhysicsMath.J(mesh.Positions[i] * scale);
        var soup = new List<JTriangle>(count / 3);
        for (int i = 0; i < count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length)
            {
                Log.Warning($"MeshCollider '{Name}': mesh '{mesh.Name}' has an index out of range; triangles after it ignored");
                break;
            }
            var tri = new JTriangle(vertices[a], vertices[b], vertices[c]);
            var cross = JVector.Cross(tri.V1 - tri.V0, tri.V2 - tri.V0);
            if (cross.LengthSquared() < 1e-12f) continue;
            soup.Add(tri);
        }
        if (soup.Count == 0) return;
        var triangles = new TriangleMesh(soup.ToArray(), true);
        for (int i = 0; i < soup.Count; i++) into.Add(new TriangleShape(triangles, i));
    }
}
