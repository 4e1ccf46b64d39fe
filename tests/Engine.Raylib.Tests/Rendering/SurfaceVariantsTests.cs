using Moto.Engine.Core;
using Moto.Engine.Raylib.Rendering;
using Moto.Engine.Rendering;

namespace Moto.Engine.Raylib.Tests.Rendering;

public sealed class SurfaceVariantsTests : WorldTest
{
    private const LitFeatures Fogs = LitFeatures.Fog | LitFeatures.ViewFog;
    private const LitFeatures CoarseShadows = LitFeatures.Shadows | LitFeatures.WideShadowFilter;

    private static readonly Texture Tiled = new("tiled", 64, 64), Sign = new("sign", 256, 96) { Repeat = false };

    // As the GPU side would have uploaded them: a tiled texture gets mipmaps, a sign of odd height does not.
    private static TextureSampling SamplingOf(Texture t) => t == Tiled
        ? TextureSampling.Sampled | TextureSampling.Filtered | TextureSampling.Mipmapped | TextureSampling.Repeat | TextureSampling.PowerOfTwoWide | TextureSampling.PowerOfTwoHigh
        : TextureSampling.Sampled | TextureSampling.Filtered | TextureSampling.PowerOfTwoWide;

    private static Renderer Surface(string name, bool receiveShadows, params Material[] materials)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.ReceiveShadows = receiveShadows;
        r.SharedMaterials = materials;
        return r;
    }

    // One of each kind of surface: textured and shiny, a sign that takes no shadows, unlit, blended, additive,
    // and one renderer with two materials.
    private static List<Renderer> Scene() =>
    [
        Surface("road", true, new Material("asphalt") { MainTexture = Tiled, Smoothness = 0.5f }),
        Surface("sign", false, new Material("sign") { MainTexture = Sign }),
        Surface("glow", true, new Material("glow", ShaderKind.Unlit)),
        Surface("water", true, new Material("water") { Transparent = true, Smoothness = 0.8f }),
        Surface("spark", true, new Material("spark") { Additive = true, MainTexture = Tiled }),
        Surface("bike", true, new Material("paint") { Smoothness = 0f }, new Material("chrome") { Smoothness = 0.9f }),
    ];

    private static List<SurfaceVariant> DrawAll(SurfaceVariants variants, bool offscreen)
    {
        var drawn = new List<SurfaceVariant>();
        while (variants.TryNext(offscreen, out var v, out _))
        {
            drawn.Add(v);
            variants.MarkDrawn(v);
        }
        return drawn;
    }

    [Fact]
    public void Every_variant_a_frame_can_draw_is_made_ready_and_no_other()
    {
        var scene = Scene();
        var variants = new SurfaceVariants(SamplingOf);
        variants.Plan(scene, Fogs, CoarseShadows, pointLights: 2, offscreen: false);
        var planned = DrawAll(variants, offscreen: false);

        // What the renderer picks for a surface as it draws: shadows when it takes them and lies in the shadow
        // map's box, the point lights of the frame (one or two) when one reaches it.
        var drawable = new HashSet<SurfaceVariant>();
        foreach (var r in scene)
            foreach (var m in r.SharedMaterials)
                foreach (bool inShadowBox in new[] { false, true })
                    for (int lights = 0; lights <= 2; lights++)
                    {
                        var f = SurfaceFeatures.Of(m, Fogs, r.ReceiveShadows && inShadowBox ? CoarseShadows : LitFeatures.None, lights > 0);
                        drawable.Add(variants.Of(m, f, (f & LitFeatures.PointLights) != 0 ? lights : 0, offscreen: false));
                    }

        Assert.Equal(drawable.OrderBy(v => v.ToString()), planned.OrderBy(v => v.ToString()));
        Assert.Equal(planned.Count, planned.Distinct().Count());
        Assert.Single(planned, v => (v.Features & LitFeatures.Unlit) != 0);
        Assert.All(planned, v => Assert.Equal(Fogs, v.Features & Fogs));
    }

    [Fact]
    public void What_was_drawn_is_not_queued_again_and_each_target_waits_on_its_own()
    {
        var scene = Scene();
        var variants = new SurfaceVariants(SamplingOf);
        var road = scene[0].SharedMaterials[0];
        // The frame's own first draw of the road compiles it before the queue comes to it.
        var seen = variants.Of(road, SurfaceFeatures.Of(road, LitFeatures.Fog, LitFeatures.None, false), 0, offscreen: false);
        variants.MarkDrawn(seen);

        variants.Plan(scene, LitFeatures.Fog, LitFeatures.Shadows, pointLights: 1, offscreen: false);
        Assert.True(variants.Ready(offscreen: true));
        Assert.False(variants.Ready(offscreen: false));
        var toWindow = DrawAll(variants, offscreen: false);
        Assert.DoesNotContain(seen, toWindow);
        Assert.All(toWindow, v => Assert.False(v.Offscreen));

        variants.Plan(scene, LitFeatures.Fog, LitFeatures.Shadows, pointLights: 1, offscreen: false);
        Assert.True(variants.Ready(offscreen: false));

        variants.Plan(scene, LitFeatures.Fog, LitFeatures.Shadows, pointLights: 1, offscreen: true);
        var toTexture = DrawAll(variants, offscreen: true);
        Assert.Equal(toWindow.Count + 1, toTexture.Count);
        Assert.All(toTexture, v => Assert.True(v.Offscreen));
    }
}
