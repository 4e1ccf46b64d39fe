/*
 * Builds a minimal scene in one pass: a shadow-casting light, a tagged camera, a ground slab, a
 * wheel and a text label. Solid makes the two drawn objects, and Build then positions them through
 * the object it returns. The one moving part is Spin, which turns the wheel each frame and
 * publishes its yaw through Probes.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>A lit, turning wheel and a title: the smallest scene that shows the loop runs and the window draws.</summary>
public static class Proof
{
    public const string Name = "Proof";

    public static void Build()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Shadows = true;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0f, 2.2f, -4.5f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 50f;

        // The slab is 0.2 thick and lowered by half of that, so its surface is at height 0.
        Solid("Ground", Meshes.Box(new Vector3(40f, 0.2f, 40f)), Textures.Dirt, new Vector2(8f, 8f))
            .Transform.Position = new Vector3(0f, -0.1f, 0f);
        var wheel = Solid("Wheel", Meshes.Cylinder(0.9f, 0.35f, 40), Textures.Metal, Vector2.One);
        wheel.Transform.Position = new Vector3(0f, 1f, 0f);
        // Tips the cylinder so that its axis lies level. With a radius of 0.9 and the centre at
        // height 1, the rim clears the ground by 0.1.
        wheel.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
        wheel.AddComponent<Spin>();

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var title = new SceneObject("Title", canvas);
        var rect = title.AddComponent<UiRect>();
        rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(800f, 80f));
        rect.Pivot = new Vector2(0.5f, 0f);
        var text = title.AddComponent<UiText>();
        text.Text = "MOTO";
        text.FontSize = 64f;
        text.Bold = true;
    }

    /// <summary>
    /// Makes a drawn object with no collider; the caller sets its position, as it starts at the
    /// origin.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Texture texture, Vector2 tiling)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { MainTexture = texture, TextureScale = tiling };
        return o;
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// At 45 a full turn takes 8 seconds.
        /// </summary>
        public float DegreesPerSecond = 45f;

        protected override void OnFrame()
        {
            // Scaled by the frame time, so the speed does not depend on the frame rate: at 60
            // frames a second each step is 0.75 degrees.
            Transform.Rotate(new Vector3(0f, DegreesPerSecond * GameTime.DeltaTime, 0f));
            Probes.Set("proof.yaw", Transform.LocalEulerAngles.Y);
        }
    }
}
