using System.Numerics;

namespace Moto.Engine.Rendering;

/// <summary>Shape facts about a mesh that drawing can lean on.</summary>
internal static class MeshTopology
{
    // Corners closer than this count as one (a lathe's doubled seam lands a rounding error apart).
    private const float Weld = 1e-4f;

    /// <summary>Whether the triangles close round a volume, every edge met once each way by a neighbour: then
    /// the faces turned away from a light cast the whole shadow on their own.</summary>
    public static bool IsClosed(Mesh mesh)
    {
        int count = mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
        if (count == 0) return false;
        var edges = new Dictionary<(Vector3 From, Vector3 To), int>();
        for (int i = 0; i < count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                var a = Snap(mesh.Positions[mesh.Indices[i + k]]);
                var b = Snap(mesh.Positions[mesh.Indices[i + (k + 1) % 3]]);
                // A sliver's edge of no length (a lathe's pole) joins nothing.
                if (a == b) continue;
                // An edge met the other way round cancels; one left over is an open border.
                if (edges.Remove((b, a), out int back))
                {
                    if (back > 1) edges[(b, a)] = back - 1;
                }
                else edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        return edges.Count == 0;
    }

    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X / Weld), MathF.Round(p.Y / Weld), MathF.Round(p.Z / Weld));
}
