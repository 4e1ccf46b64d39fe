/*
 * Covers the front-end screens between app start and riding, with a small scene built for each.
 * Chain registers the scenes under test and logs each load by name; a neighbour that only has to
 * be arrived at is built by Nothing. The builder methods fill the fields while a scene loads, so
 * those are valid only after LoadNow, and a reload replaces them. Waiting times are counted in
 * default frames of 1/60 s, with checks placed just before and just after the expected moment.
 * Choices and progress pass between screens through the preferences.
 */
using Moto.Engine.Core;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Engine.UserInput;
using Moto.Game.Foundation;
using Moto.Game.Frontend;

namespace Moto.Game.Tests.Frontend;

/// <summary>The splash, the rate-us popup, mode selection and level selection, each in a small scene of its own.</summary>
public sealed class ScreensTests : WorldTest
{
    private readonly List<string> _loaded = new();

    /// <summary>
    /// Each tuple carries its own build index, so a list may start at 3 or stand out of order. The
    /// wrapper logs the name on each load, so a scene loaded twice appears twice.
    /// </summary>
    private void Chain(params (int Index, string Name, Action Build)[] scenes)
    {
        Scenes.SetBuildList(scenes.Select(s => new SceneEntry(s.Index, s.Name, () =>
        {
            _loaded.Add(s.Name);
            s.Build();
        })));
    }

    private static void Nothing() { }

    // ------------------------------------------------------------------ splash

    private static UiText _typed = null!;

    /// <summary>
    /// Returns the builder instead of running it, so the splash is created during the scene load
    /// with its time already chosen.
    /// </summary>
    private static Action SplashWith(float sceneTime) => () =>
    {
        var o = new SceneObject("Splash");
        _typed = o.AddComponent<UiText>();
        var splash = o.AddComponent<Splash>();
        splash.textComp = _typed;
        splash.SceneTime = sceneTime;
    };

    [Fact]
    public void The_splash_types_its_whole_text_by_2_6_seconds_and_moves_on_at_its_scene_time()
    {
        Chain((0, SceneNames.Splash, SplashWith(3.2f)), (1, SceneNames.MainMenuHandOver, Nothing));
        Scenes.LoadNow(0);
        // The last letter comes 0.2 + 23 × 0.1 s in, its pause ends at 2.6 s.
        Frames(146);
        Assert.NotEqual(Splash.LoadingText, _typed.Text);
        Frames(8);
        Assert.Equal(Splash.LoadingText, _typed.Text);
        Frames(36); // 3.17 s
        Assert.Equal(SceneNames.Splash, Scenes.ActiveName);
        // 194 frames are 3.23 s, past the scene time of 3.2 s.
        Frames(4);
        Assert.Equal(SceneNames.MainMenuHandOver, Scenes.ActiveName);
    }

    [Fact]
    public void A_one_second_splash_leaves_with_only_the_first_letters_shown()
    {
        Chain((0, SceneNames.Splash, SplashWith(1f)), (1, SceneNames.MainMenuHandOver, Nothing));
        Scenes.LoadNow(0);
        string shown = "";
        // The text is read before each frame, because the one that changes the scene takes the
        // splash away. The limit of 120 frames, two seconds, ends the loop if it never leaves.
        for (int i = 0; i < 120 && Scenes.ActiveName == SceneNames.Splash; i++)
        {
            shown = _typed.Text;
            Frames(1);
        }
        Assert.Equal(SceneNames.MainMenuHandOver, Scenes.ActiveName);
        // Letters come at 0.2 s and then each 0.1 s, so the ninth falls at 1.0 s, the very moment
        // the scene ends. Either count is right.
        Assert.InRange(shown.Length, 8, 9);
        Assert.StartsWith(shown, Splash.LoadingText);
    }

    // ------------------------------------------------------------------ rate us

    [Fact]
    public void Rate_us_shows_from_the_third_check_of_a_run_until_the_player_goes_to_the_store()
    {
        var popup = new SceneObject("Popup");
        popup.SetActive(false);
        var rate = new SceneObject("RateUs").AddComponent<RateUs>();
        rate.RateUsPopup = popup;
        Frames(1);
        Assert.Same(rate, RateUs.instance);

        rate.CheckForRateUs();
        rate.CheckForRateUs();
        Assert.False(popup.ActiveSelf);
        rate.CheckForRateUs();
        Assert.True(popup.ActiveSelf);
        // Not now only puts it off: the fourth check shows the popup again. Going to the store
        // stores RateUsDone, and later checks then do nothing.
        rate.NotNow();
        rate.CheckForRateUs();
        Assert.True(popup.ActiveSelf);
        rate.GoToStoreLink();
        Assert.False(popup.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RateUsDone));
        rate.CheckForRateUs();
        Assert.False(popup.ActiveSelf);

        // A new run of the app counts from zero again.
        Runtime.Reset();
        // The count is static and not saved, so it outlives the component but not a reset of the
        // runtime.
        Assert.Equal(0, RateUs.RateUsCount);
    }

    // ------------------------------------------------------------------ mode selection

    private ModeSelection _modes = null!;
    private UiButton _play = null!;

    /// <summary>
    /// The marker is the first child of each mode button, which is where the test looks for it. The
    /// play button starts off and without its pulse, so both must be switched on by a choice.
    /// </summary>
    private void ModeScreen()
    {
        _modes = new SceneObject("Modes").AddComponent<ModeSelection>();
        _modes.ModeBtns = Enumerable.Range(0, 2).Select(m =>
        {
            var button = new SceneObject("Mode " + m);
            new SceneObject("Selected", button).SetActive(false);
            return button;
        }).ToArray();
        var play = new SceneObject("Play");
        _play = play.AddComponent<UiButton>();
        _play.Interactable = false;
        play.AddComponent<ButtonPulse>().Enabled = false;
        _modes.PlayBtn = play;
    }

    [Fact]
    public void Picking_a_mode_stores_it_lights_only_its_button_and_wakes_the_play_button()
    {
        Chain((3, SceneNames.ModeSelection, ModeScreen), (4, SceneNames.VehicleSelection, Nothing));
        Scenes.LoadNow(3);
        Frames(1);
        _modes.SelectMode(0);
        // A second choice must also take the mark off the first button.
        _modes.SelectMode(1);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SceneNumber));
        Assert.Equal([false, true], _modes.ModeBtns.Select(b => b.Transform.GetChild(0).Object.ActiveSelf));
        Assert.True(_play.Interactable);
        Assert.True(_play.GetComponent<ButtonPulse>()!.Enabled);
        _modes.OnPlayBtn();
        Frames(1);
        Assert.Equal(SceneNames.VehicleSelection, Scenes.ActiveName);
    }

    [Fact]
    public void Holding_back_on_the_mode_screen_asks_for_the_previous_scene_and_loads_it_once()
    {
        Chain((2, SceneNames.MainMenu, Nothing), (3, SceneNames.ModeSelection, ModeScreen));
        Scenes.LoadNow(3);
        // Drops the entry for the mode screen's own load, so only what the Back key causes is
        // left.
        _loaded.Clear();
        Frames(1);
        Controls.Press(Key.Back);
        // The key stays down for five frames, yet one load is expected: holding it must not ask
        // again.
        Frames(5);
        Assert.Equal([SceneNames.MainMenu], _loaded);
    }

    // ------------------------------------------------------------------ level selection

    private levelManager _levels = null!;
    private UiScrollbar _bar = null!;
    private SceneObject _loading = null!;

    /// <summary>
    /// Two modes with 20 levels each, where the lock is the first child of its button. Both
    /// containers start hidden and levelButton holds only empty slots, so the manager has to pick a
    /// container, show it and fill the array itself.
    /// </summary>
    private Action LevelScreen(GamePlayScenes lists = GamePlayScenes.Multiple) => () =>
    {
        _levels = new SceneObject("Levels").AddComponent<levelManager>();
        _levels.gamePlayScenes = lists;
        _levels.LevelBtnsContainer = Enumerable.Range(0, 2).Select(m =>
        {
            var container = new SceneObject("Mode " + m);
            for (int i = 0; i < 20; i++)
            {
                var button = new SceneObject("Level " + (i + 1), container);
                new SceneObject("Lock", button);
                button.AddComponent<UiButton>();
            }
            container.SetActive(false);
            return container;
        }).ToArray();
        _levels.levelButton = new UiButton[20];
        _bar = new SceneObject("Bar").AddComponent<UiScrollbar>();
        _bar.Value = 0.1f;
        _levels.ThisScrolBar = _bar;
        _loading = new SceneObject("Loading");
        _loading.SetActive(false);
        _levels.Loading = _loading;
    };

    private void OpenLevels(GamePlayScenes lists = GamePlayScenes.Multiple)
    {
        // The scenes before and after level selection are both listed, since tests leave it in
        // either direction.
        Chain((5, SceneNames.LevelSelection, LevelScreen(lists)), (6, SceneNames.GamePlay, Nothing), (4, SceneNames.VehicleSelection, Nothing));
        Scenes.LoadNow(SceneNames.LevelSelection);
        Frames(1);
    }

    /// <summary>
    /// Both properties read the current buttons on each use, so they stay right after the screen is
    /// loaded again.
    /// </summary>
    private bool[] Open => _levels.levelButton.Select(b => b!.Interactable).ToArray();
    private bool[] Locked => _levels.levelButton.Select(b => b!.Transform.GetChild(0).Object.ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_install_opens_only_the_first_level_of_the_mode_and_locks_the_rest()
    {
        OpenLevels();
        // Only the first level's key is written. The others stay missing, and a missing key counts
        // as locked.
        Assert.Equal([PrefKeys.Levels(0, 0)], Prefs.Store.Ints.Keys);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 0), Open);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i != 0), Locked);
        Assert.True(_levels.LevelBtnsContainer[0]!.ActiveSelf);
        Assert.False(_levels.LevelBtnsContainer[1]!.ActiveSelf);
    }

    [Fact]
    public void Each_level_opens_by_its_own_key_and_each_mode_keeps_its_own_progress()
    {
        // Index 3 is opened while 1 and 2 are not, which shows that levels do not depend on the
        // ones before them.
        Prefs.SetInt(PrefKeys.Levels(0, 3), 1);
        Prefs.SetInt(PrefKeys.SceneNumber, 1);
        OpenLevels();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Levels(1, 0)));
        // Opening mode 1 does not touch mode 0, whose first level is unlocked only when its own
        // screen is opened below.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Levels(0, 0)));
        Assert.Same(_levels.LevelBtnsContainer[1], _levels.LevelContainer);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 0), Open);

        Prefs.SetInt(PrefKeys.SceneNumber, 0);
        OpenLevels();
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i is 0 or 3), Open);
    }

    [Fact]
    public void One_shared_list_still_unlocks_by_the_chosen_mode()
    {
        Prefs.SetInt(PrefKeys.SceneNumber, 1);
        Prefs.SetInt(PrefKeys.Levels(1, 2), 1);
        OpenLevels(GamePlayScenes.Single);
        // The buttons come from container 0, though the chosen mode is 1, while the unlock keys
        // are those of mode 1: levels 0 and 2.
        Assert.Same(_levels.LevelBtnsContainer[0], _levels.LevelContainer);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i is 0 or 2), Open);
    }

    /// <summary>
    /// The bar moves in steps, not in proportion: level 5 still gives 0.1 and level 6 jumps to
    /// 0.33, and from 16 to the last level it stays at 0.99.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(5, 0.1f)]
    [InlineData(6, 0.33f)]
    [InlineData(12, 0.66f)]
    [InlineData(16, 0.99f)]
    [InlineData(20, 0.99f)]
    public void The_list_scrolls_near_the_stored_level(int levelNumber, float expected)
    {
        Prefs.SetInt(PrefKeys.Level_Number, levelNumber);
        OpenLevels();
        Assert.Equal(expected, _bar.Value, 4);
    }

    [Fact]
    public void A_level_button_only_stores_the_level_and_ride_loads_the_level_run_after_two_and_three_seconds()
    {
        OpenLevels();
        _levels.levelSetting(3);
        _levels.Environmetn(2);
        // Half a second passes to show that choosing a level and an environment does not load
        // anything by itself.
        Frames(30);
        Assert.Equal(3, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Env));
        Assert.Equal(SceneNames.LevelSelection, Scenes.ActiveName);

        _levels.NextSceneBtn();
        Assert.True(_loading.ActiveSelf);
        // Two plus three seconds are 300 frames: at 299 the screen is still up, and at 301 the
        // level is running.
        Frames(299);
        Assert.Equal(SceneNames.LevelSelection, Scenes.ActiveName);
        Frames(2);
        Assert.Equal(SceneNames.GamePlay, Scenes.ActiveName);
    }

    [Fact]
    public void Escape_on_the_level_screen_goes_back_but_not_once_the_level_is_loading()
    {
        OpenLevels();
        // Ride is pressed first, so the Back key comes while the level is waiting to load and must
        // be ignored.
        _levels.NextSceneBtn();
        Controls.Press(Key.Back);
        Frames(2);
        Assert.Equal(SceneNames.LevelSelection, Scenes.ActiveName);
        // Released before the screen is opened again, so the second half begins with a new press.
        Controls.Release(Key.Back);

        OpenLevels();
        Controls.Press(Key.Back);
        Frames(2);
        Assert.Equal(SceneNames.VehicleSelection, Scenes.ActiveName);
    }

    // ------------------------------------------------------------------ loading screen

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_loading_screen_shows_waits_two_seconds_and_its_time_then_loads_and_shows_the_online_title_only_online(bool offline, bool onlineTitle)
    {
        Moto.Engine.Platform.Device.Offline = offline;
        var online = new Sprite(new Moto.Engine.Rendering.Texture("online", 64, 32));
        // Assigned inside the builder below, so both are null until LoadNow has run.
        Loading loading = null!;
        UiImage title = null!;
        Chain((4, SceneNames.VehicleSelection, () =>
        {
            var screen = new SceneObject("LoadingScreen");
            screen.SetActive(false);
            title = new SceneObject("Title", screen).AddComponent<UiImage>();
            title.Object.AddComponent<UiRect>();
            loading = new SceneObject("Loading").AddComponent<Loading>();
            loading.LoadingObj = screen;
            loading.LoadingTitile = title;
            loading.LoadingAd = online;
        }), (5, SceneNames.LevelSelection, Nothing));
        Scenes.LoadNow(4);
        Frames(1);
        Assert.Same(loading, Loading.instance);
        loading.LoadingScreen(5, 5f);
        Assert.True(loading.LoadingObj!.ActiveSelf);
        // Offline, the title must not carry the online sprite, which is compared by reference.
        Assert.Equal(onlineTitle, ReferenceEquals(online, title.Sprite));
        // Two seconds plus the five passed in are 420 frames: at 418 the old scene is still
        // active, and at 421 the next one is.
        Frames(7 * 60 - 2);
        Assert.Equal(SceneNames.VehicleSelection, Scenes.ActiveName);
        Frames(3);
        Assert.Equal(SceneNames.LevelSelection, Scenes.ActiveName);
    }
}
