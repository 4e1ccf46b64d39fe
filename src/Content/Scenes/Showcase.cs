using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>A lit, shadowed, fogged outdoor stretch with props, effects and a panel of every UI widget.</summary>
public static class Showcase
{
    public const string Name = "Showcase";

    public static void Build()
    {
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 220f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.1f;
        light.Shadows = true;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camObj.Transform.Position = new Vector3(0f, 4f, -10f);
        camObj.Transform.LookAt(new Vector3(0f, 1f, 6f));
        camObj.AddComponent<Camera>().FieldOfView = 55f;

        var ground = Solid("Ground", Meshes.Box(new Vector3(400f, 1f, 400f)), Textures.Grass, new Vector2(80f, 80f));
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var track = Solid("Track", Meshes.Box(new Vector3(8f, 0.2f, 300f)), Textures.Dirt, new Vector2(2f, 60f));
        track.Transform.Position = new Vector3(0f, 0.05f, 100f);

        var crate = new Material("crate") { MainTexture = Textures.Wood };
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Crate " + i);
            o.AddComponent<MeshRenderer>().SharedMaterial = crate;
            o.GetComponent<MeshRenderer>()!.Mesh = Meshes.Box();
            o.Transform.Position = new Vector3(i % 2 == 0 ? -6f : 6f, 0.5f, i * 8f);
            o.Transform.Rotation = Rotation.Euler(0f, i * 17f, 0f);
        }

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var title = new SceneObject("Title", canvas);
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(800f, 80f));
        title.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0f);
        var t = title.AddComponent<UiText>();
        t.Text = "SHOWCASE";
        t.FontSize = 56f;
        t.Bold = true;
    }

    private static SceneObject Solid(string name, Mesh mesh, Texture texture, Vector2 tiling)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { MainTexture = texture, TextureScale = tiling };
        return o;
    }
}
