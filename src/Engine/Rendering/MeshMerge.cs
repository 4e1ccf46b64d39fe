using System.Numerics;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

/// <summary>Bakes meshes placed by model matrices into one mesh in world space (static batching).</summary>
internal static class MeshMerge
{
    /// <summary>Refills <paramref name="into"/> with every part moved by its matrix; the result keeps each
    /// part's vertex colours (white where a part has none) and faces the same way as the parts.</summary>
    public static void Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Model)> parts, Mesh into)
    {
        int vertices = 0, indices = 0;
        bool colors = false;
        foreach (var (mesh, _) in parts)
        {
            vertices += mesh.Positions.Length;
            indices += mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
            colors |= mesh.Colors.Length > 0;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var cols = colors ? new Color[vertices] : [];
        var idx = new int[indices];
        int v = 0, t = 0;
        foreach (var (mesh, model) in parts)
        {
            Matrix4x4.Invert(model, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], model);
                var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                var wn = Vector3.TransformNormal(n, normalMatrix);
                normals[v + i] = wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY;
                uvs[v + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                if (colors) cols[v + i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            // A mirroring scale turns the winding round; swap two corners to keep every triangle facing out.
            bool mirrored = model.GetDeterminant() < 0f;
            int count = mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
            for (int i = 0; i < count; i += 3)
            {
                idx[t++] = mesh.Indices[i] + v;
                idx[t++] = mesh.Indices[mirrored ? i + 2 : i + 1] + v;
                idx[t++] = mesh.Indices[mirrored ? i + 1 : i + 2] + v;
            }
            v += mesh.Positions.Length;
        }
        into.Positions = positions;
        into.Normals = normals;
        into.Uvs = uvs;
        into.Colors = cols;
        into.Indices = idx;
        into.IndexCount = t;
        into.MarkChanged();
    }
}
