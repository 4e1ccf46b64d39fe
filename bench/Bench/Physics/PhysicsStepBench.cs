using BenchmarkDotNet.Attributes;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Bench.Simulation;

/// <summary>One physics step of a level-shaped scene, with the bike driving.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bike = LevelScene.Build();
        foreach (var wheel in bike.Object.GetComponentsInChildren<PhysicsWheel>()) wheel.MotorTorque = 40f;
        _physics = Runtime.World.Module<PhysicsWorld>();
    }

    [Benchmark]
    public void Step() => _physics.PhysicsStep(0.02f);

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();
}
