/*
 * Checks the geometry that Meshes builds: array sizes, normals, winding, texture coordinates,
 * bounds, coarser versions and caching. Make turns a theory's shape name into a mesh, and
 * Triangles yields the corners of each face with the sum of their normals. The winding tests share
 * one convention: the cross product of (b - a) and (c - a) points out of the surface.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Kit;

public class MeshesTests
{
    /// <summary>
    /// Each name needs an arm in Make, or its theory case ends in the ArgumentException there.
    /// </summary>
    public static TheoryData<string> Solids => ["box", "cylinder", "sphere", "capsule", "cone", "ramp", "kicker"];

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Meshes.Box(new Vector3(2, 1, 3)),
        "cylinder" => Meshes.Cylinder(0.4f, 2f, 12),
        "sphere" => Meshes.Sphere(1f, 12, 8),
        "capsule" => Meshes.Capsule(0.3f, 1.8f, 12, 4),
        "cone" => Meshes.Cone(0.5f, 1f, 12),
        "ramp" => Meshes.Ramp(4f, 6f, 1.5f),
        "kicker" => Meshes.Ramp(3f, 4f, 2f, curve: 0.8f),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The normal is a plain sum, about 3 long on a flat face, so callers use only its direction or
    /// compare it with a loose threshold.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            yield return (m.Positions[a], m.Positions[b], m.Positions[c], m.Normals[a] + m.Normals[b] + m.Normals[c]);
        }
    }

    [Theory, MemberData(nameof(Solids))]
    public void Solids_have_valid_arrays_and_face_outward_with_their_winding(string kind)
    {
        // Follows Coarser until it is null, so each level of detail has to pass the same checks as
        // the full mesh.
        for (var m = Make(kind); m != null; m = m.Coarser) ValidAndFacingOut(kind, m);
    }

    private static void ValidAndFacingOut(string kind, Mesh m)
    {
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        Assert.Equal(m.Positions.Length, m.Normals.Length);
        Assert.Equal(m.Positions.Length, m.Uvs.Length);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));

        var (min, max) = m.Bounds();
        // A face counts as outward when its cross product points away from this point. That holds
        // only if the point lies on the inner side of the face's plane, which is why the wedges
        // below need points of their own.
        var centre = (min + max) / 2f;
        // Wedges: a point well inside (their box centre lies on the slope; the kicker's curve is hollow).
        if (kind == "ramp") centre = new Vector3(0, 0.5f, 4f);
        if (kind == "kicker") centre = new Vector3(0, 0.3f, 3.5f);
        foreach (var (a, b, c, normal) in Triangles(m))
        {
            var face = Vector3.Cross(b - a, c - a);
            // The cross product takes its direction from the index order alone: swapping two
            // indices of a triangle flips its sign and fails here, even if the stored normals are
            // right.
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{kind}: a triangle winds against its normals");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{kind}: a triangle faces inward");
        }
    }

    [Fact]
    public void The_front_of_a_box_is_clockwise_on_screen_for_a_viewer_in_front()
    {
        // Seen from −Z looking along +Z, screen x is world X and screen y is world Y.
        var m = Meshes.Box();
        // The summed normal has Z near -3 on the front and 0 on the sides, so the threshold picks
        // the two front triangles.
        var front = Triangles(m).Where(t => t.Normal.Z < -0.5f).ToList();
        Assert.Equal(2, front.Count);
        foreach (var (a, b, c, _) in front)
        {
            // Twice the signed area, negative for clockwise with y up. For (0, 0), (0, 1), (1, 1)
            // it gives 0 * 1 - 1 * 1 = -1.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0f, "counter-clockwise front face");
        }
    }

    [Fact]
    public void A_box_face_shows_its_texture_upright()
    {
        var m = Meshes.Box();
        var front = Enumerable.Range(0, m.Positions.Length).Where(i => m.Normals[i].Z < -0.5f).ToList();
        // Single throws unless exactly one front vertex sits at the corner. The two corners
        // checked also fix that V grows downwards, from 0 at the top to 1 at the bottom.
        int topLeft = front.Single(i => m.Positions[i].X < 0 && m.Positions[i].Y > 0);
        int bottomRight = front.Single(i => m.Positions[i].X > 0 && m.Positions[i].Y < 0);
        Assert.Equal(new Vector2(0, 0), m.Uvs[topLeft]);
        Assert.Equal(new Vector2(1, 1), m.Uvs[bottomRight]);
    }

    [Fact]
    public void A_road_extruded_along_a_bend_faces_up_and_measures_its_uvs_in_metres()
    {
        Vector3[] path = [new(0, 0, 0), new(0, 0, 10), new(5, 0, 15), new(10, 0, 15)];
        var road = Meshes.Extrude([new(3, 0), new(-3, 0)], path);
        Assert.All(road.Normals, n => Assert.True(n.Y > 0.99f));
        Assert.All(Triangles(road), t => Assert.True(Vector3.Dot(Vector3.Cross(t.B - t.A, t.C - t.A), Vector3.UnitY) > 0f));
        // U spans the profile's width, from x = 3 to x = -3. V adds up the path's length: 10
        // straight, about 7.07 on the diagonal and 5 more, so about 22.07.
        Assert.Equal(6f, road.Uvs.Max(u => u.X), 3);
        Assert.Equal(10f + MathF.Sqrt(50f) + 5f, road.Uvs.Max(u => u.Y), 3);
        // The left edge (profile x = −3) lies left of the path in a left-handed world: −X at the start.
        Assert.Equal(-3f, road.Positions[1].X, 3);
    }

    [Fact]
    public void A_closed_extrusion_is_a_tube_facing_outward()
    {
        // Each corner appears twice, once as the end of one side and once as the start of the
        // next, which lets the two sides have separate normals.
        var square = new Vector2[] { new(1, -1), new(1, 1), new(1, 1), new(-1, 1), new(-1, 1), new(-1, -1), new(-1, -1), new(1, -1) };
        var beam = Meshes.Extrude(square, [new(0, 0, 0), new(0, 0, 4)], closedProfile: true);
        foreach (var (a, b, c, normal) in Triangles(beam))
        {
            // The tube's axis runs along Z through the origin, so dropping Z from a triangle's
            // middle leaves the direction outward from the axis.
            var mid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mid with { Z = 0 }) > 0f);
            Assert.True(Vector3.Dot(normal, mid with { Z = 0 }) > 0f);
        }
        // Four sides of two triangles each: the zero-length steps between doubled corners must add
        // none.
        Assert.Equal(4 * 2, beam.Indices.Length / 3);
    }

    [Fact]
    public void Ramps_rise_from_the_foot_to_the_lip()
    {
        var kicker = Meshes.Ramp(3f, 4f, 2f, curve: 1f);
        var (min, max) = kicker.Bounds();
        Assert.Equal(new Vector3(-1.5f, 0, 0), min);
        Assert.Equal(new Vector3(1.5f, 2f, 4f), max);
        // First takes the lowest index at the lip, so this relies on the top surface's vertices
        // coming before those of any other face that shares the position. A straight slope rising
        // 2 over 4 would have a normal Z of about -0.45 and fail the next line.
        var topNormalAtLip = kicker.Normals[Enumerable.Range(0, kicker.Positions.Length).First(i => kicker.Positions[i].Z == 4f && kicker.Positions[i].Y == 2f)];
        Assert.True(topNormalAtLip.Z < -0.6f, "a full kicker ends steep");
    }

    [Fact]
    public void Round_shapes_hand_over_to_half_their_segments_with_the_same_bounds_farther_off_the_bigger_they_are()
    {
        var small = Meshes.Sphere(0.1f, 16, 8);
        var big = Meshes.Sphere(1f, 16, 8);
        Assert.NotNull(small.Coarser);
        // Going from 16 segments to 8 halves the indices only if the ring count stays the same.
        Assert.Equal(small.Indices.Length / 2, small.Coarser!.Indices.Length);
        Assert.Equal(small.Bounds(), small.Coarser.Bounds());
        // Ten times the radius must give ten times the switching distance.
        Assert.Equal(small.CoarserFrom * 10f, big.CoarserFrom, 3);
        // Eight segments are as few as a round shape gets.
        Assert.Null(small.Coarser.Coarser);
        Assert.Null(Meshes.Cylinder(0.5f, 1f, 8).Coarser);
    }

    [Fact]
    public void Meshes_are_cached_by_their_parameters()
    {
        // Equal arguments return the same object, so a change made to a cached mesh's arrays would
        // reach everyone who holds it.
        Assert.Same(Meshes.Cylinder(1f, 2f), Meshes.Cylinder(1f, 2f));
        Assert.NotSame(Meshes.Cylinder(1f, 2f), Meshes.Cylinder(1f, 3f));
    }

    [Fact]
    public void Bad_profiles_are_refused()
    {
        // Assert.Throws wants the exact type, so the derived ArgumentOutOfRangeException would not
        // pass here or in the last case, where the path has a single point.
        Assert.Throws<ArgumentException>(() => Meshes.Lathe([new(1, 0)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Lathe([new(1, 0), new(1, 1)], segments: 2));
        Assert.Throws<ArgumentException>(() => Meshes.Extrude([new(1, 0), new(0, 1)], [Vector3.Zero]));
    }
}
