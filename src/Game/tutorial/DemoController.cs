using System.Collections;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Ads;
using Moto.Game.Foundation;

namespace Moto.Game.Tutorial;

/// <summary>
/// The guided first ride: its HUD shows at once, the tap button a moment later; the "here you go"
/// trigger ends it with the complete popup, whose Next moves on to the real game and Retry rides again.
/// </summary>
public sealed class DemoController : Component
{
    public const float TapButtonDelay = 3f;
    public const float CompleteDelay = 1f;

    public SceneObject? Hud;
    public SceneObject? TapBtn;
    public SceneObject? DemoConmpletePop;

    protected override void OnStart()
    {
        GameTime.Scale = 1f;
        if (Prefs.GetInt(PrefKeys.Demo) == 0)
        {
            Hud?.SetActive(true);
            StartRoutine(ShowTapButton());
        }
        // No banner over the first ride.
        AdsManager.instance?.GamePlayAds();
    }

    private IEnumerator ShowTapButton()
    {
        yield return Wait.Seconds(TapButtonDelay);
        TapBtn?.SetActive(true);
    }

    /// <summary>Bound to the trigger near the end of the demo ride.</summary>
    public void HereYouGoCall() => StartRoutine(CompleteLater());

    private IEnumerator CompleteLater()
    {
        yield return Wait.Seconds(CompleteDelay);
        DemoComplete();
    }

    public void DemoComplete()
    {
        Hud?.SetActive(false);
        DemoConmpletePop?.SetActive(true);
        GameTime.Scale = 0f;
    }

    public void NextBtn() => Reload(completed: true);

    public void RetryBtn() => Reload(completed: false);

    private static void Reload(bool completed)
    {
        GameTime.Scale = 1f;
        Prefs.SetInt(PrefKeys.Demo, completed ? 1 : 0);
        Scenes.Load(Scenes.ActiveIndex);
    }
}
