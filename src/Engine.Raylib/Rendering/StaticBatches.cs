using System.Numerics;
using System.Runtime.CompilerServices;
using Moto.Engine.Rendering;
using Color = Moto.Engine.Maths.Color;
using Material = Moto.Engine.Rendering.Material;
using Mesh = Moto.Engine.Rendering.Mesh;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>
/// Merges the static opaque mesh renderers into one world-space mesh per material, shadow flags, layer
/// and patch of ground, so scenery costs a few draw calls instead of hundreds. Rebuilt only when the set
/// of static renderers (or one's mesh, materials or place) changes.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of the square patches batches are split into, so culling still skips what is off screen.</summary>
    private const float CellSize = 160f;

    internal sealed class Batch
    {
        public required Material Material;
        public required bool CastShadows, ReceiveShadows;
        public required int Layer;
        public readonly Mesh Mesh = new() { Name = "static batch" };
        public readonly List<(Mesh Mesh, Matrix4x4 Model)> Parts = new();
    }

    private readonly record struct Key(Material Material, bool Cast, bool Receive, int Layer, int CellX, int CellZ);

    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private int _signature;
    private bool _built;

    public IReadOnlyList<Batch> Batches => _batches;
    public int MemberCount { get; private set; }

    /// <summary>Drawn by a batch rather than on its own.</summary>
    public static bool IsBatched(Renderer r)
    {
        if (!r.Static || r.GetType() != typeof(MeshRenderer)) return false;
        if (((MeshRenderer)r).Mesh is not { Positions.Length: > 0 }) return false;
        foreach (var m in r.SharedMaterials)
            if (m.Transparent || m.Additive) return false;
        return r.SharedMaterials.Length > 0;
    }

    public void Update(RenderWorld world)
    {
        var hash = new HashCode();
        int members = 0;
        foreach (var r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !IsBatched(r)) continue;
            members++;
            var mesh = ((MeshRenderer)r).Mesh!;
            hash.Add(RuntimeHelpers.GetHashCode(r));
            hash.Add(RuntimeHelpers.GetHashCode(mesh));
            hash.Add(mesh.Version);
            hash.Add(r.Object.Layer);
            hash.Add(r.CastShadows);
            hash.Add(r.ReceiveShadows);
            foreach (var m in r.SharedMaterials) hash.Add(RuntimeHelpers.GetHashCode(m));
            hash.Add(r.Transform.LocalToWorld);
        }
        int signature = hash.ToHashCode();
        if (_built && signature == _signature && members == MemberCount) return;
        _built = true;
        _signature = signature;
        MemberCount = members;
        Rebuild(world);
    }

    private void Rebuild(RenderWorld world)
    {
        foreach (var b in _batches) b.Parts.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.IsActiveAndEnabled || !IsBatched(r)) continue;
            var mesh = ((MeshRenderer)r).Mesh!;
            var model = r.Transform.LocalToWorld;
            var centre = Vector3.Transform((mesh.Bounds().Min + mesh.Bounds().Max) * 0.5f, model);
            int cx = (int)MathF.Floor(centre.X / CellSize), cz = (int)MathF.Floor(centre.Z / CellSize);
            foreach (var m in r.SharedMaterials)
            {
                var key = new Key(m, r.CastShadows, r.ReceiveShadows, r.Object.Layer, cx, cz);
                if (!_byKey.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Material = m, CastShadows = r.CastShadows, ReceiveShadows = r.ReceiveShadows, Layer = r.Object.Layer };
                    _byKey[key] = batch;
                }
                batch.Parts.Add((mesh, model));
            }
        }
        _batches.Clear();
        foreach (var (key, b) in _byKey)
        {
            if (b.Parts.Count > 0)
            {
                Merge(b);
                _batches.Add(b);
            }
        }
        // Keys whose renderers are gone would only keep their meshes alive.
        foreach (var key in _byKey.Where(kv => kv.Value.Parts.Count == 0).Select(kv => kv.Key).ToList()) _byKey.Remove(key);
    }

    private static void Merge(Batch b)
    {
        int vertices = 0, indices = 0;
        bool colors = false;
        foreach (var (mesh, _) in b.Parts)
        {
            vertices += mesh.Positions.Length;
            indices += mesh.DrawnIndexCount;
            colors |= mesh.Colors.Length > 0;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var cols = colors ? new Color[vertices] : [];
        var idx = new int[indices];
        int v = 0, t = 0;
        foreach (var (mesh, model) in b.Parts)
        {
            Matrix4x4.Invert(model, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], model);
                var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                normals[v + i] = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
                uvs[v + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                if (colors) cols[v + i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            // A mirroring scale turns the winding round; keep every triangle facing out.
            bool mirrored = model.GetDeterminant() < 0f;
            int count = mesh.DrawnIndexCount;
            for (int i = 0; i + 2 < count; i += 3)
            {
                idx[t++] = mesh.Indices[i] + v;
                idx[t++] = mesh.Indices[mirrored ? i + 2 : i + 1] + v;
                idx[t++] = mesh.Indices[mirrored ? i + 1 : i + 2] + v;
            }
            v += mesh.Positions.Length;
        }
        var m = b.Mesh;
        m.Positions = positions;
        m.Normals = normals;
        m.Uvs = uvs;
        m.Colors = cols;
        m.Indices = idx;
        m.IndexCount = t;
        m.MarkChanged();
    }
}
