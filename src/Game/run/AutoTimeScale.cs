using Moto.Engine.Core;

namespace Moto.Game.Run;

/// <summary>Sets the global time scale when it starts.</summary>
public sealed class AutoTimeScale : Component
{
    public float TimeScale = 1f;

    protected override void OnStart() => GameTime.Scale = TimeScale;
}
