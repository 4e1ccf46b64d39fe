using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;

namespace Moto.Game.Ads;

/// <summary>Records the player's yes to personalised ads without asking, and starts the ads network.</summary>
public sealed class NewBehaviourScript : Component
{
    protected override void OnStart()
    {
        Prefs.SetInt(PrefKeys.ConsentSet, 1);
        MobAdsNetwork.instance?.InitializeAds();
    }
}
