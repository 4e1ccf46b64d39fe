/*
 * Turns the player's entry into a trigger volume into a task step, level completion or level
 * failure, chosen by the volume's exact object name rather than its tag.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Physics;
using Moto.Game.Foundation;
using Moto.Game.Tutorial;

namespace Moto.Game.Run;

/// <summary>On the player: volumes named "TaskUpdate", "LevelComplete" or "LevelFail" go away and act.</summary>
public sealed class GameController : Component
{
    protected override void OnTriggerEnter(IContactCollider other)
    {
        var volume = other.Object;
        if (volume.Name == TriggerNames.TaskUpdate)
        {
            // Switched off before the call, so the volume goes even when no TaskController exists
            // to count the step.
            volume.SetActive(false);
            TaskController.instance?.TaskUpdate(1);
        }
        if (volume.Name == TriggerNames.LevelComplete)
        {
            volume.SetActive(false);
            gameManager.instance?.OnLevelComplete();
            // Written even when gameManager.instance is null, so this line alone does not prove a
            // completion.
            Log.Info("LevelCOmpleted");
        }
        if (volume.Name == TriggerNames.LevelFail)
        {
            volume.SetActive(false);
            gameManager.instance?.OnLevelFail();
        }
    }
}
