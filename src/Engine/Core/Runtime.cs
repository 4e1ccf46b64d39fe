namespace Moto.Engine.Core;

/// <summary>The one running world, which owns the whole run's state (scene objects, input, preferences, device,
/// probes, build list, host session, sound device). Hosts, tests and benches call <see cref="Reset"/> to start afresh.</summary>
public static class Runtime
{
    public static World World { get; private set; } = new();

    /// <summary>Tears down the current world (its modules, its sound device) and starts an empty one: no objects,
    /// an empty build list, an in-memory preferences store, a virtual input source, a device that opens nothing, no probes.</summary>
    public static World Reset()
    {
        World.Shutdown();
        World = new World();
        return World;
    }

    public static void Frame(float realDelta) => World.Frame(realDelta);
}
