using System.Numerics;
using Moto.Engine.Rendering;

namespace Moto.Engine.Tests.Rendering;

public class MeshTopologyTests
{
    // A tetrahedron wound the same way all round; its first corner may be given twice, a hair apart, as a
    // lathe's seam or a box's hard edges give corners.
    private static Mesh Tetrahedron(bool splitCorner = false, bool openFace = false, bool sliver = false)
    {
        Vector3[] corners = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)];
        var positions = corners.ToList();
        if (splitCorner) positions.Add(corners[0] + new Vector3(2e-5f, 0, 0));
        int a2 = splitCorner ? 4 : 0;
        var indices = new List<int> { 0, 2, 1, 0, 1, 3, 1, 2, 3 };
        if (!openFace) indices.AddRange([a2, 3, 2]);
        // A triangle with two corners in one place, like a lathe's pole.
        if (sliver) indices.AddRange([0, a2, 3]);
        return new Mesh { Positions = positions.ToArray(), Indices = indices.ToArray() };
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, false)]
    public void A_mesh_is_closed_when_every_edge_is_met_the_other_way_round(bool splitCorner, bool openFace, bool sliver, bool closed)
    {
        Assert.Equal(closed, MeshTopology.IsClosed(Tetrahedron(splitCorner, openFace, sliver)));
    }

    [Fact]
    public void A_double_layer_of_one_face_each_way_is_closed_but_a_face_drawn_twice_the_same_way_is_not()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)];
        Assert.True(MeshTopology.IsClosed(new Mesh { Positions = p, Indices = [0, 1, 2, 0, 2, 1] }));
        Assert.False(MeshTopology.IsClosed(new Mesh { Positions = p, Indices = [0, 1, 2, 0, 1, 2] }));
    }
}
