using BenchmarkDotNet.Attributes;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Bench.Frontend;

/// <summary>Building each front-end screen warm, with the persistent objects already made (goal: under 50 ms each).</summary>
[MemoryDiagnoser]
public class FrontDoorBench
{
    [Params(SceneNames.Splash, SceneNames.MainMenuHandOver, SceneNames.MainMenu, SceneNames.ModeSelection, SceneNames.LevelSelection)]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        Prefs.SetInt(PrefKeys.Demo, 1);
        Scenes.SetBuildList(Content.BuildList.Scenes);
        Scenes.LoadNow(SceneNames.Splash);
        for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f);
        // Every screen once, so their textures and sounds are made before the timing starts.
        foreach (var name in new[] { SceneNames.MainMenuHandOver, SceneNames.MainMenu, SceneNames.ModeSelection, SceneNames.LevelSelection })
        {
            Scenes.LoadNow(name);
            Runtime.Frame(1f / 60f);
        }
    }

    [Benchmark(Description = "Build a front-end screen")]
    public void Build() => Scenes.LoadNow(Scene);
}
