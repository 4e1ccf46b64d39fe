/*
 * Runs the main menu as a real scene: the constructor registers it in a build list, Open loads it
 * and steps one frame, and the tests then call the button handlers or tap keys. Build creates new
 * objects on each load and stores them in the fields, so after a second Open the fields point at
 * the new menu. What carries over between visits is in the preferences, and tests set those keys
 * before Open to choose which panels greet the player. Links go to a recording device service,
 * where the tests can read them.
 */
using Moto.Engine.Core;
using Moto.Engine.Platform;
using Moto.Engine.Preferences;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Frontend;

namespace Moto.Game.Tests.Frontend;

/// <summary>The main menu with its privacy, exit and experience panels, loaded through a build list.</summary>
public sealed class MainMenuTests : WorldTest
{
    private readonly RecordingDeviceServices _device = new();
    private MainMenuController _menu = null!;
    private SceneObject _title = null!, _privacy = null!, _exit = null!, _experience = null!;

    /// <summary>
    /// The build list needs the mode selection scene as well, because the play button moves on to
    /// it.
    /// </summary>
    public MainMenuTests()
    {
        Device.Services = _device;
        Scenes.SetBuildList(
        [
            new SceneEntry(SceneNames.MainMenuIndex, SceneNames.MainMenu, Build),
            new SceneEntry(SceneNames.ModeSelectionIndex, SceneNames.ModeSelection, () => new SceneObject("modes")),
        ]);
    }

    /// <summary>
    /// The title starts visible and the three panels hidden, so a panel found active later was
    /// opened by the menu or its experience component.
    /// </summary>
    private void Build()
    {
        _menu = new SceneObject("MainMenuController").AddComponent<MainMenuController>();
        _title = new SceneObject("Title");
        _privacy = Hidden("Privacy");
        _exit = Hidden("Exit");
        _experience = Hidden("Experience");
        _menu.MainMenu = [_title];
        _menu.PrivacyPanel = _privacy;
        _menu.ExitPanel = _exit;
        _menu.experience = new SceneObject("ExperienceHolder").AddComponent<Experience>();
        _menu.experience.panel = _experience;
    }

    private static SceneObject Hidden(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The extra frame lets the start hooks run, which is when the defaults are written and the
    /// first panels open.
    /// </summary>
    private void Open()
    {
        Scenes.LoadNow(SceneNames.MainMenu);
        Frames(1);
    }

    [Fact]
    public void A_fresh_install_writes_the_defaults_and_shows_the_privacy_panel_over_the_active_menu()
    {
        Open();
        Assert.Equal([1, 1, 1, 1], new[] { PrefKeys.Music, PrefKeys.Sound, PrefKeys.Vibration, PrefKeys.FirstTime }.Select(Prefs.GetInt));
        Assert.True(_privacy.ActiveSelf);
        Assert.True(_title.ActiveSelf);
        // The flag stays false for a panel that opened by itself; it is set when the player opens
        // it from the menu, and it is what blocks the exit button.
        Assert.False(_menu.Isprivacy);
        Assert.Equal(Device.NeverSleep, Device.SleepTimeout);
    }

    [Fact]
    public void The_defaults_are_written_once_a_later_visit_keeps_what_the_player_switched_off()
    {
        Open();
        Prefs.SetInt(PrefKeys.Music, 0);
        // The first visit has stored FirstTime, so this one must not write the defaults again and
        // switch the music back on.
        Open();
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Music));
    }

    [Fact]
    public void Declining_stores_nothing_the_panel_comes_back_next_visit_and_the_exit_button_works()
    {
        Open();
        _menu.PolicyDecline();
        Assert.False(_privacy.ActiveSelf);
        // HasKey is used because GetInt gives 0 for a missing key too, and could not tell a stored
        // refusal from no answer.
        Assert.False(Prefs.HasKey(PrefKeys.Privacy));
        _menu.OnExit();
        Assert.True(_exit.ActiveSelf);
        Assert.False(_title.ActiveSelf);

        Open();
        Assert.True(_privacy.ActiveSelf);
    }

    [Theory]
    [InlineData("accept", 1)]
    [InlineData("read", 1)]
    [InlineData("decline", 0)]
    [InlineData("back", 0)]
    public void While_the_privacy_panel_opened_from_the_menu_is_up_exit_only_clicks_and_each_of_its_buttons_closes_it(string button, int privacy)
    {
        // Accepted at load time so that the panel stays closed, then put back to 0 below so that
        // the accept and read cases have something to change.
        Prefs.SetInt(PrefKeys.Privacy, 1);
        Open();
        Prefs.SetInt(PrefKeys.Privacy, 0);
        _menu.mainToPrivacyNext();
        Assert.True(_menu.Isprivacy);
        Assert.False(_title.ActiveSelf);
        _menu.OnExit();
        Assert.False(_exit.ActiveSelf);

        Action press = button switch
        {
            "accept" => _menu.PolicyAccept,
            "read" => _menu.OpenPrivacyUrl,
            "decline" => _menu.PolicyDecline,
            _ => _menu.PrivacyToMainBack,
        };
        press();
        Assert.False(_privacy.ActiveSelf);
        Assert.False(_menu.Isprivacy);
        Assert.True(_title.ActiveSelf);
        Assert.Equal(privacy, Prefs.GetInt(PrefKeys.Privacy));
        // The same call that did nothing while the panel was up works again, which shows the block
        // is lifted.
        _menu.OnExit();
        Assert.True(_exit.ActiveSelf);
    }

    [Fact]
    public void Reading_the_policy_opens_the_page_and_counts_as_accepting()
    {
        Open();
        _menu.OpenPrivacyUrl();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Privacy));
        // Single also fails when more than one page was opened.
        Assert.Equal(FrontDoorLinks.PrivacyPolicy, _device.Opened.Single().AbsoluteUri);
        Open();
        Assert.False(_privacy.ActiveSelf);
    }

    [Fact]
    public void The_store_link_names_the_apps_own_package()
    {
        Open();
        _menu.RateUs();
        Assert.Equal(FrontDoorLinks.StoreHost + "/store/apps/details?id=" + Device.PackageIdentifier, _device.Opened.Single().AbsoluteUri);
        // Following the link from the menu does not mark the rating as done, unlike the store
        // button of the rate-us popup.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.RateUsDone));
    }

    [Fact]
    public void Escape_asks_before_quitting_and_closes_what_it_opened()
    {
        // With both keys stored neither first-run panel opens, so the Back key goes straight to
        // the exit question.
        Prefs.SetInt(PrefKeys.Privacy, 1);
        Prefs.SetInt(PrefKeys.Consent, 1); // the experience panel seen already
        Open();
        Controls.Press(Key.Back);
        Frames(1);
        Controls.Release(Key.Back);
        Frames(1);
        Assert.True(_menu.isback && _exit.ActiveSelf);
        Controls.Press(Key.Back);
        Frames(1);
        Controls.Release(Key.Back);
        Frames(1);
        Assert.False(_menu.isback || _exit.ActiveSelf);
        Assert.True(_title.ActiveSelf);
    }

    /// <summary>
    /// Each tap closes one layer, topmost first, and the exit question comes only when none is
    /// left. Closing the privacy panel this way stores no answer.
    /// </summary>
    [Fact]
    public void On_a_first_run_escape_closes_the_experience_panel_then_the_privacy_panel_before_it_asks_to_quit()
    {
        Open();
        Assert.True(_experience.ActiveSelf && _privacy.ActiveSelf);
        Tap(Key.Back);
        Assert.False(_experience.ActiveSelf);
        Assert.True(_privacy.ActiveSelf);
        Assert.False(_exit.ActiveSelf);
        Tap(Key.Back);
        Assert.False(_privacy.ActiveSelf || _exit.ActiveSelf);
        Assert.False(Prefs.HasKey(PrefKeys.Privacy));
        Tap(Key.Back);
        Assert.True(_exit.ActiveSelf);
    }

    [Fact]
    public void The_menu_hides_under_the_settings_panel_and_comes_back_when_it_closes()
    {
        Prefs.SetInt(PrefKeys.Privacy, 1);
        Open();
        // Added after Open so that it belongs to the loaded scene, and given a frame before the
        // menu uses it.
        new SceneObject("SoundsManager").AddComponent<Moto.Game.Audio.SoundsManager>().Settings = Hidden("Settings");
        Frames(1);
        _menu.MainToSettings();
        Frames(1);
        Assert.False(_title.ActiveSelf);
        Moto.Game.Audio.SoundsManager.instance!.SettingsPanelOk();
        Frames(1);
        Assert.True(_title.ActiveSelf);
    }

    /// <summary>
    /// The frame after the release makes the next tap a new press and not a key still held.
    /// </summary>
    private void Tap(Key key)
    {
        Controls.Press(key);
        Frames(1);
        Controls.Release(key);
        Frames(1);
    }

    [Fact]
    public void Play_hides_the_menu_and_moves_on_to_the_next_scene()
    {
        Prefs.SetInt(PrefKeys.Privacy, 1);
        Open();
        _menu.PlayBtn();
        Assert.False(_title.ActiveSelf);
        // The menu hides at once, but the new scene is active only after the next frame.
        Frames(1);
        Assert.Equal(SceneNames.ModeSelection, Scenes.ActiveName);
    }

    [Fact]
    public void The_experience_panel_shows_once_per_install_and_counts_as_shown_the_moment_it_opens()
    {
        Open();
        Assert.True(_experience.ActiveSelf);
        // The key is written on opening, not on closing, so a player who never closes the panel
        // still does not see it twice.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Consent));
        Open();
        Assert.False(_experience.ActiveSelf);

        // The app killed with the panel open and started again: the saved key alone keeps it away.
        var store = Prefs.Store;
        Runtime.Reset();
        // The store is put back after Reset, so only the saved preferences survive into the new
        // run. The build list has to be registered again.
        Prefs.Store = store;
        Scenes.SetBuildList([new SceneEntry(SceneNames.MainMenuIndex, SceneNames.MainMenu, Build)]);
        Open();
        Assert.False(_experience.ActiveSelf);
    }
}
