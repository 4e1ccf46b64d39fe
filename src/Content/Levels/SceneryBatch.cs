using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Levels;

/// <summary>
/// Collects a level's scenery as placed copies of generated meshes, one merged mesh per material, and
/// turns them into a few static renderers: hundreds of props cost a handful of objects and draw calls.
/// </summary>
/// <param name="cellSize">Props are merged per patch of ground this wide, so what is off screen can
/// still be skipped; a thin scatter of cheap props draws in fewer calls from wider patches.</param>
internal sealed class SceneryBatch(float cellSize = 120f)
{
    /// <summary>Props smaller than this (metres across or high) are detail, left out past the fog's end;
    /// bigger ones (landmarks, cliffs) stay on the skyline.</summary>
    public const float DetailSize = 15f;

    private readonly record struct Key(Material Material, int CellX, int CellZ, bool Detail);
    private readonly Dictionary<Key, MeshBuilder> _byKey = new();
    private readonly List<Key> _order = new();

    /// <summary>Where each prop stands and how far it reaches, for the level check.</summary>
    public List<(Vector3 Centre, float Radius)> Footprints { get; } = new();

    public void Add(Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (min, max) = mesh.Bounds();
        var size = (max - min) * Vector3.Abs(scale);
        bool detail = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < DetailSize;
        var key = new Key(material, (int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize), detail);
        if (!_byKey.TryGetValue(key, out var builder))
        {
            builder = new MeshBuilder();
            _byKey[key] = builder;
            _order.Add(key);
        }
        builder.Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
        var half = (max - min) * scale / 2f;
        Footprints.Add((position + Vector3.Transform((min + max) * scale / 2f, rotation), MathF.Sqrt(half.X * half.X + half.Z * half.Z)));
    }

    public void Add(Mesh mesh, Material material, Vector3 position, float yaw = 0f, Vector3? scale = null) =>
        Add(mesh, material, position, Rotation.Euler(0f, yaw, 0f), scale ?? Vector3.One);

    /// <summary>A unit box stretched to <paramref name="size"/>.</summary>
    public void Box(Material material, Vector3 position, Quaternion rotation, Vector3 size) => Add(Meshes.Box(), material, position, rotation, size);

    public void Box(Material material, Vector3 position, float yaw, Vector3 size) => Box(material, position, Rotation.Euler(0f, yaw, 0f), size);

    /// <summary>The collected scenery under <paramref name="parent"/>: static renderers, shadows as asked.</summary>
    public SceneObject Build(string name, SceneObject parent, bool castShadows = true)
    {
        var root = new SceneObject(name, parent);
        foreach (var key in _order)
        {
            var o = new SceneObject(key.Material.Name, root);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = _byKey[key].Build(name + " " + key.Material.Name);
            r.SharedMaterial = key.Material;
            r.Static = true;
            r.Detail = key.Detail;
            r.CastShadows = castShadows;
        }
        return root;
    }
}
