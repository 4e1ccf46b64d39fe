/*
 * Checks that a skinned mesh is bent by its bones and that the bent copy is made when DrawnMesh is
 * read. Leg builds a small rig with known weights, the tests move its bones, and the copy's
 * vertices are compared with positions worked out by hand. The copy is in the renderer's own space
 * and is reused within a frame.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests : WorldTest
{
    // A stick of three vertices along +Y: the foot follows the hip bone, the tip the knee bone, the middle both.
    private static (SkinnedMeshRenderer Renderer, Transform Hip, Transform Knee) Leg()
    {
        var root = new SceneObject("Leg");
        var hip = new SceneObject("Hip", root).Transform;
        var knee = new SceneObject("Knee", hip.Object).Transform;
        // One unit above the hip, which the knee's bind pose undoes with its translation of -1;
        // the two must match for the rest pose to leave the mesh unchanged.
        knee.LocalPosition = new Vector3(0f, 1f, 0f);
        var mesh = new Mesh
        {
            Positions = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(0f, 2f, 0f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Indices = [0, 1, 2],
            BoneWeights = [new(0, 1f), new(0, 0.5f, 1, 0.5f), new(1, 1f)],
            // Bind poses take mesh space into each bone's space as modelled.
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f)],
        };
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        r.Bones = [hip, knee];
        return (r, hip, knee);
    }

    [Fact]
    public void In_the_bind_pose_the_mesh_is_unchanged()
    {
        var (r, _, _) = Leg();
        Assert.Equal(r.Mesh!.Positions, r.DrawnMesh!.Positions);
    }

    [Fact]
    public void Vertices_follow_their_bones_by_their_weights()
    {
        var (r, _, knee) = Leg();
        knee.LocalRotation = Rotation.Euler(0f, 0f, -90f);
        Frames(1);
        var p = r.DrawnMesh!.Positions;
        // The tip at (0, 2, 0) is (0, 1, 0) in knee space; it is turned there, then raised again
        // by the knee's height of 1.
        var tip = Vector3.Transform(new Vector3(0f, 1f, 0f), Rotation.Euler(0f, 0f, -90f)) + new Vector3(0f, 1f, 0f);
        Assert.True(Vector3.Distance(Vector3.Zero, p[0]) < 1e-5f);
        // The middle vertex sits right on the knee joint, so both of its bones leave it in place
        // and the blend does not move it.
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), p[1]) < 1e-5f);
        Assert.True(Vector3.Distance(tip, p[2]) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, 0f, -90f)), r.DrawnMesh.Normals[2]) < 1e-5f);
    }

    [Fact]
    public void Moving_the_whole_object_does_not_bend_it_and_the_copy_is_remade_only_once_a_frame()
    {
        var (r, hip, _) = Leg();
        // Moving the root carries the bones along, so it must not show in the copy. Only the hip's
        // lift of 0.5 does, taking the tip from 2 to 2.5.
        r.Transform.Position = new Vector3(5f, 0f, 0f);
        hip.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var first = r.DrawnMesh!;
        int version = first.Version;
        // A second read in the same frame must give the same mesh with an unchanged version.
        Assert.Same(first, r.DrawnMesh);
        Assert.Equal(version, r.DrawnMesh!.Version);
        Assert.True(Vector3.Distance(new Vector3(0f, 2.5f, 0f), first.Positions[2]) < 1e-5f);
    }
}
