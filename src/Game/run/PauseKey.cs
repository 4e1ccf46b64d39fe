using Moto.Engine.Core;
using Moto.Engine.UserInput;

namespace Moto.Game.Run;

/// <summary>Escape (a pad's back button too) opens the pause menu during the ride and closes it again.</summary>
public sealed class PauseKey : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Back) || gameManager.instance is not { } run) return;
        if (run.gameStatus == GameStatus.Pause) run.Resume();
        else run.Pause();
    }
}
