using System.Numerics;
using Moto.Engine.Core;

namespace Moto.Engine.Rendering;

/// <summary>
/// A mesh bent by bones (characters, flags): each vertex follows its bones' transforms by its weights.
/// The deformed copy is made on the CPU once a frame, in the renderer's own space, and reuses its arrays.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private readonly Mesh _deformed = new() { Name = "skinned", IsDynamic = true };
    private Matrix4x4[] _skin = [];
    private int _frame = -1;
    private Mesh? _source;
    private int _sourceVersion = -1;

    /// <summary>The bones, in the order of the mesh's bind poses and bone indices.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>The mesh as posed this frame (the rest mesh when it has no bones or weights).</summary>
    public override Mesh? DrawnMesh
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null || mesh.BoneWeights.Length != mesh.Positions.Length || Bones.Length == 0) return mesh;
            int frame = Runtime.World.Time.FrameCount;
            if (frame != _frame || !ReferenceEquals(mesh, _source) || mesh.Version != _sourceVersion)
            {
                _frame = frame;
                Deform(mesh);
            }
            return _deformed;
        }
    }

    private void Deform(Mesh mesh)
    {
        if (!ReferenceEquals(mesh, _source) || mesh.Version != _sourceVersion)
        {
            _source = mesh;
            _sourceVersion = mesh.Version;
            _deformed.Positions = new Vector3[mesh.Positions.Length];
            _deformed.Normals = new Vector3[mesh.Positions.Length];
            _deformed.Uvs = mesh.Uvs;
            _deformed.Colors = mesh.Colors;
            _deformed.Indices = mesh.Indices;
            _deformed.IndexCount = mesh.IndexCount;
        }
        if (_skin.Length != Bones.Length) _skin = new Matrix4x4[Bones.Length];
        Matrix4x4.Invert(Transform.LocalToWorld, out var worldToLocal);
        for (int b = 0; b < Bones.Length; b++)
        {
            var bind = b < mesh.BindPoses.Length ? mesh.BindPoses[b] : Matrix4x4.Identity;
            _skin[b] = Bones[b] is { } bone ? bind * bone.LocalToWorld * worldToLocal : Matrix4x4.Identity;
        }
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var w = mesh.BoneWeights[i];
            var m = Weighted(w.Bone0, w.Weight0) + Weighted(w.Bone1, w.Weight1) + Weighted(w.Bone2, w.Weight2) + Weighted(w.Bone3, w.Weight3);
            _deformed.Positions[i] = Vector3.Transform(mesh.Positions[i], m);
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], m) : Vector3.UnitY;
            _deformed.Normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        _deformed.MarkChanged();
    }

    private Matrix4x4 Weighted(int bone, float weight) =>
        weight == 0f || bone < 0 || bone >= _skin.Length ? default : _skin[bone] * weight;
}
