using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Frontend;

/// <summary>
/// The rate-the-app popup the level run asks for at every completion: from the third ask in a run of
/// the app, until the player has gone to the store once. It registers itself when its scene is built,
/// so the level run finds it before the first completion.
/// </summary>
public sealed class RateUs : Component
{
    private static SceneInstance<RateUs> _instance;

    /// <summary>Checks in this run of the app.</summary>
    public static int RateUsCount
    {
        get => FrontDoorRun.Current.RateUsChecks;
        set => FrontDoorRun.Current.RateUsChecks = value;
    }

    public SceneObject? RateUsPopup;

    public static RateUs? instance => _instance.Value;

    protected override void OnCreated() => _instance.Set(this);

    public void CheckForRateUs()
    {
        _instance.Set(this);
        if (Prefs.GetInt(PrefKeys.RateUsDone) != 0) return;
        RateUsCount++;
        if (RateUsCount > 2) RateUsPopup?.SetActive(true);
    }

    public void GoToStoreLink()
    {
        Device.OpenUrl(FrontDoorLinks.StoreLink);
        Prefs.SetInt(PrefKeys.RateUsDone, 1);
        RateUsPopup?.SetActive(false);
    }

    public void NotNow() => RateUsPopup?.SetActive(false);
}
