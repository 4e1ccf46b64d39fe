using Moto.Engine.Core;

namespace Moto.Game.Run;

/// <summary>Moves <see cref="Player"/> to <see cref="PlayerPositionRef"/> when it starts; the rotation stays.</summary>
public sealed class PlayerPosition : Component
{
    public SceneObject PlayerPositionRef = null!;
    public SceneObject Player = null!;

    protected override void OnStart() => Player.Transform.Position = PlayerPositionRef.Transform.Position;
}
