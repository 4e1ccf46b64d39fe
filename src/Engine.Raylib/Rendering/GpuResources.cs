using System.Numerics;
using Moto.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Texture = Moto.Engine.Rendering.Texture;
using Mesh = Moto.Engine.Rendering.Mesh;

namespace Moto.Engine.Raylib.Rendering;

/// <summary>A mesh on the GPU: one or more raylib meshes (raylib indices are 16-bit, so big meshes are split).</summary>
internal sealed class GpuMesh
{
    public readonly List<RlMesh> Parts = new();
    public readonly List<int> PartIndexCounts = new();
    public int Version = -1;
    public int VertexCapacity, IndexCapacity;
    public Vector3 BoundsCenter;
    public float BoundsRadius;
    public int LastUsedFrame;
}

internal sealed class GpuTexture
{
    public RlTexture Texture;
    public TextureSampling Sampling;
    public int Version = -1;
    public int LastUsedFrame;
    public int LastUsedScene;
}

/// <summary>How an uploaded texture is sampled. The software GL compiles a surface's program anew for
/// every such kind it meets (filters, wrapping, mipmaps, and whether each side is a power of two).</summary>
[Flags]
internal enum TextureSampling : byte
{
    None = 0,
    Sampled = 1,
    Filtered = 2,
    Mipmapped = 4,
    Repeat = 8,
    PowerOfTwoWide = 16,
    PowerOfTwoHigh = 32,
}

/// <summary>Uploads engine meshes and textures on first use and again when their version changes; frees what goes
/// unused and no live renderer holds.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int MaxVertsPerPart = 65535;
    private const int UnusedFramesBeforeFree = 600;

    // Room for a whole level's meshes from the start: regrowing as things first come into view allocates mid-ride.
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(2048, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, GpuTexture> _textures = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _staleMeshes = new();
    private readonly List<Texture> _staleTextures = new();
    private int _frame;
    private int _scene;

    public RlTexture White { get; private set; }

    public void Init()
    {
        var img = Raylib_cs.Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        White = Raylib_cs.Raylib.LoadTextureFromImage(img);
        Raylib_cs.Raylib.UnloadImage(img);
    }

    /// <summary>Every few seconds frees what has gone unused a while. A mesh a live renderer holds stays however
    /// long it is out of view, and a texture used in the running scene (made ready as it came up) stays with it:
    /// uploading either again when it comes back costs a frame mid-ride.</summary>
    public void BeginFrame(int frame)
    {
        _frame = frame;
        _scene = Core.Runtime.World.Scene.Generation;
        if (frame % 300 != 0) return;
        var world = RenderWorld.Current;
        foreach (var (m, g) in _meshes)
            if (frame - g.LastUsedFrame > UnusedFramesBeforeFree && !world.Holds(m)) _staleMeshes.Add(m);
        foreach (var m in _staleMeshes)
        {
            Free(_meshes[m]);
            _meshes.Remove(m);
        }
        _staleMeshes.Clear();
        foreach (var (t, g) in _textures)
            if (frame - g.LastUsedFrame > UnusedFramesBeforeFree && g.LastUsedScene != _scene) _staleTextures.Add(t);
        foreach (var t in _staleTextures)
        {
            Raylib_cs.Raylib.UnloadTexture(_textures[t].Texture);
            _textures.Remove(t);
        }
        _staleTextures.Clear();
    }

    public RlTexture Get(Texture? texture) => texture == null ? White : Entry(texture).Texture;

    /// <summary>How the texture is sampled as uploaded (uploading it first if need be).</summary>
    public TextureSampling SamplingOf(Texture texture) => Entry(texture).Sampling;

    private GpuTexture Entry(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var g))
        {
            g = new GpuTexture();
            _textures[texture] = g;
        }
        g.LastUsedFrame = _frame;
        g.LastUsedScene = _scene;
        if (g.Version != texture.Version)
        {
            if (g.Version == -1) Upload(texture, g);
            else fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(g.Texture, p);
            g.Version = texture.Version;
        }
        return g;
    }

    private static void Upload(Texture texture, GpuTexture g)
    {
        fixed (byte* p = texture.Pixels)
        {
            var img = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        g.Sampling = Sampling(texture);
        if ((g.Sampling & TextureSampling.Mipmapped) != 0)
        {
            var t = g.Texture;
            Raylib_cs.Raylib.GenTextureMipmaps(&t);
            g.Texture = t;
            Raylib_cs.Raylib.SetTextureFilter(g.Texture, TextureFilter.Trilinear);
        }
        else Raylib_cs.Raylib.SetTextureFilter(g.Texture, texture.Filter ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(g.Texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private static TextureSampling Sampling(Texture texture)
    {
        bool wide = int.IsPow2(texture.Width), high = int.IsPow2(texture.Height);
        var s = TextureSampling.Sampled;
        if (wide) s |= TextureSampling.PowerOfTwoWide;
        if (high) s |= TextureSampling.PowerOfTwoHigh;
        if (texture.Repeat) s |= TextureSampling.Repeat;
        if (texture.Filter) s |= TextureSampling.Filtered;
        // Tiled ground textures shimmer at a distance without mipmaps.
        if (texture.Filter && texture.Repeat && wide && high) s |= TextureSampling.Mipmapped;
        return s;
    }

    /// <summary>Uploads a renderer's mesh and textures before it first shows: uploading them as it comes into
    /// view would allocate mid-ride.</summary>
    public void Prepare(Renderer r)
    {
        // A skinned renderer's drawn mesh is its own, deformed each frame it shows.
        if (r.GetType() == typeof(MeshRenderer) && ((MeshRenderer)r).Mesh is { } mesh) Get(mesh);
        foreach (var m in r.SharedMaterials) Get(m.MainTexture);
    }

    /// <summary>Counts the mesh as used this frame if it is uploaded, without drawing it (a batch kept for later).</summary>
    public void Keep(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g)) g.LastUsedFrame = _frame;
    }

    public GpuMesh? Get(Mesh mesh)
    {
        if (mesh.Positions.Length == 0) return null;
        if (!_meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh();
            _meshes[mesh] = g;
        }
        g.LastUsedFrame = _frame;
        if (g.Version != mesh.Version)
        {
            if (mesh.IsDynamic && g.Parts.Count == 1 && mesh.UsedVertexCount <= g.VertexCapacity && mesh.DrawnIndexCount <= g.IndexCapacity)
                Update(mesh, g);
            else
            {
                Free(g);
                Build(mesh, g);
            }
            g.Version = mesh.Version;
            var (min, max) = mesh.Bounds();
            g.BoundsCenter = (min + max) * 0.5f;
            g.BoundsRadius = Vector3.Distance(min, max) * 0.5f;
        }
        return g;
    }

    private static void Free(GpuMesh g)
    {
        foreach (var p in g.Parts) Raylib_cs.Raylib.UnloadMesh(p);
        g.Parts.Clear();
        g.PartIndexCounts.Clear();
    }

    private static void Build(Mesh mesh, GpuMesh g)
    {
        int n = mesh.Positions.Length;
        if (n <= MaxVertsPerPart)
        {
            // Dynamic meshes get room to grow so most changes are buffer updates, not re-creations.
            int vcap = mesh.IsDynamic ? Math.Min(MaxVertsPerPart, Math.Max(n, 64)) : n;
            int icap = mesh.IsDynamic ? Math.Max(mesh.Indices.Length, 96) : mesh.Indices.Length;
            var part = Allocate(vcap, icap);
            Fill(ref part, mesh, null, vcap, icap);
            Raylib_cs.Raylib.UploadMesh(ref part, mesh.IsDynamic);
            g.Parts.Add(part);
            g.PartIndexCounts.Add(mesh.DrawnIndexCount);
            g.VertexCapacity = vcap;
            g.IndexCapacity = icap;
            return;
        }
        SplitBuild(mesh, g);
    }

    // Splits a big mesh into parts of at most 65535 vertices, triangle by triangle.
    private static void SplitBuild(Mesh mesh, GpuMesh g)
    {
        var remap = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<int>();
        int count = mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
        for (int t = 0; t <= count; t += 3)
        {
            bool flush = t == count || vertices.Count + 3 > MaxVertsPerPart;
            if (flush && indices.Count > 0)
            {
                var part = Allocate(vertices.Count, indices.Count);
                Fill(ref part, mesh, (vertices, indices), vertices.Count, indices.Count);
                Raylib_cs.Raylib.UploadMesh(ref part, false);
                g.Parts.Add(part);
                g.PartIndexCounts.Add(indices.Count);
                remap.Clear();
                vertices.Clear();
                indices.Clear();
            }
            if (t == count) break;
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Indices[t + k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = vertices.Count;
                    remap[src] = dst;
                    vertices.Add(src);
                }
                indices.Add(dst);
            }
        }
    }

    private static RlMesh Allocate(int vertexCount, int indexCount)
    {
        var m = new RlMesh
        {
            VertexCount = vertexCount,
            TriangleCount = indexCount / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 4)),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(Math.Max(indexCount, 3) * sizeof(ushort))),
        };
        return m;
    }

    // Copies the mesh (or the picked vertices and remapped indices of one part) into raylib's arrays,
    // the first vcap vertices and icap indices; the rest of the capacity is zeroed.
    private static void Fill(ref RlMesh m, Mesh mesh, (List<int> Vertices, List<int> Indices)? pick, int vcap, int icap)
    {
        if (pick == null)
        {
            FillWhole(ref m, mesh, vcap, icap, attributes: true);
            return;
        }
        int vcount = pick?.Vertices.Count ?? mesh.UsedVertexCount;
        var picked = pick?.Vertices;
        for (int i = 0; i < vcap; i++)
        {
            int s = i >= vcount ? -1 : picked != null ? picked[i] : i;
            var p = s >= 0 ? mesh.Positions[s] : Vector3.Zero;
            var n = s >= 0 && s < mesh.Normals.Length ? mesh.Normals[s] : Vector3.UnitY;
            var uv = s >= 0 && s < mesh.Uvs.Length ? mesh.Uvs[s] : Vector2.Zero;
            var c = s >= 0 && s < mesh.Colors.Length ? mesh.Colors[s] : Maths.Color.White;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
        }
        var pickedIndices = pick?.Indices;
        int icount = pickedIndices?.Count ?? mesh.DrawnIndexCount;
        for (int i = 0; i < icap; i++)
        {
            // Engine triangles wind clockwise on screen and the Z mirror keeps the picture as it is,
            // so each triangle is reversed for OpenGL's counter-clockwise front faces.
            int src = i - i % 3 + (3 - i % 3) % 3;
            int v = src < icount ? pickedIndices != null ? pickedIndices[src] : mesh.Indices[src] : 0;
            m.Indices[i] = (ushort)Math.Clamp(v, 0, Math.Max(0, vcount - 1));
        }
    }

    // The same for a whole mesh, one array at a time (dynamic meshes go through here every frame): vectors are
    // copied as they lie, three or two floats each. Without attributes only positions and indices are written.
    private static void FillWhole(ref RlMesh m, Mesh mesh, int vcap, int icap, bool attributes)
    {
        int vcount = Math.Min(mesh.UsedVertexCount, vcap);
        Copy(mesh.Positions, vcount, m.Vertices, vcap, Vector3.Zero);
        if (attributes)
        {
            Copy(mesh.Normals, vcount, m.Normals, vcap, Vector3.UnitY);
            Copy(mesh.Uvs, vcount, m.TexCoords, vcap, Vector2.Zero);
            var colors = mesh.Colors;
            int nc = Math.Min(colors.Length, vcount);
            for (int i = 0; i < vcap; i++)
            {
                var c = i < nc ? colors[i] : Maths.Color.White;
                m.Colors[i * 4] = ToByte(c.R); m.Colors[i * 4 + 1] = ToByte(c.G); m.Colors[i * 4 + 2] = ToByte(c.B); m.Colors[i * 4 + 3] = ToByte(c.A);
            }
        }
        var indices = mesh.Indices;
        int icount = mesh.DrawnIndexCount, last = Math.Max(0, vcount - 1);
        for (int i = 0; i < icap; i++)
        {
            // Each triangle reversed for OpenGL's counter-clockwise front faces, as in Fill.
            int src = i - i % 3 + (3 - i % 3) % 3;
            m.Indices[i] = (ushort)Math.Clamp(src < icount ? indices[src] : 0, 0, last);
        }
    }

    // The first count vectors of a source (as many as it has), then the fallback up to capacity.
    private static void Copy<T>(T[] source, int count, float* into, int capacity, T fallback) where T : unmanaged
    {
        int n = Math.Min(source.Length, count);
        var target = new Span<T>(into, capacity);
        source.AsSpan(0, n).CopyTo(target);
        target[n..].Fill(fallback);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    // Only what is in use goes up: a batch keeps room for more than it draws. A dynamic mesh of positions
    // alone (a depth-only batch) sends only those; its other attributes keep the defaults it was built with.
    private static void Update(Mesh mesh, GpuMesh g)
    {
        var part = g.Parts[0];
        int vertices = Math.Max(1, mesh.UsedVertexCount), indices = mesh.DrawnIndexCount - mesh.DrawnIndexCount % 3;
        bool attributes = mesh.Normals.Length > 0 || mesh.Uvs.Length > 0 || mesh.Colors.Length > 0;
        FillWhole(ref part, mesh, vertices, indices, attributes);
        Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexVertices, part.Vertices, vertices * 12, 0);
        if (attributes)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexTexCoords, part.TexCoords, vertices * 8, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexNormals, part.Normals, vertices * 12, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexColors, part.Colors, vertices * 4, 0);
        }
        if (indices > 0) Raylib_cs.Raylib.UpdateMeshBuffer(part, RlMesh.VboIdIndexIndices, part.Indices, indices * 2, 0);
        g.PartIndexCounts[0] = indices;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        foreach (var g in _textures.Values) Raylib_cs.Raylib.UnloadTexture(g.Texture);
        _meshes.Clear();
        _textures.Clear();
        Raylib_cs.Raylib.UnloadTexture(White);
    }
}
