/*
 * Checks the parts of a level that act on their own clock or at their start: the race countdown,
 * the revive offer's timer, the counting total, delayed completion, player placement and a preset
 * time scale. Tests build the component on a fresh scene or object, play a known number of frames
 * and look just before and just after the moment something should happen. Where a scene is needed,
 * RunScene supplies the run manager and dialogs, and WithCountdown adds the countdown to it. Game
 * time drives these clocks, so pausing or a scale of 0 must hold them.
 */
using System.Numerics;
using Moto.Engine.Core;
using Moto.Engine.Rendering;
using Moto.Engine.UI;
using Moto.Game.Run;

namespace Moto.Game.Tests.Run;

public class CountdownAndTriggerTests : WorldTest
{
    /// <summary>
    /// Rounds rather than cuts, since a product such as 5.45 × 60 may land a hair under 327 and
    /// would lose a frame.
    /// </summary>
    private static void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>
    /// Keeps hold of the objects the countdown switches, so a test can look at them after the
    /// handover.
    /// </summary>
    private sealed class Countdown
    {
        public RaceStart Race = null!;
        public SceneObject Intro = null!;
        public Camera BikeCamera = null!;
    }

    /// <summary>
    /// Returns the scene with the countdown in its opening state: intro camera on, bike camera off,
    /// numbers invisible.
    /// </summary>
    private static (RunScene scene, Countdown countdown) WithCountdown()
    {
        var countdown = new Countdown();
        var scene = RunScene.Load();
        // Added as the scene's builder would, after the run manager.
        Runtime.World.BeginBuild();
        var root = new SceneObject("Countdown");
        SceneObject Image(string n)
        {
            // The numbers are hidden by a scale of zero, not by being inactive; the handover test
            // expects Go to be back at zero when the race starts.
            var o = new SceneObject(n, root);
            o.Transform.LocalScale = Vector3.Zero;
            return o;
        }
        countdown.Race = root.AddComponent<RaceStart>();
        countdown.Race.Three = Image("3");
        countdown.Race.Two = Image("2");
        countdown.Race.One = Image("1");
        countdown.Race.Go = Image("Go");
        countdown.Intro = new SceneObject("IntroCamera");
        countdown.Race.StartingCamera = countdown.Intro;
        countdown.BikeCamera = new SceneObject("BikeCamera").AddComponent<Camera>();
        countdown.BikeCamera.Enabled = false;
        countdown.Race.BikeCamera = countdown.BikeCamera;
        Runtime.World.EndBuild();
        return (scene, countdown);
    }

    /// <summary>
    /// The waits bracket the two moments. With the first frame counted, 328 frames are 5.47 s and
    /// 334 are 5.57 s, on either side of 5.5; 538 are 8.97 s and 544 are 9.07 s, on either side of
    /// 9. At the first the cameras change over; at the second the bike, the guard, the clock, the
    /// controls and the HUD come alive together.
    /// </summary>
    [Fact]
    public void The_countdown_plays_its_first_sound_at_five_and_a_half_seconds_and_hands_over_at_nine()
    {
        var (scene, countdown) = WithCountdown();
        Frames(1);
        Assert.False(scene.Hud.ActiveSelf);
        Assert.False(scene.Controls.Enabled);

        Seconds(5.45f);
        Assert.False(scene.CountdownSounds[0].IsPlaying);
        Assert.True(countdown.Intro.ActiveSelf);
        Seconds(0.1f);
        Assert.True(scene.CountdownSounds[0].IsPlaying);
        Assert.False(countdown.Intro.ActiveSelf);
        Assert.True(countdown.BikeCamera.Enabled);

        Seconds(3.4f);
        Assert.True(scene.CountdownSounds[3].IsPlaying);
        Assert.False(scene.Bike.activeControl);
        Assert.False(scene.Run.IsGameStart);
        Seconds(0.1f);
        Assert.True(scene.Bike.activeControl);
        Assert.True(scene.Guard.RaceStarted);
        Assert.True(scene.Run.IsGameStart);
        Assert.True(scene.Controls.Enabled);
        Assert.True(scene.Hud.ActiveSelf);
        Assert.Equal(Vector3.Zero, countdown.Race.Go.Transform.LocalScale);
    }

    /// <summary>
    /// About 3 s are played before the pause and 6.1 s after it, just over the nine needed. Had the
    /// 20 s of pause counted, the race would already have started at the resume.
    /// </summary>
    [Fact]
    public void The_countdown_stands_still_while_paused()
    {
        var (scene, _) = WithCountdown();
        Frames(1);
        Seconds(3f);
        scene.Run.Pause();
        Seconds(20f);
        scene.Run.Resume();
        // The level clock waits for the countdown's end, not for the resume.
        Assert.False(scene.Run.IsGameStart);
        Assert.False(scene.Guard.RaceStarted);
        Seconds(6.1f);
        Assert.True(scene.Guard.RaceStarted);
        Assert.True(scene.Run.IsGameStart);
    }

    /// <summary>
    /// Puts a timer and its text on the revive dialog while that is still hidden, so the count
    /// begins when the test shows it.
    /// </summary>
    private static ReviveTimer OfferWithTimer(RunScene scene)
    {
        var dialog = scene.Dialogs[gameManager.ReviveDialog];
        var text = new SceneObject("Seconds", dialog).AddComponent<UiText>();
        var timer = dialog.AddComponent<ReviveTimer>();
        timer.ReviveTimeTxt = text;
        return timer;
    }

    /// <summary>
    /// The timer starts at 10 but the level fails at about 9.5 s, with roughly half a second left
    /// on ReviveTime. The frame limit of 11 s keeps the loop from running for ever if the fail
    /// never comes.
    /// </summary>
    [Fact]
    public void The_revive_countdown_counts_from_ten_and_fails_the_level_at_about_nine_and_a_half_seconds()
    {
        var scene = RunScene.Load();
        Frames(1);
        var timer = OfferWithTimer(scene);
        scene.Dialogs[gameManager.ReviveDialog].SetActive(true);
        Frames(1);
        Assert.Equal("10", timer.ReviveTimeTxt!.Text);
        var seen = new List<string>();
        for (int f = 0; f < 60 * 11 && !timer.LevelFailed; f++)
        {
            // Records a text only when it differs from the last, so a number skipped or shown
            // twice over would break the expected list.
            Frames(1);
            if (seen.Count == 0 || seen[^1] != timer.ReviveTimeTxt.Text) seen.Add(timer.ReviveTimeTxt.Text);
        }
        Assert.Equal(["10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], seen);
        Assert.InRange(GameTime.SinceLevelLoad, 9.4f, 9.6f);
        Assert.True(scene.Run.isGameOver);
        Assert.True(scene.Dialogs[gameManager.LevelFailedDialog].ActiveSelf);
        Assert.False(scene.Dialogs[gameManager.ReviveDialog].ActiveSelf);
    }

    /// <summary>
    /// After the switch off and on no frame is played before the check, so the reset to 10 has to
    /// happen on activation itself.
    /// </summary>
    [Fact]
    public void The_revive_countdown_stands_still_at_time_scale_zero_and_restarts_when_shown_again()
    {
        var scene = RunScene.Load();
        Frames(1);
        var timer = OfferWithTimer(scene);
        scene.Dialogs[gameManager.ReviveDialog].SetActive(true);
        Seconds(3f);
        GameTime.Scale = 0f;
        float held = timer.ReviveTime;
        Seconds(20f);
        Assert.Equal(held, timer.ReviveTime);
        Assert.False(timer.LevelFailed);

        GameTime.Scale = 1f;
        scene.Dialogs[gameManager.ReviveDialog].SetActive(false);
        scene.Dialogs[gameManager.ReviveDialog].SetActive(true);
        Assert.Equal(10f, timer.ReviveTime);
    }

    /// <summary>
    /// At 50 a second the count is near 50 after 1 s, with a few units allowed for frame steps, and
    /// 2.1 s would overshoot 100 if it were not held there. Raising the maximum carries on from
    /// 100, so a second later it is near 150 and not near 50.
    /// </summary>
    [Fact]
    public void The_total_counts_to_its_maximum_and_counts_on_when_the_maximum_is_raised()
    {
        var o = new SceneObject("Total");
        var text = o.AddComponent<UiText>();
        var score = o.AddComponent<ScoreCount>();
        score.MaxScore = 100;
        score.CountSpeed = 50f;
        Seconds(1f);
        Assert.InRange(score.CurScoretoInt, 48, 51);
        Seconds(1.1f);
        Assert.Equal(100, score.CurScoretoInt);
        Assert.Equal("100", text.Text);

        score.MaxScore = 200;
        Seconds(1f);
        Assert.InRange(score.CurScoretoInt, 148, 151);
        Seconds(1.1f);
        Assert.Equal("200", text.Text);
    }

    /// <summary>
    /// The object is inactive while the component is added, so Delay is already 3 when it wakes.
    /// The checks fall at 2.9 s and 3.1 s.
    /// </summary>
    [Fact]
    public void Auto_complete_completes_the_level_after_its_delay()
    {
        var scene = RunScene.Load();
        Frames(1);
        var auto = new SceneObject("Auto");
        auto.SetActive(false);
        auto.AddComponent<AutoLevelComplete>().Delay = 3f;
        auto.SetActive(true);
        Seconds(2.9f);
        Assert.False(scene.Run.IsCompleted);
        Seconds(0.2f);
        Assert.True(scene.Run.IsCompleted);
    }

    /// <summary>
    /// The player is turned by one radian beforehand to show that only the target's position is
    /// taken and the rotation is kept.
    /// </summary>
    [Fact]
    public void Player_position_and_auto_time_scale_act_when_they_start()
    {
        var player = new SceneObject("p");
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var target = new SceneObject("t");
        target.Transform.Position = new Vector3(4, 5, 6);
        var place = new SceneObject("placer").AddComponent<PlayerPosition>();
        place.Player = player;
        place.PlayerPositionRef = target;
        new SceneObject("slow").AddComponent<AutoTimeScale>().TimeScale = 0.3f;
        Frames(1);

        Assert.Equal(new Vector3(4, 5, 6), player.Transform.Position);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), player.Transform.Rotation);
        Assert.Equal(0.3f, GameTime.Scale);
    }
}
