/*
 * Checks that MeshMerge.Combine joins several meshes, each with its own matrix, into one target
 * mesh. The tests feed it copies of a single upward-facing triangle and compare positions,
 * normals, winding, colours and index counts. FaceNormal derives the facing from the index order
 * alone, so it can be held against the stored normals.
 */
using System.Numerics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Tests.Rendering;

public class MeshMergeTests
{
    // One triangle facing up (clockwise seen from above), with a UV per corner.
    private static Mesh Triangle(Color[]? colors = null) => new()
    {
        Positions = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)],
        Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        Uvs = [new(0, 0), new(0, 1), new(1, 0)],
        Colors = colors ?? [],
        Indices = [0, 1, 2],
    };

    private static Vector3 FaceNormal(Mesh m, int tri)
    {
        var a = m.Positions[m.Indices[tri * 3]];
        var b = m.Positions[m.Indices[tri * 3 + 1]];
        var c = m.Positions[m.Indices[tri * 3 + 2]];
        // Left-handed: cross(b − a, c − a) points to whoever sees a, b, c clockwise.
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    [Fact]
    public void Parts_land_where_their_matrices_put_them_with_turned_normals()
    {
        var into = new Mesh();
        var moved = Matrix4x4.CreateTranslation(10f, 0f, 0f);
        // Row-vector order: the part is turned first and then lifted by 5. Swapped, the lift
        // itself would be turned too.
        var tipped = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 0f, 90f)) * Matrix4x4.CreateTranslation(0f, 5f, 0f);
        MeshMerge.Combine([(Triangle(), moved), (Triangle(), tipped)], into);

        Assert.Equal(6, into.Positions.Length);
        // The second part's indices are shifted by the three vertices before it, so its corner 1
        // becomes vertex 4.
        Assert.Equal([0, 1, 2, 3, 4, 5], into.Indices);
        Assert.Equal(new Vector3(10f, 0f, 1f), into.Positions[1]);
        Assert.Equal(new Vector2(0f, 1f), into.Uvs[4]);
        var turned = Vector3.Transform(Vector3.UnitY, Rotation.Euler(0f, 0f, 90f));
        Assert.True(Vector3.Distance(turned, into.Normals[3]) < 1e-5f);
        Assert.True(Vector3.Distance(FaceNormal(into, 1), into.Normals[3]) < 1e-5f);
    }

    [Fact]
    public void A_mirrored_part_still_faces_the_way_its_normals_point()
    {
        var into = new Mesh();
        // A negative scale on one axis reverses the winding. Unless Combine swaps the index order,
        // the face would point down while its normals point up.
        MeshMerge.Combine([(Triangle(), Matrix4x4.CreateScale(-2f, 1f, 1f))], into);
        Assert.True(Vector3.Distance(Vector3.UnitY, FaceNormal(into, 0)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, into.Normals[0]) < 1e-5f);
    }

    [Fact]
    public void Vertex_colours_are_kept_and_parts_without_them_are_white()
    {
        var into = new Mesh();
        var red = new[] { Color.Red, Color.Red, Color.Red };
        MeshMerge.Combine([(Triangle(red), Matrix4x4.Identity), (Triangle(), Matrix4x4.Identity)], into);
        Assert.Equal(Color.Red, into.Colors[2]);
        Assert.Equal(Color.White, into.Colors[3]);

        // Merging into the same mesh again replaces its content, and with no coloured part the
        // colours are left empty instead of filled with white.
        MeshMerge.Combine([(Triangle(), Matrix4x4.Identity)], into);
        Assert.Empty(into.Colors);
    }

    [Fact]
    public void Only_the_drawn_part_of_a_dynamic_mesh_is_merged_and_the_result_reports_a_change()
    {
        var part = Triangle();
        // Six indices are stored but only the first three are drawn; the reversed second triangle
        // must not be merged.
        part.Indices = [0, 1, 2, 2, 1, 0];
        part.IndexCount = 3;
        var into = new Mesh();
        int version = into.Version;
        MeshMerge.Combine([(part, Matrix4x4.Identity)], into);
        Assert.Equal(3, into.DrawnIndexCount);
        Assert.True(into.Version > version);
    }
}
