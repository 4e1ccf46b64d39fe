using Moto.Content.Environments;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Rendering;
using Moto.Game.Frontend;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Content.Scenes;

public static partial class GamePlay
{
    /// <summary>
    /// The three environments of the level run: the place as it is (dirt), under snow, and in the rain
    /// on wet asphalt. The chosen one ("Env") textures the shared road and hill materials, shows its sky
    /// dome with its weather and colours the fog pass on the cameras. Under snow the water runs cold and
    /// grey and the played level's snow dressing (ice along its shores) shows.
    /// </summary>
    private static void Environments(HazardKind hazard, Light sun, BuiltLevel played, params Camera[] cameras)
    {
        var look = LevelLook.For(hazard);
        Material road = look.Road, ramp = look.Ramp, hill = look.Hill;
        var (roadMade, rampMade, hillMade) = (MaterialFinish.Of(road), MaterialFinish.Of(ramp), MaterialFinish.Of(hill));

        var holder = new SceneObject("Environment");
        // The place's own sky and finish, restored over whatever the last environment left on the shared materials.
        var place = SkyLook.Current(sun);
        var snow = new SkyLook(
            SkyTop: Pixels.Rgb(0x71839a), SkyHorizon: Pixels.Rgb(0xc4ceda), SkyBottom: Pixels.Rgb(0xb4bfcb), Clouds: 0.9f,
            FogColor: Pixels.Rgb(0xcad4df), FogStart: 40f, FogEnd: 300f,
            AmbientSky: Pixels.Rgb(0xb7c4d6), AmbientGround: Pixels.Rgb(0xdfe4ea),
            SunColor: new Color(0.93f, 0.96f, 1f), SunIntensity: place.SunIntensity * 0.8f,
            RoadSmoothness: 0.35f, HillVertexColours: false, HillTint: new Color(0.97f, 0.98f, 1f),
            Hazard: hazard == HazardKind.Water ? new SurfaceFinish(EnvironmentTextures.IcyWater, new Color(0.92f, 0.95f, 0.98f, 0.95f), 0.85f) : null);
        var rain = new SkyLook(
            SkyTop: Pixels.Rgb(0x353d49), SkyHorizon: Pixels.Rgb(0x7a838e), SkyBottom: Pixels.Rgb(0x464c55), Clouds: 1f,
            FogColor: Pixels.Rgb(0x6c747e), FogStart: 30f, FogEnd: 240f,
            AmbientSky: Pixels.Rgb(0x667080), AmbientGround: Pixels.Rgb(0x3a3d43),
            SunColor: new Color(0.82f, 0.86f, 0.92f), SunIntensity: place.SunIntensity * 0.45f,
            RoadSmoothness: 0.95f, HillVertexColours: true, HillTint: new Color(0.7f, 0.74f, 0.78f));

        SceneObject Dome(string name, SkyLook sky, Func<SceneObject, SceneObject>? weather, SceneObject? shows = null)
        {
            var dome = new SceneObject("Sky " + name, holder);
            var s = dome.AddComponent<EnvironmentSky>();
            s.Look = sky;
            s.Sun = sun;
            s.Roads = [road, ramp];
            s.Hill = hill;
            s.Hazard = played.HazardSurface;
            s.Shows = shows is null ? [] : [shows];
            weather?.Invoke(dome);
            dome.SetActive(false);
            return dome;
        }

        var controller = holder.AddComponent<FogController>();
        controller.environment = EnvironmentType.Dirt;
        controller.RoadMtl1 = road;
        controller.RoadMtl2 = ramp;
        controller.HillMtl = hill;
        controller.TrackData =
        [
            new TrackSetting
            {
                RoadTexture1 = roadMade.MainTexture, RoadTexture2 = rampMade.MainTexture, HillTexture = hillMade.MainTexture,
                skyDome = Dome("Dirt", place, null), fogColor = place.FogColor.WithAlpha(0.3f),
            },
            new TrackSetting
            {
                RoadTexture1 = EnvironmentTextures.SnowRoad, RoadTexture2 = EnvironmentTextures.SnowPlanks, HillTexture = Textures.Snow,
                skyDome = Dome("Snow", snow, Weather.Snow, played.SnowDressing), fogColor = snow.FogColor.WithAlpha(0.55f),
            },
            new TrackSetting
            {
                RoadTexture1 = Textures.WetAsphalt, RoadTexture2 = rampMade.MainTexture, HillTexture = hillMade.MainTexture,
                skyDome = Dome("Rain", rain, Weather.Rain), fogColor = rain.FogColor.WithAlpha(0.5f),
            },
        ];

        var pass = new Material("Fog pass", ShaderKind.DepthFog);
        var passes = cameras.Select(c =>
        {
            var fog = c.Object.AddComponent<FogShader>();
            fog._mat = pass;
            return fog;
        }).ToArray();
        var domes = holder.AddComponent<SkyDomeSwitch>();
        domes.Environment = controller;
        domes.FogPasses = passes;
    }
}
