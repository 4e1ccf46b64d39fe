using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Game.Audio;

namespace Moto.Game.Run;

/// <summary>
/// Escape (a pad's back button too) opens the pause menu during the ride and closes it again; with the
/// sound settings open over the pause menu it closes them first, or the ride went on under the panel.
/// </summary>
public sealed class PauseKey : Component
{
    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Back) || gameManager.instance is not { } run) return;
        if (SoundsManager.instance is { IsSettingsOpen: true } sounds) sounds.SettingsPanelOk();
        else if (run.gameStatus == GameStatus.Pause) run.Resume();
        else run.Pause();
    }
}
