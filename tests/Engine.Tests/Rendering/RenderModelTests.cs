/*
 * Checks the data the renderer works from: meshes, materials, cameras and the lists of what is
 * drawn. The mesh tests cover how used counts limit drawing and bounds, and how a chain of coarser
 * meshes is chosen by distance. The material tests cover when a copy is made and what stays
 * shared. The camera and list tests build scene objects and read the result straight away, without
 * running a frame.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Tests.Rendering;

public class RenderModelTests : WorldTest
{
    [Fact]
    public void A_dynamic_mesh_is_rebuilt_in_place_and_draws_only_what_it_holds()
    {
        // All eight vertices start at the origin, so the origin counts towards the bounds expected
        // below.
        var mesh = new Mesh { IsDynamic = true, Positions = new Vector3[8], Indices = new int[12] };
        int version = mesh.Version;
        // With no IndexCount set, the whole index array is drawn.
        Assert.Equal(12, mesh.DrawnIndexCount);
        mesh.Positions[3] = new Vector3(4f, -1f, 2f);
        mesh.IndexCount = 6;
        mesh.MarkChanged();
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(6, mesh.DrawnIndexCount);
        // Vertex 3 at (4, -1, 2) together with the vertices at zero gives a minimum of (0, -1, 0)
        // and a maximum of (4, 0, 2).
        Assert.Equal((new Vector3(0f, -1f, 0f), new Vector3(4f, 0f, 2f)), mesh.Bounds());
        // A count beyond the array is held to its length, here 12, so drawing can't run past the
        // indices.
        mesh.IndexCount = 50;
        Assert.Equal(12, mesh.DrawnIndexCount);
        // A mesh with room to spare: the unused vertices stay out of its bounds.
        mesh.Positions[6] = new Vector3(100f, 100f, 100f);
        // Four used vertices are 0 to 3: the moved vertex 3 still counts, the far one at 6 does
        // not.
        mesh.VertexCount = 4;
        Assert.Equal(4, mesh.UsedVertexCount);
        Assert.Equal((new Vector3(0f, -1f, 0f), new Vector3(4f, 0f, 2f)), mesh.Bounds());
        mesh.VertexCount = 20;
        Assert.Equal(8, mesh.UsedVertexCount);
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy()
    {
        var shared = new Material("Road") { Color = Color.White };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = b.SharedMaterial = shared;

        // Reading Material swaps a private copy into this renderer, so the red lands on the copy
        // and neither the shared material nor b sees it.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // From then on SharedMaterial returns that same copy; a second read makes no further one.
        Assert.Same(a.Material, a.SharedMaterial);

        // The shared one still changes every renderer that shares it.
        shared.MainTexture = new Texture("snow", 2, 2);
        Assert.Same(shared.MainTexture, b.SharedMaterial!.MainTexture);
        // The copy was taken before the texture was set, so it has none.
        Assert.Null(a.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void Named_colours_keep_their_values_and_copies_are_independent()
    {
        var m = new Material("Fog", ShaderKind.DepthFog);
        m.SetColor("_FogColor", new Color(0.5f, 0.6f, 0.7f, 0.4f));
        // The named colour and the Color property are one value, as the read through m.Color
        // shows.
        m.SetColor(Material.ColorProperty, Color.Red);
        m.SetFloat("_FogStart", 20f);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.4f), m.GetColor("_FogColor"));
        Assert.Equal(Color.Red, m.Color);
        // A colour that was never set reads as black; HasColor tells that apart from a black set
        // by hand.
        Assert.Equal(Color.Black, m.Emission);
        Assert.False(m.HasColor(Material.EmissionProperty));

        var copy = m.Clone();
        copy.SetColor("_FogColor", Color.White);
        Assert.Equal(20f, copy.GetFloat("_FogStart"));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.4f), m.GetColor("_FogColor"));
    }

    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(100f, 50f)]
    [InlineData(1200f, 700f)]
    public void Screen_points_and_rays_through_them_agree(float px, float py)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3f, 2f, -5f);
        cam.Transform.Rotation = Rotation.Euler(10f, 30f, 0f);
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(px, py));
        // Any distance along the ray must project back to the same pixel; 25 units is one sample,
        // compared to one decimal of a pixel.
        var world = origin + direction * 25f;
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
        Assert.True(back.Z > 0f);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_while_it_is_enabled()
    {
        // The untagged camera is made first, so picking the main one by creation order would fail
        // here.
        var other = new SceneObject("Other").AddComponent<Camera>();
        var main = new SceneObject("Main") { Tag = Camera.MainTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void Renderers_lights_and_effects_join_the_render_lists_only_while_enabled()
    {
        var o = new SceneObject("Lamp");
        var r = o.AddComponent<MeshRenderer>();
        var l = o.AddComponent<Light>();
        var e = o.AddComponent<ParticleEffect>();
        var world = RenderWorld.Current;
        Assert.Contains(r, world.Renderers);
        Assert.Contains(l, world.Lights);
        Assert.Contains(e, world.Particles);
        // Switching off the object, not the components, must take all three out of their lists at
        // once.
        o.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
        Assert.DoesNotContain(l, world.Lights);
        Assert.DoesNotContain(e, world.Particles);
    }

    [Theory]
    [InlineData(0f, "whole")]
    [InlineData(99.9f, "whole")]
    [InlineData(100f, "half")]
    [InlineData(299f, "half")]
    [InlineData(300f, "quarter")]
    [InlineData(5000f, "quarter")]
    public void A_mesh_hands_over_to_each_coarser_version_from_its_distance(float distance, string drawn)
    {
        // Built coarsest first, because each finer mesh points at the next. CoarserFrom is
        // inclusive: 99.9 still draws whole and 100 draws half. At 5000 the walk passes both
        // limits and ends at quarter, which has nothing coarser.
        var quarter = new Mesh { Name = "quarter" };
        var half = new Mesh { Name = "half", Coarser = quarter, CoarserFrom = 300f };
        var whole = new Mesh { Name = "whole", Coarser = half, CoarserFrom = 100f };

        Assert.Equal(drawn, whole.ForDistance(distance).Name);
    }
}
