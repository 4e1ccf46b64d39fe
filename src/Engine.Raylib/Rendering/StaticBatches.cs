using System.Numerics;
using System.Runtime.CompilerServices;
using Moto.Engine.Rendering;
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

    // A list, not an interface: a foreach over it each pass allocates no enumerator.
    public List<Batch> Batches => _batches;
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
        foreach (var b in _byKey.Values)
        {
            if (b.Parts.Count > 0)
            {
                MeshMerge.Combine(b.Parts, b.Mesh);
                _batches.Add(b);
            }
        }
        // Keys whose renderers are gone would only keep their meshes alive.
        foreach (var key in _byKey.Where(kv => kv.Value.Parts.Count == 0).Select(kv => kv.Key).ToList()) _byKey.Remove(key);
    }
}
