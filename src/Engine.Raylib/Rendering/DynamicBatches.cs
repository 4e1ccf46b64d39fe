using System.Numerics;
using Moto.Engine.Rendering;
using Color = Moto.Engine.Maths.Color;
using Material = Moto.Engine.Rendering.Material;
using Mesh = Moto.Engine.Rendering.Mesh;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>
/// Merges the small moving opaque mesh renderers in view (a bike's and a rider's parts, coins, props)
/// into one world-space mesh per material, shadow flag and layer, afresh for every pass: a software
/// renderer spends far more on a draw call than on moving a few hundred vertices on the CPU. For the
/// shadow pass, which draws depth only, every caster goes into one mesh. Each pass keeps its own meshes,
/// so no buffer the previous pass still draws from is written.
/// </summary>
internal sealed class DynamicBatches
{
    /// <summary>Bigger meshes are drawn on their own: moving them on the CPU would cost more than the call.</summary>
    public const int MaxMemberVertices = 1200;
    private const int MaxBatchVertices = 60000;

    internal sealed class Batch
    {
        public required Material? Material;
        public required bool ReceiveShadows;
        public required int Layer;
        public readonly Mesh Mesh = new() { Name = "dynamic batch", IsDynamic = true };
        public int Vertices, Indices;
        public Vector3 Min, Max;
        // What every batchable renderer of this key would add up to, were all of them in view.
        public int AllVertices, AllIndices;
    }

    private readonly record struct Key(Material? Material, bool Receive, int Layer);

    // Untextured, unlit-by-themselves materials differ only in colour and smoothness: their members share one
    // batch, each vertex carrying its material's colour and its smoothness in the first UV (which an untextured
    // surface does not use). One set per sidedness; matte apart, as it needs no highlight at all.
    private static readonly Material[] PaintedMaterials =
    [
        Painted(doubleSided: false, shiny: false), Painted(doubleSided: false, shiny: true),
        Painted(doubleSided: true, shiny: false), Painted(doubleSided: true, shiny: true),
    ];

    private static Material Painted(bool doubleSided, bool shiny) =>
        new("painted") { UseVertexColor = true, DoubleSided = doubleSided, Smoothness = shiny ? 1f : 0f };

    /// <summary>A batch material standing for several painted ones: its smoothness is in each vertex's first UV.</summary>
    public static bool IsPainted(Material m)
    {
        foreach (var p in PaintedMaterials)
            if (ReferenceEquals(p, m)) return true;
        return false;
    }

    // What a smoothness of more than this gets from the lit shader: a highlight.
    private const float Shiny = 0.1f;

    private static Material? PaintedFor(Material m) =>
        m.Shader == ShaderKind.Standard && m.MainTexture == null && m.RenderQueue == 0 && m.Emission == Color.Black
            ? PaintedMaterials[(m.DoubleSided ? 2 : 0) + (m.Smoothness > Shiny ? 1 : 0)]
            : null;

    private readonly bool _shadows;
    private readonly Dictionary<Key, Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private readonly HashSet<Renderer> _members = new(ReferenceEqualityComparer.Instance);
    // Shadow pass: whether each member's mesh closes round a volume, so its faces toward the light can be left
    // out; worked out once per mesh, for the current members only.
    private Dictionary<Mesh, bool> _closed = new(ReferenceEqualityComparer.Instance), _closedNext = new(ReferenceEqualityComparer.Instance);
    private int _sizedFor = -1;

    /// <param name="shadows">Batches for the depth-only shadow pass: casters only, all in one.</param>
    public DynamicBatches(bool shadows) => _shadows = shadows;

    /// <summary>The batches of the last <see cref="Build"/> that hold anything.</summary>
    // A list, not an interface: a foreach over it each pass allocates no enumerator.
    public List<Batch> Batches => _batches;

    /// <summary>Drawn in a batch of this pass rather than on its own.</summary>
    public bool Took(Renderer r) => _members.Contains(r);

    /// <summary>Whether a renderer may go into a batch at all (the pass still culls it).</summary>
    public static bool Batchable(Renderer r)
    {
        if (r.GetType() != typeof(MeshRenderer) || StaticBatches.IsBatched(r) || r.SharedMaterials.Length != 1) return false;
        var m = r.SharedMaterials[0];
        return !m.Transparent && !m.Additive && ((MeshRenderer)r).Mesh is { Positions.Length: > 0 and <= MaxMemberVertices };
    }

    /// <summary>Refills the batches with the batchable renderers inside <paramref name="frustum"/> (planes facing in)
    /// and, when given a camera, not lost in its fog (see <see cref="SceneRenderer.Fogged"/>). For the shadow pass,
    /// <paramref name="lightDirection"/> is the way the light travels: a closed, one-sided caster keeps only the faces
    /// turned away from it, which cast the same shadow.</summary>
    public void Build(RenderWorld world, GpuResources gpu, int cullingMask, Vector4[] frustum,
        Vector3 camPos = default, float fogOut = float.PositiveInfinity, float groundSized = float.PositiveInfinity, Vector3 lightDirection = default)
    {
        if (world.Live.Count != _sizedFor) Presize(world, gpu, cullingMask);
        _members.Clear();
        foreach (var b in _byKey.Values)
        {
            // An empty batch keeps its upload for when its renderers come back into view.
            gpu.Keep(b.Mesh);
            b.Vertices = b.Indices = 0;
            b.Min = new Vector3(float.MaxValue);
            b.Max = new Vector3(float.MinValue);
        }
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Eligible(r, cullingMask)) continue;
            var whole = ((MeshRenderer)r).Mesh!;
            if (gpu.Get(whole) is not { } bounds) continue;
            var model = r.Transform.LocalToWorld;
            float scale = SceneRenderer.MaxScale(model);
            var centre = Vector3.Transform(bounds.BoundsCenter, model);
            float radius = bounds.BoundsRadius * scale;
            if (!SceneRenderer.InFrustum(frustum, centre, radius) || SceneRenderer.Fogged(centre, radius, camPos, fogOut, groundSized)) continue;
            // A version's hand-over distance is in the mesh's own units.
            var mesh = _shadows ? whole.Coarsest : whole.ForDistance(MathF.Max(0f, Vector3.Distance(centre, camPos) - radius) / MathF.Max(scale, 1e-6f));
            var batch = BatchFor(r);
            if (batch.Vertices + mesh.Positions.Length > MaxBatchVertices) continue;
            bool backOnly = _shadows && !r.SharedMaterials[0].DoubleSided && _closed.GetValueOrDefault(mesh);
            Append(batch, mesh, model, depthOnly: _shadows, backOnly ? lightDirection : Vector3.Zero,
                batch.Material is { } bm && IsPainted(bm) ? r.SharedMaterials[0] : null);
            _members.Add(r);
        }
        _batches.Clear();
        foreach (var b in _byKey.Values)
        {
            if (b.Vertices == 0) continue;
            var m = b.Mesh;
            m.VertexCount = b.Vertices;
            m.IndexCount = b.Indices;
            m.MarkChanged();
            _batches.Add(b);
        }
    }

    private bool Eligible(Renderer r, int cullingMask) => r.IsActiveAndEnabled && Sized(r, cullingMask);

    // Whether a renderer, once switched on, would go into one of this pass's batches. Outside the shadow pass
    // one with its own copy of its material would make a batch of one, first met mid-ride (copies are made
    // as things light up), so it is drawn on its own.
    private bool Sized(Renderer r, int cullingMask) =>
        Batchable(r) && (_shadows ? r.CastShadows : !r.OwnsMaterials && (cullingMask & (1 << r.Object.Layer)) != 0);

    private Batch BatchFor(Renderer r)
    {
        var m = r.SharedMaterials[0];
        var key = _shadows ? default : new Key(PaintedFor(m) ?? m, r.ReceiveShadows, r.Object.Layer);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch { Material = key.Material, ReceiveShadows = key.Receive, Layer = key.Layer };
            _byKey[key] = batch;
        }
        return batch;
    }

    // Whenever the set of live renderers changes (a scene load, a spawn), each batch gets room for all of its
    // renderers at once, those still switched off too: growing as things come into view or switch on would
    // allocate through the whole ride.
    private void Presize(RenderWorld world, GpuResources gpu, int cullingMask)
    {
        _sizedFor = world.Live.Count;
        foreach (var b in _byKey.Values) b.AllVertices = b.AllIndices = 0;
        int members = 0;
        foreach (var r in world.Live)
        {
            if (!Sized(r, cullingMask)) continue;
            var mesh = ((MeshRenderer)r).Mesh!;
            var b = BatchFor(r);
            b.AllVertices += mesh.Positions.Length;
            b.AllIndices += mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
            members++;
            if (_shadows && !_closedNext.ContainsKey(mesh.Coarsest))
                _closedNext[mesh.Coarsest] = _closed.TryGetValue(mesh.Coarsest, out bool known) ? known : MeshTopology.IsClosed(mesh.Coarsest);
        }
        _members.EnsureCapacity(members);
        (_closed, _closedNext) = (_closedNext, _closed);
        _closedNext.Clear();
        foreach (var b in _byKey.Values)
        {
            if (b.AllVertices == 0) continue;
            Reserve(b, Math.Min(b.AllVertices, MaxBatchVertices), b.AllIndices, _shadows);
            // Uploaded empty now, so the first frame it draws only updates its buffers.
            if (b.Mesh.VertexCount < 0) (b.Mesh.VertexCount, b.Mesh.IndexCount) = (0, 0);
            b.Mesh.MarkChanged();
            gpu.Get(b.Mesh);
        }
    }

    // A depth-only batch (the shadow pass) keeps positions alone; given a light direction, it leaves out the
    // triangles facing the light. Into a painted batch, the member's material goes into its vertices.
    private static void Append(Batch b, Mesh mesh, in Matrix4x4 model, bool depthOnly, Vector3 awayFrom, Material? paint)
    {
        int n = mesh.Positions.Length, count = mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
        Reserve(b, b.Vertices + n, b.Indices + count, depthOnly);
        var into = b.Mesh;
        int v0 = b.Vertices;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Transform(mesh.Positions[i], model);
            into.Positions[v0 + i] = p;
            b.Min = Vector3.Min(b.Min, p);
            b.Max = Vector3.Max(b.Max, p);
        }
        if (!depthOnly)
        {
            Matrix4x4.Invert(model, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < n; i++)
            {
                // The shader normalises after interpolation.
                into.Normals[v0 + i] = Vector3.TransformNormal(i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY, normalMatrix);
                into.Uvs[v0 + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                into.Colors[v0 + i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            if (paint != null) Paint(into, v0, n, mesh, paint);
        }
        // A mirroring scale turns the winding round; swap two corners to keep every triangle facing out.
        bool mirrored = model.GetDeterminant() < 0f;
        int t = b.Indices;
        bool cull = awayFrom != Vector3.Zero;
        for (int i = 0; i < count; i += 3)
        {
            int i0 = mesh.Indices[i] + v0, i1 = mesh.Indices[mirrored ? i + 2 : i + 1] + v0, i2 = mesh.Indices[mirrored ? i + 1 : i + 2] + v0;
            if (cull)
            {
                var p0 = into.Positions[i0];
                // Clockwise from the front: the cross product points out of the face.
                if (Vector3.Dot(Vector3.Cross(into.Positions[i1] - p0, into.Positions[i2] - p0), awayFrom) < 0f) continue;
            }
            into.Indices[t++] = i0;
            into.Indices[t++] = i1;
            into.Indices[t++] = i2;
        }
        b.Vertices += n;
        b.Indices = t;
    }

    private static void Paint(Mesh into, int v0, int n, Mesh mesh, Material paint)
    {
        var smoothness = new Vector2(paint.Smoothness, 0f);
        bool own = paint.UseVertexColor && mesh.Colors.Length > 0;
        for (int i = 0; i < n; i++)
        {
            into.Uvs[v0 + i] = smoothness;
            into.Colors[v0 + i] = own && i < mesh.Colors.Length ? mesh.Colors[i] * paint.Color : paint.Color;
        }
    }

    // Arrays only grow, in steps, so a steady scene allocates nothing.
    private static void Reserve(Batch b, int vertices, int indices, bool depthOnly)
    {
        var m = b.Mesh;
        if (vertices > m.Positions.Length)
        {
            int size = Math.Min(MaxBatchVertices, Math.Max(vertices, m.Positions.Length * 2));
            m.Positions = Grow(m.Positions, size);
            if (!depthOnly)
            {
                m.Normals = Grow(m.Normals, size);
                m.Uvs = Grow(m.Uvs, size);
                m.Colors = Grow(m.Colors, size);
            }
        }
        if (indices > m.Indices.Length) m.Indices = Grow(m.Indices, Math.Max(indices, m.Indices.Length * 2));
    }

    private static T[] Grow<T>(T[] array, int size)
    {
        var bigger = new T[size];
        Array.Copy(array, bigger, array.Length);
        return bigger;
    }
}
