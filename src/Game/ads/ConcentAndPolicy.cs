using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Ads;

/// <summary>Asks once whether ads may be personalised, then starts the ads network with the answer.</summary>
public sealed class ConcentAndPolicy : Component
{
    public SceneObject? consentPanel;
    public SceneObject? privacyPanel;

    private bool _asking;

    protected override void OnStart()
    {
        if (!Prefs.HasKey(PrefKeys.ConsentSet))
        {
            _asking = true;
            return;
        }
        MobAdsNetwork.instance?.InitializeAds();
        consentPanel?.SetActive(false);
    }

    // The question waits for the splash to hand over: over the splash it hid the loading text.
    protected override void OnFrame()
    {
        if (!_asking || Scenes.ActiveIndex == SceneNames.SplashIndex) return;
        _asking = false;
        consentPanel?.SetActive(true);
    }

    public void Accept() => Answer(1);
    public void Decline() => Answer(0);

    private void Answer(int consent)
    {
        Prefs.SetInt(PrefKeys.ConsentSet, consent);
        consentPanel?.SetActive(false);
        MobAdsNetwork.instance?.InitializeAds();
    }

    public void ShowPrivacy() => privacyPanel?.SetActive(true);
    public void PrivacyOkay() => privacyPanel?.SetActive(false);
}
