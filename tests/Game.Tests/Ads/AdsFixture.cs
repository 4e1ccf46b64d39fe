using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Game.Ads;

namespace Moto.Game.Tests.Ads;

/// <summary>The two persistent ads objects of the first scene, with the skip offer's popups, and a way to play the network's time.</summary>
public sealed class AdsFixture
{
    public const float Latency = 0.5f;
    public static readonly string[] ThreeUnits = ["unit-a", "unit-b", "unit-c"];

    public MobAdsNetwork Network = null!;
    public AdsManager? Manager;
    public SceneObject Unlock = null!, Reward = null!, CheckInternet = null!;

    /// <summary>Builds the adapter (and the manager unless <paramref name="manager"/> is false); nothing starts until a frame runs.</summary>
    public static AdsFixture Build(string settings = "", string[]? interstitials = null, bool manager = true)
    {
        AdsNetwork.Settings = AdsSettings.Parse(settings);
        var f = new AdsFixture();
        f.Network = new SceneObject("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        f.Network.InterstitialIds = interstitials ?? ThreeUnits;
        f.Network.PackageName = "com.example.game";
        if (!manager) return f;
        var root = new SceneObject("AdsManager");
        f.Manager = root.AddComponent<AdsManager>();
        f.Unlock = Hidden("UnlockLevelPopup", root);
        f.Reward = Hidden("YourRewardIsHere", root);
        f.CheckInternet = Hidden("CheckInternet", root);
        f.Manager.UnlockLevelPopup = f.Unlock;
        f.Manager.YourRewardIsHere = f.Reward;
        f.Manager.CheckInternet = f.CheckInternet;
        return f;
    }

    public static SceneObject Hidden(string name, SceneObject? parent = null)
    {
        var o = parent == null ? new SceneObject(name) : new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    public static void RealSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Initialised, with the banner, the first interstitial and a rewarded ad loaded.</summary>
    public AdsFixture Ready()
    {
        RealSeconds(0.1f);
        RealSeconds(2f * Latency + 0.2f);
        Assert.True(Network.initialized);
        return this;
    }

    /// <summary>Closes the full-screen ad on screen as a player would, with Escape.</summary>
    public static void CloseAd(Moto.Engine.UserInput.VirtualInput controls)
    {
        controls.Press(Key.Back);
        Runtime.Frame(1f / 60f);
        controls.Release(Key.Back);
        RealSeconds(0.1f);
    }

    public static int LoadsOf(AdKind kind) => AdsNetwork.Loads.Count(l => l.Kind == kind);
}
