using System.Globalization;
using Moto.Engine.Core;
using Moto.Engine.UI;

namespace Moto.Game.Ads;

/// <summary>A test panel: buttons for the adapter's operations and counters of rewarded results.</summary>
public sealed class AdsCallingScript : Component
{
    public int success;
    public int fails;
    public UiText? successCount;
    public UiText? failCOunt;

    public void InitializeAds()
    {
        MobAdsNetwork.instance?.InitializeAds();
        if (successCount != null) successCount.Text = "0";
        if (failCOunt != null) failCOunt.Text = "0";
    }

    public void ShowIntersitial() => MobAdsNetwork.instance?.ShowInterstitial();
    public void ShowBanner() => MobAdsNetwork.instance?.showBanner();
    public void HideBanner() => MobAdsNetwork.instance?.HideBanner();

    /// <summary>Bound on the panel but does nothing: the panel only counts results.</summary>
    public void ShowRewardedAd() { }

    public void RewardSuccessfull()
    {
        success++;
        if (successCount != null) successCount.Text = success.ToString(CultureInfo.InvariantCulture);
    }

    public void RewardFailed()
    {
        fails++;
        if (failCOunt != null) failCOunt.Text = fails.ToString(CultureInfo.InvariantCulture);
    }
}
