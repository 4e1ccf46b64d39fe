using Moto.Engine.Core;
using Moto.Engine.Diagnostics;

namespace Moto.Game.Run;

/// <summary>Moves <see cref="Player"/> to <see cref="PlayerPositionRef"/> when it starts; the rotation stays.</summary>
public sealed class PlayerPosition : Component
{
    public SceneObject? PlayerPositionRef;
    public SceneObject? Player;

    protected override void OnStart()
    {
        if (Player == null || PlayerPositionRef == null)
        {
            Log.Warning($"PlayerPosition on '{Object.Name}' lacks its player or its place");
            return;
        }
        Player.Transform.Position = PlayerPositionRef.Transform.Position;
    }
}
