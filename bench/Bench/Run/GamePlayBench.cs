using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Physics;
using Moto.Engine.Preferences;
using Moto.Game.Run;

namespace Moto.Bench.Run;

/// <summary>
/// The gameplay scene on the headless host: building it (every level of both modes), building the
/// forty level contents alone, a whole scripted ride of level 1 (countdown, ride to the finish and
/// the complete dialog: 30 s of game time, goal at least 30 times faster than real time), and one
/// frame of steady riding (goal: no allocation).
/// </summary>
[MemoryDiagnoser]
public class GamePlayBench
{
    private const float Frame = 1f / 60f;
    /// <summary>Game seconds of the whole ride: 9 s countdown, about 20 s to the finish, the dialog.</summary>
    public const float RideSeconds = 30f;
    private VirtualInput _input = null!;

    private void Load()
    {
        Runtime.Reset();
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        Prefs.SetInt(Game.Foundation.PrefKeys.Demo, 1);
        _input = new VirtualInput();
        Input.Source = _input;
        Scenes.SetBuildList(Content.BuildList.Scenes);
        Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        // The content switch shows the level run on the first frame.
        Runtime.Frame(Frame);
    }

    [Benchmark(Description = "Build the gameplay scene (40 levels, player, screens)")]
    public void BuildScene() => Load();

    [Benchmark(Description = "Build the 40 level contents")]
    public void BuildLevelContents()
    {
        Runtime.Reset();
        var world = Runtime.World;
        world.BeginBuild();
        for (int m = 0; m < LevelCatalog.ModeCount; m++)
        {
            var levels = new SceneObject("Levels");
            var poses = new SceneObject("Poses");
            foreach (var layout in LevelCatalog.Mode(m)) LevelBuilder.Build(layout, levels.Transform, poses.Transform);
        }
        world.EndBuild();
    }

    [Benchmark(Description = "Whole ride of level 1: 30 s of game time")]
    public void WholeRide()
    {
        Load();
        int frames = (int)(RideSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (i == 600) _input.SetAxis(PadAxis.LeftY, -1f);
            Runtime.Frame(Frame);
        }
        if (gameManager.instance?.IsCompleted != true) throw new InvalidOperationException("The ride did not reach the finish");
    }

    // ---------------------------------------------------------------- steady riding

    private RayCast _guard = null!;
    private Vector3 _start;
    private Quaternion _startRotation;

    [GlobalSetup(Target = nameof(RidingFrame))]
    public void SetUpRiding()
    {
        Load();
        _input.SetAxis(PadAxis.LeftY, -1f);
        // Past the countdown and well into the ride.
        for (int i = 0; i < 11 * 60; i++) Runtime.Frame(Frame);
        _guard = RayCast.instance!;
        _start = _guard.Transform.Position;
        _startRotation = _guard.Transform.Rotation;
        for (int i = 0; i < 120; i++) RidingFrame();
    }

    [Benchmark(Description = "One frame of riding")]
    public void RidingFrame()
    {
        Runtime.Frame(Frame);
        // Keep riding the first straight instead of reaching the finish.
        if (_guard.CP_Num == 0 && _guard.Transform.Position.Z < 60f) return;
        _guard.Transform.SetPositionAndRotation(_start, _startRotation);
        var body = _guard.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
