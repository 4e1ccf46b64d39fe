/*
 * Checks how long the render world holds on to a mesh. Live lists renderers that exist, switched
 * on or not, while Renderers lists only those switched on, and a mesh is held as long as a live
 * renderer uses it. Destroying an object is followed by one frame before the result is read,
 * whereas giving a renderer another mesh counts at once.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Rendering;

namespace Moto.Engine.Tests.Rendering;

public class RenderWorldTests : WorldTest
{
    private static Mesh Triangle() => new() { Positions = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], Indices = [0, 1, 2] };

    /// <summary>
    /// The active flag is set before the renderer is added, so with active false the renderer is
    /// never switched on, yet its mesh must still be held.
    /// </summary>
    private static MeshRenderer Drawing(Mesh mesh, string name = "thing", bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }

    [Fact]
    public void A_mesh_is_held_while_a_renderer_of_it_lives_switched_on_or_not()
    {
        var mesh = Triangle();
        var off = Drawing(mesh, "off", active: false);
        var on = Drawing(mesh, "on");
        Frames(1);
        Assert.True(RenderWorld.Current.Holds(mesh));
        Assert.Contains(off, RenderWorld.Current.Live);
        Assert.DoesNotContain(off, RenderWorld.Current.Renderers);

        // Now the only renderer left is a disabled one, and that alone must keep the mesh.
        on.Enabled = false;
        SceneObject.Destroy(off.Object);
        Frames(1);
        Assert.True(RenderWorld.Current.Holds(mesh));
        Assert.DoesNotContain(off, RenderWorld.Current.Live);

        SceneObject.Destroy(on.Object);
        Frames(1);
        Assert.False(RenderWorld.Current.Holds(mesh));
        Assert.Empty(RenderWorld.Current.Live);
    }

    [Fact]
    public void A_renderer_given_another_mesh_lets_the_old_one_go()
    {
        var (first, second) = (Triangle(), Triangle());
        var r = Drawing(first);
        Frames(1);
        r.Mesh = second;
        // No frame runs between the swap and these checks.
        Assert.False(RenderWorld.Current.Holds(first));
        Assert.True(RenderWorld.Current.Holds(second));

        // Once destroyed, a renderer holds nothing, whatever it is given.
        SceneObject.Destroy(r.Object);
        Frames(1);
        r.Mesh = first;
        Assert.False(RenderWorld.Current.Holds(first));
        Assert.False(RenderWorld.Current.Holds(second));
    }

    [Fact]
    public void Loading_another_scene_lets_go_of_the_last_ones_meshes()
    {
        var mesh = Triangle();
        // Scene A's builder captures the mesh, so the test can ask about the same instance after
        // the scene is gone.
        Scenes.SetBuildList([
            new SceneEntry(0, "A", () => Drawing(mesh, "a")),
            new SceneEntry(1, "B", () => _ = new SceneObject("b")),
        ]);
        Scenes.LoadNow("A");
        Frames(1);
        Assert.True(RenderWorld.Current.Holds(mesh));
        Scenes.LoadNow("B");
        Frames(1);
        Assert.False(RenderWorld.Current.Holds(mesh));
    }
}
