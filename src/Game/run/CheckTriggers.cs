using Moto.Engine.Core;
using Moto.Engine.Physics;
using Moto.Game.Foundation;

namespace Moto.Game.Run;

/// <summary>On the player: volumes tagged "LevelComplete" or "LevelFail" end the level.</summary>
public sealed class CheckTriggers : Component
{
    protected override void OnTriggerEnter(IContactCollider other)
    {
        var run = gameManager.instance;
        if (run == null) return;
        if (other.Object.CompareTag(Tags.LevelComplete))
        {
            // On the first level this volume only goes away.
            if (run.LevelNumber >= 1) run.OnLevelComplete();
            else other.Object.SetActive(false);
        }
        if (other.Object.CompareTag(Tags.LevelFail)) run.OnLevelFail();
    }
}
