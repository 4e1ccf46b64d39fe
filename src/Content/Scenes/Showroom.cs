/*
 * Assembles a small scene in one call: a shadow-casting light, the tagged main camera, the ground
 * and the bike whose catalog index is stored in the preferences. The bike hangs under a turntable
 * object whose component turns it each frame, so Build needs no follow-up call.
 */
using System.Numerics;
using Moto.Content.Kit;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

/// <summary>The front screens' 3D backdrop: the player's bike turning slowly on sunlit dirt.</summary>
internal static class Showroom
{
    public static void Build(Vector3 cameraAt, Vector3 lookAt)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Shadows = true;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Transform.Position = cameraAt;
        camera.Transform.LookAt(lookAt);
        camera.AddComponent<Camera>().FieldOfView = 50f;

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var groundLook = ground.AddComponent<MeshRenderer>();
        groundLook.Mesh = Meshes.Box(new Vector3(40f, 0.2f, 40f));
        groundLook.SharedMaterial = new Material("Ground") { MainTexture = Textures.Dirt, TextureScale = new Vector2(8f, 8f) };
        var turntable = new SceneObject("Turntable");
        turntable.AddComponent<Turntable>();
        // The index is read once, here, so a later change of the stored choice does not alter the
        // livery already built.
        Models.MotorbikeModel.Build("Bike", Bikes.BikeCatalog.At(Engine.Preferences.Prefs.GetInt(Game.Foundation.PrefKeys.EquipedItem)).Livery, turntable.Transform);
    }

    private sealed class Turntable : Component
    {
        /// <summary>
        /// Scaling by the frame time keeps the turn at 40 degrees a second at any frame rate, one
        /// full turn in 9 seconds.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 40f * GameTime.DeltaTime, 0f));
    }
}
