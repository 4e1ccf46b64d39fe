using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.Rendering;

/// <summary>The scene's lighting surroundings: ambient, fog and sky. One per world; scenes set it when built.</summary>
public sealed class RenderEnvironment
{
    public Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.75f);
    public Color AmbientGround { get; set; } = new(0.32f, 0.29f, 0.25f);
    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    /// <summary>Linear fog: none before <see cref="FogStart"/>, full at <see cref="FogEnd"/> metres.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>Gradient sky dome: zenith, horizon and below-horizon colours.</summary>
    public Color SkyTop { get; set; } = new(0.28f, 0.5f, 0.86f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.93f);
    public Color SkyBottom { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Strength of the sun's disc and glow drawn in the sky.</summary>
    public float SunGlow { get; set; } = 1f;
    /// <summary>How much of the sky the cloud layer covers, 0 (clear) to 1 (overcast).</summary>
    public float Clouds { get; set; } = 0.45f;
    /// <summary>How fast the clouds drift, in sky units a second.</summary>
    public float CloudDrift { get; set; } = 0.01f;

    /// <summary>World size covered by the sun's shadow map around the camera.</summary>
    public float ShadowDistance { get; set; } = 60f;
}

/// <summary>Static access to the running world's <see cref="RenderEnvironment"/>.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => RenderWorld.Current.Environment;

    public static Color AmbientSky { get => E.AmbientSky; set => E.AmbientSky = value; }
    public static Color AmbientGround { get => E.AmbientGround; set => E.AmbientGround = value; }
    public static float AmbientIntensity { get => E.AmbientIntensity; set => E.AmbientIntensity = value; }
    public static bool Fog { get => E.Fog; set => E.Fog = value; }
    public static Color FogColor { get => E.FogColor; set => E.FogColor = value; }
    public static float FogStart { get => E.FogStart; set => E.FogStart = value; }
    public static float FogEnd { get => E.FogEnd; set => E.FogEnd = value; }
    public static Color SkyTop { get => E.SkyTop; set => E.SkyTop = value; }
    public static Color SkyHorizon { get => E.SkyHorizon; set => E.SkyHorizon = value; }
    public static Color SkyBottom { get => E.SkyBottom; set => E.SkyBottom = value; }
    public static float SunGlow { get => E.SunGlow; set => E.SunGlow = value; }
    public static float Clouds { get => E.Clouds; set => E.Clouds = value; }
    public static float CloudDrift { get => E.CloudDrift; set => E.CloudDrift = value; }
    public static float ShadowDistance { get => E.ShadowDistance; set => E.ShadowDistance = value; }
}
