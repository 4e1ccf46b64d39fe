using BenchmarkDotNet.Attributes;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Bench.Simulation;

/// <summary>One physics step of a level-shaped scene, with the bike driving along the track through its triggers.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private PhysicsWorld _physics = null!;
    private RigidBody _bike = null!;

    /// <summary>False: the ragdoll lies at rest on the track; true: it rides aboard, kinematic.</summary>
    [Params(false, true)]
    public bool RiderAboard { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bike = LevelScene.Build(RiderAboard);
        foreach (var wheel in _bike.Object.GetComponentsInChildren<PhysicsWheel>()) wheel.MotorTorque = 80f;
        _physics = Runtime.World.Module<PhysicsWorld>();
    }

    [Benchmark]
    public void Step()
    {
        _physics.PhysicsStep(0.02f);
        LevelScene.KeepOnTrack(_bike);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
