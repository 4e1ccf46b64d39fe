using Moto.Engine.Core;
using Moto.Game.Foundation;

namespace Moto.Content.Tests.Runs;

/// <summary>The whole chain of screens played headless from the splash, as a player clicks through it.</summary>
public sealed class FrontDoorChainTests : WorldTest
{
    private readonly TempFolder _dir = new();

    public override void Dispose()
    {
        _dir.Dispose();
        base.Dispose();
    }

    // The first-run panels answered, the menu's Play pressed, the given mode picked and the garage's bike taken:
    // the level screen of that mode is up from 8 s.
    private static string ToLevelScreen(int mode) => $"""
            4.5 click AdsManager/Popups/ConsentPanel/Panel/Accept
            4.6 click ExperienceCanvas/Experience/Panel/Agree
            4.7 click Canvas/Privacy/Panel/Accept
            5.0 click Canvas/Buttons/Play
            6.0 click Canvas/Mode {mode}
            6.3 click Canvas/Play
            7.5 click Canvas/Hud/Select

            """;

    // Level 3 of the lava runs is open; the demo is done, so the gameplay scene plays the real level.
    private const string Saved = """{"ints":{"Demo":1,"FirstPlay":1,"levels_1_2":1},"floats":{}}""";

    [Fact]
    public void Splash_menu_mode_two_garage_and_level_three_start_that_level()
    {
        var report = HeadlessRun.Play(_dir, SceneNames.Splash, ToLevelScreen(1) + """
            8.5 click Canvas/Levels/Content/Mode 1/Level 3
            8.8 click Canvas/Ride
            # 2 s of loading screen, its interstitial (the load waits behind it until Escape closes it), 3 s more
            11.3 tap Escape
            15.5 quit
            """, Saved);

        Assert.Equal(SceneNames.GamePlay, report.Root.GetProperty("scene").GetString());
        Assert.Equal(1, report.Pref(PrefKeys.SceneNumber));
        Assert.Equal(3, report.Pref(PrefKeys.Level_Number));
        Assert.Equal(1, report.Pref(PrefKeys.Privacy));
        Assert.Equal(1, report.Pref(PrefKeys.Levels(1, 0)));
        Assert.Equal(3, (int)report.Probe("run.level"));
    }

    [Fact]
    public void Back_from_each_selection_screen_returns_to_the_one_before_and_escape_leads_back_too()
    {
        var report = HeadlessRun.Play(_dir, SceneNames.Splash, ToLevelScreen(0) + """
            8.5 tap Escape
            9.5 click Canvas/Hud/Back
            10.5 down Escape
            10.8 up Escape
            11.5 quit
            """, Saved);
        Assert.Equal(SceneNames.MainMenu, report.Root.GetProperty("scene").GetString());
        Assert.Equal(0, report.Pref(PrefKeys.SceneNumber));
    }

    // A key is down for a few frames: the garage and the mode screen it came back through took it as their own.
    [Fact]
    public void One_ordinary_press_of_escape_on_the_level_screen_goes_back_one_screen()
    {
        var report = HeadlessRun.Play(_dir, SceneNames.Splash, ToLevelScreen(0) + """
            8.5 down Escape
            8.65 up Escape
            9.5 quit
            """, Saved);
        Assert.Equal(SceneNames.VehicleSelection, report.Root.GetProperty("scene").GetString());
    }
}
