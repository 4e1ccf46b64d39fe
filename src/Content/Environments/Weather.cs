using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Environments;

/// <summary>Falling snow and rain: a sheet of particles kept over and ahead of the camera.</summary>
public static class Weather
{
    public static SceneObject Snow(SceneObject parent)
    {
        var o = Sheet("Snowfall", parent, height: 9f, ahead: 6f);
        var snow = o.AddComponent<ParticleEffect>();
        // Slow flakes would be left far behind a riding bike: they fall in the sheet's own space, round the camera.
        snow.WorldSpace = false;
        snow.Shape = ParticleShape.Box;
        snow.BoxSize = new Vector3(22f, 22f, 1f);
        snow.EmissionRate = 380f;
        snow.MaxParticles = 1200;
        snow.LifetimeMin = 2.6f;
        snow.LifetimeMax = 3.1f;
        snow.SpeedMin = 3f;
        snow.SpeedMax = 4f;
        // Bigger than real flakes: these must read from the chase camera a few metres behind the bike.
        snow.SizeMin = 0.3f;
        snow.SizeMax = 0.5f;
        snow.SpinMax = 90f;
        snow.StartColor = new Color(1f, 1f, 1f, 0.95f);
        snow.EndColor = Color.White.WithAlpha(0.6f);
        return o;
    }

    public static SceneObject Rain(SceneObject parent)
    {
        var o = Sheet("Rainfall", parent, height: 10f, ahead: 12f);
        var rain = o.AddComponent<ParticleEffect>();
        rain.Shape = ParticleShape.Box;
        rain.BoxSize = new Vector3(36f, 36f, 1f);
        rain.EmissionRate = 700f;
        rain.MaxParticles = 500;
        rain.LifetimeMin = 0.55f;
        rain.LifetimeMax = 0.7f;
        rain.SpeedMin = 17f;
        rain.SpeedMax = 21f;
        rain.SizeMin = 0.7f;
        rain.SizeMax = 1.1f;
        rain.StartColor = new Color(0.8f, 0.86f, 0.96f, 0.42f);
        rain.EndColor = Color.White.WithAlpha(0.8f);
        rain.Material = new Material("Rain", ShaderKind.Unlit) { Transparent = true, MainTexture = EnvironmentTextures.RainStreak };
        // Streaks fall upright.
        rain.RandomStartRotation = false;
        return o;
    }

    // The emitter faces straight down (its +Z), a little way ahead of the camera so the bike rides into it.
    private static SceneObject Sheet(string name, SceneObject parent, float height, float ahead)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        var follow = o.AddComponent<AboveCamera>();
        follow.Height = height;
        follow.Ahead = ahead;
        return o;
    }

    /// <summary>Keeps its object over the main camera and ahead of it along the level ground.</summary>
    public sealed class AboveCamera : Component
    {
        public float Height, Ahead;

        protected override void OnLateFrame()
        {
            if (Camera.Main is not { } camera) return;
            var forward = camera.Transform.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
            Transform.Position = camera.Transform.Position + forward * Ahead + new Vector3(0f, Height, 0f);
        }
    }
}
