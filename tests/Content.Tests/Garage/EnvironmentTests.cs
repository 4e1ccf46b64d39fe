/*
 * Stores an environment and a mode in the preferences, loads the game scene and checks what the
 * run then shows: track and water textures, sky domes, falling particles, sky colour and the fog
 * pass. Ride has to come before any reading, because the weather is put on by the loaded scene.
 * Look then fetches the mode's materials, which successive rides share, so one ride's weather
 * would show in the next unless it were put back; one test rides through the weathers to check
 * that.
 */
using Moto.Content.Environments;
using Moto.Content.Kit;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.Maths;
using Moto.Engine.Preferences;
using Moto.Engine.Rendering;
using Moto.Game.Foundation;
using Moto.Game.Frontend;

namespace Moto.Content.Tests.Garage;

/// <summary>The stored environment dresses the level run: track textures, sky dome and weather, fog pass.</summary>
public sealed class EnvironmentTests : WorldTest
{
    /// <summary>
    /// Ordered as EnvironmentType is numbered, since the enum's value serves as the index here and
    /// into TrackData: env 2 gives Snow, value 1, so TrackData[1] and "Sky Snow".
    /// </summary>
    private static readonly string[] Domes = ["Sky Dirt", "Sky Snow", "Sky Rain"];

    /// <summary>
    /// Stores the preferences before the load, so that the scene finds them when it starts, and
    /// runs two frames so that the dressing is done when the caller reads it.
    /// </summary>
    private static void Ride(int env, int mode = 0)
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.SceneNumber, mode);
        Prefs.SetInt(PrefKeys.Env, env);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Scenes.GamePlay.Name);
        Frames(2);
    }

    /// <summary>
    /// The hazard of the mode's first level picks the look. The materials come from LevelLook and
    /// not from the scene's objects, so the tests see the weather only because the run dresses
    /// these same instances.
    /// </summary>
    private static LevelLook Look(int mode) => LevelLook.For(LevelCatalog.Get(mode, 0).Hazard);

    // "Env" 1..3 chooses dirt, snow or rain; 0 (a fresh install) and values out of range keep the scene's own, dirt.
    [Theory]
    [InlineData(0, 0, EnvironmentType.Dirt)]
    [InlineData(1, 0, EnvironmentType.Dirt)]
    [InlineData(2, 0, EnvironmentType.Snow)]
    [InlineData(3, 0, EnvironmentType.Rain)]
    [InlineData(4, 0, EnvironmentType.Dirt)]
    [InlineData(-1, 0, EnvironmentType.Dirt)]
    [InlineData(2, 1, EnvironmentType.Snow)]
    public void The_stored_environment_textures_the_track_and_shows_its_sky(int env, int mode, EnvironmentType expected)
    {
        Ride(env, mode);
        var controller = SceneObject.FindComponent<FogController>()!;
        Assert.Equal(expected, controller.environment);
        var setting = controller.TrackData[(int)expected];
        var look = Look(mode);
        Assert.Same(setting.RoadTexture1, look.Road.MainTexture);
        Assert.Same(setting.RoadTexture2, look.Ramp.MainTexture);
        Assert.Same(setting.HillTexture, look.Hill.MainTexture);
        // Looks at the other two domes as well: a dome left on from the scene's own setting would
        // fail here.
        for (int i = 0; i < Domes.Length; i++)
            Assert.Equal(i == (int)expected, SceneObject.FindByPath("Environment/" + Domes[i])!.ActiveSelf);
        var pass = Camera.Main!.PostPass!;
        Assert.Equal(ShaderKind.DepthFog, pass.Shader);
        Assert.Equal(setting.fogColor, pass.GetColor(FogShader.FogColorProperty));
    }

    [Fact]
    public void Snow_falls_and_covers_the_hills_rain_darkens_the_sky_and_wets_the_road()
    {
        Ride(2);
        Assert.Same(EnvironmentTextures.SnowRoad, Look(0).Road.MainTexture);
        Assert.False(Look(0).Hill.UseVertexColor);
        // Particles are born over time, so the flakes need some frames to pass the hundred.
        Frames(60);
        Assert.True(SceneObject.FindByPath("Environment/Sky Snow/Snowfall")!.GetComponent<ParticleEffect>()!.AliveCount > 100);
        // Summed before the next ride, which overwrites the global sky colour.
        float snowSky = RenderSettings.SkyTop.R + RenderSettings.SkyTop.G + RenderSettings.SkyTop.B;

        Ride(3);
        Assert.Same(Textures.WetAsphalt, Look(0).Road.MainTexture);
        Assert.True(Look(0).Road.Smoothness > 0.9f);
        Assert.True(Look(0).Hill.UseVertexColor);
        Frames(30);
        Assert.True(SceneObject.FindByPath("Environment/Sky Rain/Rainfall")!.GetComponent<ParticleEffect>()!.AliveCount > 100);
        Assert.True(RenderSettings.SkyTop.R + RenderSettings.SkyTop.G + RenderSettings.SkyTop.B < snowSky);
    }

    // Under snow the water runs cold and grey with ice along it; the dirt and the rain keep the summer
    // water, and the lava stays lava whatever the weather.
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(3, 0, false)]
    [InlineData(2, 1, false)]
    public void Only_snow_freezes_the_water(int env, int mode, bool frozen)
    {
        Ride(env, mode);
        var level = SceneObject.FindByPath($"Mode {mode} Levels/Level 1")!;
        var hazard = level.Transform.Find(mode == 0 ? "Water/Surface" : "Lava/Surface")!.Object.GetComponent<MeshRenderer>()!;
        var made = mode == 0 ? Textures.Water : Textures.Lava;
        Assert.Same(frozen ? EnvironmentTextures.IcyWater : made, hazard.Material!.MainTexture);
        var ice = level.Transform.Find("Snow dressing")!.Object;
        // The dressing object follows the stored environment alone. Over lava in the snow (2, 1)
        // it is active yet must hold no renderers, which is why the next check asks for both.
        Assert.Equal(env == 2, ice.ActiveSelf);
        Assert.Equal(frozen, ice.ActiveSelf && ice.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count > 0);
    }

    [Fact]
    public void Back_in_the_dirt_the_shared_materials_are_as_the_level_made_them()
    {
        Ride(1);
        // The first dirt ride gives the values to come back to. Rain and snow are then ridden one
        // after the other, so the last ride has to undo whatever either of them left on the
        // materials.
        var made = (Look(0).Road.MainTexture, Look(0).Road.Smoothness, Look(0).Hill.Color, Look(0).Hill.UseVertexColor);
        float sky = RenderSettings.SkyTop.B;
        Ride(3);
        Ride(2);
        Ride(1);
        Assert.Equal(made, (Look(0).Road.MainTexture, Look(0).Road.Smoothness, Look(0).Hill.Color, Look(0).Hill.UseVertexColor));
        Assert.Equal(sky, RenderSettings.SkyTop.B);
    }

    [Fact]
    public void The_fog_pass_takes_a_new_colour_on_the_next_frame()
    {
        Ride(1);
        var fog = Camera.Main!.Object.GetComponent<FogShader>()!;
        Assert.True(Camera.Main!.RequestDepthTexture);
        var red = new Color(1f, 0f, 0f, 0.5f);
        // Changed on the component while the scene is already running, so the material can only
        // show it if the pass copies its colour again after the start.
        fog._fogColor = red;
        Frames(1);
        Assert.Equal(red, fog._mat!.GetColor(FogShader.FogColorProperty));
    }
}
