/*
 * Builds a three-second opening scene in code, then hands over to the main menu. Build sets up the
 * light, camera, ground, a turntable carrying a bike, and a canvas with the title. Two components
 * then carry the scene: Spin turns the turntable every frame, and LoadAfter, on the canvas, loads
 * the scene named in its Scene field once the wait is over.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>Stands in for the splash until it is built: the bike on a turntable and the title, then the main menu.</summary>
public static class SplashPlaceholder
{
    public const string Name = SceneNames.Splash;
    public const float Seconds = 3f;

    public static void Build()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Shadows = true;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = new Vector3(0f, 1.4f, -3.6f);
        camera.Transform.LookAt(new Vector3(0f, 0.45f, 0f));
        camera.AddComponent<Camera>().FieldOfView = 50f;

        var ground = new SceneObject("Ground");
        // Lowered by half the box's 0.2 height, so its top face lies at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var groundLook = ground.AddComponent<MeshRenderer>();
        groundLook.Mesh = Meshes.Box(new Vector3(40f, 0.2f, 40f));
        groundLook.SharedMaterial = new Material("Ground") { MainTexture = Textures.Dirt, TextureScale = new Vector2(8f, 8f) };
        var turntable = new SceneObject("Turntable");
        turntable.AddComponent<Spin>();
        // Parented to the turntable, so Spin turns the bike while the ground stays still.
        Models.MotorbikeModel.Build("Bike", Bikes.BikeCatalog.Bikes[0].Livery, turntable.Transform);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        Widgets.Label("Title", canvas, "MOTO", 72f, new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(800f, 100f), Color.White, bold: true);
        canvas.AddComponent<LoadAfter>().Scene = SceneNames.MainMenu;
        AdsObjects.Build();
    }

    private sealed class Spin : Component
    {
        protected override void OnFrame()
        {
            // Scaling by the frame's time gives 40 degrees a second at any frame rate, about 120
            // over the 3 seconds.
            Transform.Rotate(new Vector3(0f, 40f * GameTime.DeltaTime, 0f));
            Probes.Set("splash.spin", Transform.LocalEulerAngles.Y);
        }
    }

    private sealed class LoadAfter : Component
    {
        public string Scene = "";

        /// <summary>
        /// Only the call is scheduled here; Scene is read when Go runs, so Build can set it after
        /// adding the component.
        /// </summary>
        protected override void OnStart() => CallLater(nameof(Go), Seconds);

        public void Go() => Engine.Core.Scenes.Load(Scene);
    }
}
