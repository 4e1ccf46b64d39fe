using System.Collections;
using Moto.Engine.Core;

namespace Moto.Game.Run;

/// <summary>Completes the level <see cref="Delay"/> scaled seconds after it is enabled.</summary>
public sealed class AutoLevelComplete : Component
{
    public float Delay;

    protected override void OnEnabled() => StartRoutine(CompleteLater());

    private IEnumerator CompleteLater()
    {
        yield return Wait.Seconds(Delay);
        gameManager.instance?.OnLevelComplete();
    }
}
