using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>The loading screen's interstitial before the level run, with the ads objects of the first scene.</summary>
public sealed class LoadingAdRunTests : WorldTest
{
    private static void Click(string path)
    {
        var target = SceneObject.FindByPath(path)!.GetComponent<IPointerTarget>()!;
        target.PointerPress();
        target.PointerRelease(over: true);
        Frames(2);
    }

    [Fact]
    public void The_loading_screens_interstitial_holds_the_level_run_back_until_it_is_closed()
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(SceneNames.Splash);
        Frames(90); // the persistent ads objects, their network initialised and the first interstitial loaded
        Engine.Core.Scenes.LoadNow(SceneNames.LevelSelection);
        Frames(2);
        Click("Canvas/Levels/Content/Mode 0/Level 1");
        Click("Canvas/Ride");

        Frames(2 * 60 + 10);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        // Far longer than the loading screen's 3 s left: the game waits behind the ad.
        Frames(10 * 60);
        Assert.Equal(SceneNames.LevelSelection, Engine.Core.Scenes.ActiveName);
        Assert.Null(gameManager.instance);

        CloseFullScreenAd();
        Frames(3 * 60 + 5);
        Assert.Equal(SceneNames.GamePlay, Engine.Core.Scenes.ActiveName);
        Assert.False(AdsNetwork.FullScreenAdShowing);
        Assert.NotNull(gameManager.instance);
        Assert.InRange(GameTime.SinceLevelLoad, 0f, 0.5f);
    }
}
