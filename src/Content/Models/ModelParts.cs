/*
 * Gives the model builders their common steps: placing objects, drawing meshes and making simple
 * materials. Empty creates a placed object, Shape adds a renderer to it, and Rod stretches a Shape
 * between two points. Combine works apart from the scene and bakes several placed meshes into one
 * new mesh. Nothing here keeps state between calls.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Models;

/// <summary>Small helpers for assembling models out of generated meshes.</summary>
internal static class ModelParts
{
    /// <summary>
    /// The position is set after the parent, so it counts in the parent's space. Without euler the
    /// rotation is left as created.
    /// </summary>
    public static SceneObject Empty(string name, Transform parent, Vector3 localPosition, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        if (euler is { } e) o.Transform.LocalRotation = Rotation.Euler(e);
        return o;
    }

    /// <summary>
    /// Adds a renderer but no collider. The material is assigned as shared, so shapes given the
    /// same one change together.
    /// </summary>
    public static SceneObject Shape(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3? euler = null, Vector3? scale = null)
    {
        var o = Empty(name, parent, localPosition, euler);
        if (scale is { } s) o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>A round bar from <paramref name="a"/> to <paramref name="b"/> in the parent's space.</summary>
    public static SceneObject Rod(string name, Transform parent, Vector3 a, Vector3 b, float radius, Material material, int segments = 12)
    {
        // The cylinder is 1 long on Y, so scaling Y by the distance gives the length and leaves
        // the radius alone. From (0,0,0) to (0,0,2) it is centred at (0,0,1) with scale (1,2,1).
        // The points must differ, since b - a gives the direction.
        var o = Shape(name, parent, Meshes.Cylinder(radius, 1f, segments), material, (a + b) / 2f);
        o.Transform.LocalRotation = Rotation.FromTo(Vector3.UnitY, b - a);
        o.Transform.LocalScale = new Vector3(1f, Vector3.Distance(a, b), 1f);
        return o;
    }

    /// <summary>A part of a <see cref="Combine"/>d mesh: placed in the parent's space, its texture squeezed into an atlas area.</summary>
    public readonly record struct Piece(Mesh Mesh, Vector3 Position, Vector3? Euler, Vector3? Scale, (float U, float V, float W, float H) Area);

    /// <summary>
    /// One mesh of several pieces, so one renderer (and one material) carries them all. Each piece's
    /// texture coordinates are stretched over its own area of the atlas.
    /// </summary>
    public static Mesh Combine(string name, params Piece[] pieces)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var piece in pieces)
        {
            // Vectors are rows here, so the product applies left to right: scale, then rotate,
            // then move. Another order would also scale or turn the offset.
            var model = Matrix4x4.CreateScale(piece.Scale ?? Vector3.One)
                * Matrix4x4.CreateFromQuaternion(piece.Euler is { } e ? Rotation.Euler(e) : Quaternion.Identity)
                * Matrix4x4.CreateTranslation(piece.Position);
            // The inverse transpose keeps normals at right angles to surfaces that are scaled
            // unevenly. It needs a scale that is not zero on any axis, since a flattened matrix
            // has no inverse.
            Matrix4x4.Invert(model, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var m = piece.Mesh;
            var (low, high) = UvBounds(m.Uvs);
            // The lower bound avoids dividing by zero when all the coordinates share one U or V.
            var span = Vector2.Max(high - low, new Vector2(1e-6f));
            // Taken before this piece's vertices are added. If earlier pieces had 24 vertices,
            // index 0 of this one becomes 24.
            int first = positions.Count;
            // Normals and Uvs must be at least as long as Positions, as one index reads all three.
            for (int i = 0; i < m.Positions.Length; i++)
            {
                positions.Add(Vector3.Transform(m.Positions[i], model));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], normalMatrix)));
                var t = (m.Uvs[i] - low) / span;
                // With U = 0.5 and W = 0.25, a point halfway across the piece lands at 0.625.
                uvs.Add(new Vector2(piece.Area.U + t.X * piece.Area.W, piece.Area.V + t.Y * piece.Area.H));
            }
            foreach (int index in m.Indices) indices.Add(first + index);
        }
        return new Mesh { Name = name, Positions = [.. positions], Normals = [.. normals], Uvs = [.. uvs], Indices = [.. indices] };
    }

    private static (Vector2 Low, Vector2 High) UvBounds(Vector2[] uvs)
    {
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        foreach (var uv in uvs)
        {
            low = Vector2.Min(low, uv);
            high = Vector2.Max(high, uv);
        }
        // An empty array would otherwise return the extreme starting values; the unit square
        // stands in for it.
        return uvs.Length == 0 ? (Vector2.Zero, Vector2.One) : (low, high);
    }

    public static Material Paint(string name, Color color, float smoothness = 0.5f) =>
        new(name) { Color = color, Smoothness = smoothness };

    /// <summary>
    /// The colour is both base and emission on an unlit material, so it does not depend on the
    /// scene's lights.
    /// </summary>
    public static Material Glow(string name, Color color)
    {
        var m = new Material(name, ShaderKind.Unlit) { Color = color };
        m.SetColor(Material.EmissionProperty, color);
        return m;
    }
}
