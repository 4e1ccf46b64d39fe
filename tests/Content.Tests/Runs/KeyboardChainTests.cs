using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;

namespace Moto.Content.Tests.Runs;

/// <summary>The front door walked with the keyboard alone: arrows and Tab move the focus, Enter presses.</summary>
public sealed class KeyboardChainTests : WorldTest
{
    private void Tap(Key key)
    {
        Controls.Press(key);
        Frames(1);
        Controls.Release(key);
        Frames(2);
    }

    private void TabTo(string name)
    {
        for (int i = 0; i < 30 && Focused != name; i++) Tap(Key.Tab);
        Assert.Equal(name, Focused);
    }

    private static string Focused => UiSystem.Current.Focused?.Name ?? "(none)";

    [Fact]
    public void From_a_first_run_the_panels_a_mode_a_bike_and_a_level_are_answered_with_keys_only_and_the_level_run_starts_with_them()
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Levels(1, 1), 1);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(SceneNames.Splash);
        Frames(4 * 60);

        // A first run: the ads consent, the experience panel and the privacy panel, each answered in turn,
        // the menu's two out of sight while the consent question is up.
        Assert.False(SceneObject.FindByPath("Canvas/Privacy")!.ActiveInHierarchy);
        Assert.False(SceneObject.FindByPath("ExperienceCanvas/Experience")!.ActiveInHierarchy);
        Tap(Key.Down); // the first key shows the focus, inside the top-most panel
        Assert.Equal("Decline", Focused);
        Tap(Key.Enter);
        Assert.Equal("Agree", Focused);
        Tap(Key.Enter);
        Assert.Equal("Accept", Focused);
        Tap(Key.Enter);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Privacy));
        Assert.Equal("Play", Focused);
        Tap(Key.Enter);
        Assert.Equal(SceneNames.ModeSelection, Engine.Core.Scenes.ActiveName);

        Assert.Equal("Mode 0", Focused);
        Tap(Key.Right);
        Assert.Equal("Mode 1", Focused);
        Tap(Key.Enter);
        Tap(Key.Down);
        Assert.Equal("Play", Focused);
        Tap(Key.Enter);
        Assert.Equal(SceneNames.VehicleSelection, Engine.Core.Scenes.ActiveName);

        TabTo("Select");
        Tap(Key.Enter);
        Assert.Equal(SceneNames.LevelSelection, Engine.Core.Scenes.ActiveName);
        Assert.Equal("Level 1", Focused);
        Tap(Key.Right);
        Assert.Equal("Level 2", Focused);
        Tap(Key.Enter);
        TabTo("Ride");
        Tap(Key.Enter);
        // The loading screen's interstitial comes after its first 2 s and holds the load until it is closed.
        Frames(2 * 60 + 10);
        Assert.Equal(SceneNames.LevelSelection, Engine.Core.Scenes.ActiveName);
        CloseFullScreenAd();
        Frames(3 * 60 + 2);

        Assert.Equal(SceneNames.GamePlay, Engine.Core.Scenes.ActiveName);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SceneNumber));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Level_Number));
    }

    [Fact]
    public void In_the_level_run_the_arrows_ride_without_a_focus_on_the_hud_and_in_the_first_ride_enter_turns_the_lesson_cards()
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(SceneNames.GamePlay);
        Frames(10 * 60);
        Controls.Press(Key.Up);
        Frames(60);
        Tap(Key.Right);
        Assert.Equal("(none)", Focused);
        Controls.Release(Key.Up);

        ResetWorld();
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(SceneNames.GamePlay); // a fresh install: the first ride
        Frames(4 * 60);
        var lessons = SceneObject.FindByPath("DemoGame/DemoHud/DemoCanvas/Screen/Lessons")!;
        Assert.True(lessons.ActiveInHierarchy);
        Assert.True(SceneObject.FindByPath("DemoGame/DemoHud/DemoCanvas/Screen/Lessons/Page 1")!.ActiveSelf);
        TabTo("Next");
        Tap(Key.Enter);
        Assert.True(SceneObject.FindByPath("DemoGame/DemoHud/DemoCanvas/Screen/Lessons/Page 2")!.ActiveSelf);
    }
}
