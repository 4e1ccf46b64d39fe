using System.Numerics;
using BenchmarkDotNet.Attributes;
using Moto.Content.Scenes;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Physics;
using Moto.Engine.Preferences;
using Moto.Game.Bike;

namespace Moto.Bench.Bike;

/// <summary>
/// Steady riding on the test track, one frame of exactly one physics step (1/50 s): the whole
/// frame, and the same frame with the bike's own components (controller with its wheel pass,
/// rider, camera with the HUD, skid marks, the track's recorder) switched off, so the difference is
/// the bike's share. Goals: the share under 0.1 ms a step, no allocation in a riding frame.
/// </summary>
[MemoryDiagnoser]
public class BikeRideBench
{
    private const float Step = 0.02f;
    private VirtualInput _input = null!;
    private BikeControl _bike = null!;
    private Component[] _bikeComponents = [];

    /// <summary>True: the bike's components run; false: only the engine moves the same scene.</summary>
    [Params(true, false)]
    public bool BikeComponents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        _input = new VirtualInput();
        Input.Source = _input;
        Scenes.SetBuildList(Content.BuildList.Scenes);
        Scenes.LoadNow(TestTrack.Name);
        Runtime.Frame(Step);
        _bike = SceneObject.Find("Player")!.GetComponent<BikeControl>()!;
        _input.Press(Key.Up);
        // Up to speed, marks laid, every lazily made object made.
        for (int i = 0; i < 300; i++) RidingFrame();
        var bike = _bike.Object;
        _bikeComponents =
        [
            _bike,
            bike.GetComponentInChildren<BikeAnimation>()!,
            bike.GetComponent<ChangeDrag>()!,
            bike.GetComponent<TestTrack.RideRecorder>()!,
            SceneObject.Find("Main Camera")!.GetComponent<BikeCamera>()!,
            SceneObject.Find("Skidmarks")!.GetComponent<Skidmarks>()!,
            .. bike.GetComponentsInChildren<WheelSkidmarks>(),
        ];
        foreach (var c in _bikeComponents) c.Enabled = BikeComponents;
        for (int i = 0; i < 50; i++) RidingFrame();
    }

    [Benchmark(Description = "One riding frame with one physics step")]
    public void RidingFrame()
    {
        Runtime.Frame(Step);
        // The straight is long but not endless: back to its start, keeping the speed.
        var t = _bike.Transform;
        if (t.Position.Z < 900f) return;
        t.Position = new Vector3(t.Position.X, t.Position.Y, TestTrack.LaneStarts[0].Z);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}

/// <summary>
/// The skid-mark mesh at its worst: a full ring of 1024 sections in two streaks, two sections added
/// a frame (both wheels sliding), so the mesh is rebuilt every frame. Goal: no allocation.
/// </summary>
[MemoryDiagnoser]
public class SkidmarkMeshBench
{
    private Skidmarks _marks = null!;
    private int _left = -1, _right = -1, _n;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Moto.Engine.Diagnostics.Log.EchoToConsole = false;
        var o = new SceneObject("Skidmarks");
        o.AddComponent<Moto.Engine.Rendering.MeshRenderer>();
        _marks = o.AddComponent<Skidmarks>();
        Runtime.Frame(0.02f);
        for (int i = 0; i < 600; i++) SlidingFrame();
    }

    [Benchmark(Description = "Frame with two new sections and a full-ring rebuild")]
    public void SlidingFrame()
    {
        _n++;
        var along = new Vector3(0f, 0f, _n * 0.3f % 300f);
        if (along.Z < 0.3f) _left = _right = -1; // a new pair of streaks now and then
        _left = _marks.AddSkidMark(along + new Vector3(-0.1f, 0f, 0f), Vector3.UnitY, 0.8f, _left);
        _right = _marks.AddSkidMark(along + new Vector3(0.1f, 0f, 0f), Vector3.UnitY, 0.8f, _right);
        Runtime.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
