/*
 * Loads the gameplay scene and works its dialogs through scene paths, pointer clicks and keys.
 * Each test starts with Open, which sets the preferences, loads the scene and runs past the
 * countdown. Some tests then follow the run's state through pausing, resuming and finishing;
 * others measure a card's controls in the card's own rectangle. Where a test changes the scene, it
 * steps some frames before reading the result, so code that runs per frame has had its turn.
 */
using Moto.Content.Levels;
using Moto.Engine.Core;
using Moto.Engine.UserInput;
using Moto.Engine.Preferences;
using Moto.Engine.UI;
using Moto.Game.Foundation;
using Moto.Game.Run;

namespace Moto.Content.Tests.Runs;

/// <summary>The gameplay scene's dialogs sit where the run manager looks for them, and their buttons do what they say.</summary>
public sealed class DialogWiringTests : WorldTest
{
    /// <summary>
    /// The preferences are written before the load, so the scene starts with them in place. Level
    /// numbers count from 1 here, so LevelsPerMode opens the last level.
    /// </summary>
    private static gameManager Open(int levelNumber)
    {
        Prefs.SetInt(PrefKeys.Demo, 1);
        Prefs.SetInt(PrefKeys.FirstPlay, 1);
        Prefs.SetInt(PrefKeys.Level_Number, levelNumber);
        Engine.Core.Scenes.SetBuildList(BuildList.Scenes);
        Engine.Core.Scenes.LoadNow(Content.Scenes.GamePlay.Name);
        Frames(10 * 60); // past the countdown
        return gameManager.instance!;
    }

    /// <summary>
    /// Goes through the control's own pointer interface, press then release on top of it, and not
    /// through the run manager. A wrong path, or an object without a pointer target, throws here.
    /// Callers step frames before checking the effect.
    /// </summary>
    private static void Click(string path)
    {
        var control = SceneObject.FindByPath(path)!.GetComponent<IPointerTarget>()!;
        control.PointerPress();
        control.PointerRelease(over: true);
    }

    /// <summary>
    /// Asks the whole hierarchy, so an active control inside a closed dialog counts as not shown.
    /// </summary>
    private static bool Shown(string path) => SceneObject.FindByPath(path)!.ActiveInHierarchy;

    [Fact]
    public void The_dialogs_are_in_the_run_managers_order()
    {
        var run = Open(1);
        // Order matters as much as the names, since the comparison goes position by position.
        string[] names = ["Pause", "LevelComplete", "LastLevelComplete", "LevelFailed", "Revive", "ExtraTime"];
        Assert.Equal(names, run.Dialogs.Select(d => d!.Name));
        Assert.All(run.Dialogs, d => Assert.False(d!.ActiveSelf));
        // The revive's watch button is the one the run hides once the revive is used.
        Assert.Same(run.WatchVideoBtn, SceneObject.FindByPath("Dialogs/Revive/Panel/WatchVideo"));
        Assert.Same(run.WatchVideoBtn_DC, SceneObject.FindByPath("Dialogs/LevelComplete/Panel/WatchVideo_DC"));
        // ActiveSelf, because the dialogs are still closed and ActiveInHierarchy would be false
        // whatever the button's own state.
        Assert.True(run.WatchVideoBtn!.ActiveSelf);
        Assert.True(SceneObject.FindByPath("Dialogs/ExtraTime/Panel/WatchVideo")!.ActiveSelf);
    }

    [Fact]
    public void Enter_in_the_pause_menu_resumes_the_ride()
    {
        var run = Open(1);
        run.Pause();
        Frames(2);
        Assert.Equal(GameStatus.Pause, run.gameStatus);

        // The key stays down across a whole frame, so that frame's input can see it.
        Controls.Press(Key.Enter);
        Frames(1);
        Controls.Release(Key.Enter);
        Frames(2);

        Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
        Assert.False(Shown("Dialogs/Pause"));
    }

    // What a card shows, in the card's own rectangle: every shown control but the title ribbon on its top edge.
    private static List<(string Name, Rect Place)> Shown(SceneObject card, out Rect cardRect)
    {
        var size = card.GetComponent<UiRect>()!.Size;
        // With its corner at zero, the places worked out below are offsets within the card,
        // wherever the card sits on screen.
        cardRect = new Rect(0f, 0f, size.X, size.Y);
        var shown = new List<(string, Rect)>();
        for (int i = 0; i < card.Transform.ChildCount; i++)
        {
            var child = card.Transform.GetChild(i).Object;
            // Looks at the child's own flag, so a card can be measured while its dialog is still
            // closed.
            if (!child.ActiveSelf || child.Name == "Title") continue;
            shown.Add((child.Name, child.GetComponent<UiRect>()!.Place(cardRect)));
        }
        return shown;
    }

    [Fact]
    public void Without_its_skip_offer_the_fail_dialogs_row_stays_centred_on_the_card()
    {
        Open(1); // no ads manager here: nothing to offer the skip with
        SceneObject.FindByPath("Dialogs/LevelFailed")!.SetActive(true);
        Frames(1);
        var shown = Shown(SceneObject.FindByPath("Dialogs/LevelFailed/Panel")!, out var cardRect);
        Assert.DoesNotContain(shown, c => c.Name == "Skip");
        var row = shown.Where(c => c.Name is "Menu" or "Retry").ToList();
        Assert.Equal(2, row.Count);
        // The mean of the two centres must be the card's middle: on a card 500 wide, buttons
        // centred at 150 and 350 average 250.
        Assert.Equal(cardRect.Width / 2f, row.Average(c => c.Place.Center.X), 1f);
    }

    [Fact]
    public void Back_to_the_checkpoint_is_a_labelled_button_on_the_other_side_from_the_bikes_upright_button()
    {
        Open(1);
        var back = SceneObject.FindByPath("HudCanvas/Hud/Reset")!;
        Assert.Same(RayCast.instance!.ResetBtn, back.GetComponent<UiButton>());
        Assert.Contains(back.GetComponentsInChildren<UiText>(true), t => t.Text == "CHECKPOINT");
        // Anchors run from 0 at the left edge to 1 at the right. Both objects are named Reset, so
        // only the full path tells them apart.
        Assert.Equal(0f, back.GetComponent<UiRect>()!.AnchorMin.X);
        Assert.Equal(1f, SceneObject.FindByPath("BikeHud/Reset")!.GetComponent<UiRect>()!.AnchorMin.X);
    }

    /// <summary>
    /// Tallest empty band allowed between controls or under the last one, in the card's own units.
    /// </summary>
    private const float MostEmpty = 60f;

    [Theory]
    [InlineData("Pause")]
    [InlineData("LevelComplete")]
    [InlineData("LastLevelComplete")]
    [InlineData("LevelFailed")]
    [InlineData("Revive")]
    [InlineData("ExtraTime")]
    public void A_dialog_card_holds_what_it_shows_without_an_empty_stretch_below(string dialog)
    {
        Open(1);
        var card = SceneObject.FindByPath($"Dialogs/{dialog}/Panel")!;
        var shown = Shown(card, out var cardRect);
        Assert.All(shown, c => Assert.True(c.Place.Y >= 0f && c.Place.Max.Y <= cardRect.Height && c.Place.X >= 0f && c.Place.Max.X <= cardRect.Width,
            $"{c.Name} sticks out of the card"));
        // No empty band between what is shown, nor under it.
        float covered = 0f;
        // Sweeps down the card, with covered as the lowest bottom edge so far. Controls at 20 to
        // 120, 30 to 60 and 150 to 210 leave a band of 30, which passes; without the Max the short
        // second one would pull covered back to 60 and the band would read 90.
        foreach (var c in shown.OrderBy(c => c.Place.Y))
        {
            // The first control is exempt, as covered is still 0, so the room above it is not
            // limited.
            if (covered > 0f) Assert.True(c.Place.Y - covered <= MostEmpty, $"an empty band above {c.Name}");
            covered = MathF.Max(covered, c.Place.Max.Y);
        }
        // The lower bound of 0 also fails a control that reaches past the card's bottom.
        Assert.InRange(cardRect.Height - covered, 0f, MostEmpty);
    }

    // A text's box is roomier than its letters, a button is solid: nothing may lie under a button.
    // The complete card shrinks once its coins-x2 offer is taken, and its bonus line sat on the button row.
    [Theory]
    [InlineData("LevelComplete", "WatchVideo_DC", true)]
    [InlineData("LevelComplete", "WatchVideo_DC", false)]
    [InlineData("Revive", "WatchVideo", true)]
    [InlineData("Revive", "WatchVideo", false)]
    [InlineData("ExtraTime", "WatchVideo", false)]
    [InlineData("Pause", null, true)]
    [InlineData("LastLevelComplete", null, true)]
    [InlineData("LevelFailed", null, true)]
    public void Nothing_on_a_dialog_card_lies_under_a_button_with_its_offer_shown_or_gone(string dialog, string? offer, bool offerShown)
    {
        Open(1);
        SceneObject.FindByPath($"Dialogs/{dialog}")!.SetActive(true);
        // Set by hand to either state, so the test does not depend on whether an offer is
        // available; the frame after it lets the card adjust before it is measured.
        if (offer != null) SceneObject.FindByPath($"Dialogs/{dialog}/Panel/{offer}")!.SetActive(offerShown);
        Frames(1);
        var card = SceneObject.FindByPath($"Dialogs/{dialog}/Panel")!;
        var shown = Shown(card, out _);
        foreach (var button in shown.Where(c => card.Transform.Find(c.Name)!.Object.GetComponent<UiButton>() != null))
            foreach (var other in shown.Where(c => c.Name != button.Name))
            {
                // An overlap needs both width and height, so a text from 150 to 180 right below a
                // button from 100 to 150 passes.
                var both = button.Place.Intersect(other.Place);
                Assert.True(both.Width <= 0f || both.Height <= 0f, $"{other.Name} lies under {button.Name}");
            }
    }

    [Theory]
    [InlineData("Revive")]
    [InlineData("ExtraTime")]
    public void An_offer_card_holds_its_watch_button_and_shrinks_once_that_is_gone(string dialog)
    {
        Open(1);
        var card = SceneObject.FindByPath($"Dialogs/{dialog}/Panel")!;
        var button = SceneObject.FindByPath($"Dialogs/{dialog}/Panel/WatchVideo")!;
        SceneObject.FindByPath($"Dialogs/{dialog}")!.SetActive(true);
        button.SetActive(false);
        Frames(1);
        // Height without the button, kept to compare with the height once it is back; a frame
        // passes after each switch so that the card can resize.
        float without = card.GetComponent<UiRect>()!.Size.Y;
        button.SetActive(true);
        Frames(1);

        var shown = Shown(card, out var cardRect);
        Assert.True(cardRect.Height > without);
        var watch = shown.Single(c => c.Name == "WatchVideo").Place;
        var clock = shown.Single(c => c.Name == "Countdown").Place;
        // Y grows downward, so the button's top must be at or below the countdown's bottom.
        Assert.True(watch.Y >= clock.Max.Y, "the watch button covers the countdown");
        Assert.True(watch.Max.Y <= cardRect.Height);
    }

    [Fact]
    public void The_last_level_of_a_mode_opens_the_last_level_dialog_whose_retry_stores_level_ten()
    {
        var run = Open(LevelCatalog.LevelsPerMode);
        run.OnLevelComplete();
        // The dialog is checked only after these frames, not straight after the level is
        // completed.
        Frames(4 * 60);
        Assert.True(Shown("Dialogs/LastLevelComplete"));
        Assert.False(Shown("Dialogs/LevelComplete"));
        // The number is still the last level's before the click, so the change checked below comes
        // from Retry.
        Assert.Equal(LevelCatalog.LevelsPerMode, Prefs.GetInt(PrefKeys.Level_Number));

        Click("Dialogs/LastLevelComplete/Panel/Retry");
        Frames(2);
        Assert.Equal(gameManager.LevelNumberOnRetryAfterLast, Prefs.GetInt(PrefKeys.Level_Number));
        Assert.True(Shown("LoadingCanvas/Loading"));
    }

    [Fact]
    public void Pause_and_resume_from_the_hud_and_the_pause_dialog()
    {
        var run = Open(2);
        Click("HudCanvas/Hud/Pause");
        Frames(2);
        Assert.Equal(GameStatus.Pause, run.gameStatus);
        Assert.True(Shown("Dialogs/Pause"));
        Assert.False(Shown("HudCanvas/Hud"));

        Click("Dialogs/Pause/Panel/Resume");
        Frames(2);
        Assert.Equal(GameStatus.GamePlaying, run.gameStatus);
        Assert.False(Shown("Dialogs/Pause"));
        Assert.True(Shown("HudCanvas/Hud"));
        // Checks that resuming sets time running at full speed again, besides changing the status
        // and the screens.
        Assert.Equal(1f, GameTime.Scale);
    }
}
