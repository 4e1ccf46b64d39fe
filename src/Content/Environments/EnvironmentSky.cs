using System.Runtime.CompilerServices;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;

namespace Moto.Content.Environments;

/// <summary>
/// The sky, light and surface finish of an environment. Null finishes leave the track's materials as
/// the level made them.
/// </summary>
public sealed record SkyLook(
    Color SkyTop, Color SkyHorizon, Color SkyBottom, float Clouds,
    Color FogColor, float FogStart, float FogEnd,
    Color AmbientSky, Color AmbientGround,
    Color SunColor, float SunIntensity,
    float? RoadSmoothness = null, bool? HillVertexColours = null, Color? HillTint = null,
    SurfaceFinish? Hazard = null)
{
    /// <summary>The sky and light the scene has now.</summary>
    public static SkyLook Current(Light sun) => new(
        RenderSettings.SkyTop, RenderSettings.SkyHorizon, RenderSettings.SkyBottom, RenderSettings.Clouds,
        RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd,
        RenderSettings.AmbientSky, RenderSettings.AmbientGround, sun.Color, sun.Intensity);
}

/// <summary>A surface's texture, colour and sheen under an environment.</summary>
public sealed record SurfaceFinish(Texture Texture, Color Color, float Smoothness);

/// <summary>
/// An environment's sky dome: when it is shown it gives the scene its sky, fog and light, and the
/// track its finish (a wet sheen on the road, snow over the hills, cold water). Its children carry
/// the weather; <see cref="Shows"/> are the level's own pieces of it (ice on the water), shown with it.
/// </summary>
public sealed class EnvironmentSky : Component
{
    public SkyLook Look = null!;
    public Light? Sun;
    public Material[] Roads = [];
    public Material? Hill;
    /// <summary>The played level's water or lava; its finish goes on the surface's own material, which
    /// its texture scroll draws with.</summary>
    public Renderer? Hazard;
    public SceneObject[] Shows = [];

    protected override void OnEnabled()
    {
        RenderSettings.SkyTop = Look.SkyTop;
        RenderSettings.SkyHorizon = Look.SkyHorizon;
        RenderSettings.SkyBottom = Look.SkyBottom;
        RenderSettings.Clouds = Look.Clouds;
        RenderSettings.FogColor = Look.FogColor;
        RenderSettings.FogStart = Look.FogStart;
        RenderSettings.FogEnd = Look.FogEnd;
        RenderSettings.AmbientSky = Look.AmbientSky;
        RenderSettings.AmbientGround = Look.AmbientGround;
        if (Sun != null)
        {
            Sun.Color = Look.SunColor;
            Sun.Intensity = Look.SunIntensity;
        }
        foreach (var road in Roads)
            road.Smoothness = Look.RoadSmoothness ?? MaterialFinish.Of(road).Smoothness;
        if (Hill != null)
        {
            var made = MaterialFinish.Of(Hill);
            Hill.UseVertexColor = Look.HillVertexColours ?? made.UseVertexColor;
            Hill.Color = Look.HillTint is { } tint ? made.Color * tint : made.Color;
        }
        if (Hazard?.Material is { } surface)
        {
            var made = MaterialFinish.Of(surface);
            surface.MainTexture = Look.Hazard?.Texture ?? made.MainTexture;
            surface.Color = Look.Hazard?.Color ?? made.Color;
            surface.Smoothness = Look.Hazard?.Smoothness ?? made.Smoothness;
        }
        foreach (var shown in Shows) shown.SetActive(true);
    }

    protected override void OnDisabled()
    {
        foreach (var shown in Shows) shown.SetActive(false);
    }
}

/// <summary>
/// How a shared track material was made, noted the first time an environment sees it: the materials
/// outlive the scene, so each environment starts again from this and not from the last one's finish.
/// </summary>
public sealed record MaterialFinish(Texture? MainTexture, Color Color, float Smoothness, bool UseVertexColor)
{
    // Weak keys: a material dropped by the levels takes its note with it.
    private static readonly ConditionalWeakTable<Material, MaterialFinish> Made = new();

    public static MaterialFinish Of(Material m) =>
        Made.GetValue(m, made => new MaterialFinish(made.MainTexture, made.Color, made.Smoothness, made.UseVertexColor));
}
