using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Models;

/// <summary>Small helpers for assembling models out of generated meshes.</summary>
internal static class ModelParts
{
    public static SceneObject Empty(string name, Transform parent, Vector3 localPosition, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        if (euler is { } e) o.Transform.LocalRotation = Rotation.Euler(e);
        return o;
    }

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
        var o = Shape(name, parent, Meshes.Cylinder(radius, 1f, segments), material, (a + b) / 2f);
        o.Transform.LocalRotation = Rotation.FromTo(Vector3.UnitY, b - a);
        o.Transform.LocalScale = new Vector3(1f, Vector3.Distance(a, b), 1f);
        return o;
    }

    public static Material Paint(string name, Color color, float smoothness = 0.5f) =>
        new(name) { Color = color, Smoothness = smoothness };

    public static Material Glow(string name, Color color)
    {
        var m = new Material(name, ShaderKind.Unlit) { Color = color };
        m.SetColor(Material.EmissionProperty, color);
        return m;
    }
}
