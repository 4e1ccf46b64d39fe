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
    /// <summary>The shadow map covers a few tens of metres: its casters are cut finer, triangle by triangle,
    /// so a patch just touching it does not send a hundred metres of posts and rocks through the pass.</summary>
    private const float ShadowCellSize = 40f;

    internal sealed class Batch
    {
        public required Material Material;
        public required bool CastShadows, ReceiveShadows, Detail;
        public required int Layer;
        /// <summary>The merged parts; with a chain of coarser ones when the parts have them.</summary>
        public readonly Mesh Mesh = new() { Name = "static batch" };
        public readonly List<(Mesh Mesh, Matrix4x4 Model)> Parts = new();
        public Vector3 Min, Max;

        /// <summary>The mesh to draw for a camera at <paramref name="eye"/>: coarser the farther its nearest point.</summary>
        public Mesh For(Vector3 eye) => Mesh.ForDistance(Vector3.Distance(Vector3.Clamp(eye, Min, Max), eye));
    }

    private readonly record struct Key(Material Material, bool Cast, bool Receive, bool Detail, int Layer, int CellX, int CellZ);

    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private readonly List<ShadowPatch> _shadowCasters = new();
    private int _signature;
    private Vector3 _lightDirection;
    private bool _built;

    // A list, not an interface: a foreach over it each pass allocates no enumerator.
    public List<Batch> Batches => _batches;
    /// <summary>Every static shadow caster, as depth-only meshes (positions alone), one per small patch and
    /// sidedness: the one-sided ones wind their front faces out, like the surfaces they come from.</summary>
    public List<ShadowPatch> ShadowCasters => _shadowCasters;

    internal readonly record struct ShadowPatch(Mesh Mesh, bool TwoSided);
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
        // The shadow casters keep only what the sun can see the back of.
        var sun = SceneRenderer.FindSun(world);
        var lightDirection = sun != null ? Vector3.Normalize(sun.Transform.Forward) : Vector3.Zero;
        hash.Add(lightDirection);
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
            hash.Add(r.Detail);
            foreach (var m in r.SharedMaterials) hash.Add(RuntimeHelpers.GetHashCode(m));
            hash.Add(r.Transform.LocalToWorld);
        }
        int signature = hash.ToHashCode();
        if (_built && signature == _signature && members == MemberCount) return;
        _built = true;
        _signature = signature;
        MemberCount = members;
        _lightDirection = lightDirection;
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
            var (min, max) = mesh.Bounds();
            var centre = Vector3.Transform((min + max) * 0.5f, model);
            int cx = (int)MathF.Floor(centre.X / CellSize), cz = (int)MathF.Floor(centre.Z / CellSize);
            foreach (var m in r.SharedMaterials)
            {
                var key = new Key(m, r.CastShadows, r.ReceiveShadows, r.Detail, r.Object.Layer, cx, cz);
                if (!_byKey.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Material = m, CastShadows = r.CastShadows, ReceiveShadows = r.ReceiveShadows, Detail = r.Detail, Layer = r.Object.Layer };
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
                Merge(b);
                _batches.Add(b);
            }
        }
        // Keys whose renderers are gone would only keep their meshes alive.
        foreach (var key in _byKey.Where(kv => kv.Value.Parts.Count == 0).Select(kv => kv.Key).ToList()) _byKey.Remove(key);
        RebuildShadowCasters();
    }

    // A batch worth a coarser version saves at least this share of its triangles with it.
    private const float WorthCoarser = 0.8f;

    private static void Merge(Batch b)
    {
        MeshMerge.Combine(b.Parts, b.Mesh);
        (b.Min, b.Max) = b.Mesh.Bounds();
        // Each coarser version of the batch takes every part one version coarser where it has one, from where
        // the last of them may: the batch's nearest point is never farther than any part's.
        var into = b.Mesh;
        var level = new List<(Mesh Mesh, Matrix4x4 Model)>(b.Parts);
        while (true)
        {
            float from = 0f;
            bool coarser = false;
            for (int i = 0; i < level.Count; i++)
            {
                var (mesh, model) = level[i];
                if (mesh.Coarser is not { } c) continue;
                from = MathF.Max(from, mesh.CoarserFrom * SceneRenderer.MaxScale(model));
                level[i] = (c, model);
                coarser = true;
            }
            if (!coarser) break;
            var next = into.Coarser ?? new Mesh { Name = "static batch, coarser" };
            MeshMerge.Combine(level, next);
            if (next.DrawnIndexCount > into.DrawnIndexCount * WorthCoarser) break;
            into.Coarser = next;
            into.CoarserFrom = from;
            into = next;
        }
        into.Coarser = null;
    }

    private void RebuildShadowCasters()
    {
        var cells = new Dictionary<(int X, int Z, bool TwoSided), List<Vector3>>();
        foreach (var b in _batches)
        {
            if (!b.CastShadows) continue;
            foreach (var (whole, model) in b.Parts)
            {
                var mesh = whole.Coarsest;
                // A mirroring scale turns the winding round; swap two corners to keep every triangle facing out.
                bool mirrored = model.GetDeterminant() < 0f;
                int count = mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
                for (int i = 0; i < count; i += 3)
                {
                    var p0 = Vector3.Transform(mesh.Positions[mesh.Indices[i]], model);
                    var p1 = Vector3.Transform(mesh.Positions[mesh.Indices[mirrored ? i + 2 : i + 1]], model);
                    var p2 = Vector3.Transform(mesh.Positions[mesh.Indices[mirrored ? i + 1 : i + 2]], model);
                    // The pass culls one-sided faces toward the sun; left out here, the driver never sees them.
                    if (!b.Material.DoubleSided && Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), _lightDirection) < 0f) continue;
                    var c = (p0 + p1 + p2) / 3f;
                    var cell = ((int)MathF.Floor(c.X / ShadowCellSize), (int)MathF.Floor(c.Z / ShadowCellSize), b.Material.DoubleSided);
                    if (!cells.TryGetValue(cell, out var list)) cells[cell] = list = new List<Vector3>();
                    list.Add(p0);
                    list.Add(p1);
                    list.Add(p2);
                }
            }
        }
        _shadowCasters.Clear();
        foreach (var (cell, list) in cells)
        {
            var indices = new int[list.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            _shadowCasters.Add(new ShadowPatch(new Mesh { Name = "static shadow casters", Positions = list.ToArray(), Indices = indices }, cell.TwoSided));
        }
    }
}
