/*
 * Drives simulated banner, interstitial and rewarded ads through load, show and close, and checks
 * the events they raise, the overlay objects under AdOverlay and the clocks of the game behind
 * them. A test usually sets AdsNetwork.Settings, calls LoadAd, lets frames run past the latency,
 * calls Show, then closes the ad by a click or a key. Nothing is raised inside those calls, so
 * frames must run before an event can be asserted. Settings, device state, scenes and controls are
 * static, shared between a test's body and the helpers, and settings go in before the load they
 * are meant for.
 */
using System.Collections;
using Moto.Engine.Ads;
using Moto.Engine.Core;
using Moto.Engine.Hosting;
using Moto.Engine.Platform;
using Moto.Engine.UI;
using Moto.Engine.UserInput;

namespace Moto.Engine.Tests.Ads;

/// <summary>The simulated ads network as a game sees it: answers after the latency, events only from the
/// frame loop's queue, the ads on screen as overlays that a player (or a script) closes.</summary>
public sealed class AdsNetworkTests : WorldTest
{
    private static readonly AdRequest Request = new AdRequest.Builder().AddKeyword("game").Build();

    /// <summary>
    /// Rounds up to whole frames at 60 a second, so a fraction of a frame still runs one: 0.5 s is
    /// 30 frames. Tests around a deadline leave a margin of several frames on either side instead
    /// of landing on it.
    /// </summary>
    private static void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>
    /// A path that finds nothing counts as not shown, just like an object that is found but
    /// inactive, so a false result does not tell the two apart.
    /// </summary>
    private static bool Shown(string path) => SceneObject.FindByPath(path)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Calls the pointer target directly, without moving a pointer over it, so it does not prove
    /// that the button can be hit on screen. A missing object or target throws here. The closed
    /// event is queued, so callers run a frame before they look for it.
    /// </summary>
    private static void Click(string path)
    {
        var target = SceneObject.FindByPath(path)!.GetComponent<IPointerTarget>()!;
        target.PointerPress();
        target.PointerRelease(over: true);
    }

    /// <summary>
    /// The first row, with empty text, pins the defaults: latency 0.5, fill 1, no failures, video 5
    /// s. Each other row names some settings and expects these defaults for the rest. The third row
    /// also has blanks around names, equals signs and commas, which must not become part of a name
    /// or value.
    /// </summary>
    [Theory]
    [InlineData("", 0.5f, 1f, 0f, 0f, 5f)]
    [InlineData("latency=1.5,fill=1,fail-show=0", 1.5f, 1f, 0f, 0f, 5f)]
    [InlineData(" fill = 0.25 , fail-load=1,video=2 ", 0.5f, 0.25f, 1f, 0f, 2f)]
    [InlineData("latency=0,fail-show=0.5", 0f, 1f, 0f, 0.5f, 5f)]
    public void Settings_read_from_the_command_line_form_keep_the_defaults_they_do_not_name(string text, float latency, float fill, float failLoad, float failShow, float video)
    {
        var s = AdsSettings.Parse(text);
        Assert.Equal((latency, fill, failLoad, failShow, video), (s.Latency, s.Fill, s.FailLoad, s.FailShow, s.Video));
    }

    /// <summary>
    /// The rows cover a value out of range, a name that is not known, a part without an equals sign
    /// and a value that is not a number. Zero is refused for video but accepted for latency, as the
    /// previous theory's last row shows.
    /// </summary>
    [Theory]
    [InlineData("fill=2", "fill needs a chance from 0 to 1")]
    [InlineData("latency=-1", "latency needs seconds, 0 or more")]
    [InlineData("video=0", "video needs seconds above 0")]
    [InlineData("speed=3", "unknown setting 'speed'")]
    [InlineData("fill", "'fill' is not name=value")]
    [InlineData("seed=x", "seed needs a whole number")]
    public void A_bad_setting_stops_the_command_line_with_what_is_wrong(string text, string message)
    {
        // Goes through HostOptions rather than AdsSettings.Parse, so that the "--ads: " prefix
        // naming the option is checked together with the reason.
        var e = Assert.Throws<UsageException>(() => HostOptions.Parse(["--ads", text]));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("--ads: ", e.Message);
    }

    [Fact]
    public void A_load_answers_after_the_latency_in_a_frame_never_inside_the_call()
    {
        AdsNetwork.Settings = AdsSettings.Parse("latency=1");
        var ad = new InterstitialAd("unit");
        int loaded = 0;
        ad.OnAdLoaded += () => loaded++;
        ad.LoadAd(Request);
        Assert.Equal(0, loaded);
        Seconds(0.9f);
        // 54 frames have run, short of the 60 that a latency of 1 s takes; the next 12 bring it to
        // 1.1 s and past the deadline.
        Assert.Equal((0, false), (loaded, ad.IsLoaded));
        Seconds(0.2f);
        Assert.Equal((1, true), (loaded, ad.IsLoaded));
        // The network keeps a record of the load with its kind, unit and request, so a test can
        // see what the game asked for.
        var load = Assert.Single(AdsNetwork.Loads);
        Assert.Equal((AdKind.Interstitial, "unit", "game"), (load.Kind, load.UnitId, load.Request.Keywords.Single()));
    }

    /// <summary>
    /// The last row keeps the default settings, which would fill the request, so its failure can
    /// come only from the device being offline.
    /// </summary>
    [Theory]
    [InlineData("fill=0", false, "No fill")]
    [InlineData("fail-load=1", false, "Network error")]
    [InlineData("", true, "No internet connection")]
    public void A_load_that_cannot_be_served_fails_with_the_reason(string settings, bool offline, string message)
    {
        AdsNetwork.Settings = AdsSettings.Parse(settings);
        Device.Offline = offline;
        var ad = new RewardedAd("unit");
        var failures = new List<string>();
        ad.OnAdFailedToLoad += failures.Add;
        ad.LoadAd(Request);
        // Twice the default latency of 0.5 s, so the failure has had time to arrive; Single then
        // also proves that it is reported once.
        Seconds(1f);
        Assert.Equal(message, Assert.Single(failures));
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void A_destroyed_ad_answers_nothing()
    {
        var ad = new BannerView("unit", AdSize.SmartBanner, AdPosition.Top);
        int events = 0;
        ad.OnAdLoaded += () => events++;
        ad.LoadAd(Request);
        // Destroyed while the answer is still pending: the second that follows passes the 0.5 s
        // latency, and neither the event nor the banner may appear.
        ad.Destroy();
        Seconds(1f);
        Assert.Equal(0, events);
        Assert.Null(AdsNetwork.BannerOnScreen);
    }

    /// <summary>
    /// Hands back a rewarded ad that is ready to show and writes its later events, in the order
    /// raised, into the caller's list. Settings must be in place before the call and must let the
    /// load succeed within the one second run here; a longer latency or a lower fill can trip the
    /// assertion. The handlers are attached before the load, but a successful load adds nothing to
    /// the list, so it is still empty on return.
    /// </summary>
    private static RewardedAd LoadedRewarded(List<string> events)
    {
        var ad = new RewardedAd("unit");
        ad.OnAdOpening += () => events.Add("opening");
        ad.OnUserEarnedReward += () => events.Add("reward");
        ad.OnAdClosed += () => events.Add("closed");
        ad.OnAdFailedToShow += m => events.Add("failed to show: " + m);
        ad.LoadAd(Request);
        Seconds(1f);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void A_rewarded_video_watched_to_its_end_earns_the_reward_and_closes_when_the_player_closes_it()
    {
        AdsNetwork.Settings = AdsSettings.Parse("video=3");
        var events = new List<string>();
        var ad = LoadedRewarded(events);
        ad.Show();
        // Show takes effect on screen by the next frame, where the close button of a rewarded ad
        // is present from the start.
        Frames(1);
        Assert.True(AdsNetwork.FullScreenAdShowing);
        Assert.True(Shown("AdOverlay/Rewarded/Close"));
        Assert.StartsWith("Reward in 3 s", SceneObject.FindByPath("AdOverlay/Rewarded/Status")!.GetComponent<UiText>()!.Text);

        // The game may be frozen behind the ad: the video runs on real time.
        GameTime.Scale = 0f;
        Seconds(3.1f);
        // The end of the video earns the reward but does not close the ad: "closed" is missing
        // until the button is clicked.
        Assert.Equal(["opening", "reward"], events);
        // One load serves one show, so the ad no longer counts as loaded although it is still on
        // screen.
        Assert.False(ad.IsLoaded);
        Click("AdOverlay/Rewarded/Close");
        Frames(1);
        Assert.Equal(["opening", "reward", "closed"], events);
        Assert.False(AdsNetwork.FullScreenAdShowing);
        Assert.False(Shown("AdOverlay/Rewarded"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_closed_early_by_button_or_Escape_earns_nothing(bool escape)
    {
        var events = new List<string>();
        LoadedRewarded(events).Show();
        // Two of the default five seconds are watched. The ten seconds after closing run well past
        // the point where the video would have ended, so a reward still pending would show up in
        // the list.
        Seconds(2f);
        if (escape) Controls.Press(Key.Back);
        else Click("AdOverlay/Rewarded/Close");
        Seconds(10f);
        Assert.Equal(["opening", "closed"], events);
    }

    // The offer's screen is gone: the video goes with it, as its close button would take it.
    [Theory]
    [InlineData(2f, new[] { "opening", "closed" })]
    [InlineData(6f, new[] { "opening", "reward", "closed" })]
    public void A_scene_load_closes_a_rewarded_video_and_it_earns_only_if_it_had_played_to_its_end(float watched, string[] expected)
    {
        // Two minimal scenes, so that the load of B has a current scene A to replace.
        Scenes.SetBuildList([new SceneEntry(0, "A", () => new SceneObject("a")), new SceneEntry(1, "B", () => new SceneObject("b"))]);
        Scenes.LoadNow("A");
        var events = new List<string>();
        LoadedRewarded(events).Show();
        // With the default video of 5 s, 2 s is an early end and 6 s is past the end, with the
        // reward already earned but the ad still open.
        Seconds(watched);

        Scenes.Load("B");
        Seconds(10f);

        // No click or key was given, so the "closed" event here comes from the scene load.
        Assert.Equal(expected, events);
        Assert.False(AdsNetwork.FullScreenAdShowing);
        Assert.False(Shown("AdOverlay/Rewarded"));
    }

    /// <summary>
    /// The opposite rule to the rewarded video: an interstitial is not tied to the scene that
    /// showed it, so loading B leaves it on screen.
    /// </summary>
    [Fact]
    public void An_interstitial_stays_over_the_next_scene_until_it_is_closed()
    {
        Scenes.SetBuildList([new SceneEntry(0, "A", () => new SceneObject("a")), new SceneEntry(1, "B", () => new SceneObject("b"))]);
        Scenes.LoadNow("A");
        var ad = new InterstitialAd("unit");
        ad.LoadAd(Request);
        Seconds(1f);
        ad.Show();
        Frames(1);
        Scenes.Load("B");
        Seconds(1f);
        Assert.True(Shown("AdOverlay/Interstitial"));
    }

    /// <summary>The game behind the ad: its hooks, its steps, one scaled and one real wait, the keys it sees.</summary>
    private sealed class GameBehind : Component
    {
        public int Frames, Steps, KeysSeen;
        public readonly List<string> Waited = new();
        protected internal override void OnFrame()
        {
            Frames++;
            // Counts the frames in which Space is held, so any frame that let the key through to
            // the game leaves a trace.
            if (Input.GetKey(Key.Space)) KeysSeen++;
        }
        protected internal override void OnPhysicsStep() => Steps++;
        /// <summary>
        /// Waits on scaled game time, while Real waits on real time; the pause behind an ad must
        /// hold both.
        /// </summary>
        public IEnumerator Scaled(float s) { yield return Wait.Seconds(s); Waited.Add("scaled"); }
        public IEnumerator Real(float s) { yield return Wait.RealSeconds(s); Waited.Add("real"); }
    }

    /// <summary>
    /// Takes all the counters and clocks in one tuple, so a single comparison proves that none
    /// moved. The test below reads it by position: Item1 frames, Item2 physics steps, Item3 game
    /// time, Item4 real time. Changing the order would silently change what it checks.
    /// </summary>
    private static (int, int, float, float, float, float) Clocks(GameBehind g) =>
        (g.Frames, g.Steps, GameTime.Now, GameTime.RealTime, GameTime.SinceLevelLoad, Runtime.World.Time.PhysicsTime);

    [Fact]
    public void An_open_full_screen_ad_pauses_the_game_behind_it_and_closing_resumes_it_where_it_was_without_a_burst()
    {
        AdsNetwork.Settings = AdsSettings.Parse("close-after=3");
        var ad = new InterstitialAd("unit");
        ad.LoadAd(Request);
        var game = new SceneObject("game").AddComponent<GameBehind>();
        game.StartRoutine(game.Scaled(2f));
        game.StartRoutine(game.Real(2f));
        // Loads the ad and uses up about half of both two-second waits, so that each is caught
        // midway by the pause.
        Seconds(1f);
        ad.Show();
        // Taken after Show with no frame in between: the game must stand still from the first
        // frame after the call.
        var before = Clocks(game);

        // Space is pressed and released while the ad is open, so the game must see nothing of it,
        // not even after the ad is gone.
        Controls.Press(Key.Space);
        Seconds(4f);
        Controls.Release(Key.Space);

        // Exact equality, floats included: 240 frames behind the ad may not add even one frame's
        // time to a clock.
        Assert.Equal(before, Clocks(game));
        Assert.Equal((0, 0), (game.KeysSeen, game.Waited.Count));
        // The ad itself ran on real time: its close button came after its 3 s.
        Assert.True(Shown("AdOverlay/Interstitial/Close"));
        // AppTime runs on while the game's real time is held. The 240 frames make 4 s, which
        // leaves 0.1 s of margin over the 3.9 s asked for.
        Assert.True(Runtime.World.Time.AppTime > before.Item4 + 3.9f);

        Click("AdOverlay/Interstitial/Close");
        // This one frame both takes the ad away and runs the game again, hence the frame count of
        // one more below.
        Frames(1);
        Assert.False(AdsNetwork.FullScreenAdShowing);
        // One frame's time and at most one step: nothing owed for the seconds behind the ad.
        var after = Clocks(game);
        Assert.Equal(before.Item1 + 1, after.Item1);
        // A physics step need not fall due in a given frame, so none is allowed too; more than one
        // would mean that the paused seconds were being caught up.
        Assert.InRange(after.Item2 - before.Item2, 0, 1);
        Assert.Equal(before.Item3 + Frame, after.Item3, 1e-4f);
        Assert.Equal(before.Item4 + Frame, after.Item4, 1e-4f);
        Assert.Empty(game.Waited);

        // The waits go on from where they were: about a second of each was left.
        Seconds(0.9f);
        Assert.Empty(game.Waited);
        Seconds(0.2f);
        // Sorted by name, because both waits end at about the same time and which comes first does
        // not matter here.
        Assert.Equal(["real", "scaled"], game.Waited.Order());
    }

    /// <summary>
    /// The back press belongs to the ad for as long as the key is held, not just for the frame that
    /// closes it. Ten frames with the key down outlast the ad, and the game may see neither the
    /// press nor the held key.
    /// </summary>
    [Fact]
    public void Escape_that_closes_an_ad_is_not_seen_by_the_game_until_it_is_pressed_again()
    {
        var events = new List<string>();
        LoadedRewarded(events).Show();
        Frames(1);
        bool seen = false;
        Controls.Press(Key.Back);
        for (int i = 0; i < 10; i++)
        {
            Frames(1);
            seen |= Input.GetKey(Key.Back) || Input.GetKeyDown(Key.Back);
        }
        Assert.False(seen);
        Assert.Equal(["opening", "closed"], events);

        // The release gets a frame of its own, so that the next press counts as a new one and
        // reaches the game.
        Controls.Release(Key.Back);
        Frames(1);
        Controls.Press(Key.Back);
        Frames(1);
        Assert.True(Input.GetKeyDown(Key.Back));
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_show_says_so_and_puts_nothing_on_screen()
    {
        AdsNetwork.Settings = AdsSettings.Parse("fail-show=1");
        var events = new List<string>();
        var ad = LoadedRewarded(events);
        ad.Show();
        // The load itself succeeded; the failure is decided at the show and reported in the next
        // frame, without an "opening" or "closed" around it.
        Frames(1);
        Assert.Equal(["failed to show: The ad could not be played"], events);
        Assert.False(AdsNetwork.FullScreenAdShowing);
        // A failed show uses up the load, just as a successful one does.
        Assert.False(ad.IsLoaded);
    }

    // Escape into a pause menu that shows an interstitial: the same press must not close the ad at once.
    private sealed class ShowOnBack : Component
    {
        /// <summary>
        /// Set right after AddComponent and before a frame runs, so OnFrame does not meet the null.
        /// </summary>
        public InterstitialAd Ad = null!;

        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Back)) Ad.Show();
        }
    }

    [Fact]
    public void The_back_press_that_brings_up_an_interstitial_does_not_close_it()
    {
        var ad = new InterstitialAd("unit");
        ad.LoadAd(Request);
        Seconds(1f);
        new SceneObject("Pause").AddComponent<ShowOnBack>().Ad = ad;

        Controls.Press(Key.Back);
        Frames(1);
        Controls.Release(Key.Back);
        // A second is enough for a delayed reaction to the press to close the ad, which must still
        // be there.
        Seconds(1f);

        Assert.True(Shown("AdOverlay/Interstitial"));
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_a_few_seconds_and_Escape_closes_it_at_any_time()
    {
        AdsNetwork.Settings = AdsSettings.Parse("close-after=3");
        var ad = new InterstitialAd("unit");
        int closed = 0;
        ad.OnAdClosed += () => closed++;
        // Shown before any load: the call is accepted and does nothing, and the same object can be
        // loaded and shown afterwards.
        ad.Show();
        Frames(1);
        Assert.False(AdsNetwork.FullScreenAdShowing); // not loaded yet: nothing to show
        ad.LoadAd(Request);
        Seconds(1f);
        ad.Show();
        Seconds(1.1f);
        Assert.True(Shown("AdOverlay/Interstitial"));
        Assert.False(Shown("AdOverlay/Interstitial/Close"));
        // 1.1 of the 3 seconds have passed, so 1.9 are left and the status reads 2. The two
        // seconds that follow pass the limit, and the button appears.
        Assert.Equal("Close in 2", SceneObject.FindByPath("AdOverlay/Interstitial/Status")!.GetComponent<UiText>()!.Text);
        Seconds(2f);
        Assert.True(Shown("AdOverlay/Interstitial/Close"));

        Click("AdOverlay/Interstitial/Close");
        Frames(1);
        Assert.Equal(1, closed);

        // The same ad object is loaded again after it was closed, which makes it ready for a
        // second show.
        ad.LoadAd(Request);
        Seconds(1f);
        ad.Show();
        Seconds(0.5f);
        // Only half a second in, long before the close button: Back works without it. Two frames
        // run, since the event can come a frame after the key.
        Controls.Press(Key.Back);
        Frames(2);
        Assert.Equal(2, closed);
        Assert.False(Shown("AdOverlay/Interstitial"));
    }

    [Fact]
    public void Enter_on_an_interstitial_waits_for_its_close_button_and_closes_it_never_following_the_ad()
    {
        AdsNetwork.Settings = AdsSettings.Parse("close-after=3");
        var ad = new InterstitialAd("unit");
        int closed = 0, left = 0;
        ad.OnAdClosed += () => closed++;
        ad.OnAdLeavingApplication += () => left++;
        ad.LoadAd(Request);
        Seconds(1f);
        ad.Show();
        Seconds(0.5f);
        // Gives the press and the release a frame each, so that two taps in a row are seen as two
        // separate presses.
        void Tap(Key key)
        {
            Controls.Press(key);
            Frames(1);
            Controls.Release(key);
            Frames(1);
        }
        // Down tries to move the selection onto the ad before Enter is pressed. With the close
        // button still hidden, Enter must neither close the ad nor leave the application.
        Tap(Key.Down);
        Tap(Key.Enter);
        Frames(1); // the network's events come in the next frame
        Assert.Equal((0, 0), (closed, left));

        // Together with the half second and the taps above this passes 3 s, so the button is there
        // and the next Enter closes the ad.
        Seconds(3f);
        Assert.True(Shown("AdOverlay/Interstitial/Close"), "close hidden");
        Tap(Key.Enter);
        Frames(1);
        Assert.Equal((1, 0), (closed, left));
    }

    [Fact]
    public void The_banner_strip_shows_while_a_loaded_banner_is_not_hidden_and_stays_across_scene_loads()
    {
        Scenes.SetBuildList([new SceneEntry(0, "A", () => new SceneObject("a")), new SceneEntry(1, "B", () => new SceneObject("b"))]);
        Scenes.LoadNow("A");
        var banner = new BannerView("unit", AdSize.SmartBanner, AdPosition.Top);
        // Hidden before it is loaded: the load goes through, but the strip stays away until Show
        // is called, which then needs no new load.
        banner.Hide();
        banner.LoadAd(Request);
        Seconds(1f);
        Assert.Null(AdsNetwork.BannerOnScreen);
        Assert.False(Shown("AdOverlay/Banner"));

        banner.Show();
        Frames(1);
        Assert.True(Shown("AdOverlay/Banner"));
        Scenes.Load("B");
        Frames(2);
        Assert.True(Shown("AdOverlay/Banner"));
        // Checks the object as well as the overlay: after the scene load it is still the same
        // banner, not a new one.
        Assert.Same(banner, AdsNetwork.BannerOnScreen);
    }

    [Fact]
    public void Events_posted_from_another_thread_are_raised_on_the_frame_loop()
    {
        // -1 marks that the event has not run, as managed thread ids are positive.
        int frameThread = Environment.CurrentManagedThreadId, raisedOn = -1;
        var state = Runtime.World.Module<AdsNetworkState>();
        var poster = new Thread(() => state.Post(() => raisedOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Waiting for the thread to end makes sure that the event has been posted, so the -1 that
        // follows means it was queued, not that it was late.
        poster.Join();
        Assert.Equal(-1, raisedOn);
        Frames(1);
        Assert.Equal(frameThread, raisedOn);
    }

    [Fact]
    public void Initialisation_completes_after_the_latency_and_records_the_consent_it_was_given()
    {
        bool done = false;
        AdsNetwork.Initialize(() => done = true);
        // Consent is set between two initialisations. The records keep the value that held at each
        // call: null for the first, when nothing had been said, and true for the second.
        AdsNetwork.SetMediationConsent(true);
        AdsNetwork.Initialize(() => { });
        Assert.False(done);
        Seconds(1f);
        Assert.True(done);
        Assert.Equal([null, true], AdsNetwork.Initializations.Select(i => i.MediationConsent));
    }
}
