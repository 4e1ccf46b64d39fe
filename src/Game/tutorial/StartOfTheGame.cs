using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Tutorial;

/// <summary>
/// The content switch of a scene that holds the real game and the demo: it shows the demo until the
/// saved "Demo" flag says it has been completed. It only ever shows one of the two and hides neither.
/// </summary>
public sealed class StartOfTheGame : Component
{
    public SceneObject? ActualGame;
    public SceneObject? DemoGame;

    protected override void OnStart()
    {
        int demo = Prefs.GetInt(PrefKeys.Demo);
        switch (demo)
        {
            case 0:
                DemoGame?.SetActive(true);
                break;
            case 1:
                ActualGame?.SetActive(true);
                break;
            default:
                // A broken flag must not leave the player in an empty scene; someone who has a flag has played.
                Log.Warning($"\"{PrefKeys.Demo}\" holds {demo}, neither 0 nor 1: showing the real game");
                ActualGame?.SetActive(true);
                break;
        }
    }
}
