/*
 * Checks what a new player sees and that it stops once completed: the demo scene's controller, the
 * switch between demo and actual game, the paged demo, and the timed overlays. Progress lives in
 * integer preferences, which outlast a scene load within a test, so reloading a scene shows
 * whether completion was remembered. The demo and overlay tests register a scene factory that
 * refills the captured references on each load, while the other two build loose objects. Delays
 * are checked by stepping frames to just before and just after the moment, at 60 frames per
 * second.
 */
using Moto.Engine.Core;
using Moto.Engine.Diagnostics;
using Moto.Engine.Preferences;
using Moto.Game.Foundation;
using Moto.Game.Tutorial;

namespace Moto.Game.Tests.Tutorial;

/// <summary>The first ride's controller, the content switch, the page presenter and the one-time overlays.</summary>
public sealed class DemoTests : WorldTest
{
    private const int SceneIndex = 6;
    /// <summary>
    /// Counts runs of the scene factory; 2 means the scene was reloaded once.
    /// </summary>
    private int _builds;
    private DemoController _controller = null!;
    private SceneObject _hud = null!, _tap = null!, _popup = null!;

    /// <summary>
    /// Objects are created inside the factory, so after a reload the fields refer to the new
    /// scene's objects. Preferences the controller should see at its start must be set before this
    /// call.
    /// </summary>
    private void LoadDemoScene()
    {
        Scenes.SetBuildList([new SceneEntry(SceneIndex, "Demo scene", () =>
        {
            _builds++;
            _controller = new SceneObject("Controller").AddComponent<DemoController>();
            _controller.Hud = Hidden("Hud");
            _controller.TapBtn = _tap = Hidden("Tap");
            _controller.DemoConmpletePop = _popup = Hidden("Popup");
            _hud = _controller.Hud;
        })]);
        Scenes.LoadNow(SceneIndex);
    }

    /// <summary>
    /// Returned inactive, so a later active state can come just from the code under test.
    /// </summary>
    private static SceneObject Hidden(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_demo_hud_shows_at_once_and_the_tap_button_three_seconds_later_until_the_demo_is_done(int? demo, bool shown)
    {
        // Null leaves the key unwritten, which has to behave like a stored 0.
        if (demo is { } d) Prefs.SetInt(PrefKeys.Demo, d);
        // Starts from a wrong time scale on purpose: the controller has to put it back to 1,
        // whether or not the demo is done.
        GameTime.Scale = 0.5f;
        LoadDemoScene();
        Frames(1);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(shown, _hud.ActiveSelf);
        // 171 frames have run in total, and 12 more make 183, or 3.05 s, so the button must appear
        // between 2.85 s and 3.05 s. With the demo done it stays hidden at both checks.
        Frames(170); // 2.85 s
        Assert.False(_tap.ActiveSelf);
        Frames(12);
        Assert.Equal(shown, _tap.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Here_you_go_shows_the_popup_a_second_later_and_freezes_the_game_until_next_or_retry_reloads(bool next, int demoAfter)
    {
        LoadDemoScene();
        Frames(10);
        _controller.HereYouGoCall();
        Frames(54); // 0.9 s
        Assert.False(_popup.ActiveSelf);
        // 62 frames after the call, about 1.03 s, the popup is up, the HUD is gone and game time
        // stands still.
        Frames(8);
        Assert.True(_popup.ActiveSelf);
        Assert.False(_hud.ActiveSelf);
        Assert.Equal(0f, GameTime.Scale);

        // Both buttons reload the scene; the difference is that next stores the demo as completed
        // and retry leaves it open. They must work at time scale 0, and the scale has to be 1
        // again afterwards.
        if (next) _controller.NextBtn();
        else _controller.RetryBtn();
        Frames(1);
        Assert.Equal(2, _builds);
        Assert.Equal(SceneIndex, Scenes.ActiveIndex);
        Assert.Equal(demoAfter, Prefs.GetInt(PrefKeys.Demo));
        Assert.Equal(1f, GameTime.Scale);
    }

    [Theory]
    [InlineData(null, "demo")]
    [InlineData(0, "demo")]
    [InlineData(1, "actual")]
    [InlineData(7, "actual")] // a broken flag still leads somewhere, with a warning
    public void The_content_switch_shows_the_demo_until_it_is_completed(int? demo, string shown)
    {
        if (demo is { } d) Prefs.SetInt(PrefKeys.Demo, d);
        var contentSwitch = new SceneObject("Switch").AddComponent<StartOfTheGame>();
        contentSwitch.ActualGame = Hidden("actual");
        contentSwitch.DemoGame = Hidden("demo");
        Frames(1);
        Assert.Equal(shown == "actual", contentSwitch.ActualGame.ActiveSelf);
        Assert.Equal(shown == "demo", contentSwitch.DemoGame.ActiveSelf);
        // The warning must appear for 7 and be absent for a missing key, 0 and 1.
        Assert.Equal(demo is 7, Log.Lines.Any(l => l.Text.Contains("\"Demo\" holds 7")));
    }

    [Fact]
    public void The_page_demo_shows_a_page_a_call_and_the_call_after_the_last_closes_it_for_good()
    {
        var container = Hidden("Pages");
        var pages = Enumerable.Range(1, 3).Select(i => new SceneObject("Page " + i, container)).ToArray();
        var presenter = new SceneObject("Presenter").AddComponent<Demo>();
        presenter.DemoObj = container;
        presenter.DemoList = pages;
        // Joins the names of all active pages, so two pages open together would give "Page 1,Page
        // 2" and fail the comparison.
        string Shown() => string.Join(",", pages.Where(p => p.ActiveSelf).Select(p => p.Name));

        Frames(1);
        Assert.True(container.ActiveSelf);
        Frames(58);
        // 59 frames have run, so the first page is not due yet although the container is already
        // open.
        Assert.Equal(0, presenter.DemoNum);
        Frames(3); // 1 s after the start
        Assert.Equal("Page 1", Shown());
        presenter.OnDemo();
        Assert.Equal("Page 2", Shown());
        presenter.OnDemo();
        Assert.Equal("Page 3", Shown());
        // Reaching the last page does not complete the demo; the key is written by the call that
        // closes it.
        Assert.False(Prefs.HasKey(PrefKeys.Demo));

        presenter.OnDemo();
        Assert.False(container.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Demo));
        // A further call after closing changes nothing: the page number stays at 3 instead of
        // running past the array.
        presenter.OnDemo();
        Assert.Equal("Page 3", Shown());
        Assert.Equal(3, presenter.DemoNum);
    }

    [Fact]
    public void The_page_demo_stays_closed_once_the_demo_is_completed()
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        var container = Hidden("Pages");
        var presenter = new SceneObject("Presenter").AddComponent<Demo>();
        presenter.DemoObj = container;
        presenter.DemoList = [new SceneObject("Page", container)];
        // Two seconds, well past the one second after which the first page would open.
        Frames(120);
        Assert.False(container.ActiveSelf);
        Assert.Equal(0, presenter.DemoNum);
    }

    [Theory]
    [InlineData(PrefKeys.CarTutorial)]
    [InlineData(PrefKeys.RoboTutorial)]
    public void A_tutorial_overlay_left_early_shows_again_and_after_its_full_ten_seconds_never(string key)
    {
        SceneObject overlay = null!;
        Scenes.SetBuildList([new SceneEntry(3, "Level", () =>
        {
            overlay = Hidden("Overlay");
            var holder = new SceneObject("Tutorial");
            // Both components go through the same steps; the key decides which is attached and
            // which preference is checked.
            if (key == PrefKeys.CarTutorial) holder.AddComponent<CarTutorial>().Tutorial = overlay;
            else holder.AddComponent<RobotTutorial>().Tutorial = overlay;
        })]);
        Scenes.LoadNow(3);
        Frames(60 * 5);
        Assert.True(overlay.ActiveSelf);
        // Rebuilds the scene, so overlay now refers to a new hidden object and its ten seconds
        // start from zero. The five seconds already watched must not count.
        Scenes.LoadNow(3); // left after 5 s
        Assert.Equal(0, Prefs.GetInt(key));
        Frames(1);
        Assert.True(overlay.ActiveSelf);
        // 589 frames since the reload, 9.82 s: still visible and nothing stored. The next 24
        // frames pass the ten-second mark, reaching 10.22 s.
        Frames(60 * 10 - 12);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(key));
        Frames(24);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(key));
        // A third load with the key at 1: the new overlay must stay hidden from the first frame.
        Scenes.LoadNow(3);
        Frames(1);
        Assert.False(overlay.ActiveSelf);
    }
}
