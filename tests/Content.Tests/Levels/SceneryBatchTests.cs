/*
 * Batches a small and a wide prop that share a mesh shape and a material and stand only ten metres
 * apart, then checks that they still come out as two static renderers with just the small one
 * marked as detail.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Content.Tests.Levels;

public sealed class SceneryBatchTests : WorldTest
{
    [Fact]
    public void Small_props_are_detail_and_landmark_sized_ones_stay_on_the_skyline_even_in_one_patch()
    {
        var material = new Material("Rock");
        var props = new SceneryBatch();
        props.Add(Meshes.Sphere(), material, new Vector3(10f, 0f, 10f), scale: new Vector3(3f, 2f, 3f));
        props.Add(Meshes.Sphere(), material, new Vector3(20f, 0f, 10f), scale: new Vector3(24f, 7f, 7f));
        var root = props.Build("Scenery", new SceneObject("Level"));

        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(2, renderers.Count);
        Assert.All(renderers, r => Assert.True(r.Static));
        var detail = Assert.Single(renderers, r => r.Detail);
        // The props are centred at x 10 and x 20, so an edge short of 15 shows that the detail
        // mesh is the small prop alone.
        Assert.True(detail.Mesh!.Bounds().Max.X < 15f);
    }
}
