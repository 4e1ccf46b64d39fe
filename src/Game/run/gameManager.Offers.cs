using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Physics;

namespace Moto.Game.Run;

// The revive, extra-time and skip-level offers: their popups and what they grant.
public sealed partial class gameManager
{
    /// <summary>The last heart is lost: offer a revive.</summary>
    public void OnRevivePopup()
    {
        SetPlayerSound(false);
        StartRoutine(MissionRevive());
    }

    public IEnumerator MissionRevive()
    {
        GameTime.Scale = 1f;
        yield return Wait.Seconds(1f);
        hud?.SetActive(false);
        Player?.SetActive(false);
        ShowDialog(ReviveDialog);
    }

    /// <summary>The time ran out: stop the bike where it is and offer extra time.</summary>
    public void OnRevivePopup_T()
    {
        SetPlayerSound(false);
        StartRoutine(MissionRevive_T());
    }

    public IEnumerator MissionRevive_T()
    {
        GameTime.Scale = 1f;
        var body = Player?.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        hud?.SetActive(false);
        yield return Wait.Seconds(1f);
        ShowDialog(ExtraTimeDialog);
    }

    /// <summary>Skip-level reward: moves the progress on as a completion would.</summary>
    public void OnFailAndRewardComplete()
    {
        if (LevelNumber > LastLevelIndexOnSkip)
        {
            StoreLevelNumber(LevelNumberAfterSkipPastLast);
            IsLastLevel = true;
            return;
        }
        ProgressStep();
    }
}
