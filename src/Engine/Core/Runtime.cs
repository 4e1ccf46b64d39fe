namespace Moto.Engine.Core;

/// <summary>The one running world. Hosts and tests call <see cref="Reset"/> to start afresh.</summary>
public static class Runtime
{
    public static World World { get; private set; } = new();

    /// <summary>Tears down the current world and starts an empty one (survivors included).</summary>
    public static World Reset()
    {
        World.Shutdown();
        World = new World();
        return World;
    }

    public static void Frame(float realDelta) => World.Frame(realDelta);
}
