using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Preferences;

namespace Moto.Game.Tutorial;

/// <summary>
/// The rule of the one-time tutorial overlays: shown for <see cref="Seconds"/> the first time, and
/// marked as seen only once that time has run out (leaving earlier shows it again next time).
/// </summary>
internal static class OneTimeOverlay
{
    public const float Seconds = 10f;

    public static void Begin(Component owner, string key, SceneObject? overlay)
    {
        switch (Prefs.GetInt(key))
        {
            case 0:
                overlay?.SetActive(true);
                owner.StartRoutine(ShowFor(key, overlay));
                break;
            case 1:
                overlay?.SetActive(false);
                break;
        }
    }

    private static IEnumerator ShowFor(string key, SceneObject? overlay)
    {
        yield return Wait.Seconds(Seconds);
        Prefs.SetInt(key, 1);
        overlay?.SetActive(false);
    }
}

/// <summary>The bike's controls, shown once for 10 s the first time a level is ridden.</summary>
public sealed class CarTutorial : Component
{
    public SceneObject? Tutorial;

    protected override void OnStart() => OneTimeOverlay.Begin(this, Foundation.PrefKeys.CarTutorial, Tutorial);
}

/// <summary>What the level's creatures are, shown once for 10 s the first time one is met.</summary>
public sealed class RobotTutorial : Component
{
    public SceneObject? Tutorial;

    protected override void OnStart() => OneTimeOverlay.Begin(this, Foundation.PrefKeys.RoboTutorial, Tutorial);
}
